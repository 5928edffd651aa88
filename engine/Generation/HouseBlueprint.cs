using System.Numerics;

namespace Engine;

/// <summary>What a floor cell is laid with.</summary>
public enum FloorKind { Fragment, Parquet, Tile }

/// <summary>How a wall is built, which decides the shape of its chunks.</summary>
public enum WallBuild { Fragment, Block, Brick }

/// <summary>Which house-level group a wall belongs to.</summary>
public enum WallGroup { Outer, Inner }

/// <summary>A rectangle of grid cells.</summary>
public readonly record struct CellRect(int X, int Z, int Width, int Depth)
{
    public int Area => Width * Depth;
    public int MaxX => X + Width;
    public int MaxZ => Z + Depth;
    public bool Contains(int x, int z) => x >= X && x < MaxX && z >= Z && z < MaxZ;
}

/// <summary>
/// One box of geometry, in the frame of whatever holds it. Yaw (degrees about +Y) only tilts loose
/// fragments; every other box is axis-aligned in its holder's frame.
/// </summary>
public readonly record struct PlannedBox(Vector3 Center, Vector3 Size, Color32 Color, float Yaw = 0f, int MaterialIndex = 0)
{
    public Quaternion Rotation => Yaw == 0f ? Quaternion.Identity : Quat.Euler(0f, Yaw, 0f);
}

/// <summary>A room: a rectangle of cells with one kind of floor.</summary>
public sealed class RoomPlan
{
    public int Index { get; init; }
    public string Name { get; init; } = "";
    public CellRect Area { get; init; }
    public FloorKind Floor { get; init; }
}

/// <summary>
/// An edge of the cell grid. Along X it lies between cells (X, Z - 1) and (X, Z); along Z between cells
/// (X - 1, Z) and (X, Z).
/// </summary>
public readonly record struct GridEdge(int X, int Z, bool AlongX)
{
    /// <summary>The cell on the low side (z - 1 or x - 1).</summary>
    public Vector2Int Low => AlongX ? new(X, Z - 1) : new(X - 1, Z);
    /// <summary>The cell on the high side.</summary>
    public Vector2Int High => new(X, Z);
    public override string ToString() => (AlongX ? "X" : "Z") + $"({X}, {Z})";
}

/// <summary>An opening between two rooms, or between a room and the outside (<see cref="RoomB"/> -1).</summary>
public sealed class DoorPlan
{
    public int Index { get; init; }
    public GridEdge Edge { get; init; }
    public int RoomA { get; init; }
    public int RoomB { get; init; }
    public bool IsEntrance => RoomB < 0;
    /// <summary>Centre of the opening on the floor, in the house frame.</summary>
    public Vector3 Position { get; init; }
    /// <summary>Yaw of the wall the door sits in (0 along X, 270 along Z).</summary>
    public float Yaw { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
}

/// <summary>
/// One breakable panel. Its frame: origin at the middle of its grid edge on the floor, x along the
/// edge, y up, z across it. The chunks are in that frame and in break order; the whole panel is
/// <see cref="Whole"/>. A panel over a door does not stand on the floor.
/// </summary>
public sealed class WallPlan
{
    public int Index { get; init; }
    public string Name { get; init; } = "";
    public GridEdge Edge { get; init; }
    public WallGroup Group { get; init; }
    public WallBuild Build { get; init; }
    public bool IsGrounded { get; init; }
    /// <summary>The door this panel frames or tops, or -1.</summary>
    public int Door { get; init; } = -1;
    /// <summary>Room on the low side of the edge, or -1 outside.</summary>
    public int RoomLow { get; init; }
    /// <summary>Room on the high side of the edge, or -1 outside.</summary>
    public int RoomHigh { get; init; }
    public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    public PlannedBox Whole { get; init; }
    /// <summary>Centre of the neighbourhood search, in the wall's frame.</summary>
    public Vector3 Pivot { get; init; }
    public List<PlannedBox> Chunks { get; } = new();
}

/// <summary>One patch of floor; its frame is centred on the cell at floor height.</summary>
public sealed class FloorCellPlan
{
    public Vector2Int Cell { get; init; }
    public int Room { get; init; }
    public FloorKind Kind { get; init; }
    public Vector3 Position { get; init; }
    public List<PlannedBox> Chunks { get; } = new();
}

/// <summary>The floor of one room: its cells and the bottom surface under them (in the house frame).</summary>
public sealed class FloorGroupPlan
{
    public int Room { get; init; }
    public FloorKind Kind { get; init; }
    public PlannedBox Bottom { get; init; }
    public List<FloorCellPlan> Cells { get; } = new();
}

/// <summary>
/// A chunk of furniture standing against a wall. Its frame: origin on the floor at the middle of its
/// footprint, front towards +z. <see cref="Whole"/> is the intact look, <see cref="Fragments"/> the
/// broken version, each fragment a separate part.
/// </summary>
public sealed class FurniturePlan
{
    public int Index { get; init; }
    public string Kind { get; init; } = "";
    public int Room { get; init; }
    public Vector2Int Cell { get; init; }
    public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    /// <summary>Width, height and depth of the footprint box.</summary>
    public Vector3 Size { get; init; }
    public List<PlannedBox> Whole { get; } = new();
    public List<PlannedBox> Fragments { get; } = new();
}

/// <summary>A place where decoration furniture appears (where the old furniture stood).</summary>
public sealed class DecorationSpotPlan
{
    public int Index { get; init; }
    public int Room { get; init; }
    public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    public Vector3 Size { get; init; }
}

/// <summary>
/// A wall face of a room to paint. Its frame: origin at the middle of the face, z out into the room;
/// <see cref="Size"/> is width and height.
/// </summary>
public sealed class PaintZonePlan
{
    public int Index { get; init; }
    public int Room { get; init; }
    public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    public Vector2 Size { get; init; }
    public List<int> Walls { get; } = new();
}

/// <summary>A box of static dressing (ground, foundation, path), merged with the others of its design.</summary>
public readonly record struct StaticPartPlan(string Design, PlannedBox Box);

/// <summary>The whole plan of a house, in the house frame (centred on the footprint, floor at y 0).</summary>
public sealed class HouseBlueprint
{
    public int Seed { get; init; }
    public HouseSettings Settings { get; init; } = null!;
    public List<RoomPlan> Rooms { get; } = new();
    public List<DoorPlan> Doors { get; } = new();
    public List<WallPlan> Walls { get; } = new();
    public List<FloorGroupPlan> Floors { get; } = new();
    public List<FurniturePlan> Furniture { get; } = new();
    public List<DecorationSpotPlan> DecorationSpots { get; } = new();
    public List<PaintZonePlan> PaintZones { get; } = new();
    public List<StaticPartPlan> StaticParts { get; } = new();

