namespace _GameData_.Scripts.ScriptableObjects.Items;

/// <summary>The kind of a stage. The numbers are stored in level data: never renumber.</summary>
public enum IDStateGame
{
    demolishFloor = 0,
    demolishWall = 1,
    demolishFurniture = 2,
    collectionTrash = 3,
    buildWalls = 4,
    decorationFloor = 5,
    /// <summary>Never listed in a level: the bulldozer run's own stage item.</summary>
    bulldozer = 6,
    auction = 7,
    decorationFurniture = 8,
    demolishPaintOnWall = 9,
    decorationPaintOnWall = 10,
    /// <summary>The answer for the stage after the last one.</summary>
    None = 11,
}
