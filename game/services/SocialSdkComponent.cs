using Common;
using Engine;

namespace Game.Scripts.Core;

/// <summary>
/// Starts the social-network service when its scene is created and reports each app activation;
/// while the service shows its own screens over the game, the game's clock stands still.
/// </summary>
public class SocialSdkComponent : Component
{
    public const string FailedToInitialize = "Failed to initialize the social network service";

    [NonSerialized] private ISocialService? _service;

    private ISocialService Service => _service ??= GameServices.SocialOrLog();

    protected override void Awake()
    {
        if (Service.IsInitialized)
        {
            Service.ActivateApp();
            return;
        }
        Service.Init(InitCallback, OnHideApp);
    }

    public void InitCallback()
    {
        if (Service.IsInitialized) Service.ActivateApp();
        else Debug.Log(FailedToInitialize);
    }

    public void OnHideApp(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}

/// <summary>
/// The attribution service's own start-up, kept across scene loads: builds the configuration, adds the
/// game's social app id and identifies the device by its GUID (as the external device id and as the
/// session parameter "user_id"), then starts the service. A copy in a later scene gives way to the kept one.
/// </summary>
public class AttributionStartup : Component
{
    public const string UserIdParameter = "user_id";

    /// <summary>Off: the service starts by itself on creation.</summary>
    public bool startManually;
    public string environment = "sandbox";
    public SocialSettings? settings;

    private static readonly object KeptKey = new();

    protected override void Awake()
    {
        var kept = HostLocal.Get(KeptKey, static () => new Kept());
        if (kept.Startup.IsAlive() && kept.Startup != this)
        {
            Destroy(GameObject);
            return;
        }
        kept.Startup = this;
        DontDestroyOnLoad(GameObject);
        if (!startManually) InitSdk();
    }

    public void InitSdk()
    {
        var config = new AttributionConfig { Environment = environment };
        var appId = settings?.ValidAppId;
        if (appId != null) config.SocialAppId = appId;
        else GameServices.ReportOnce($"The social network's app id in {SocialSettings.AssetName} is not {SocialSettings.AppIdDigits} decimal digits; the attribution starts without it.");
        string guid = MementoSystem.GetGUID();
        // The device id is the player's: the log shows only its digest.
        string digest = FileAnalyticsService.Digest(guid);
        Debug.Log("GUID -> " + digest);
        config.ExternalDeviceId = guid;
        Debug.Log("ExternalDeviceId -> " + digest);
        config.SessionCallbackParameters[UserIdParameter] = guid;
        GameServices.AttributionOrLog().Start(config);
    }

    private sealed class Kept
    {
        public AttributionStartup? Startup { get; set; }
    }
}
