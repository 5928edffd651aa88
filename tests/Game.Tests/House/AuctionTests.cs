/*
 * Plays the auction through in a headless house, using the Sale helper to find the auction, its
 * screen and the payout stack. A test calls WalkIn, then WaitForFirstBid, and only then uses the
 * screen's buttons. After a bid is accepted it waits for IsFinished, when control is back with the
 * worker, and then for the stack to reach the expected count. The tests cover the order and range
 * of the bids, the amount paid, the pick-up of the money, and a spot that does nothing at an
 * earlier stage.
 */
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities;
using _GameData_.Scripts.Entities.NPC;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Scripts.Services.Ads;
using Game.Tests.Services;
using Gameplay.Stack;

namespace Game.Tests.House;

/// <summary>The first house sold at its auction: the worker walks into the ring, buyers bid, the payout lands, the truck opens.</summary>
public class AuctionTests
{
    private sealed class Sale : IDisposable
    {
        public readonly WorkZoneHouse House;
        public readonly AuctionComponent Auction;
        public readonly AuctionUIComponent Screen;

        public Sale(AdsTestService? ads = null)
        {
            House = new WorkZoneHouse(house: 0, stage: 3, ads);
            // Guards the set-up: if stage 3 of the first house were no longer the auction, the
            // tests would fail here and not in a later wait.
            Assert.Equal(IDStateGame.auction, House.Stage);
            Auction = EngineObject.FindObjectOfType<AuctionComponent>()!;
            Screen = EngineObject.FindObjectOfType<UIManager>()!.AuctionScreen!;
        }

        public WorkerCarZone Exit => (WorkerCarZone)WorkZoneHouse.Zone(House.Places.ExitTruck);
        public ItemStack Payout => (ItemStack)Auction.receiver.Value!;
        public GameManager Manager => House.Hub.gameManager!;

        /// <summary>Walks the worker into the auction ring and waits until the buyers stand in their places.</summary>
        public void WalkIn()
        {
            // The worker is placed outside the ring first, so that it enters the zone by moving as
            // in play.
            House.StandBefore(House.Places.Auction);
            House.DriveInto(House.Places.Auction);
            House.Host.RunUntil(() => Auction.npcComponents.Count > 0, 150, "the buyers came");
        }

        /// <summary>
        /// isBet is true while a bid is on offer, which is when the accept, decline and
        /// advertisement buttons have something to act on.
        /// </summary>
        public void WaitForFirstBid() => House.Host.RunUntil(() => Screen.isBet, 450, "the first bid was shown");

        /// <summary>
        /// Invokes the button's handlers directly, without pointer routing. A hidden button would
        /// still answer such a call, so its visibility is asserted first.
        /// </summary>
        public static void Click(GameObject? button)
        {
            Assert.True(button!.ActiveInHierarchy, button.Name + " is shown");
            button.GetComponent<Button>()!.OnClick.Invoke();
        }

        public void Dispose() => House.Dispose();
    }

