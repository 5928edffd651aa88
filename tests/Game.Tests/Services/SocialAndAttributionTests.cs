/*
 * Checks the start-up of the social and attribution services, with doubles that record calls and
 * let the test decide when the social service answers. Each test puts its double into GameServices
 * and only then adds the component, because the component turns to the service as it starts. The
 * assertions read the calls recorded by the double and the host's log, where ids may appear only
 * as digests. The last test installs no double and runs on the desktop services instead.
 */
using Engine;
using Game.Scripts.Core;

namespace Game.Tests.Services;

/// <summary>A social service whose initialisation succeeds or fails as scripted, answered when the test says.</summary>
public sealed class ScriptedSocial : ISocialService
{
    public bool IsInitialized { get; set; }
    public bool InitSucceeds = true;
    public int Inits, Activations;
    public Action? InitCallback;
    public Action<bool>? OnHideApp;

    /// <summary>
    /// Only stores the callbacks, so nothing is answered until the test calls Complete or OnHideApp
    /// itself.
    /// </summary>
    public void Init(Action initCallback, Action<bool> onHideApp)
    {
        Inits++;
        InitCallback = initCallback;
        OnHideApp = onHideApp;
    }

    /// <summary>The service finishes its start-up.</summary>
    public void Complete()
    {
        // The flag is set before the callback runs, so code that reads IsInitialized inside the
        // callback sees the outcome. Complete needs an earlier Init, since InitCallback is null
        // until then.
        IsInitialized = InitSucceeds;
        InitCallback!();
    }

    public void ActivateApp() => Activations++;
}

public sealed class RecordingAttribution : IAttributionService
{
    public readonly List<AttributionConfig> Starts = new();
    /// <summary>
    /// Derived from the recorded starts, so it turns true with the first Start and can't disagree
    /// with the list.
    /// </summary>
    public bool IsStarted => Starts.Count > 0;
    public void Start(AttributionConfig config) => Starts.Add(config);
}

