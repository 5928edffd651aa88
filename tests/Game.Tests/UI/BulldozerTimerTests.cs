/*
 * Runs the bulldozer countdown in a real house and checks how a run starts, what holds it and the
 * ways it can end. Each test builds a Run, which owns the house, finds the timer and the bulldozer
 * and logs the moments the player is sent to the dump. A run begins either by driving onto the pad
 * or by calling ActivateCarComponent on the hub, and counts as over when control has left the car.
 * Time moves only as the test steps the host, so waits are written in seconds or as frame limits.
 */
using System.Numerics;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Hint;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Tests.House;
using Game.Tests.Services;
using GameData.Scripts.Entities.Trash;

namespace Game.Tests.UI;

/// <summary>The countdown of a bulldozer run in the second house, whose first bulldozer is free.</summary>
public class BulldozerTimerTests
{
    /// <summary>
    /// Turns seconds into the frame limits given to RunUntil: 15 seconds become 450 frames.
    /// </summary>
    private const float Fps = 30f;

    private sealed class Run : IDisposable
    {
        public readonly WorkZoneHouse House;
        public readonly BulldozerTimerComponent Timer;
        public readonly BulldozerComponent Bulldozer;
        public readonly List<string> Events = new();

        public Run(AdsTestService? ads = null, int? seconds = null)
        {
            House = new WorkZoneHouse(house: 1, stage: 0, ads);
            // The duration must be changed before the run is started. Without a value the house's
            // own setting stays, which the first test pins at 30 seconds.
            if (seconds is { } s) House.Hub.gameManager!.gameSettings!.durationBulldozer = s;
            Timer = EngineObject.FindObjectOfType<BulldozerTimerComponent>()!;
            // The search includes inactive objects, unlike the timer's, so the bulldozer is found
            // even when it is switched off before a run.
            Bulldozer = EngineObject.FindObjectOfType<BulldozerComponent>(true)!;
            House.Hub.NavigationToDumpAction += () => Events.Add($"to dump {House.Host.Time.TimeSinceStart:0.0}");
        }

        public GameplayComponent Hub => House.Hub;
        public HeadlessHost Host => House.Host;
        public bool Riding => Hub.data.characterControl == Control.car;

        /// <summary>Loads the bulldozer with trash, as its collector would.</summary>
        public void Load(int items)
        {
            // One piece of rubble with the given capacity stands for the whole load, so a single
            // collect fills the bulldozer by that many items.
            var rubble = new GameObject("Rubble").AddComponent<TrashComponent>();
            rubble.Capacity = items;
            Bulldozer.Collector!.Collect(rubble);
        }

        public void Dispose() => House.Dispose();
    }

