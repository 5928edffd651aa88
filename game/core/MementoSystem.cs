using Engine;
using Game.Scripts.Structs;

namespace Game.Scripts.Core;

/// <summary>The game's only road into the save file (of the current host).</summary>
public static class MementoSystem
{
    public const string GuidKey = "Guid";

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the file or key is missing.</summary>
    public static T Load<T>(string key, T defaultValue) => SaveStorage.Load(key, defaultValue);

    /// <summary>Writes the value at once.</summary>
    public static void Save<T>(string key, T value) => SaveStorage.Save(key, value);

    /// <summary>Writes several values in one write of the file: after a crash either all or none are stored.</summary>
    public static void SaveTogether(params (string Key, object? Value)[] values) => SaveStorage.SaveAll(values);

    /// <summary>The device identifier, made once.</summary>
    public static string GetGUID()
    {
        var id = Load(GuidKey, "");
        if (!string.IsNullOrEmpty(id)) return id;
        id = Guid.NewGuid().ToString("D");
        Save(GuidKey, id);
        return id;
    }

    public static int LoadGameState() => Load(SaveKeys.GameStateKey, 0);
}
