/*
 * Checks the blueprint that HousePlanner works out from settings and a seed, without a scene or
 * any built object. The theories run over Plans, which pairs each preset with two seeds, and test
 * geometric rules on grid cells, edges and boxes: rooms tile the grid, doors join them, walls
 * stand on room boundaries, chunks fill their walls, and furniture and paint zones stay in their
 * rooms. The remaining tests cover repeatability, growth from preset to preset, refused settings
 * and the smallest house.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Generation;

public class HousePlannerTests
{
    /// <summary>
    /// Each preset is planned with its own seed and with one it was not chosen for, such as 2077
    /// for preset 2, so the rules are not tested on the shipped houses alone.
    /// </summary>
    public static TheoryData<int, int> Plans()
    {
        var data = new TheoryData<int, int>();
        for (int i = 0; i < HousePresets.Count; i++)
        {
            data.Add(i, HousePresets.All[i].Seed);
            data.Add(i, 77 + i * 1000);
        }
        return data;
    }

    /// <summary>
    /// Takes the same path as a preset's plan but lets the caller choose the seed.
    /// </summary>
    private static HouseBlueprint Plan(int preset, int seed) =>
        HousePlanner.Plan(HouseSettings.FromVariables(HousePresets.Variables(preset)), seed);

    /// <summary>
    /// Compares the plans as text from Describe, so a difference counts only if that text shows it.
    /// </summary>
    [Fact]
    public void SameSeedGivesTheSameHouseAndAnotherSeedAnother()
    {
        for (int i = 0; i < HousePresets.Count; i++)
        {
            string first = HousePresets.Plan(i).Describe();
            Assert.Equal(first, HousePresets.Plan(i).Describe());
            Assert.NotEqual(first, Plan(i, HousePresets.All[i].Seed + 1).Describe());
        }
    }

    /// <summary>
    /// Each house is compared with the one before it, and the growth must be strict: an equal count
    /// fails as well.
    /// </summary>
    [Fact]
    public void TheFiveHousesGrowAndHaveDifferentPlans()
    {
        var plans = Enumerable.Range(0, HousePresets.Count).Select(HousePresets.Plan).ToList();
        for (int i = 1; i < plans.Count; i++)
        {
            var (a, b) = (plans[i - 1], plans[i]);
            Assert.True(b.Settings.Width * b.Settings.Depth > a.Settings.Width * a.Settings.Depth);
            Assert.True(b.Rooms.Count > a.Rooms.Count);
            Assert.True(b.Walls.Count > a.Walls.Count);
            Assert.True(b.WallChunkCount + b.FloorChunkCount > a.WallChunkCount + a.FloorChunkCount);
            Assert.True(b.Furniture.Count > a.Furniture.Count);
        }
        // Room areas joined to one string per house; the set drops repeats, so two houses with the
        // same layout make it smaller than the list.
        var layouts = plans.Select(p => string.Join(" ", p.Rooms.Select(r => r.Area))).ToHashSet();
        Assert.Equal(plans.Count, layouts.Count);
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void RoomsCoverTheGridAndDoorsJoinThemAll(int preset, int seed)
    {
        var bp = Plan(preset, seed);
        var s = bp.Settings;
        Assert.Equal(s.Rooms, bp.Rooms.Count);
        // The sum of the areas and the check of each cell together prove an exact tiling, without
        // gaps, overlaps or rooms reaching outside the grid.
        Assert.Equal(s.Width * s.Depth, bp.Rooms.Sum(r => r.Area.Area));
        for (int x = 0; x < s.Width; x++)
            for (int z = 0; z < s.Depth; z++)
                Assert.Single(bp.Rooms, r => r.Area.Contains(x, z));
        Assert.All(bp.Rooms, r => Assert.True(r.Area.Width >= s.MinRoomSide && r.Area.Depth >= s.MinRoomSide));

        var entrance = Assert.Single(bp.Doors, d => d.IsEntrance);
        // The entrance lies on the front side, the grid line at z = 0.
        Assert.True(entrance.Edge.AlongX && entrance.Edge.Z == 0);
        // Leaving out the entrance, joining n rooms takes at least n - 1 doors, and ExtraDoors may
        // add loops. Five rooms with one extra door allow 4 or 5.
        Assert.InRange(bp.Doors.Count - 1, bp.Rooms.Count - 1, bp.Rooms.Count - 1 + s.ExtraDoors);
        Assert.Equal(bp.Doors.Count, bp.Doors.Select(d => d.Edge).Distinct().Count());

        // Every room is reached from the entrance room through doors.
        var reached = new HashSet<int> { entrance.RoomA };
        // Repeats until a full pass over the doors adds no room, so the order of the doors does
        // not matter.
        for (bool grew = true; grew;)
        {
            grew = false;
            // The exclusive or is true only when one side is reached and the other is not. A door
            // between two reached rooms therefore does not set grew, and the loop ends.
            foreach (var d in bp.Doors.Where(d => !d.IsEntrance))
                if (reached.Contains(d.RoomA) ^ reached.Contains(d.RoomB)) { reached.Add(d.RoomA); reached.Add(d.RoomB); grew = true; }
        }
        Assert.Equal(bp.Rooms.Count, reached.Count);
    }

    /// <summary>
    /// Goes both ways: each edge with walls must separate two rooms or a room from the outside, and
    /// the number of such edges must equal the number of boundaries in the grid.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plans))]
    public void WallsStandOnEveryRoomBoundaryWithLintelsOverDoors(int preset, int seed)
    {
        var bp = Plan(preset, seed);
        var s = bp.Settings;
        // Gives -1 outside the grid, so the outside acts as one more room. The range check has to
        // come before the array is read. Y of the cell holds its z.
        int RoomAt(Vector2Int c) => c.X >= 0 && c.X < s.Width && c.Y >= 0 && c.Y < s.Depth ? bp.RoomOfCell[c.X, c.Y] : -1;
        var byEdge = bp.Walls.GroupBy(w => w.Edge).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var (edge, walls) in byEdge)
        {
            Assert.NotEqual(RoomAt(edge.Low), RoomAt(edge.High));
            // An edge with the outside on one side carries an outer wall; one between two rooms
            // carries an inner wall.
            Assert.Equal(RoomAt(edge.Low) < 0 || RoomAt(edge.High) < 0 ? WallGroup.Outer : WallGroup.Inner, walls[0].Group);
            // SingleOrDefault also throws if two doors share the edge.
            var door = bp.Doors.SingleOrDefault(d => d.Edge == edge);
            if (door == null)
            {
                Assert.True(Assert.Single(walls).IsGrounded);
                continue;
            }
            // A door splits its edge into two jambs that reach the ground and a lintel that does
            // not.
            Assert.Equal(3, walls.Count);
            var lintel = Assert.Single(walls, w => !w.IsGrounded);
            // The lintel's underside is its centre less half its height: centred at 2.4 and 0.8
            // high, it starts at 2.0, which must be the door's height.
            Assert.Equal(door.Height, lintel.Whole.Center.Y - lintel.Whole.Size.Y * 0.5f, 4);
            Assert.Equal(door.Width, lintel.Whole.Size.X, 4);
        }
        // Boundary edges without walls do not exist: count them.
        int boundary = 0;
        // There is one more grid line than there are cells, so z runs up to Depth inclusive and
        // compares the cells on both sides of the line; the next loop does the same for x.
        for (int z = 0; z <= s.Depth; z++) for (int x = 0; x < s.Width; x++) if (RoomAt(new(x, z - 1)) != RoomAt(new(x, z))) boundary++;
        for (int x = 0; x <= s.Width; x++) for (int z = 0; z < s.Depth; z++) if (RoomAt(new(x - 1, z)) != RoomAt(new(x, z))) boundary++;
        Assert.Equal(boundary, byEdge.Count);
    }

    /// <summary>
    /// The absolute value of the turned half size is a true box only for quarter turns, which is
    /// how walls stand. A half size of 1.5 by 0.1 turned by 90 degrees becomes 0.1 by 1.5.
    /// </summary>
    private static (Vector3 min, Vector3 max) WorldBox(WallPlan w, PlannedBox b)
    {
        var rot = Quat.Euler(0, w.Yaw, 0);
        var c = w.Position + Vector3.Transform(b.Center, rot);
        var h = Vector3.Abs(Vector3.Transform(b.Size * 0.5f, rot));
        return (c - h, c + h);
    }

    /// <summary>
    /// Two walls covering one corner would overlap there, and none would leave a notch, so one of
    /// the walls that meet has to run through it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plans))]
    public void EachWallCornerIsFilledByExactlyOneWall(int preset, int seed)
    {
        var bp = Plan(preset, seed);
        var s = bp.Settings;
        var grounded = bp.Walls.Where(w => w.IsGrounded).Select(w => WorldBox(w, w.Whole)).ToList();
        for (int i = 0; i <= s.Width; i++)
            for (int j = 0; j <= s.Depth; j++)
            {
                var p = s.GridPoint(i, j);
                // Up to four edges meet at a grid point: those along x that start at i or end
                // there, and likewise along z for j.
                int touching = bp.Walls.Count(w => w.IsGrounded && (w.Edge.AlongX
                    ? w.Edge.Z == j && (w.Edge.X == i || w.Edge.X == i - 1)
                    : w.Edge.X == i && (w.Edge.Z == j || w.Edge.Z == j - 1)));
                // The box is shrunk by a thousandth on each side, so a wall whose face only
                // touches the point does not count as covering it.
                int covering = grounded.Count(b => p.X > b.min.X + 1e-3f && p.X < b.max.X - 1e-3f && p.Z > b.min.Z + 1e-3f && p.Z < b.max.Z - 1e-3f);
                Assert.Equal(touching > 0 ? 1 : 0, covering);
            }
    }

    /// <summary>
    /// The order of the chunks is part of the plan: they are listed from the top row down, and this
    /// test holds that order as well as the fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plans))]
    public void ChunksFillTheirWallsAndCellsInBreakOrder(int preset, int seed)
    {
        var bp = Plan(preset, seed);
        foreach (var w in bp.Walls)
        {
            Assert.NotEmpty(w.Chunks);
            var whole = w.Whole;
            float area = 0;
            // Starts at the largest float so that the first chunk passes the order check.
            float lastY = float.MaxValue;
            foreach (var p in w.Chunks)
            {
                Assert.True(p.Center.Y <= lastY + 1e-5f, $"{w.Name}: chunks are not top row first");
                lastY = p.Center.Y;
                // The distance between the centres plus half the chunk must not exceed half the
                // wall, which tests the left and right sides at once.
                Assert.True(MathF.Abs(p.Center.X - whole.Center.X) + p.Size.X * 0.5f <= whole.Size.X * 0.5f + 1e-4f, $"{w.Name}: a chunk sticks out");
                Assert.True(MathF.Abs(p.Center.Y - whole.Center.Y) + p.Size.Y * 0.5f <= whole.Size.Y * 0.5f + 1e-4f, $"{w.Name}: a chunk sticks out");
                area += p.Size.X * p.Size.Y;
            }
            float wholeArea = whole.Size.X * whole.Size.Y;
            // Up to 15 percent may be lost to gaps between chunks. A wall of 3 by 2.6 has an area
            // of 7.8, so its chunks must add up to between 6.63 and 7.8; more would mean overlap.
            Assert.InRange(area, wholeArea * 0.85f, wholeArea);
        }
        float cell = bp.Settings.CellSize;
        foreach (var c in bp.Floors.SelectMany(f => f.Cells))
        {
            Assert.NotEmpty(c.Chunks);
            float area = c.Chunks.Sum(p => p.Size.X * p.Size.Z);
            Assert.InRange(area, cell * cell * 0.85f, cell * cell);
            // Floor chunk centres are relative to the middle of their cell, hence the limit of
            // half a cell either way.
            Assert.All(c.Chunks, p => Assert.True(MathF.Abs(p.Center.X) < cell * 0.5f && MathF.Abs(p.Center.Z) < cell * 0.5f));
            if (c.Kind == FloorKind.Tile) Assert.Equal(new[] { 0, 1 }, c.Chunks.Select(p => p.MaterialIndex).Distinct().Order());
        }
    }

    /// <summary>
    /// Starts at preset 1, since the first house is not held to this rule.
    /// </summary>
    [Fact]
    public void HousesOfThreeRoomsOrMoreUseEveryFloorKind()
    {
        for (int i = 1; i < HousePresets.Count; i++)
            Assert.Equal(3, HousePresets.Plan(i).Rooms.Select(r => r.Floor).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void FurnitureStandsInsideItsRoomClearOfDoorsWithSpotsInItsPlace(int preset, int seed)
    {
        var bp = Plan(preset, seed);
        var s = bp.Settings;
        var doorEdges = bp.Doors.Select(d => d.Edge).ToHashSet();
        Assert.Equal(bp.Furniture.Count, bp.DecorationSpots.Count);
        // No two pieces of furniture share a cell.
        Assert.Equal(bp.Furniture.Count, bp.Furniture.Select(f => f.Cell).Distinct().Count());
        foreach (var f in bp.Furniture)
        {
            var room = bp.Rooms[f.Room].Area;
            Assert.True(room.Contains(f.Cell.X, f.Cell.Y));
            // These four edges enclose the cell. For cell (2, 1) they start at (2, 1) and (2, 2)
            // along x, and at (2, 1) and (3, 1) along z. A door on one of them would be blocked.
            Assert.DoesNotContain(new GridEdge(f.Cell.X, f.Cell.Y, true), doorEdges);
            Assert.DoesNotContain(new GridEdge(f.Cell.X, f.Cell.Y + 1, true), doorEdges);
            Assert.DoesNotContain(new GridEdge(f.Cell.X, f.Cell.Y, false), doorEdges);
            Assert.DoesNotContain(new GridEdge(f.Cell.X + 1, f.Cell.Y, false), doorEdges);
            // The footprint stays inside the room's walls.
            var rot = Quat.Euler(0, f.Yaw, 0);
            var half = Vector3.Abs(Vector3.Transform(f.Size * 0.5f, rot));
            var lo = s.GridPoint(room.X, room.Z);
            var hi = s.GridPoint(room.MaxX, room.MaxZ);
            // Walls are centred on the grid lines, so half their thickness reaches into the room
            // on each side.
            float t = s.WallThickness * 0.5f;
            Assert.True(f.Position.X - half.X >= lo.X + t - 1e-4f && f.Position.X + half.X <= hi.X - t + 1e-4f, $"furniture {f.Index} crosses a wall");
            Assert.True(f.Position.Z - half.Z >= lo.Z + t - 1e-4f && f.Position.Z + half.Z <= hi.Z - t + 1e-4f, $"furniture {f.Index} crosses a wall");
            // Its front faces into the room: a step forward from its back stays in the cell.
            var ahead = f.Position + Vector3.Transform(new Vector3(0, 0, f.Size.Z), rot);
            // A piece turned to face the wall would put this point beyond the room's edge.
            Assert.InRange(ahead.X, lo.X, hi.X);
            Assert.InRange(ahead.Z, lo.Z, hi.Z);

            Assert.True(f.Fragments.Count > f.Whole.Count);
            // Breaking must neither lose nor add material: the volumes of the fragments add up to
            // that of the whole boxes.
            Assert.Equal(f.Whole.Sum(b => b.Size.X * b.Size.Y * b.Size.Z), f.Fragments.Sum(b => b.Size.X * b.Size.Y * b.Size.Z), 4);
            // Spots are stored in furniture order, so a piece's Index also finds its spot.
            var spot = bp.DecorationSpots[f.Index];
            Assert.Equal((f.Position, f.Yaw, f.Room), (spot.Position, spot.Yaw, spot.Room));
        }
    }

    /// <summary>
    /// A point half a unit in front of the zone must still be in the room; if the yaw were
    /// reversed, it would fall behind the wall.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plans))]
    public void EachRoomHasAPaintZoneOnOneOfItsWallsFacingIn(int preset, int seed)
    {
        var bp = Plan(preset, seed);
        var s = bp.Settings;
        Assert.Equal(bp.Rooms.Count, bp.PaintZones.Count);
        foreach (var z in bp.PaintZones)
        {
            var room = bp.Rooms[z.Room].Area;
            var inside = z.Position + Vector3.Transform(new Vector3(0, 0, 0.5f), Quat.Euler(0, z.Yaw, 0));
            var lo = s.GridPoint(room.X, room.Z);
            var hi = s.GridPoint(room.MaxX, room.MaxZ);
            Assert.InRange(inside.X, lo.X, hi.X);
            Assert.InRange(inside.Z, lo.Z, hi.Z);
            Assert.NotEmpty(z.Walls);
            // A zone holds indexes into the blueprint's wall list, and each of those walls must
            // have the zone's room on one of its two sides.
            Assert.All(z.Walls, w => Assert.True(bp.Walls[w].RoomLow == z.Room || bp.Walls[w].RoomHigh == z.Room));
        }
    }

    /// <summary>
    /// Each row gives a variable, a bad value and the text the error must contain. The last row
    /// asks for nine rooms, a valid number that does not fit preset 1's grid, so the message names
    /// Min Room Side instead of Rooms.
    /// </summary>
    public static TheoryData<string, object, string> BadSettings => new()
    {
        { HouseSettings.WidthName, 0, "Width 0" },
        { HouseSettings.RoomsName, 0, "Rooms 0" },
        { HouseSettings.CellSizeName, float.NaN, "Cell Size" },
        { HouseSettings.DoorWidthName, 2.9f, "Door Width" },
        { HouseSettings.DoorHeightName, 2.6f, "Door Height" },
        { HouseSettings.WallTypeName, 7, "Wall Type 7" },
        { HouseSettings.RoomsName, 9, "Min Room Side" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BadSettingsAreRefusedWithTheirName(string name, object value, string expected)
    {
        var v = HousePresets.Variables(1);
        // The value arrives boxed and the type picks the overload. Unboxing needs an exact float,
        // so a double in the table would throw here.
        if (value is int i) v.Set(name, i); else v.Set(name, (float)value);
        var e = Assert.Throws<ArgumentException>(() => HousePlanner.Plan(HouseSettings.FromVariables(v), 1));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Reading the settings also writes the missing variables back, so they can be listed and
    /// edited afterwards.
    /// </summary>
    [Fact]
    public void MissingHouseVariablesAreCreatedWithTheirDefaults()
    {
        var v = new GeneratorVariables();
        var s = HouseSettings.FromVariables(v);
        Assert.Equal(new HouseSettings().Width, s.Width);
        Assert.Contains(HouseSettings.RoomsName, v.Names);
        // The fallback of -1 would come back if the default had not been stored.
        Assert.Equal(new HouseSettings().CellSize, v.GetFloat(HouseSettings.CellSizeName, -1f));
    }

    /// <summary>
    /// The smallest grid has no inner boundary, so the entrance is the only door and all walls are
    /// outer ones.
    /// </summary>
    [Fact]
    public void AOneCellHouseIsOneRoomWithFourWallsAndADoor()
    {
        var v = new GeneratorVariables().Set(HouseSettings.WidthName, 1).Set(HouseSettings.DepthName, 1).Set(HouseSettings.RoomsName, 1);
        var bp = HousePlanner.Plan(HouseSettings.FromVariables(v), 3);
        Assert.Single(bp.Rooms);
        Assert.Single(bp.Doors);
        Assert.Equal(3 + 3, bp.Walls.Count); // three plain sides, the front as jamb, lintel, jamb
    }
}
