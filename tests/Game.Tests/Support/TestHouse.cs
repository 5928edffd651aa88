/*
 * Builds a small house scene in a headless host, with the real hub, manager, vacuum and installers
 * surrounded by fake containers, so that stage logic can be driven by numbers. A test passes its
 * stages to the constructor, adjusts Work, Settings, Queries and the generator and bulldozer
 * fields, then calls Start, which registers the scene and starts the host; Build creates the
 * objects and fills the public fields. Record then subscribes to the hub's and manager's events
 * and turns them into text in Events. One Work table feeds both the containers and the trash
 * query, so it can be changed while the house runs.
 */
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scenes;
using Game.Scripts.Structs;

namespace Game.Tests.Support;

/// <summary>
/// A house scene made of fakes around the real hub, bound by the real installers: set the stages,
/// the work and the settings, then <see cref="Start"/>.
/// </summary>
public sealed class TestHouse : IDisposable
{
    public const string SceneName = "TestHouse";
    /// <summary>
    /// Bit 9, value 512. It goes both to the hub as its trash layer and to FakeQueries, and the two
    /// must agree for the trash sweep to read Work.
    /// </summary>
    public const int TrashMask = 1 << 9;

    public readonly HeadlessHost Host = new();
    public readonly Work Work = new();
    public readonly FakeQueries Queries = new();
    public readonly List<string> Events = new();
    public readonly LevelItem Level;
    public readonly GameSettings Settings;
    /// <summary>
    /// Copied into the hub by Build, as is BulldozerTimer, so a replacement has to be set before
    /// Start.
    /// </summary>
    public readonly StateGameItem BulldozerState = Stage(IDStateGame.bulldozer);
    /// <summary>Set: the scene holds a house generator that builds on start (true) or on request (false).</summary>
    public bool? GeneratorOnStart;
    public HouseGenerator? Generator;
    public bool BulldozerTimer = true;

    /// <summary>
    /// From here on the scene fields are null until Start has run Build; reading them earlier, or
    /// CurrentIndex, which goes through Hub, throws.
    /// </summary>
    public GameplayComponent Hub = null!;
    public GameManager Manager = null!;
    public FakeAvatar Avatar = null!;
    public VacuumCleaner Vacuum = null!;
    public FakeBulldozer Bulldozer = null!;
    public StackController Stack = null!;
    public FakeFloor Floor = null!;
    public FakeWall Wall = null!;
    public FakeFurniture Furniture = null!;
    public FakeDecorFurniture Decor = null!;
    public FakePaint Paint = null!;
    public FakeAnalytics Analytics = null!;

    /// <summary>
    /// The order of the arguments is the order of the level's stages, and so the meaning of the
    /// indexes in SaveStage and CurrentIndex.
    /// </summary>
    public TestHouse(params StateGameItem[] stages)
    {
        Level = new LevelItem { Name = "House1", statesSettings = stages.ToList() };
        Settings = new GameSettings { Name = "GameSettings", LevelItems = { Level }, PlayerSettings = new PlayerSettings() };
        // The balance is keyed by this very Level item, so the entry must be added after Level is
        // created.
        Settings.LevelBalances = new() { [Level] = new LevelBalance() };
    }

    /// <summary>
    /// By default a demolition stage with a completion share of 1 and no instrument. The id also
    /// serves as the item's name, which is what shows in UpdateCharacterController events.
    /// </summary>
    public static StateGameItem Stage(IDStateGame id, SubGameState phase = SubGameState.demolish, float percent = 1f, InstrumentItem? instrument = null) =>
        new() { Name = id.ToString(), id = id, SubState = phase, PercentToCompleteState = percent, InstrumentItem = instrument };

    public static StateGameItem Deco(IDStateGame id) => Stage(id, SubGameState.decoration);

    /// <summary>
    /// Gives -1 when nothing has been saved, which keeps a missing save apart from a saved stage 0.
    /// </summary>
    public int SavedStage => MementoSystem.Load(SaveKeys.GameStateKey, -1);

    public void SaveStage(int index) => MementoSystem.Save(SaveKeys.GameStateKey, index);

    public int CurrentIndex => Hub.data.currentState;

    /// <summary>
    /// The level list and scene must be registered before the host starts, because starting runs
    /// Build. With runFirstFrame false the house is built and recorded but not stepped, so a test
    /// can still act before the first frame. Returns itself for chaining.
    /// </summary>
    public TestHouse Start(bool runFirstFrame = true)
    {
        Host.Resources.Add(LevelSettings.ResourceName, new LevelSettings { Name = LevelSettings.ResourceName, levelsName = new[] { SceneName } });
        Host.Scenes.Register(SceneName, Build);
        Host.Start(SceneName);
        // Has to follow Host.Start, since the hub does not exist before it. Events raised while
        // the scene is being started are therefore missing from the list; those of the first frame
        // are in it.
        Record();
        if (runFirstFrame) Host.Step();
        return this;
    }

