/*
 * Tests the bulldozer and magnet offers that slide in at the side of a real house and grant a
 * reward for an advertisement. Rig starts a house at a given stage with test services for ads and
 * analytics, and collects the hub's magnet signals. A typical test waits out a cool-down taken
 * from the game settings, taps the offer and checks the reward, the ad requests and whether the
 * offer has left. The waits follow the settings, so most changes of timing there carry over to the
 * tests.
 */
using _GameData_.Scripts.UI.Ads;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Game.Tests.Player;
using Game.Tests.Services;

namespace Game.Tests.UI;

/// <summary>The side offers of real houses: when they slide in, what they grant, when they stay away.</summary>
public class SideOfferTests
{
    // House 4 allows both offers with no tutorial; house 3 is the magnet-tutorial house with a free magnet.
    private const int OpenHouse = 3, MagnetTutorialHouse = 2;

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Scripted answers for coming ads are queued in its Shows, and the shows asked for are
        /// listed in its ShowRequests.
        /// </summary>
        public readonly AdsTestService Ads = new();
        public readonly ScriptedAnalytics Analytics = new();
        public readonly HeadlessHost Host;
        public readonly List<bool> Magnet = new();

        /// <summary>
        /// The services and the finished-tutorial mark are set before the house starts, so its
        /// components meet them from their first frame. The hub exists only after StartHouse, which
        /// is why the magnet signal is subscribed last.
        /// </summary>
        public Rig(int house, int stage, bool magnetTutorialDone = false)
        {
            Host = TrashRoadTests.StartHouse(house, stage, beforeStart: host =>
            {
                host.MakeCurrent();
                GameServices.Analytics = Analytics;
                AdsMediation.Use(host, Ads);
                if (magnetTutorialDone) host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.keyTutorialMagnet, 1);
            });
            // Nobody touches the screen here: the inactivity interstitial would come between.
            EngineObject.FindObjectOfType<PlayerActivityTrackerComponent>()!.Enabled = false;
            Hub.ActivateMagnetAction += Magnet.Add;
        }

        public GameplayComponent Hub => EngineObject.FindObjectOfType<GameplayComponent>()!;
        /// <summary>
        /// The search includes inactive objects, so an offer that is switched off can still be
        /// found and checked.
        /// </summary>
        public BulldozerRewardButton Bulldozer => EngineObject.FindObjectOfType<BulldozerRewardButton>(true)!;
        public MagnetRewardButton MagnetOffer => EngineObject.FindObjectOfType<MagnetRewardButton>(true)!;
        public GameSettings Settings => Hub.gameManager!.gameSettings!;
        /// <summary>
        /// Matches the id against the value of any parameter, so it does not depend on the
        /// parameter's name.
        /// </summary>
        public int Interactions(string id) => Analytics.Events.Count(e => e.Name == "ad_view_interaction" && e.Parameters.Any(p => p.Value == id));
        /// <summary>
        /// Taps the middle of the panel on the screen, so the offer has to be slid in for the tap
        /// to reach it.
        /// </summary>
        public void Tap(SideRewardButton offer) => UpgradeShop.Tap(Host, UpgradeShop.Centre(offer.buttonPanel!.GameObject));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_bulldozer_offer_comes_after_its_first_cool_down_and_its_reward_starts_a_run()
    {
        using var rig = new Rig(OpenHouse, 2);
        var offer = rig.Bulldozer;
        var timing = rig.Settings.BulldozerADSSettings!;
        Assert.True(offer.GameObject.ActiveSelf);
        Assert.False(offer.IsShown);
        // Stops half a second before the cool-down ends to show that the offer does not come
        // early.
        rig.Host.RunSeconds(timing.durationCoolDownFirstShow - 0.5f);
        Assert.False(offer.IsShown);
        var slid = new List<bool>();
        offer.TriggerAction += slid.Add;
        // The limit is in frames: at 30 a second, 90 frames are three seconds, enough for the
        // remaining half second and the slide.
        rig.Host.RunUntil(() => slid.Count == 1, 90, "the bulldozer offer slid in");
        Assert.Equal(1, rig.Interactions(offer.rewardItem!.id));
        Assert.Equal(offer.enableXPosition, offer.buttonPanel!.AnchoredPosition.X, 1);

        rig.Tap(offer);
        rig.Host.RunUntil(() => rig.Hub.data.IsBulldozerState, 60, "the bulldozer run started");
        // One tap must lead to exactly one ad, and accepting the offer must also take it off the
        // screen.
        Assert.Single(rig.Ads.ShowRequests);
        Assert.False(offer.IsShown);
        // Back to the long cool-down: nothing while the run lasts, whatever its length.
        rig.Host.RunSeconds(5f);
        Assert.False(offer.IsShown);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void An_unused_offer_fills_its_ring_slides_out_and_waits_the_long_cool_down()
    {
        using var rig = new Rig(OpenHouse, 2);
        var offer = rig.Bulldozer;
        var timing = rig.Settings.BulldozerADSSettings!;
        var slid = new List<bool>();
        offer.TriggerAction += slid.Add;
        // Turns seconds into frames at 30 a second, with three seconds of slack: a cool-down of 20
        // seconds would allow 690 frames.
        rig.Host.RunUntil(() => slid.Count == 1, (int)((timing.durationCoolDownFirstShow + 3f) * 30f), "the offer slid in");
        rig.Host.RunSeconds(timing.durationInActivateState - 0.5f);
        Assert.True(offer.fillImage!.FillAmount is > 0.6f and < 0.8f);
        rig.Host.RunUntil(() => slid.Count == 2, 60, "the offer slid out");
        // TriggerAction reports true for sliding in and false for sliding out, so this is one
        // complete pass without a tap.
        Assert.Equal(new[] { true, false }, slid);
        Assert.False(offer.IsShown);
        // After its first appearance the offer waits durationDefaultCoolDown, no longer the
        // first-show value.
        rig.Host.RunSeconds(timing.durationDefaultCoolDown - 0.5f);
        Assert.False(offer.IsShown);
        rig.Host.RunUntil(() => offer.IsShown, 60, "the offer came back");
    }

    [Fact]
    public void No_offer_slides_in_while_the_money_saver_is_open()
    {
        using var rig = new Rig(OpenHouse, 2);
        var offer = rig.Bulldozer;
        var ui = EngineObject.FindObjectOfType<Game.Scripts.UI.UIManager>()!;
        var saver = EngineObject.FindObjectOfType<SaverMoneyMenu>(true)!;
        ui.OpenSaveMoneyMenu();
        Assert.True(ui.IsWasOpenMenu);
        // Waits four seconds beyond the cool-down, more than the slack the other tests need to see
        // the offer, so its absence comes from the open menu.
        rig.Host.RunSeconds(rig.Settings.BulldozerADSSettings!.durationCoolDownFirstShow + 4f);
        Assert.False(offer.IsShown);
        saver.RejectMoney();
        Assert.False(ui.IsWasOpenMenu);
        // The offer has to come within three seconds of the menu closing.
        rig.Host.RunUntil(() => offer.IsShown, 90, "the offer slid in once the saver closed");
    }

    [Fact]
    public void A_failed_advertisement_on_an_offer_grants_nothing_and_leaves_the_offer_running()
    {
        using var rig = new Rig(OpenHouse, 2);
        var offer = rig.Bulldozer;
        rig.Host.RunUntil(() => offer.IsShown, (int)((rig.Settings.BulldozerADSSettings!.durationCoolDownFirstShow + 3f) * 30f), "the offer slid in");
        rig.Host.RunSeconds(0.5f);
        float fill = offer.fillImage!.FillAmount;
        // The answer must be queued before the tap. It is used up by this show, so the second tap
        // below gets the service's normal outcome and its reward.
        rig.Ads.Shows.Enqueue(ShowAnswer.DisplayFails);
        rig.Tap(offer);
        rig.Host.RunSeconds(1f);
        Assert.Single(rig.Ads.ShowRequests);
        Assert.False(rig.Hub.data.IsBulldozerState);
        // A failed ad costs the player nothing: the offer stays, and its ring must stand higher
        // than before the tap, so it was neither reset nor stopped.
        Assert.True(offer.IsShown);
        Assert.True(offer.fillImage.FillAmount > fill);   // the ring goes on filling
        Assert.Contains(rig.Host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("could not be shown"));
        // The next ad works from the same offer.
        rig.Host.RunUntil(() => offer.adsComponent!.IsRewardReady(), 120, "a new ad loaded");
        rig.Tap(offer);
        rig.Host.RunUntil(() => rig.Hub.data.IsBulldozerState, 60, "the bulldozer run started");
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData(1, true)]  // the trash stage: no bulldozer
    [InlineData(2, false)] // a demolition stage: no magnet
    [InlineData(4, true)]  // the renovation has begun: neither
    [InlineData(4, false)]
    public void An_offer_stays_away_where_it_has_nothing_to_give(int stage, bool bulldozer)
    {
        // The magnet tutorial is marked as done, so it cannot be the reason why an offer stays
        // away. The same house shows the bulldozer at stage 2 and the magnet at stage 3 in other
        // tests, which leaves the stage as the cause.
        using var rig = new Rig(OpenHouse, stage, magnetTutorialDone: true);
        SideRewardButton offer = bulldozer ? rig.Bulldozer : rig.MagnetOffer;
        rig.Host.RunSeconds(40f);
        Assert.False(offer.IsShown);
        // An offer that slid in and out again during the wait would pass the check above, but it
        // would have left an interaction event.
        Assert.Equal(0, rig.Interactions(offer.rewardItem!.id));
    }

    [Fact]
    public void The_magnet_offer_in_the_trash_stage_pulls_the_trash_for_an_advertisement()
    {
        using var rig = new Rig(OpenHouse, 3);
        var offer = rig.MagnetOffer;
        // A precondition: with less trash than this minimum the magnet would not appear, and the
        // wait below would fail for the wrong reason.
        Assert.True(rig.Hub.AmountTrashOnScene() >= offer.minAmountTrashOnSceneToAppearMagnet);
        rig.Host.RunUntil(() => offer.IsShown, (int)((rig.Settings.MagnetSettings!.durationCoolDownFirstShow + 3f) * 30f), "the magnet offer slid in");
        rig.Host.RunSeconds(0.5f);
        rig.Tap(offer);
        rig.Host.RunUntil(() => rig.Magnet.Count > 0, 60, "the magnet was switched on");
        Assert.Equal(new[] { true }, rig.Magnet);
        Assert.Single(rig.Ads.ShowRequests);
        Assert.False(offer.IsShown);
    }

    [Fact]
    public void On_the_tutorial_house_a_full_tank_shows_the_magnet_at_once_it_stays_and_the_first_is_free()
    {
        // The tutorial is not marked as done here, so the first magnet is still free; the play
        // icon stays hidden for as long as no ad is needed.
        using var rig = new Rig(MagnetTutorialHouse, 3);
        var offer = rig.MagnetOffer;
        Assert.True(offer.isFullTutorialTrigger);
        Assert.False(offer.iconPlay!.ActiveSelf);
        // Shows that the offer is waiting for the full tank and does not simply appear at the
        // start.
        rig.Host.RunSeconds(1f);
        Assert.False(offer.IsShown);
        var cleaner = EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Player.Vacuum.VacuumCleaner>(true)!;
        // Sets the flag directly instead of vacuuming until the tank is full; two frames are
        // enough for the offer to react.
        cleaner.IsFull = true;
        rig.Host.Step(2);
        Assert.True(offer.IsShown);
        Assert.False(offer.isFullTutorialTrigger);
        // It stays far longer than an ordinary offer.
        rig.Host.RunSeconds(rig.Settings.MagnetSettings!.durationInActivateState + 5f);
        Assert.True(offer.IsShown);

        rig.Tap(offer);
        rig.Host.Step(2);
        // The magnet starts without any ad request. Using it also ends the special treatment: the
        // free magnet is marked as spent, the play icon returns and the offer's duration is the
        // configured one again.
        Assert.Equal(new[] { true }, rig.Magnet);
        Assert.Empty(rig.Ads.ShowRequests);
        Assert.True(rig.Hub.gameManager!.IsWasFreeMagnet);
        Assert.True(offer.iconPlay.ActiveSelf);
        Assert.Equal(rig.Settings.MagnetSettings.durationInActivateState, offer.settings.durationInActivateState);
    }
}
