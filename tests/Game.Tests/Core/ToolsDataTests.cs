/*
 * Checks how the level of each obstacle kind rises when a house is set up, falls when an
 * instrument is upgraded, and reaches storage. House() prepares the saves and level data, and
 * MakeTools() wires a tools component to that house. Setup() applies the raises and stores the
 * table at once, while an upgrade changes memory and waits for the manager's next save. Tests
 * compare GetLevel, the value in memory, with Stored(), the value in storage.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.Support;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;
using static Game.Tests.Support.TestHouse;

namespace Game.Tests.Core;

public class ToolsDataTests
{
    /// <summary>A started house whose level raises Wall by 2 and Trash by 1, with its tools data.</summary>
    private static (TestHouse House, ToolsDataComponent Tools) House(int stage = 0, int houseCounter = 0, params (Obstacle Kind, int Up)[] raise)
    {
        var house = new TestHouse(Stage(demolishFloor), Stage(demolishWall), Stage(collectionTrash), Stage(demolishFurniture), Stage(auction));
        // The static MementoSystem call below names no house, so this house's host has to be
        // current before it.
        house.Host.MakeCurrent();
        MementoSystem.Save(SaveKeys.lvlKey, houseCounter);
        house.SaveStage(stage);
        // The first frame is held back so that the level settings below are in place before it
        // runs.
        house.Start(runFirstFrame: false);
        var data = new ObstaclesLevelData();
        foreach (var (kind, up) in raise.Length > 0 ? raise : [(Obstacle.Wall, 2), (Obstacle.Trash, 1)])
            data.values.Add(new ObstacleData { Obstacle = kind, AmountUpgrades = up });
        house.Manager.gameSettings!.levelObstacleSettings = new() { [house.Level] = data };
        return (house, MakeTools(house));
    }

    private static ToolsDataComponent MakeTools(TestHouse house)
    {
        var go = new GameObject("ToolsData");
        // Inactive while the hub and manager are assigned, so that activation finds both.
        go.SetActive(false);
        var tools = go.AddComponent<ToolsDataComponent>();
        tools.gameplayComponent = house.Hub;
        tools.gameManager = house.Manager;
        go.SetActive(true);
        return tools;
    }

    /// <summary>
    /// A table not yet saved reads as an empty dictionary, so callers can test for a key without a
    /// null check.
    /// </summary>
    private static Dictionary<Obstacle, int> Stored() => MementoSystem.Load<Dictionary<Obstacle, int>>(ToolsDataComponent.keyTools, new());

    [Fact]
    public void A_house_raises_its_kinds_once_and_writes_the_table_at_once()
    {
        var (house, tools) = House();
        using var _h = house;
        tools.Setup();
        Assert.Equal(2, tools.GetLevel(Obstacle.Wall));
        Assert.Equal(1, tools.GetLevel(Obstacle.Trash));
        Assert.Equal(0, tools.GetLevel(Obstacle.FloorTile));
        Assert.Equal(2, Stored()[Obstacle.Wall]);

        // The same house resumed later: the stored table already holds its raise.
        var again = MakeTools(house);
        Assert.Equal(2, again.GetLevel(Obstacle.Wall));
        // A second Setup for the same house must add nothing: Wall stays at 2 and does not become
        // 4.
        again.Setup();
        Assert.Equal(2, again.GetLevel(Obstacle.Wall));
        Assert.Equal(2, Stored()[Obstacle.Wall]);
    }

    [Fact]
    public void The_next_house_started_past_its_first_stage_raises_all_but_trash_within_the_bounds()
    {
        var (house, tools) = House(stage: 3, houseCounter: 1, (Obstacle.Wall, 2), (Obstacle.Trash, 1), (Obstacle.Furniture, -4));
        using var _h = house;
        Engine.SaveStorage.Save(ToolsDataComponent.keyTools, new Dictionary<Obstacle, int> { [Obstacle.Wall] = 2, [Obstacle.Furniture] = -9 });
        // Made anew because the component from House() was created before this table was stored.
        tools = MakeTools(house);
        tools.Setup();
        Assert.Equal(3, tools.GetLevel(Obstacle.Wall));        // 4 is above the bound
        Assert.Equal(-10, tools.GetLevel(Obstacle.Furniture)); // -13 is below it
        Assert.Equal(0, tools.GetLevel(Obstacle.Trash));       // trash only from the first stage
        Assert.Equal(0, tools.GetLevel(Obstacle.FloorParquet)); // missing from the old save: the default
    }

    [Fact]
    public void An_unknown_kind_in_the_level_data_is_logged_and_skipped()
    {
        // The unknown kind comes first, so Wall reaching 1 proves that the loop goes on after the
        // error.
        var (house, tools) = House(0, 0, ((Obstacle)42, 1), (Obstacle.Wall, 1));
        using var _h = house;
        tools.Setup();
        Assert.Contains(house.Host.Log.Entries, e => e.Type == LogType.Error && e.Message == "Dictionary don't Contains the key 42");
        Assert.Equal(1, tools.GetLevel(Obstacle.Wall));
    }

    [Fact]
    public void An_upgrade_lowers_its_kinds_and_the_next_save_writes_them()
    {
        var (house, tools) = House();
        using var _h = house;
        var vacuum = new InstrumentItem { id = "vc", obstaclesLayers = { Obstacle.FloorFragment, Obstacle.FloorParquet, Obstacle.FloorTile } };
        house.Hub.CallUpgradeInstrumentAction(vacuum, new Vector2Int(0, 1));
        // One upgrade takes each listed kind from 0 to -1 in memory.
        Assert.Equal(-1, tools.GetLevel(Obstacle.FloorTile));
        Assert.True(tools.IsNeedToSave);
        // Storage has no entry yet; Manager.Save below writes the table and clears IsNeedToSave.
        Assert.False(Stored().ContainsKey(Obstacle.FloorTile));
        house.Manager.Save();
        Assert.False(tools.IsNeedToSave);
        Assert.Equal([-1, -1, -1], new[] { Obstacle.FloorFragment, Obstacle.FloorParquet, Obstacle.FloorTile }.Select(k => Stored()[k]));

        tools.UpgradeInstrumentFromCheat(vacuum, 2);
        // The cheat sets the level and does not add to it: from -1, adding 2 would give 1. It also
        // leaves no save pending.
        Assert.Equal(2, tools.GetLevel(Obstacle.FloorFragment));
        Assert.False(tools.IsNeedToSave);
        tools.ResetToolsDataForCheat();
        Assert.All(Stored().Values, v => Assert.Equal(0, v));
        // The reset writes an entry for all six kinds, including those the vacuum does not touch.
        Assert.Equal(6, Stored().Count);
    }
}
