using Engine;

namespace _GameData_.Scripts.Core;

/// <summary>The settings menu's pause: time crawls instead of stopping, so timed waits and tweens hold.</summary>
public class PauseComponent : Component
{
    public const float PauseTimeScale = 0.000001f;

    public event Action? OnPause;
    public event Action? OnResume;

    public void Pause()
    {
        Time.TimeScale = PauseTimeScale;
        OnPause?.Invoke();
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        OnResume?.Invoke();
    }

    /// <summary>A scene left while paused must not open paused: every loaded scene starts at normal speed.</summary>
    [StartupHook(StartupPhase.AfterAssembliesLoaded)]
    private static void ResetTimeScaleOnSceneLoad()
    {
        var host = GameHost.Current;
        if (host == null) return;
        host.Scenes.SceneLoaded += _ => host.Time.TimeScale = 1f;
    }
}
