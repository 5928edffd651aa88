using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Vacuum;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;
using GameData.Scripts.Entities.Trash;
using Renovate.Autopilot;

namespace Game.Tests.Player;

/// <summary>
/// The worker on the shipped houses, steered with a thumb on the joystick: he slides along walls and
/// props, pushes loose trash aside, goes round what stands between him and where the stick points, and
/// neither he nor the vehicles ever leave the lot.
/// </summary>
public class WorkerMovementTests
{
    private const float Frame = 1f / 30f;

    private static AvatarComponent Worker() => EngineObject.FindObjectOfType<AvatarComponent>(true)!;

    /// <summary>Holds the stick towards <paramref name="goal"/> until the worker stands there; the seconds it took, or null.</summary>
    private static float? WalkTo(HeadlessHost host, FingerStick stick, Vector3 goal, float seconds)
    {
        var worker = Worker();
        for (int frame = 0; frame < seconds / Frame; frame++)
        {
            var to = goal - worker.Transform.Position;
            to.Y = 0f;
            if (to.Length() < 0.4f)
            {
                stick.Lift();
                return frame * Frame;
            }
            stick.Push(to);
            host.Step();
        }
        stick.Lift();
        return null;
    }

    /// <summary>Puts the worker down at <paramref name="at"/> (where the walk starts) and lets him settle.</summary>
    private static void StandAt(HeadlessHost host, Vector3 at)
    {
        Worker().rigidbody!.Position = at;
        host.Step(2);
    }

