using _GameData_.Scripts.Core;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Game.Scripts.Services.Ads;
using Game.Tests.Player;
using Game.Tests.Services;

namespace Game.Tests.UI;

/// <summary>The inactivity interstitial of the real first house.</summary>
public class InactivityInterstitialTests
{
    private static (HeadlessHost Host, AdsTestService Ads, AdsComponent Component) Start(float startAfter = 0f)
    {
        var ads = new AdsTestService { ShowSeconds = 1f };
        var host = TrashRoadTests.StartHouse(0, 1, beforeStart: h =>
        {
            AdsMediation.Use(h, ads);
            // Time spent before the house scene starts (a loading screen, the map).
            for (float t = 0f; t < startAfter; t += 0.25f) h.Frame(0.25f);
        });
        var component = EngineObject.FindObjectOfType<AdsComponent>()!;
        host.RunUntil(component.IsInterstitialReady, 30, "the interstitial loaded");
        return (host, ads, component);
    }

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
        host.RunSeconds(20f);
        ui.SetFinger(3, new System.Numerics.Vector2(100f, 100f), false);
        host.RunSeconds(10f);
        Assert.Empty(ads.ShowRequests);
        host.RunSeconds(5.5f);
        Assert.Single(ads.ShowRequests);
    }

    [Fact]
    public void A_house_that_starts_late_shows_it_as_soon_as_one_is_ready()
    {
        var (host, ads, component) = Start(startAfter: 20f);
        using var _ = host;
        host.Step(2);
        Assert.Equal(1, Inactivity(ads, component));
    }
}
