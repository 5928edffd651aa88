using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Navigation.Installers;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Installers;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scenes;
using Game.Scenes.Templates;
using Game.Scripts.Core;
using Game.Scripts.Core.Installers;
using Game.Scripts.Structs;
using Game.Tests.Support;
using GameData.Scripts.Entities.Trash;

namespace Game.Tests.House;

/// <summary>
/// A house scene with the real hub and real containers, walls, cells and furniture built by hand
/// under "House": say what to build in <see cref="Content"/>, then <see cref="Start"/>.
/// </summary>
public sealed class HouseRig : IDisposable
{
    public const string SceneName = "HouseRig";

    public readonly HeadlessHost Host = new();
    public readonly LevelItem Level;
    public readonly GameSettings Settings;
    /// <summary>
    /// Shared by walls that keep the default hit points; Wall makes separate settings for another
    /// value, so one wall's hp does not leak into the rest.
    /// </summary>
    public readonly WallSettings WallSettings = new() { Name = "WallSettings", DefaultHP = 4f, downY = -3f, duration = 0.5f };
    /// <summary>
    /// Filled by a subscription made after the scene has loaded, so reports raised during loading
    /// are absent.
    /// </summary>
    public readonly List<(float Progress, float Total)> Progress = new();
    public readonly FakeQueries Queries = new();
    /// <summary>
    /// Has to be set before Start, because Build invokes it once, as its last step. Null leaves the
    /// house empty.
    /// </summary>
    public Action<HouseRig, GameObject>? Content;
    /// <summary>Adds the item pool and a money item model, so money items can be spawned.</summary>
    public bool WithItems;

    /// <summary>
    /// Hub, Manager, Vacuum and House stay null until Start has run Build; Content may already use
    /// them, since it is invoked after they are assigned.
    /// </summary>
    public GameplayComponent Hub = null!;
    public GameManager Manager = null!;
    public VacuumCleaner Vacuum = null!;
    public GameObject House = null!;

    public HouseRig(params IDStateGame[] stages)
    {
        // Stages keep the order of the arguments, so the first kind given is the first entry of
        // the level.
        Level = new LevelItem { Name = "House1", statesSettings = stages.Select(s => TestHouse.Stage(s, PhaseOf(s))).ToList() };
        Settings = new GameSettings { Name = "GameSettings", LevelItems = { Level }, PlayerSettings = new PlayerSettings() };
        // Balances are keyed by the Level instance itself, which is why Level has to exist first.
        Settings.LevelBalances = new() { [Level] = new LevelBalance() };
    }

    /// <summary>
    /// Four kinds count as decoration; everything else, collectionTrash included, falls through to
    /// demolish.
    /// </summary>
    private static SubGameState PhaseOf(IDStateGame kind) =>
        kind is IDStateGame.buildWalls or IDStateGame.decorationFloor or IDStateGame.decorationFurniture or IDStateGame.decorationPaintOnWall
            ? SubGameState.decoration
            : SubGameState.demolish;

    public HouseRig Start()
    {
        // Layer names, level settings and the scene builder must be in place before Host.Start,
        // which loads the scene by name.
        GameLayers.Name(Host.Layers);
        Host.Resources.Add(LevelSettings.ResourceName, new LevelSettings { Name = LevelSettings.ResourceName, levelsName = new[] { SceneName } });
        Host.Scenes.Register(SceneName, Build);
        Host.Start(SceneName);
        // Hub is assigned inside Build, so subscribing before Host.Start would hit a null. The
        // step that follows lets a first frame run with the recorder attached.
        Hub.UpdateProgressGameState += (p, t) => Progress.Add((p, t));
        Host.Step();
        return this;
    }

    private void Build(Scene scene)
    {
        Manager = HouseScene.BuildContext(Settings);

        var hubObject = new GameObject("Gameplay");
        Hub = hubObject.AddComponent<GameplayComponent>();
        hubObject.AddComponent<GameplayMementoComponent>();
        Hub.Queries = Queries;
        if (WithItems)
        {
            // Item pools come into being only here, so a test that spawns items through
            // ItemPool.Instance needs WithItems.
            ItemPoolTemplate.Create();
            Manager.moneyConfig = ItemTemplate.Kind("money", 0.1f);
        }

        var avatar = new GameObject("Avatar") { Tag = Tags.Player };
        avatar.AddComponent<FakeAvatar>();
        var vc = new GameObject("Vacuum");
        vc.Transform.Position = new Vector3(0f, 0f, -6f);
        Vacuum = vc.AddComponent<VacuumCleaner>();
        vc.AddComponent<VacuumController>();
        var bd = new GameObject("Bulldozer");
        bd.AddComponent<FakeBulldozer>();
        bd.AddComponent<StackController>();
        // The bulldozer is present but inactive, leaving the rig without a working one until a
        // test activates it.
        bd.SetActive(false);
        new GameObject("Navigation").AddComponent<NavigationComponent>();
        new GameObject("Analytics").AddComponent<FakeAnalytics>();

        HouseScene.AddInstallers(Hub);

        House = new GameObject("House");
        // Runs after the installers, so content can reach a fully assembled rig through its first
        // argument.
        Content?.Invoke(this, House);
    }

