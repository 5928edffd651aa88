using System.Numerics;

namespace Engine;

/// <summary>
/// Named settings of a generator setup, tuned per house. Asking for a variable that does not exist yet
/// creates it with the asker's default, so a setup lists every setting its steps read. Whole numbers and
/// floats convert into each other where no value is lost; any other mismatch is an error naming the variable.
/// </summary>
public sealed class GeneratorVariables
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>Names in the order they were first set or asked for.</summary>
    public IReadOnlyList<string> Names => _order;
    public bool Contains(string name) => _values.ContainsKey(name);

    /// <summary>The stored value, or null when the variable is missing or holds nothing.</summary>
    public object? this[string name] => _values.TryGetValue(name, out var v) ? v : null;

    public GeneratorVariables Set(string name, float value) => Store(name, value);
    public GeneratorVariables Set(string name, int value) => Store(name, value);
    public GeneratorVariables Set(string name, bool value) => Store(name, value);
    public GeneratorVariables Set(string name, string value) => Store(name, value ?? "");
    public GeneratorVariables Set(string name, Color value) => Store(name, value);
    public GeneratorVariables Set(string name, Vector3 value) => Store(name, value);
    public GeneratorVariables Set(string name, AnimationCurve? value) => Store(name, value);

    public float GetFloat(string name, float defaultValue) => Get(name, defaultValue);
    public int GetInt(string name, int defaultValue) => Get(name, defaultValue);
    public bool GetBool(string name, bool defaultValue) => Get(name, defaultValue);
    public string GetString(string name, string defaultValue) => Get(name, defaultValue);
    public Color GetColor(string name, Color defaultValue) => Get(name, defaultValue);
    public Vector3 GetVector3(string name, Vector3 defaultValue) => Get(name, defaultValue);

    /// <summary>The stored curve; the default when the variable holds no curve (the variable keeps holding none).</summary>
    public AnimationCurve GetCurve(string name, AnimationCurve defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (!_values.TryGetValue(name, out var v))
        {
            Store(name, defaultValue);
            return defaultValue;
        }
        return v switch
        {
            null => defaultValue,
            AnimationCurve c => c,
            _ => throw Mismatch(name, v, typeof(AnimationCurve)),
        };
    }

    /// <summary>Copies every variable of the other set into this one (curves are copied, not shared).</summary>
    public GeneratorVariables CopyFrom(GeneratorVariables other)
    {
        foreach (var n in other._order)
            Store(n, other._values[n] is AnimationCurve c ? c.Clone() : other._values[n]);
        return this;
    }

    private GeneratorVariables Store(string name, object? value)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A generator variable needs a name.", nameof(name));
        if (!_values.ContainsKey(name)) _order.Add(name);
        _values[name] = value;
        return this;
    }

    private T Get<T>(string name, T defaultValue) where T : notnull
    {
        if (!_values.TryGetValue(name, out var v) || v == null)
        {
            Store(name, defaultValue);
            return defaultValue;
        }
        if (v is T t) return t;
        if (typeof(T) == typeof(float) && v is int i) return (T)(object)(float)i;
        if (typeof(T) == typeof(int) && v is float f && f == MathF.Round(f) && f is >= int.MinValue and <= int.MaxValue) return (T)(object)(int)f;
        throw Mismatch(name, v, typeof(T));
    }

    private static InvalidOperationException Mismatch(string name, object value, Type wanted) =>
        new($"Generator variable \"{name}\" holds {KindOf(value.GetType())} {value}, not {KindOf(wanted)}.");

    private static string KindOf(Type t) =>
        t == typeof(float) ? "a float" : t == typeof(int) ? "a whole number" : t == typeof(bool) ? "a flag"
        : t == typeof(string) ? "a text" : t == typeof(Color) ? "a colour" : t == typeof(Vector3) ? "a 3-vector"
        : t == typeof(AnimationCurve) ? "a curve" : "a " + t.Name;
}
