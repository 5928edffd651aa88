using Engine;

namespace Game.Scripts.Services.Ads;

/// <summary>
/// What every ads service here shares: the notices, one ad per unit (loading, ready, or spent on
/// the screen), one full-screen ad on screen at a time, and a clock of real seconds for answers
/// that come later. A subclass decides how loads and shows are answered and reports back through
/// the protected calls. Unit ids and the key are never written to the log.
/// </summary>
public abstract class AdsServiceBase : IAdsService
{
    private enum UnitState { Idle, Loading, Ready }

    private readonly Dictionary<(AdKind Kind, string Unit), UnitState> _units = new();
    private readonly object _gate = new();
    private readonly List<(float Due, long Order, Action Action)> _queue = new();
    private long _order;
    private float _clock;
    private bool _initializing;

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }
    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();
    public BannerEvents Banner { get; } = new();

    /// <summary>The full-screen ad on screen, if any.</summary>
    public (AdKind Kind, string Unit)? OnScreen { get; private set; }

    public bool BannerCreated { get; private set; }
    public bool BannerShown { get; private set; }
    public BannerPosition BannerPlace { get; private set; }
    public Color BannerColor { get; private set; } = Color.Black;

    /// <summary>Real seconds this service has been ticked for.</summary>
    public float Clock => _clock;

    protected string SdkKey { get; private set; } = "";

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void Initialize()
    {
        if (IsInitialized || _initializing) return;
        if (!AdsSettings.IsSdkKey(SdkKey))
        {
            Debug.LogError($"The ads service was not started: its SDK key setting is not {AdsSettings.SdkKeyLength} letters and digits. Advertisements stay off.");
            return;
        }
        _initializing = true;
        OnInitialize();
    }

    public void LoadInterstitial(string adUnitId) => Load(AdKind.Interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdKind.Interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId) => Show(AdKind.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdKind.Rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdKind.Rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(AdKind.Rewarded, adUnitId);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        BannerCreated = true;
        BannerPlace = position;
        Load(AdKind.Banner, adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        BannerColor = color;
        OnBannerChanged(adUnitId ?? "");
    }

    public void ShowBanner(string adUnitId)
    {
        if (!BannerCreated)
        {
            Debug.LogWarning("The game asked to show the banner before creating it; nothing is shown.");
            return;
        }
        BannerShown = true;
        OnBannerChanged(adUnitId ?? "");
    }

    public void Tick(float unscaledDeltaTime)
    {
        List<(float Due, long Order, Action Action)>? due = null;
        lock (_gate)
        {
            _clock += MathF.Max(0f, unscaledDeltaTime);
            for (int i = _queue.Count - 1; i >= 0; i--)
            {
                if (_queue[i].Due > _clock) continue;
                (due ??= new()).Add(_queue[i]);
                _queue.RemoveAt(i);
            }
        }
        if (due != null)
            foreach (var item in due.OrderBy(d => d.Due).ThenBy(d => d.Order))
            {
                try { item.Action(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        OnTick(unscaledDeltaTime);
    }

    /// <summary>Runs an action from the frame pump after some real seconds; safe from any thread.</summary>
    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _queue.Add((_clock + MathF.Max(0f, seconds), _order++, action));
    }

    /// <summary>Hands a notice that arrived on another thread to the frame pump.</summary>
    public void Post(Action action) => After(0f, action);

    public static string Describe(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded ad",
        _ => "banner",
    };

    // ---- what a subclass decides ----

    /// <summary>Start the service; call <see cref="ReportInitialized"/> when done (not from inside this call).</summary>
    protected virtual void OnInitialize() => After(0f, ReportInitialized);

    /// <summary>Fetch an ad; answer with <see cref="CompleteLoad"/>.</summary>
    protected abstract void OnLoad(AdKind kind, string unit);

    /// <summary>Put the ad on screen; answer with the Report calls, ending in hidden or display failed.</summary>
    protected abstract void OnShow(AdKind kind, string unit);

    protected virtual void OnBannerChanged(string unit) { }

    protected virtual void OnTick(float unscaledDeltaTime) { }

    // ---- answers ----

    protected void ReportInitialized()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _initializing = false;
        AdNotify.Each(Initialized, h => h());
    }

    /// <summary>Ends a load: ready, or failed with the error.</summary>
    protected void CompleteLoad(AdKind kind, string unit, AdError? error)
    {
        if (State(kind, unit) != UnitState.Loading) return;
        _units[(kind, unit)] = error == null ? UnitState.Ready : UnitState.Idle;
        switch (kind, error)
        {
            case (AdKind.Banner, null): Banner.RaiseLoaded(unit); break;
            case (AdKind.Banner, _): Banner.RaiseLoadFailed(unit, error); break;
            case (_, null): Events(kind).RaiseLoaded(unit); break;
            default: Events(kind).RaiseLoadFailed(unit, error); break;
        }
    }

    protected void ReportDisplayed() { if (OnScreen is { } s) Events(s.Kind).RaiseDisplayed(s.Unit); }

    protected void ReportClicked() { if (OnScreen is { } s) Events(s.Kind).RaiseClicked(s.Unit); }

    protected void ReportBannerClicked(string unit) => Banner.RaiseClicked(unit);

    /// <summary>The player earned the reward of the rewarded ad on screen (or of the one just hidden, for services that say it late).</summary>
    protected void ReportReward(string unit, AdReward reward) => Rewarded.RaiseRewardReceived(unit, reward);

    /// <summary>The ad on screen was closed.</summary>
    protected void ReportHidden()
    {
        if (OnScreen is not { } s) return;
        OnScreen = null;
        Events(s.Kind).RaiseHidden(s.Unit);
    }

    /// <summary>The ad on screen could not be shown.</summary>
    protected void ReportDisplayFailed(AdError error)
    {
        if (OnScreen is not { } s) return;
        OnScreen = null;
        Events(s.Kind).RaiseDisplayFailed(s.Unit, error);
    }

    // ---- inner working ----

    private AdEvents Events(AdKind kind) => kind == AdKind.Rewarded ? Rewarded : Interstitial;

    private UnitState State(AdKind kind, string unit) =>
        _units.TryGetValue((kind, unit ?? ""), out var s) ? s : UnitState.Idle;

    private bool IsReady(AdKind kind, string unit) => IsInitialized && State(kind, unit) == UnitState.Ready;

    private void Load(AdKind kind, string unit)
    {
        unit ??= "";
        var state = State(kind, unit);
        if (state == UnitState.Loading) return;
        _units[(kind, unit)] = UnitState.Loading;
        if (state == UnitState.Ready)
        {
            // Already loaded: say so again, as a fresh load would.
            After(0f, () => CompleteLoad(kind, unit, null));
            return;
        }
        string? problem = !IsInitialized ? "the ads service is not started"
            : !AdsSettings.IsUnitId(unit) ? $"the {Describe(kind)} unit id setting is not {AdsSettings.UnitIdLength} hexadecimal digits"
            : null;
        if (problem != null)
        {
            After(0f, () => CompleteLoad(kind, unit, new AdError(AdErrorKind.InvalidConfiguration, problem)));
            return;
        }
        OnLoad(kind, unit);
    }

    private void Show(AdKind kind, string unit)
    {
        unit ??= "";
        string? problem = OnScreen != null ? $"another advertisement is on screen"
            : !IsReady(kind, unit) ? $"no {Describe(kind)} is loaded"
            : null;
        if (problem != null)
        {
            Debug.LogWarning($"The game asked to show a {Describe(kind)} but {problem}; the service answers with a display failure.");
            var error = new AdError(OnScreen != null ? AdErrorKind.Interrupted : AdErrorKind.NotLoaded, problem);
            After(0f, () => Events(kind).RaiseDisplayFailed(unit, error));
            return;
        }
        // Showing spends the loaded ad.
        _units[(kind, unit)] = UnitState.Idle;
        OnScreen = (kind, unit);
        OnShow(kind, unit);
    }
}
