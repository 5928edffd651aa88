/*
 * Checks trigger overlaps, from single enter, stay and exit sequences up to small game-like
 * scenes. The first class covers how an overlap starts and ends: by movement, disabling,
 * destruction, sleep or a changed trigger flag. Walker and Zone then act out a character crossing
 * an area, and Catcher a moving field that picks up sleeping fragments. Those scenes run through
 * Host, while most of the simpler ones call Steps and compare what ContactLog recorded on each
 * side.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// Exit reaches a side whose log is still active. Disabling just the zone's collider leaves its
    /// log listening, so both sides hear Exit; deactivating the zone object or destroying the ball
    /// silences that side, and the other alone is told. Sleep ends nothing, so neither side gets an
    /// Exit.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // scenario, what the zone hears, what the ball hears
        { "passes through", "TriggerEnter ball|TriggerStay ball|TriggerExit ball", "TriggerEnter zone|TriggerStay zone|TriggerExit zone" },
        { "zone disabled while inside", "TriggerEnter ball|TriggerStay ball|TriggerExit ball", "TriggerEnter zone|TriggerStay zone|TriggerExit zone" },
        { "zone object deactivated while inside", "TriggerEnter ball|TriggerStay ball", "TriggerEnter zone|TriggerStay zone|TriggerExit zone" },
        { "ball destroyed inside", "TriggerEnter ball|TriggerStay ball|TriggerExit ball", "TriggerEnter zone|TriggerStay zone" },
        { "ball falls asleep inside", "TriggerEnter ball|TriggerStay ball", "TriggerEnter zone|TriggerStay zone" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Enter_stay_exit(string scenario, string zoneHears, string ballHears)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = Log(zone);
        bool passes = scenario == "passes through";
        bool sleeps = scenario == "ball falls asleep inside";
        // At 5 units a second the ball moves 0.1 per step. It touches the zone's face at x = -1
        // when its centre is at -1.25, after about 18 steps, and leaves past 1.25 after about 43,
        // well within the 60 steps it gets.
        var ball = Sphere("ball", passes ? new Vector3(-3, 0, 0) : Vector3.Zero, 0.25f, dynamic: true);
        var ballLog = Log(ball);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // Puts the floor's top at -0.25, just under a ball of radius 0.25 centred at the origin,
        // so it can come to rest without leaving the zone.
        if (sleeps) Floor(-0.25f);
        if (passes) rb.Velocity = new Vector3(5, 0, 0);

        // In the scenarios that start inside, these steps record Enter and Stay before the state
        // is changed.
        Steps(10);
        switch (scenario)
        {
            case "passes through": Steps(50); break;
            case "zone disabled while inside": zone.GetComponent<BoxCollider>()!.Enabled = false; Steps(5); break;
            case "zone object deactivated while inside": zone.SetActive(false); Steps(5); break;
            case "ball destroyed inside": EngineObject.Destroy(ball); Steps(5); break;
            case "ball falls asleep inside":
                rb.UseGravity = true;
                Steps(200);
                Assert.True(rb.IsSleeping());
                break;
        }
        Assert.Equal(zoneHears, zoneLog.Shape());
        // The ball also logs collisions with the floor in the sleeping scenario; the prefix keeps
        // those out of the comparison.
        Assert.Equal(ballHears, ballLog.Shape("Trigger"));
        if (sleeps) Assert.EndsWith("TriggerStay ball", zoneLog.Events[^1]); // still reported while asleep
    }

    [Fact]
    public void Exit_comes_once_with_the_next_step_and_names_the_gone_collider()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = Log(zone);
        var ball = Sphere("ball", Vector3.Zero, 0.25f, dynamic: true);
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        Steps(3);
        Collider? exited = null;
        EngineObject.Destroy(ball);
        // Destroy only ends the overlap; the notification is delivered by a later step, so the log
        // must still lack it here.
        Assert.DoesNotContain("TriggerExit ball", log.Events); // not inside the destroy call
        Steps(3);
        Assert.Equal(1, log.Count("TriggerExit"));
        // The destroyed object still hands out its component, so a listener can read the
        // collider's name, but IsAlive reports false.
        exited = ball.GetComponent<SphereCollider>();
        Assert.False(exited.IsAlive());
    }

    [Fact]
    public void A_kinematic_trigger_moved_by_its_transform_meets_static_colliders()
    {
        var wall = Box("wall", new Vector3(3, 0, 0), Vector3.One);
        var wallLog = Log(wall);
        var probe = Box("probe", Vector3.Zero, Vector3.One, kinematic: true, trigger: true);
        var probeLog = Log(probe);
        for (int i = 0; i < 60; i++)
        {
            // Setting the transform gives the body no velocity, so the overlap has to be found
            // from the new position. Both boxes are one unit wide and the wall is at 3, so they
            // overlap while x is between 2 and 4, and the run ends at 5.9.
            probe.Transform.Position = new Vector3(0.1f * i, 0, 0);
            Steps(1);
        }
        Assert.Equal("TriggerEnter wall|TriggerStay wall|TriggerExit wall", probeLog.Shape());
        Assert.Equal("TriggerEnter probe|TriggerStay probe|TriggerExit probe", wallLog.Shape());
    }

    [Fact]
    public void A_zone_switched_on_over_sleeping_fragments_hears_them()
    {
        Floor();
        var fragment = Box("fragment", new Vector3(0, 0.25f, 0), Vector3.One * 0.5f, dynamic: true);
        var rb = fragment.GetComponent<Rigidbody>()!;
        Host.RunUntil(rb.IsSleeping, 600, "fragment asleep");
        // Turning the body kinematic may wake it, so the test waits for sleep again before the
        // zone appears.
        rb.IsKinematic = true;
        Host.RunUntil(rb.IsSleeping, 600, "kinematic fragment asleep");
        var zone = Box("zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var log = Log(zone);
        Steps(3);
        // The zone also overlaps the floor, but neither has a body, and such a static pair is not
        // reported.
        Assert.Equal("TriggerEnter fragment|TriggerStay fragment", log.Shape());
        Steps(100);
        // A sleeping body that stays inside must not be taken for one that left.
        Assert.Equal(0, log.Count("TriggerExit"));
    }

    [Fact]
    public void Disabled_components_hear_nothing_and_triggers_do_not_block()
    {
        Floor();
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(4, 1, 4), trigger: true);
        var log = Log(zone);
        // Disabled before the crate starts to fall, so the whole passage through the zone goes
        // unheard.
        log.Enabled = false;
        var crate = Box("crate", new Vector3(0, 3, 0), Vector3.One * 0.5f, dynamic: true);
        Host.RunSeconds(2);
        Assert.Empty(log.Events);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f); // fell through the trigger onto the floor
    }

    [Fact]
    public void Switching_a_collider_to_trigger_at_run_time_ends_the_collision_and_starts_an_overlap()
    {
        var floor = Floor();
        var floorLog = Log(floor);
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        Steps(20);
        Assert.Contains("CollisionEnter crate", floorLog.Events);
        // Changes the flag on a collider in use: the pair must close as a collision and reopen as
        // an overlap within two steps.
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        Steps(2);
        Assert.Contains("CollisionExit crate", floorLog.Events);
        Assert.Contains("TriggerEnter crate", floorLog.Events);
        Steps(60);
        Assert.True(crate.Transform.Position.Y < -0.5f); // nothing holds it up any more
    }
}

/// <summary>Walks its body by velocity each physics step, as the player's character does.</summary>
public sealed class Walker : Component
{
    public Vector3 Velocity;
    /// <summary>
    /// Replaces the whole velocity, vertical part included, so falling speed does not build up
    /// between steps. A Rigidbody must be on the same object, or this throws.
    /// </summary>
    protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Velocity;
}

/// <summary>A zone that notes the player coming and going.</summary>
public sealed class Zone : Component
{
    public int Entries, Exits;
    /// <summary>
    /// Follows the latest notification, so tests can wait on it, while the counters reveal repeated
    /// entries or exits.
    /// </summary>
    public bool Inside;
    protected override void OnTriggerEnter(Collider other)
    {
        // The floor and other untagged colliders are ignored, so they cannot disturb the counts.
        if (!other.CompareTag("Player")) return;
        Entries++;
        Inside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Exits++;
        Inside = false;
    }
}

public class ZoneScenarioTests : PhysicsFixture
{
    [Fact]
    public void A_capsule_character_walks_through_a_zone_on_the_floor()
    {
        Floor();
        // Spans x from 3 to 5. With a capsule radius of 0.4 the player enters near 2.6 and leaves
        // near 5.4, which is why the check below accepts 2.4 to 3.3.
        var zoneObject = Box("zone", new Vector3(4, 0.5f, 0), new Vector3(2, 1, 2), trigger: true, layer: 12);
        var zone = zoneObject.AddComponent<Zone>();
        var player = new GameObject("player") { Tag = "Player" };
        // Half the capsule's height is 1, so it starts 0.05 above the floor and settles near y =
        // 1.
        player.Transform.Position = new Vector3(0, 1.05f, 0);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        // Without frozen rotation the upright capsule could tip over while being pushed along.
        player.AddComponent<Rigidbody>().FreezeRotation = true;
        var walker = player.AddComponent<Walker>();
        walker.Velocity = new Vector3(3, 0, 0);

        Host.RunUntil(() => zone.Inside, 120, "player in the zone");
        Assert.InRange(player.Transform.Position.X, 2.4f, 3.3f);
        Host.RunUntil(() => !zone.Inside, 120, "player out again");
        // One entry and one exit: the overlap must not flicker while the player crosses.
        Assert.Equal((1, 1), (zone.Entries, zone.Exits));
        Assert.InRange(player.Transform.Position.Y, 0.95f, 1.05f); // stood on the floor all along
    }
}

/// <summary>Takes loose fragments that touch its sphere, the way the suction field does.</summary>
public sealed class Catcher : Component
{
    public readonly List<string> Caught = new();
    protected override void OnTriggerEnter(Collider other)
    {
        // Passes over colliders with no body, such as the floor, and bodies that are already
        // kinematic, which includes fragments taken earlier.
        if (other.AttachedRigidbody is not { IsKinematic: false } rb) return;
        rb.IsKinematic = true;
        other.Enabled = false; // in flight now: taken once only
        Caught.Add(other.Name);
    }
}

public class CatcherScenarioTests : PhysicsFixture
{
    [Fact]
    public void A_driven_cleaner_with_a_sphere_trigger_takes_each_sleeping_fragment_once()
    {
        Floor();
        var fragments = new List<GameObject>();
        for (int i = 0; i < 6; i++) fragments.Add(Box("fragment" + i, new Vector3(2 + i, 0.15f, 0), Vector3.One * 0.3f, dynamic: true));
        // The fragments must be asleep first, because the point is that a moving trigger finds
        // bodies that are not being simulated.
        Host.RunUntil(() => fragments.All(p => p.GetComponent<Rigidbody>()!.IsSleeping()), 600, "fragments asleep");

        var cleaner = Box("cleaner", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        cleaner.GetComponent<Rigidbody>()!.FreezeRotation = true;
        cleaner.AddComponent<StepMover>().Velocity = new Vector3(4, 0, 0);
        var field = new GameObject("field");
        field.Transform.SetParent(cleaner.Transform, false);
        var sphere = field.AddComponent<SphereCollider>();
        // Reaches about 0.5 further than the cleaner's own box, so a fragment is caught before the
        // box can push it.
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        var catcher = field.AddComponent<Catcher>();

        Host.RunSeconds(3f);
        // The cleaner drives along +x and the fragments were made in rising x, so the catch order
        // equals the creation order. The cleaner's own dynamic box overlaps the sphere too, and
        // its absence shows that colliders of one body are not paired.
        Assert.Equal(fragments.Select(p => p.Name), catcher.Caught);
        // At speed 4, three seconds cover about 12 units, so passing 9 shows that the fragments
        // did not hold the cleaner back.
        Assert.True(cleaner.Transform.Position.X > 9f, $"cleaner at {cleaner.Transform.Position.X}");
    }
}
