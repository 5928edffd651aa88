/*
 * Keeps the quitting flag in host-local storage, clears it at startup and raises it on the host's
 * Quitting event.
 */
using Engine;

namespace Common;

/// <summary>The game's own quitting flag.</summary>
public static class ApplicationExt
{
    private sealed class Flag
    {
        public bool Quitting;
    }

    private static Flag State => HostLocal.Get(typeof(Flag), static () => new Flag());

    public static bool Quitting
    {
        get => State.Quitting;
        private set => State.Quitting = value;
    }

    [StartupHook(StartupPhase.AfterAssembliesLoaded)]
    private static void GameInit()
    {
        Quitting = false;
        var host = GameHost.Current;
        if (host == null) return;
        // The handler captures this flag object, so it needs no State lookup when quitting.
        var flag = State;
        host.Quitting += () => flag.Quitting = true;
    }
}