    /// <summary>Room of each cell, indexed [x, z].</summary>
    public int[,] RoomOfCell { get; init; } = new int[0, 0];

    public int WallChunkCount => Walls.Sum(w => w.Chunks.Count);
    public int FloorChunkCount => Floors.Sum(f => f.Cells.Sum(c => c.Chunks.Count));
    public int FurnitureFragmentCount => Furniture.Sum(f => f.Fragments.Count);

    /// <summary>House-frame position of a grid corner (x, z in cells).</summary>
    public Vector3 GridPoint(float x, float z) => Settings.GridPoint(x, z);

    /// <summary>
    /// A stable text of every number in the plan: equal for equal plans, so two builds can be compared
    /// at a glance and a difference found by a text diff.
    /// </summary>
    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        void Box(PlannedBox b) => sb.Append(inv, $" [{b.Center.X:0.###} {b.Center.Y:0.###} {b.Center.Z:0.###} | {b.Size.X:0.###} {b.Size.Y:0.###} {b.Size.Z:0.###} | {b.Color} {b.Yaw:0.##} {b.MaterialIndex}]");
        void V(Vector3 v) => sb.Append(inv, $" ({v.X:0.###} {v.Y:0.###} {v.Z:0.###})");
        sb.Append(inv, $"seed {Seed}; {Settings.Width} x {Settings.Depth} cells of {Settings.CellSize}\n");
        foreach (var r in Rooms) sb.Append(inv, $"room {r.Index} {r.Area} {r.Floor}\n");
        foreach (var d in Doors) { sb.Append(inv, $"door {d.Index} {d.Edge} {d.RoomA}-{d.RoomB}"); V(d.Position); sb.Append('\n'); }
        foreach (var w in Walls)
        {
            sb.Append(inv, $"wall {w.Name} {w.Edge} {w.Group} {w.Build} g{w.IsGrounded} d{w.Door} {w.RoomLow}/{w.RoomHigh} {w.Yaw}");
            V(w.Position); Box(w.Whole);
            foreach (var p in w.Chunks) Box(p);
            sb.Append('\n');
        }
        foreach (var f in Floors)
        {
            sb.Append(inv, $"floor {f.Room} {f.Kind}"); Box(f.Bottom); sb.Append('\n');
            foreach (var c in f.Cells) { sb.Append(inv, $" cell {c.Cell} {c.Kind}"); foreach (var p in c.Chunks) Box(p); sb.Append('\n'); }
        }
        foreach (var f in Furniture)
        {
            sb.Append(inv, $"furniture {f.Index} {f.Kind} room {f.Room} {f.Cell} {f.Yaw}"); V(f.Position);
            foreach (var p in f.Whole) Box(p);
            sb.Append(" |");
            foreach (var p in f.Fragments) Box(p);
            sb.Append('\n');
        }
        foreach (var s in DecorationSpots) { sb.Append(inv, $"spot {s.Index} room {s.Room} {s.Yaw}"); V(s.Position); sb.Append('\n'); }
        foreach (var z in PaintZones) { sb.Append(inv, $"paint {z.Index} room {z.Room} {z.Yaw} {z.Size} walls {string.Join(",", z.Walls)}"); V(z.Position); sb.Append('\n'); }
        foreach (var s in StaticParts) { sb.Append(inv, $"static {s.Design}"); Box(s.Box); sb.Append('\n'); }
        return sb.ToString();
    }
}
