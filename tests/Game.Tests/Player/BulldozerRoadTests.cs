/*
 * Follows a bulldozer run in generated houses from the pad through blade hits and loading to the
 * sale at the dump and the end of the run. StartRun writes the house and stage to storage before
 * the host starts, so the game opens there, and then grants the run through the hub. Tests about
 * hitting things use DriveInto to set the bulldozer in front of a target and hold the stick. Tests
 * about the load feed the collector a TrashComponent whose Capacity is the number of items wanted,
 * which skips the ploughing.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.ScriptableObjects.Items;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace Game.Tests.Player;

/// <summary>A bulldozer run in a real generated house: plough through it, load the trash, sell it at the dump.</summary>
public class BulldozerRoadTests
{
    /// <summary>A house (1-based) opened at a saved stage with a bulldozer run granted.</summary>
    internal static (HeadlessHost Host, GameplayComponent Hub, BulldozerComponent Bulldozer) StartRun(int house, int stage = 0)
    {
        var host = new HeadlessHost();
        // The stored level counts from 0, so house 2 is saved as 1. Both saves must come before
        // Start, which opens the house from them.
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.lvlKey, house - 1);
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.GameStateKey, stage);
        host.Start(GameScenes.RegisterAll(host));
        host.Step();
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        hub.ActivateCarComponent();
        host.Step();
        // The lookup leaves out inactive objects, so it comes after the run has been granted and
        // stepped once.
        return (host, hub, EngineObject.FindObjectOfType<BulldozerComponent>()!);
    }

    /// <summary>Puts the bulldozer <paramref name="back"/> units short of <paramref name="target"/> along -z and drives it there with the stick.</summary>
    private static void DriveInto(HeadlessHost host, BulldozerComponent b, Vector3 target, Func<bool> until, float back = 3f, int frames = 150)
    {
        // Keeps the bulldozer's own height and turns it to face +z, the way the Up key drives it.
        // For a target at z 5 and the default of 3 it starts at z 2.
        b.Transform.SetPositionAndRotation(new Vector3(target.X, b.Transform.Position.Y, target.Z - back), Quaternion.Identity);
        host.Step();
        host.Input.SetKey(Key.Up, true);
        // The key is released even when the wait fails, so the bulldozer does not drive on into
        // the next step of a test.
        try { host.RunUntil(until, frames); }
        finally { host.Input.SetKey(Key.Up, false); }
    }

    // The worker and the parked cleaner wait where they started, in the way of what lies straight behind them.
    private static bool ClearOfParked(Vector3 target) =>
        Math.Abs(target.X - EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Player.AvatarComponent>(true)!.Transform.Position.X) > 1.7f &&
        Math.Abs(target.X - EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Player.Vacuum.VacuumCleaner>(true)!.Transform.Position.X) > 1.7f;

    /// <summary>
    /// Picks the standing piece nearest the world's origin whose lane is free of the parked
    /// figures, and throws if there is none.
    /// </summary>
    private static FurnitureComponent Furniture() =>
        EngineObject.FindObjectsOfType<FurnitureComponent>().Where(f => !f.IsDestroy && ClearOfParked(f.Transform.Position)).OrderBy(f => f.Transform.Position.Length()).First();

    [Fact]
    public void The_bulldozer_waits_on_its_pad_and_goes_back_there_after_a_run()
    {
        var (h, hub, b) = StartRun(house: 2);
        using var host = h;
        var pad = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places))!.CarPad.Root.Transform;
        Assert.Null(b.Transform.Parent);
        // Both positions are flattened first, so only the distance on the ground counts, not the
        // bulldozer's height above the pad.
        Assert.True(Vector3.Distance(Vec.Flat(b.Transform.Position), Vec.Flat(pad.Position)) < 0.5f, $"on the pad at {pad.Position}: {b.Transform.Position}");
        Assert.Equal(0f, b.speedModificator);
        Assert.Equal(0f, hub.data.progressValue);
    }

    [Fact]
    public void The_blade_crashes_furniture_breaks_walls_and_knocks_the_floor_loose_and_the_collector_loads_the_trash()
    {
        var (h, hub, b) = StartRun(house: 5);
        using var host = h;
        Assert.Equal(IDStateGame.bulldozer, hub.GetCurrentState());
        var load = b.StackController!;

        var furniture = Furniture();
        float slowest = float.MaxValue;
        // The condition runs while the bulldozer drives, so it also samples the speed. A slowdown
        // that is over by the time the furniture breaks is still caught in the lowest value.
        DriveInto(host, b, furniture.Transform.Position, () =>
        {
            slowest = Math.Min(slowest, b.GetSpeed());
            return furniture.IsDestroy;
        });
        Assert.True(slowest < hub.gameManager!.gameSettings!.PlayerSettings!.SpeedBulldozer, "hits slow it down");
        Assert.True(hub.data.progressValue >= 1);
        // The crash leaves loose fragments at the blade, which the collector takes at once.
        host.RunUntil(() => load.CurrentCapacity > 0, 30);
        // The load is held twice, as a counter and as items spread over several stacks, and the
        // two must agree.
        Assert.Equal(load.CurrentCapacity, load.ItemStacks.Sum(s => s.Count));

        // Floor fragments the blade went over: loose, thrown up, and not the collector's for a second.
        var knocked = EngineObject.FindObjectsOfType<TrashComponent>().Where(t => t.TimeActivate > 0f && t.Enabled).ToList();
        Assert.NotEmpty(knocked);
        // A wall across the way: the bulldozer drives along +z.
        var walls = EngineObject.FindObjectsOfType<WallComponent>().Where(w => !w.IsDestroy && w.GetComponent<BoxCollider>()!.Bounds.Size.X > 1f && ClearOfParked(w.GetComponent<BoxCollider>()!.Bounds.Center)).OrderBy(w => Vector3.Distance(w.Transform.Position, b.Transform.Position)).ToList();
        Assert.NotEmpty(walls);
        // The list is sorted by distance from the bulldozer, so this is the nearest wall that is
        // wide in x and clear of the parked figures.
        var wall = walls[0];
        var collider = wall.GetComponent<BoxCollider>()!;
        Assert.False(collider.IsTrigger, "walls are solid for the bulldozer on a house whose walls come down");
        DriveInto(host, b, collider.Bounds.Center, () => wall.IsDestroy);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_floor_piece_the_blade_knocks_loose_flies_up_and_waits_a_second_before_it_can_be_taken()
    {
        var (h, _, b) = StartRun(house: 2);
        using var host = h;
        // A floor piece still in place is active in the scene but has its trash component switched
        // off. Of those on the fractured layer, the one nearest the origin is taken.
        var floor = EngineObject.FindObjectsOfType<TrashComponent>(true).Where(t => !t.Enabled && t.GameObject.ActiveInHierarchy && t.GameObject.Layer == GameLayers.Fractured && ClearOfParked(t.Transform.Position))
            .OrderBy(t => t.Transform.Position.Length()).First();
        // A Vector3 is copied by value, so this keeps the resting place after the piece has flown
        // up.
        var rest = floor.Transform.Position;
        DriveInto(host, b, rest, () => floor.Enabled);
        Assert.True(floor.TimeActivate > 0f);
        Assert.False(floor.AvailableForCollect());
        float highest = rest.Y;
        // Waits until 1.05 s have passed since the piece was activated, just over the one-second
        // hold. The height is only followed while the piece is active, since the collector may
        // take it at the end.
        host.RunUntil(() =>
        {
            if (floor.GameObject.ActiveSelf) highest = Math.Max(highest, floor.Transform.Position.Y);
            return host.Time.UnscaledTime - floor.TimeActivate > 1.05f;
        }, 60);
        Assert.True(highest > rest.Y + 0.5f, $"thrown up: rose to {highest} from {rest.Y}");
        // Two outcomes are fine after the hold: the collector already has the piece, which
        // switches it off, or it can be collected now.
        Assert.True(!floor.Enabled || floor.AvailableForCollect());
    }

    [Fact]
    public void In_the_dump_the_load_leaves_faster_and_faster_pays_money_and_the_dump_is_left_when_the_run_ends()
    {
        var (h, hub, b) = StartRun(house: 2);
        using var host = h;
        var home = b.Transform.Position;
        var places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places))!;
        var load = b.StackController!;
        var collector = b.Collector!;
        var blade = b.GetComponentInChildren<BulldozerWeapon>()!.colliders[0];
        // Faster each frame, so the top rate shows within a load.
        collector.coolDownToIncreaseTargetIndex = 0f;
        int capacity = load.StackSize;
        var fragment = new GameObject("Rubble").AddComponent<TrashComponent>();
        fragment.Capacity = capacity;
        // One fragment worth the whole stack size fills the load in a single call.
        collector.Collect(fragment);
        Assert.True(load.IsStackFull);
        // With a full load the blade is only a trigger, so it passes through things instead of
        // pushing against them.
        Assert.True(blade.IsTrigger);
        host.RunUntil(() => load.ItemStacks.All(s => s.ItemsList.All(i => !i.Moving)), 120);

        // Starts with the full load, then gains one reading per frame, so neighbouring entries
        // show what left in that frame.
        var counts = new List<int> { load.CurrentCapacity };
        b.Transform.Position = places.DumpZone.Transform.Position;
        host.RunUntil(() =>
        {
            counts.Add(load.CurrentCapacity);
            return load.CurrentCapacity == 0;
        }, 60);
        Assert.True(places.DumpZone.Trigger);
        // Pairs each reading with the next and subtracts: 50, 49, 48, 46 gives 1, 1, 2. The zeros
        // before the first item leaves are cut off.
        var drops = counts.Zip(counts.Skip(1), (a, c) => a - c).SkipWhile(d => d == 0).ToList();
        // The rate climbs by one a frame and then stays at 7. These nine frames alone unload 36
        // items.
        Assert.Equal(new[] { 1, 1, 2, 3, 4, 5, 6, 7, 7 }, drops.Take(9));
        // The last frame may have fewer items left than the rate allows, so only the upper bound
        // is fixed.
        Assert.All(drops, d => Assert.InRange(d, 0, collector.MaxTargetIndex));
        Assert.False(blade.IsTrigger, "solid again once the load went down");

        int perMoney = hub.gameManager!.TrashItemsForOneMoney();
        host.RunUntil(() => places.MoneyStack.Count >= capacity / perMoney, 120);
        // Thirty more frames after the expected amount is reached give a surplus coin time to
        // appear. The division drops the remainder: 50 items at 8 per coin make 6.
        host.Step(30);
        Assert.Equal(capacity / perMoney, places.MoneyStack.Count);

        // The items the dump just took are as good as new: a fresh load taken at once stays on board.
        var again = new GameObject("Rubble").AddComponent<TrashComponent>();
        again.Capacity = 10;
        collector.Collect(again);
        host.RunSeconds(1f);
        Assert.All(load.ItemStacks.SelectMany(s => s.ItemsList), i => Assert.True(i.GameObject.ActiveInHierarchy));
        // Empties the stacks and the counter together, so the run below ends without a load on
        // board.
        load.ReleaseAll();
        load.CurrentCapacity = 0;

        // The timer runs out while it stands in the dump: the run ends, and after a second it is back home.
        hub.DeactivateBulldozer();
        host.RunSeconds(1.3f);
        Assert.Equal(home, b.Transform.Position);
        // The bulldozer is put back home rather than driven out of the dump, and the zone must
        // still notice that it has gone.
        Assert.False(places.DumpZone.Trigger, "the dump does not think the bulldozer is still inside");
        Assert.NotEqual(Control.car, hub.data.characterControl);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_full_bulldozer_neither_hits_nor_slows()
    {
        var (h, hub, b) = StartRun(house: 2);
        using var host = h;
        var load = b.StackController!;
        var fragment = new GameObject("Rubble").AddComponent<TrashComponent>();
        fragment.Capacity = load.StackSize;
        b.Collector!.Collect(fragment);
        Assert.True(load.IsStackFull);
        float progress = hub.data.progressValue;

        var furniture = Furniture();
        float slowest = float.MaxValue;
        int frames = 0;
        // The condition only turns true on the 45th check, so the drive has a fixed length
        // whatever happens to the furniture.
        DriveInto(host, b, furniture.Transform.Position, () =>
        {
            slowest = Math.Min(slowest, b.GetSpeed());
            return ++frames >= 45;
        });
        Assert.False(furniture.IsDestroy);
        Assert.Equal(progress, hub.data.progressValue);
        // Exact equality: with a full load not one sampled frame may be slower than the configured
        // speed.
        Assert.Equal(hub.gameManager!.gameSettings!.PlayerSettings!.SpeedBulldozer, slowest);
    }

    [Fact]
    public void A_run_that_ends_while_unloading_pays_for_each_item_once()
    {
        var (h, hub, b) = StartRun(house: 2);
        using var host = h;
        var places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places))!;
        var load = b.StackController!;
        var fragment = new GameObject("Rubble").AddComponent<TrashComponent>();
        fragment.Capacity = load.StackSize;
        b.Collector!.Collect(fragment);
        host.RunUntil(() => load.ItemStacks.All(s => s.ItemsList.All(i => !i.Moving)), 120);
        b.Transform.Position = places.DumpZone.Transform.Position;
        // Lets at least five items go first, so the run is cut off in the middle of unloading.
        host.RunUntil(() => load.CurrentCapacity <= load.StackSize - 5, 30);

        // The timer runs out with most of the load still on board.
        hub.DeactivateBulldozer();
        host.RunSeconds(3f);
        int perMoney = hub.gameManager!.TrashItemsForOneMoney();
        // One coin less than the full division is allowed, but none more: 100 items at 10 per coin
        // may pay 9 or 10. An item paid both by the unloading and by the end of the run would push
        // the count over.
        Assert.InRange(places.MoneyStack.Count, load.StackSize / perMoney - 1, load.StackSize / perMoney);
        Assert.Equal(0, load.CurrentCapacity);
        // The counter reading 0 is not enough on its own, so each stack is checked for items left
        // behind.
        Assert.All(load.ItemStacks, s => Assert.Equal(0, s.Count));
    }
}
