using Engine;

namespace _GameData_.Scripts.ScriptableObjects.Items;

/// <summary>One house. Its asset name is the location id in analytics and the stem of its sold-house key.</summary>
public sealed class LevelItem : ScriptableAsset
{
    /// <summary>The ordered stages of the house.</summary>
    public List<StateGameItem> statesSettings = new();
    public Settings.MaterialsLevelSettings? MaterialsLevelSettings;
    /// <summary>The styles a player can buy for this house; their materials serve when the house has none of its own.</summary>
    public Settings.DecorationStyles? decorationStyles;
    public Texture2D? ImageDecorA;
    public Texture2D? ImageDecorB;
    public Texture2D? ImageDecorC;
    public bool IsAvailableBulldozer = true;
    public bool IsAvailableMagnet = true;
    public bool FreeMagnet;
    public bool FreeBulldozer;
    public bool IsBulldozerTutorial;
    public bool IsMagnetTutorial;

    protected override void OnLoaded() => MaterialsLevelSettings ??= decorationStyles?.Materials;
}
