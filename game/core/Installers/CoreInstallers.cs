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

/// <summary>Binds the factory that makes injected copies; the container passes itself to it.</summary>
public sealed class GameObjectFactoryInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<GameObjectFactory>().FromNew();
}

/// <summary>Binds the main camera set in its field.</summary>
public sealed class MainCameraInstaller : Installer
{
    public Camera? camera;

    public override void InstallBindings(Container container) =>
        container.Bind<Camera>().FromInstance(camera ?? throw new InvalidOperationException($"{nameof(MainCameraInstaller)} on \"{Name}\" has no camera set."));
}

/// <summary>Binds the pause switch found in the hierarchy.</summary>
public sealed class PauseComponentInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<_GameData_.Scripts.Core.PauseComponent>().FromComponentInHierarchy();
}

/// <summary>Binds the tools data found in the hierarchy.</summary>
public sealed class ToolsDataComponentInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<ToolsDataComponent>().FromComponentInHierarchy();
}

/// <summary>Binds the on-screen joystick the movers steer by.</summary>
public sealed class VariableJoystickInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<VariableJoystick>().FromComponentInHierarchy();
}
