namespace Game.Scripts.Core;

/// <summary>What the analytics service reports when asked whether it can run.</summary>
public enum AnalyticsStatus
{
    Available = 0,
    Missing = 1,
    Disabled = 2,
    Failed = 3,
}

/// <summary>One named parameter of an event, its value already in text form.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>The analytics service as the game uses it. Called on the main thread only.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, fixes) what the service needs; may complete later.</summary>
    Task<AnalyticsStatus> CheckDependenciesAsync();

    void SetCollectionEnabled(bool enabled);

    /// <summary>The player's id; a secret of the player's, never written in the clear.</summary>
    void SetUserId(string userId);

    void SetSessionTimeout(TimeSpan timeout);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
