using System.Numerics;
using Engine;

namespace Game.Scripts.Core;

// Stand-in until the engine's physics lands on main: a house without physics has nothing to count.
public sealed class PhysicsLevelQueries : ILevelQueries
{
    public static readonly PhysicsLevelQueries Instance = new();

    public int SphereSweepCount(Vector3 origin, float radius, Vector3 direction, float distance, LayerMask mask) => 0;

    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer, LayerMask mask) => 0;
}
