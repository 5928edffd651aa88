using System.Numerics;
using Engine;

namespace Game.Scripts.Core;

/// <summary>The hub's counts on the current host's physics world.</summary>
public sealed class PhysicsLevelQueries : ILevelQueries
{
    public static readonly PhysicsLevelQueries Instance = new();

    // Runs only at stage changes and bulldozer starts: a fresh result list each time is cheap.
    public int SphereSweepCount(Vector3 origin, float radius, Vector3 direction, float distance, LayerMask mask) =>
        Physics.SphereCastAll(origin, radius, direction, new List<RaycastHit>(), distance, mask.Value);

    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer, LayerMask mask) =>
        Physics.OverlapSphereNonAlloc(center, radius, buffer, mask.Value);
}
