using _GameData_.Scripts.Entities.Navigation;
using Engine;

namespace _GameData_.Scripts.Entities.Navigation.Installers;

/// <summary>Binds the guide arrow's target finder found in the scene.</summary>
public sealed class NavigationInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<NavigationComponent>().FromComponentInHierarchy();
}
