using Engine;

namespace Quellon.Core.Utils;

public static class ThreadExt
{
    static Thread? _mainThread;

    /// <summary>False on every thread until the main thread is recorded after the first scene load.</summary>
    public static bool IsMain => _mainThread != null && Thread.CurrentThread == _mainThread;

    [StartupHook(StartupPhase.AfterSceneLoad)]
    internal static void EnterPlayMode() => _mainThread = Thread.CurrentThread;

    internal static void Reset() => _mainThread = null;
}
