using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI.Installers;

namespace Game.Scenes;

/// <summary>What a house scene holds besides the house work: the quality measurement and the outside services' start-ups.</summary>
public static class HouseExtras
{
    /// <summary>
    /// The frame counter and the quality manager, made by the first house of the run and kept from
    /// then on; a later house only binds the kept manager.
    /// </summary>
    public static QualityManager AddQuality()
    {
        if (QualityManager.Instance is { } kept && kept.GameObject.Scene?.IsPersistent == true)
        {
            new GameObject("QualityBinding").AddComponent<QualityManagerInstaller>();
            return kept;
        }
        var go = new GameObject("Quality");
        go.AddComponent<FPSCounter>();
        var manager = go.AddComponent<QualityManager>();
        go.AddComponent<QualityManagerInstaller>().qualityManager = manager;
        return manager;
    }

    /// <summary>The social network's and the attribution service's start-ups.</summary>
    public static void AddOutsideServices()
    {
        new GameObject("SocialSdk").AddComponent<SocialSdkComponent>();
        var attribution = new GameObject("Attribution").AddComponent<AttributionStartup>();
        attribution.settings = GameAssets.Find<SocialSettings>(SocialSettings.AssetName);
    }
}
