using System.Numerics;
using Engine;
using Game.Scripts.Core;
using Gameplay.Stack;
using Renovate.Autopilot;

namespace Game.Tests.Player;

/// <summary>
/// The money piles of the shipped houses, walked into with a thumb on the stick: the dump's pile
/// after a cleaner's sale and after a bulldozer's, and every coin picked lands in the balance.
/// </summary>
public class MoneyPileTests
{
    /// <summary>Steers the driven body with the stick (through the house's doors) until it is over the pile and the pile is empty.</summary>
    internal static void WalkIntoPile(HeadlessHost host, GameplayComponent hub, ItemStack pile, int maxFrames = 30 * 40)
    {
        var generator = EngineObject.FindObjectOfType<HouseGenerator>()!;
        var stick = new FingerStick(host);
        var steering = new Steering(stick, new HouseNavigator(generator.House!.Blueprint, generator.House.Root.Transform));
        var goal = pile.Transform.Position;
        try
        {
            host.RunUntil(() =>
            {
                var at = hub.data.CurrentCharacter!.Position;
                var d = goal - at;
                d.Y = 0f;
                if (d.Length() > 0.3f) steering.Steer(at, goal, host.Time.UnscaledTime);
                else stick.Lift();
                return pile.Empty;
            }, maxFrames, "the pile was picked up");
        }
        finally { stick.Lift(); }
    }

    /// <summary>Waits for the flying coins to reach the counter and pay every picked item into the balance.</summary>
    internal static void AssertPaidIn(HeadlessHost host, GameManager manager, float before, int items)
    {
        host.RunUntil(() => manager.unPickMoneyCash == 0, 150, "every picked item reached the collector");
        host.RunUntil(() => manager.pickMoneyCash == 0 && !manager.IsPayingOut, 30 * 20, "the picked money was paid in");
        float each = manager.GetLevelBalance().MoneyForDollar;
        Assert.Equal(before + items * each, manager.MoneyComponent!.CoinsCount, 3);
    }

    [Fact]
    public void The_cleaner_picks_up_the_pile_its_sale_paid_and_the_balance_rises_by_it()
    {
        using var host = TrashRoadTests.StartTrashStage();
        host.Step();
        var pilot = new TrashRoadPilot(host);
        var pile = pilot.Places.MoneyStack;
        var manager = pilot.Hub.gameManager!;
        for (int frame = 0; frame < 30 * 120 && !(pilot.Sales > 0 && pile.Count > 0 && manager.unPickMoneyCash == pile.Count); frame++)
        {
            pilot.Tick();
            host.Step();
        }
        pilot.Stick.Lift();
        Assert.True(pilot.Sales > 0, "the cleaner sold at the dump");
        // The pack's money has landed in the pile: none of it is picked yet.
        host.RunUntil(() => !manager.IsPayingOut && pile.ItemsList.All(i => !i.Moving), 300);
        int items = pile.Count;
        Assert.True(items > 0);
        Assert.Equal(items, manager.unPickMoneyCash);
        float before = manager.MoneyComponent!.CoinsCount;

        Assert.True(pilot.Cleaner.IsControllerEnabled);
        // A pack still trailing may sell on the way in: count what the collectors take.
        int picked = 0;
        foreach (var collector in EngineObject.FindObjectsOfType<_GameData_.Scripts.Entities.Player.MoneyCollectorComponent>(true))
            collector.CollectMoneyAction += () => picked++;
        WalkIntoPile(host, pilot.Hub, pile);
        Assert.Equal(Control.vacuum, pilot.Hub.data.characterControl);
        host.RunUntil(() => manager.unPickMoneyCash == 0, 300, "every item in the pile was picked");
        Assert.True(picked >= items, $"the cleaner picked {picked} of the {items} items");
        AssertPaidIn(host, manager, before, picked);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_worker_walks_into_the_pile_of_a_bulldozer_sale_and_picks_it_up()
    {
        var (h, hub, _) = BulldozerRoadTests.StartRun(house: 2);
        using var host = h;
        var pilot = new BulldozerPilot(host);
        var pile = pilot.Places.MoneyStack;
        var manager = hub.gameManager!;
        for (int frame = 0; frame < 30 * 90 && pilot.Current != BulldozerPilot.Phase.Done; frame++)
        {
            pilot.Tick();
            host.Step();
        }
        Assert.Equal(BulldozerPilot.Phase.Done, pilot.Current);
        host.RunUntil(() => !manager.IsPayingOut && pile.Count > 0 && pile.ItemsList.All(i => !i.Moving) && pile.Count == manager.unPickMoneyCash, 300,
            "the sale's money landed in the dump's pile");
        int items = pile.Count;
        float before = manager.MoneyComponent!.CoinsCount;

        Assert.Equal(Control.character, hub.data.characterControl);
        WalkIntoPile(host, hub, pile);
        AssertPaidIn(host, manager, before, items);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
