/*
 * Stores shader properties in one table per value type, keyed by the integer id that
 * Shader.PropertyToID gives for a name. The string overloads look up that id and forward to the id
 * overloads, and Color and MainTexture are shortcuts into the same tables. Writes made through the
 * setters end in Changed, which raises Version, so a reader can compare one number instead of the
 * tables. Keywords are kept apart as a set, with a sorted list built from it on demand and dropped
 * when the set changes.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Shader plus named properties. "_Color" and "_MainTex" back <see cref="Color"/> and
/// <see cref="MainTexture"/>. Renderers share a material until one asks for its own instance.
/// </summary>
public sealed class Material
{
    /// <summary>
    /// Resolved once, so the Color and MainTexture accessors skip the name lookup on each use.
    /// </summary>
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, Vector4> vectors = new();
    private readonly Dictionary<int, Color> colors = new();
    private readonly Dictionary<int, Texture?> textures = new();
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shader;
    /// <summary>
    /// Negative means not set here, so the shader's own queue applies.
    /// </summary>
    private int renderQueue = -1;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        // Written straight to the table, so a new material reads as white, HasProperty is already
        // true for this id, and Version is still 0.
        colors[ColorId] = Color.White;
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, properties and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        renderQueue = source.renderQueue;
        // Entries are copied one by one, so later edits to either material leave the other's
        // tables alone; the textures themselves are shared references. Version is not carried over
        // and starts at 0 for the copy.
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
    }

    public static Material CreateLit(Color color) => new(Shader.Lit) { Color = color };

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        // The null check runs before the assignment, so a rejected value leaves the old shader in
        // place. Stored properties and keywords survive a shader change.
        set { shader = value ?? throw new ArgumentNullException(nameof(value)); Changed(); }
    }

    /// <summary>Grows on every change; the backend rebinds uniforms when it differs.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>Draw order; the shader's queue unless set. Transparent from <see cref="RenderQueues.Transparent"/>.</summary>
    public int RenderQueue
    {
        // Read on each call, so a material without its own queue follows a shader swap. Assigning
        // -1 returns to the shader's value.
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set { renderQueue = value; Changed(); }
    }

    public bool IsTransparent => RenderQueue >= RenderQueues.Transparent;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    /// <summary>
    /// Raises Version even when the value is the same as before. An id lives in each table
    /// separately, so setting a float does not remove a vector or colour stored under that id.
    /// </summary>
    public void SetFloat(int id, float value) { floats[id] = value; Changed(); }
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    /// <summary>
    /// Integers share the float table, so SetInt and SetFloat on one id overwrite each other. A
    /// float holds whole numbers exactly only up to 16777216; 16777217 reads back as 16777216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public int GetInt(string name) => (int)GetFloat(name);
    /// <summary>
    /// The cast drops the fraction: a stored 2.9 reads as 2, and -2.9 as -2. An unset id gives 0.
    /// </summary>
    public int GetInt(int id) => (int)GetFloat(id);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) { vectors[id] = value; Changed(); }
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) { colors[id] = value; Changed(); }
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => colors.TryGetValue(id, out var v) ? v : default;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) { textures[id] = value; Changed(); }
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => textures.TryGetValue(id, out var v) ? v : null;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    /// <summary>
    /// Tells whether a value was stored here, not whether the shader declares the property. A
    /// texture set to null still counts, because its key exists.
    /// </summary>
    public bool HasProperty(int id) => floats.ContainsKey(id) || vectors.ContainsKey(id) || colors.ContainsKey(id) || textures.ContainsKey(id);

    /// <summary>
    /// Add returns false for a keyword already enabled, so repeated calls neither raise Version nor
    /// discard the sorted list.
    /// </summary>
    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) KeywordsChanged(); }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) KeywordsChanged(); }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public void SetKeyword(LocalKeyword keyword, bool on)
    {
        if (on) EnableKeyword(keyword.Name);
        else DisableKeyword(keyword.Name);
    }
    public bool IsKeywordEnabled(LocalKeyword keyword) => keywords.Contains(keyword.Name);

    /// <summary>
    /// Cache for EnabledKeywords; null means it must be built again from the set.
    /// </summary>
    private string[]? sortedKeywords;

    /// <summary>Enabled keywords, sorted (a stable key for shader variants).</summary>
    public IReadOnlyList<string> EnabledKeywords => sortedKeywords ??= keywords.Order(StringComparer.Ordinal).ToArray();

    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Emptied first so that values the other material lacks do not linger. Name, shader and
        // render queue are left as they were.
        floats.Clear(); vectors.Clear(); colors.Clear(); textures.Clear(); keywords.Clear();
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        keywords.UnionWith(other.keywords);
        // The tables were filled directly, so this one call raises Version once for the whole copy
        // and drops the outdated keyword list.
        KeywordsChanged();
    }

    // Concrete types, so the renderer's walk over them each draw allocates no enumerator.
    internal Dictionary<int, float> Floats => floats;
    internal Dictionary<int, Vector4> Vectors => vectors;
    internal Dictionary<int, Color> Colors => colors;
    internal IReadOnlyDictionary<int, Texture?> Textures => textures;

    private void Changed() => Version++;

    // Only a keyword change drops the sorted list: values change every frame on blinking materials.
    private void KeywordsChanged()
    {
        Changed();
        sortedKeywords = null;
    }

    public override string ToString() => $"{Name} ({shader.Name})";
}