    [Fact]
    public void Buyers_bid_from_the_last_place_down_and_accepting_pays_out_and_opens_the_truck()
    {
        using var sale = new Sale();
        var house = sale.House;
        Assert.False(sale.Exit.GameObject.ActiveSelf);
        sale.WalkIn();
        Assert.True(sale.Auction.isTrigger);
        // The avatar is switched off for the length of the auction and has to be enabled again
        // once it finishes.
        Assert.False(house.Avatar.Enabled);
        Assert.True(sale.Auction.pedestal!.ActiveSelf);
        sale.WaitForFirstBid();

        // Buyers and bets share an index. Bidding starts at index 2, and each decline moves one
        // down to index 0.
        var npcs = sale.Auction.npcComponents;
        Assert.Equal(3, npcs.Count);
        Assert.True(sale.Auction.finalCamera!.IsLive);
        // Third, second, first; the first offers the advertisement in place of decline.
        Assert.Same(npcs[2], sale.Auction.previousNPCcomponent);
        Assert.Equal(sale.Auction.bets[2], sale.Screen.bet);
        Sale.Click(sale.Screen.decline);
        Assert.Same(npcs[1], sale.Auction.previousNPCcomponent);
        Assert.False(sale.Screen.adsButton!.ActiveSelf);
        Sale.Click(sale.Screen.decline);
        Assert.Same(npcs[0], sale.Auction.previousNPCcomponent);
        Assert.True(sale.Screen.adsButton!.ActiveSelf);
        Assert.False(sale.Screen.decline!.ActiveSelf);
        // A stray decline at the last bidder changes nothing.
        sale.Screen.DeclineClick();
        Assert.Same(npcs[0], sale.Auction.previousNPCcomponent);
        Assert.Equal(sale.Auction.bets[0], sale.Screen.bet);
        Assert.Equal($"{sale.Auction.bets[0]}$", sale.Screen.textBubble!.Text);

        // Read before the click, since the payout is worked out from it after the sale.
        int bid = sale.Screen.bet;
        Sale.Click(sale.Screen.defaultButton);
        Assert.False(sale.Screen.defaultButton!.ActiveSelf);
        // The winner's clothes are handed to the manager; buyer 0 wins here because the other two
        // were declined.
        Assert.Equal(npcs[0].GetComponent<ClothesPackComponent>()!.PresetClothes, sale.Manager.NpcPreset);
        house.Host.RunUntil(() => sale.Auction.IsFinished, 300, "control came back");

        // The cast drops the remainder: if one item were worth 20, a bid of 50 would pay 2 items.
        int items = (int)(bid / sale.Manager.GetMoneyForOneDollar());
        Assert.Equal(items, sale.Auction.PaidItems);
        house.Host.RunUntil(() => sale.Payout.Count == items, 120, "the payout landed");
        Assert.True(sale.Exit.GameObject.ActiveSelf);
        Assert.True(house.Avatar.Enabled);
        Assert.False(house.Avatar.BlockerMovement);
        Assert.False(sale.Auction.pedestal.ActiveSelf);
        Assert.False(sale.Auction.finalCamera.Enabled);
        // The refused buyers walk off and go; the winner stays.
        house.Host.RunUntil(() => !npcs[1].GameObject.ActiveSelf && !npcs[2].GameObject.ActiveSelf, 300, "the refused buyers left");
        Assert.True(npcs[0].GameObject.ActiveSelf);

        // The worker cheers until it walks off; the winner waves and turns to it once it is 3 away.
        var animator = house.Avatar.Animator!;
        Assert.Equal("VictoryIdle", animator.CurrentStateName);
        // The winner has not turned yet because the worker is still close; the drive of 3.5 below
        // goes past the distance of 3.
        Assert.False(npcs[0].isRotate);
        house.DriveTo(house.Avatar.Transform.Position + new System.Numerics.Vector3(3.5f, 0f, 0f), 150, "off the pedestal");
        Assert.NotEqual("VictoryIdle", animator.CurrentStateName);
        house.Host.RunUntil(() => npcs[0].isRotate, 30, "the winner turned to the worker");
        Assert.True(npcs[0].GetComponent<Animator>()!.IsInState(NPCComponent.WavingState));
        house.AssertNoErrors();
    }

    [Fact]
    public void One_buyer_holds_the_top_bid_and_the_others_bid_between_three_and_nine_tenths_of_it()
    {
        using var sale = new Sale();
        sale.WalkIn();
        sale.WaitForFirstBid();
        // Two declines bring on the last bidder, so all three bets have been drawn before they are
        // checked.
        Sale.Click(sale.Screen.decline);
        Sale.Click(sale.Screen.decline);

        var balance = sale.Manager.GetLevelBalance();
        // The top bid is twice the house price plus the chosen style's price, before the addition.
        // With prices of 100 and 20, x is 240.
        int x = (balance.priceHouse + balance.priceDecor[sale.House.Hub.data.decorIndex]) * 2;
        int add = balance.AdditionMoneyInAuction;
        var bets = sale.Auction.bets;
        // Exactly one buyer may hold the top bid. For x = 240 the others lie between 72 and 223,
        // each with the same addition, so they stay below it.
        Assert.Single(bets, b => b == x + add);
        foreach (var b in bets.Where(b => b != x + add))
            Assert.InRange(b, x * 3 / 10 + add, x * 9 / 10 - 1 + 8 + add);
        Assert.Equal(bets.Max(), sale.Screen.MaxAmount);
    }

