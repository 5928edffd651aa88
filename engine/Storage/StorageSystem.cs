namespace Engine;

/// <summary>
/// The host's save file and preferences, in its data folder (<see cref="HostOptions.DataDir"/>, which
/// the program sets from --data-dir). Opened on first use; unsaved preferences are written with every
/// write of the save file and when the host quits or shuts down, so a hard stop loses no more of them
/// than of the save.
/// </summary>
public sealed class StorageSystem : EngineSystem
{
    public const string SaveFileName = "save.json";
    public const string PreferencesFileName = "prefs.json";

    private SaveStore? _saves;
    private Preferences? _prefs;

    public SaveStore Saves
    {
        get
        {
            if (_saves is null)
            {
                _saves = new SaveStore(Path.Combine(Host.Options.DataDir, SaveFileName));
                _saves.Written += FlushPreferences;
            }
            return _saves;
        }
    }

    /// <summary>Why progress cannot be kept right now (the save or the preferences fail to write); null while writes succeed.</summary>
    public string? WriteError => _saves?.WriteError ?? _prefs?.WriteError;

    public Preferences Prefs => _prefs ??= new Preferences(Path.Combine(Host.Options.DataDir, PreferencesFileName));

    protected internal override void OnAttached() => Host.Quitting += FlushPreferences;

    protected internal override void OnShutdown()
    {
        Host.Quitting -= FlushPreferences;
        FlushPreferences();
    }

    /// <summary>Writes the preferences if any changed since they were last written.</summary>
    public void FlushPreferences()
    {
        if (_prefs is { IsDirty: true } p) p.Save();
    }
}

/// <summary>The current host's save file.</summary>
public static class SaveStorage
{
    private static SaveStore S => (GameHost.Current ?? throw new InvalidOperationException("No game host is running.")).GetSystem<StorageSystem>().Saves;

    public static T Load<T>(string key, T defaultValue) => S.Load(key, defaultValue);
    public static void Save<T>(string key, T value) => S.Save(key, value);
    public static void SaveAll(params (string Key, object? Value)[] values) => S.SaveAll(values);
    public static bool KeyExists(string key) => S.KeyExists(key);
    public static bool FileExists() => S.FileExists();
    public static void DeleteKey(string key) => S.DeleteKey(key);
}

/// <summary>The current host's player preferences.</summary>
public static class PlayerPrefs
{
    private static Preferences P => (GameHost.Current ?? throw new InvalidOperationException("No game host is running.")).GetSystem<StorageSystem>().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
