/*
 * Finds objects by path and type. Load tries the values added directly, then asks the providers in
 * the order they were added, and returns null when nothing of the requested type turns up.
 * Resources passes static calls to the current host's registry and gives null without a host.
 */
namespace Engine;

/// <summary>
/// Resources by path. Providers answer a (path, type) request; values added directly are found first.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly List<Func<string, Type, object?>> _providers = new();

    public void Add(string path, object value) => _items[path] = value;
    public void Remove(string path) => _items.Remove(path);
    public void AddProvider(Func<string, Type, object?> provider) => _providers.Add(provider);

    public object? Load(string path, Type type)
    {
        // A direct value of another type does not end the search; the providers are still asked.
        if (_items.TryGetValue(path, out var v) && type.IsInstanceOfType(v)) return v;
        foreach (var p in _providers)
        {
            object? r;
            try { r = p(path, type); }
            catch (Exception e)
            {
                // A provider that throws is logged and passed over, so the next can still answer.
                Debug.LogException(e);
                continue;
            }
            if (r != null && type.IsInstanceOfType(r)) return r;
        }
        return null;
    }

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;
}

/// <summary>Static access to the current host's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameHost.Current?.Resources.Load<T>(path);
    public static object? Load(string path, Type type) => GameHost.Current?.Resources.Load(path, type);
}
