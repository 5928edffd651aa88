using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using Engine;

namespace Renovate.Autopilot;

/// <summary>
/// Finds the way through a generated house room by room, as the guide arrow does: from the room a
/// point lies in, through the doors, to the room of the goal. Outside the house counts as one more
/// room, reached through the entrances.
/// </summary>
public sealed class HouseNavigator
{
    public const int Outside = HouseRoute.Outside;

    private readonly HouseBlueprint _plan;
    private readonly Transform _frame;

    public HouseNavigator(HouseBlueprint plan, Transform houseFrame)
    {
        _plan = plan;
        _frame = houseFrame;
        Route = new HouseRoute(plan, houseFrame);
    }

    /// <summary>The game's own way through the house.</summary>
    public HouseRoute Route { get; }

    /// <summary>The room a world point stands in, or <see cref="Outside"/>.</summary>
    public int RoomAt(Vector3 world) => Route.RoomAt(world);

    /// <summary>The middle of a room's floor in the world (the cells' average), or null outside.</summary>
    public Vector3? RoomCentre(int room)
    {
        if (room == Outside) return null;
        var s = _plan.Settings;
        var sum = Vector3.Zero;
        int n = 0;
        for (int x = 0; x < s.Width; x++)
            for (int z = 0; z < s.Depth; z++)
            {
                if (_plan.RoomOfCell[x, z] != room) continue;
                sum += new Vector3((x + 0.5f - s.Width * 0.5f) * s.CellSize, 0f, (z + 0.5f - s.Depth * 0.5f) * s.CellSize);
                n++;
            }
        return n == 0 ? null : _frame.TransformPoint(sum / n);
    }

    /// <summary>Where to head now to reach <paramref name="goal"/> from <paramref name="from"/> (the goal itself when in the same room).</summary>
    public Vector3 NextWaypoint(Vector3 from, Vector3 goal) => Route.ThroughDoors(from, goal);
}
