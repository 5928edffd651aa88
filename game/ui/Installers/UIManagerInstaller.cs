using Engine;

namespace Game.Scripts.UI.Installers;

/// <summary>Binds the house interface's hub found in the scene.</summary>
public sealed class UIManagerInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<UIManager>().FromComponentInHierarchy();
}
