/*
 * Drives the player's body into the bulldozer pad of the second house and checks what it takes to
 * get the bulldozer. Open starts the house at its first stage and returns it with the pad; the
 * caller must dispose the house. One test takes the free bulldozer, the other marks it as used and
 * goes through a failed ad load, a foreign reward and a watched ad. The scripted ads service
 * answers from queues, so an answer must be queued before the load or show that consumes it.
 */
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Tests.Services;

namespace Game.Tests.House;

/// <summary>The bulldozer pad of the second house, whose first bulldozer is free.</summary>
public class WorkZoneCarPadTests
{
    private static (WorkZoneHouse House, CarTriggerZone Pad) Open(AdsTestService ads, ScriptedAnalytics? analytics = null)
    {
        var house = new WorkZoneHouse(house: 1, stage: 0, ads, analytics);
        Assert.Equal(IDStateGame.demolishFloor, house.Stage);
        return (house, (CarTriggerZone)WorkZoneHouse.Zone(house.Places.CarPad));
    }

    [Fact]
    public void The_first_bulldozer_is_free_and_shows_no_advertisement_mark()
    {
        var analytics = new ScriptedAnalytics();
        var ads = new AdsTestService();
        var (house, pad) = Open(ads, analytics);
        using var _ = house;
        Assert.False(pad.IsLocked);
        Assert.False(pad.playIcon!.ActiveSelf);
        // Collects the values the pad raises, so the test can demand exactly one true and no extra
        // event.
        var raised = new List<bool>();
        pad.TriggerAction += raised.Add;

        house.StandBefore(house.Places.CarPad);
        house.DriveInto(house.Places.CarPad);
        house.Host.RunUntil(() => house.Hub.data.characterControl == Control.car, 60, "the bulldozer was handed over");

        Assert.True(house.Hub.gameManager!.IsWasFreeBulldozer);
        Assert.DoesNotContain(AdKind.Rewarded, ads.ShowRequests);
        Assert.Equal(new[] { true }, raised);
        // After the handover the pad is back at rest, with an empty ring and no body registered
        // inside.
        Assert.False(pad.isTrigger);
        Assert.Equal(0f, pad.FillAmount);
        Assert.Equal("bulldozer", analytics.Last("reward")["item_name"]);
        Assert.Equal("Demolishing", analytics.Last("reward")["source_type"]);
        house.AssertNoErrors();
    }

    [Fact]
    public void Later_bulldozers_need_a_rewarded_ad_and_only_the_bulldozer_reward_grants_one()
    {
        var ads = new AdsTestService();
        // Queued before the house opens, so that the first rewarded load fails and the pad has no
        // ad to offer.
        ads.RewardedLoads.Enqueue(false);
        var (house, pad) = Open(ads);
        using var _ = house;
        house.Hub.gameManager!.IsWasFreeBulldozer = true;
        // The flag was changed after the house had opened, so the lock has to be worked out again.
        pad.LockLogic();
        Assert.True(pad.IsLocked);

        // Locked: the ring does not fill.
        house.StandBefore(house.Places.CarPad);
        house.DriveInto(house.Places.CarPad);
        house.Host.RunSeconds(1.5f);
        Assert.Equal(0f, pad.FillAmount);

        // The retried load succeeds: open, with the advertisement mark.
        house.Host.RunUntil(() => !pad.IsLocked, 150, "the pad unlocked");
        Assert.True(pad.playIcon!.ActiveSelf);
        // The ad stays on screen, which lets the test decide when a reward arrives and which one
        // it is.
        ads.Shows.Enqueue(ShowAnswer.Stays);
        // The body already stood in the ring while it was locked, so it leaves and comes in
        // afresh.
        house.DriveOut(house.Places.CarPad);
        house.DriveInto(house.Places.CarPad);
        house.Host.RunUntil(() => ads.ShowRequests.Contains(AdKind.Rewarded), 60, "the rewarded ad was asked for");

        var adsComponent = EngineObject.FindObjectOfType<AdsComponent>()!;
        // Another reward is not the bulldozer (one no listener of this house acts on: the magnet's would switch the magnet on).
        adsComponent.lastRewardItem = new RewardItem { id = "some_other_reward" };
        ads.Reward(adsComponent.rewardUnitId);
        house.Host.Step(2);
        // The reward callback arrived, but its item id was a different one; a reward alone must
        // not hand over the bulldozer.
        Assert.NotEqual(Control.car, house.Hub.data.characterControl);

        // Prepares the answer for the second show. Hiding the first ad then frees the way, and the
        // next one must be loaded before the body drives in again.
        ads.Shows.Enqueue(ShowAnswer.Watched);
        ads.Hide();
        house.Host.Step(2);
        house.Host.RunUntil(() => adsComponent.IsRewardReady(), 60);
        house.DriveOut(house.Places.CarPad);
        house.DriveInto(house.Places.CarPad);
        house.Host.RunUntil(() => house.Hub.data.characterControl == Control.car, 90, "the bulldozer was handed over");
    }
}
