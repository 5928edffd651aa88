using _GameData_.Scripts.Core;
using Engine;

namespace _GameData_.Scripts.UI.Ads.Installer;

/// <summary>Binds the ads component found among its context's objects (inactive ones included).</summary>
public sealed class AdsInstaller : Engine.Installer
{
    public override void InstallBindings(Container container) => container.Bind<AdsComponent>().FromComponentInHierarchy();
}