    [Fact]
    public void A_run_from_the_pad_counts_down_bounces_at_the_end_and_hands_back_the_worker_once_its_load_is_sold()
    {
        using var run = new Run();
        var house = run.House;
        int duration = run.Hub.gameManager!.gameSettings!.durationBulldozer;
        Assert.Equal(30, duration);
        Assert.False(run.Timer.bar!.ActiveSelf);

        house.StandBefore(house.Places.CarPad);
        house.DriveInto(house.Places.CarPad);
        house.Host.RunUntil(() => run.Riding, 60, "the bulldozer was handed over");
        float start = run.Host.Time.TimeSinceStart;
        // Taken at the handover, before anything moves the bulldozer, so it can be compared with
        // the resting place at the end.
        var home = run.Bulldozer.Transform.Position;
        Assert.True(run.Timer.isTimerActivate);
        Assert.True(run.Timer.bar.ActiveSelf);
        Assert.InRange(run.Timer.ShownFill, 0.98f, 1f);
        run.Load(20);
        var load = run.Bulldozer.StackController!;
        Assert.Equal(20, load.CurrentCapacity);

        // The bar empties as the seconds go; it starts to bounce only in the last five.
        var bounce = run.Timer.bounceEffect!;
        // Stops one second short of the bounce, so the next line can show that it has not begun
        // too early.
        run.Host.RunUntil(() => run.Timer.Remaining == 6, (int)(duration * Fps));
        Assert.False(bounce.tween.IsActive);
        float midway = run.Timer.ShownFill;
        // With 6 of 30 seconds left the exact share is 0.2. The range reaches up to 0.45 because
        // the shown fill is smoothed and lags behind the count.
        Assert.InRange(midway, 0.15f, 0.45f);
        run.Host.RunUntil(() => run.Timer.Remaining == 5, 40);
        // One more frame after the count reaches 5, so that the bounce has time to start before it
        // is checked.
        run.Host.Step();
        Assert.True(bounce.tween.IsActive);

        // Time up: the shown fill runs down to nothing, then the run ends.
        run.Host.RunUntil(() => !run.Riding, (int)(15 * Fps), "the run ended");
        float ended = run.Host.Time.TimeSinceStart - start;
        // The run may outlast its 30 seconds, since the shown fill still has to empty after the
        // count is up; up to 10 more seconds are accepted.
        Assert.InRange(ended, duration, duration + 10f);
        Assert.Equal(0f, run.Timer.ShownFill);
        Assert.False(run.Timer.isTimerActivate);
        Assert.False(run.Timer.bar.ActiveSelf);
        Assert.Equal(Control.character, run.Hub.data.characterControl);
        Assert.Equal(IDStateGame.demolishFloor, run.Hub.GetCurrentState());
        Assert.True(house.Avatar.Enabled);
        Assert.False(run.Bulldozer.Enabled);

        // The load still on board is sold, and the bulldozer waits on its pad again.
        int perMoney = run.Hub.gameManager.TrashItemsForOneMoney();
        // Whole-number division, so a remainder of the load too small for one piece of money is
        // not waited for.
        run.Host.RunUntil(() => house.Places.MoneyStack.Count >= 20 / perMoney, 90, "the load was paid for");
        // Leaves time after the last payment for the load to leave the stacks and the bulldozer to
        // settle before both are checked.
        run.Host.RunSeconds(1.2f);
        Assert.Equal(0, load.CurrentCapacity);
        Assert.All(load.ItemStacks, s => Assert.Equal(0, s.Count));
        Assert.Equal(home, run.Bulldozer.Transform.Position);
        // Targets were still standing around the bulldozer, so the player was not sent to the dump
        // in spite of the load.
        Assert.Empty(run.Events);
        house.AssertNoErrors();
    }

    [Fact]
    public void An_advertisement_on_screen_holds_the_countdown_for_as_long_as_it_stays()
    {
        var ads = new AdsTestService();
        using var run = new Run(ads, seconds: 8);
        var adsComponent = EngineObject.FindObjectOfType<AdsComponent>()!;
        run.Host.RunUntil(() => adsComponent.IsInterstitialReady(), 60);
        run.Hub.ActivateCarComponent();
        run.Host.RunSeconds(2.5f);
        // Two whole seconds of the eight have passed after 2.5 seconds; the half second under way
        // does not count yet.
        Assert.Equal(6, run.Timer.Remaining);

        // The answer must be queued before the advertisement is asked for. This one keeps it on
        // screen until Hide is called.
        ads.Shows.Enqueue(ShowAnswer.Stays);
        adsComponent.ShowInterstitial(AdsComponent.RepeatInterstitial);
        Assert.True(adsComponent.IsAdsNow);
        // Longer than the whole 8 second run, so a countdown that was still going would have ended
        // it by now.
        run.Host.RunSeconds(10f);
        Assert.Equal(6, run.Timer.Remaining);
        Assert.True(run.Riding);

        ads.Hide();
        run.Host.RunSeconds(2f);
        // From 6, two more seconds give 4; 5 is accepted too, as the test does not fix where
        // within a second the count resumes.
        Assert.InRange(run.Timer.Remaining, 4, 5);
        run.Host.RunUntil(() => !run.Riding, (int)(20 * Fps), "the run ended");
        run.House.AssertNoErrors();
    }

