/*
 * Builds a small playable scene in a headless host, so that tests act on live components. The
 * constructor prepares host, level, settings and fake overlap counts; Start registers Build as the
 * scene's builder and runs it, and Build fills the component fields, which are null until then.
 * Extra and whatever the build reads must therefore be set between construction and Start.
 * Afterwards a test holds keys, steps the host and reads the fields, and Dispose ends the host.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Navigation.Installers;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Installers;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Core.Installers;
using Game.Scripts.UI.Installers;
using Game.Scripts.Structs;
using Game.Tests.Support;
using GameData.Scripts.Entities.Trash;

namespace Game.Tests.Player;

/// <summary>
/// A house scene around the real level hub with the real avatar and vacuum cleaner built by the
/// scene's player builder (and the parked bulldozer), a floor, the joystick (steered with the arrow keys) and fake physics
/// counts. Set the stages and settings, then <see cref="Start"/>.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    /// <summary>
    /// Used for registering the scene, for listing it in LevelSettings and for starting it; the
    /// three must agree.
    /// </summary>
    public const string SceneName = "PlayerWorld";

    public readonly HeadlessHost Host = new();
    public readonly FakeQueries Queries = new();
    public readonly HapticRecorder Haptics;
    public readonly LevelItem Level;
    public readonly GameSettings Settings;
    /// <summary>
    /// The expected speeds in the movement and suction tests are worked out from these numbers, so
    /// changing one here shifts those results.
    /// </summary>
    public readonly PlayerSettings Player = new() { Name = "PlayerSettings", SpeedAvatar = 3f, SpeedVacuumCleaner = 4f, MinSpeed = 1f, followerSpacing = 0.65f, SpeedBulldozer = 5f, BulldozerCapacity = 60 };
    /// <summary>
    /// Filled with "on" and "off" by the subscription in Start, in the order in which the hub
    /// raises the action.
    /// </summary>
    public readonly List<string> NeedMorePower = new();
    public readonly List<string> Log = new();

    /// <summary>
    /// The level against an obstacle is middleIndex plus the offset given to SetOffset, and it
    /// indexes the speed list: offset 2 gives level 3.
    /// </summary>
    public readonly InstrumentItem Vacuum = new() { Name = "Vacuum", id = "vacuum", middleIndex = 1, speed = { 1f, 1f, 1f, 1f, 1f }, obstaclesLayers = { Obstacle.Trash } };
    /// <summary>
    /// Shares the id "vacuum" with Vacuum and Field, so one upgrade of Vacuum also moves this
    /// capacity from 100 to 130 and the field size from 1.5 to 2.
    /// </summary>
    public readonly InstrumentItem Capacity = new() { Name = "VacuumCapacity", id = "vacuum", power = { 100f, 130f } };
    public readonly InstrumentItem Field = new() { Name = "VacuumField", id = "vacuum", power = { 1.5f, 2f } };
    public readonly WeaponInstrumentItem Hammer = new() { Name = "Hammer", id = PlayerModels.HammerId, middleIndex = 1, DefaultDamage = 1, power = { 0f, 1f, 2f, 3f, 4f }, speed = { 0f, 0.5f, 1f, 1.5f, 2f }, obstaclesLayers = { Obstacle.Furniture } };
    public readonly WeaponInstrumentItem BigHammer = new() { Name = "BigHammer", id = PlayerModels.BigHammerId, middleIndex = 1, DefaultDamage = 1, power = { 0f, 1f, 2f }, speed = { 0f, 0.5f, 1f }, obstaclesLayers = { Obstacle.Wall } };
    public readonly InstrumentItem Scraper = new() { Name = "Scraper", id = PlayerModels.ScraperId, middleIndex = 1, speed = { 1f, 1f, 2f, 3f, 4f }, obstaclesLayers = { Obstacle.FloorTile } };

    public GameplayComponent Hub = null!;
    public GameManager Manager = null!;
    public AvatarComponent Avatar = null!;
    public VacuumCleaner Cleaner = null!;
    public BulldozerComponent Bulldozer = null!;
    public VariableJoystick Joystick = null!;
    /// <summary>
    /// Looked up by name in the active scene on each access, so it works only once the scene is
    /// built.
    /// </summary>
    public ToolsDataComponent Tools => Host.Scenes.ActiveScene.Find("ToolsData")!.GetComponent<ToolsDataComponent>()!;
    /// <summary>
    /// Runs at the end of Build, which lets a test add its own objects, such as a dump zone, before
    /// the first step.
    /// </summary>
    public Action? Extra;

    public PlayerWorld(params StateGameItem[] stages)
    {
        Host.MakeCurrent();
        Haptics = HapticRecorder.Install();
        Level = new LevelItem { Name = "House1", statesSettings = stages.ToList() };
        Settings = new GameSettings { Name = "GameSettings", LevelItems = { Level }, PlayerSettings = Player, TrashCountForOnePack = 3 };
        // Keyed by the same Level instance that stands in LevelItems.
        Settings.LevelBalances = new() { [Level] = new LevelBalance() };
        // Reports ten loose fragments by default, so the house does not look nearly cleared. Tests
        // of the last fragments lower this count.
        Queries.OverlapByMask[1 << GameLayers.WallFractureBroken] = 10;
    }

    public static StateGameItem Stage(IDStateGame id, InstrumentItem? instrument = null, SubGameState phase = SubGameState.demolish) =>
        new() { Name = id.ToString(), id = id, SubState = phase, PercentToCompleteState = 1f, InstrumentItem = instrument };

    /// <summary>
    /// Resources and scene have to be registered before the host starts. The hub subscription can
    /// come only afterwards, because Build creates the hub. The single step at the end gives the
    /// components a first frame before the test looks at them.
    /// </summary>
    public PlayerWorld Start()
    {
        Host.Resources.Add(LevelSettings.ResourceName, new LevelSettings { Name = LevelSettings.ResourceName, levelsName = new[] { SceneName } });
        Host.Scenes.Register(SceneName, Build);
        Host.Start(SceneName);
        Hub.NeedMorePowerAction += on => NeedMorePower.Add(on ? "on" : "off");
        Host.Step();
        return this;
    }

    private void Build(Scene scene)
    {
        GameLayers.Name(Host.Layers);
        Manager = HouseScene.BuildContext(Settings);

        var hubObject = new GameObject("Gameplay");
        Hub = hubObject.AddComponent<GameplayComponent>();
        Hub.Queries = Queries;
        // Must be the same mask that keys the count in Queries, or the hub would ask for a layer
        // without a prepared number.
        Hub.data.TrashLayer = 1 << GameLayers.WallFractureBroken;

        var floor = new GameObject("Floor");
        // The box is 1 unit thick and centred at -0.5, so its top lies at height 0, where the
        // avatar, cleaner and bulldozer are placed.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        floor.IsStatic = true;

        Joystick = new GameObject("Joystick").AddComponent<VariableJoystick>();
        Avatar = PlayerModels.BuildAvatar(Vector3.Zero, new InstrumentItem[] { Hammer, BigHammer, Scraper });
        // Tests rely on this spot: the ride checks that X falls from 6 to below 5, and the dump
        // zone of the suction tests lies straight ahead at X 6.
        Cleaner = PlayerModels.BuildVacuumCleaner(new Vector3(6f, 0, -5f), Vacuum, Capacity, Field);
        Bulldozer = PlayerModels.BuildBulldozer(new Vector3(-6f, 0, 6f));
        new GameObject("Navigation").AddComponent<NavigationComponent>();
        new GameObject("Analytics").AddComponent<AnalyticsComponent>();

        HouseScene.AddInstallers(Hub);
        HouseScene.AddServices(null);
        Joystick.GameObject.AddComponent<Game.Scripts.Core.Installers.VariableJoystickInstaller>();
        Extra?.Invoke();
    }

    /// <summary>The difficulty offset of one obstacle kind.</summary>
    public void SetOffset(Obstacle kind, int offset) => Tools.UpgradeInstrumentFromCheat(new InstrumentItem { obstaclesLayers = { kind } }, offset);

    /// <summary>
    /// The key stays down across host steps until Release is called.
    /// </summary>
    public void Hold(Key key) => Host.Input.SetKey(key, true);

    public void Release(Key key) => Host.Input.SetKey(key, false);

    /// <summary>A loose trash fragment (its component enabled) lying at <paramref name="at"/>.</summary>
    public TrashComponent Trash(Vector3 at, int capacity = 1)
    {
        var go = new GameObject("Trash") { Layer = GameLayers.WallFractureBroken };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the fragment stays at the height it was given instead of dropping to the
        // floor.
        body.UseGravity = false;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var fragment = go.AddComponent<TrashComponent>();
        fragment.Capacity = capacity;
        return fragment;
    }

    /// <summary>Errors and exceptions the engine logged.</summary>
    public IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    public void Dispose() => Host.Dispose();
}
