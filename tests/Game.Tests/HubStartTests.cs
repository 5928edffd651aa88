/*
 * Checks how the hub starts a house: the parts are prepared once, then the saved stage is entered,
 * with its number clamped to the stage list. The tests use TestHouse, whose parts count their
 * calls and whose event log is emptied by every TakeEvents, so a second call shows only what came
 * after the first. A saved stage has to be written before Start, which reads it.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Tests.Support;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;
using static Game.Tests.Support.TestHouse;

namespace Game.Tests;

public class HubStartTests
{
    /// <summary>
    /// Four stages in all, so valid indexes run from 0 to 3: floor, wall, floor decoration,
    /// auction.
    /// </summary>
    private static TestHouse ThreeStages() => new(Stage(demolishFloor), Stage(demolishWall), Deco(decorationFloor), Stage(auction));

    [Fact]
    public void Scene_start_finishes_the_house_once_then_enters_the_saved_stage()
    {
        using var house = ThreeStages();
        house.Work[demolishWall] = 7;
        house.SaveStage(1);
        house.Start();

        Assert.Equal(1, house.CurrentIndex);
        // The furniture is prepared too, although this house has no furniture stage.
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { house.Floor.PreStarts, house.Wall.PreStarts, house.Furniture.PreStarts, house.Decor.PreStarts });
        Assert.Equal(0, house.Decor.CellsDisabled); // no such stage: counts as done from stage 1 on
        Assert.Equal(new[] { "loading_end", "level_start 1" }, house.Analytics.Calls);
        Assert.Equal(7, house.Hub.data.AmountsInteractableByState[demolishWall]);
        var events = house.TakeEvents();
        // The order matters: listeners hear that the house is finished before they hear which
        // stage it enters.
        Assert.Equal("PostGenerationAction", events[0]);
        Assert.Equal("ChangeGameState demolishWall", events[1]);
        Assert.True(house.Hub.IsLevelStarted);
        Assert.Equal(30, Engine.Application.TargetFrameRate);
        Assert.True(house.Hub.data.IsCanDemolishWallsOnCurrentLevel);

        // A second finish must do nothing: no part is prepared again and no event is raised.
        house.Hub.AfterGeneration();
        house.Host.Step(3);
        Assert.Equal(1, house.Floor.PreStarts);
        Assert.Empty(house.TakeEvents());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_house_is_finished_once_and_before_the_saved_stage_is_entered(bool generateOnStart)
    {
        using var house = ThreeStages();
        house.GeneratorOnStart = generateOnStart;
        house.SaveStage(1);
        // The first frame is held back so that the handler below is in place before the stage is
        // entered.
        house.Start(runFirstFrame: false);
        bool builtAtEntry = false;
        // Notes, at the moment of entry, whether the generator had already built the house.
        house.Hub.ChangeGameState += _ => builtAtEntry = house.Generator!.IsGenerated;

        house.Host.Step();

        Assert.True(house.Hub.IsLevelStarted);
        // With generation on start the house is built before entry. Without it the level still
        // starts, on a house the generator has not built.
        Assert.Equal(generateOnStart, builtAtEntry);
        Assert.Equal(new[] { "PostGenerationAction", "ChangeGameState demolishWall" }, house.TakeEvents().Take(2));
        house.Generator!.Generate(); // a later rebuild finishes nothing again
        house.Host.Step();
        Assert.Equal(1, house.Floor.PreStarts);
        Assert.Empty(house.TakeEvents());
    }

    [Theory]
    [InlineData(9, 3)]
    [InlineData(-2, 0)]
    [InlineData(2, 2)]
    public void A_saved_stage_outside_the_list_is_clamped(int saved, int entered)
    {
        using var house = ThreeStages();
        house.SaveStage(saved);
        house.Start();
        Assert.Equal(entered, house.CurrentIndex);
        // The clamped number is also written back: a saved 9 becomes 3 and a saved -2 becomes 0,
        // so the next start reads a valid stage.
        Assert.Equal(entered, house.SavedStage);
        // The decoration cells are switched off only when the house is entered at stage 0.
        Assert.Equal(entered == 0 ? 1 : 0, house.Decor.CellsDisabled);
    }

    [Fact]
    public void The_hub_keeps_reading_its_own_house_after_the_level_counter_moves_on()
    {
        using var house = ThreeStages();
        var next = new LevelItem { Name = "House2", statesSettings = { Stage(auction) } };
        house.Settings.LevelItems.Add(next);
        // The new house needs its own balance entry beside its level item.
        house.Settings.LevelBalances![next] = new _GameData_.Scripts.ScriptableObjects.Settings.LevelBalance();
        house.Start();
        // Two scene names for two houses.
        var levels = new _GameData_.Scripts.ScriptableObjects.Settings.LevelSettings { levelsName = new[] { SceneName, "Other" } };
        // Swapped in after Start, when the hub already holds its house; only the manager's answer
        // may change from here on.
        house.Manager.levelManager = new Game.Scripts.Core.LevelManager(levels);

        house.Manager.levelManager.FinishLevel();

        Assert.Same(next, house.Manager.GetLevelItem());
        Assert.Equal(demolishFloor, house.Hub.GetCurrentState());
        Assert.Same(house.Level, house.Hub.GetLevelItem());
    }

    [Fact]
    public void Decoration_choice_raises_the_menu_then_the_movement_block()
    {
        using var house = ThreeStages().Start();
        // Empties the log of the start events, so the comparison below sees only the two raised by
        // the choice.
        house.TakeEvents();
        house.Hub.CallDecorationChoiseInteractAction(true);
        Assert.Equal(new[] { "DecorationChoiseInteractAction True", "BlockMovementAction True" }, house.TakeEvents());
    }

    [Fact]
    public void Decoration_update_prepares_floors_and_paint_zones()
    {
        using var house = new TestHouse(Stage(demolishFloor), Deco(decorationPaintOnWall), Deco(decorationFloor), Stage(auction));
        house.Work[decorationPaintOnWall] = 3;
        house.SaveStage(1);
        house.Start();

        // One call prepares both decorations, though the house stands at the paint stage and the
        // floor comes a stage later.
        house.Hub.UpdateDecoration();

        Assert.Equal(1, house.Floor.CellsActivated);
        Assert.Equal(1, house.Floor.MaterialsSet);
        Assert.Equal(1, house.Paint.ZonesActivated);
        Assert.Equal(3, house.Hub.data.AmountsInteractableByState[decorationPaintOnWall]);
    }
}
