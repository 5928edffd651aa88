using Engine;

namespace _GameData_.Scripts.ScriptableObjects.Settings;

/// <summary>The house scene names in play order; a resource named "LevelSettings".</summary>
public sealed class LevelSettings : ScriptableAsset
{
    public const string ResourceName = "LevelSettings";

    public string[] levelsName = Array.Empty<string>();
}
