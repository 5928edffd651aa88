/*
 * Checks which container calls are made when a house is restored at a given stage, and in what
 * order. The nested containers write each call to one shared list, so the order across floor,
 * wall, furniture and decor can be compared as plain text. A case starts a TestHouse, then puts in
 * materials, building data and a stage index, and only then calls PrepareGameForCurrentState. The
 * other two tests use such a house to wake a floor container and to check the step named in a
 * reward report.
 */
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Extensions;
using Game.Tests.Support;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;
using static Game.Tests.Support.TestHouse;

namespace Game.Tests.Core;

public class HouseRestoreTests
{
    /// <summary>
    /// The overrides do not call their base methods, so a restore leaves nothing but log entries
    /// here. Log is null until Make sets it, which must happen before the first of them runs.
    /// </summary>
    private sealed class Floor : FloorContainer
    {
        public List<string> Log = null!;
        public override void ActivationCellsForDecoration() => Log.Add("floor cells for decoration");
        public override void SetupMaterials() => Log.Add("floor materials");
        public override void LoadCompleteState() => Log.Add("floor complete");
        public override void DestroyEveryChild() => Log.Add("floor to trash");
        public override void DisableAllCells() => Log.Add("floor off");
    }

    private sealed class Wall : WallContainer
    {
        public List<string> Log = null!;
        /// <summary>
        /// Only the first material's name is logged, enough to tell the set named old from the one
        /// named new; an empty array gives "wall materials none".
        /// </summary>
        public override void SetupMaterialsForEveryWall(Material[] materials) => Log.Add("wall materials " + (materials.Length > 0 ? materials[0].Name : "none"));
        public override void DestroyEveryChild() => Log.Add("wall to trash");
        public override void SpawnTrashNearWall(bool force) => Log.Add("wall trash " + force);
        public override void DisableAllCells() => Log.Add("wall off");
    }

    private sealed class Furniture : FurnitureContainer
    {
        public List<string> Log = null!;
        public override void DestroyEveryChild() => Log.Add("furniture to trash");
        public override void DisableAllCells() => Log.Add("furniture off");
    }

    private sealed class Decor : DecorationFurnitureContainer
    {
        public List<string> Log = null!;
        public override void LoadCompleteState() => Log.Add("decor complete");
        public override void DisableAllCells() => Log.Add("decor off");
    }

    /// <summary>
    /// Index is a position in Stages and Calls is the whole expected log. ToString returns the name
    /// because a record's generated text would show the arrays only as type names.
    /// </summary>
    public record Case(string Name, IDStateGame[] Stages, int Index, string[] Calls)
    {
        public override string ToString() => Name;
    }

    private static readonly IDStateGame[] Classic = [demolishFloor, demolishWall, collectionTrash, buildWalls, decorationFloor, auction];

