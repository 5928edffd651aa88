using Engine;

namespace Game.Scripts.Services.Ads;

/// <summary>The three ad formats the game uses.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

public enum AdErrorKind
{
    /// <summary>No ad to give this time.</summary>
    NoFill,
    /// <summary>Show was asked with no ad loaded.</summary>
    NotLoaded,
    /// <summary>A key or unit id the service does not accept.</summary>
    InvalidConfiguration,
    /// <summary>The ad was taken off the screen before it ended.</summary>
    Interrupted,
}

/// <summary>Why an ad did not load or show. Never carries a key or a unit id.</summary>
public sealed record AdError(AdErrorKind Kind, string Message)
{
    public override string ToString() => $"{Message} ({Kind})";
}

/// <summary>What the service says the player earned.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>Notices about one full-screen format. Handlers get the unit id the notice is about.</summary>
public sealed class AdEvents
{
    public event Action<string>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    public event Action<string, AdError>? DisplayFailed;
    public event Action<string, AdReward>? RewardReceived;

    internal void RaiseLoaded(string unit) => AdNotify.Each(Loaded, h => h(unit));
    internal void RaiseLoadFailed(string unit, AdError error) => AdNotify.Each(LoadFailed, h => h(unit, error));
    internal void RaiseDisplayed(string unit) => AdNotify.Each(Displayed, h => h(unit));
    internal void RaiseClicked(string unit) => AdNotify.Each(Clicked, h => h(unit));
    internal void RaiseHidden(string unit) => AdNotify.Each(Hidden, h => h(unit));
    internal void RaiseDisplayFailed(string unit, AdError error) => AdNotify.Each(DisplayFailed, h => h(unit, error));
    internal void RaiseRewardReceived(string unit, AdReward reward) => AdNotify.Each(RewardReceived, h => h(unit, reward));
}

/// <summary>Notices about the banner.</summary>
public sealed class BannerEvents
{
    public event Action<string>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string>? Clicked;

    internal void RaiseLoaded(string unit) => AdNotify.Each(Loaded, h => h(unit));
    internal void RaiseLoadFailed(string unit, AdError error) => AdNotify.Each(LoadFailed, h => h(unit, error));
    internal void RaiseClicked(string unit) => AdNotify.Each(Clicked, h => h(unit));
}

/// <summary>
/// The ads mediation service as the game calls it. Notices are delivered from <see cref="Tick"/>,
/// on the frame loop's thread, never from inside the call that caused them.
/// </summary>
public interface IAdsService
{
    /// <summary>The service is ready to load ads.</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    AdEvents Interstitial { get; }
    AdEvents Rewarded { get; }
    BannerEvents Banner { get; }

    void SetSdkKey(string sdkKey);
    void Initialize();

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);

    /// <summary>The frame pump, given the real seconds since the last call.</summary>
    void Tick(float unscaledDeltaTime);
}

internal static class AdNotify
{
    /// <summary>Calls every handler on its own: one that throws is logged and the others still hear the notice.</summary>
    public static void Each<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
