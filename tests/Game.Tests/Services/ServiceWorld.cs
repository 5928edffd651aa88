/*
 * Builds a small two-scene world in which the analytics and remote-config components run against
 * scripted services and assets that tests can inspect. The constructor prepares settings for two
 * houses; Start makes the host current, installs the services, registers both scenes and loads the
 * first, and the host then calls Build for each scene it loads. The asset objects are shared by
 * both scenes, so changes made in the first are still there in the second. Tests set answers,
 * values and AfterBuild before Start, and dispose the world to release the host.
 */
using System.Numerics;
using _GameData_.Scripts.Core.RemoteConfig;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Core.Installers;
using Game.Scripts.ScriptableObjects;

namespace Game.Tests.Services;

/// <summary>
/// A scene of two houses' context, analytics and the remote-values loader with its own assets,
/// on scripted services. Set what is needed, then <see cref="Start"/>.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    /// <summary>
    /// The second scene carries this name with "2" appended; tests load it to see what happens on a
    /// scene change.
    /// </summary>
    public const string SceneName = "ServiceScene";

    public readonly HeadlessHost Host = new();
    public readonly ScriptedAnalytics Analytics;
    public readonly ScriptedRemoteConfig Remote = new();
    public readonly GameSettings Settings;
    /// <summary>
    /// These starting values are what tests compare against when nothing may change, so values in
    /// test data should differ from them.
    /// </summary>
    public readonly PlayerSettings Player = new() { Name = "PlayerSettings", SpeedAvatar = 4.5f, WallCapacity = 6, FloorCapacity = 8, BoxCapacity = 3, SpeedBulldozer = 6f, BulldozerCapacity = 40, SpeedVacuumCleaner = 5f };
    public readonly WeaponInstrumentItem Maul = new() { Name = "BigHammer", power = { 3f, 2f, 1f }, speed = { 1f, 1.25f, 1.75f }, DefaultDamage = 2 };
    public readonly WeaponInstrumentItem Hammer = new() { Name = "Hammer", power = { 3f, 2f, 1f }, speed = { 1f, 1.25f, 1.75f }, DefaultDamage = 1 };
    public readonly InstrumentItem Capacity = new() { Name = "VacuumCapacity", power = { 100f, 130f, 160f } };
    public readonly InstrumentItem Cleaner = new() { Name = "VacuumCleaner", speed = { 1f, 1.25f } };
    public readonly InstrumentItem Scraper = new() { Name = "Scraper", speed = { 1f, 1.25f } };
    public readonly CameraStateItem Camera = new() { Name = "CameraState", Rotation = new Vector3(50f, 0f, 0f), Offset = new Vector3(0f, 9f, -7.5f) };
    /// <summary>
    /// Read through a lambda each time reachability is asked, so a test can switch it in the middle
    /// of a run.
    /// </summary>
    public bool Online = true;
    /// <summary>Runs at the end of every scene build, before injection and creation.</summary>
    public Action? AfterBuild;

    /// <summary>
    /// These three stay null until the first Build. Component and Loader are replaced with each
    /// scene, while Manager keeps the first one.
    /// </summary>
    public AnalyticsComponent Component = null!;
    public RemoteConfigLoaderComponent Loader = null!;
    public GameManager Manager = null!;

    public ServiceWorld(AnalyticsStatus? answer = AnalyticsStatus.Available)
    {
        Analytics = new ScriptedAnalytics(answer);
        var houses = new[] { new LevelItem { Name = "House1" }, new LevelItem { Name = "House2" } };
        foreach (var h in houses) h.statesSettings.Add(new StateGameItem { Name = "Auction", id = IDStateGame.auction });
        Settings = new GameSettings { Name = "GameSettings", PlayerSettings = Player };
        Settings.LevelItems.AddRange(houses);
        // Keyed by the same LevelItem instances that were put in LevelItems, so each house finds
        // its balance.
        Settings.LevelBalances = new() { [houses[0]] = new LevelBalance(), [houses[1]] = new LevelBalance() };
    }

    public LevelManager Levels => Manager.levelManager!;

    public ServiceWorld Start()
    {
        Host.MakeCurrent();
        // The services go in before the host starts, so components created by the first scene
        // already meet the scripted ones.
        GameServices.Analytics = Analytics;
        GameServices.RemoteConfig = Remote;
        GameServices.InternetReachable = () => Online;
        // Two scene names for two houses: the settings and the scene list have to match in number.
        Host.Resources.Add(LevelSettings.ResourceName, new LevelSettings { Name = LevelSettings.ResourceName, levelsName = new[] { SceneName, SceneName + "2" } });
        Host.Scenes.Register(SceneName, Build);
        Host.Scenes.Register(SceneName + "2", Build);
        Host.Start(SceneName);
        return this;
    }

    private void Build(Scene scene)
    {
        // A later scene's own context is dropped by the engine: the first one serves the run.
        var manager = HouseScene.BuildContext(Settings);
        Manager ??= manager;
        Component = new GameObject("Analytics").AddComponent<AnalyticsComponent>();
        Loader = new GameObject("RemoteConfig").AddComponent<RemoteConfigLoaderComponent>();
        Loader.maul = Maul;
        Loader.hammer = Hammer;
        Loader.capacityVC = Capacity;
        Loader.VacuumCleaner = Cleaner;
        Loader.scrapper = Scraper;
        Loader.CameraRemoteSettings = Camera;
        Component.remoteConfigLoaderComponent = Loader;
        new GameObject("SceneContext").AddComponent<AnalyticsInstaller>();
        // Comes after the loader's fields are filled, so a hook can override them, for example by
        // setting hammer to null.
        AfterBuild?.Invoke();
    }

    /// <summary>
    /// A lazy query over the log: each enumeration sees the entries present at that moment, from
    /// all scenes of the run.
    /// </summary>
    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    public void Dispose() => Host.Dispose();
}
