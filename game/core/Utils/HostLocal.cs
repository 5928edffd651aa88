using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine;

namespace Common;

/// <summary>
/// Static state of the game kept per host, so every host (and every test) starts clean and two hosts
/// never see each other's singletons, caches or flags.
/// </summary>
internal static class HostLocal
{
    private static readonly ConditionalWeakTable<GameHost, ConcurrentDictionary<object, object>> Tables = new();
    private static readonly ConcurrentDictionary<object, object> NoHost = new();

    private static ConcurrentDictionary<object, object> Table =>
        GameHost.Current is { } host ? Tables.GetValue(host, static _ => new()) : NoHost;

    public static T Get<T>(object key, Func<T> create) where T : class => (T)Table.GetOrAdd(key, _ => create());

    public static void Set(object key, object value) => Table[key] = value;

    public static T? Find<T>(object key) where T : class => Table.TryGetValue(key, out var v) ? v as T : null;
}