    // (stick direction, start, how far along the wall the corner is) in the first house's right-hand room,
    // across the joints between the wall's pieces.
    public static TheoryData<Vector3, Vector3, Vector3> Walls => new()
    {
        { new Vector3(1f, 0f, -1f), new Vector3(2.4f, 0f, -2.9f), Vector3.UnitX },
        { new Vector3(1f, 0f, 1f), new Vector3(4.3f, 0f, -3.4f), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Pressed_diagonally_into_a_wall_the_worker_slides_along_it_at_the_full_speed_the_stick_gives_that_way(Vector3 stickWay, Vector3 start, Vector3 along)
    {
        using var host = TrashRoadTests.StartHouse(0, 0);
        var worker = Worker();
        Assert.Equal(IDStateGame.demolishFurniture, EngineObject.FindObjectOfType<GameplayComponent>()!.GetCurrentState());
        StandAt(host, start);
        var stick = new FingerStick(host);
        var normal = Vector3.Normalize(stickWay - along * Vector3.Dot(stickWay, along));
        // Frames take one or two physics steps: speeds are measured over many.
        float freeTime = 0f, slidTime = 0f;
        Vector3 freeFrom = default, freeTo = default, slideFrom = default, slideTo = default;
        bool touching = false;
        for (int frame = 0; frame < 4f / Frame; frame++)
        {
            stick.Push(stickWay);
            var before = worker.Transform.Position;
            host.Step();
            var at = worker.Transform.Position;
            var step = at - before;
            step.Y = 0f;
            if (frame < 3) continue;
            if (!touching)
            {
                // Against the wall once the body stops closing on it.
                if (Vector3.Dot(step, normal) > 0.01f)
                {
                    if (freeTime == 0f) freeFrom = before;
                    freeTo = at;
                    freeTime += Frame;
                    continue;
                }
                touching = true;
                slideFrom = at;
            }
            // Up to the corner.
            if (step.Length() < 0.01f) break;
            slideTo = at;
            slidTime += Frame;
        }
        stick.Lift();
        Assert.True(touching && freeTime > 0.25f, "the worker walked up to the wall");
        float slid = Vector3.Dot(slideTo - slideFrom, along);
        Assert.True(slid > 1.5f, $"slid {slid} along the wall");
        // Nothing rubs the slide down: it keeps all of the stick's share along the wall.
        float free = Vector3.Distance(Vec.Flat(freeFrom), Vec.Flat(freeTo)) / freeTime;
        float expected = free * Vector3.Dot(Vector3.Normalize(stickWay), along);
        Assert.True(slid / slidTime >= 0.95f * expected, $"slid at {slid / slidTime} where the stick gives {expected} along the wall");
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Held_towards_open_ground_across_a_knocked_down_house_the_worker_pushes_the_rubble_aside_and_gets_there()
    {
        // The third house opens at its wall demolition; every wall comes down as the big hammer brings it down.
        using var host = TrashRoadTests.StartHouse(2, 0);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Assert.Equal(IDStateGame.demolishWall, hub.GetCurrentState());
        var walls = EngineObject.FindObjectsOfType<WallComponent>();
        var house = walls[0].Collider!.Bounds;
        foreach (var wall in walls)
        {
            house.Encapsulate(wall.Collider!.Bounds);
            wall.Hit(1000, wall.Transform.Position + Vector3.UnitX, false);
        }
        host.RunSeconds(3f);
        var rubble = EngineObject.FindObjectsOfType<TrashComponent>().Where(t => t.Enabled).ToList();
        Assert.True(rubble.Count > 100, $"{rubble.Count} pieces lie about");
        Assert.Contains(rubble, t => t.Rigidbody!.IsKinematic);

        Assert.Equal(IDStateGame.demolishWall, hub.GetCurrentState());
        var stick = new FingerStick(host);
        float speed = Worker().GetSpeed();
        // In front the walks stop short of the places' zones (the craft table's would hand over the cleaner).
        float x0 = house.Min.X - 1.5f, x1 = house.Max.X + 1.5f, z0 = house.Min.Z - 0.6f, z1 = house.Max.Z + 1.5f;
        foreach (float f in new[] { 0.2f, 0.5f, 0.8f })
        foreach (var (from, to) in new[]
                 {
                     (new Vector3(x0, 0f, z0 + f * (z1 - z0)), new Vector3(x1, 0f, z0 + f * (z1 - z0))),
                     (new Vector3(x0 + f * (x1 - x0), 0f, z1), new Vector3(x0 + f * (x1 - x0), 0f, z0)),
                 })
        {
            StandAt(host, from);
            // Half as long again as on bare ground, plus a second.
            float bound = Vector3.Distance(from, to) / speed * 1.5f + 1f;
            var took = WalkTo(host, stick, to, bound);
            Assert.True(took != null, $"from {from} towards {to} the worker stopped at {Worker().Transform.Position}");
        }
        Assert.Equal(IDStateGame.demolishWall, hub.GetCurrentState());
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    // (what stands in the way, from which side, how far off its middle the walk starts)
    public static TheoryData<string, bool, float> Props => new()
    {
        { "cleaner", true, 0f },
        { "cleaner", true, 0.25f },
        { "cleaner", false, -0.2f },
        { "cans", true, 0f },
        { "cans", true, 0.7f },
        { "cans", false, 0f },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void With_a_steady_push_at_a_goal_behind_the_parked_cleaner_or_the_dumps_cans_the_worker_slides_round_them(string prop, bool fromFront, float offset)
    {
        using var host = TrashRoadTests.StartHouse(0, 0);
        var places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places))!;
        var cleaner = EngineObject.FindObjectOfType<VacuumCleaner>(true)!;
        Assert.True(cleaner.GameObject.ActiveInHierarchy, "the cleaner stands parked in the house");
        var middle = prop == "cleaner"
            ? cleaner.Transform.Position
            : places.DumpZone.receiversList.Aggregate(Vector3.Zero, (sum, can) => sum + can.Position) / places.DumpZone.receiversList.Count;
        middle.Y = 0f;
        // From the front: from the house's side of the cans (or straight at the cleaner's nose); else along them.
        // (The cleaner is parked between a cabinet and an inner wall: from its side the walk is shorter.)
        var way = fromFront ? (prop == "cans" ? -Vector3.UnitZ : Vector3.UnitZ) : (prop == "cans" ? Vector3.UnitX : -Vector3.UnitX);
        var side = Vector3.Cross(Vector3.UnitY, way);
        float reach = prop == "cans" ? 2.6f : 2.2f;
        var from = middle - way * reach + side * offset;
        var goal = middle + way * (fromFront || prop == "cans" ? reach : 1f);
        StandAt(host, from);

        var took = WalkTo(host, new FingerStick(host), goal, 3f);
        Assert.True(took != null, $"pushed from {from} towards {goal} past the {prop} the worker stopped at {Worker().Transform.Position}");
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    public enum Body { Worker, Cleaner, Bulldozer }

    [Theory]
    [InlineData(Body.Worker, 11, 150f)]
    [InlineData(Body.Cleaner, 12, 120f)]
    [InlineData(Body.Bulldozer, 13, 90f)]
    public void Random_steering_for_minutes_never_takes_a_body_off_the_lot(Body kind, int seed, float seconds)
    {
        HeadlessHost host;
        Transform body;
        switch (kind)
        {
            case Body.Worker:
                // The last house's floor stage: the walls let him through, so the whole lot is his.
                host = TrashRoadTests.StartHouse(4, 0);
                Assert.Equal(IDStateGame.demolishFloor, EngineObject.FindObjectOfType<GameplayComponent>()!.GetCurrentState());
                body = Worker().Transform;
                break;
            case Body.Cleaner:
                host = TrashRoadTests.StartTrashStage();
                var cleaner = EngineObject.FindObjectOfType<VacuumCleaner>()!;
                host.RunUntil(() => !cleaner.Controller!.BlockerMovement, 120);
                body = cleaner.Transform;
                break;
            default:
                host = TrashRoadTests.StartHouse(1, 0);
                var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
                // No countdown: the run lasts as long as the steering.
                hub.data.BulldozerTimer = false;
                hub.ActivateCarComponent();
                host.Step();
                body = EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Player.Bulldozer.BulldozerComponent>()!.Transform;
                break;
        }
        using var _ = host;
        var lot = GameObject.Find("Lot Fence")!.Transform.Parent!;
        var stick = new FingerStick(host);
        var random = new Random(seed);
        var heading = Vector3.Zero;
        float holdUntil = 0f, edge = 0f;
        for (int frame = 0; frame < seconds / Frame; frame++)
        {
            float now = frame * Frame;
            if (now >= holdUntil)
            {
                float angle = (float)(random.NextDouble() * MathF.Tau);
                heading = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                holdUntil = now + 2f + (float)random.NextDouble() * 5f;
            }
            stick.Push(heading);
            host.Step();
            var local = body.Position - lot.Position;
            Assert.True(HouseLot.Contains(local, 0.1f), $"{kind} left the lot at {body.Position} after {now:0.0} s");
            edge = MathF.Max(edge, MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z)));
        }
        stick.Lift();
        // The steering took it to the fence, and the fence held.
        Assert.True(edge > HouseLot.HalfSize - 2f, $"{kind} came no nearer the edge than {HouseLot.HalfSize - edge:0.0}");
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
