using System.Numerics;
using Engine;

namespace _GameData_.Scripts.Entities.Navigation;

/// <summary>
/// The walkable way through a generated house, room by room: from the room a point lies in, through
/// the doors, to the room of the goal. Outside the house counts as one more room, reached through the
/// entrances. Outside, the way bends round the house and round whatever else stands in the yard
/// (<see cref="Obstacles"/>), keeping a body's clearance, so it never squeezes into a gap too narrow to pass.
/// </summary>
public sealed class HouseRoute
{
    public const int Outside = -1;
    private const float ThroughDoor = 1.2f;
    private const float AtDoor = 0.7f;
    /// <summary>Space kept round an obstacle: a body and a bit.</summary>
    public const float Clearance = 0.7f;
    private const float CornerOut = 0.05f;

    private readonly HouseBlueprint _plan;
    private readonly Transform _frame;
    private readonly List<(Vector2 Min, Vector2 Max)> _boxes = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _solid = new();
    /// <summary>Half a body: how close to a truck's side a squeezed worker can walk.</summary>
    private const float Body = 0.35f;

    public HouseRoute(HouseBlueprint plan, Transform houseFrame)
    {
        _plan = plan;
        _frame = houseFrame;
    }

    /// <summary>Solid things of the yard to keep clear of (their colliders, triggers left out); none by default.</summary>
    public List<GameObject> Obstacles { get; } = new();

    /// <summary>The room a world point stands in, or <see cref="Outside"/>.</summary>
    public int RoomAt(Vector3 world)
    {
        var local = _frame.InverseTransformPoint(world);
        var s = _plan.Settings;
        int x = (int)MathF.Floor(local.X / s.CellSize + s.Width * 0.5f);
        int z = (int)MathF.Floor(local.Z / s.CellSize + s.Depth * 0.5f);
        if (x < 0 || z < 0 || x >= s.Width || z >= s.Depth) return Outside;
        return _plan.RoomOfCell[x, z];
    }

    /// <summary>A point just outside the house in front of its first entrance, in the world.</summary>
    public Vector3 InFrontOfEntrance(float distance)
    {
        var door = _plan.Doors.FirstOrDefault(d => d.IsEntrance) ?? throw new InvalidOperationException("The house has no entrance.");
        // Entrances lie on the front (low z) side.
        return _frame.TransformPoint(door.Position - Vector3.UnitZ * distance);
    }

    /// <summary>Where to head now to reach <paramref name="goal"/> from <paramref name="from"/>: through the doors, then round the yard's obstacles.</summary>
    public Vector3 NextWaypoint(Vector3 from, Vector3 goal) => AroundObstacles(from, ThroughDoors(from, goal));

    /// <summary>Where to head now through the doors: the goal itself when in the same room.</summary>
    public Vector3 ThroughDoors(Vector3 from, Vector3 goal)
    {
        int here = RoomAt(from), there = RoomAt(goal);
        if (here == there) return goal;
        var door = FirstDoor(here, there);
        if (door == null) return goal;
        var at = _frame.TransformPoint(door.Position);
        at.Y = from.Y;
        // Close to the door: aim through it, square to the wall, into the next room.
        var normal = door.Edge.AlongX ? Vector3.UnitZ : Vector3.UnitX;
        normal = Vector3.TransformNormal(normal, Matrix4x4.CreateFromQuaternion(_frame.Rotation));
        int next = door.RoomA == here ? (door.IsEntrance ? Outside : door.RoomB) : door.RoomA;
        var past = at + normal * ThroughDoor;
        if (RoomAt(past) != next) past = at - normal * ThroughDoor;
        var flat = from - at;
        flat.Y = 0f;
        return flat.Length() < AtDoor ? past : at;
    }

