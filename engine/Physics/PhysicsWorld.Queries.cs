/*
 * Answers ray, sphere, box and overlap queries against Jitter's tree of shapes, and wakes sleeping
 * bodies near a given one. A cast normalises its direction, stores its settings with BeginQuery
 * and runs the tree search; filter delegates read those settings, and collecting delegates append
 * to queryHits, which is then sorted. InitQueries has to run before the first cast, since it
 * creates the delegates. The settings and scratch lists are shared by all queries of a world, so
 * one query must finish before the next begins.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // Queries reuse these; the delegates read the query's settings from fields, so nothing is allocated per call.
    readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Used by SphereCast alone, so its list can't be confused with one a caller passed in.
    /// </summary>
    readonly List<RaycastHit> hitScratch = new();
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayCollect = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepCollect = null!;
    int queryMask;
    /// <summary>
    /// The trigger choice after UseGlobal has been resolved, so the filter needs only this flag.
    /// </summary>
    bool queryTriggers;
    /// <summary>
    /// Set only while a collecting cast runs; the collecting delegates rely on it being non-null.
    /// </summary>
    List<RaycastHit>? queryHits;
    Vector3 queryOrigin, queryDirection;

    void InitQueries()
    {
        rayPre = proxy => Accepts(proxy);
        sweepPre = proxy => Accepts(proxy);
        rayCollect = (DynamicTree.RayCastResult r) =>
        {
            if (r.Entity is IColliderShape s)
            {
                // Lambda is a distance in world units because queryDirection has length 1.
                Vector3 point = queryOrigin + queryDirection * r.Lambda;
                // At distance 0 the ray starts inside the shape and there is no surface to take a
                // normal from, so the hit faces back along the ray.
                Vector3 normal = r.Lambda > 0f ? (Vector3)r.Normal : -queryDirection;
                queryHits!.Add(new RaycastHit { Point = point, Normal = normal, Distance = r.Lambda, Collider = s.Owner });
            }
            // Refusing the hit after recording it keeps the tree from settling on it as the
            // nearest, so shapes further along are reported too.
            return false;
        };
        sweepCollect = (DynamicTree.SweepCastResult r) =>
        {
            if (r.Entity is IColliderShape s)
            {
                // A shape touched at the start has no contact point from the sweep, so the start
                // position and the reversed direction stand in.
                bool overlapped = r.Lambda <= 0f;
                queryHits!.Add(new RaycastHit
                {
                    Point = overlapped ? queryOrigin : r.PointB,
                    // Jitter's sweep normal points along the sweep; a hit normal faces the caster.
                    Normal = overlapped ? -queryDirection : -(Vector3)r.Normal,
                    Distance = overlapped ? 0f : r.Lambda,
                    Collider = s.Owner,
                });
            }
            // Refused for the same reason as in rayCollect: the search must go on past this shape.
            return false;
        };
    }

    bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        Collider c = s.Owner;
        if (c.IsTrigger && !queryTriggers) return false;
        // Layer 3 tests bit value 8. A mask of 0 accepts nothing.
        return (queryMask & (1 << c.GameObject.Layer)) != 0;
    }

    void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Vector3 origin, Vector3 direction)
    {
        queryMask = layerMask;
        // UseGlobal, like any value not named here, takes the world's setting as it is now.
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        queryOrigin = origin;
        queryDirection = direction;
    }

    static bool Normalize(ref Vector3 direction, ref float maxDistance)
    {
        float length = direction.Length();
        // Written as a negated comparison so that a NaN length fails too. A direction of (0, 3, 4)
        // has length 5 and becomes (0, 0.6, 0.8); a zero or infinite one makes the cast report no
        // hit.
        if (!(length > 1e-8f) || !float.IsFinite(length)) return false;
        direction /= length;
        // A NaN or negative reach becomes 0, which leaves only what the cast touches at its start.
        if (float.IsNaN(maxDistance) || maxDistance < 0f) maxDistance = 0f;
        // Kept finite because infinity times a zero component of the direction would be NaN.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        return true;
    }

    /// <summary>Nearest collider along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Callers get an empty hit whenever the result is false.
        hit = default;
        if (!Normalize(ref direction, ref maxDistance)) return false;
        BeginQuery(layerMask, triggers, origin, direction);
        // With no collecting filter the tree keeps just the nearest accepted shape, so this needs
        // neither a list nor a sort.
        if (!world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not IColliderShape s)
            return false;
        hit = new RaycastHit
        {
            Point = origin + direction * lambda,
            Normal = lambda > 0f ? (Vector3)normal : -direction,
            Distance = lambda,
            Collider = s.Owner,
        };
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the direction is checked, so an unusable direction leaves an empty list
        // rather than the hits of the last query.
        results.Clear();
        if (!Normalize(ref direction, ref maxDistance)) return 0;
        BeginQuery(layerMask, triggers, origin, direction);
        queryHits = results;
        try
        {
            world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayCollect, out _, out _, out _);
        }
        finally
        {
            // Let go even when the search throws, so the caller's list isn't kept alive or written
            // to afterwards.
            queryHits = null;
        }
        // The tree reports shapes in the order it visits them, not by distance.
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>
    /// Every collider a sphere meets when moved from <paramref name="origin"/> along <paramref name="direction"/>,
    /// nearest first; colliders it already overlaps at the start come first at distance 0.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // The negated test also rejects NaN, which radius < 0 would let through.
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a radius of 0 or more.");
        if (!Normalize(ref direction, ref maxDistance)) return 0;
        BeginQuery(layerMask, triggers, origin, direction);
        queryHits = results;
        try
        {
            JVector pos = origin, dir = direction;
            // A radius of 0 is allowed but swept as a sphere of Collider.MinSize. The tree's own
            // nearest result is dropped, since the hits were gathered by sweepCollect.
            world.DynamicTree.SweepCastSphere(MathF.Max(radius, Collider.MinSize), pos, dir, maxDistance, sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        }
        finally
        {
            queryHits = null;
        }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>The nearest hit of <see cref="SphereCastAll"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Gathers and sorts all hits to keep one, so its cost grows with everything along the
        // path, not just up to the first hit.
        int n = SphereCastAll(origin, radius, direction, hitScratch, maxDistance, layerMask, triggers);
        hit = n > 0 ? hitScratch[0] : default;
        // Emptied so that the scratch list doesn't keep colliders alive between queries.
        hitScratch.Clear();
        return n > 0;
    }

    /// <summary>As <see cref="SphereCastAll"/> for a box of the given half extents and orientation.</summary>
    public int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "A box cast needs half extents of 0 or more.");
        if (!Normalize(ref direction, ref maxDistance)) return 0;
        BeginQuery(layerMask, triggers, center, direction);
        queryHits = results;
        try
        {
            // Each half extent is raised to Collider.MinSize on its own, so a flat box keeps its
            // other two sizes.
            JVector half = Vector3.Max(halfExtents, new Vector3(Collider.MinSize)), pos = center, dir = direction;
            // The orientation is scaled to unit length, so small drift in the caller's quaternion
            // does no harm.
            JQuaternion q = Quaternion.Normalize(orientation);
            world.DynamicTree.SweepCastBox(half, q, pos, dir, maxDistance, sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        }
        finally
        {
            queryHits = null;
        }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>
    /// Colliders overlapping a sphere, written into <paramref name="results"/>; returns how many were
    /// written, at most the buffer's length (the rest are left out).
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return OverlapSphere(center, radius, results, layerMask, triggers);
    }

    /// <summary>How many colliders overlap a sphere.</summary>
    public int OverlapSphereCount(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => OverlapSphere(center, radius, null, layerMask, triggers);

    /// <summary>
    /// With a null buffer it only counts; otherwise it also writes and stops once the buffer is
    /// full. Matches come in tree order, so a buffer that is too small doesn't hold the nearest
    /// ones.
    /// </summary>
    int OverlapSphere(Vector3 center, float radius, Collider[]? results, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap sphere needs a radius of 0 or more.");
        // An overlap has no direction, and Accepts reads only the mask and the trigger flag.
        BeginQuery(layerMask, triggers, center, Vector3.Zero);
        radius = MathF.Max(radius, Collider.MinSize);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        candidates.Clear();
        var sink = new ListSink(candidates);
        // Finds shapes by bounding box only, so it also returns some near the corners of the box
        // that the sphere doesn't reach.
        world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center;
        int count = 0;
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } jb) continue;
            // Boxes wholly inside or wholly outside the sphere need no exact test (wide searches see many).
            JBoundingBox bb = shape.WorldBoundingBox;
            Vector3 min = bb.Min, max = bb.Max;
            // Clamping the centre into the box gives the box's nearest point. For radius 2 at the
            // origin, a box from (3, 0, 0) to (4, 1, 1) is 3 away, and 9 > 4 skips it.
            if (Vector3.DistanceSquared(Vector3.Clamp(center, min, max), center) > radius * radius) continue;
            // Takes the larger distance on each axis, which is the box's farthest corner. For the
            // same sphere, a box up to (1, 1, 1) from the origin gives 3 <= 4 and counts without
            // an exact test; one from (1, 0, 0) to (2, 1, 1) gives 6 and needs it.
            Vector3 far = Vector3.Max(Vector3.Abs(min - center), Vector3.Abs(max - center));
            if (far.LengthSquared() > radius * radius)
            {
                JQuaternion q = jb.Orientation;
                JVector p = jb.Position;
                if (!NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) continue;
            }
            if (results is not null)
            {
                // Checked before writing, so an empty array returns 0 and the count never passes
                // the buffer's length.
                if (count >= results.Length) break;
                results[count] = ((IColliderShape)shape).Owner;
            }
            count++;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>Wakes every sleeping body whose box meets the given body's shapes.</summary>
    void WakeInBox(RigidBody jb)
    {
        // The merged box starts from the first shape, so a body without shapes has nothing to
        // search with.
        if (jb.Shapes.Count == 0) return;
        JBoundingBox box = jb.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < jb.Shapes.Count; i++) JBoundingBox.CreateMerged(box, jb.Shapes[i].WorldBoundingBox, out box);
        candidates.Clear();
        var sink = new ListSink(candidates);
        world.DynamicTree.Query(ref sink, box);
        // Bodies are woken from the finished list, after the tree walk has ended, so waking one
        // can't disturb the search.
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not RigidBodyShape { RigidBody: { } other } || other == jb) continue;
            // Parked bodies are tested first: they are static in Jitter, so the second branch
            // would pass them over.
            if (other.Tag is PhysicsBody { Parked: true } parked) Unpark(parked);
            else if (other.MotionType != MotionType.Static && !other.IsActive) other.SetActivationState(true);
        }
        candidates.Clear();
    }

    /// <summary>Nearest first, ties by collider id. A shell sort: the library sorts allocate a delegate per call.</summary>
    internal static void SortByDistance(List<RaycastHit> hits)
    {
        // Sorts the list's own storage in place, so nothing may add to or remove from the list
        // until this returns.
        Span<RaycastHit> a = CollectionsMarshal.AsSpan(hits);
        int gap = 1;
        while (gap < a.Length / 3) gap = gap * 3 + 1;
        // The gaps run down the series in which each is three times the next plus 1. For 20 hits
        // the loop above stops at 13, so the passes use 13, 4 and 1; the last is a plain insertion
        // sort, which makes the order exact.
        for (; gap > 0; gap /= 3)
        {
            for (int i = gap; i < a.Length; i++)
            {
                // Copied out because the shifts below overwrite its slot.
                RaycastHit x = a[i];
                int j = i;
                while (j >= gap && Before(x, a[j - gap]))
                {
                    a[j] = a[j - gap];
                    j -= gap;
                }
                a[j] = x;
            }
        }

        // A shell sort doesn't keep equal items in order, so the id decides ties and equal
        // distances come out the same way each time.
        static bool Before(in RaycastHit x, in RaycastHit y) =>
            x.Distance < y.Distance || (x.Distance == y.Distance && x.Collider.InstanceId < y.Collider.InstanceId);
    }

    /// <summary>
    /// Passed by ref as a struct, it needs no allocation per query. It holds a reference to the
    /// list, so what it adds lands in candidates.
    /// </summary>
    struct ListSink : ISink<IDynamicTreeProxy>
    {
        readonly List<IDynamicTreeProxy> list;
        public ListSink(List<IDynamicTreeProxy> list) => this.list = list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
