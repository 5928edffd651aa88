using Engine;

namespace _GameData_.Scripts.ScriptableObjects.Settings;

public sealed class WallSettings : ScriptableAsset
{
    public float DefaultHP;
    /// <summary>Local height of a wall lowered into the floor.</summary>
    public float downY;
    /// <summary>Time of the lowering and raising move.</summary>
    public float duration;
}
