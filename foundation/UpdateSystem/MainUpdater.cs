using Engine;
using Quellon.Core;
using Quellon.Core.Utils;

namespace Quellon.UpdateSystem.Main;

/// <summary>Drives the four phases from one hidden component on the persistent root's child "MainUpdater".</summary>
public static class MainUpdater
{
    static MainUpdaterInternal? _mainUpdaterInternal;

    static MainUpdater() => QuellonStatics.Register(() => _mainUpdaterInternal = null);

    [StartupHook(StartupPhase.AfterSceneLoad)]
    public static void InitStatic() => _mainUpdaterInternal = PersistentRoot.Get("MainUpdater").AddComponent<MainUpdaterInternal>();

    /// <summary>Off: the engine no longer drives the phases; <see cref="Update"/> and the others still can.</summary>
    public static bool AutoUpdaterEnabled
    {
        get => _mainUpdaterInternal.IsAlive() && _mainUpdaterInternal!.Enabled;
        set
        {
            if (_mainUpdaterInternal.IsAlive())
                _mainUpdaterInternal!.Enabled = value;
        }
    }

    /// <summary>The per-frame phase, then the interval phase.</summary>
    public static void Update(float deltaTime)
    {
        Updater.Instance.Update(deltaTime);
        UpdaterInterval.Instance.Update(deltaTime);
    }

    public static void FixedUpdate(float deltaTime) => UpdaterFixed.Instance.Update(deltaTime);

    public static void LateUpdate(float deltaTime) => UpdaterLate.Instance.Update(deltaTime);
}

internal interface IMainUpdaterInternal
{
}

internal sealed class MainUpdaterInternal : SingletonMono<IMainUpdaterInternal, MainUpdaterInternal>, IMainUpdaterInternal
{
    protected override void Update() => MainUpdater.Update(Time.DeltaTime);

    protected override void FixedUpdate() => MainUpdater.FixedUpdate(Time.FixedDeltaTime);

    protected override void LateUpdate() => MainUpdater.LateUpdate(Time.DeltaTime);
}
