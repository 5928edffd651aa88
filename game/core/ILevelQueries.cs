using System.Numerics;
using Engine;

namespace Game.Scripts.Core;

/// <summary>The physics queries the level hub counts work with.</summary>
public interface ILevelQueries
{
    /// <summary>Colliders on the mask hit by a sphere swept from origin along direction, counting those it starts in.</summary>
    int SphereSweepCount(Vector3 origin, float radius, Vector3 direction, float distance, LayerMask mask);

    /// <summary>Colliders on the mask within radius of center, written into buffer; at most its length.</summary>
    int OverlapSphere(Vector3 center, float radius, Collider[] buffer, LayerMask mask);
}
