namespace Engine;

/// <summary>
/// The key-value save file: typed values by text key (bool, int, float, string, <see cref="Vector2Int"/>,
/// small records, maps of enums to ints, ...). Every <see cref="Save{T}"/> writes the file at once.
/// A missing file or key, or a value stored as another type, reads as the caller's default.
/// </summary>
public sealed class SaveStore
{
    private readonly JsonKeyFile _file;

    public SaveStore(string filePath) { _file = new JsonKeyFile(filePath, "save file"); }

    public string FilePath => _file.FilePath;

    /// <summary>How the save file was found: read, restored from its last good copy, or lost (reads it now if not yet read).</summary>
    public StoreLoad LoadState
    {
        get
        {
            _ = _file.Values;
            return _file.LoadState;
        }
    }

    /// <summary>Why the last write failed (the values are kept for this run only); null while writes succeed.</summary>
    public string? WriteError => _file.WriteError;

    /// <summary>Raised after every write of the file, whether or not it reached the disk.</summary>
    public event Action? Written;

    /// <inheritdoc cref="JsonKeyFile.BeforeReplace"/>
    public Action<string>? BeforeReplace
    {
        get => _file.BeforeReplace;
        set => _file.BeforeReplace = value;
    }

    /// <summary>True once the save file has been written (or was found on disk).</summary>
    public bool FileExists() => _file.FileExists;

    public bool KeyExists(string key) => _file.Contains(key);

    public T Load<T>(string key, T defaultValue) => _file.Get(key, defaultValue);

    public void Save<T>(string key, T value)
    {
        _file.Set(key, value);
        Write();
    }

    private void Write()
    {
        _file.Write();
        Written?.Invoke();
    }

    /// <summary>Writes several values with one write of the file: they are stored together or not at all.</summary>
    public void SaveAll(params (string Key, object? Value)[] values)
    {
        foreach (var (key, value) in values) _file.Set(key, value);
        Write();
    }

    public void DeleteKey(string key)
    {
        if (_file.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        _file.Clear();
        Write();
    }
}
