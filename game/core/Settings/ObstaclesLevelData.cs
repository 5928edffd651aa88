using Game.Scripts.Core;

namespace _GameData_.Scripts.ScriptableObjects.Settings;

/// <summary>How much harder one level makes each obstacle kind.</summary>
[Serializable]
public sealed class ObstaclesLevelData
{
    /// <summary>A designer's label.</summary>
    public string Id = "";
    public List<ObstacleData> values = new();
    /// <summary>Set by hand: the settings tools must not replace the values.</summary>
    public bool CustomValues;

    public ObstaclesLevelData() { }

    public ObstaclesLevelData(ObstaclesLevelData other)
    {
        Id = other.Id;
        CustomValues = other.CustomValues;
        values = new List<ObstacleData>(other.values);
    }
}

[Serializable]
public sealed class ObstacleData
{
    public Obstacle Obstacle;
    /// <summary>Difficulty steps this level adds to the kind.</summary>
    public int AmountUpgrades;
}
