/*
 * Checks rigid bodies and colliders in a running physics world: falling, resting, sleeping,
 * pushing, forces, compound bodies, copies and scene changes. Most tests place objects with Box,
 * let the host or the world run for some steps of 0.02 s, and compare positions with ranges worked
 * out from sizes and speeds. StepMover drives a body by its transform alone, so the world has to
 * work out the motion and push what is in the way. Tests that need a sleeping or settled body run
 * until it is so before they act, and that order matters.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Moves its transform a fixed amount per physics step, the way the game drives its vehicles.</summary>
public sealed class StepMover : Component
{
    /// <summary>
    /// In units per second. It changes the transform and not the body's own velocity; FixedUpdate
    /// ties the move to the physics step, so 2 units a second for 2 s end 4 units away.
    /// </summary>
    public Vector3 Velocity;
    protected override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}

public class BodyTests : PhysicsFixture
{
    [Fact]
    public void A_body_falls_and_rests_on_a_static_box()
    {
        Floor();
        var crate = Box("crate", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        Host.RunUntil(() => crate.GetComponent<Rigidbody>()!.IsSleeping(), 600, "the crate sleeps");
        // The floor's top is at 0 and half the crate is 0.5. The range leaves a little room for
        // sinking in.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(0f, crate.Transform.Position.X, 2);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 allows about 5 degrees of tilt.
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, Quaternion.Identity) > 0.999f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_dynamic_ones()
    {
        Floor();
        var pusher = Box("pusher", new Vector3(0, 0.5f, 0), Vector3.One, kinematic: true);
        pusher.AddComponent<StepMover>().Velocity = new Vector3(2, 0, 0);
        // The facing sides start 1 apart (0.5 and 1.5), so the pusher meets the crate after 0.5 s
        // and pushes it for the rest of the run.
        var crate = Box("crate", new Vector3(2, 0.5f, 0), Vector3.One, dynamic: true);
        Host.RunSeconds(2f);
        float px = pusher.Transform.Position.X;
        Assert.InRange(px, 3.9f, 4.1f); // the kinematic goes exactly where its transform says
        // Touching unit boxes have centres 1 apart; 0.9 allows for some overlap.
        Assert.True(crate.Transform.Position.X > px + 0.9f, $"crate at {crate.Transform.Position.X}, pusher at {px}");
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_moving_kinematic_wakes_sleeping_bodies_it_meets()
    {
        Floor();
        var crate = Box("crate", new Vector3(3, 0.5f, 0), Vector3.One, dynamic: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        var pusher = Box("pusher", new Vector3(0, 0.5f, 0), Vector3.One, kinematic: true);
        // Both must sleep first, or the test would not show that the pusher wakes the crate. The
        // mover is added only afterwards.
        Host.RunUntil(() => rb.IsSleeping() && pusher.GetComponent<Rigidbody>()!.IsSleeping(), 600, "all asleep");
        pusher.AddComponent<StepMover>().Velocity = new Vector3(2, 0, 0);
        // The gap of 2 is closed after 1 s, which leaves another second of pushing.
        Host.RunSeconds(2f);
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate {crate.Transform.Position.X}, pusher {pusher.Transform.Position.X}");
    }

    [Fact]
    public void A_still_kinematic_is_parked_and_behaves_as_before_when_met_moved_or_woken()
    {
        Floor();
        var tile = Box("tile", new Vector3(0, 0.25f, 0), new Vector3(2, 0.5f, 2), kinematic: true);
        var rb = tile.GetComponent<Rigidbody>()!;
        Host.RunSeconds(3f);
        // Parked also counts as sleeping. The checks that follow meet the tile in this state: with
        // a falling crate, with a new trigger and with a move of its transform.
        Assert.True(rb.Body!.Parked);
        Assert.True(rb.IsSleeping());

        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One * 0.5f, dynamic: true);
        Host.RunSeconds(2f);
        // Tile top 0.5 plus half the crate, 0.25, makes 0.75.
        Assert.InRange(crate.Transform.Position.Y, 0.7f, 0.76f); // rests on the tile

        // The zone is placed over a tile that no longer moves, and the overlap must be reported
        // all the same.
        var zone = Box("zone", new Vector3(0, 0.25f, 0), new Vector3(1, 1, 1), trigger: true);
        var log = Log(zone);
        Host.RunSeconds(0.2f);
        Assert.Contains("TriggerEnter tile", log.Events);

        rb.Velocity = new Vector3(5, 0, 0); // ignored: a kinematic body follows its transform only
        tile.AddComponent<StepMover>().Velocity = new Vector3(0, 1, 0);
        Host.RunSeconds(1f);
        Assert.False(rb.Body.Parked);
        // 1 unit a second for 1 s takes the tile from 0.25 to about 1.25. The crate rides on it to
        // about 1.25 + 0.25 + 0.25 = 1.75.
        Assert.InRange(tile.Transform.Position.Y, 1.1f, 1.35f);
        Assert.True(crate.Transform.Position.Y > 1.5f, $"crate lifted to {crate.Transform.Position.Y}");
        // Exactly 0, as the velocity of 5 along x set above must leave no trace.
        Assert.Equal(0f, tile.Transform.Position.X);
    }

    [Fact]
    public void A_dynamic_body_moved_by_its_transform_stops_at_a_wall_and_slides_along_it()
    {
        Floor();
        Box("wall", new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 20));
        var cleaner = Box("cleaner", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        // Keeps the box square to the wall, so that its half size of 0.5 gives the stopping point
        // 2.9 - 0.5 = 2.4.
        cleaner.GetComponent<Rigidbody>()!.FreezeRotation = true;
        cleaner.AddComponent<StepMover>().Velocity = new Vector3(5, 0, 2.5f);
        Host.RunSeconds(3f);
        Vector3 p = cleaner.Transform.Position;
        Assert.InRange(p.X, 2.3f, 2.42f); // wall face at 2.9, half size 0.5
        // Without the wall z would reach 2.5 * 3 = 7.5; the limit of 5 leaves room for what is
        // lost while sliding.
        Assert.True(p.Z > 5f, $"slid to z {p.Z}");
    }

    [Fact]
    public void Far_moves_of_a_transform_jump_instead_of_sweeping_through_the_scene()
    {
        var floor = Floor();
        var floorLog = Log(floor);
        // Starts below the floor, so the straight way to its new place leads through it. Gravity
        // is off so that the height stays where it is put.
        var fragment = Box("fragment", new Vector3(0, -12, 0), Vector3.One * 0.3f, dynamic: true);
        fragment.GetComponent<Rigidbody>()!.UseGravity = false;
        // The body has to be in the world at its old place first, or the change below would be no
        // move.
        Steps(2);
        fragment.Transform.Position = new Vector3(0, 2, 0);
        Steps(1);
        Assert.Equal(2f, fragment.Transform.Position.Y, 1);
        // A sweep would have touched the floor and left an event here.
        Assert.Empty(floorLog.Events);
    }

    /// <summary>
    /// Force is 10 * 0.02 / 2 = 0.1 and Acceleration is the same without the mass, 0.2. Impulse is
    /// 10 / 2 = 5, and VelocityChange takes the 10 as it is.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // mass 2, push of 10 along x, one step of 0.02 s
        { ForceMode.Force, 0.1f },
        { ForceMode.Acceleration, 0.2f },
        { ForceMode.Impulse, 5f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Forces_in_each_mode_change_velocity_by_the_usual_amount(ForceMode mode, float expected)
    {
        var crate = Box("crate", Vector3.Zero, Vector3.One, dynamic: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Read before any step: the push changes the velocity at once. With gravity off, the step
        // below moves the crate by that velocity times 0.02 s.
        Assert.Equal(expected, rb.Velocity.X, 4);
        Steps(1);
        Assert.Equal(expected * 0.02f, crate.Transform.Position.X, 4);
    }

    [Fact]
    public void Torque_turns_a_box_by_its_inertia()
    {
        var crate = Box("crate", Vector3.Zero, new Vector3(1, 1, 2), dynamic: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.Mass = 6f;
        rb.UseGravity = false;
        // The impulse of 2.5 over an inertia of 2.5 gives 1 radian a second.
        rb.AddTorque(new Vector3(0, 2.5f, 0), ForceMode.Impulse); // about y: m (1 + 4) / 12 = 2.5
        Assert.Equal(1f, rb.AngularVelocity.Y, 3);
        // This mode skips the inertia. About x it is 2.5 as well, so an impulse of 1 would have
        // given only 0.4.
        rb.AddTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.AngularVelocity.X, 3);
    }

    [Fact]
    public void Explosion_pushes_fragments_away_from_its_centre_and_up_within_its_radius()
    {
        Floor();
        var fragments = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            // Eight fragments, 45 degrees apart on a circle of radius 2, well within the blast
            // radius of 5.
            float a = i * MathF.Tau / 8f;
            fragments.Add(Box("fragment" + i, new Vector3(MathF.Cos(a) * 2f, 0.25f, MathF.Sin(a) * 2f), Vector3.One * 0.5f, dynamic: true).GetComponent<Rigidbody>()!);
        }
        // At distance 8 it lies outside the radius and must stay at rest.
        var far = Box("far", new Vector3(8, 0.25f, 0), Vector3.One * 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        // 0.6 s to settle, so that the velocities read below come from the explosion.
        Steps(30);
        // Append yields a new sequence and leaves the list alone, so the checks on fragments below
        // do not include far.
        foreach (var rb in fragments.Append(far)) rb.AddExplosionForce(5f, Vector3.Zero, 5f, 5f, ForceMode.Impulse);
        foreach (var rb in fragments)
        {
            // The direction is flattened to the floor plane, which keeps the upward push out of
            // the outward check.
            Vector3 v = rb.Velocity, outward = Vector3.Normalize(rb.Transform.Position with { Y = 0 });
            Assert.True(Vector3.Dot(v, outward) > 0.5f, $"{rb.Name} outward {Vector3.Dot(v, outward)}");
            Assert.True(v.Y > 1f, $"{rb.Name} up {v.Y}");
        }
        Assert.True(far.Velocity.Length() < 1e-4f);
        Steps(10);
        Assert.All(fragments, rb => Assert.True(rb.Transform.Position.Y > 0.4f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Continuous_collision_keeps_a_fast_fragment_from_passing_a_thin_floor(bool continuous)
    {
        Box("slab", Vector3.Zero, new Vector3(10, 0.1f, 10));
        var fragment = Box("fragment", new Vector3(0, 2, 0), Vector3.One * 0.2f, dynamic: true);
        var rb = fragment.GetComponent<Rigidbody>()!;
        rb.ContinuousCollision = continuous;
        // 60 * 0.02 = 1.2 per step against a slab 0.1 thick: the fragment goes from 2 to about 0.8
        // and then to about -0.4, so no step ends inside the slab. The case without continuous
        // collision must fall through, which shows that the speed is high enough for the test to
        // mean something.
        rb.Velocity = new Vector3(0, -60, 0);
        Steps(10);
        Assert.Equal(continuous, fragment.Transform.Position.Y > 0f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_struck_off_centre()
    {
        var crate = Box("crate", Vector3.Zero, Vector3.One, dynamic: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        // The push acts at a corner, so a free body would spin as well as move. With a mass of 1
        // it moves 5 units a second, or 1 unit in the 10 steps.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(0.5f, 0.5f, 0), ForceMode.Impulse);
        Steps(10);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, Quaternion.Identity) > 0.99999f);
        Assert.True(crate.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void The_kinematic_switch_stops_and_releases_a_body()
    {
        var crate = Box("crate", new Vector3(0, 10, 0), Vector3.One, dynamic: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        Steps(20);
        rb.IsKinematic = true;
        float y = crate.Transform.Position.Y;
        Steps(20);
        // Compared exactly: a kinematic body must not drift at all, and the speed from the fall is
        // gone.
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.IsKinematic = false;
        Steps(20);
        // The fall starts again from rest. With gravity near 9.81, 0.4 s gives about 0.78, well
        // over the 0.3 asked for.
        Assert.True(crate.Transform.Position.Y < y - 0.3f);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        var crate = Box("crate", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        // Without gravity nothing acts on the crate, so it can stay asleep through the steps
        // below.
        rb.UseGravity = false;
        Steps(1);
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        Steps(5);
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
        rb.Sleep();
        rb.AddForce(Vector3.UnitX, ForceMode.Impulse); // a push wakes it at once
        Assert.False(rb.IsSleeping());
        rb.UseGravity = true;
        Steps(10);
        Assert.False(rb.IsSleeping());
        // The push was along x only, so the loss of height comes from gravity being switched on
        // again.
        Assert.True(crate.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Colliders_join_the_nearest_rigid_body_above_them_and_move_with_it()
    {
        var root = new GameObject("cart");
        root.Transform.Position = new Vector3(0, 5, 0);
        var blade = new GameObject("blade");
        blade.Transform.SetParent(root.Transform, false);
        blade.Transform.LocalPosition = new Vector3(0, 0, 1);
        var bladeBox = blade.AddComponent<BoxCollider>();
        Assert.Null(bladeBox.AttachedRigidbody); // static until the body comes
        var rb = root.AddComponent<Rigidbody>();
        // The collider joins as soon as the body is added, with no step between.
        Assert.Same(rb, bladeBox.AttachedRigidbody);
        // Given in the body's own space: the root's height of 5 does not show in it.
        Assert.Equal(new Vector3(0, 0, 1), rb.CenterOfMass); // the only solid shape is the blade
        Steps(10);
        Assert.True(root.Transform.Position.Y < 5f);
        Assert.Equal(1f, blade.Transform.Position.Z, 3);
        // A blade moved on the cart is rebuilt there; one taken off the cart stands alone.
        blade.Transform.LocalPosition = new Vector3(0, 0, 2);
        Steps(1);
        Assert.Equal(2f, bladeBox.Bounds.Center.Z, 2);
        blade.Transform.SetParent(null);
        Steps(1);
        Assert.Null(bladeBox.AttachedRigidbody);
        blade.Transform.SetParent(root.Transform);
        EngineObject.Destroy(rb);
        Assert.Null(bladeBox.AttachedRigidbody);
        // Losing the body must not take the collider out of the world; it stays there by itself.
        Assert.True(bladeBox.IsInWorld);
    }

    [Fact]
    public void Moving_a_static_collider_moves_it_and_wakes_what_rested_on_it()
    {
        var shelf = Box("shelf", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        // The crate has to be asleep, since a waking crate would fall even if moving the shelf
        // woke nothing.
        Host.RunUntil(rb.IsSleeping, 600, "crate asleep");
        shelf.Transform.Position = new Vector3(0, -5, 0);
        Steps(30);
        Assert.True(crate.Transform.Position.Y < 0f);
        // Engine.Physics is written in full because Physics alone means this namespace here. The
        // ray comes from above, so it must meet the crate before the lowered shelf.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void A_moved_static_collider_is_found_by_queries_at_its_new_place()
    {
        var post = Box("post", Vector3.Zero, Vector3.One);
        Steps(1);
        post.Transform.Position = new Vector3(10, 0, 0);
        Steps(1);
        // The old place must be empty, as a collider left behind in the search structure would
        // still be hit there.
        Assert.False(World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        Assert.True(World.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10f));
        // From y 5 down to the top of the box at 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(1, World.OverlapSphereCount(new Vector3(10, 0, 0), 0.2f));
    }

    [Fact]
    public void A_kinematic_turned_by_its_transform_sweeps_bodies_aside()
    {
        Floor();
        // Half the length is 3, so it reaches the crate, whose centre is about 2.24 from the
        // turning point.
        var paddle = Box("paddle", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 0.2f), kinematic: true);
        var crate = Box("crate", new Vector3(2, 0.5f, 1), Vector3.One * 0.5f, dynamic: true);
        for (int i = 1; i <= 30; i++)
        {
            // The angle is worked out anew from i, up to 1.5 radians or about 86 degrees. At 0.05
            // a step a point 2 units out moves about 0.1, so the paddle pushes the crate and does
            // not leap over it.
            paddle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -i * 0.05f); // +x end swings towards +z
            Steps(1);
        }
        Assert.True(crate.Transform.Position.Z > 1.5f, $"crate at {crate.Transform.Position}");
        Assert.Equal(0f, paddle.GetComponent<Rigidbody>()!.AngularVelocity.Length(), 4); // the drive lasts one step
    }

    public static TheoryData<int, Vector3> CapsuleAxes => new()
    {
        { 0, new Vector3(3, 1, 1) },
        { 1, new Vector3(1, 3, 1) },
        { 2, new Vector3(1, 1, 3) },
    };

    [Theory]
    [MemberData(nameof(CapsuleAxes))]
    public void Capsules_lie_along_their_axis(int direction, Vector3 size)
    {
        var capsule = new GameObject("c").AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        // Height is the full length with the round ends included, so the bounds are 3 along the
        // axis and 1 across it.
        capsule.Height = 3f;
        Bounds b = capsule.Bounds;
        Assert.True(Vector3.Distance(size, b.Size) < 1e-3f, $"{b.Size}");
    }

    [Fact]
    public void Copies_of_live_objects_and_templates_join_the_world_on_their_own()
    {
        Floor();
        var crate = Box("crate", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        crate.GetComponent<Rigidbody>()!.Mass = 3f;
        // The crate is already falling when it is copied; the copy must take its settings but
        // start at the place it is given.
        Steps(5);
        var copy = EngineObject.Instantiate(crate, new Vector3(5, 3, 0), Quaternion.Identity);
        var template = GameObject.CreateTemplate("template");
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        template.AddComponent<Rigidbody>();
        var fromTemplate = EngineObject.Instantiate(template, new Vector3(-5, 3, 0), Quaternion.Identity);
        // A template stays out of the world, while the copy made from it falls to the floor.
        Assert.False(template.GetComponent<SphereCollider>()!.IsInWorld);

        var rb = copy.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsInWorld);
        Assert.Equal(3f, rb.Mass);
        // The copied collider must hang on the copy's own body, or the two crates would move as
        // one.
        Assert.NotSame(crate.GetComponent<BoxCollider>()!.AttachedRigidbody, copy.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Host.RunSeconds(2f);
        // The half size of the box and the radius of the sphere are both 0.25, so both come to
        // rest at that height.
        Assert.InRange(copy.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(5f, copy.Transform.Position.X, 2);
        Assert.InRange(fromTemplate.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Loading_another_scene_takes_its_bodies_out_of_the_world()
    {
        Host.Scenes.Register("house", _ =>
        {
            Floor();
            for (int i = 0; i < 5; i++) Box("c" + i, new Vector3(i, 1, 0), Vector3.One * 0.5f, dynamic: true);
        });
        Host.Scenes.Register("map", _ => Box("truck", Vector3.Zero, Vector3.One, kinematic: true));
        Host.Scenes.LoadScene("house");
        Host.Step(3);
        // The floor counts as a body too: 1 + 5 crates.
        Assert.Equal(6, World.BodyCount);
        Host.Scenes.LoadScene("map");
        Host.Step(3);
        Assert.Equal(1, World.BodyCount);
        // The sphere covers the spot of the last crate and reaches down to the old floor. The
        // truck at the origin is too far away to be counted.
        Assert.Equal(0, World.OverlapSphereCount(new Vector3(4, 1, 0), 1.5f));
    }

    [Fact]
    public void Bounds_follow_size_scale_and_offset()
    {
        var go = Box("b", new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = go.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(0, 1, 0);
        Steps(1);
        Bounds b = box.Bounds;
        // The offset is scaled with the object: y 2 + 1 * 2 = 4. The size doubles in the same way.
        Assert.Equal(new Vector3(1, 4, 3), b.Center);
        Assert.Equal(new Vector3(4, 2, 2), b.Size);
    }

    [Fact]
    public void Stepping_is_reproducible()
    {
        // Builds the scene in a host of its own and steps the world directly, so two runs get the
        // same number of equal steps. ToArray reads the positions before the host is disposed at
        // the end.
        static Vector3[] Run()
        {
            using var host = new HeadlessHost();
            var world = host.GetSystem<PhysicsWorld>();
            Floor();
            var crates = new List<GameObject>();
            // The shifts repeat every 5 and every 3 crates, so the falling crates land partly on
            // one another and make many contacts, where a change in solving order would show.
            for (int i = 0; i < 30; i++)
                crates.Add(Box("c" + i, new Vector3((i % 5) * 0.3f, 1 + i * 0.6f, (i % 3) * 0.25f), Vector3.One * 0.5f, dynamic: true));
            for (int i = 0; i < 150; i++) world.Step(0.02f);
            return crates.Select(c => c.Transform.Position).ToArray();
        }
        // Compared without tolerance: the same start must give the same positions to the last bit.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Bad_values_are_refused_with_a_message()
    {
        var rb = Box("crate", Vector3.Zero, Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Contains("mass", e.Message);
        // The refused value has not replaced the old one.
        Assert.Equal(1f, rb.Mass);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f);
        // The axes are 0 to 2, so 3 is the first value refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("c").AddComponent<CapsuleCollider>().Direction = 3);
        // A push that is not a number is dropped without an exception, unlike the setters above,
        // and the velocity stays zero.
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }
}
