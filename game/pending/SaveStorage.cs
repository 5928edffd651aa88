/*
 * Keeps saved values in memory as JSON text under string keys, with a separate dictionary for each
 * running GameHost. Saving writes text and loading builds a new value from it, so later changes to
 * a saved object do not reach the store.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

// Stand-in until the engine's save store lands on main: one in-memory store per host.
public static class SaveStorage
{
    private static readonly ConditionalWeakTable<GameHost, Dictionary<string, string>> Stores = new();

    private static Dictionary<string, string> S =>
        Stores.GetValue(GameHost.Current ?? throw new InvalidOperationException("No game host is running."), _ => new());

    /// <summary>
    /// System.Text.Json skips public fields by default; without this, a struct made only of fields
    /// would be written as an empty object.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static T Load<T>(string key, T defaultValue)
    {
        if (!S.TryGetValue(key, out var json)) return defaultValue;
        // Malformed text, or a stored JSON null, gives the caller's default instead of an error.
        try { return JsonSerializer.Deserialize<T>(json, Options) ?? defaultValue; }
        catch (JsonException) { return defaultValue; }
    }

    public static void Save<T>(string key, T value) => S[key] = JsonSerializer.Serialize(value, Options);
    public static void SaveAll((string Key, object? Value)[] values)
    {
        foreach (var (k, v) in values) S[k] = JsonSerializer.Serialize(v, Options);
    }

    public static bool KeyExists(string key) => S.ContainsKey(key);
    public static void DeleteKey(string key) => S.Remove(key);
}
