using System.Numerics;
using Game.Scenes;

namespace Renovate.Autopilot;

/// <summary>
/// Steers a body towards a goal with the stick: through the house's doors room by room, straight on
/// outside, and sideways along whatever blocks the way when it stops moving.
/// </summary>
public sealed class Steering
{
    private const float StuckCheck = 1f;
    private const float StuckMove = 0.3f;
    private const float DodgeTime = 0.6f;

    private readonly FingerStick _stick;
    private readonly HouseNavigator _nav;
    private Vector3 _lastCheck;
    private float _nextCheck;
    private float _dodgeUntil;
    private int _dodges;
    private Vector3 _goal;
    private bool _straight;

    public Steering(FingerStick stick, HouseNavigator nav)
    {
        _stick = stick;
        _nav = nav;
    }

    /// <summary>Straight at the goal even inside the house (a body that breaks what is in its way).</summary>
    public bool AlwaysStraight { get; init; }

    /// <summary>Bends the way (body position, goal, way) before any dodge: to keep clear of places, say.</summary>
    public Func<Vector3, Vector3, Vector3, Vector3>? Adjust { get; init; }

    public void Steer(Vector3 at, Vector3 goal, float now)
    {
        // Out of the house for a goal out of the house: straight on from here, even across the house
        // (its walls let the cleaner through), or the way would flip between door and goal.
        if (Vector3.DistanceSquared(goal, _goal) > 0.01f)
        {
            _goal = goal;
            _straight = false;
        }
        if (AlwaysStraight || (_nav.RoomAt(at) == HouseNavigator.Outside && _nav.RoomAt(goal) == HouseNavigator.Outside)) _straight = true;
        var way = (_straight ? goal : _nav.NextWaypoint(at, goal)) - at;
        way.Y = 0f;
        if (now >= _nextCheck)
        {
            bool stuck = Vector3.Distance(at, _lastCheck) < StuckMove && _stick.IsDown;
            _lastCheck = at;
            _nextCheck = now + StuckCheck;
            if (stuck)
            {
                _dodgeUntil = now + DodgeTime;
                _dodges++;
            }
        }
        if (Adjust != null) way = Adjust(at, goal, way);
        if (now < _dodgeUntil)
        {
            // Slide sideways along whatever blocks the way, alternating sides.
            var side = Vector3.Cross(Vector3.UnitY, way);
            way = (_dodges % 2 == 0 ? side : -side) + way * 0.2f;
        }
        _stick.Push(way);
    }

    private const float RingClearance = 3.4f;

    /// <summary>
    /// A bend (for <see cref="Adjust"/>) around the rings of the given places, except the one the body
    /// is heading for: standing in a ring starts what the place does.
    /// </summary>
    public static Func<Vector3, Vector3, Vector3, Vector3> AroundRings(params HouseContent.Place[] places) => (at, goal, way) =>
    {
        if (way.LengthSquared() < 1e-6f) return way;
        var push = Vector3.Zero;
        foreach (var place in places)
        {
            if (!place.Root.ActiveInHierarchy) continue;
            var centre = place.Root.Transform.Position;
            var away = at - centre;
            away.Y = 0f;
            float d = away.Length();
            if (d >= RingClearance || Vector3.DistanceSquared(goal, centre) < 1f || d < 1e-3f) continue;
            push += away / d * (RingClearance - d) / RingClearance * 2f;
        }
        return Vector3.Normalize(way) + push;
    };
}
