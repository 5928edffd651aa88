using Engine;
using Game.Scripts.UI.Installers;

namespace Game.Scenes;

/// <summary>What a house scene holds besides the house work: the quality measurement.</summary>
public static class HouseExtras
{
    public static QualityManager AddQuality()
    {
        var go = new GameObject("Quality");
        go.AddComponent<FPSCounter>();
        var manager = go.AddComponent<QualityManager>();
        go.AddComponent<QualityManagerInstaller>().qualityManager = manager;
        return manager;
    }
}
