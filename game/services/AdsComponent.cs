using System.Collections;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;

namespace _GameData_.Scripts.Core;

public enum status_reward
{
    none = 0,
    show = 1,
}

/// <summary>
/// The game's road to the ads service: keeps one interstitial, one rewarded ad and the bottom
/// banner loaded, shows interstitials on request and every <see cref="coolDownInterstitial"/> real
/// seconds, shows rewarded ads on request and raises <see cref="ReceiveReward"/> for each reward
/// granted. <c>noAds</c> turns interstitials and the banner off, never rewarded ads; the map scene
/// shows no interstitial. One serves the whole run (it sits on the persistent context).
/// </summary>
public class AdsComponent : Component
{
    public const string RepeatInterstitial = "repeat_interstitial";
    public const string InactivityInterstitial = "inactivity_interstitial";
    public const string EndLevelInterstitial = "interstitial_end_level";
    public const string RewardedPlacement = "rewarded";
    public const int MaxRetryExponent = 6;
    /// <summary>Seconds after a finger lifts in which no interstitial comes: it would take the next tap.</summary>
    public const float TouchGrace = 0.5f;
    public static readonly Color BannerBackground = new(0.5f, 0.5f, 0.5f, 1f);

    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public status_reward rewardEnded;
    public string SDK_KEY = "";
    public string interstitialUnitId = "";
    public string rewardUnitId = "";
    public string bannerUnitId = "";
    public event Action<RewardItem>? ReceiveReward;
    public float coolDownInterstitial = 120f;
    [NonSerialized] public RewardItem? lastRewardItem;
    public string lastInterstitial = "";
    [NonSerialized] public Routine? interstitialsRoutine;
    public int retryAttempt;
    public int retryAttemptReward;

    [NonSerialized] private IAdsService? service;
    // A rewarded ad that closed before the service said the player earned its reward; some services say it late.
    [NonSerialized] private RewardItem? closedRewardItem;
    [NonSerialized] private float lastActivityTime = float.NegativeInfinity;

    /// <summary>An advertisement has been asked for and has not ended yet.</summary>
    public bool IsAdsNow { get; private set; }

    /// <summary>A finger (or the mouse button) is on the game, or the keys steer.</summary>
    public static bool IsPlayerActive() =>
        TouchInput.TouchCount > 0
        || GameHost.Current?.Input is { } input && (input.IsHeld(MouseButton.Left) || TouchInput.KeyboardAxes(input) != System.Numerics.Vector2.Zero);

    /// <summary>The player is not touching the game and did not in the last <see cref="TouchGrace"/> seconds.</summary>
    public bool IsPlayerSettled => !IsPlayerActive() && Time.UnscaledTime - lastActivityTime >= TouchGrace;

    private bool NoAds => gameManager?.gameSettings?.noAds ?? false;

    /// <summary>
    /// The analytics of the scene on screen. This component outlives scenes and analytics does not, so
    /// it is asked of the active scene's bindings again once the one it had is gone.
    /// </summary>
    private AnalyticsComponent? Analytics
    {
        get
        {
            if (analyticsComponent.IsAlive()) return analyticsComponent;
            try { analyticsComponent = GameHost.Current?.GetSystem<InjectionSystem>().SceneContainer.TryResolve<AnalyticsComponent>(); }
            catch (InjectionException) { analyticsComponent = null; }
            return analyticsComponent.IsAlive() ? analyticsComponent : null;
        }
    }

    private static bool IsMapScene => SceneManager.ActiveScene.Name == LevelManager.BuyHomeScene;

    /// <summary>Takes the key and the unit ids from the settings supplied with the build.</summary>
    public void Configure(AdsSettings? settings)
    {
        if (settings == null)
        {
            Debug.LogError($"The \"{AdsSettings.AssetName}\" settings are missing: the ads service gets no key and no unit ids, so advertisements stay off.", this);
            return;
        }
        SDK_KEY = settings.sdkKey;
        interstitialUnitId = settings.interstitialUnitId;
        rewardUnitId = settings.rewardUnitId;
        bannerUnitId = settings.bannerUnitId;
    }

    protected override void Awake()
    {
        service = AdsMediation.Current;
        if (service == null)
        {
            Debug.Log("No ads service on this host: the game runs without advertisements.", this);
            return;
        }
        if (service.IsInitialized)
        {
            OnServiceInitialized();
            return;
        }
        service.Initialized += OnServiceInitialized;
        service.SetSdkKey(SDK_KEY);
        service.Initialize();
    }

    protected override void Update()
    {
        if (IsPlayerActive()) lastActivityTime = Time.UnscaledTime;
    }

