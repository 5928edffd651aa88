/*
 * Checks how the container fills [Inject] members while a scene loads and when a template is
 * copied. The fixtures write to a shared Journal or bump counters from their Init and Awake
 * methods, and the tests compare those traces. RegisterHouse describes a scene whose bindings are
 * split between a project object, which persists over loads, and the hub's object, which belongs
 * to the scene. Each test registers its scenes first, starts the host, and only then looks up
 * objects or resolves from the scene container.
 */
namespace Engine.Tests.Injection;

/// <summary>What happened, in order, across the fixtures of one test.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
}

public sealed class GameManagerFixture : Component
{
    [Inject] public LevelManagerFixture? levelManager;
    public int Awakes;
    protected override void Awake() => Awakes++;
}

public sealed class LevelManagerFixture
{
    /// <summary>
    /// Static, so it keeps counting across tests; a test that reads it must set it to zero before
    /// the host starts.
    /// </summary>
    public static int Made;
    public LevelManagerFixture() { Made++; }
    public bool IsTransition;
}

public sealed class FactoryFixture
{
    public FactoryFixture(Container container) { Container = container; }
    public Container Container { get; }
    [Inject] public Journal? Journal { get; set; }
    public GameObject Create(GameObject template, Transform parent) => Container.Instantiate(template, parent);
}

/// <summary>
/// Takes the journal in two ways: Init gets it as an argument, while Awake reads the injected
/// private field, so Awake would fail on null if it ran before injection.
/// </summary>
public sealed class HubFixture : Component
{
    [Inject] private Journal _journal = null!;
    [Inject] public GameManagerFixture? gameManager;
    public List<WallsFixture>? Containers;

    [Inject]
    public void Init(Journal journal)
    {
        // Created here and not in Awake, because a container's Init adds to the list before any
        // Awake has run.
        Containers = new List<WallsFixture>();
        journal.Add("hub init");
    }

    protected override void Awake() => _journal.Add("hub awake");
}

public class WorkContainerBase : Component
{
    protected Journal Journal = null!;

    [Inject]
    public virtual void Init(HubFixture hub, Journal journal)
    {
        Journal = journal;
        journal.Add(GetType().Name + " base init");
    }
}

public sealed class WallsFixture : WorkContainerBase
{
    public HubFixture? Hub;

    public override void Init(HubFixture hub, Journal journal)
    {
        // Sets the Journal that Awake writes to later; leaving this call out would make Awake fail
        // on null.
        base.Init(hub, journal);
        // The hub's Init made the list this container joins.
        hub.Containers!.Add(this);
        Hub = hub;
    }

    protected override void Awake() => Journal.Add("walls awake");
}

/// <summary>
/// Pairs a member that has no binding with one that has, so a filled journal shows that one failed
/// member does not stop the other.
/// </summary>
public sealed class NeedsMissing : Component
{
    [Inject] public Uri? endpoint;
    [Inject] public Journal? journal;
    public bool WasAwake;
    protected override void Awake() => WasAwake = true;
}

public sealed class Icon : Component
{
    public int Inits;
    [Inject] public FactoryFixture? factory;
    [Inject] public void Init(Journal journal) => Inits++;
}

public sealed class DelegateInstaller : Installer
{
    public Action<Container>? Install;
    public override void InstallBindings(Container container) => Install?.Invoke(container);
}

