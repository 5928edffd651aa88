/*
 * Checks how items leave a stack lying in the world: money taken by the avatar, piles cleared with
 * a puff, and trash pulled into the cleaner's count. The second class also covers the steam shown
 * when more power is needed. Stacks are found by trigger contact, so each one gets a trigger box,
 * a layer and a tag, and the host must be stepped before anything is collected. Items leave the
 * stack first and are counted on arrival, which is why the tests wait for the arrivals and not
 * just for an empty stack.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes.Templates;
using Game.Scripts.Core;
using Gameplay.Stack;

namespace Game.Tests.Player;

public class CollectorTests
{
    /// <summary>A money pile on the stacks' layer, tagged as money, holding <paramref name="count"/> items.</summary>
    internal static ItemStack MoneyStack(Vector3 at, int count)
    {
        var kind = ItemTemplate.Kind("Money", 0.1f);
        var template = ItemTemplate.Create("Money");
        var go = new GameObject("Money") { Layer = MoneyCollectorComponent.StackLayer, Tag = MoneyCollectorComponent.MoneyStackTag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 1, 1);
        var stack = go.AddComponent<ItemStack>();
        // The pile has room for ten items, so callers should keep the count within that.
        stack.capacity = 10;
        for (int i = 0; i < count; i++)
        {
            var item = EngineObject.Instantiate(template);
            item.Load(kind);
            stack.AddItem(item, true);
        }
        return stack;
    }

    [Fact]
    public void Clearing_the_money_piles_puffs_once_per_pile_that_had_money()
    {
        var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.demolishFurniture), PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        using var _ = w;
        w.Start();
        var full = MoneyStack(new Vector3(10, 0.5f, 10), 3);
        // The empty pile is the counter-case: with two piles in the list, a single puff shows that
        // this one was skipped.
        var empty = MoneyStack(new Vector3(14, 0.5f, 10), 0);
        var puff = GameObject.CreateTemplate("Puff").AddComponent<ParticleSystem>();
        var clear = new GameObject("Saver").AddComponent<MoneyStackDisappearComponent>();
        clear.particleSystem = puff;
        clear.stacks.AddRange(new[] { full, empty });
        w.Host.Step();
        clear.Clear();
        Assert.True(full.Empty);
        // Matches on the start of the name, so a copy still counts if its name has something added
        // to the template's.
        Assert.Single(w.Host.Scenes.ActiveScene.RootObjects, o => o.Name.StartsWith("Puff"));
    }

    [Fact]
    public void Standing_in_a_money_stack_takes_one_item_per_contact_and_pays_each_out()
    {
        var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.demolishFurniture), PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        using var _ = w;
        w.Start();
        w.Host.RunSeconds(0.5f);
        var stack = MoneyStack(new Vector3(0, 0.5f, 3f), 10);
        w.Host.Step();
        // The avatar is still away from the pile, so a frame must pass without anything being
        // taken.
        Assert.Equal(10, stack.Count);
        // The unpicked cash equals the number of items, so each item pays out exactly 1 and the
        // two totals end at 0 and 10.
        w.Manager.unPickMoneyCash = 10;
        var collector = w.Avatar.GetComponentInChildren<MoneyCollectorComponent>()!;
        int arrived = 0;
        // Subscribed before the avatar moves, so that no arrival is missed in the count to ten.
        collector.CollectMoneyAction += () => arrived++;

        w.Avatar.Transform.Position = new Vector3(0, 0, 3f);
        // Two frames give at most four contacts, which leaves 10 - 4 = 6 items. At least one
        // contact must have happened, which leaves no more than 9.
        w.Host.Step(1);
        w.Host.Step(1);
        // One item left per contact report (one per physics step, up to two per frame here).
        Assert.InRange(stack.Count, 6, 9);
        // Waits for the last item to arrive, since the cash is checked in full afterwards.
        w.Host.RunUntil(() => arrived == 10, 300);
        Assert.True(stack.Empty);
        Assert.Equal(0, w.Manager.unPickMoneyCash);
        Assert.Equal(10, w.Manager.pickMoneyCash);
        Assert.Contains(HapticType.Light, w.Haptics.Played);
        Assert.Empty(w.Errors);
    }
}

/// <summary>
/// Both tests start in the trash stage, where the cleaner is the driven body.
/// </summary>
public class TrashCollectorAndSteamTests
{
    /// <summary>
    /// Lets a test switch fullness by hand: it sets Full, and the collector reads it through
    /// IsFull.
    /// </summary>
    private sealed class Tank : Component, _GameData_.Scripts.Entities.Trash.IFullComponent
    {
        public bool Full;
        public bool IsFull => Full;
    }

    [Fact]
    public void Trash_items_pulled_from_a_stack_reach_the_suction_count_and_stay_while_the_tank_is_full()
    {
        var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.collectionTrash), PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        using var _ = w;
        w.Start();
        var go = new GameObject("Collector");
        go.Transform.Position = new Vector3(20, 0, 20);
        // Kinematic, so the collector stays where it was put while its trigger sphere can still
        // report contacts.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var tank = go.AddComponent<Tank>();
        var collector = go.AddComponent<TrashStackCollectorComponent>();
        collector.iFullComponent = tank;
        collector.receiverPoint = go.Transform;
        var field = w.Cleaner.MagneticField!;
        field.trashStackCollectorComponent = collector;
        // Turning the field off and on makes it run its enabling step again, this time with the
        // new collector assigned.
        field.Enabled = false;
        field.Enabled = true;

        var template = ItemTemplate.Create("TrashItem");
        var kind = ItemTemplate.Kind("Trash", 0.1f);
        var stackObject = new GameObject("Stack") { Layer = MoneyCollectorComponent.StackLayer, Tag = TrashStackCollectorComponent.TrashStackTag };
        stackObject.Transform.Position = new Vector3(20, 0.5f, 20);
        var box = stackObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var stack = stackObject.AddComponent<ItemStack>();
        stack.capacity = 30;
        // Set before the first item is added, so no frame passes in which the collector could pull
        // something.
        tank.Full = true;
        for (int i = 0; i < 12; i++)
        {
            var item = EngineObject.Instantiate(template);
            item.Load(kind);
            // Every item carries a trash fragment as its child, so twelve items bring twelve
            // fragments to the suction count.
            var fragment = new GameObject("Fragment").AddComponent<GameData.Scripts.Entities.Trash.TrashComponent>();
            fragment.Transform.SetParent(item.Transform, false);
            stack.AddItem(item, true);
        }
        w.Host.RunSeconds(0.5f);
        Assert.Equal(12, stack.Count); // full: nothing pulled

        tank.Full = false;
        w.Host.RunUntil(() => field.countProgress == 12, 600);
        Assert.True(stack.Empty);
        // The field's own count and the hub's progress must agree, so each item is counted once in
        // both.
        Assert.Equal(12, w.Hub.data.subProgressValue);
    }

    [Fact]
    public void Steam_shows_once_while_more_power_is_needed_and_only_for_the_driven_body()
    {
        var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.collectionTrash), PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        using var _ = w;
        w.Extra = () =>
        {
            var go = new GameObject("Steam");
            // Inactive while it is wired up, so the listener first becomes active with its effect
            // and body set.
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            // Without this the effect could start by itself, and the check for playing would prove
            // nothing about the power signal.
            ps.PlayOnAwake = false;
            var steam = go.AddComponent<SteamListener>();
            steam.steamVFX = ps;
            steam.movementComponent = w.Cleaner.GetComponent<_GameData_.Scripts.Entities.Player.Vacuum.VacuumController>();
            go.SetActive(true);
        };
        w.Start();
        var fx = w.Host.Scenes.ActiveScene.Find("Steam")!.GetComponent<ParticleSystem>()!;
        w.Hub.CallNeedMorePowerAction(true);
        Assert.True(fx.IsPlaying);
        w.Hub.CallNeedMorePowerAction(false);
        // Checks emission and not playing, because particles already in the air may live on after
        // the effect is stopped.
        Assert.False(fx.IsEmitting);
        // With its body disabled the same signal must be ignored, so the steam that worked a
        // moment ago stays off.
        w.Cleaner.Disable();
        w.Hub.CallNeedMorePowerAction(true);
        Assert.False(fx.IsEmitting);
    }
}
