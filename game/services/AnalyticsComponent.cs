using System.Collections;
using System.Globalization;
using _GameData_.Scripts.Core.RemoteConfig;
using Engine;

namespace Game.Scripts.Core;

/// <summary>
/// The game's only road to the analytics service. Every game moment is one operation that builds an
/// event (a name and ordered parameters, all in text form) with four common parameters appended. Until
/// the service is ready events wait in memory and go out in order once it is. Also keeps per-ad event
/// counters in the save file and the play time in the preferences, and starts the remote values.
/// </summary>
public class AnalyticsComponent : Component
{
    public const string PrefixAdView = "_v";
    public const string PrefixAdStart = "_s";
    public const string PrefixAdClose = "_c";
    public const string PrefixAdFinish = "_f";
    public const string SourceTypeDemolishing = "Demolishing";
    public const string SourceTypeRenovation = "Renovation";
    public const string SourceTypeDecoration = "Decoration";
    public const string SourceTypeAuction = "Auction";
    public const string SourceTypeMap = "Map";

    public enum AdType
    {
        rewarded = 0,
        interstitial = 1,
    }

    public GameManager? gameManager;
    public bool AnalyticsReady { get; private set; }
    [NonSerialized] private float _sessionStartTime;
    [NonSerialized] private float _interactionTimestamp;
    [NonSerialized] private float _avgFrameRate;
    [NonSerialized] private float timeFromStartLevel;
    [NonSerialized] private Dictionary<string, string>? cacheKeysAdView;
    [NonSerialized] private Dictionary<string, string>? cacheKeysAdStart;
    [NonSerialized] private Dictionary<string, string>? cacheKeysAdClose;
    [NonSerialized] private Dictionary<string, string>? cacheKeysAdFinish;
    [NonSerialized] private List<(string Name, AnalyticsParameter[] Parameters)>? unsentData;
    public RemoteConfigLoaderComponent? remoteConfigLoaderComponent;
    /// <summary>Set in the scene; the built-in values when absent.</summary>
    public AnalyticsSettings? settings;

    [NonSerialized] private IAnalyticsService? _service;
    [NonSerialized] private Task<AnalyticsStatus>? _dependencies;
    [NonSerialized] private string? _levelLocationId;

    private AnalyticsSettings Settings => settings ??= new AnalyticsSettings();

    private IAnalyticsService Service => _service ??= GameServices.AnalyticsOrFile(Settings.eventsFileName);

    /// <summary>Accumulated real play time in seconds, over every run.</summary>
    public float TimeInGame
    {
        get => PlayerPrefs.GetFloat(Settings.timeInGameKey, 0f);
        private set => PlayerPrefs.SetFloat(Settings.timeInGameKey, value);
    }

    /// <summary>Events made before the service was ready, oldest first.</summary>
    public int UnsentCount => unsentData?.Count ?? 0;

    /// <summary>Injection: keeps the game manager and asks the service whether it can run.</summary>
    [Inject]
    public void Init(GameManager gameManager)
    {
        this.gameManager = gameManager;
        cacheKeysAdView = new();
        cacheKeysAdStart = new();
        cacheKeysAdClose = new();
        cacheKeysAdFinish = new();
        _sessionStartTime = GameServices.LastEventRealTime;
        try
        {
            _dependencies = Service.CheckDependenciesAsync();
        }
        catch (Exception e)
        {
            _dependencies = Task.FromException<AnalyticsStatus>(e);
        }
    }

    // The check's answer is taken up on the frame loop, so queue, flags and counters stay on the main thread.
    protected override void OnEnable()
    {
        if (_dependencies != null) StartRoutine(AwaitDependencies());
    }