    /// <summary>
    /// Bids are shown from the last place down. Row one accepts 90 at once. Row two declines 90 and
    /// 50, is shown 30, and the advertisement pays the best bid, 90. Row three accepts 3, which is
    /// so small that a whole pack is paid instead.
    /// </summary>
    public static TheoryData<int[], int, bool, string> Payouts => new()
    {
        // bids by place, declines, advertisement at the last bidder, what pays
        { [30, 50, 90], 0, false, "shown" },
        { [30, 50, 90], 2, true, "best" },
        { [1, 2, 3], 0, false, "pack" },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void The_payout_is_the_accepted_bid_the_best_bid_after_an_advertisement_or_a_pack_for_a_tiny_bid(int[] bids, int declines, bool ad, string pays)
    {
        var ads = new AdsTestService();
        using var sale = new Sale(ads);
        sale.WalkIn();
        // Bids not yet drawn are drawn when their turn comes: set them all before the first.
        for (int i = 0; i < bids.Length; i++) sale.Auction.bets[i] = bids[i];
        sale.WaitForFirstBid();
        for (int i = 0; i < declines; i++) Sale.Click(sale.Screen.decline);
        int shown = sale.Screen.bet;
        if (ad)
        {
            var adsComponent = EngineObject.FindObjectOfType<AdsComponent>()!;
            sale.House.Host.RunUntil(() => adsComponent.IsRewardReady(), 90, "a rewarded ad loaded");
            // The advertisement stays open until Hide is called, so the test decides when each
            // reward arrives.
            ads.Shows.Enqueue(ShowAnswer.Stays);
            Sale.Click(sale.Screen.adsButton);
            Assert.Contains(AdKind.Rewarded, ads.ShowRequests);
            // Another offer's reward sells nothing.
            var own = adsComponent.lastRewardItem!;
            // The same ad unit now pays for another item. The auction must look at the item and
            // not just at the reward, so the bid stays open.
            adsComponent.lastRewardItem = new RewardItem { id = "magnet" };
            ads.Reward(adsComponent.rewardUnitId);
            sale.House.Host.Step(2);
            Assert.True(sale.Screen.isBet);
            adsComponent.lastRewardItem = own;
            ads.Reward(adsComponent.rewardUnitId);
            ads.Hide();
            sale.House.Host.RunUntil(() => !sale.Screen.isBet, 90, "the advertisement sold the house");
            // After an advertisement the bubble holds the bare number, without the $ that follows
            // a normal bid.
            Assert.Equal(bids.Max().ToString(), sale.Screen.textBubble!.Text);
        }
        else Sale.Click(sale.Screen.defaultButton);
        sale.House.Host.RunUntil(() => sale.Auction.IsFinished, 300, "control came back");

        int expected = pays switch
        {
            "shown" => (int)(shown / sale.Manager.GetMoneyForOneDollar()),
            "best" => (int)(bids.Max() / sale.Manager.GetMoneyForOneDollar()),
            _ => sale.Manager.GetAmountMoneyPrefabsForOnePack(),
        };
        // With an expected count of 0 the wait below would succeed on an empty stack and prove
        // nothing.
        Assert.True(expected > 0);
        sale.House.Host.RunUntil(() => sale.Payout.Count == expected, 120, "the payout landed");
        sale.House.AssertNoErrors();
    }

    [Fact]
    public void The_worker_walks_into_the_payout_and_the_balance_rises_by_what_it_picked()
    {
        using var sale = new Sale();
        var house = sale.House;
        sale.WalkIn();
        sale.WaitForFirstBid();
        // Taps the button's centre through the pointer input, where the other tests invoke the
        // handler directly.
        Game.Tests.UI.UpgradeShop.Tap(house.Host, Game.Tests.UI.UpgradeShop.Centre(sale.Screen.defaultButton!));
        house.Host.RunUntil(() => sale.Auction.IsFinished, 300, "control came back");
        int items = sale.Auction.PaidItems;
        // Waits for the items to come to rest as well as to be counted, so that the pick-up starts
        // from a settled pile.
        house.Host.RunUntil(() => sale.Payout.Count == items && sale.Payout.ItemsList.All(i => !i.Moving), 120, "the payout landed");
        // The manager holds the paid items as not yet picked up until the worker collects them.
        Assert.Equal(items, sale.Manager.unPickMoneyCash);
        float before = sale.Manager.MoneyComponent!.CoinsCount;

        Game.Tests.Player.MoneyPileTests.WalkIntoPile(house.Host, house.Hub, sale.Payout);
        Game.Tests.Player.MoneyPileTests.AssertPaidIn(house.Host, sale.Manager, before, items);
        house.AssertNoErrors();
    }

    [Fact]
    public void The_spot_sells_nothing_before_the_house_is_finished()
    {
        using var house = new WorkZoneHouse(house: 0, stage: 1);
        Assert.NotEqual(IDStateGame.auction, house.Stage);
        var auction = EngineObject.FindObjectOfType<AuctionComponent>()!;
        ((AuctionTriggerZone)WorkZoneHouse.Zone(house.Places.Auction)).Complete(true);
        // The zone was completed by hand, without a walk; three steps give a wrongly started
        // auction time to show itself.
        house.Host.Step(3);
        Assert.False(auction.isTrigger);
        Assert.True(house.Driven.GetComponent<_GameData_.Scripts.Entities.Player.BaseMovementComponent>()!.Enabled);
    }
}
