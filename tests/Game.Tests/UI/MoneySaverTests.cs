/*
 * Covers the offer to win back money that was left lying, from its appearance to the payment or
 * the refusal. The rig saves a count of unpicked money before the house starts and puts in test
 * ads and analytics, so that the tests can check the balance, the saved count, the ad requests and
 * the events sent. Menu buttons are pressed by taps on the screen, as a player would. The last
 * test reaches the same menu by another way, the exit truck, where it stands between the player
 * and the end of the level.
 */
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Game.Scripts.UI;
using Game.Tests.House;
using Game.Tests.Player;
using Game.Tests.Services;

namespace Game.Tests.UI;

/// <summary>The money saver of the real first house: money left lying from before, bought back by an advertisement or given up.</summary>
public class MoneySaverTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The ads and the analytics are field initializers, which run before the constructor body,
        /// so the start callback can already use them.
        /// </summary>
        public readonly AdsTestService Ads = new();
        public readonly ScriptedAnalytics Analytics = new();
        public readonly HeadlessHost Host;

        public Rig(int lying, bool adReady = true)
        {
            // Two failed loads: the rewarded ad is ready only after the retries, about 6 s in.
            if (!adReady) foreach (var ok in new[] { false, false, true }) Ads.RewardedLoads.Enqueue(ok);
            // The services and the saved count go in before the house starts, so that its start-up
            // code already finds them.
            Host = TrashRoadTests.StartHouse(0, 1, beforeStart: host =>
            {
                host.MakeCurrent();
                GameServices.Analytics = Analytics;
                AdsMediation.Use(host, Ads);
                host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.unPickUpMoney, lying);
            });
        }

        public SaverMoneyMenu Menu => EngineObject.FindObjectOfType<SaverMoneyMenu>()!;
        public GameManager Manager => EngineObject.FindObjectOfType<GameManager>()!;
        public UIManager Ui => EngineObject.FindObjectOfType<UIManager>()!;
        /// <summary>
        /// The -1 stands for a missing key, so a result of 0 proves that a zero was really saved.
        /// </summary>
        public int SavedUnpicked => Host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.unPickUpMoney, -1);
        public bool PanelShown => Menu.panel!.GameObject.ActiveInHierarchy;
        public GameObject Button(string name) => Menu.panel!.Transform.Find(name)!.GameObject;
        public void Tap(string button) => UpgradeShop.Tap(Host, UpgradeShop.Centre(Button(button)));
        /// <summary>
        /// Matches the id against the parameter values, whatever the parameter is called.
        /// </summary>
        public int Sent(string name, string id) => Analytics.Events.Count(e => e.Name == name && e.Parameters.Any(p => p.Value == id));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Money_left_lying_is_offered_after_a_second_and_a_half_and_an_advertisement_pays_it_in()
    {
        using var rig = new Rig(lying: 3);
        var manager = rig.Manager;
        // The balance and the worth of one item are read before the reward, because the payment
        // below is checked against them.
        float before = manager.MoneyComponent!.CoinsCount;
        float perItem = manager.GetMoneyForOneDollar();
        // Just short of the 1.5 s at which the offer comes. The wait after it allows 15 more
        // steps, half a second.
        rig.Host.RunSeconds(1.3f);
        Assert.False(rig.Menu.IsOpen);
        rig.Host.RunUntil(() => rig.Menu.IsOpen, 15, "the money saver opened");
        rig.Host.RunSeconds(0.5f);
        Assert.True(rig.PanelShown);
        // The label cuts off the fraction while the payment keeps it: at 2.5 an item, three items
        // would read 7 and pay 7.5.
        Assert.Equal(((int)(perItem * 3)).ToString(), rig.Menu.textMoney!.Text);
        Assert.Equal(1, rig.Sent("ad_view_interaction", rig.Menu.rewardItem!.id));

        rig.Tap("Take");
        rig.Host.RunUntil(() => !rig.Menu.IsOpen, 60, "the reward closed the menu");
        rig.Host.RunSeconds(1f);
        // The count has to be cleared both in the running game and in the save, or the same money
        // would be offered again at the next start.
        Assert.Equal(0, manager.unPickMoneyCash);
        Assert.Equal(0, rig.SavedUnpicked);
        Assert.Equal(before + 3 * perItem, manager.MoneyComponent.CoinsCount, 3);
        Assert.False(rig.PanelShown);
        Assert.Equal(1, rig.Sent("reward", rig.Menu.rewardItem.id));
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Refusing has to clear the same two counts as the reward does, but leave the balance alone
    /// and ask for no ad.
    /// </summary>
    [Fact]
    public void Giving_the_money_up_forgets_it_for_good_and_pays_nothing()
    {
        using var rig = new Rig(lying: 4);
        float before = rig.Manager.MoneyComponent!.CoinsCount;
        rig.Host.RunUntil(() => rig.Menu.IsOpen, 90, "the money saver opened");
        rig.Host.RunSeconds(0.5f);
        rig.Tap("Reject");
        rig.Host.RunSeconds(1f);
        Assert.False(rig.Menu.IsOpen);
        Assert.False(rig.PanelShown);
        Assert.Equal(0, rig.Manager.unPickMoneyCash);
        Assert.Equal(0, rig.SavedUnpicked);
        Assert.Equal(before, rig.Manager.MoneyComponent.CoinsCount);
        Assert.Empty(rig.Ads.ShowRequests);
        // An advertisement granted later for the same reward pays nothing: the menu stopped listening.
        EngineObject.FindObjectOfType<_GameData_.Scripts.Core.AdsComponent>()!.ShowReward(rig.Menu.rewardItem!);
        rig.Host.RunSeconds(1f);
        Assert.Equal(before, rig.Manager.MoneyComponent.CoinsCount);
    }

    [Fact]
    public void Without_a_ready_advertisement_it_keeps_looking_and_opens_once_one_is_ready()
    {
        using var rig = new Rig(lying: 2, adReady: false);
        var ads = EngineObject.FindObjectOfType<_GameData_.Scripts.Core.AdsComponent>()!;
        rig.Host.RunSeconds(5f);
        // After 5 s the offer is long overdue, so only the missing ad can be holding it back.
        Assert.False(ads.IsRewardReady());
        Assert.False(rig.Menu.IsOpen);
        rig.Host.RunUntil(ads.IsRewardReady, 150, "the rewarded ad loaded");
        // Looked at every half second: open within the next look.
        rig.Host.RunUntil(() => rig.Menu.IsOpen, 16, "the money saver opened");
    }

    [Fact]
    public void Nothing_lying_means_no_offer()
    {
        using var rig = new Rig(lying: 0);
        // Well past the 1.5 s after which money left lying would have been offered. The event
        // count shows that the offer was not even reported as seen.
        rig.Host.RunSeconds(4f);
        Assert.False(rig.Menu.IsOpen);
        Assert.Equal(0, rig.Sent("ad_view_interaction", rig.Menu.rewardItem!.id));
    }

    /// <summary>
    /// Unlike the offer at the start, the menu opens here without a ready ad, so the way out must
    /// be the refusal.
    /// </summary>
    [Fact]
    public void At_the_exit_truck_the_menu_holds_the_level_end_its_take_button_waits_for_an_advertisement()
    {
        // The load takes 1000 s, so no ad becomes ready while the test runs.
        var ads = new AdsTestService { LoadSeconds = 1000f };
        using var house = new WorkZoneHouse(house: 0, stage: 3, ads);
        var exit = (WorkerCarZone)WorkZoneHouse.Zone(house.Places.ExitTruck);
        exit.ActivateZone();
        var manager = house.Hub.gameManager!;
        var menu = EngineObject.FindObjectOfType<SaverMoneyMenu>()!;
        // Set once the house is running, as if the money had been left lying in this visit; the
        // truck looks at this count.
        manager.unPickMoneyCash = 2;
        // The player is first placed outside the zone, so that driving in is a real entry.
        house.StandBefore(house.Places.ExitTruck);
        house.DriveInto(house.Places.ExitTruck);
        house.Host.RunUntil(() => menu.IsOpen, 60, "the truck opened the money saver");
        house.Host.RunSeconds(0.5f);

        // With no ad to show, the tap must do nothing: the menu stays, no request goes out and the
        // level does not end.
        UpgradeShop.Tap(house.Host, UpgradeShop.Centre(menu.panel!.Transform.Find("Take")!.GameObject));
        house.Host.RunSeconds(1f);
        Assert.True(menu.IsOpen);
        Assert.Empty(ads.ShowRequests);
        Assert.False(exit.IsTransitionStarted);

        menu.RejectMoney();
        // The transition starts about two seconds after the refusal: not yet at 1.8 s, but under
        // way at 2.2 s.
        house.Host.RunSeconds(1.8f);
        Assert.False(exit.IsTransitionStarted);
        house.Host.RunSeconds(0.4f);
        Assert.True(exit.IsTransitionStarted);
        Assert.Equal(0, manager.unPickMoneyCash);
        house.AssertNoErrors();
    }
}
