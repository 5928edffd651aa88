using System.Text.Json;
using Engine;

namespace Game.Scripts.Core;

/// <summary>How the last fetch of remote values went.</summary>
public enum RemoteFetchStatus
{
    NoFetchYet = 0,
    Success = 1,
    Failure = 2,
}

/// <summary>The remote configuration service as the game uses it. Called on the main thread only.</summary>
public interface IRemoteConfigService
{
    /// <summary>Where the values come from, for messages about them.</summary>
    string Source { get; }

    /// <summary>Fetches the current values, taking none from a cache older than <paramref name="maxCacheAge"/>.</summary>
    Task FetchAsync(TimeSpan maxCacheAge);

    RemoteFetchStatus LastFetchStatus { get; }

    /// <summary>Makes the fetched values the ones <see cref="GetValue"/> reads; true when they changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The JSON text of a key; null when the key has no value.</summary>
    string? GetValue(string key);
}

/// <summary>
/// The desktop's remote values: an optional JSON file in the data folder whose keys map to records,
/// written either as JSON objects or as strings holding JSON. No file means no remote values. A file
/// that is not a JSON object is reported once and the built-in values stay; one that cannot be read
/// for now fails the fetch, which is then retried.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);

    public LocalRemoteConfigService(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("The remote values file needs a path.", nameof(filePath));
        FilePath = filePath;
    }

    public string FilePath { get; }

    public string Source => $"\"{FilePath}\"";

    public RemoteFetchStatus LastFetchStatus { get; private set; }

    public Task FetchAsync(TimeSpan maxCacheAge)
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                _fetched = new(StringComparer.Ordinal);
                LastFetchStatus = RemoteFetchStatus.Success;
                return Task.CompletedTask;
            }
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            return Task.FromException(e);
        }
        _fetched = Parse(text);
        LastFetchStatus = RemoteFetchStatus.Success;
        return Task.CompletedTask;
    }

    public Task<bool> ActivateAsync()
    {
        bool changed = !_fetched.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(_active.OrderBy(p => p.Key, StringComparer.Ordinal));
        _active = _fetched;
        return Task.FromResult(changed);
    }

    public string? GetValue(string key) => _active.GetValueOrDefault(key);

    private Dictionary<string, string> Parse(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                GameServices.ReportOnce($"The remote values file {Source} does not hold a JSON object of keys; the built-in values stay.");
                return values;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (JsonException e)
        {
            GameServices.ReportOnce($"The remote values file {Source} is not valid JSON ({e.Message}); the built-in values stay.");
        }
        return values;
    }
}
