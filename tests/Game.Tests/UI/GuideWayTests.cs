using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.Player;
using Renovate.Autopilot;

namespace Game.Tests.UI;

/// <summary>
/// The rebuilt houses let the worker out: he starts where every zone of the stage is in reach, and
/// the guide arrow leads along a way he can walk, through the doors and round the parked trucks.
/// </summary>
public class GuideWayTests
{
    private const float Frame = 1f / 30f;

    private sealed class Yard
    {
        public readonly HeadlessHost Host;
        public readonly GameplayComponent Hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        public readonly AvatarComponent Worker = EngineObject.FindObjectOfType<AvatarComponent>()!;
        public readonly ArrowHint3D Arrow = EngineObject.FindObjectOfType<ArrowHint3D>()!;
        public readonly GeneratedHouse House = EngineObject.FindObjectOfType<HouseGenerator>()!.House!;
        public readonly HouseNavigator Navigator;
        public readonly FingerStick Stick;
        private readonly Steering _steering;
        private float _now;
        private readonly List<RaycastHit> _hits = new();

        public Yard(HeadlessHost host)
        {
            Host = host;
            Navigator = new HouseNavigator(House.Blueprint, House.Root.Transform);
            Stick = new FingerStick(host);
            _steering = new Steering(Stick, Navigator);
        }

        public Vector3 At => Worker.Transform.Position;

        /// <summary>One frame of the stick towards the goal, through the house's doors.</summary>
        public void StepTowards(Vector3 goal)
        {
            _steering.Steer(At, goal, _now);
            _now += Frame;
            Host.Step();
        }

        /// <summary>Walks with the stick until the condition holds, following the house's doors, or the arrow when asked.</summary>
        public bool WalkUntil(Vector3 goal, Func<bool> arrived, float seconds, bool byArrow = false)
        {
            for (float t = 0f; t < seconds; t += Frame, _now += Frame)
            {
                if (arrived()) return true;
                if (byArrow) Stick.Push(Arrow.Aim - At);
                else _steering.Steer(At, goal, _now);
                Host.Step();
                ArrowLeadsAlongAWalkableWay();
            }
            return arrived();
        }

        /// <summary>The arrow's next step never runs through a standing wall or a parked truck.</summary>
        public void ArrowLeadsAlongAWalkableWay()
        {
            if (Arrow.target == null) return;
            var from = At with { Y = 1f };
            var to = Arrow.Aim with { Y = 1f };
            float length = Vector3.Distance(from, to);
            if (length < 0.05f) return;
            Physics.RaycastAll(from, to - from, _hits, length, (1 << GameLayers.Wall) | 1, QueryTriggerInteraction.Ignore);
            var wall = _hits.FirstOrDefault(h => !h.Transform.IsChildOf(Worker.Transform));
            Assert.True(wall.Collider == null, $"the arrow leads from {At} to {Arrow.Aim} through {wall.Collider?.Name}");
        }
    }

    private static Vector3 RoomMiddle(GeneratedHouse house, RoomPlan room) =>
        house.Root.Transform.TransformPoint(house.Blueprint.GridPoint(room.Area.X + room.Area.Width * 0.5f, room.Area.Z + room.Area.Depth * 0.5f));

