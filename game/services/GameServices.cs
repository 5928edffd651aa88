using System.Net.NetworkInformation;
using Common;
using Engine;

namespace Game.Scripts.Core;

/// <summary>
/// The outside services the game talks to, kept per host: the desktop stand-ins unless a test (or the
/// program) puts others in place before the scene that uses them starts.
/// </summary>
public static class GameServices
{
    private sealed class State
    {
        public IAnalyticsService? Analytics;
        public IRemoteConfigService? RemoteConfig;
        public ISocialService? Social;
        public IAttributionService? Attribution;
        public Func<bool> InternetReachable = DeviceReachesInternet;
        public float LastEventRealTime;
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    private static readonly object Key = new();

    private static State Current => HostLocal.Get(Key, static () => new State());

    /// <summary>Null until set or first asked for through <see cref="AnalyticsOrFile"/>.</summary>
    public static IAnalyticsService? Analytics
    {
        get => Current.Analytics;
        set => Current.Analytics = value;
    }

    public static IRemoteConfigService? RemoteConfig
    {
        get => Current.RemoteConfig;
        set => Current.RemoteConfig = value;
    }

    /// <summary>Null until set or first asked for through <see cref="SocialOrLog"/>.</summary>
    public static ISocialService? Social
    {
        get => Current.Social;
        set => Current.Social = value;
    }

    public static IAttributionService? Attribution
    {
        get => Current.Attribution;
        set => Current.Attribution = value;
    }

    /// <summary>The service in place, else the desktop stand-in that logs.</summary>
    public static ISocialService SocialOrLog() => Current.Social ??= new LogSocialService();

    public static IAttributionService AttributionOrLog() => Current.Attribution ??= new LogAttributionService();

    /// <summary>False when the device reports that the internet cannot be reached.</summary>
    public static Func<bool> InternetReachable
    {
        get => Current.InternetReachable;
        set => Current.InternetReachable = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The service in place, else the events file of that name in the data folder.</summary>
    public static IAnalyticsService AnalyticsOrFile(string fileName) =>
        Current.Analytics ??= new FileAnalyticsService(DataFile(fileName));

    /// <summary>The service in place, else the optional values file of that name in the data folder.</summary>
    public static IRemoteConfigService RemoteConfigOrFile(string fileName) =>
        Current.RemoteConfig ??= new LocalRemoteConfigService(DataFile(fileName));

    /// <summary>
    /// Real time of the last analytics event of this run. Carried across scenes so that a new scene's
    /// analytics counts play time from there, not again from the start of the run.
    /// </summary>
    internal static float LastEventRealTime
    {
        get => Current.LastEventRealTime;
        set => Current.LastEventRealTime = value;
    }

    /// <summary>Logs a warning the first time it is seen in this run: bad outside data is said once, not every scene.</summary>
    internal static void ReportOnce(string message)
    {
        if (Current.Reported.Add(message)) Debug.LogWarning(message);
    }

    private static string DataFile(string fileName)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No game host is running.");
        return Path.Combine(host.Options.DataDir, fileName);
    }

    private static bool DeviceReachesInternet()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return true; }
    }
}
