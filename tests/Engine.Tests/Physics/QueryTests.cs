/*
 * Checks the world's spatial queries: rays, sphere and box sweeps, and sphere overlaps. The tests
 * place colliders at known spots, so the expected distances, order and counts follow from the
 * geometry. Most scenes are queried without a single simulation step, which means a new collider
 * must be visible to queries at once. The sweeps and RaycastAll write into the shared hits list,
 * whose contents are valid until the next such query.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Each query replaces the contents, which is why the second RaycastAll in the first test can
    /// expect "near" alone.
    /// </summary>
    readonly List<RaycastHit> hits = new();

    [Fact]
    public void Raycast_finds_the_nearest_and_RaycastAll_every_collider_in_order()
    {
        Box("near", new Vector3(0, 0, 3), Vector3.One);
        Box("far", new Vector3(0, 0, 6), Vector3.One);
        Box("zone", new Vector3(0, 0, 1.5f), Vector3.One, trigger: true);
        Box("beside", new Vector3(3, 0, 3), Vector3.One);

        // The direction is seven units long, yet the expected distance is 2.5, the near face of a
        // unit box centred at 3: directions are normalised, so distances are in world units.
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ * 7f, out var hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 2.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Same(hit.Collider.Transform, hit.Transform);

        World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f);
        Assert.Equal(new[] { "zone", "near", "far" }, hits.Select(h => h.Collider.Name));
        // The limit of 4 cuts off "far", whose face is at 5.5, and the trigger choice removes
        // "zone".
        World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 4f, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "near" }, hits.Select(h => h.Collider.Name));
        // A zero direction counts as a miss and does not throw.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Sphere_cast_from_inside_an_overlapping_collider_reports_it_at_distance_zero()
    {
        Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        Box("ahead", new Vector3(0, 0, 5), Vector3.One);
        Box("behind", new Vector3(0, 0, -5), Vector3.One);

        World.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, hits, 10f);
        Assert.Equal(new[] { "around", "ahead" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(0f, hits[0].Distance);
        // A collider overlapped at the start has no surface the sweep ran into, so its normal is
        // the reversed sweep direction.
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);
        Assert.Equal(4f, hits[1].Distance, 2); // face at 4.5 minus the radius
        Assert.Equal(-1f, hits[1].Normal.Z, 2);
        Assert.Equal(4.5f, hits[1].Point.Z, 2);

        // The second argument is half extents: the box reaches 0.5 ahead, so it meets the face at
        // 4.5 after travelling 4.
        World.BoxCastAll(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, Quaternion.Identity, hits, 10f);
        Assert.Equal(new[] { "around", "ahead" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(4f, hits[1].Distance, 2);

        Assert.True(World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var first, 10f));
        Assert.Equal("around", first.Collider.Name);
    }

    [Fact]
    public void Overlap_into_a_short_buffer_returns_the_buffer_length_and_tests_shapes_exactly()
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            Sphere("s" + i, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 2f, 0.3f);
        }
        // Its box meets the query's box, the shapes do not touch.
        Sphere("corner", new Vector3(2.6f, 2.6f, 0), 0.3f);
        var buffer = new Collider[5];
        // Eight spheres match but five slots exist, so the result is the number written, not the
        // number found.
        Assert.Equal(5, World.OverlapSphereNonAlloc(Vector3.Zero, 2.5f, buffer));
        Assert.All(buffer, c => Assert.StartsWith("s", c.Name));
        // Eight, not nine: "corner" is about 3.68 from the origin, beyond the 2.5 + 0.3 at which
        // the spheres would touch, though its bounds start at 2.3 on x and y.
        Assert.Equal(8, World.OverlapSphereCount(Vector3.Zero, 2.5f));
        Assert.Equal(0, World.OverlapSphereNonAlloc(Vector3.Zero, 2.5f, Array.Empty<Collider>()));
    }

    [Fact]
    public void Layer_masks_and_the_trigger_choice_filter_queries()
    {
        Box("wall", new Vector3(0, 0, 3), Vector3.One, layer: 13);
        Box("zone", new Vector3(0, 0, 1), Vector3.One, trigger: true, layer: 12);
        // Layer 2 is left out of DefaultRaycastLayers, so this box shows up under AllLayers alone.
        Box("hidden", new Vector3(0, 0, 5), Vector3.One, layer: 2);

        Assert.Equal(new[] { "zone", "wall" }, Cast(Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal));
        Assert.Equal(new[] { "wall" }, Cast(Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(new[] { "wall" }, Cast(1 << 13, QueryTriggerInteraction.Collide));
        Assert.Equal(new[] { "zone", "wall", "hidden" }, Cast(Engine.Physics.AllLayers, QueryTriggerInteraction.Collide));
        World.QueriesHitTriggers = false;
        Assert.Equal(new[] { "wall" }, Cast(Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal));
        // The sphere spans z from 0 to 4 and reaches both boxes. The wall is counted; the zone is
        // not, even with its own layer in the mask, because the default trigger choice follows
        // QueriesHitTriggers, now false.
        Assert.Equal(1, World.OverlapSphereCount(new Vector3(0, 0, 2), 2f, 1 << 13));
        Assert.Equal(0, World.OverlapSphereCount(new Vector3(0, 0, 2), 2f, 1 << 12));
    }

    /// <summary>
    /// Sweeps along z from -2, in front of the three boxes, and returns the names in hit order so
    /// that filtering and sorting are checked together.
    /// </summary>
    string[] Cast(int mask, QueryTriggerInteraction triggers)
    {
        World.SphereCastAll(new Vector3(0, 0, -2), 0.2f, Vector3.UnitZ, hits, 20f, mask, triggers);
        return hits.Select(h => h.Collider.Name).ToArray();
    }

    [Fact]
    public void Many_hits_come_nearest_first()
    {
        var rng = new Random(7);
        // Centres lie within 2 of the axis and the sweep has radius 3, so none of the 60 can be
        // missed; the fixed seed keeps the layout repeatable.
        for (int i = 0; i < 60; i++) Sphere("s" + i, new Vector3((float)rng.NextDouble() * 4 - 2, 0, (float)rng.NextDouble() * 50 + 2), 0.5f);
        World.SphereCastAll(Vector3.Zero, 3f, Vector3.UnitZ, hits, 100f);
        Assert.Equal(60, hits.Count);
        // Ties are allowed because spheres overlapped at the start share distance zero.
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
    }

    [Fact]
    public void A_house_wide_sweep_counts_every_collider_on_the_mask()
    {
        // Multiples of three below 300 give 100 boxes on layer 6 and leave 200 on layer 8. With
        // the floor, the unmasked sweep must return 301.
        var rng = new Random(3);
        for (int i = 0; i < 300; i++)
            Box("p" + i, new Vector3((float)rng.NextDouble() * 40 - 20, (float)rng.NextDouble() * 6, (float)rng.NextDouble() * 40 - 20), Vector3.One * 0.3f,
                dynamic: i % 2 == 0, layer: i % 3 == 0 ? 6 : 8);
        Floor(layer: 9);
        Steps(1);
        Assert.Equal(100, World.SphereCastAll(Vector3.Zero, 500f, Vector3.UnitZ, hits, 500f, 1 << 6));
        Assert.Equal(301, World.SphereCastAll(Vector3.Zero, 1000f, Vector3.UnitZ, hits, 1000f));
        // The sweep begins with the whole scene inside its radius, so nothing is met later than
        // the start.
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        Floor();
        for (int i = 0; i < 20; i++) Box("c" + i, new Vector3(i * 0.7f - 7f, 0.5f, 0), Vector3.One * 0.5f, dynamic: true);
        Steps(5);
        var buffer = new Collider[50];
        void Queries()
        {
            World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 20f);
            World.RaycastAll(new Vector3(-10, 0.5f, 0), Vector3.UnitX, hits, 30f);
            World.SphereCastAll(new Vector3(-10, 0.5f, 0), 0.4f, Vector3.UnitX, hits, 30f);
            World.BoxCastAll(new Vector3(-10, 0.5f, 0), new Vector3(0.3f), Vector3.UnitX, Quaternion.Identity, hits, 30f);
            World.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer);
            World.OverlapSphereCount(Vector3.Zero, 5f);
        }
        // The first round may allocate, for example while hits grows; the next 50 must reuse that
        // storage.
        Queries();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Queries();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