    // Breadth-first over rooms; the first door of the shortest way.
    private DoorPlan? FirstDoor(int from, int to)
    {
        var firstDoor = new Dictionary<int, DoorPlan?> { [from] = null };
        var queue = new Queue<int>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            int room = queue.Dequeue();
            foreach (var d in _plan.Doors)
            {
                int other;
                if (d.RoomA == room) other = d.IsEntrance ? Outside : d.RoomB;
                else if (d.RoomB == room || (room == Outside && d.IsEntrance)) other = d.RoomA;
                else continue;
                if (firstDoor.ContainsKey(other)) continue;
                firstDoor[other] = firstDoor[room] ?? d;
                if (other == to) return firstDoor[other];
                queue.Enqueue(other);
            }
        }
        return null;
    }

    // ---- the yard ----

    /// <summary>
    /// The flat boxes to keep clear of, grown by the clearance and merged where they touch: two trucks
    /// parked closer than a body's width make one block. The house is the last of them.
    /// </summary>
    public IReadOnlyList<(Vector2 Min, Vector2 Max)> Blocks()
    {
        _boxes.Clear();
        _solid.Clear();
        foreach (var obstacle in Obstacles)
        {
            if (!obstacle.IsAlive() || !obstacle.ActiveInHierarchy) continue;
            foreach (var c in obstacle.GetComponentsInChildren<Collider>())
            {
                if (c.IsTrigger || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                var b = c.Bounds;
                Add(Flat(b.Min), Flat(b.Max));
                _solid.Add((Flat(b.Min) - new Vector2(Body), Flat(b.Max) + new Vector2(Body)));
            }
        }
        // Merge until no two overlap.
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < _boxes.Count && !merged; i++)
                for (int j = i + 1; j < _boxes.Count; j++)
                {
                    var (a, b) = (_boxes[i], _boxes[j]);
                    if (a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y) continue;
                    _boxes[i] = (Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
                    _boxes.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        // The house last, never merged: a truck parked at its front wall must not swallow the yard in front of it.
        var size = _plan.Settings;
        var corner = _frame.TransformPoint(new Vector3(-size.HouseWidth * 0.5f, 0f, -size.HouseDepth * 0.5f));
        var far = _frame.TransformPoint(new Vector3(size.HouseWidth * 0.5f, 0f, size.HouseDepth * 0.5f));
        Add(Flat(Vector3.Min(corner, far)), Flat(Vector3.Max(corner, far)));
        return _boxes;

        void Add(Vector2 min, Vector2 max) => _boxes.Add((min - new Vector2(Clearance), max + new Vector2(Clearance)));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The way to <paramref name="goal"/> bent round the first block the straight line crosses: to that
    /// block's corner that makes the way shortest. A block holding either end is no obstacle (the house
    /// from inside: the doors lead out of it; a goal beside a truck).
    /// </summary>
    public Vector3 AroundObstacles(Vector3 from, Vector3 goal)
    {
        var p = Flat(from);
        var g = Flat(goal);
        (Vector2 Min, Vector2 Max)? first = null;
        float nearest = float.PositiveInfinity;
        var blocks = Blocks();
        for (int i = 0; i < blocks.Count; i++)
        {
            var box = blocks[i];
            if (Inside(box, g)) continue;
            // Within a truck's clearance (squeezed between two of them, say): out by the best corner.
            // The house's own holds whoever is in it; the doors lead out.
            if (Inside(box, p))
            {
                if (i == blocks.Count - 1) continue;
                return OutOf(box, from, goal);
            }
            if (Crosses(box, p, g, out float t) && t < nearest) (first, nearest) = (box, t);
        }
        if (first is not { } block) return goal;
        var min = block.Min - new Vector2(CornerOut);
        var max = block.Max + new Vector2(CornerOut);
        // Round the box: corners in order, so neighbours in the list are neighbours on the box.
        Span<Vector2> corners = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
        var best = goal;
        float bestLength = float.PositiveInfinity;
        // Corners squeezed against another block (a truck by the front wall) only when there is nothing else.
        for (int pass = 0; pass < 2 && float.IsPositiveInfinity(bestLength); pass++)
            for (int i = 0; i < 4; i++)
            {
                var c = corners[i];
                if (Vector2.Distance(p, c) < 0.1f || Crosses(block, p, c, out _)) continue;
                if (pass == 0 && blocks.Any(b => b != block && Inside(b, c))) continue;
                // On to the goal from there, or round one more corner when the box is still in the way.
                float on = Vector2.Distance(c, g);
                if (Crosses(block, c, g, out _))
                    on = MathF.Min(Vector2.Distance(c, corners[(i + 1) % 4]) + Vector2.Distance(corners[(i + 1) % 4], g),
                        Vector2.Distance(c, corners[(i + 3) % 4]) + Vector2.Distance(corners[(i + 3) % 4], g));
                float length = Vector2.Distance(p, c) + on;
                if (length < bestLength) (best, bestLength) = (new Vector3(c.X, from.Y, c.Y), length);
            }
        return best;
    }

    /// <summary>Out of a block straight along an axis, past no truck, on the side that leaves the shortest way on.</summary>
    private Vector3 OutOf((Vector2 Min, Vector2 Max) block, Vector3 from, Vector3 goal)
    {
        var p = Flat(from);
        var g = Flat(goal);
        var best = goal;
        float bestLength = float.PositiveInfinity;
        foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            float along = dir.X > 0f ? block.Max.X - p.X : dir.X < 0f ? p.X - block.Min.X : dir.Y > 0f ? block.Max.Y - p.Y : p.Y - block.Min.Y;
            var exit = p + dir * (along + CornerOut);
            if (_solid.Exists(b => Crosses(b, p, exit, out _))) continue;
            float length = along + Vector2.Distance(exit, g);
            if (length < bestLength) (best, bestLength) = (new Vector3(exit.X, from.Y, exit.Y), length);
        }
        return best;
    }

    private static bool Inside((Vector2 Min, Vector2 Max) box, Vector2 p) =>
        p.X > box.Min.X && p.X < box.Max.X && p.Y > box.Min.Y && p.Y < box.Max.Y;

    /// <summary>Whether the segment passes through the box's inside; <paramref name="t"/> is where it enters (0 to 1).</summary>
    public static bool Crosses((Vector2 Min, Vector2 Max) box, Vector2 a, Vector2 b, out float t)
    {
        // Slab clipping against the box shrunk a hair, so a way along an edge or to a corner passes.
        const float Skin = 0.01f;
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float start = axis == 0 ? a.X : a.Y, delta = axis == 0 ? d.X : d.Y;
            float lo = (axis == 0 ? box.Min.X : box.Min.Y) + Skin, hi = (axis == 0 ? box.Max.X : box.Max.Y) - Skin;
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start <= lo || start >= hi)
                {
                    t = 0f;
                    return false;
                }
                continue;
            }
            float u0 = (lo - start) / delta, u1 = (hi - start) / delta;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 >= t1)
            {
                t = 0f;
                return false;
            }
        }
        t = t0;
        return true;
    }
}
