// Stand-in until the game core lands on main.
using Engine;

namespace Common;

/// <summary>Wait objects for timed routines, cached by length so frequent waits allocate nothing.</summary>
public static class Waiters
{
    public const int Capacity = 128;

    private sealed class Caches
    {
        public readonly Dictionary<float, WaitSeconds> Scaled = new(Capacity);
        public readonly Dictionary<float, WaitRealSeconds> Unscaled = new(Capacity);
    }

    private static Caches C => HostLocal.Get(typeof(Caches), static () => new Caches());

    internal static Dictionary<float, WaitSeconds> Scaled => C.Scaled;
    internal static Dictionary<float, WaitRealSeconds> Unscaled => C.Unscaled;

    public static WaitPhysicsStep FixedUpdate => WaitPhysicsStep.Instance;
    public static WaitEndOfFrame EndFrame => WaitEndOfFrame.Instance;

    /// <summary>A game-time wait; null (one frame) for 0 or less. Kept for reuse only when <paramref name="cache"/>.</summary>
    public static WaitSeconds? Wait(float seconds, bool cache = true) => Get(C.Scaled, seconds, cache, static s => new WaitSeconds(s));

    /// <summary>A real-time wait; null (one frame) for 0 or less.</summary>
    public static WaitRealSeconds? WaitUnscaled(float seconds, bool cache = true) => Get(C.Unscaled, seconds, cache, static s => new WaitRealSeconds(s));

    private static TWait? Get<TWait>(Dictionary<float, TWait> map, float seconds, bool cache, Func<float, TWait> make) where TWait : class
    {
        if (!(seconds > 0f)) return null;
        if (map.TryGetValue(seconds, out var w)) return w;
        w = make(seconds);
        if (cache) map[seconds] = w;
        return w;
    }
}
