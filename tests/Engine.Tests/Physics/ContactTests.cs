/*
 * Checks solid contacts between bodies: enter, stay and exit notifications, contact geometry,
 * layer filtering and the memory cost of a steady step. A test builds its scene with the helpers
 * inherited from PhysicsFixture, attaches a ContactLog where it wants to listen, advances the
 * simulation, then reads the log or an object's position. A log records from the moment it is
 * attached, so where Log is called among the steps matters. The allocation test listens with
 * Counter instead, because ContactLog builds strings.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ContactTests : PhysicsFixture
{
    [Fact]
    public void A_landing_reports_contact_points_normals_and_relative_velocity_to_both_sides()
    {
        var floor = Floor();
        var floorLog = Log(floor);
        // The box is one unit high, so its underside starts 1.5 above the floor's top at y = 0;
        // the 60 steps (1.2 s) must cover the fall and some rest.
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        var crateLog = Log(crate);
        Steps(60);
        Assert.Equal("CollisionEnter floor|CollisionStay floor", crateLog.Shape());
        Assert.Equal("CollisionEnter crate|CollisionStay crate", floorLog.Shape());
        Assert.NotEmpty(crateLog.EnterContacts);
        Assert.All(crateLog.EnterContacts, c =>
        {
            Assert.Equal(0f, c.Point.Y, 1);
            Assert.True(c.Normal.Y > 0.99f); // from the floor towards the crate
        });
        Assert.All(floorLog.EnterContacts, c => Assert.True(c.Normal.Y < -0.99f));
        // Relative velocity is the other side's minus the listener's: 0 - (-v) = +v for the crate,
        // and the negated value for the floor.
        Assert.True(crateLog.EnterRelativeVelocity.Y > 3f, $"{crateLog.EnterRelativeVelocity}"); // the floor rushes up at the crate
        Assert.Equal(-crateLog.EnterRelativeVelocity, floorLog.EnterRelativeVelocity);

        crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 5, 0);
        Steps(5);
        Assert.EndsWith("CollisionExit floor", crateLog.Shape());
    }

    [Fact]
    public void A_listener_added_while_touching_hears_the_contact_from_the_next_step()
    {
        Floor();
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        Steps(5);
        // The pair is already touching by now, yet the late listener must get an Enter before any
        // Stay.
        var log = Log(crate);
        Steps(2);
        Assert.StartsWith("CollisionEnter floor", log.Shape());
    }

    [Fact]
    public void A_collider_disabled_or_destroyed_while_touching_sends_exit()
    {
        var floor = Floor();
        var floorLog = Log(floor);
        var a = Box("a", new Vector3(-2, 0.5f, 0), Vector3.One, dynamic: true);
        var b = Box("b", new Vector3(2, 0.5f, 0), Vector3.One, dynamic: true);
        Steps(20);
        a.GetComponent<BoxCollider>()!.Enabled = false;
        EngineObject.Destroy(b);
        Steps(1);
        Assert.Equal(1, floorLog.Count("CollisionExit a"));
        Assert.Equal(1, floorLog.Count("CollisionExit b"));
        // A surviving pair would add a Stay per step, so an unchanged count over five more steps
        // shows that both pairs are gone.
        int events = floorLog.Events.Count;
        Steps(5);
        Assert.Equal(events, floorLog.Events.Count);
    }

    [Fact]
    public void Child_colliders_report_to_their_own_object_and_to_the_body_object()
    {
        Floor();
        var cart = new GameObject("cart");
        cart.Transform.Position = new Vector3(0, 1, 0);
        var cartLog = Log(cart);
        var blade = new GameObject("blade");
        blade.Transform.SetParent(cart.Transform, false);
        // The collider sits on the child while the body is added to the parent, so one contact has
        // to reach two objects.
        blade.AddComponent<BoxCollider>();
        var bladeLog = Log(blade);
        cart.AddComponent<Rigidbody>();
        Steps(60);
        Assert.Contains("CollisionEnter floor", cartLog.Events);
        Assert.Contains("CollisionEnter floor", bladeLog.Events);
    }

    public static TheoryData<bool, bool> Matrix => new() { { false, false }, { true, true } };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void The_layer_matrix_filters_contacts_and_triggers(bool ignore, bool fallsThrough)
    {
        World.IgnoreLayerCollision(8, 9, ignore);
        Assert.Equal(ignore, World.GetIgnoreLayerCollision(9, 8));
        Floor(layer: 9);
        // Zone and floor share layer 9, so the single rule for 8 and 9 governs both the trigger
        // and the solid contact.
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(3, 0.5f, 3), trigger: true, layer: 9);
        var zoneLog = Log(zone);
        var crate = Box("crate", new Vector3(0, 3, 0), Vector3.One * 0.5f, dynamic: true, layer: 8);
        Steps(100);
        Assert.Equal(fallsThrough, crate.Transform.Position.Y < -1f);
        Assert.Equal(!ignore, zoneLog.Count("TriggerEnter") == 1);
    }

    [Fact]
    public void Ignoring_layers_ends_contacts_already_made_and_a_layer_change_is_followed()
    {
        Floor(layer: 9);
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true, layer: 8);
        var log = Log(crate);
        Steps(20);
        // The crate is still on layer 8 here, so this rule starts to concern it when its layer
        // becomes 10 below; the existing contact must then end.
        World.IgnoreLayerCollision(9, 10);
        crate.Layer = 10;
        Steps(40);
        Assert.Contains("CollisionExit floor", log.Events);
        Assert.True(crate.Transform.Position.Y < -0.5f);
        // Layers run from 0 to 31, one per bit of a 32-bit mask, so 32 is rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.IgnoreLayerCollision(32, 0));
    }

    /// <summary>Counts notifications without keeping anything.</summary>
    sealed class Counter : Component
    {
        public int N;
        protected override void OnCollisionStay(Collision c) => N += c.ContactCount;
        protected override void OnTriggerStay(Collider other) => N++;
    }

    [Fact]
    public void A_busy_steady_step_allocates_nothing()
    {
        Floor();
        Box("wall", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 40));
        var cleaner = Box("cleaner", new Vector3(2, 0.5f, -15), Vector3.One, dynamic: true);
        cleaner.GetComponent<Rigidbody>()!.FreezeRotation = true;
        cleaner.AddComponent<StepMover>().Velocity = new Vector3(1, 0, 1); // pressed along the wall
        var counter = cleaner.AddComponent<Counter>();
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        zone.AddComponent<Counter>();
        // The sine in Frame keeps this box's x within -1 to 1, inside the zone's -2 to 2, so the
        // overlap persists while it moves.
        var probe = Box("probe", new Vector3(0, 1, 0), Vector3.One * 0.5f, kinematic: true);
        // Has no Rigidbody, so nudging it by 0.01 on alternate frames covers the case of a static
        // collider that moves.
        var shelf = Box("shelf", new Vector3(-10, 0.5f, 0), Vector3.One);
        var buffer = new Collider[8];
        var hits = new List<RaycastHit>(16);
        int frame = 0;
        void Frame()
        {
            frame++;
            probe.Transform.Position = new Vector3(MathF.Sin(frame * 0.1f), 1, 0);
            shelf.Transform.Position = new Vector3(-10, 0.5f + 0.01f * (frame % 2), 0);
            Host.Step();
            World.OverlapSphereNonAlloc(cleaner.Transform.Position, 2f, buffer);
            World.SphereCastAll(cleaner.Transform.Position, 0.5f, Vector3.UnitX, hits, 2f);
        }
        // Unmeasured frames let buffers grow and contacts settle before the byte count is taken.
        for (int i = 0; i < 60; i++) Frame();
        int before = counter.N;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Guards against an empty pass: the cleaner must have kept touching something during the
        // measured frames.
        Assert.True(counter.N > before, $"{before} {counter.N} {cleaner.Transform.Position} pairs {World.ContactPairCount}");
    }
}
