using Engine;

namespace Game.Scripts.Core.Installers;

/// <summary>Binds the analytics component found in the container's hierarchy.</summary>
public sealed class AnalyticsInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<AnalyticsComponent>().FromComponentInHierarchy();
}

/// <summary>Binds the game manager found in the hierarchy; it belongs in the context that outlives scene loads.</summary>
public sealed class GameManagerInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<GameManager>().FromComponentInHierarchy();
}

/// <summary>Binds the level hub set in its field.</summary>
public sealed class GamePlayComponentInstaller : Installer
{
    public GameplayComponent? gameplayComponent;

    public override void InstallBindings(Container container) =>
        container.Bind<GameplayComponent>().FromInstance(gameplayComponent ?? throw new InvalidOperationException($"{nameof(GamePlayComponentInstaller)} on \"{Name}\" has no level hub set."));
}

/// <summary>Binds one level manager for the run, made on first request; it belongs in the context that outlives scene loads.</summary>
public sealed class LevelManagerInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<LevelManager>().FromMethod(static _ => new LevelManager());
}
