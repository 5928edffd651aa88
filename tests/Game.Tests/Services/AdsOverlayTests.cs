/*
 * Runs simulated ads inside a headless house and checks what the player would see and be paid. The
 * tests go through Start, which pairs the house with its SimulatedAdsService; they then step the
 * host's clock, press the screen with Tap and read the outcome from the overlay, the AdsComponent
 * and the recorded rewards. Time passes only when the host is stepped, so countdowns are exact to
 * about a frame and nothing waits in real time.
 */
using System.Numerics;
using _GameData_.Scripts.Core;
using Engine;
using Game.Scripts.Services.Ads;

namespace Game.Tests.Services;

/// <summary>The desktop's simulated ads in a real house run: the overlay, its countdown and close button, the banner.</summary>
public class AdsOverlayTests
{
    private static (AdsHouse Run, SimulatedAdsService Service) Start(bool noAds = false)
    {
        // The service is kept apart from the run because AdsHouse exposes it only as IAdsService,
        // while the tests need its Overlay, BannerObject and durations.
        var service = new SimulatedAdsService();
        var run = new AdsHouse(service, noAds).Start();
        // The three frames stepped by AdsHouse.Start may be too few for the simulated load, so
        // this goes on until a rewarded ad is ready, up to a limit of 90.
        run.Host.RunUntil(() => run.Ads.IsRewardReady(), 90);
        return (run, service);
    }

    private static Vector2 Centre(Component c) => Renovate.Autopilot.Taps.Centre(c.GameObject);

    private static void Tap(HeadlessHost host, Vector2 at)
    {
        // Press and release each get a step of their own, so the interface sees the finger down in
        // one frame and up in a later one.
        var ui = host.GetSystem<InterfaceSystem>();
        ui.SetFinger(3, at, true);
        host.Step();
        ui.SetFinger(3, at, false);
        host.Step();
    }

    private sealed class Vector2Within(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance cannot be hashed, and equal values must share a hash, so
        /// all vectors get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// The two cases lie on either side of RewardedSeconds: closing after 1 s pays nothing, closing
    /// after 5.2 s pays once.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(5.2f, 1)]
    public void A_rewarded_ad_covers_the_game_counts_down_and_pays_when_closed_after_the_end(float closeAfter, int rewards)
    {
        var (run, service) = Start();
        using var _ = run;
        var ui = run.Host.GetSystem<InterfaceSystem>();
        var screenCentre = new Vector2(run.Host.Input.WindowWidth, run.Host.Input.WindowHeight) * 0.5f;

        run.Ads.ShowReward(run.Item, AdsComponent.RewardedPlacement);
        run.Host.Step();
        var overlay = service.Overlay!;
        // The topmost hit at the screen's centre must belong to the overlay, which shows that it
        // takes the touches meant for the game.
        Assert.NotNull(ui.Raycast(screenCentre)?.GetComponentInParent<AdOverlay>());
        // The game goes on under the ad: only the ad's own clock and the game's readers of IsAdsNow notice it.
        float gameTime = Time.TimeSinceStart;
        run.Host.RunSeconds(closeAfter);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.TimeSinceStart - gameTime >= closeAfter - 0.05f);
        Assert.True(overlay.CanClose);
        Assert.Equal(closeAfter > service.RewardedSeconds, overlay.status!.Text.StartsWith("Reward earned"));

        Tap(run.Host, Centre(overlay.closeButton!));

        Assert.Equal(Enumerable.Repeat("upgrade", rewards), run.Rewards);
        Assert.False(run.Ads.IsAdsNow);
        Assert.False(overlay.IsAlive());
        Assert.Null(service.Overlay);
        Assert.Null(ui.Raycast(screenCentre)?.GetComponentInParent<AdOverlay>());
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        var (run, service) = Start();
        using var _ = run;
        run.Ads.ShowInterstitial(AdsComponent.EndLevelInterstitial);
        run.Host.Step();
        var overlay = service.Overlay!;
        // Where the close button will be: the top right corner of the screen.
        var closeAt = new Vector2(run.Host.Input.WindowWidth - 60f, run.Host.Input.WindowHeight - 55f);

        run.Host.RunSeconds(1f);
        Assert.False(overlay.CanClose);
        Tap(run.Host, closeAt);
        Assert.True(run.Ads.IsAdsNow);

        run.Host.RunSeconds(service.InterstitialSeconds);
        Assert.True(overlay.CanClose);
        // This proves that the early tap above was aimed at the button, so the ad stayed open
        // because of the countdown and not because of a miss.
        Assert.Equal(closeAt, Centre(overlay.closeButton!), new Vector2Within(2f));
        Tap(run.Host, closeAt);
        Assert.False(run.Ads.IsAdsNow);
        Assert.NotNull(run.Ads.interstitialsRoutine);
    }

    [Fact]
    public void The_overlay_outlives_a_scene_load_and_its_removal_counts_as_closing_the_ad()
    {
        var (run, service) = Start();
        using var _ = run;
        run.Ads.ShowReward(run.Item);
        run.Host.Step();
        run.GoToMap();
        Assert.True(service.Overlay.IsAlive());
        Assert.True(run.Ads.IsAdsNow);

        // Removing the object skips the close button, so the service has to notice the loss
        // itself, or IsAdsNow would stay true.
        EngineObject.Destroy(service.Overlay!.GameObject);
        run.Host.Step(2);

        Assert.False(run.Ads.IsAdsNow);
        Assert.Empty(run.Rewards);
        Assert.Contains(run.Warnings, e => e.Message.Contains("overlay was removed"));
        // A lost overlay must not stop later ads: one load time later another rewarded ad is
        // ready.
        run.Host.RunSeconds(service.LoadSeconds + 0.1f);
        Assert.True(run.Ads.IsRewardReady());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_is_a_grey_strip_along_the_bottom_unless_ads_are_off(bool noAds)
    {
        var (run, service) = Start(noAds);
        using var _ = run;
        Assert.Equal(noAds, service.BannerObject == null);
        if (noAds) return;
        var strip = service.BannerObject!.GetComponentInChildren<Image>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 0 is the bottom left and corner 2 the top right, so these checks pin the strip to
        // the bottom edge and the full width, within half a unit.
        strip.RectTransform.GetWorldCorners(corners);
        Assert.Equal(0f, corners[0].Y, 0.5f);
        Assert.Equal(0f, corners[0].X, 0.5f);
        Assert.Equal(run.Host.Input.WindowWidth, corners[2].X, 0.5f);
        Assert.Equal(AdsComponent.BannerBackground, strip.Color);
    }
}