    /// <summary>
    /// The stages before Index count as done and the one at Index is being entered. At index 4 of
    /// Classic the walls are built and get the new materials while the floor is only prepared; at
    /// index 5 that floor is complete. In the lists with two decorationFurniture stages, index 3 is
    /// the second of them, so the decor is complete only at index 4.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("first stage: nothing done", Classic, 0, []),
        new("trash after the walls", Classic, 2, ["wall to trash", "floor cells for decoration"]),
        new("building walls", Classic, 3, ["wall off", "floor cells for decoration"]),
        // Walls built and no wall paint in this house: the new walls show their finished look at once.
        new("in the floor decoration", Classic, 4, ["wall materials new", "floor cells for decoration", "floor materials"]),
        new("auction: floors finished", Classic, 5, ["wall materials new", "floor complete", "floor materials"]),
        new("no floor decoration: finished floors and walls", [demolishFloor, demolishWall, collectionTrash, auction], 3,
            ["wall materials new", "floor complete", "floor materials"]),
        new("trash after the paint", [demolishPaintOnWall, collectionTrash, decorationPaintOnWall, auction], 1,
            ["wall trash True", "wall materials old"]),
        new("paint redone", [demolishPaintOnWall, collectionTrash, decorationPaintOnWall, auction], 3, ["wall materials new"]),
        new("in the furniture decoration", [demolishFurniture, decorationFurniture, collectionTrash, decorationFurniture, auction], 3,
            ["furniture off"]),
        new("after the furniture decoration", [demolishFurniture, decorationFurniture, collectionTrash, decorationFurniture, auction], 4,
            ["furniture off", "decor complete"]),
        new("trash after the furniture", [demolishFurniture, collectionTrash, auction], 1, ["furniture to trash"]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Restore_calls_the_containers_in_order(Case c)
    {
        using var house = new TestHouse(c.Stages.Select(k => k is decorationFloor or decorationFurniture or decorationPaintOnWall ? Deco(k) : Stage(k)).ToArray());
        house.Start(runFirstFrame: false);
        house.Level.MaterialsLevelSettings = new MaterialsLevelSettings
        {
            demolishWallMaterials = [new Material(Shader.Lit) { Name = "old" }],
            wallDecorationMaterials = { new MaterialPart { material = [new Material(Shader.Lit) { Name = "new" }] } },
        };
        var log = new List<string>();
        // Replaces the building data after the start, so the restore works on just these four
        // containers, which write to one list.
        var building = new LevelBuildingData();
        building.FloorContainer.Add(Make<Floor>(f => f.Log = log));
        building.WallContainer.Add(Make<Wall>(w => w.Log = log));
        building.FurnitureContainer.Add(Make<Furniture>(f => f.Log = log));
        building.DecorationFurnitureContainer.Add(Make<Decor>(d => d.Log = log));
        house.Hub.data.LevelBuildingData = building;
        house.Hub.data.currentState = c.Index;

        house.Hub.gameplayMemento!.PrepareGameForCurrentState();
        // Length and order count too: an extra call fails the case, and the one at index 0 demands
        // an empty log.
        Assert.Equal(c.Calls, log);
    }

    /// <summary>
    /// The action runs once AddComponent has returned, so an override called while the component is
    /// being added would find Log still null.
    /// </summary>
    private static T Make<T>(Action<T> set) where T : Component, new()
    {
        var c = new GameObject(typeof(T).Name).AddComponent<T>();
        set(c);
        return c;
    }

    [Fact]
    public void Floor_cells_waiting_for_tiles_wake_their_container()
    {
        using var house = new TestHouse(Stage(demolishFloor), Deco(decorationFloor), Stage(auction));
        house.Start(runFirstFrame: false);
        var log = new List<string>();
        var floor = Make<Floor>(f => f.Log = log);
        // Switched off first, so that the active state checked below has to come from the call
        // under test.
        floor.GameObject.SetActive(false);
        house.Hub.data.LevelBuildingData = new LevelBuildingData { FloorContainer = { floor } };
        house.Hub.FloorActivationCellsForDecoration();
        Assert.True(floor.GameObject.ActiveSelf);
        Assert.Equal(["floor cells for decoration"], log);
    }

    /// <summary>
    /// decorationFurniture appears with both phases and gives Decoration each time, so for it the
    /// stage kind decides and not the phase.
    /// </summary>
    public static TheoryData<IDStateGame, SubGameState, bool, StepRibbonConfig.StepType> Steps => new()
    {
        { auction, SubGameState.demolish, false, StepRibbonConfig.StepType.Auction },
        { decorationFloor, SubGameState.decoration, false, StepRibbonConfig.StepType.Renovation },
        { decorationFurniture, SubGameState.decoration, false, StepRibbonConfig.StepType.Decoration },
        { demolishWall, SubGameState.demolish, false, StepRibbonConfig.StepType.Demolishing },
        { decorationFurniture, SubGameState.demolish, false, StepRibbonConfig.StepType.Decoration },
        { demolishFloor, SubGameState.demolish, true, StepRibbonConfig.StepType.Demolishing }, // in a bulldozer run
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_reward_is_reported_once_with_the_step_of_the_stage(IDStateGame kind, SubGameState phase, bool bulldozer, StepRibbonConfig.StepType step)
    {
        using var house = new TestHouse(Stage(kind, phase), Stage(auction));
        house.Start(runFirstFrame: false);
        house.Hub.data.IsBulldozerState = bulldozer;
        // Drops what the start reported, so the one-entry list below proves a single report, such
        // as "reward magnet Auction" for the first row.
        house.Analytics.Calls.Clear();
        house.Hub.RewardReceiveEvent(new RewardItem { id = "magnet" }, house.Analytics);
        Assert.Equal([$"reward magnet {step}"], house.Analytics.Calls);
    }
}
