using Engine;

namespace Game.Scripts.Core;

/// <summary>The social-network service as the game uses it: start it and report each app activation.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service. <paramref name="initCallback"/> runs when it is done (initialised or not);
    /// <paramref name="onHideApp"/> hears false when the service covers the game with its own screens
    /// and true when the game shows again.
    /// </summary>
    void Init(Action initCallback, Action<bool> onHideApp);

    void ActivateApp();
}

/// <summary>What the game gives the attribution service before it starts it.</summary>
public sealed class AttributionConfig
{
    /// <summary>The social network's app id; null when none is configured.</summary>
    public string? SocialAppId { get; set; }
    /// <summary>The device GUID; a secret of the player's, never written in the clear.</summary>
    public string? ExternalDeviceId { get; set; }
    public Dictionary<string, string> SessionCallbackParameters { get; } = new(StringComparer.Ordinal);
    /// <summary>The service's own settings, taken from its start-up component.</summary>
    public string Environment { get; set; } = "sandbox";
}

/// <summary>The attribution service: started once with its configuration, told nothing else.</summary>
public interface IAttributionService
{
    bool IsStarted { get; }
    void Start(AttributionConfig config);
}

/// <summary>The desktop's social network: there is none, so it is ready at once and says so in the log.</summary>
public sealed class LogSocialService : ISocialService
{
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action initCallback, Action<bool> onHideApp)
    {
        ArgumentNullException.ThrowIfNull(initCallback);
        IsInitialized = true;
        Debug.Log("Social network (desktop stand-in): initialised.");
        initCallback();
    }

    public void ActivateApp()
    {
        Activations++;
        Debug.Log("Social network (desktop stand-in): app activation reported.");
    }
}

/// <summary>The desktop's attribution service: logs what it was started with, the ids only as digests.</summary>
public sealed class LogAttributionService : IAttributionService
{
    public bool IsStarted { get; private set; }

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        IsStarted = true;
        string app = config.SocialAppId is { } id ? "set (" + FileAnalyticsService.Digest(id) + ")" : "not set";
        string device = config.ExternalDeviceId is { } d ? FileAnalyticsService.Digest(d) : "none";
        Debug.Log($"Attribution (desktop stand-in): started in {config.Environment}, social app id {app}, device {device}, "
                  + $"session parameters: {string.Join(", ", config.SessionCallbackParameters.Keys)}.");
    }
}
