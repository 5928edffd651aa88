using System.Numerics;
using Engine;

namespace Renovate.Autopilot;

/// <summary>
/// Finds the way through a generated house room by room: from the room a point lies in, through the
/// doors, to the room of the goal. Outside the house counts as one more room, reached through the
/// entrances.
/// </summary>
public sealed class HouseNavigator
{
    public const int Outside = -1;
    private const float ThroughDoor = 1.2f;
    private const float AtDoor = 0.7f;

    private readonly HouseBlueprint _plan;
    private readonly Transform _frame;

    public HouseNavigator(HouseBlueprint plan, Transform houseFrame)
    {
        _plan = plan;
        _frame = houseFrame;
    }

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

    /// <summary>Where to head now to reach <paramref name="goal"/> from <paramref name="from"/> (the goal itself when in the same room).</summary>
    public Vector3 NextWaypoint(Vector3 from, Vector3 goal)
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
}
