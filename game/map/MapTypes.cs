using Engine;

namespace _GameData_.Scripts.Map;

/// <summary>On which side of its house the price bubble shows.</summary>
public enum Side
{
    Right = 0,
    Left = 1,
}

/// <summary>One stop of the map: the path from the previous stop and the house at its end.</summary>
[Serializable]
public struct LevelMapData
{
    public SplinePath? path;
    public LevelHouse? house;
}

/// <summary>Where the car is on the map, saved whole.</summary>
[Serializable]
public struct PathSaveData
{
    /// <summary>The current stop.</summary>
    public int index;
    /// <summary>The car has arrived at that stop's house.</summary>
    public bool finishPath;

    public PathSaveData(int index, bool finishPath)
    {
        this.index = index;
        this.finishPath = finishPath;
    }
}

/// <summary>One look of the price bubble (pointing left or right).</summary>
[Serializable]
public struct PriceTag
{
    public RectTransform? bubble;
    public SkeletonAnimation? armatureComponent;
    public Label? textsPrice;
}

/// <summary>Marks the object under which a sold house's buyer stands.</summary>
public sealed class Box_Gizmo : Component
{
}

public static class PathExtensions
{
    /// <summary>The distance has reached the end of the path (an empty path is always at its end).</summary>
    public static bool IsEndRoad(this SplinePath path, float distance)
    {
        float length = path.Length;
        if (length <= 0f) return true;
        return Mathx.Clamp01(distance / length) >= 1f;
    }
}
