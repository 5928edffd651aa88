/*
 * Groups the house's containers for stage work and restore; saved floor pieces are indexed by
 * walking the floor containers in list order, so that order must stay the same across a restart.
 */
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;

namespace Game.Scripts.Core;

/// <summary>The level's building containers, in the order they registered.</summary>
public sealed class LevelBuildingData
{
    public List<FloorContainer> FloorContainer { get; set; } = new();
    public List<WallContainer> WallContainer { get; set; } = new();
    public List<FurnitureContainer> FurnitureContainer { get; set; } = new();
    public List<DecorationFurnitureContainer> DecorationFurnitureContainer { get; set; } = new();
    /// <summary>
    /// Null when there is none; the restore then skips the painted faces.
    /// </summary>
    public PaintZoneContainer? PaintZoneContainer { get; set; }
}
