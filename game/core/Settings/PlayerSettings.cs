using Engine;

namespace _GameData_.Scripts.ScriptableObjects.Settings;

/// <summary>Movement speeds and carrying capacities.</summary>
public sealed class PlayerSettings : ScriptableAsset
{
    /// <summary>Used when a slowed-down speed would be 0 or less.</summary>
    public float MinSpeed = 1f;
    public float SpeedAvatar;
    public int WallCapacity;
    public int FloorCapacity;
    public int BoxCapacity;
    public float SpeedBulldozer;
    public int BulldozerCapacity;
    public float SpeedVacuumCleaner;
    public float followerSpacing = 0.65f;
    public int CleanerLevel;
}