/// <summary>
/// xUnit creates a new instance for each test case, so each one gets its own current host from the
/// constructor and disposes it afterwards.
/// </summary>
public class SocialAndAttributionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SocialAndAttributionTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joins messages of every log level, so the checks for leaked ids cover debug output as well
    /// as warnings.
    /// </summary>
    private string AllLogged => string.Join("\n", _host.Log.Entries.Select(e => e.Message));

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_social_service_is_started_once_and_activation_is_reported_only_when_it_came_up(bool succeeds, int activations)
    {
        var social = new ScriptedSocial { InitSucceeds = succeeds };
        GameServices.Social = social;
        new GameObject("SocialSdk").AddComponent<SocialSdkComponent>();
        // Init is called during AddComponent itself, with no host step needed. Activation has to
        // wait for the answer.
        Assert.Equal(1, social.Inits);
        Assert.Equal(0, social.Activations);

        social.Complete();
        Assert.Equal(activations, social.Activations);
        // Holds in both directions: the failure message must be present after a failed start and
        // absent after a good one.
        Assert.Equal(!succeeds, _host.Log.Entries.Any(e => e.Type == LogType.Log && e.Message == SocialSdkComponent.FailedToInitialize));
    }

    [Fact]
    public void A_scene_made_when_the_service_is_up_reports_activation_at_once_without_a_second_start()
    {
        var social = new ScriptedSocial { IsInitialized = true };
        GameServices.Social = social;
        new GameObject("SocialSdk").AddComponent<SocialSdkComponent>();
        // A second component plays the part of a later scene: each reports activation, which makes
        // 2, and neither calls Init.
        new GameObject("SocialSdk again").AddComponent<SocialSdkComponent>();
        Assert.Equal(0, social.Inits);
        Assert.Equal(2, social.Activations);
    }

    [Fact]
    public void The_game_clock_stands_still_while_the_service_covers_the_game()
    {
        var social = new ScriptedSocial();
        GameServices.Social = social;
        new GameObject("SocialSdk").AddComponent<SocialSdkComponent>();
        // The argument tells whether the game is visible: false stops the game clock and true lets
        // it go on. The host keeps stepping in both cases.
        social.OnHideApp!(false);
        float before = Time.TimeSinceStart;
        _host.RunSeconds(1f);
        Assert.Equal(before, Time.TimeSinceStart);
        social.OnHideApp!(true);
        _host.RunSeconds(1f);
        // One second is run, but only 0.9 is demanded, to allow for rounding to whole frames.
        Assert.True(Time.TimeSinceStart > before + 0.9f);
    }

    [Fact]
    public void Attribution_starts_once_a_run_with_the_app_id_and_the_analytics_guid_which_the_log_never_shows()
    {
        var attribution = new RecordingAttribution();
        GameServices.Attribution = attribution;
        var settings = new SocialSettings { socialAppId = "1234567890123456" };
        _host.Scenes.Register("a", _ => new GameObject("Attribution").AddComponent<AttributionStartup>().settings = settings);
        _host.Scenes.Register("b", _ => new GameObject("Attribution").AddComponent<AttributionStartup>().settings = settings);
        _host.Scenes.LoadSceneNow("a");
        _host.Step();
        // The second scene brings another AttributionStartup with the same settings. The run must
        // still count one start and be left with one such component.
        _host.Scenes.LoadSceneNow("b");
        _host.Step(2);

        var config = Assert.Single(attribution.Starts);
        string guid = MementoSystem.GetGUID();
        Assert.Equal("1234567890123456", config.SocialAppId);
        Assert.Equal(guid, config.ExternalDeviceId);
        Assert.Equal(guid, config.SessionCallbackParameters[AttributionStartup.UserIdParameter]);
        Assert.Single(EngineObject.FindObjectsOfType<AttributionStartup>());

        // The same id the analytics service gets as its user id.
        var analytics = new ScriptedAnalytics();
        analytics.SetUserId(MementoSystem.GetGUID());
        Assert.Equal(config.ExternalDeviceId, analytics.UserId);

        // The log must hold the digest of the id, which shows the id was reported there, while the
        // raw id and the app id must be absent.
        Assert.Contains("GUID -> " + FileAnalyticsService.Digest(guid), AllLogged);
        Assert.DoesNotContain(guid, AllLogged);
        Assert.DoesNotContain("1234567890123456", AllLogged);
    }

    /// <summary>
    /// The last row has 16 characters, as many as the well-formed id used above, so it is the
    /// letter among the digits that gets it refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12345")]
    [InlineData("12345678901234x6")]
    public void An_app_id_of_the_wrong_form_is_named_once_and_the_service_starts_without_it(string bad)
    {
        var attribution = new RecordingAttribution();
        GameServices.Attribution = attribution;
        new GameObject("Attribution").AddComponent<AttributionStartup>().settings = new SocialSettings { socialAppId = bad };
        var config = Assert.Single(attribution.Starts);
        Assert.Null(config.SocialAppId);
        // A refused app id costs only that field: the service still starts and still gets its
        // device id.
        Assert.NotNull(config.ExternalDeviceId);
        Assert.Single(_host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains(SocialSettings.AssetName));
    }

    [Fact]
    public void A_start_up_set_to_start_manually_waits_to_be_asked()
    {
        var attribution = new RecordingAttribution();
        GameServices.Attribution = attribution;
        var go = new GameObject("Attribution");
        // The object is made inactive first, so startManually can be set before activation runs
        // the component's start-up. On an active object the flag would come too late.
        go.SetActive(false);
        var startup = go.AddComponent<AttributionStartup>();
        startup.startManually = true;
        go.SetActive(true);
        Assert.Empty(attribution.Starts);
        startup.InitSdk();
        Assert.Single(attribution.Starts);
    }

    [Fact]
    public void The_desktop_stand_ins_come_up_at_once_and_log_only_digests()
    {
        var settings = GameAssets.Find<SocialSettings>(SocialSettings.AssetName);
        Assert.NotNull(settings?.ValidAppId);    // the shipped setting has the right form
        new GameObject("SocialSdk").AddComponent<SocialSdkComponent>();
        new GameObject("Attribution").AddComponent<AttributionStartup>().settings = settings;
        var social = Assert.IsType<LogSocialService>(GameServices.Social);
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);
        Assert.True(GameServices.Attribution!.IsStarted);
        Assert.DoesNotContain(MementoSystem.GetGUID(), AllLogged);
        Assert.DoesNotContain(settings!.socialAppId, AllLogged);
        // Shows that the services did write to the log, so the two absence checks above are not
        // passing on an empty one.
        Assert.Contains("user_id", AllLogged);
    }
}
