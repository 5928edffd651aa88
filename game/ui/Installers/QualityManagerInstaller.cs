using Engine;

namespace Game.Scripts.UI.Installers;

/// <summary>Binds the quality manager of the run: the one kept from an earlier scene, else the one placed in this one.</summary>
public sealed class QualityManagerInstaller : Installer
{
    public QualityManager? qualityManager;

    public override void InstallBindings(Container container)
    {
        var live = QualityManager.Instance ?? qualityManager;
        if (live != null) container.BindInstance(live);
    }
}