    private IEnumerator AwaitDependencies()
    {
        var check = _dependencies!;
        yield return new WaitUntil(() => check.IsCompleted);
        if (_dependencies != check) yield break;
        _dependencies = null;
        var status = check.IsCompletedSuccessfully ? check.Result : AnalyticsStatus.Failed;
        if (status != AnalyticsStatus.Available)
        {
            Debug.LogError($"The analytics service's dependencies could not be resolved: {status}");
            yield break;
        }
        InitializeAnalytics();
        if (remoteConfigLoaderComponent.IsAlive()) remoteConfigLoaderComponent!.CheckRemoteConfigValues();
        LoadingStart();
    }

    private void InitializeAnalytics()
    {
        var service = Service;
        service.SetCollectionEnabled(true);
        service.SetUserId(MementoSystem.GetGUID());
        service.SetSessionTimeout(TimeSpan.FromMinutes(Settings.sessionTimeoutMinutes));
        AnalyticsReady = true;
        if (unsentData == null) return;
        foreach (var (name, parameters) in unsentData) service.LogEvent(name, parameters);
        unsentData = null;
    }

    // ---- events ----

    public virtual void LoadingStart() => SendEventToAnalytics("loading_start", null);

    public virtual void LoadingEnd() => SendEventToAnalytics("loading_end", new() { ["realtime_since"] = Time.RealtimeSinceStartup });

    /// <summary>A house starts; <paramref name="levelNumber"/> is the number shown to the player.</summary>
    public virtual void LevelStart(int levelNumber)
    {
        timeFromStartLevel = Time.UnscaledTime;
        _levelLocationId = LocationId;
        SendEventToAnalytics("level_start", new()
        {
            ["level_nm"] = levelNumber,
            ["location_id"] = _levelLocationId,
            ["loading_time"] = Time.RealtimeSinceStartup,
        });
    }

    /// <summary>The house that <see cref="LevelStart"/> opened is finished (the level counter has already moved on).</summary>
    public virtual void LevelEnd(int levelNumber) => SendEventToAnalytics("level_end", new()
    {
        ["level_nm"] = levelNumber,
        ["location_id"] = _levelLocationId ?? LocationId,
        ["time_from_start"] = Time.UnscaledTime - timeFromStartLevel,
    });

    public virtual void LocationUpgrade(int numberStage, string stageId) => SendEventToAnalytics("location_upgrade", new()
    {
        ["level_nm"] = gameManager?.GetLevelIndex() ?? 0,
        ["location_id"] = LocationId,
        ["stage_nm"] = numberStage,
        ["stage_id"] = stageId,
        ["time_from_start"] = Time.UnscaledTime - timeFromStartLevel,
    });

    public virtual void PowerUpUpgrade(string purchasedItem, int lvl) => SendEventToAnalytics("power_up_upgrade", new()
    {
        ["power_up_id"] = purchasedItem,
        ["level_nm"] = lvl,
    });

    public virtual void VirtualPayment(int price, string purchasedItem, string cause, string currencyType) => SendEventToAnalytics("virtual_payment", new()
    {
        ["cause"] = cause,
        ["location"] = LocationId,
        ["currency"] = currencyType,
        ["price"] = price,
        ["amount"] = 1,
        ["purchased_item"] = purchasedItem,
    });

    /// <summary>A rewarded advertisement paid out, in the given step of the house.</summary>
    public virtual void ReceiveReward(string rewardItemId, StepRibbonConfig.StepType stepType) => SendEventToAnalytics("reward", new()
    {
        ["source_type"] = StepName(stepType),
        ["source_id"] = LocationId,
        ["type"] = "reward",
        ["amount"] = "1",
        ["item_name"] = rewardItemId,
    });

    public virtual void AdViewInteraction(string adName)
    {
        var data = AdEvent(adName);
        SendCounted("ad_view_interaction", data, GetKey(adName, cacheKeysAdView, PrefixAdView));
    }

    public virtual void AdViewStart(string adName, AdType adType)
    {
        var data = AdEvent(adName);
        data["ad_type"] = adType.ToString();
        SendCounted("ad_view_start", data, GetKey(adName, cacheKeysAdStart, PrefixAdStart));
    }

