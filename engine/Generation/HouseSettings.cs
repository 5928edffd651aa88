using System.Numerics;

namespace Engine;

/// <summary>
/// The numbers a house is planned from, read from the setup's variables (missing ones are created with
/// the defaults below). <see cref="FromVariables"/> checks them all and reports every bad one at once.
/// </summary>
public sealed class HouseSettings
{
    public const string WidthName = "Width", DepthName = "Depth", RoomsName = "Rooms", MinRoomSideName = "Min Room Side",
        CellSizeName = "Cell Size", WallHeightName = "Wall Height", WallThicknessName = "Wall Thickness",
        DoorWidthName = "Door Width", DoorHeightName = "Door Height", WallTypeName = "Wall Type",
        ExtraDoorsName = "Extra Doors", FurniturePerRoomName = "Furniture Per Room", ChunkSizeName = "Chunk Size",
        GroundMarginName = "Ground Margin";

    /// <summary>Cells along x.</summary>
    public int Width { get; init; } = 5;
    /// <summary>Cells along z.</summary>
    public int Depth { get; init; } = 4;
    public int Rooms { get; init; } = 3;
    /// <summary>No room is narrower than this many cells (unless the house itself is).</summary>
    public int MinRoomSide { get; init; } = 2;
    public float CellSize { get; init; } = 3f;
    public float WallHeight { get; init; } = 2.6f;
    public float WallThickness { get; init; } = 0.2f;
    public float DoorWidth { get; init; } = 1.1f;
    public float DoorHeight { get; init; } = 2.1f;
    public WallBuild WallBuild { get; init; } = WallBuild.Fragment;
    /// <summary>Doors beyond the ones that join every room, where rooms touch.</summary>
    public int ExtraDoors { get; init; }
    public int FurniturePerRoom { get; init; } = 2;
    /// <summary>Rough edge length of a wall or floor chunk.</summary>
    public float ChunkSize { get; init; } = 0.75f;
    /// <summary>Cells of ground around the house; 0 lays none.</summary>
    public int GroundMargin { get; init; } = 2;

    public float FloorThickness => 0.06f;
    public float HouseWidth => Width * CellSize;
    public float HouseDepth => Depth * CellSize;

    /// <summary>House-frame position of a grid corner (x, z in cells); the house is centred on its footprint.</summary>
    public Vector3 GridPoint(float x, float z) => new((x - Width * 0.5f) * CellSize, 0f, (z - Depth * 0.5f) * CellSize);

    /// <summary>Reads every setting (creating missing variables with their defaults) and checks them.</summary>
    public static HouseSettings FromVariables(GeneratorVariables v)
    {
        var d = new HouseSettings();
        var s = new HouseSettings
        {
            Width = v.GetInt(WidthName, d.Width),
            Depth = v.GetInt(DepthName, d.Depth),
            Rooms = v.GetInt(RoomsName, d.Rooms),
            MinRoomSide = v.GetInt(MinRoomSideName, d.MinRoomSide),
            CellSize = v.GetFloat(CellSizeName, d.CellSize),
            WallHeight = v.GetFloat(WallHeightName, d.WallHeight),
            WallThickness = v.GetFloat(WallThicknessName, d.WallThickness),
            DoorWidth = v.GetFloat(DoorWidthName, d.DoorWidth),
            DoorHeight = v.GetFloat(DoorHeightName, d.DoorHeight),
            WallBuild = (WallBuild)v.GetInt(WallTypeName, (int)d.WallBuild),
            ExtraDoors = v.GetInt(ExtraDoorsName, d.ExtraDoors),
            FurniturePerRoom = v.GetInt(FurniturePerRoomName, d.FurniturePerRoom),
            ChunkSize = v.GetFloat(ChunkSizeName, d.ChunkSize),
            GroundMargin = v.GetInt(GroundMarginName, d.GroundMargin),
        };
        s.Validate();
        return s;
    }

    /// <summary>Throws one <see cref="ArgumentException"/> that lists every setting out of range.</summary>
    public void Validate()
    {
        var bad = new List<string>();
        void Need(bool ok, string text) { if (!ok) bad.Add(text); }
        static bool Finite(float f) => float.IsFinite(f);
        Need(Width is >= 1 and <= 64, $"{WidthName} {Width} must be 1 to 64 cells");
        Need(Depth is >= 1 and <= 64, $"{DepthName} {Depth} must be 1 to 64 cells");
        Need(MinRoomSide >= 1, $"{MinRoomSideName} {MinRoomSide} must be at least 1 cell");
        Need(Rooms >= 1 && Rooms <= Math.Max(1, Width) * Math.Max(1, Depth), $"{RoomsName} {Rooms} must be 1 to the number of cells ({Width * Depth})");
        Need(Finite(CellSize) && CellSize is >= 1f and <= 20f, $"{CellSizeName} {CellSize} must be 1 to 20");
        Need(Finite(WallThickness) && WallThickness > 0f && WallThickness <= CellSize * 0.25f, $"{WallThicknessName} {WallThickness} must be above 0 and at most a quarter of the cell size");
        Need(Finite(WallHeight) && WallHeight is >= 1f and <= 10f, $"{WallHeightName} {WallHeight} must be 1 to 10");
        Need(Finite(DoorHeight) && DoorHeight > 0f && DoorHeight <= WallHeight - 0.2f, $"{DoorHeightName} {DoorHeight} must be above 0 and at least 0.2 below the wall height");
        Need(Finite(DoorWidth) && DoorWidth > 0f && DoorWidth <= CellSize - WallThickness - 0.4f, $"{DoorWidthName} {DoorWidth} must be above 0 and leave 0.2 of wall on each side of the door");
        Need(Enum.IsDefined(WallBuild), $"{WallTypeName} {(int)WallBuild} must be 0 (fragment), 1 (block) or 2 (brick)");
        Need(ExtraDoors >= 0, $"{ExtraDoorsName} {ExtraDoors} must not be negative");
        Need(FurniturePerRoom >= 0, $"{FurniturePerRoomName} {FurniturePerRoom} must not be negative");
        Need(Finite(ChunkSize) && ChunkSize >= 0.2f && ChunkSize <= CellSize, $"{ChunkSizeName} {ChunkSize} must be 0.2 to the cell size");
        Need(GroundMargin is >= 0 and <= 32, $"{GroundMarginName} {GroundMargin} must be 0 to 32 cells");
        if (bad.Count > 0) throw new ArgumentException("The house settings are not usable: " + string.Join("; ", bad) + ".");
    }
}
