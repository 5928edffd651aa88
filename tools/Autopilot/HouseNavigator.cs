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

    public HouseNavigator(HouseBlueprint plan, Transform houseFrame) => Route = new HouseRoute(plan, houseFrame);

    /// <summary>The game's own way through the house.</summary>
    public HouseRoute Route { get; }

    /// <summary>The room a world point stands in, or <see cref="Outside"/>.</summary>
    public int RoomAt(Vector3 world) => Route.RoomAt(world);

    /// <summary>Where to head now to reach <paramref name="goal"/> from <paramref name="from"/> (the goal itself when in the same room).</summary>
    public Vector3 NextWaypoint(Vector3 from, Vector3 goal) => Route.ThroughDoors(from, goal);
}
