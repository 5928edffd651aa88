using Engine;
using Quellon.Core.Utils;

namespace Quellon.Core;

/// <summary>Whether the application is quitting, for code that must not start work then.</summary>
public static class ApplicationExt
{
    public const bool IsPlaying = true;

    public static bool IsQuitting { get; private set; }

    /// <summary>For editor tooling; nothing raises it at run time.</summary>
    public static event Action? OnEnterPlayMode
    {
        add => Events.Add(ref _onEnterPlayMode, value);
        remove => Events.Remove(ref _onEnterPlayMode, value);
    }

    static Action? _onEnterPlayMode;

    /// <summary>
    /// The earliest start-up hook: clears what the library kept from an earlier run (so each host starts
    /// clean), then hooks the quit notification.
    /// </summary>
    [StartupHook(StartupPhase.SubsystemRegistration)]
    internal static void EnterPlayMode()
    {
        QuellonStatics.ResetAll();
        Application.Quitting -= OnQuitting;
        Application.Quitting += OnQuitting;
        IsQuitting = false;
    }

    static void OnQuitting() => IsQuitting = true;

    internal static void Reset()
    {
        IsQuitting = false;
        _onEnterPlayMode = null;
    }
}
