using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using Engine;

namespace _GameData_.Scripts.Entities.Player.Installers;

/// <summary>Binds the avatar found in the scene.</summary>
public sealed class AvatarComponentInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<AvatarComponent>().FromComponentInHierarchy();
}

/// <summary>Binds the vacuum cleaner found in the scene.</summary>
public sealed class VacuumInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<VacuumCleaner>().FromComponentInHierarchy();
}

/// <summary>Binds the bulldozer found in the scene.</summary>
public sealed class BulldozerComponentInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<BulldozerComponent>().FromComponentInHierarchy();
}