    /// <summary>
    /// The raw progress value, not a share of the total; 0 also stands for no report yet.
    /// </summary>
    public float LastProgress => Progress.Count == 0 ? 0f : Progress[^1].Progress;

    // ---- building blocks ----

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static T Child<T>(GameObject parent, string name) where T : Component, new() => Child(parent, name).AddComponent<T>();

    /// <summary>The wall container and its one sub-container.</summary>
    public static (WallContainer Container, GameObject Sub) Walls(GameObject house)
    {
        var container = Child<WallContainer>(house, "Walls");
        var sub = Child(container.GameObject, "Sub");
        sub.Tag = WallContainer.WallSubContainerTag;
        return (container, sub);
    }

    /// <summary>A wall 2 wide, 2.4 high, 0.2 thick at <paramref name="x"/>, its fragments stacked in rows of two.</summary>
    public WallComponent Wall(GameObject sub, string name, float x, int fragments, bool grounded, float hp = 4f)
    {
        // At the default 4 the shared settings are reused; hp 2, say, gets its own object with the
        // same downY and duration.
        var settings = hp == WallSettings.DefaultHP ? WallSettings : new WallSettings { Name = "WallSettings " + hp, DefaultHP = hp, downY = -3f, duration = 0.5f };
        var go = Child(sub, name, new Vector3(x, 0f, 0f));
        var pivot = Child(go, "Pivot", new Vector3(0f, 1.2f, 0f));
        var broken = Child(go, "Broken");
        var chunks = new List<GameObject>();
        // Row height shares 2.4 among the rows, rounding an odd count up: 4 fragments give 2 rows
        // of 1.2 centred at 0.6 and 1.8, 5 give 3 rows of 0.8. Max keeps zero fragments from
        // dividing by zero.
        float h = 2.4f / Math.Max(1, (fragments + 1) / 2);
        for (int i = 0; i < fragments; i++)
            chunks.Add(Child(broken, "Chunk " + i, new Vector3(i % 2 == 0 ? -0.5f : 0.5f, h * (i / 2) + h * 0.5f, 0f)));
        go.AddComponent<MeshRenderer>();
        return HouseParts.Wall(go, new Vector3(0f, 1.2f, 0f), new Vector3(2f, 2.4f, 0.2f), broken, pivot.Transform, chunks,
            c => HouseParts.Fragment(c, new Vector3(0.9f, h * 0.9f, 0.2f), Obstacle.Wall), grounded, settings, TypeWall.fragment);
    }

    /// <summary>A floor container with cells of <paramref name="fragments"/> fragments each.</summary>
    public static FloorContainer Floor(GameObject house, params int[] fragments)
    {
        var container = Child<FloorContainer>(house, "Floor");
        for (int c = 0; c < fragments.Length; c++)
        {
            // Cells are 2 wide and 2 apart, so neighbours meet edge to edge.
            var cell = Child(container.GameObject, "Cell " + c, new Vector3(c * 2f, 0f, 0f));
            HouseParts.FloorCell(cell, new Vector3(2f, 0.2f, 2f), TypeEnvMaterial.Parquet);
            // Fragments fill the four quarters of the cell; from the fifth on, positions repeat,
            // so index 4 lies on index 0.
            for (int i = 0; i < fragments[c]; i++)
                HouseParts.Fragment(Child(cell, "Fragment " + i, new Vector3(-0.5f + i % 2, 0.05f, -0.5f + i / 2 % 2)), new Vector3(0.9f, 0.1f, 0.9f), Obstacle.FloorParquet);
        }
        return container;
    }

    /// <summary>A furniture container with one table of <paramref name="count"/> fragments.</summary>
    public static FurnitureComponent Table(GameObject house, int count, Vector3 position)
    {
        // A second table joins the container already under the house instead of creating another.
        var container = house.GetComponentInChildren<FurnitureContainer>() ?? Child<FurnitureContainer>(house, "Furniture");
        var go = Child(container.GameObject, "Table", position);
        var broken = Child(go, "Broken");
        var fragments = new List<TrashComponent>();
        // Even fragments go left and odd ones right at one height, so a third coincides with the
        // first.
        for (int i = 0; i < count; i++)
            fragments.Add(HouseParts.Fragment(Child(broken, "Fragment " + i, new Vector3(-0.4f + 0.8f * (i % 2), 0.5f, 0f)), new Vector3(0.4f), Obstacle.Furniture));
        return HouseParts.Furniture(go, new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1f, 0.8f), broken, fragments);
    }

    public void Dispose() => Host.Dispose();
}
