/*
 * Runs the ads component inside a house against a scripted service, whose queued answers decide
 * how each load and show turns out. A test queues its answers, starts the run, asks for an ad and
 * steps the host until the service has reported back. It then compares the requests the service
 * received, the rewards granted and the analytics calls. Load answers are queued before Start,
 * because the first loads are asked for during it. Time is the host's own, so waits of minutes are
 * stepped through frame by frame.
 */
using _GameData_.Scripts.Core;
using Engine;
using Game.Scripts.Services.Ads;

namespace Game.Tests.Services;

/// <summary>The ads component of a real house run against a scripted ads service.</summary>
public class AdsComponentTests
{
    /// <summary>
    /// Keeps only the ad events, in the order they were sent, since the house reports other things
    /// to the same analytics. The array is a snapshot, so call it after the last step that matters.
    /// </summary>
    private static string[] AdEvents(AdsHouse run) => run.House.Analytics.Calls.Where(c => c.StartsWith("ad_view")).ToArray();

    /// <summary>
    /// The last column lists the closing events, split at the bar. A reward that comes after the
    /// close still counts, so that case ends with both a close and a finish. A failed display has
    /// an empty list and leaves only the start event.
    /// </summary>
    [Theory]
    [InlineData(ShowAnswer.Watched, 1, "ad_view_finish upgrade rewarded")]
    [InlineData(ShowAnswer.RewardAfterClose, 1, "ad_view_close upgrade|ad_view_finish upgrade rewarded")]
    [InlineData(ShowAnswer.ClosedEarly, 0, "ad_view_close upgrade")]
    [InlineData(ShowAnswer.DisplayFails, 0, "")]
    public void A_rewarded_ad_grants_its_reward_once_and_leaves_the_next_one_ready(ShowAnswer answer, int rewards, string endEvents)
    {
        using var run = new AdsHouse().Start();
        var ads = run.Scripted;
        ads.Shows.Enqueue(answer);
        Assert.True(run.Ads.IsRewardReady());

        run.Ads.ShowReward(run.Item, AdsComponent.RewardedPlacement);
        // The state changes within the call itself, before a frame has passed. That is what lets
        // the second request below be dropped.
        Assert.True(run.Ads.IsAdsNow);
        Assert.False(run.Ads.IsRewardReady());
        Assert.Equal(status_reward.show, run.Ads.rewardEnded);
        run.Ads.ShowReward(run.Item); // dropped: one is on screen
        run.Host.RunUntil(() => !run.Ads.IsAdsNow, 60);
        // A few more frames give a late reward and the next load time to come in before the counts
        // are checked.
        run.Host.Step(3);

        Assert.Equal([AdKind.Rewarded], ads.ShowRequests);
        Assert.Equal(Enumerable.Repeat("upgrade", rewards), run.Rewards);
        Assert.Equal(status_reward.none, run.Ads.rewardEnded);
        Assert.Null(run.Ads.lastRewardItem);
        // One load at the start and one after the ad is over, also when the display failed or the
        // ad was closed early.
        Assert.Equal(2, ads.LoadsOf(AdKind.Rewarded));
        Assert.True(run.Ads.IsRewardReady());
        // Started under the placement, ended under the reward's id.
        var events = new[] { "ad_view_start rewarded rewarded" }.Concat(endEvents.Split('|', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(events, AdEvents(run));
    }

    [Fact]
    public void A_reward_said_twice_or_with_no_ad_is_granted_at_most_once()
    {
        using var run = new AdsHouse().Start();
        var ads = run.Scripted;
        string unit = run.Ads.rewardUnitId;
        ads.Reward(unit); // nothing on screen
        Assert.Empty(run.Rewards);

        // The ad stays on screen until Hide is called, so the test sets the order of notices
        // itself: two rewards while it is open and one after it has closed. Only the first of them
        // is granted.
        ads.Shows.Enqueue(ShowAnswer.Stays);
        run.Ads.ShowReward(run.Item);
        run.Host.Step();
        ads.Reward(unit);
        ads.Reward(unit);
        ads.Hide();
        ads.Reward(unit);

        Assert.Equal(["upgrade"], run.Rewards);
        Assert.False(run.Ads.IsAdsNow);
        Assert.Contains(run.Warnings, e => e.Message.Contains("granted a reward with no rewarded ad"));
    }

    [Fact]
    public void A_reward_listener_that_throws_keeps_neither_the_others_nor_the_next_ad_waiting()
    {
        using var run = new AdsHouse().Start();
        run.Ads.ReceiveReward += _ => throw new InvalidOperationException("listener broke");
        var late = new List<string>();
        // Added after the listener that throws. A plain event call would stop at the exception and
        // never reach this one, so its entry shows that listeners are called separately.
        run.Ads.ReceiveReward += r => late.Add(r.id);

        run.Ads.ShowReward(run.Item);
        run.Host.RunUntil(() => run.Rewards.Count == 1, 60);

        Assert.Equal(["upgrade"], late);
        Assert.False(run.Ads.IsAdsNow);
        // With no placement given, the reward's id stands for it.
        Assert.Equal(["ad_view_start upgrade rewarded", "ad_view_finish upgrade rewarded"], AdEvents(run));
        Assert.Contains(run.Host.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("listener broke"));
        run.Host.Step(3);
        Assert.True(run.Ads.IsRewardReady());
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void Failed_loads_retry_after_2_4_8_16_32_then_64_seconds_and_a_success_starts_over(AdKind kind)
    {
        var service = new AdsTestService();
        var script = kind == AdKind.Interstitial ? service.InterstitialLoads : service.RewardedLoads;
        // Seven failures, a success, then one more failure. The tenth load has no scripted answer
        // left and succeeds, as the ready check at the end shows.
        foreach (bool ok in new[] { false, false, false, false, false, false, false, true, false }) script.Enqueue(ok);
        using var run = new AdsHouse(service).Start();

        // The seven waits add up to 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 seconds. The limit allows
        // 200 seconds at 30 frames a second.
        run.Host.RunUntil(() => service.LoadsOf(kind) == 8, 30 * 200);
        run.Host.Step(2);
        Assert.Equal(0, kind == AdKind.Interstitial ? run.Ads.retryAttempt : run.Ads.retryAttemptReward);
        // The next ad is asked for after this one is shown; its first failure waits 2 s again.
        if (kind == AdKind.Interstitial) run.Ads.ShowInterstitial(AdsComponent.EndLevelInterstitial);
        else run.Ads.ShowReward(run.Item);
        run.Host.RunUntil(() => service.LoadsOf(kind) == 10, 30 * 10);

        // Ten loads leave nine gaps. The wait stops doubling at 64, so that value stands twice.
        // The 0 marks the gap between the successful load and the one after the show, which
        // depends on the show and is skipped in the loop.
        var expected = new float[] { 2, 4, 8, 16, 32, 64, 64, 0, 2 };
        var gaps = service.GapsBetweenLoads(kind);
        Assert.Equal(expected.Length, gaps.Length);
        for (int i = 0; i < expected.Length; i++)
            if (expected[i] > 0) Assert.InRange(gaps[i], expected[i] - 0.05f, expected[i] + 0.05f);
        run.Host.Step(2);
        Assert.True(kind == AdKind.Interstitial ? run.Ads.IsInterstitialReady() : run.Ads.IsRewardReady());
        // Failures are told, but never with the account's key or unit ids.
        Assert.Contains(run.Warnings, e => e.Message.Contains("trying again in 64 s"));
        var secrets = new[] { run.Ads.SDK_KEY, run.Ads.interstitialUnitId, run.Ads.rewardUnitId, run.Ads.bannerUnitId };
        // The search of the log below proves something only if all four values are really set.
        Assert.All(secrets, s => Assert.False(string.IsNullOrEmpty(s)));
        Assert.DoesNotContain(run.Host.Log.Entries, e => secrets.Any(e.Message.Contains));
    }

    [Fact]
    public void The_repeat_interstitial_comes_every_120_real_seconds_and_waits_a_full_round_when_none_is_ready()
    {
        // The load takes longer than the first round of 120 seconds, so the timer finds nothing
        // ready on its first look.
        var service = new AdsTestService { LoadSeconds = 130f };
        using var run = new AdsHouse(service).Start();

        // None is ready at 120 s: the next look is at 240 s, not when the ad arrives at 130 s.
        run.Host.RunSeconds(235f);
        Assert.Empty(service.ShowRequests);
        // The ad has been ready since 130 seconds but is not shown before the second look at 240,
        // which the window around that time pins down.
        run.Host.RunUntil(() => service.ShowRequests.Count == 1, 30 * 10);
        Assert.InRange(Time.UnscaledTime, 239.9f, 240.2f);
        Assert.Equal(AdsComponent.RepeatInterstitial, run.Ads.lastInterstitial);

        // Hidden soon after: the round starts again from there.
        service.LoadSeconds = 0f;
        run.Host.RunUntil(() => !run.Ads.IsAdsNow, 60);
        // The next round is measured from the moment the ad is gone, not from when it was shown.
        float hidden = Time.UnscaledTime;
        run.Host.RunUntil(() => service.ShowRequests.Count == 2, 30 * 125);
        Assert.InRange(Time.UnscaledTime - hidden, 119.9f, 120.2f);
        // By now the second show has begun and sent an event of its own, so only the first two are
        // compared.
        Assert.Equal(["ad_view_start repeat_interstitial interstitial", "ad_view_finish repeat_interstitial interstitial"], AdEvents(run).Take(2));
    }

    [Fact]
    public void A_shown_interstitial_holds_the_repeat_timer_and_a_failed_display_does_not_restart_it()
    {
        using var run = new AdsHouse().Start();
        var ads = run.Scripted;
        ads.Shows.Enqueue(ShowAnswer.DisplayFails);
        // The repeat timer is already running before the show, so the null further down is the
        // show's doing.
        Assert.NotNull(run.Ads.interstitialsRoutine);

        run.Ads.ShowInterstitial(AdsComponent.EndLevelInterstitial);
        Assert.True(run.Ads.IsAdsNow);
        Assert.False(run.Ads.IsInterstitialReady());
        run.Ads.ShowInterstitial(AdsComponent.InactivityInterstitial); // dropped
        // Gives the failure time to arrive and the replacement to load. The dropped request must
        // leave the placement of the first in place.
        run.Host.Step(3);

        Assert.Equal([AdKind.Interstitial], ads.ShowRequests);
        Assert.Equal(AdsComponent.EndLevelInterstitial, run.Ads.lastInterstitial);
        Assert.False(run.Ads.IsAdsNow);
        Assert.Null(run.Ads.interstitialsRoutine);
        Assert.True(run.Ads.IsInterstitialReady());
        // Longer than a full round of 120 seconds: a timer still running would have asked for a
        // second show by now.
        run.Host.RunSeconds(125f);
        Assert.Single(ads.ShowRequests);
    }

    [Fact]
    public void No_ads_turns_off_the_banner_and_every_interstitial_but_not_rewarded_ads()
    {
        using var run = new AdsHouse(noAds: true).Start();
        var ads = run.Scripted;

        Assert.False(ads.BannerCreated);
        Assert.False(ads.BannerShown);
        Assert.False(run.Ads.IsInterstitialReady());
        run.Ads.ShowInterstitial(AdsComponent.EndLevelInterstitial);
        // Just over one round, so this covers the repeat interstitial as well as the one asked for
        // directly.
        run.Host.RunSeconds(121f);
        Assert.Empty(ads.ShowRequests);

        run.Ads.ShowReward(run.Item);
        run.Host.RunUntil(() => run.Rewards.Count == 1, 60);
        Assert.Equal([AdKind.Rewarded], ads.ShowRequests);
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_in_grey_when_ads_are_on()
    {
        using var run = new AdsHouse().Start();
        var ads = run.Scripted;
        // The banner comes up with the start of the house; the test makes no call to show it.
        Assert.True(ads.BannerShown);
        Assert.Equal(BannerPosition.BottomCenter, ads.BannerPlace);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), ads.BannerColor);
    }

    [Fact]
    public void On_the_map_no_interstitial_is_shown_but_rewarded_ads_work_with_the_same_component()
    {
        using var run = new AdsHouse().Start();
        var component = run.Ads;
        // The component has to outlive the change of scene as the same instance, or its loaded ads
        // and its listeners would be lost with the house.
        run.GoToMap();

        Assert.Same(component, EngineObject.FindObjectOfType<AdsComponent>());
        Assert.False(run.Ads.IsInterstitialReady());
        run.Ads.ShowInterstitial(AdsComponent.EndLevelInterstitial);
        Assert.False(run.Ads.IsAdsNow);

        // The null placement goes through on the map too, where the reward still has to be granted
        // although there are no analytics to report to.
        run.Ads.ShowReward(run.Item, null);
        run.Host.RunUntil(() => run.Rewards.Count == 1, 60);
        Assert.Equal([AdKind.Rewarded], run.Scripted.ShowRequests);
        // The house's analytics went with the house; the map has none to tell.
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception && e.Message.Contains("Analytics"));
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void A_show_with_no_ad_loaded_is_told_and_blocks_nothing(AdKind kind)
    {
        // Only the first load of the kind under test fails. The show is then asked for within the
        // 2 seconds before the retry, while nothing is loaded.
        var service = new AdsTestService();
        (kind == AdKind.Interstitial ? service.InterstitialLoads : service.RewardedLoads).Enqueue(false);
        using var run = new AdsHouse(service).Start();

        if (kind == AdKind.Interstitial) run.Ads.ShowInterstitial(AdsComponent.EndLevelInterstitial);
        else run.Ads.ShowReward(run.Item, AdsComponent.RewardedPlacement);
        run.Host.Step();

        Assert.False(run.Ads.IsAdsNow);
        Assert.Equal(status_reward.none, run.Ads.rewardEnded);
        Assert.Empty(service.ShowRequests);
        // A show that never happened must not stop the repeat timer, unlike one that reached the
        // service.
        Assert.NotNull(run.Ads.interstitialsRoutine);
        Assert.Contains(run.Warnings, e => e.Message.Contains("with none loaded"));
        // Just past the first retry wait of 2 seconds, after which the second load has succeeded.
        run.Host.RunSeconds(2.1f);
        Assert.True(kind == AdKind.Interstitial ? run.Ads.IsInterstitialReady() : run.Ads.IsRewardReady());
    }

    [Fact]
    public void A_bad_key_setting_leaves_ads_off_and_says_so_without_the_key()
    {
        var service = new AdsTestService();
        using var run = new AdsHouse(service);
        // The settings as the house's context got them, before anything starts.
        run.Host.Scenes.BeforeSceneAwake += _ => EngineObject.FindObjectOfType<AdsComponent>()!.SDK_KEY = "not-a-key";
        run.Start();

        Assert.False(service.IsInitialized);
        Assert.False(run.Ads.IsRewardReady());
        Assert.Empty(service.LoadRequests);
        // Exactly one error may mention the service. Single returns that entry, so its wording can
        // be checked for the reason and for the absence of the key.
        var error = Assert.Single(run.Host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("ads service"));
        Assert.Contains("SDK key setting is not 86 letters and digits", error.Message);
        Assert.DoesNotContain("not-a-key", error.Message);
    }

    [Fact]
    public void A_removed_component_hears_no_more_notices()
    {
        using var run = new AdsHouse().Start();
        var ads = run.Scripted;
        // The ad is left open so that its reward and its close can arrive after the component is
        // gone.
        ads.Shows.Enqueue(ShowAnswer.Stays);
        run.Ads.ShowReward(run.Item);
        run.Host.Step();
        // Both counts are taken before the removal, so the checks at the end see only what
        // happened after it.
        int loads = ads.LoadRequests.Count;
        int logged = run.Host.Log.Entries.Count;

        EngineObject.Destroy(run.Ads);
        run.Host.Step();
        // The unit id can still be read from the destroyed component. The service sends its
        // notices as usual, and they must lead to no reward, no new load and no error in the log.
        ads.Reward(run.Ads.rewardUnitId);
        ads.Hide();
        run.Host.Step(3);

        Assert.Empty(run.Rewards);
        Assert.Equal(loads, ads.LoadRequests.Count);
        Assert.DoesNotContain(run.Host.Log.Entries.Skip(logged), e => e.Type is LogType.Error or LogType.Exception);
    }
}