    public virtual void AdViewClose(string adName)
    {
        var data = AdEvent(adName);
        data["ad_type"] = nameof(AdType.rewarded);
        SendCounted("ad_view_close", data, GetKey(adName, cacheKeysAdClose, PrefixAdClose));
    }

    public virtual void AdViewFinish(string adName, AdType adType)
    {
        var data = AdEvent(adName);
        data["reward_received"] = adType == AdType.rewarded;
        data["ad_type"] = adType.ToString();
        SendCounted("ad_view_finish", data, GetKey(adName, cacheKeysAdFinish, PrefixAdFinish));
    }

    /// <summary>The counter key of an ad name and kind, made once and remembered in the kind's cache.</summary>
    public string GetKey(string adName, Dictionary<string, string>? cache, string suffix)
    {
        if (cache == null) return adName + suffix;
        if (!cache.TryGetValue(adName, out var key)) cache[adName] = key = adName + suffix;
        return key;
    }

    /// <summary>Sends (or, before the service is ready, keeps) an event with the common parameters appended.</summary>
    public void SendEventToAnalytics(string name, OrderedDictionary<string, object>? data)
    {
        data ??= new();
        AddCommonEventParameters(data);
        var parameters = new AnalyticsParameter[data.Count];
        int i = 0;
        foreach (var (key, value) in data) parameters[i++] = new AnalyticsParameter(key, Text(value));
        if (AnalyticsReady) Service.LogEvent(name, parameters);
        else (unsentData ??= new()).Add((name, parameters));
    }

    /// <summary>
    /// Appends play time, frame rate, reachability and location as they stood after the previous event,
    /// then brings play time and frame rate up to now (only once the game clock runs).
    /// </summary>
    private void AddCommonEventParameters(OrderedDictionary<string, object> data)
    {
        data["time_in_game"] = TimeInGame;
        data["average_fps"] = _avgFrameRate;
        data["online"] = GameServices.InternetReachable();
        data["current_location_id"] = LocationId;
        if (Time.TimeSinceStart <= 0f) return;
        // Frames over unscaled time: the pause crawls the game clock, which would make the rate soar.
        _avgFrameRate = Time.FrameCount / Time.UnscaledTime;
        float now = Time.RealtimeSinceStartup;
        TimeInGame += now - _sessionStartTime;
        _sessionStartTime = now;
        GameServices.LastEventRealTime = now;
    }

    public static string StepName(StepRibbonConfig.StepType step) => step switch
    {
        StepRibbonConfig.StepType.Demolishing => SourceTypeDemolishing,
        StepRibbonConfig.StepType.Renovation => SourceTypeRenovation,
        StepRibbonConfig.StepType.Decoration => SourceTypeDecoration,
        StepRibbonConfig.StepType.Auction => SourceTypeAuction,
        StepRibbonConfig.StepType.Map => SourceTypeMap,
        _ => "",
    };

    private OrderedDictionary<string, object> AdEvent(string adName)
    {
        _interactionTimestamp = Time.RealtimeSinceStartup;
        return new()
        {
            ["ad_name"] = adName,
            ["interaction_timestamp"] = _interactionTimestamp,
            ["placement_id"] = LocationId,
        };
    }

    // Numbers the events of one kind for one ad name from 1 over the life of the save file.
    private void SendCounted(string name, OrderedDictionary<string, object> data, string counterKey)
    {
        int n = MementoSystem.Load(counterKey, 1);
        data["ad_number"] = n;
        SendEventToAnalytics(name, data);
        MementoSystem.Save(counterKey, n + 1);
    }

    private string LocationId => gameManager.IsAlive() ? gameManager!.GetLevelItem().Name : "";

    private static string Text(object value) => value switch
    {
        string s => s,
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? bool.TrueString : bool.FalseString,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
