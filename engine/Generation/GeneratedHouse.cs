namespace Engine;

/// <summary>A built wall panel: its object (which draws the whole panel), the parent of its chunks and its chunks in break order.</summary>
public sealed record BuiltWall(WallPlan Plan, GameObject GameObject, GameObject Broken, Transform Pivot, IReadOnlyList<GameObject> Chunks);

public sealed record BuiltFloorCell(FloorCellPlan Plan, GameObject GameObject, IReadOnlyList<GameObject> Chunks);

/// <summary>The floor of a room: its container, the bottom surface and the cells.</summary>
public sealed record BuiltFloor(FloorGroupPlan Plan, GameObject Container, GameObject Bottom, IReadOnlyList<BuiltFloorCell> Cells);

/// <summary>A chunk of furniture: the whole object and its hidden broken version with the fragments.</summary>
public sealed record BuiltFurniture(FurniturePlan Plan, GameObject GameObject, GameObject Broken, IReadOnlyList<GameObject> Fragments);

/// <summary>A design's merged mesh and the object that draws it.</summary>
public sealed record CombinedDesign(TileDesign Design, GameObject GameObject, Mesh Mesh, Material Material);

/// <summary>Every object of a built house, by role.</summary>
public sealed class GeneratedHouse
{
    public const string WallSubContainerTag = "WallSubContainer";
    public const string BottomFloorTag = "BottomFloor";

    public required HouseBlueprint Blueprint { get; init; }
    public required GameObject Root { get; init; }
    public required GameObject FloorsRoot { get; init; }
    public List<BuiltFloor> Floors { get; } = new();
    /// <summary>The wall container: its children tagged "WallSubContainer" hold the walls.</summary>
    public required GameObject WallContainer { get; init; }
    public List<GameObject> WallSubContainers { get; } = new();
    public List<BuiltWall> Walls { get; } = new();
    public required GameObject FurnitureRoot { get; init; }
    /// <summary>One furniture container per room that has furniture.</summary>
    public List<GameObject> FurnitureContainers { get; } = new();
    public List<BuiltFurniture> Furniture { get; } = new();
    public required GameObject DecorationRoot { get; init; }
    public List<GameObject> DecorationContainers { get; } = new();
    public List<GameObject> DecorationSpots { get; } = new();
    public required GameObject PaintZoneContainer { get; init; }
    public List<GameObject> PaintZones { get; } = new();
    public required GameObject DoorsRoot { get; init; }
    public List<GameObject> Doors { get; } = new();
    /// <summary>Merged meshes of the designs that are not static.</summary>
    public required GameObject Combined { get; init; }
    /// <summary>Merged meshes of the static designs.</summary>
    public required GameObject CombinedStatic { get; init; }
    public List<CombinedDesign> CombinedDesigns { get; } = new();

    public int ChunkCount => Walls.Sum(w => w.Chunks.Count) + Floors.Sum(f => f.Cells.Sum(c => c.Chunks.Count)) + Furniture.Sum(f => f.Fragments.Count);
}
