/*
 * Gives game code a static way into the physics world of the running host. Members hold no state:
 * each call looks the world up through World and forwards its arguments, so settings and results
 * belong to whichever host is current at that moment. Casts and overlap searches differ in their
 * default layer mask, and both leave the trigger choice to the world's global setting unless told
 * otherwise.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Queries and settings of the current host's physics world. Casts report hits nearest first into
/// the caller's list; nothing is allocated per query once the lists have grown.
/// </summary>
public static class Physics
{
    /// <summary>Layer 2 ("Ignore Raycast") is left out of casts unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Each bit stands for one layer. This is every bit but bit 2, so an object on layer 2 fails
    /// the mask test while one on layer 3 (bit value 8) passes.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up again on each access, so a world kept in a variable may outlive a change of host.
    /// Without a current host, every member that goes through here throws
    /// InvalidOperationException.
    /// </summary>
    public static PhysicsWorld World =>
        (GameHost.Current ?? throw new InvalidOperationException("Physics needs a running host.")).GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Read when a query starts, and only for queries whose trigger argument is UseGlobal; Ignore
    /// and Collide override it.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Same search as the overload with a hit, which is simply dropped, so it costs no less.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The ray's direction needs no unit length, because the world normalises it. With direction
    /// (0, 0, 5) and maxDistance 10 the ray reaches 10 units, not 50.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The list is cleared even when nothing is hit or the direction is too short to use, so it can
    /// be reused without clearing. A null list throws.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// A negative or NaN radius throws, whereas a zero-length direction just returns false.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Takes half extents: a box 2 units wide needs 1 on that axis. A negative or NaN extent
    /// throws.
    /// </summary>
    public static int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.BoxCastAll(center, halfExtents, direction, orientation, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Unlike the casts, this searches all layers by default, layer 2 included. Entries past the
    /// returned count keep whatever the array held before, so read only that many.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Has no buffer to fill up, so it can exceed what OverlapSphereNonAlloc returns for the same
    /// sphere.
    /// </summary>
    public static int OverlapSphereCount(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphereCount(center, radius, layerMask, triggers);
}