    // The service outlives this component: its notices must stop reaching it once it is gone.
    protected override void OnDestroy()
    {
        if (service == null) return;
        service.Initialized -= OnServiceInitialized;
        Unregister(service);
        service = null;
    }

    // ---- interstitials ----

    /// <summary>Shows the loaded interstitial, reported under <paramref name="adName"/>. Test <see cref="IsInterstitialReady"/> first.</summary>
    public void ShowInterstitial(string adName)
    {
        if (NoAds || IsMapScene || IsAdsNow) return;
        if (service == null || !service.IsInterstitialReady(interstitialUnitId))
        {
            Debug.LogWarning($"An interstitial was asked for (\"{adName}\") with none loaded: nothing is shown.", this);
            return;
        }
        IsAdsNow = true;
        lastInterstitial = adName;
        Analytics?.AdViewStart(adName, AnalyticsComponent.AdType.interstitial);
        // Stopped before the show: a service that answers at once must find the timer it restarts untouched.
        StopRepeatTimer();
        service.ShowInterstitial(interstitialUnitId);
    }

    public bool IsInterstitialReady() =>
        service != null && !IsAdsNow && !NoAds && !IsMapScene && service.IsInterstitialReady(interstitialUnitId);

    public void LoadInterstitial() => service?.LoadInterstitial(interstitialUnitId);

    private void StartRepeatTimer()
    {
        StopRepeatTimer();
        if (IsActiveAndEnabled) interstitialsRoutine = StartRoutine(WaitBeforeShowInterstitialAgain());
    }

    private void StopRepeatTimer()
    {
        if (interstitialsRoutine != null) StopRoutine(interstitialsRoutine);
        interstitialsRoutine = null;
    }

    private IEnumerator WaitBeforeShowInterstitialAgain()
    {
        var wait = new WaitRealSeconds(coolDownInterstitial);
        while (true)
        {
            wait.Seconds = coolDownInterstitial;
            yield return wait;
            if (!IsInterstitialReady()) continue;
            // Due while the player steers: it waits for the finger to be off, not for another full round.
            while (!IsPlayerSettled) yield return null;
            if (!IsInterstitialReady()) continue;
            interstitialsRoutine = null;
            ShowInterstitial(RepeatInterstitial);
            yield break;
        }
    }

    private void OnInterstitialLoaded(string unit)
    {
        if (unit == interstitialUnitId) retryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string unit, AdError error)
    {
        if (unit != interstitialUnitId) return;
        retryAttempt++;
        RetryLater(AdKind.Interstitial, error, retryAttempt, LoadInterstitial);
    }

    private void OnInterstitialHidden(string unit)
    {
        if (unit != interstitialUnitId) return;
        Analytics?.AdViewFinish(lastInterstitial, AnalyticsComponent.AdType.interstitial);
        LoadInterstitial();
        IsAdsNow = false;
        StartRepeatTimer();
    }

    private void OnInterstitialDisplayFailed(string unit, AdError error)
    {
        if (unit != interstitialUnitId) return;
        Debug.LogWarning($"The interstitial \"{lastInterstitial}\" could not be shown: {error}.", this);
        IsAdsNow = false;
        LoadInterstitial();
    }

    // ---- rewarded ads ----

    /// <summary>
    /// Shows the loaded rewarded ad for <paramref name="rewardItem"/>; <paramref name="nameReward"/> is
    /// the placement reported (the reward's id when absent). Test <see cref="IsRewardReady"/> first.
    /// </summary>
    public void ShowReward(RewardItem rewardItem, string? nameReward = null)
    {
        if (IsAdsNow) return;
        if (rewardItem == null)
        {
            Debug.LogWarning($"A rewarded ad was asked for (\"{nameReward}\") with no reward to give: nothing is shown.", this);
            return;
        }
        if (service == null || !service.IsRewardedAdReady(rewardUnitId))
        {
            Debug.LogWarning($"A rewarded ad was asked for (reward \"{rewardItem.id}\") with none loaded: nothing is shown and nothing is granted.", this);
            return;
        }
        IsAdsNow = true;
        Analytics?.AdViewStart(string.IsNullOrEmpty(nameReward) ? rewardItem.id : nameReward, AnalyticsComponent.AdType.rewarded);
        rewardEnded = status_reward.show;
        lastRewardItem = rewardItem;
        closedRewardItem = null;
        service.ShowRewardedAd(rewardUnitId);
    }

    public bool IsRewardReady() => service != null && !IsAdsNow && service.IsRewardedAdReady(rewardUnitId);

    public void LoadRewardedAd() => service?.LoadRewardedAd(rewardUnitId);

