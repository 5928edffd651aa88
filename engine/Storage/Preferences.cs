namespace Engine;

/// <summary>
/// Player preferences: small ints and floats by key, kept in memory until <see cref="Save"/> writes
/// them. The host also writes unsaved changes whenever the save file is written and when the game quits.
/// </summary>
public sealed class Preferences
{
    private readonly JsonKeyFile _file;

    public Preferences(string filePath) { _file = new JsonKeyFile(filePath, "preferences file"); }

    public string FilePath => _file.FilePath;

    /// <summary>Why the last write failed; null while writes succeed.</summary>
    public string? WriteError => _file.WriteError;

    /// <summary>Changes not yet written by <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _file.Contains(key);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_file.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        _file.Clear();
        IsDirty = true;
    }

    public void Save()
    {
        _file.Write();
        IsDirty = false;
    }

    private T Get<T>(string key, T defaultValue) => _file.Get(key, defaultValue);

    private void Set<T>(string key, T value)
    {
        _file.Set(key, value);
        IsDirty = true;
    }
}
