using Engine;

namespace _GameData_.Scripts.Entities.Installers;

/// <summary>Binds the avatar's animator, the first animator found in the hierarchy.</summary>
public sealed class AnimatorInstaller : Installer
{
    public override void InstallBindings(Container container) => container.Bind<Animator>().FromComponentInHierarchy();
}
