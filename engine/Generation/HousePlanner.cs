/*
 * Turns a settings object and a seed into a HouseBlueprint of plain data, which Plan fills in a
 * fixed order of stages. Rooms come first, because the grid of room indexes they leave decides
 * where doors, walls and furniture can go. Doors are returned as a lookup by grid edge that the
 * wall, furniture and paint stages share, and paint zones also read the finished wall list. Wall
 * boxes are measured from the middle of their edge and floor chunks from the middle of their cell,
 * while floor bases and static parts use the house's own frame. Within a stage the order of random
 * draws is part of the result, so an added or moved draw changes the houses that existing seeds
 * give.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plans a house on a grid of square cells: rooms by splitting the footprint, doors that join every room
/// and one entrance on the front (low z) side, breakable walls on every room boundary, floor cells,
/// furniture against walls, decoration spots, paint zones and the static dressing. The same settings and
/// seed always give the same plan; each stage draws from its own stream of the seed, so changing one
/// setting (furniture count, say) leaves the other stages' draws alone.
/// </summary>
public static class HousePlanner
{
    /// <summary>
    /// Random cuts can reach a dead end, so the split starts over up to this many times. With a
    /// minimum side of 2, a 6 x 2 footprint and three rooms wanted, a first cut at 3 leaves two
    /// rooms too short to split, while a cut at 2 or 4 succeeds.
    /// </summary>
    private const int RoomAttempts = 24;

    /// <summary>
    /// Throws on null settings, on settings that Validate rejects and when the rooms do not fit,
    /// all before a blueprint exists, so a caller never gets a half-filled plan.
    /// </summary>
    public static HouseBlueprint Plan(HouseSettings settings, int seed)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var s = settings;
        var rects = SplitRooms(s, seed);
        // The rectangles cover the footprint without overlap, so each cell is written exactly
        // once. The number stored is the room's position in the list and must stay equal to its
        // index in bp.Rooms.
        var roomOf = new int[s.Width, s.Depth];
        for (int r = 0; r < rects.Count; r++)
            for (int x = rects[r].X; x < rects[r].MaxX; x++)
                for (int z = rects[r].Z; z < rects[r].MaxZ; z++)
                    roomOf[x, z] = r;

        var bp = new HouseBlueprint { Seed = seed, Settings = s, RoomOfCell = roomOf };
        var kindRandom = Stream(seed, 2);
        // Cycling through the three kinds before shuffling keeps their counts within one of each
        // other: five rooms get two, two and one, in random order.
        var kinds = Enumerable.Range(0, rects.Count).Select(i => (FloorKind)(i % 3)).ToList();
        kindRandom.Shuffle(kinds);
        for (int r = 0; r < rects.Count; r++)
            bp.Rooms.Add(new RoomPlan { Index = r, Name = "Room " + r, Area = rects[r], Floor = kinds[r] });

        // The order of these calls matters: walls and furniture need the door lookup, paint zones
        // need the walls, and the static path needs the entrance door.
        var doorByEdge = PlanDoors(bp, Stream(seed, 3));
        PlanWalls(bp, doorByEdge, Stream(seed, 4));
        PlanFloors(bp, Stream(seed, 5));
        PlanFurniture(bp, doorByEdge, Stream(seed, 6));
        PlanPaintZones(bp, doorByEdge, Stream(seed, 7));
        PlanStatic(bp);
        return bp;
    }

    /// <summary>
    /// Derives a stage's seed; seed 1 at stage 2 gives 7919 + 209458 = 217377. The arithmetic wraps
    /// for large seeds instead of throwing. Stages 2 to 7 belong to Plan and 100 upwards to the
    /// room attempts, so a new stage needs a number outside both.
    /// </summary>
    private static SeededRandom Stream(int seed, int stage) => new(unchecked(seed * 7919 + stage * 104729));

    /// <summary>
    /// Gives the room index of a cell, whose Y is the grid's z, or -1 outside the footprint.
    /// Because -1 differs from each room index, an outside edge counts as a room boundary without a
    /// special case.
    /// </summary>
    private static int Room(HouseBlueprint bp, Vector2Int cell)
    {
        var s = bp.Settings;
        return cell.X >= 0 && cell.X < s.Width && cell.Y >= 0 && cell.Y < s.Depth ? bp.RoomOfCell[cell.X, cell.Y] : -1;
    }

    // ---- rooms ----

    private static List<CellRect> SplitRooms(HouseSettings s, int seed)
    {
        int min = s.MinRoomSide;
        for (int attempt = 0; attempt < RoomAttempts; attempt++)
        {
            // Each attempt has its own stream; reusing one seed would repeat the same dead end.
            // The retries still depend on the seed alone, so the outcome is repeatable.
            var rnd = Stream(seed, 100 + attempt);
            var rooms = new List<CellRect> { new(0, 0, s.Width, s.Depth) };
            while (rooms.Count < s.Rooms)
            {
                // A side must hold two minimum lengths to be cut, or one half would fall below the
                // minimum. When no room qualifies, the loop ends short of the wanted count and the
                // next attempt begins.
                var candidates = rooms.Where(r => r.Width >= 2 * min || r.Depth >= 2 * min).ToList();
                if (candidates.Count == 0) break;
                // Bigger rooms are likelier to be split, which keeps rooms of a similar size.
                int total = candidates.Sum(r => r.Area);
                // Draws a position along the candidates' areas laid end to end. With areas 12 and
                // 6, a pick of 13 passes the first, becomes 1 and lands in the second.
                int pick = rnd.Next(0, total);
                var room = candidates[^1];
                foreach (var c in candidates)
                {
                    if (pick < c.Area) { room = c; break; }
                    pick -= c.Area;
                }
                bool canX = room.Width >= 2 * min, canZ = room.Depth >= 2 * min;
                // When only one direction can be cut, that one is taken. Otherwise a square room
                // is decided by an even toss, and an oblong one is cut across its longer side four
                // times in five.
                bool splitX = canX && (!canZ || (room.Width == room.Depth ? rnd.Chance(0.5f) : rnd.Chance(room.Width > room.Depth ? 0.8f : 0.2f)));
                int side = splitX ? room.Width : room.Depth;
                // The upper bound is exclusive, hence the + 1. A side of 7 with a minimum of 3 is
                // cut at 3 or 4, so both parts keep at least 3 cells.
                int at = rnd.Next(min, side - min + 1);
                rooms.Remove(room);
                if (splitX)
                {
                    rooms.Add(room with { Width = at });
                    rooms.Add(room with { X = room.X + at, Width = room.Width - at });
                }
                else
                {
                    rooms.Add(room with { Depth = at });
                    rooms.Add(room with { Z = room.Z + at, Depth = room.Depth - at });
                }
            }
            // Sorting by z and then x fixes the room numbering by place and not by the order of
            // cuts, so room 0 holds the front corner cell (0, 0).
            if (rooms.Count == s.Rooms)
                return rooms.OrderBy(r => r.Z).ThenBy(r => r.X).ToList();
        }
        // Reached when each attempt fell short, so a very tight footprint can end here even if
        // some lucky series of cuts would have fitted.
        throw new ArgumentException($"{s.Rooms} rooms at least {min} cells wide do not fit a house of {s.Width} x {s.Depth} cells; lower \"{HouseSettings.RoomsName}\" or \"{HouseSettings.MinRoomSideName}\".");
    }

    // ---- doors ----

    private static Dictionary<GridEdge, DoorPlan> PlanDoors(HouseBlueprint bp, SeededRandom rnd)
    {
        var s = bp.Settings;
        // Collects, for each pair of touching rooms, the edges they share. The sorted keys give
        // the shuffle below a fixed starting order, which the repeatability of the plan rests on.
        var shared = new SortedDictionary<(int, int), List<GridEdge>>();
        foreach (var e in InnerEdges(s))
        {
            int a = Room(bp, e.Low), b = Room(bp, e.High);
            if (a == b) continue;
            // The lower index goes first, so edges met from either side land in the same list.
            var key = (Math.Min(a, b), Math.Max(a, b));
            if (!shared.TryGetValue(key, out var list)) shared[key] = list = new List<GridEdge>();
            list.Add(e);
        }

        var byEdge = new Dictionary<GridEdge, DoorPlan>();
        // Records a door in both the blueprint's list and the edge lookup. Its index is its place
        // in the list, which is what the wall panels beside it store. Doors use the same yaw rule
        // as walls.
        void AddDoor(GridEdge edge, int a, int b)
        {
            var mid = EdgeMiddle(s, edge);
            var door = new DoorPlan
            {
                Index = bp.Doors.Count, Edge = edge, RoomA = a, RoomB = b, Position = mid,
                Yaw = edge.AlongX ? 0f : 270f, Width = s.DoorWidth, Height = s.DoorHeight,
            };
            bp.Doors.Add(door);
            byEdge[edge] = door;
        }

        // The entrance is on the front side, so the player walks in from there.
        int ex = rnd.Next(0, s.Width);
        // The entrance leads to -1, the outside. It is added apart from the room pairs, since
        // those only cover inner edges.
        AddDoor(new GridEdge(ex, 0, true), bp.RoomOfCell[ex, 0], -1);

        // Doors along a random spanning tree join every room; extra doors close loops.
        var pairs = shared.Keys.ToList();
        rnd.Shuffle(pairs);
        var parent = Enumerable.Range(0, bp.Rooms.Count).ToArray();
        // Finds the representative of a room's joined group, pointing nodes at their grandparent
        // on the way so that later searches are shorter. Two rooms are already connected exactly
        // when their representatives match.
        int Find(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        var spare = new List<(int, int)>();
        foreach (var p in pairs)
        {
            int ra = Find(p.Item1), rb = Find(p.Item2);
            // A door here would only close a loop, so the pair is set aside. With three rooms that
            // all touch, the first two pairs drawn get doors and the third becomes spare.
            if (ra == rb) { spare.Add(p); continue; }
            parent[ra] = rb;
            AddDoor(rnd.Pick(shared[p]), p.Item1, p.Item2);
        }
        // Take simply stops when there are fewer spare pairs than extra doors wanted. Spare pairs
        // have no door yet, so no pair of rooms gets two and no edge is used twice.
        foreach (var p in spare.Take(s.ExtraDoors))
            AddDoor(rnd.Pick(shared[p]), p.Item1, p.Item2);
        return byEdge;
    }

    /// <summary>
    /// Edges with a cell of the house on both sides, so the outer lines are left out. A grid 3 wide
    /// and 2 deep has 3 along x and 4 along z.
    /// </summary>
    private static IEnumerable<GridEdge> InnerEdges(HouseSettings s)
    {
        for (int z = 1; z < s.Depth; z++)
            for (int x = 0; x < s.Width; x++)
                yield return new GridEdge(x, z, true);
        for (int x = 1; x < s.Width; x++)
            for (int z = 0; z < s.Depth; z++)
                yield return new GridEdge(x, z, false);
    }

    /// <summary>
    /// Adds the outer lines to the inner edges: 9 along x and 8 along z for a 3 x 2 grid. PlanWalls
    /// walks them in this order, which therefore sets the wall indexes.
    /// </summary>
    private static IEnumerable<GridEdge> AllEdges(HouseSettings s)
    {
        for (int z = 0; z <= s.Depth; z++)
            for (int x = 0; x < s.Width; x++)
                yield return new GridEdge(x, z, true);
        for (int x = 0; x <= s.Width; x++)
            for (int z = 0; z < s.Depth; z++)
                yield return new GridEdge(x, z, false);
    }

    private static Vector3 EdgeMiddle(HouseSettings s, GridEdge e) =>
        e.AlongX ? s.GridPoint(e.X + 0.5f, e.Z) : s.GridPoint(e.X, e.Z + 0.5f);

    // ---- walls ----

    private static readonly Color[] OuterColors =
    {
        new(0.86f, 0.80f, 0.70f), new(0.80f, 0.55f, 0.45f), new(0.70f, 0.76f, 0.80f), new(0.88f, 0.84f, 0.62f),
    };
    private static readonly Color[] InnerColors =
    {
        new(0.95f, 0.93f, 0.88f), new(0.86f, 0.90f, 0.86f), new(0.92f, 0.86f, 0.80f), new(0.84f, 0.88f, 0.94f),
    };
    private static readonly Color[] BrickColors = { new(0.72f, 0.36f, 0.28f), new(0.78f, 0.46f, 0.34f) };
    private static readonly Color[] BlockColors = { new(0.70f, 0.70f, 0.68f), new(0.64f, 0.66f, 0.70f) };

    private static void PlanWalls(HouseBlueprint bp, Dictionary<GridEdge, DoorPlan> doors, SeededRandom rnd)
    {
        var s = bp.Settings;
        // One outer and one inner colour are drawn for the whole house; the brick and block builds
        // swap only the outer palette.
        Color outer = bp.Settings.WallBuild switch
        {
            WallBuild.Brick => rnd.Pick(BrickColors),
            WallBuild.Block => rnd.Pick(BlockColors),
            _ => rnd.Pick(OuterColors),
        };
        Color inner = rnd.Pick(InnerColors);

        // An edge carries a wall when it lies on the grid and its two sides belong to different
        // rooms, the outside counting as one.
        bool Walled(GridEdge e) => e.X >= 0 && e.Z >= 0 && (e.AlongX ? e.X < s.Width && e.Z <= s.Depth : e.X <= s.Width && e.Z < s.Depth)
                                   && Room(bp, e.Low) != Room(bp, e.High);

        // Each grid corner is filled by exactly one of the walls that meet there, so there are no gaps
        // and no overlaps. Corner (i, j): the first walled edge of X(i, j), X(i-1, j), Z(i, j), Z(i, j-1).
        var ownsStart = new HashSet<GridEdge>();
        // These two sets say which walls run on into the corner at their low and high ends; a wall
        // missing from a set stops short at that end.
        var ownsEnd = new HashSet<GridEdge>();
        // Corners outnumber cells by one each way, so both loops include the upper bound.
        for (int i = 0; i <= s.Width; i++)
            for (int j = 0; j <= s.Depth; j++)
            {
                var options = new (GridEdge edge, bool start)[]
                {
                    (new GridEdge(i, j, true), true), (new GridEdge(i - 1, j, true), false),
                    (new GridEdge(i, j, false), true), (new GridEdge(i, j - 1, false), false),
                };
                foreach (var (edge, start) in options)
                {
                    if (!Walled(edge)) continue;
                    (start ? ownsStart : ownsEnd).Add(edge);
                    // Stopping at the first walled edge is what leaves each corner a single owner.
                    // A corner inside one room finds none and stays empty.
                    break;
                }
            }

        float half = s.CellSize * 0.5f, t = s.WallThickness;
        foreach (var edge in AllEdges(s))
        {
            if (!Walled(edge)) continue;
            int low = Room(bp, edge.Low), high = Room(bp, edge.High);
            var group = low < 0 || high < 0 ? WallGroup.Outer : WallGroup.Inner;
            var color = group == WallGroup.Outer ? outer : inner;
            var build = s.WallBuild;
            // An owned end reaches half a thickness past the corner point and any other end stops
            // half a thickness before it. With cells of 2 and walls of 0.2, that is -1.1 against
            // -0.9 here.
            float x0 = -half + (ownsStart.Contains(edge) ? -t * 0.5f : t * 0.5f);
            float x1 = half + (ownsEnd.Contains(edge) ? t * 0.5f : -t * 0.5f);
            var position = EdgeMiddle(s, edge);
            float yaw = edge.AlongX ? 0f : 270f; // at 270 the wall's x runs along world z
            if (doors.TryGetValue(edge, out var door))
            {
                float dw = door.Width * 0.5f;
                // A doorway turns its edge into three panels: one on each side down to the floor,
                // and an ungrounded lintel from the door's height to the top. All three carry the
                // same edge and door index, so a search by edge can return several walls.
                AddWall(bp, s, rnd, "Wall", edge, group, build, true, door.Index, low, high, position, yaw, x0, -dw, 0f, s.WallHeight, color);
                AddWall(bp, s, rnd, "Lintel", edge, group, build, false, door.Index, low, high, position, yaw, -dw, dw, door.Height, s.WallHeight, color);
                AddWall(bp, s, rnd, "Wall", edge, group, build, true, door.Index, low, high, position, yaw, dw, x1, 0f, s.WallHeight, color);
            }
            else
            {
                AddWall(bp, s, rnd, "Wall", edge, group, build, true, -1, low, high, position, yaw, x0, x1, 0f, s.WallHeight, color);
            }
        }
    }

    /// <summary>
    /// Adds one panel. x0 to x1 runs along the wall and y0 to y1 upwards, both measured from the
    /// edge's middle at position. The index is the place in bp.Walls, which paint zones refer to,
    /// so the list must not be reordered later.
    /// </summary>
    private static void AddWall(HouseBlueprint bp, HouseSettings s, SeededRandom rnd, string label, GridEdge edge, WallGroup group,
        WallBuild build, bool grounded, int door, int low, int high, Vector3 position, float yaw,
        float x0, float x1, float y0, float y1, Color color)
    {
        var wall = new WallPlan
        {
            Index = bp.Walls.Count, Name = $"{label} {bp.Walls.Count}", Edge = edge, Group = group, Build = build,
            IsGrounded = grounded, Door = door, RoomLow = low, RoomHigh = high, Position = position, Yaw = yaw,
            Whole = new PlannedBox(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0f), new Vector3(x1 - x0, y1 - y0, s.WallThickness), Shade(color, 1f)),
            Pivot = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0f),
        };
        // Chunks are a hair thinner than the whole panel, so the two never fight for the same pixels.
        wall.Chunks.AddRange(WallChunks(build, x0, x1, y0, y1, s.WallThickness - 0.01f, s.ChunkSize, color, rnd));
        bp.Walls.Add(wall);
    }

    /// <summary>
    /// Taken once from a chunk's width and height, so each side gives up half and neighbours show a
    /// seam this wide.
    /// </summary>
    private const float Gap = 0.015f;
    /// <summary>
    /// Chunks whose middle lies lower than this are darkened to look soiled near the floor.
    /// </summary>
    private const float DirtBand = 0.3f;

    /// <summary>
    /// Chunks of a wall panel in break order: the top row first, and in each row from the middle out, so
    /// a wall crumbles from the top while what is left still stands on the floor.
    /// </summary>
    internal static List<PlannedBox> WallChunks(WallBuild build, float x0, float x1, float y0, float y1, float thickness,
        float chunkSize, Color color, SeededRandom rnd)
    {
        float length = x1 - x0, height = y1 - y0;
        var rows = new List<(float a, float b)>();
        // Rounding the row count and then dividing the height by it fills the panel exactly. A
        // height of 3 with chunks of 0.5 gives 5 block rows, 11 brick rows or 6 fragment rows;
        // very low panels still get one.
        int rowCount = build switch
        {
            WallBuild.Block => Math.Max(1, (int)MathF.Round(height / (chunkSize * 1.1f))),
            WallBuild.Brick => Math.Max(1, (int)MathF.Round(height / (chunkSize * 0.55f))),
            _ => Math.Max(1, (int)MathF.Round(height / chunkSize)),
        };
        float rowStep = height / rowCount;
        var yCuts = new float[rowCount + 1];
        for (int r = 0; r <= rowCount; r++)
        {
            float y = y0 + r * rowStep;
            // Only inner cuts move, so the panel keeps its outline. A shift of at most a fifth of
            // a row each way leaves a row at least 0.6 of its normal height, so cuts never cross.
            if (build == WallBuild.Fragment && r > 0 && r < rowCount) y += rnd.Range(-0.2f, 0.2f) * rowStep;
            yCuts[r] = y;
        }

        var chunks = new List<(int row, PlannedBox box)>();
        for (int r = 0; r < rowCount; r++)
        {
            var xCuts = new List<float> { x0 };
            switch (build)
            {
                case WallBuild.Block:
                {
                    int n = Math.Max(1, (int)MathF.Round(length / (chunkSize * 1.6f)));
                    for (int k = 1; k < n; k++) xCuts.Add(x0 + length * k / n);
                    break;
                }
                case WallBuild.Brick:
                {
                    int n = Math.Max(1, (int)MathF.Round(length / (chunkSize * 1.2f)));
                    // Odd rows start half a brick in. For a length of 3 and bricks of 0.6, even
                    // rows are cut at 0.6, 1.2, 1.8 and 2.4, odd rows at 0.3, 0.9, 1.5, 2.1 and
                    // 2.7. Skipping cuts within a fifth of a brick of either end avoids slivers
                    // and a second cut at the end through rounding.
                    float w = length / n, offset = (r & 1) == 1 ? w * 0.5f : 0f;
                    for (float x = x0 + offset + (offset > 0 ? 0 : w); x < x1 - w * 0.2f; x += w)
                        if (x > x0 + w * 0.2f) xCuts.Add(x);
                    break;
                }
                default:
                {
                    int n = Math.Max(1, (int)MathF.Round(length / chunkSize));
                    float w = length / n;
                    // Drawn anew in each row, so joints do not line up. Neighbouring cuts can
                    // close in by 0.6 of a width at most, which keeps them in order.
                    for (int k = 1; k < n; k++) xCuts.Add(x0 + w * k + rnd.Range(-0.3f, 0.3f) * w);
                    break;
                }
            }
            xCuts.Add(x1);
            for (int k = 0; k + 1 < xCuts.Count; k++)
            {
                float a = xCuts[k], b = xCuts[k + 1], ya = yCuts[r], yb = yCuts[r + 1];
                var center = new Vector3((a + b) * 0.5f, (ya + yb) * 0.5f, 0f);
                // The lower limit keeps sizes positive when a piece is narrower than the gap.
                var size = new Vector3(MathF.Max(0.02f, b - a - Gap), MathF.Max(0.02f, yb - ya - Gap), thickness);
                float shade = Jitter(rnd, 0.9f, 1.05f) * (center.Y < DirtBand ? 0.82f : 1f);
                chunks.Add((r, new PlannedBox(center, size, Shade(color, shade))));
            }
        }
        float mid = (x0 + x1) * 0.5f;
        // Ties in distance go to the lower x, which makes the break order fully defined: centres
        // at -1, 0 and 1 come out as 0, -1, 1.
        return chunks.OrderByDescending(p => p.row)
            .ThenBy(p => MathF.Abs(p.box.Center.X - mid))
            .ThenBy(p => p.box.Center.X)
            .Select(p => p.box).ToList();
    }

    /// <summary>One of four shades between the bounds: few shades let chunks of one size share a mesh.</summary>
    private static float Jitter(SeededRandom rnd, float min, float max) => min + (max - min) * rnd.Next(0, 4) / 3f;

    /// <summary>
    /// Scales the colour and leaves alpha alone. The clamp matters because shades can exceed 1: a
    /// channel of 0.98 at 1.05 would be 1.029 and is held at 1.
    /// </summary>
    internal static Color32 Shade(Color c, float k) =>
        Color32.From(new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A));

    // ---- floors ----

    private static readonly Color[] ConcreteColors = { new(0.66f, 0.66f, 0.64f), new(0.60f, 0.62f, 0.64f) };
    /// <summary>
    /// Furniture picks from these as well, so a change here recolours both parquet and furniture.
    /// </summary>
    private static readonly Color[] WoodColors = { new(0.72f, 0.52f, 0.32f), new(0.62f, 0.42f, 0.26f), new(0.80f, 0.64f, 0.44f) };
    private static readonly (Color, Color)[] TileColors =
    {
        (new(0.92f, 0.92f, 0.90f), new(0.30f, 0.34f, 0.40f)), (new(0.88f, 0.84f, 0.76f), new(0.62f, 0.44f, 0.36f)),
        (new(0.80f, 0.90f, 0.92f), new(0.94f, 0.96f, 0.96f)),
    };
    private static readonly Color Screed = new(0.42f, 0.42f, 0.42f);

    private static void PlanFloors(HouseBlueprint bp, SeededRandom rnd)
    {
        var s = bp.Settings;
        foreach (var room in bp.Rooms)
        {
            var a = room.Area;
            var lo = s.GridPoint(a.X, a.Z);
            var hi = s.GridPoint(a.MaxX, a.MaxZ);
            var group = new FloorGroupPlan
            {
                Room = room.Index, Kind = room.Floor,
                Bottom = new PlannedBox(new Vector3((lo.X + hi.X) * 0.5f, -0.025f, (lo.Z + hi.Z) * 0.5f), new Vector3(hi.X - lo.X, 0.05f, hi.Z - lo.Z), Shade(Screed, 1f)),
            };
            // Both picks are made for each room, though tiles ignore this colour and the other
            // floors ignore the tile pair. Dropping the unused one would shift the later draws of
            // this stream.
            Color c1 = room.Floor == FloorKind.Parquet ? rnd.Pick(WoodColors) : rnd.Pick(ConcreteColors);
            var tiles = rnd.Pick(TileColors);
            for (int z = a.Z; z < a.MaxZ; z++)
                for (int x = a.X; x < a.MaxX; x++)
                {
                    var cell = new FloorCellPlan { Cell = new(x, z), Room = room.Index, Kind = room.Floor, Position = s.GridPoint(x + 0.5f, z + 0.5f) };
                    cell.Chunks.AddRange(room.Floor switch
                    {
                        FloorKind.Tile => TileChunks(s, tiles.Item1, tiles.Item2, rnd),
                        FloorKind.Parquet => ParquetChunks(s, c1, rnd, (x + z) & 1),
                        _ => FragmentChunks(s, c1, rnd),
                    });
                    group.Cells.Add(cell);
                }
            bp.Floors.Add(group);
        }
    }

    private static List<PlannedBox> TileChunks(HouseSettings s, Color a, Color b, SeededRandom rnd)
    {
        float cs = s.CellSize, ft = s.FloorThickness;
        // Rounding to a whole number of tiles fills the cell exactly: cells of 2 with chunks of
        // 0.5 give 4 x 4 tiles, each drawn 0.47 wide to leave a joint.
        int n = Math.Max(1, (int)MathF.Round(cs / s.ChunkSize));
        float size = cs / n;
        var list = new List<PlannedBox>();
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // The checker is counted inside the cell, so it carries on across neighbouring
                // cells when n is even. The same 0 or 1 is handed to the box along with the
                // colour.
                int m = (i + j) & 1;
                var center = new Vector3(-cs * 0.5f + size * (i + 0.5f), ft * 0.5f, -cs * 0.5f + size * (j + 0.5f));
                list.Add(new PlannedBox(center, new Vector3(size - 0.03f, ft, size - 0.03f), Shade(m == 0 ? a : b, Jitter(rnd, 0.97f, 1.03f)), 0f, m));
            }
        return list;
    }

    private static List<PlannedBox> ParquetChunks(HouseSettings s, Color wood, SeededRandom rnd, int phase)
    {
        float cs = s.CellSize, ft = s.FloorThickness;
        int columns = Math.Max(1, (int)MathF.Round(cs / (s.ChunkSize * 0.6f)));
        float w = cs / columns, plank = cs * 0.5f;
        var list = new List<PlannedBox>();
        for (int i = 0; i < columns; i++)
        {
            // Planks run along z, every other column shifted by half a plank.
            float z = -cs * 0.5f;
            // In a cell of 2 a plank is 1 long: plain columns hold two, shifted ones hold 0.5, 1
            // and 0.5, the last cut off at the cell's edge. The phase swaps the two patterns from
            // cell to cell.
            float first = ((i + phase) & 1) == 1 ? plank * 0.5f : plank;
            // The small tolerance stops a rounding remainder at the far edge from becoming one
            // more, almost empty plank.
            for (float len = first; z < cs * 0.5f - 1e-4f; len = plank)
            {
                float end = MathF.Min(z + len, cs * 0.5f);
                var center = new Vector3(-cs * 0.5f + w * (i + 0.5f), ft * 0.5f, (z + end) * 0.5f);
                list.Add(new PlannedBox(center, new Vector3(w - 0.012f, ft, end - z - 0.012f), Shade(wood, Jitter(rnd, 0.9f, 1.08f))));
                z = end;
            }
        }
        return list;
    }

    private static List<PlannedBox> FragmentChunks(HouseSettings s, Color concrete, SeededRandom rnd)
    {
        float cs = s.CellSize, ft = s.FloorThickness;
        int n = Math.Max(1, (int)MathF.Round(cs / (s.ChunkSize * 1.4f)));
        float step = cs / n;
        var cuts = new float[n + 1];
        // The outermost cuts stay on the cell's border so neighbouring cells meet cleanly; with n
        // = 1 nothing is shifted and the cell is a single slab.
        for (int k = 0; k <= n; k++) cuts[k] = -cs * 0.5f + step * k + (k > 0 && k < n ? rnd.Range(-0.2f, 0.2f) * step : 0f);
        var list = new List<PlannedBox>();
        for (int j = 0; j < n; j++)
        {
            // Each row has its own cuts across, so the chunks do not line up like tiles.
            var rowCuts = new float[n + 1];
            for (int k = 0; k <= n; k++) rowCuts[k] = -cs * 0.5f + step * k + (k > 0 && k < n ? rnd.Range(-0.3f, 0.3f) * step : 0f);
            for (int i = 0; i < n; i++)
            {
                var center = new Vector3((rowCuts[i] + rowCuts[i + 1]) * 0.5f, ft * 0.5f, (cuts[j] + cuts[j + 1]) * 0.5f);
                var size = new Vector3(rowCuts[i + 1] - rowCuts[i] - 0.04f, ft, cuts[j + 1] - cuts[j] - 0.04f);
                list.Add(new PlannedBox(center, size, Shade(concrete, Jitter(rnd, 0.88f, 1.06f)), rnd.Range(-4f, 4f)));
            }
        }
        return list;
    }

    // ---- furniture and decoration spots ----

    private static readonly Color[] FabricColors =
    {
        new(0.36f, 0.52f, 0.72f), new(0.78f, 0.42f, 0.36f), new(0.46f, 0.62f, 0.42f), new(0.82f, 0.70f, 0.40f), new(0.56f, 0.46f, 0.66f),
    };

    /// <summary>
    /// South is low z, the entrance side; North is high z, West low x and East high x.
    /// </summary>
    private enum Side { South, North, West, East }

    /// <summary>
    /// An edge has the same key from both of its cells: north of (2, 1) and south of (2, 2) are
    /// both (2, 2) along x. Door lookups from either room depend on this.
    /// </summary>
    private static GridEdge EdgeOf(Vector2Int cell, Side side) => side switch
    {
        Side.South => new GridEdge(cell.X, cell.Y, true),
        Side.North => new GridEdge(cell.X, cell.Y + 1, true),
        Side.West => new GridEdge(cell.X, cell.Y, false),
        _ => new GridEdge(cell.X + 1, cell.Y, false),
    };

    /// <summary>Unit direction from a cell's middle towards the side.</summary>
    private static Vector3 Towards(Side side) => side switch
    {
        Side.South => new Vector3(0, 0, -1),
        Side.North => new Vector3(0, 0, 1),
        Side.West => new Vector3(-1, 0, 0),
        _ => new Vector3(1, 0, 0),
    };

    /// <summary>Yaw that turns a frame's +z away from the side, into the room.</summary>
    private static float FacingAway(Side side) => side switch
    {
        Side.South => 0f,
        Side.North => 180f,
        Side.West => 90f,
        _ => 270f,
    };

    private static void PlanFurniture(HouseBlueprint bp, Dictionary<GridEdge, DoorPlan> doors, SeededRandom rnd)
    {
        var s = bp.Settings;
        float cs = s.CellSize, t = s.WallThickness;
        // Width and depth must both fit, so a piece can stand against any side. With cells of 2
        // and walls of 0.2 the limit is 1.5.
        var fits = FurnitureCatalog.Kinds.Where(k => k.Size.X <= cs - t - 0.3f && k.Size.Z <= cs - t - 0.3f).ToList();
        if (fits.Count == 0 || s.FurniturePerRoom == 0) return;
        var sides = new[] { Side.South, Side.North, Side.West, Side.East };
        foreach (var room in bp.Rooms)
        {
            var a = room.Area;
            var spots = new List<(Vector2Int cell, Side side)>();
            for (int z = a.Z; z < a.MaxZ; z++)
                for (int x = a.X; x < a.MaxX; x++)
                {
                    var cell = new Vector2Int(x, z);
                    // Cells beside a door stay clear so every doorway can be walked through.
                    if (sides.Any(sd => doors.ContainsKey(EdgeOf(cell, sd)))) continue;
                    foreach (var side in sides)
                    {
                        var edge = EdgeOf(cell, side);
                        // Differing rooms on the two sides mean a wall stands there. A corner cell
                        // is listed once for each of its walls.
                        if (Room(bp, edge.Low) != Room(bp, edge.High)) spots.Add((cell, side));
                    }
                }
            rnd.Shuffle(spots);
            var used = new HashSet<Vector2Int>();
            int placed = 0;
            foreach (var (cell, side) in spots)
            {
                if (placed >= s.FurniturePerRoom) break;
                // A cell holds one piece at most, so the first of its sides in the shuffled order
                // wins. A room gets fewer pieces than asked when its free cells run out.
                if (!used.Add(cell)) continue;
                var kind = rnd.Pick(fits);
                var towards = Towards(side);
                // Moves from the cell's middle to the wall, leaving 0.05 behind the piece. With
                // cells of 2, walls of 0.2 and a depth of 0.8 the shift is 0.45, which puts the
                // back at 0.85 and the wall's face at 0.9.
                var position = s.GridPoint(cell.X + 0.5f, cell.Y + 0.5f) + towards * (cs * 0.5f - t * 0.5f - kind.Size.Z * 0.5f - 0.05f);
                var item = new FurniturePlan
                {
                    Index = bp.Furniture.Count, Kind = kind.Name, Room = room.Index, Cell = cell,
                    Position = position, Yaw = FacingAway(side), Size = kind.Size,
                };
                item.Whole.AddRange(kind.Build(rnd.Pick(FabricColors), rnd.Pick(WoodColors)));
                item.Fragments.AddRange(FurnitureCatalog.Fragment(item.Whole));
                bp.Furniture.Add(item);
                // Each placed piece also yields a decoration spot with its position, yaw and size,
                // so rooms without furniture have no spots.
                bp.DecorationSpots.Add(new DecorationSpotPlan
                {
                    Index = bp.DecorationSpots.Count, Room = room.Index, Position = position, Yaw = item.Yaw, Size = kind.Size,
                });
                placed++;
            }
        }
    }

    // ---- paint zones ----

    private static void PlanPaintZones(HouseBlueprint bp, Dictionary<GridEdge, DoorPlan> doors, SeededRandom rnd)
    {
        var s = bp.Settings;
        float t = s.WallThickness;
        foreach (var room in bp.Rooms)
        {
            var a = room.Area;
            var options = new List<(Side side, List<GridEdge> edges, int doorCount)>();
            foreach (var side in new[] { Side.South, Side.North, Side.West, Side.East })
            {
                var edges = new List<GridEdge>();
                bool alongX = side is Side.South or Side.North;
                int n = alongX ? a.Width : a.Depth;
                for (int k = 0; k < n; k++)
                {
                    var cell = side switch
                    {
                        Side.South => new Vector2Int(a.X + k, a.Z),
                        Side.North => new Vector2Int(a.X + k, a.MaxZ - 1),
                        Side.West => new Vector2Int(a.X, a.Z + k),
                        _ => new Vector2Int(a.MaxX - 1, a.Z + k),
                    };
                    // Edges are gathered from low to high coordinate, so the first and last are
                    // the two ends of the face.
                    edges.Add(EdgeOf(cell, side));
                }
                options.Add((side, edges, edges.Count(doors.ContainsKey)));
            }
            // The longest face without a door; failing that, the longest face.
            int best = options.Where(o => o.doorCount == 0).Select(o => o.edges.Count).DefaultIfEmpty(0).Max();
            // A face has at least one edge, so a best of 0 can only mean that each face has a
            // door. In a 4 x 3 room with a south door, the north face wins with 4. Equal lengths
            // are settled by a draw.
            var pool = best > 0
                ? options.Where(o => o.doorCount == 0 && o.edges.Count == best).ToList()
                : options.Where(o => o.edges.Count == options.Max(p => p.edges.Count)).ToList();
            var (chosen, chosenEdges, _) = rnd.Pick(pool);
            // Half a wall thickness is lost at each end to the walls that meet there: three cells
            // of 2 with walls of 0.2 leave 5.8.
            float length = chosenEdges.Count * s.CellSize - t;
            var first = chosenEdges[0];
            var last = chosenEdges[^1];
            var middle = (EdgeMiddle(s, first) + EdgeMiddle(s, last)) * 0.5f;
            // Towards points out of the room, so subtracting it brings the zone inside, 0.01 in
            // front of the wall's face and not level with it.
            var position = middle - Towards(chosen) * (t * 0.5f + 0.01f) + new Vector3(0, s.WallHeight * 0.5f, 0);
            var zone = new PaintZonePlan
            {
                Index = bp.PaintZones.Count, Room = room.Index, Position = position, Yaw = FacingAway(chosen),
                Size = new Vector2(length, s.WallHeight - 0.1f),
            };
            var edgeSet = chosenEdges.ToHashSet();
            // Matching by edge takes in the side panels and lintel of a doorway too, should the
            // chosen face have one.
            zone.Walls.AddRange(bp.Walls.Where(w => edgeSet.Contains(w.Edge)).Select(w => w.Index));
            bp.PaintZones.Add(zone);
        }
    }

    // ---- static dressing ----

    public const string GroundDesign = "Ground", FoundationDesign = "Foundation", PathDesign = "Path";

    private static void PlanStatic(HouseBlueprint bp)
    {
        var s = bp.Settings;
        float w = s.HouseWidth, d = s.HouseDepth, t = s.WallThickness;
        // The slab spans y from -0.35 to -0.05, so its top meets the underside of the floor bases.
        // It reaches 0.1 beyond the outer wall faces.
        bp.StaticParts.Add(new(FoundationDesign, new PlannedBox(new Vector3(0, -0.2f, 0), new Vector3(w + t + 0.2f, 0.3f, d + t + 0.2f), Shade(new Color(0.55f, 0.55f, 0.56f), 1f))));
        // Without a margin there is no lawn and no path either, only the foundation.
        if (s.GroundMargin <= 0) return;
        float m = s.GroundMargin * s.CellSize;
        // The lawn lies just under the level the bodies drive on and above the scene's yard, so its
        // colours show; it matches the yard where nothing paints it.
        AddTiles(bp, GroundDesign, new PlannedBox(new Vector3(0, -0.11f, 0), new Vector3(w + 2 * m, 0.1f, d + 2 * m), Shade(new Color(0.47f, 0.784f, 0.43f), 1f)));
        // First throws when there is no match, so this relies on PlanDoors having added the
        // entrance.
        var entrance = bp.Doors.First(x => x.IsEntrance);
        float pathLength = m - 0.1f;
        var start = entrance.Position.Z - t * 0.5f - 0.1f;
        // The path's top lies at -0.04 and the lawn's at -0.06, so the path shows above the grass.
        // It runs towards low z, away from the door.
        AddTiles(bp, PathDesign, new PlannedBox(new Vector3(entrance.Position.X, -0.06f, start - pathLength * 0.5f), new Vector3(entrance.Width + 0.4f, 0.04f, pathLength), Shade(new Color(0.78f, 0.74f, 0.66f), 1f)));
    }

    /// <summary>Largest edge of a ground or path tile: small enough for vertex-colour steps to find patches and edges.</summary>
    public const float DressingTile = 1.5f;

    /// <summary>A flat box laid as a grid of tiles that together cover it exactly.</summary>
    private static void AddTiles(HouseBlueprint bp, string design, PlannedBox box)
    {
        // Rounding up keeps tiles within the limit: a side of 10 becomes 7 tiles of about 1.43.
        int nx = Math.Max(1, (int)MathF.Ceiling(box.Size.X / DressingTile)), nz = Math.Max(1, (int)MathF.Ceiling(box.Size.Z / DressingTile));
        float tx = box.Size.X / nx, tz = box.Size.Z / nz;
        // The height is left out of the offset, so tiles keep the box's own middle height.
        var corner = box.Center - new Vector3(box.Size.X, 0, box.Size.Z) * 0.5f;
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                bp.StaticParts.Add(new(design, box with { Center = corner + new Vector3((x + 0.5f) * tx, 0, (z + 0.5f) * tz), Size = new Vector3(tx, box.Size.Y, tz) }));
    }
}
