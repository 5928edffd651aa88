namespace Game.Scripts.Core;

/// <summary>What an instrument works on; each kind carries a difficulty offset.</summary>
public enum Obstacle
{
    Furniture = 0,
    Wall = 1,
    FloorFragment = 2,
    FloorParquet = 3,
    FloorTile = 4,
    Trash = 5,
}