    [Theory]
    [InlineData(2, 5)] // the third house's new floor
    [InlineData(2, 6)] // its auction
    [InlineData(3, 5)] // the fourth house's new furniture, among solid walls
    [InlineData(3, 6)] // its auction
    [InlineData(3, 7)] // a saved stage past its last: the auction
    public void A_rebuilt_house_opened_at_a_late_stage_lets_the_worker_walk_from_his_start_to_every_zone(int level, int stage)
    {
        using var host = TrashRoadTests.StartStyledHouse(level, stage);
        // Past the building-site fence's show, which holds the worker still.
        host.RunSeconds(4.5f);
        var yard = new Yard(host);
        Assert.Equal(HouseRoute.Outside, yard.Navigator.RoomAt(yard.At));

        if (yard.Hub.GetCurrentState() == IDStateGame.auction)
        {
            var ring = EngineObject.FindObjectOfType<AuctionTriggerZone>()!.Transform.Position;
            Assert.True(yard.WalkUntil(ring, () => Vector3.Distance(yard.At with { Y = 0f }, ring with { Y = 0f }) < 1f, 40f, byArrow: true),
                $"following the arrow, the worker reached the auction ring (at {yard.At})");
        }
        else
        {
            var box = EngineObject.FindObjectOfType<DecorationBox>(true)!.Transform.Position;
            Assert.True(yard.WalkUntil(box, () => Vector3.Distance(yard.At with { Y = 0f }, box with { Y = 0f }) < 1.5f, 40f), $"the worker reached the supply box (at {yard.At})");
            foreach (var room in yard.House.Blueprint.Rooms)
                Assert.True(yard.WalkUntil(RoomMiddle(yard.House, room), () => yard.Navigator.RoomAt(yard.At) == room.Index, 60f),
                    $"the worker walked into room {room.Index} (stuck at {yard.At})");
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Plays a decoration stage with the stick: loads at the supply box, carries the load to where
    /// <paramref name="target"/> sends it and stands there (within <paramref name="near"/>) while it is put down.
    /// </summary>
    private static void CarryUntilTheStageEnds(Yard yard, Func<Vector3, Vector3?> target, float near, Func<string> left)
    {
        var stage = yard.Hub.GetCurrentState();
        var box = EngineObject.FindObjectOfType<DecorationBox>(true)!;
        var arms = EngineObject.FindObjectOfType<BackpackComponent>()!;
        for (float t = 0f; yard.Hub.GetCurrentState() == stage; t += Frame)
        {
            var at = yard.At;
            Assert.True(t < 900f, $"{stage} did not end within 900 s ({yard.Hub.data.progressValue}/{yard.Hub.data.AmountsInteractableByState[stage]}); worker at {at}; left: {left()}");
            bool atBox = Vector3.Distance(at with { Y = 0f }, box.Transform.Position with { Y = 0f }) < 1.3f;
            bool moving = arms.ItemStack!.ItemsList.Any(i => i.Moving);
            Vector3? goal = null;
            if (arms.CurrentCapacity == 0 || (!arms.IsFullStack && box.CanGiveItems() && !moving && atBox))
                goal = box.Transform.Position + new Vector3(0f, 0f, -0.6f);
            else if (!moving) goal = target(at);
            if (goal is { } g && Vector3.Distance(g, at with { Y = 0f }) > near) yard.StepTowards(g);
            else
            {
                yard.Stick.Lift();
                yard.Host.Step();
            }
        }
    }

    [Fact]
    public void The_third_house_walls_built_by_the_player_then_its_new_floor_laid_tile_by_tile_with_the_stick()
    {
        using var host = TrashRoadTests.StartStyledHouse(2, 4);
        host.RunSeconds(4.5f);
        var yard = new Yard(host);
        Assert.Equal(IDStateGame.buildWalls, yard.Hub.GetCurrentState());
        var arms = EngineObject.FindObjectOfType<BackpackComponent>()!;

        // Block by block to the nearest wall still open, standing beside it on the worker's side.
        var walls = yard.Hub.BuildingData.WallContainer.SelectMany(c => c.WallComponents).ToList();
        CarryUntilTheStageEnds(yard, at =>
        {
            var wall = walls.Where(w => w.CanReceive && w.DecorationTrigger is BoxCollider)
                .OrderBy(w => Vector3.DistanceSquared(w.Transform.TransformPoint(((BoxCollider)w.DecorationTrigger!).Center) with { Y = 0f }, at with { Y = 0f })).FirstOrDefault();
            if (wall == null) return null;
            var trigger = (BoxCollider)wall.DecorationTrigger!;
            var middle = wall.Transform.TransformPoint(trigger.Center) with { Y = 0f };
            var across = wall.Transform.TransformDirection(trigger.Size.X < trigger.Size.Z ? Vector3.UnitX : Vector3.UnitZ) with { Y = 0f };
            return middle + across * ((Vector3.Dot(at - middle, across) >= 0f ? 1f : -1f) * 0.32f);
        }, 0.12f, () => $"{walls.Count(w => w.CanReceive)} walls");
        host.RunUntil(() => yard.Hub.GetCurrentState() == IDStateGame.decorationFloor, 30 * 20);
        Assert.Equal(IDStateGame.decorationFloor, yard.Hub.GetCurrentState());
        host.RunSeconds(1f);

        // Tile by tile to the nearest free spot of the load's kind, in every room, the furniture still standing;
        // the stage ends only when every spot it asks for is laid.
        var cells = yard.Hub.BuildingData.FloorContainer.SelectMany(f => f.FragmentedChildComponents).ToList();
        IEnumerable<Vector3> Free(Vector3 at) => cells.Where(c => c.CanReceive).Select(c => c.GetClosest(at)).Where(f => f != null).Select(f => f!.Transform.Position with { Y = 0f });
        CarryUntilTheStageEnds(yard, at => cells.Where(c => c.TypeEnvMaterial == arms.currentTypeEnvFloor && c.CanReceive).Select(c => c.GetClosest(at)).Where(f => f != null)
                .Select(f => f!.Transform.Position with { Y = 0f }).OrderBy(p => Vector3.DistanceSquared(p, at with { Y = 0f })).Cast<Vector3?>().FirstOrDefault(),
            MathF.Sqrt(arms.MaxDistanceForDecoration) * 0.5f, () => string.Join(" ", Free(yard.At)));
        Assert.Equal(IDStateGame.auction, yard.Hub.GetCurrentState());
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Shut_in_the_finished_fourth_house_when_the_auction_begins_the_worker_follows_the_arrow_out_to_the_ring()
    {
        using var host = TrashRoadTests.StartStyledHouse(3, 5);
        host.RunSeconds(1f);
        var yard = new Yard(host);
        var deepest = yard.House.Blueprint.Rooms[^1];
        Assert.True(yard.WalkUntil(RoomMiddle(yard.House, deepest), () => yard.Navigator.RoomAt(yard.At) == deepest.Index, 60f), "into the house's last room");
        yard.Stick.Lift();
        // The last furniture is in: the auction begins with every wall standing.
        yard.Hub.CallUpdateProgressValue(yard.Hub.data.AmountsInteractableByState[IDStateGame.decorationFurniture]);
        host.RunUntil(() => yard.Hub.GetCurrentState() == IDStateGame.auction, 30 * 20);
        Assert.Equal(IDStateGame.auction, yard.Hub.GetCurrentState());
        host.RunSeconds(1f);
        Assert.Equal(HouseRoute.Outside, yard.Navigator.RoomAt(yard.At));
        var ring = EngineObject.FindObjectOfType<AuctionTriggerZone>()!.Transform.Position;
        Assert.True(yard.WalkUntil(ring, () => Vector3.Distance(yard.At with { Y = 0f }, ring with { Y = 0f }) < 1f, 40f, byArrow: true),
            $"following the arrow, the worker reached the auction ring (at {yard.At})");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_house_opened_at_its_first_stage_puts_the_worker_in_the_clear_where_the_stick_moves_him(int level)
    {
        using var host = TrashRoadTests.StartHouse(level, 0);
        host.Step(3);
        var yard = new Yard(host);
        Assert.NotEqual(HouseRoute.Outside, yard.Navigator.RoomAt(yard.At));
        var hiding = EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.HideWallComponent>()!;
        var walls = yard.Hub.BuildingData.WallContainer.SelectMany(c => c.WallComponents).Where(w => !w.IsDestroy);
        Assert.DoesNotContain(walls, w => hiding.StandsIn(w, yard.At));
        var start = yard.At;
        // Each way in turn: some way is open (a wall or a table may stand on one side).
        foreach (var way in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            if (yard.WalkUntil(start + way * 5f, () => Vector3.Distance(yard.At, start) > 1f, 1.5f)) return;
        Assert.Fail($"the worker at {start} could not be moved by the stick");
    }

    [Theory]
    [InlineData(0, 3)] // the first house's auction
    [InlineData(3, 6)] // the fourth's
    [InlineData(4, 9)] // the fifth's, whose entrance is at the trucks' end of the front
    public void From_anywhere_in_front_of_the_house_the_arrow_leads_round_the_parked_trucks_to_the_exit_truck(int level, int auction)
    {
        using var host = TrashRoadTests.StartStyledHouse(level, auction);
        host.RunSeconds(1f);
        var yard = new Yard(host);
        var route = yard.Arrow.route!;
        var exit = EngineObject.FindObjectOfType<WorkerCarZone>(true)!.Transform.Position;
        var trucks = EngineObject.FindObjectsOfType<WayObstacle>().SelectMany(o => o.GetComponentsInChildren<Collider>()).Where(c => !c.IsTrigger).ToList();
        Assert.Equal(2, trucks.Select(c => c.GetComponentInParent<WayObstacle>()).Distinct().Count());
        // A walker stepping along the arrow's way from points spread over the front yard.
        var entrance = route.InFrontOfEntrance(1.5f);
        for (float x = -10f; x <= 14f; x += 2f)
            for (float dz = -5f; dz <= 0.5f; dz += 1.1f)
            {
                var at = new Vector3(x, 0f, entrance.Z + dz);
                if (trucks.Any(c => Inside(c.Bounds, at, 0.3f))) continue;
                int steps = 0;
                for (; steps < 400 && Vector3.Distance(at with { Y = 0f }, exit with { Y = 0f }) > 0.5f; steps++)
                {
                    var aim = route.NextWaypoint(at, exit) - at;
                    aim.Y = 0f;
                    at += aim.Length() < 0.1f ? aim : Vector3.Normalize(aim) * 0.1f;
                    foreach (var c in trucks)
                        Assert.False(Inside(c.Bounds, at, 0.3f), $"from ({x}, {entrance.Z + dz}) the way runs into {c.Name} at {at}");
                }
                Assert.True(steps < 400, $"from ({x}, {entrance.Z + dz}) the way reaches the exit truck, ends at {at}, aims {route.NextWaypoint(at, exit)}, blocks {string.Join(" ", route.Blocks())}");
            }

        // The auction hands control back: the arrow shows the truck, and the stick follows it there from the worker's start.
        var zone = EngineObject.FindObjectOfType<WorkerCarZone>(true)!;
        zone.ActivateZone();
        host.Step();
        Assert.Same(zone.Transform, yard.Arrow.target);
        Assert.True(yard.WalkUntil(exit, () => Vector3.Distance(yard.At with { Y = 0f }, exit with { Y = 0f }) < 0.6f, 30f, byArrow: true),
            $"following the arrow, the worker reached the exit truck's ring (at {yard.At})");
    }

    private static bool Inside(Bounds b, Vector3 p, float radius) =>
        p.X > b.Min.X - radius && p.X < b.Max.X + radius && p.Z > b.Min.Z - radius && p.Z < b.Max.Z + radius;
}
