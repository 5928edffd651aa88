using System.Numerics;
using _GameData_.Scripts.Map;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Game.Tests.Player;
using Game.Tests.Services;
using Game.Tests.UI;

namespace Game.Tests.Map;

/// <summary>
/// The real game build on a headless host with a prepared save (level counter, coins, map state),
/// opened on the map or on a house; its analytics recorded, its ads scripted when given.
/// </summary>
internal sealed class MapRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedAnalytics Analytics = new();
    public readonly string FirstHouse;
    public HapticRecorder Haptics = null!;

    public MapRig(int level = 0, float? coins = null, PathSaveData? path = null, int? owned = null,
        bool startingMoneyGiven = true, IAdsService? ads = null, string? dataDir = null, params string[] sold)
    {
        Host = NewHost(dataDir);
        FirstHouse = Register(ads);
        var saves = Saves;
        saves.Save(SaveKeys.lvlKey, level);
        if (coins is { } c) saves.Save(SaveKeys.CoinKey, c);
        if (path is { } p) saves.Save(MapGameplayComponent.keyPathData, p);
        if (owned is { } o) saves.Save(LevelHouse.keyLvlOwned, o);
        foreach (var name in sold) saves.Save(name + LevelHouse.SoldSuffix, 1);
        if (startingMoneyGiven) Host.GetSystem<StorageSystem>().Prefs.SetInt(GameManager.keyFirstMoney, 1);
    }

    private MapRig(string dataDir)
    {
        Host = NewHost(dataDir);
        FirstHouse = Register(null);
    }

    /// <summary>The game started again on the data folder an earlier rig played in; nothing is written to it.</summary>
    public static MapRig Restart(string dataDir) => new(dataDir);

    // A given data folder outlives the rig: a later rig on it is the game started again.
    private static HeadlessHost NewHost(string? dataDir)
    {
        if (dataDir == null) return new HeadlessHost();
        var options = HeadlessHost.TestOptions();
        options.DataDir = dataDir;
        return new HeadlessHost(options);
    }

    private string Register(IAdsService? ads)
    {
        Host.MakeCurrent();
        GameServices.Analytics = Analytics;
        if (ads != null) AdsMediation.Use(Host, ads);
        return GameScenes.RegisterAll(Host);
    }

    /// <summary>Opens the map scene itself (as a restart after the loading scene would).</summary>
    public MapRig OpenMap()
    {
        Host.Start(BuyHomeScene.Name);
        Haptics = HapticRecorder.Install();
        Host.Step();
        return this;
    }

    public SaveStore Saves => Host.GetSystem<StorageSystem>().Saves;
    public string Scene => SceneManager.ActiveScene.Name;
    public MapGameplayComponent Map => EngineObject.FindObjectOfType<MapGameplayComponent>()!;
    public PathFollowerComponent Car => Map.pathFollowerComponent!;
    public LevelHouse HouseAt(int stop) => Map.levelMaps[stop].house!;
    public GameManager Manager => EngineObject.FindObjectOfType<GameManager>()!;
    public float Coins => Manager.MoneyComponent!.CoinsCount;
    public PathSaveData SavedPath => Saves.Load(MapGameplayComponent.keyPathData, new PathSaveData(-1, false));
    public int Owned => Saves.Load(LevelHouse.keyLvlOwned, -1);
    public LevelManager Levels => Map.levelManager!;

    public void RunUntilOffer() => Host.RunUntil(() => Map.IsOfferShown, 900);

    public void RunUntilScene(string name) => Host.RunUntil(() => Scene == name, 300);

    /// <summary>Ends the open house as its exit truck does (the counter moves on, the iris closes) and runs until the map is open.</summary>
    public void FinishHouse()
    {
        var iris = EngineObject.FindObjectOfType<Game.Scripts.UI.UIManager>()!.blackCircle!;
        iris.levelManager!.FinishLevel();
        iris.ActivateBlackCircle();
        RunUntilScene(BuyHomeScene.Name);
    }

    /// <summary>A finger down and up at the centre of an interface element, through the pointer routing.</summary>
    public void Tap(Component element) => Tap(UpgradeShop.Centre(element.GameObject));

    public void Tap(Vector2 at) => UpgradeShop.Tap(Host, at);

    /// <summary>The screen point where the camera shows a world point.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Map.camera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public string[] EventNames => Analytics.Events.Select(e => e.Name).ToArray();

    public void NoErrors() =>
        Assert.DoesNotContain(Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);

    public void Dispose() => Host.Dispose();
}