public class InjectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    private static DelegateInstaller Installer(GameObject go, Action<Container> install)
    {
        var i = go.AddComponent<DelegateInstaller>();
        i.Install = install;
        return i;
    }

    /// <summary>A house-like scene: the walls come before the hub in the hierarchy.</summary>
    private void RegisterHouse(string name)
    {
        // The callback runs at each load of the scene, so loading it twice builds a second Project
        // with its own GameManager.
        _host.Scenes.Register(name, _ =>
        {
            var project = new GameObject("Project");
            project.AddComponent<ProjectContext>();
            var gmObject = new GameObject("GameManager");
            gmObject.Transform.SetParent(project.Transform);
            // Switched off before the component is added, so the hierarchy binding has to find a
            // manager on an inactive object.
            gmObject.SetActive(false);
            gmObject.AddComponent<GameManagerFixture>();
            Installer(project, c => c.Bind<GameManagerFixture>().FromComponentInHierarchy());
            Installer(project, c => c.Bind<LevelManagerFixture>().FromNew());
            Installer(project, c => c.BindInstance(_journal));

            new GameObject("Walls").AddComponent<WallsFixture>();
            var hubObject = new GameObject("Hub");
            var hub = hubObject.AddComponent<HubFixture>();
            Installer(hubObject, c => c.Bind<HubFixture>().FromInstance(hub));
            Installer(hubObject, c => c.Bind<FactoryFixture>().FromNew());
        });
    }

    [Fact]
    public void A_scene_is_injected_before_any_creation_and_a_collaborator_is_injected_before_it_is_handed_out()
    {
        RegisterHouse("House");
        _host.Start("House");

        // Init order follows need: Walls is created first, but its Init takes the hub, so the hub
        // is injected before it. Awake order follows creation, and starts only after both Inits.
        Assert.Equal(new[] { "hub init", "WallsFixture base init", "walls awake", "hub awake" }, _journal.Lines);
        var hub = EngineObject.FindObjectOfType<HubFixture>()!;
        var walls = EngineObject.FindObjectOfType<WallsFixture>()!;
        Assert.Same(walls, Assert.Single(hub.Containers!));
        Assert.Same(hub, walls.Hub);
        var gm = hub.gameManager!;
        Assert.False(gm.GameObject.ActiveSelf);                 // found although inactive
        Assert.NotNull(gm.levelManager);
        Assert.Empty(_host.Log.OfType(LogType.Error));
    }

    [Fact]
    public void The_persistent_container_outlives_scene_loads_and_serves_one_game_manager()
    {
        RegisterHouse("House");
        _host.Scenes.Register("Map", _ =>
        {
            // Map binds neither a journal nor a game manager, so this hub can only get them from
            // the project's container kept from House.
            new GameObject("Reader").AddComponent<HubFixture>();
            Installer(new GameObject("Bindings"), c => c.Bind<HubFixture>().FromComponentInHierarchy());
        });
        LevelManagerFixture.Made = 0;
        _host.Start("House");
        var gm = EngineObject.FindObjectOfType<GameManagerFixture>(includeInactive: true)!;
        gm.levelManager!.IsTransition = true;

        _host.Scenes.LoadScene("Map");
        _host.Step();
        var reader = EngineObject.FindObjectOfType<HubFixture>()!;
        Assert.Same(gm, reader.gameManager);
        Assert.True(reader.gameManager!.levelManager!.IsTransition);

        _host.Scenes.LoadScene("House");
        _host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<GameManagerFixture>(includeInactive: true));   // the copy was dropped
        Assert.Same(gm, EngineObject.FindObjectOfType<HubFixture>()!.gameManager);
        // Counts both House loads: the second Project's FromNew binding must not build another
        // level manager.
        Assert.Equal(1, LevelManagerFixture.Made);
        Assert.Empty(_host.Log.OfType(LogType.Error));
    }

    [Fact]
    public void A_missing_binding_names_the_type_and_the_object_that_asked_and_the_scene_goes_on()
    {
        _host.Scenes.Register("S", _ =>
        {
            new GameObject("Asker").AddComponent<NeedsMissing>();
            Installer(new GameObject("Bindings"), c => c.BindInstance(_journal));
        });
        _host.Start("S");

        var asker = EngineObject.FindObjectOfType<NeedsMissing>()!;
        // During a scene load the failure is logged and Awake still runs, whereas the direct
        // Resolve below throws.
        Assert.True(asker.WasAwake);
        Assert.Same(_journal, asker.journal);
        var error = Assert.Single(_host.Log.OfType(LogType.Error));
        Assert.Contains("Uri", error.Message);
        Assert.Contains("NeedsMissing on \"Asker\"", error.Message);
        Assert.Contains("endpoint", error.Message);
        Assert.Same(asker, error.Context);

        var direct = Assert.Throws<InjectionException>(() => _host.GetSystem<InjectionSystem>().SceneContainer.Resolve<Uri>());
        Assert.Contains("Nothing is bound for Uri", direct.Message);
    }

    [Fact]
    public void Copies_made_through_the_container_are_injected_once_before_their_creation()
    {
        RegisterHouse("House");
        _host.Start("House");
        var factory = _host.GetSystem<InjectionSystem>().SceneContainer.Resolve<FactoryFixture>();
        Assert.Same(_journal, factory.Journal);
        // The constructor argument is the scene's container, since the factory is bound on the
        // hub's object and not on the project.
        Assert.Same(_host.GetSystem<InjectionSystem>().SceneContainer, factory.Container);

        var template = GameObject.CreateTemplate("Icon");
        // The Icon sits on a child, so injection has to walk down the copy and not stop at its
        // root.
        new GameObject("Child").Transform.SetParent(template.Transform);
        template.Transform.GetChild(0).GameObject.AddComponent<Icon>();
        var parent = new GameObject("Canvas").Transform;
        var copy = factory.Create(template, parent);
        var icon = copy.GetComponentInChildren<Icon>()!;
        Assert.Same(factory, icon.factory);
        Assert.Equal(1, icon.Inits);
        factory.Container.InjectGameObject(copy);   // asked twice: still once
        Assert.Equal(1, icon.Inits);
        Assert.Equal(0, template.GetComponentInChildren<Icon>(true)!.Inits);
    }
}