    // Neither a short run (its last fill target is far above the snap to empty) nor a filling one
    // (its smoothing stops at once) ever shows a fill equal to its target: both must still end.
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(true, 30)]
    public void A_run_whose_shown_fill_never_meets_its_target_still_ends(bool reverse, int seconds)
    {
        using var run = new Run(seconds: seconds);
        // Set before the run starts, so the fill direction holds for the whole countdown.
        run.Timer.reverse = reverse;
        run.Hub.ActivateCarComponent();
        // The limit grows with the duration: 3 seconds allow 540 frames and 30 allow 1350, which
        // leaves 15 seconds for the fill to finish.
        run.Host.RunUntil(() => !run.Riding, (int)((seconds + 15) * Fps), "the run ended");
        Assert.False(run.Timer.isTimerActivate);
        Assert.Equal(0, run.Timer.Remaining);
        run.House.AssertNoErrors();
    }

    /// <summary>Real counts, except that no bulldozer target is found near the character once <see cref="Cleared"/>.</summary>
    private sealed class ClearedHouse(ILevelQueries real) : ILevelQueries
    {
        /// <summary>
        /// Can be switched while the game runs, because it is read at each overlap question. Sweeps
        /// keep their real counts either way.
        /// </summary>
        public bool Cleared;

        public int SphereSweepCount(Vector3 origin, float radius, Vector3 direction, float distance, LayerMask mask) =>
            real.SphereSweepCount(origin, radius, direction, distance, mask);

        public int OverlapSphere(Vector3 center, float radius, Collider[] buffer, LayerMask mask) =>
            Cleared ? 0 : real.OverlapSphere(center, radius, buffer, mask);
    }

    [Fact]
    public void With_nothing_left_to_break_a_load_sends_the_player_to_the_dump_every_second_and_an_empty_bulldozer_ends_the_run()
    {
        using var run = new Run();
        var queries = new ClearedHouse(run.Hub.Queries);
        // Wraps the hub's own queries, so until Cleared is set the house answers as usual.
        run.Hub.Queries = queries;
        run.Hub.ActivateCarComponent();
        run.Host.RunSeconds(2.5f);
        // Two and a half seconds with targets near by and nothing loaded: no trip to the dump is
        // asked for.
        Assert.Empty(run.Events);

        run.Load(5);
        queries.Cleared = true;
        run.Host.RunSeconds(3f);
        // Three seconds, three requests. The load keeps the run alive although nothing is left to
        // break.
        Assert.Equal(3, run.Events.Count);
        Assert.True(run.Riding);

        // Unloaded with nothing left: the next check ends the run well before its time.
        var load = run.Bulldozer.StackController!;
        load.ReleaseAll();
        // The count is set to zero by hand along with releasing the stacks, so the bulldozer reads
        // as empty on both sides.
        load.CurrentCapacity = 0;
        // One frame with targets found again separates the loaded stretch from the empty one that
        // follows.
        queries.Cleared = false;
        run.Host.Step();
        queries.Cleared = true;
        run.Host.RunUntil(() => !run.Riding, (int)(15 * Fps), "the run ended early");
        // About 5.5 of the 30 seconds were used up before the unloading, so more than 10 left
        // shows that the empty bulldozer ended the run and not the clock.
        Assert.True(run.Timer.Remaining > 10, $"{run.Timer.Remaining} s were left");
        // One more request is tolerated around the unloading; a fifth would mean the empty
        // bulldozer is still being sent to the dump.
        Assert.InRange(run.Events.Count, 3, 4);
        Assert.False(run.Timer.isTimerActivate);
        run.House.AssertNoErrors();
    }

    [Fact]
    public void The_stop_event_ends_a_run_at_once_and_a_second_start_during_a_run_is_ignored()
    {
        using var run = new Run();
        run.Hub.ActivateCarComponent();
        run.Host.RunSeconds(3.5f);
        // With the 30 second setting this is 27: three whole seconds have gone by.
        int left = run.Timer.Remaining;

        // The hub asking again (a second grant) does not restart the countdown.
        run.Hub.ActivateCarComponent();
        run.Host.RunSeconds(1.1f);
        // A restarted countdown would show close to the full 30 here instead of one less than
        // before.
        Assert.Equal(left - 1, run.Timer.Remaining);

        run.Hub.CallDeactivateBulldozerTimer();
        Assert.False(run.Riding);
        Assert.False(run.Timer.isTimerActivate);
        Assert.False(run.Timer.bar!.ActiveSelf);
        run.Host.RunSeconds(2f);
        // The stopped timer keeps the number it had; two further seconds neither lower it nor
        // bring the run back.
        Assert.Equal(left - 1, run.Timer.Remaining);
        Assert.False(run.Riding);
        run.House.AssertNoErrors();
    }
}
