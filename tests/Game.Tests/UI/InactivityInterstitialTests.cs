/*
 * Measures when an interstitial appears by letting exact stretches of time pass with and without
 * input, then counting the show requests that reached a test ad service. One helper starts the
 * house, optionally after some time has already gone by, and waits for an ad to be loaded, so a
 * missing request means that the game held back and not that it had nothing to show. Touch,
 * joystick and arrow keys are each tried as activity, and the last test covers the repeat
 * interstitial, which runs on a cooldown of its own.
 */
using _GameData_.Scripts.Core;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Game.Scripts.Services.Ads;
using Game.Tests.Player;
using Game.Tests.Services;
using System.Numerics;
using _GameData_.Scripts.Entities.Player;
using Renovate.Autopilot;

namespace Game.Tests.UI;

/// <summary>The inactivity interstitial of the real first house.</summary>
public class InactivityInterstitialTests
{
    /// <summary>
    /// The ad service has to be in place before the house starts, hence the callback. A startAfter
    /// of 20 runs 80 frames of 0.25 s first. The wait for the ad is capped at 30 steps, one second,
    /// to keep it short against the times measured afterwards.
    /// </summary>
    private static (HeadlessHost Host, AdsTestService Ads, AdsComponent Component) Start(float startAfter = 0f, int stage = 1)
    {
        var ads = new AdsTestService { ShowSeconds = 1f };
        var host = TrashRoadTests.StartHouse(0, stage, beforeStart: h =>
        {
            AdsMediation.Use(h, ads);
            // Time spent before the house scene starts (a loading screen, the map).
            for (float t = 0f; t < startAfter; t += 0.25f) h.Frame(0.25f);
        });
        var component = EngineObject.FindObjectOfType<AdsComponent>()!;
        host.RunUntil(component.IsInterstitialReady, 30, "the interstitial loaded");
        return (host, ads, component);
    }

    /// <summary>
    /// Counts the interstitials shown so far, of whatever kind, but gives 0 unless the latest was
    /// an inactivity one. Two shows ending in an inactivity one give 2; a single repeat
    /// interstitial gives 0.
    /// </summary>
    private static int Inactivity(AdsTestService ads, AdsComponent component) =>
        ads.ShowRequests.Count(k => k == AdKind.Interstitial) is var n && n > 0 && component.lastInterstitial == AdsComponent.InactivityInterstitial ? n : 0;

    [Fact]
    public void Fifteen_seconds_without_a_touch_show_one_interstitial_and_the_clock_starts_again_after_it()
    {
        var (host, ads, component) = Start();
        using var _ = host;
        host.RunSeconds(14f);
        Assert.Empty(ads.ShowRequests);
        host.RunSeconds(1.2f);
        Assert.Equal(1, Inactivity(ads, component));
        // On screen for a second, then the next one needs another 15 s of stillness.
        host.RunSeconds(10f);
        Assert.Single(ads.ShowRequests);
        // Now 16.5 s after the first check: one second on screen and 15 s of stillness fit in,
        // where the 10 s above did not.
        host.RunSeconds(6.5f);
        Assert.Equal(2, Inactivity(ads, component));
    }

    [Fact]
    public void A_finger_on_the_screen_keeps_it_away()
    {
        var (host, ads, _) = Start();
        using var __ = host;
        var ui = host.GetSystem<InterfaceSystem>();
        ui.SetFinger(3, new System.Numerics.Vector2(100f, 100f), true);
        // Longer than the 15 s limit, so only the held finger can be keeping the ad away. After
        // the lift, 10 s are still too few and 15.5 s are enough: the count starts at the lift.
        host.RunSeconds(20f);
        ui.SetFinger(3, new System.Numerics.Vector2(100f, 100f), false);
        host.RunSeconds(10f);
        Assert.Empty(ads.ShowRequests);
        host.RunSeconds(5.5f);
        Assert.Single(ads.ShowRequests);
    }

    /// <summary>
    /// The 20 s before the house opens already exceed the limit, so an ad during the steering would
    /// mean that they had been counted.
    /// </summary>
    [Fact]
    public void A_house_opened_late_shows_none_while_the_worker_is_steered_and_one_after_fifteen_still_seconds()
    {
        // The loading screen and the map took their time before the house opened.
        var (host, ads, component) = Start(startAfter: 20f, stage: 0);
        using var _ = host;
        var worker = EngineObject.FindObjectOfType<AvatarComponent>()!;
        var from = worker.Transform.Position;
        var stick = new FingerStick(host);
        // A thumb on the joystick for 15 s, turning now and then as a player does.
        for (int i = 0; i < 450; i++)
        {
            // Changes sides every 60 steps, which is every 2 s.
            stick.Push((i / 60 % 2 == 0) ? new Vector3(1f, 0f, 0.3f) : new Vector3(-1f, 0f, 0.3f));
            host.Step();
        }
        // Proves that the stick really moved the worker; without it the empty list would say
        // nothing about steering.
        Assert.True(Vector3.Distance(from, worker.Transform.Position) > 1f);
        Assert.Empty(ads.ShowRequests);
        stick.Lift();
        host.RunSeconds(14.5f);
        Assert.Empty(ads.ShowRequests);
        host.RunSeconds(1f);
        Assert.Equal(1, Inactivity(ads, component));
    }

    [Fact]
    public void Steering_with_the_keys_counts_as_activity()
    {
        var (host, ads, component) = Start(startAfter: 5f, stage: 0);
        using var _ = host;
        var worker = EngineObject.FindObjectOfType<AvatarComponent>()!;
        var from = worker.Transform.Position;
        // Up and down the room on the arrow keys, 20 s.
        float farthest = 0f;
        // Four turns of 150 steps, 5 s each. The worker comes back on every second turn, so the
        // farthest distance is kept and not the last one.
        for (int i = 0; i < 4; i++)
        {
            var key = i % 2 == 0 ? Key.Up : Key.Down;
            host.Input.SetKey(key, true);
            for (int f = 0; f < 150; f++)
            {
                host.Step();
                farthest = MathF.Max(farthest, Vector3.Distance(from, worker.Transform.Position));
            }
            host.Input.SetKey(key, false);
        }
        Assert.True(farthest > 1f);
        Assert.Empty(ads.ShowRequests);
        host.RunSeconds(15.5f);
        Assert.Equal(1, Inactivity(ads, component));
    }

    [Fact]
    public void The_repeat_interstitial_due_under_a_finger_waits_till_half_a_second_after_it_lifts()
    {
        var (host, ads, component) = Start();
        using var _ = host;
        // The inactivity clock is not what is looked at here.
        EngineObject.FindObjectOfType<PlayerActivityTrackerComponent>()!.Enabled = false;
        var stick = new FingerStick(host);
        stick.Push(new Vector3(0f, 0f, 1f));
        // The cooldown runs out with the finger still down, so the ad is already due and held back
        // only by the touch.
        host.RunSeconds(component.coolDownInterstitial + 5f);
        Assert.Empty(ads.ShowRequests);
        stick.Lift();
        host.RunSeconds(AdsComponent.TouchGrace - 0.15f);
        Assert.Empty(ads.ShowRequests);
        // Goes from 0.15 s before the end of the grace time to 0.15 s after it.
        host.RunSeconds(0.3f);
        Assert.Single(ads.ShowRequests);
        Assert.Equal(AdsComponent.RepeatInterstitial, component.lastInterstitial);
    }
}