    private void Build(Scene scene)
    {
        Manager = HouseScene.BuildContext(Settings);
        var hubObject = new GameObject("Gameplay");
        Hub = hubObject.AddComponent<GameplayComponent>();
        hubObject.AddComponent<GameplayMementoComponent>();
        Hub.Queries = Queries;
        Hub.data.TrashLayer = TrashMask;
        Hub.data.LayerMaskFloor = 1 << 6;
        Hub.data.LayerMaskFurniture = 1 << 10;
        // FakeQueries looks masks up by their whole value, so a test that wants targets here
        // enters 64 + 1024 + 8192 = 9280, or 1088 for the mask without walls on the next line.
        Hub.data.bulldozerAllTargetsLayer = (1 << 6) | (1 << 10) | (1 << 13);
        Hub.data.bulldozerTargetsLayerWithoutWalls = (1 << 6) | (1 << 10);
        Hub.data.bulldozerState = BulldozerState;
        Hub.data.BulldozerTimer = BulldozerTimer;
        // Null means no generator object at all, which differs from false: then it exists but
        // waits for a request.
        if (GeneratorOnStart is { } onStart)
        {
            Generator = new GameObject("Generator").AddComponent<HouseGenerator>();
            Generator.GenerateOnStart = onStart;
        }

        Avatar = new GameObject("Avatar").AddComponent<FakeAvatar>();
        var vc = new GameObject("Vacuum");
        Vacuum = vc.AddComponent<VacuumCleaner>();
        vc.AddComponent<VacuumController>();
        var stand = new GameObject("StandPoint");
        stand.Transform.SetParent(vc.Transform);
        // Set after parenting, so the point sits one unit above the cleaner and moves along with
        // it.
        stand.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        Vacuum.PlayerStandPoint = stand.Transform;
        var bd = new GameObject("Bulldozer");
        Bulldozer = bd.AddComponent<FakeBulldozer>();
        Stack = bd.AddComponent<StackController>();
        new GameObject("Navigation").AddComponent<NavigationComponent>();
        Analytics = new GameObject("Analytics").AddComponent<FakeAnalytics>();
        HouseScene.AddInstallers(Hub);

        var house = new GameObject("House");
        Floor = Child<FakeFloor>(house, "Floor");
        Wall = Child<FakeWall>(house, "Walls");
        Furniture = Child<FakeFurniture>(house, "Furniture");
        Decor = Child<FakeDecorFurniture>(house, "Decor");
        Paint = Child<FakePaint>(house, "Paint");
        // The five containers end up holding the same table object as the house, so a later change
        // through Work reaches them without being copied.
        Floor.Work = Wall.Work = Furniture.Work = Decor.Work = Paint.Work = Work;
        Queries.Work = Work;
        Queries.TrashMask = TrashMask;
    }

    /// <summary>
    /// The object is parented before the component is added, so the component already finds itself
    /// under the house.
    /// </summary>
    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go.AddComponent<T>();
    }

    private void Record()
    {
        var h = Hub;
        h.ChangeGameState += k => Events.Add($"ChangeGameState {k}");
        h.NewSubGameState += p => Events.Add($"NewSubGameState {p}");
        h.PreFinishGameState += k => Events.Add($"PreFinishGameState {k}");
        h.UpdateProgressGameState += (p, t) => Events.Add($"UpdateProgressGameState {p}/{t}");
        h.UpdateSubProgressGameState += (p, t) => Events.Add($"UpdateSubProgressGameState {p}/{t}");
        h.UpdateCharacterController += t => Events.Add($"UpdateCharacterController {t.Name}");
        h.FindNewTargetForPlayer += () => Events.Add("FindNewTargetForPlayer");
        h.StartBulldozerTimer += on => Events.Add($"StartBulldozerTimer {on}");
        h.PostGenerationAction += () => Events.Add("PostGenerationAction");
        h.BlockMovementAction += b => Events.Add($"BlockMovementAction {b}");
        h.DecorationChoiseInteractAction += b => Events.Add($"DecorationChoiseInteractAction {b}");
        // The saved stage is read at the moment the event fires, so the text shows whether the
        // stage was stored before or after this signal.
        Manager.SaveDataAction += () => Events.Add($"Save (game_s was {SavedStage})");
    }

    /// <summary>Events recorded since the last call.</summary>
    public List<string> TakeEvents()
    {
        // Copied before clearing; handing out Events itself would leave the caller with an emptied
        // list.
        var list = new List<string>(Events);
        Events.Clear();
        return list;
    }

    public void Dispose() => Host.Dispose();
}