    private void OnRewardedLoaded(string unit)
    {
        if (unit == rewardUnitId) retryAttemptReward = 0;
    }

    private void OnRewardedLoadFailed(string unit, AdError error)
    {
        if (unit != rewardUnitId) return;
        retryAttemptReward++;
        RetryLater(AdKind.Rewarded, error, retryAttemptReward, LoadRewardedAd);
    }

    private void OnRewardReceived(string unit, AdReward reward)
    {
        if (unit != rewardUnitId) return;
        var item = lastRewardItem;
        if (item == null)
        {
            // The ad already closed: the reward is still the player's.
            item = closedRewardItem;
            closedRewardItem = null;
            if (item == null)
            {
                Debug.LogWarning("The ads service granted a reward with no rewarded ad on screen or just closed: nothing is granted.", this);
                return;
            }
        }
        else
        {
            // Cleared before the listeners run: one that throws must not leave every later ad blocked.
            lastRewardItem = null;
            IsAdsNow = false;
        }
        rewardEnded = status_reward.none;
        Analytics?.AdViewFinish(item.id, AnalyticsComponent.AdType.rewarded);
        AdNotify.Each(ReceiveReward, h => h(item));
    }

    private void OnRewardedHidden(string unit)
    {
        if (unit != rewardUnitId) return;
        if (rewardEnded == status_reward.show)
        {
            Analytics?.AdViewClose(lastRewardItem?.id ?? "");
            rewardEnded = status_reward.none;
            closedRewardItem = lastRewardItem;
        }
        LoadRewardedAd();
        lastRewardItem = null;
        IsAdsNow = false;
    }

    private void OnRewardedDisplayFailed(string unit, AdError error)
    {
        if (unit != rewardUnitId) return;
        Debug.LogWarning($"The rewarded ad for \"{lastRewardItem?.id}\" could not be shown: {error}. No reward is granted.", this);
        rewardEnded = status_reward.none;
        LoadRewardedAd();
        lastRewardItem = null;
        IsAdsNow = false;
    }

    // ---- banner ----

    private void OnBannerLoadFailed(string unit, AdError error)
    {
        if (unit == bannerUnitId) Debug.LogWarning($"The banner did not load: {error}.", this);
    }

    // ---- set-up ----

    private void OnServiceInitialized()
    {
        if (!this.IsAlive() || service == null) return;
        // Handlers go on once, however many times the service says it is ready.
        Unregister(service);
        service.Interstitial.Loaded += OnInterstitialLoaded;
        service.Interstitial.LoadFailed += OnInterstitialLoadFailed;
        service.Interstitial.Hidden += OnInterstitialHidden;
        service.Interstitial.DisplayFailed += OnInterstitialDisplayFailed;
        LoadInterstitial();
        StartRepeatTimer();

        service.Rewarded.Loaded += OnRewardedLoaded;
        service.Rewarded.LoadFailed += OnRewardedLoadFailed;
        service.Rewarded.RewardReceived += OnRewardReceived;
        service.Rewarded.Hidden += OnRewardedHidden;
        service.Rewarded.DisplayFailed += OnRewardedDisplayFailed;
        LoadRewardedAd();

        if (NoAds) return;
        service.CreateBanner(bannerUnitId, BannerPosition.BottomCenter);
        service.SetBannerBackgroundColor(bannerUnitId, BannerBackground);
        service.Banner.LoadFailed += OnBannerLoadFailed;
        service.ShowBanner(bannerUnitId);
    }

    private void Unregister(IAdsService s)
    {
        s.Interstitial.Loaded -= OnInterstitialLoaded;
        s.Interstitial.LoadFailed -= OnInterstitialLoadFailed;
        s.Interstitial.Hidden -= OnInterstitialHidden;
        s.Interstitial.DisplayFailed -= OnInterstitialDisplayFailed;
        s.Rewarded.Loaded -= OnRewardedLoaded;
        s.Rewarded.LoadFailed -= OnRewardedLoadFailed;
        s.Rewarded.RewardReceived -= OnRewardReceived;
        s.Rewarded.Hidden -= OnRewardedHidden;
        s.Rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        s.Banner.LoadFailed -= OnBannerLoadFailed;
    }

    /// <summary>Seconds of game time before the next try after <paramref name="failures"/> failed loads in a row: 2, 4, ... 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Clamp(failures, 0, MaxRetryExponent));

    private void RetryLater(AdKind kind, AdError error, int failures, Action load)
    {
        float delay = RetryDelay(failures);
        Debug.LogWarning($"The {AdsServiceBase.Describe(kind)} did not load ({error}); trying again in {delay:0} s.", this);
        if (IsActiveAndEnabled) CallLater(load, delay);
    }
}
