using Game.Scripts.Core;

namespace Game.Tests.Services;

/// <summary>One event as the analytics service received it.</summary>
public sealed record LoggedEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    public IEnumerable<string> Names => Parameters.Select(p => p.Name);

    public string this[string name] => Parameters.Single(p => p.Name == name).Value;

    public override string ToString() => Name + " " + string.Join(", ", Parameters.Select(p => $"{p.Name}={p.Value}"));
}

/// <summary>An analytics service that answers the check as scripted (at once, or when the test says) and records the rest.</summary>
public sealed class ScriptedAnalytics : IAnalyticsService
{
    public readonly TaskCompletionSource<AnalyticsStatus> Check = new();
    public readonly List<LoggedEvent> Events = new();
    public bool Collecting;
    public string? UserId;
    public TimeSpan? SessionTimeout;

    /// <param name="answer">The check's answer at once; null leaves it pending until <see cref="Check"/> is completed.</param>
    public ScriptedAnalytics(AnalyticsStatus? answer = AnalyticsStatus.Available)
    {
        if (answer is { } a) Check.SetResult(a);
    }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public LoggedEvent Last(string name) => Events.Last(e => e.Name == name);

    public Task<AnalyticsStatus> CheckDependenciesAsync() => Check.Task;
    public void SetCollectionEnabled(bool enabled) => Collecting = enabled;
    public void SetUserId(string userId) => UserId = userId;
    public void SetSessionTimeout(TimeSpan timeout) => SessionTimeout = timeout;
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add(new LoggedEvent(name, parameters.ToArray()));
}

/// <summary>A remote configuration service whose fetches go as scripted (then succeed) and whose values a test sets.</summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    public const string Name = "the scripted values";

    /// <summary>The outcome of each coming fetch; every fetch after these succeeds.</summary>
    public readonly Queue<RemoteFetchStatus> Fetches = new();
    public readonly Dictionary<string, string> Values = new();
    public readonly List<TimeSpan> CacheAges = new();
    public readonly List<float> FetchTimes = new();
    public int Activations;
    private Dictionary<string, string> _active = new();

    public string Source => Name;
    public RemoteFetchStatus LastFetchStatus { get; private set; }

    public Task FetchAsync(TimeSpan maxCacheAge)
    {
        CacheAges.Add(maxCacheAge);
        FetchTimes.Add(Engine.Time.UnscaledTime);
        LastFetchStatus = Fetches.Count > 0 ? Fetches.Dequeue() : RemoteFetchStatus.Success;
        return Task.CompletedTask;
    }

    public Task<bool> ActivateAsync()
    {
        Activations++;
        _active = new Dictionary<string, string>(Values);
        return Task.FromResult(true);
    }

    public string? GetValue(string key) => _active.GetValueOrDefault(key);
}
