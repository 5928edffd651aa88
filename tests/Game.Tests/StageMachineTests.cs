/*
 * Checks the stage machine of a level: which stage comes next, what is raised and saved on entry,
 * how progress reaches a threshold, and how a bulldozer run interrupts a stage and returns to it.
 * Each test builds a TestHouse from a list of stages, sets the work per stage kind, calls Start
 * and then drives house.Hub. The house logs events as text, and TakeEvents hands over those
 * gathered since the last call, so tests call it once to drop the start-up events before the step
 * they examine. Work set before Start is what the stages count on entry.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Tests.Support;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;
using static Game.Tests.Support.TestHouse;

namespace Game.Tests;

public class StageMachineTests
{
    /// <summary>
    /// Turns a list such as "demolishFloor auction*" into stages: the star is cut off before the
    /// name is parsed and selects Deco instead of Stage. An unknown name makes Enum.Parse throw, so
    /// a typing error fails the test at once.
    /// </summary>
    private static StateGameItem[] Kinds(string list) =>
        list.Split(' ').Select(token =>
        {
            bool deco = token.EndsWith('*');
            var kind = Enum.Parse<IDStateGame>(token.TrimEnd('*'));
            return deco ? Deco(kind) : Stage(kind);
        }).ToArray();

    /// <summary>
    /// Reads pairs such as "demolishFloor=3 collectionTrash=4" into a Work table. Empty entries are
    /// dropped, so an empty string gives an empty table.
    /// </summary>
    private static Work WorkOf(string table)
    {
        var w = new Work();
        foreach (var pair in table.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            w[Enum.Parse<IDStateGame>(kv[0])] = int.Parse(kv[1]);
        }
        return w;
    }

    // Stages with * are in the decoration phase. Work not named is 0.
    [Theory]
    [InlineData("demolishFloor demolishWall demolishFurniture collectionTrash auction*", "demolishFloor=3 demolishFurniture=2 collectionTrash=4", 0, 2)]
    [InlineData("demolishFloor demolishWall demolishFurniture collectionTrash auction*", "demolishFloor=3 demolishWall=5", 0, 1)]
    [InlineData("demolishFloor demolishWall demolishFurniture collectionTrash auction*", "demolishFloor=3 collectionTrash=4", 0, 3)]
    // The skip tests only the amount, whatever the phase of the stages it passes.
    [InlineData("demolishFloor demolishWall buildWalls* decorationFloor*", "demolishFloor=3 decorationFloor=6", 0, 3)]
    // A first new stage in the decoration phase, or an auction, is entered even with no work.
    [InlineData("demolishFloor buildWalls* decorationFloor*", "demolishFloor=3 decorationFloor=6", 0, 1)]
    [InlineData("demolishFloor auction", "demolishFloor=3", 0, 1)]
    // The skip stops at the auction and at the end of the list instead of running past them.
    [InlineData("demolishFloor demolishWall demolishFurniture auction*", "demolishFloor=3", 0, 3)]
    [InlineData("demolishFloor demolishWall demolishFurniture", "demolishFloor=3", 0, 2)]
    [InlineData("demolishFloor demolishWall collectionTrash demolishPaintOnWall decorationPaintOnWall* auction*", "demolishWall=2 demolishPaintOnWall=4", 1, 3)]
    public void Next_stage_follows_the_skip_rule(string stages, string work, int from, int expected)
    {
        using var house = new TestHouse(Kinds(stages));
        foreach (var (k, v) in WorkOf(work)) house.Work[k] = v;
        // The saved index has to be in place before Start, which resumes the level from it.
        house.SaveStage(from);
        house.Start();
        Assert.Equal(from, house.CurrentIndex);

        house.Hub.NextGameState();

        // In the last row the machine starts at 1, passes collectionTrash at 2 because it has no
        // work, and stops at demolishPaintOnWall, index 3, which has 4. The saved index must
        // follow, or a restart would resume in the stage just left.
        Assert.Equal(expected, house.CurrentIndex);
        Assert.Equal(expected, house.SavedStage);
    }

    [Fact]
    public void The_last_stage_has_no_next_and_is_not_left()
    {
        using var house = new TestHouse(Kinds("demolishFloor auction*")).Start();
        house.Hub.SetGameStateByIndex(1);
        // None is the answer when the list has no further stage.
        Assert.Equal(None, house.Hub.GetNextState());

        house.Hub.NextGameState();

        Assert.Equal(1, house.CurrentIndex);
        Assert.Contains(house.Host.Log.Entries, e => e.Message.Contains("no stage after it"));
    }

    [Fact]
    public void Threshold_raises_pre_finish_once_and_progress_goes_on()
    {
        // The threshold is 0.8 of 10, so 8 units. The reports add up to 5, 8 and 9: the second one
        // reaches it exactly, and the third comes after it.
        var stage = Stage(demolishFloor, percent: 0.8f);
        using var house = new TestHouse(stage, Stage(auction));
        house.Work[demolishFloor] = 10;
        house.Start();
        house.TakeEvents();

        house.Hub.CallUpdateProgressValue(5);
        house.Hub.CallUpdateProgressValue(3);
        house.Hub.CallUpdateProgressValue(1);

        // Reaching the threshold first reports the true 8/10, then a full bar of 10/10, then the
        // pre-finish. The next report shows the real count again, 9/10, and raises no second
        // pre-finish.
        Assert.Equal(new[]
        {
            "UpdateProgressGameState 5/10",
            "UpdateProgressGameState 8/10",
            "UpdateProgressGameState 10/10",
            "PreFinishGameState demolishFloor",
            "UpdateProgressGameState 9/10",
        }, house.TakeEvents());
        Assert.True(house.Hub.data.IsCanChangeState);
        // Work left is counted down by the same reports: 10 - 9 = 1.
        Assert.Equal(1, house.Hub.data.demolishInteractableByState[demolishFloor]);
    }

    [Fact]
    public void A_stage_with_no_work_reaches_its_threshold_on_the_first_report()
    {
        using var house = new TestHouse(Stage(demolishFloor), Stage(auction)).Start();
        house.TakeEvents();
        // A report of 0 is enough, since 0 done out of 0 already meets the threshold.
        house.Hub.CallUpdateProgressValue(0);
        Assert.Contains("PreFinishGameState demolishFloor", house.TakeEvents());
    }

    [Fact]
    public void Demolish_work_left_never_goes_below_zero()
    {
        using var house = new TestHouse(Stage(demolishWall), Stage(auction));
        house.Work[demolishWall] = 2;
        house.Start();
        // Reports 5 against 2 units of work; the remainder stops at 0 instead of becoming -3.
        house.Hub.CallUpdateProgressValue(5);
        Assert.Equal(0, house.Hub.data.demolishInteractableByState[demolishWall]);
    }

    [Fact]
    public void Sub_progress_reports_the_total_on_every_report_past_the_threshold()
    {
        using var house = new TestHouse(Stage(collectionTrash), Stage(auction));
        house.Work[collectionTrash] = 2;
        house.Start();
        // Finishes the main progress first, because the doubled sub-progress events appear only
        // past the threshold.
        house.Hub.CallUpdateProgressValue(2);
        house.TakeEvents();

        house.Hub.CallUpdateSubProgressValue(1);
        house.Hub.CallUpdateSubProgressValue(1);

        // Each report gives two events, its own running count and then the total: 1/2 and 2/2 for
        // the first, 2/2 twice for the second.
        Assert.Equal(new[]
        {
            "UpdateSubProgressGameState 1/2", "UpdateSubProgressGameState 2/2",
            "UpdateSubProgressGameState 2/2", "UpdateSubProgressGameState 2/2",
        }, house.TakeEvents());
    }

    [Fact]
    public void Stage_entry_raises_and_saves_in_order()
    {
        var hammer = new InstrumentItem { Name = "Hammer", id = "hammer" };
        using var house = new TestHouse(Stage(demolishFloor), Deco(buildWalls), Stage(demolishWall, instrument: hammer), Stage(auction));
        house.Work[demolishFloor] = 3;
        house.Work[buildWalls] = 4;
        house.Work[demolishWall] = 2;
        house.Start();

        // The save event quotes the index stored before it was overwritten, hence -1 here and 0 at
        // the next stage. It follows ChangeGameState, so listeners hear of the new stage before it
        // is saved.
        Assert.Equal(new[]
        {
            "PostGenerationAction",
            "ChangeGameState demolishFloor",
            "Save (game_s was -1)",
            "UpdateProgressGameState 0/3",
            "UpdateSubProgressGameState 0/3",
            "UpdateCharacterController Avatar",
            "FindNewTargetForPlayer",
        }, house.TakeEvents());
        Assert.Equal(0, house.SavedStage);

        house.Hub.NextGameState();
        // NewSubGameState appears because the phase changes from demolition to decoration. The
        // very first entry above raises none.
        Assert.Equal(new[]
        {
            "ChangeGameState buildWalls",
            "NewSubGameState decoration",
            "Save (game_s was 0)",
            "UpdateProgressGameState 0/4",
            "UpdateSubProgressGameState 0/4",
        }, house.TakeEvents());
        Assert.Equal(1, house.SavedStage);
        Assert.False(house.Vacuum.GameObject.ActiveSelf);

        house.Hub.NextGameState();
        // Index 1 is the place right after ChangeGameState. The list goes back from decoration to
        // demolition here, so the phase event is raised in this direction too.
        Assert.Equal("NewSubGameState demolish", house.TakeEvents()[1]);
        Assert.Equal("Instrument hammer", house.Avatar.Calls[^1]);
        Assert.Equal(new[] { hammer }, house.Hub.data.activateInstrumentItems);
    }

    [Fact]
    public void Entering_the_trash_stage_hands_control_to_the_vacuum_cleaner_and_back()
    {
        using var house = new TestHouse(Stage(demolishFloor), Stage(collectionTrash), Deco(decorationFloor), Stage(auction));
        house.Work[demolishFloor] = 1;
        house.Work[collectionTrash] = 5;
        house.Work[decorationFloor] = 2;
        house.Start();
        house.TakeEvents();

        // Moves from a stage on foot to collectionTrash, so the avatar is disabled and the vacuum
        // cleaner becomes the current character. The second NextGameState below undoes both.
        house.Hub.NextGameState();
        Assert.Equal(Game.Scripts.Core.Control.vacuum, house.Hub.data.characterControl);
        Assert.Same(house.Vacuum.Transform, house.Hub.data.CurrentCharacter);
        Assert.True(house.Vacuum.IsControllerEnabled);
        Assert.Equal("Disable", house.Avatar.Calls[^1]);
        Assert.Contains("UpdateCharacterController Vacuum", house.TakeEvents());

        house.Hub.NextGameState();
        Assert.Equal(Game.Scripts.Core.Control.character, house.Hub.data.characterControl);
        Assert.False(house.Vacuum.IsControllerEnabled);
        Assert.Equal("Enable", house.Avatar.Calls[^1]);
    }

    [Theory]
    [InlineData(demolishWall, true)]
    [InlineData(collectionTrash, false)]
    public void Immediate_vacuum_hand_over_at_the_threshold(IDStateGame kind, bool moves)
    {
        using var house = new TestHouse(Stage(kind), Stage(demolishFurniture), Stage(auction));
        house.Settings.ImmediatelyActivateVC = true;
        house.Work[kind] = 2;
        // The following stage needs work of its own, or the skip rule would pass over it and the
        // index would not be 1.
        house.Work[demolishFurniture] = 1;
        house.Start();
        house.Avatar.Transform.Position = new System.Numerics.Vector3(4, 0, 7);
        house.Vacuum.Transform.Position = new System.Numerics.Vector3(0, 0.5f, 0);

        house.Hub.CallUpdateProgressValue(2);

        Assert.Equal(moves ? 1 : 0, house.CurrentIndex);
        // The vacuum cleaner takes x and z from the avatar but keeps its own height: (4, 0, 7) and
        // y 0.5 give (4, 0.5, 7). When the finished stage is collectionTrash, neither the stage
        // nor the position changes.
        var expected = moves ? new System.Numerics.Vector3(4, 0.5f, 7) : new System.Numerics.Vector3(0, 0.5f, 0);
        Assert.Equal(expected, house.Vacuum.Transform.Position);
    }

    [Fact]
    public void An_empty_decoration_stage_completes_on_entry_but_the_auction_waits()
    {
        using var house = new TestHouse(Stage(demolishFloor), Deco(decorationFurniture), Deco(auction));
        house.Work[demolishFloor] = 1;
        house.Start();
        house.TakeEvents();

        // The stage has no work but is still entered, being the first new stage and in the
        // decoration phase. With nothing to do there, it pre-finishes without waiting for a
        // report.
        house.Hub.NextGameState();
        Assert.Contains("PreFinishGameState decorationFurniture", house.TakeEvents());
        Assert.True(house.Hub.data.IsCanChangeState);

        house.Hub.NextGameState();
        // The auction has a total of 0 as well, yet entering it raises no pre-finish and leaves
        // the change of state locked.
        Assert.DoesNotContain(house.TakeEvents(), e => e.StartsWith("PreFinishGameState"));
        Assert.False(house.Hub.data.IsCanChangeState);
        Assert.Equal(0, house.Hub.data.AmountsInteractableByState[auction]);
    }

    [Fact]
    public void Bulldozer_run_goes_back_to_the_first_demolition_stage_with_work()
    {
        using var house = new TestHouse(Stage(demolishFloor), Stage(demolishWall), Stage(demolishFurniture), Stage(collectionTrash), Stage(auction));
        house.Work[demolishFloor] = 4;
        house.Work[demolishWall] = 6;
        // One mask is given to the bulldozer state and used as the key of the sweep result, so the
        // run's sweep finds 9 targets. Two different masks would leave the sweep without this
        // answer.
        house.Queries.SweepByMask[house.BulldozerState.LayerMaskForState = 1 << 13] = 9;
        house.Start();
        house.Hub.SetGameStateByIndex(1);
        house.TakeEvents();

        Assert.True(house.Hub.IsCarAvailable());
        house.Hub.ActivateCarComponent();
        Assert.Equal(bulldozer, house.Hub.GetCurrentState());
        Assert.False(house.Hub.IsCarAvailable());
        Assert.Equal(new[]
        {
            "UpdateCharacterController Bulldozer", "ChangeGameState bulldozer", "UpdateProgressGameState 0/9", "StartBulldozerTimer True",
        }, house.TakeEvents());
        Assert.Equal(9, house.Hub.data.AmountsInteractableByState[bulldozer]);

        // The avatar's reset is checked only after a little over a second of frames, and so is the
        // bulldozer's after the run.
        house.Host.RunSeconds(1.1f);
        Assert.Equal("Reset", house.Avatar.Calls[^1]);
        house.Hub.CallUpdateProgressValue(3);
        Assert.Equal(1, house.SavedStage); // no save during the run

        // The run broke the walls but left floor cells from the first stage.
        house.Work[demolishWall] = 0;
        house.Hub.DeactivateBulldozer();
        // The run began in stage 1, but the floor in stage 0 still has 4 units, so the machine
        // goes back rather than on.
        Assert.Equal(0, house.CurrentIndex);
        Assert.Equal(demolishFloor, house.Hub.GetCurrentState());
        Assert.False(house.Hub.data.IsCleanerAfterBulldozer);
        house.Host.RunSeconds(1.1f);
        Assert.Equal("Reset", house.Bulldozer.Calls[^1]);

        house.Hub.DeactivateBulldozer(); // no run: ignored
        Assert.Equal(0, house.CurrentIndex);
    }

    [Fact]
    public void The_bar_measures_a_stage_against_its_whole_work_across_bulldozer_runs()
    {
        // The threshold is 0.9 of 10, so 9 units done or 1 left.
        using var house = new TestHouse(Stage(demolishWall, percent: 0.9f), Stage(collectionTrash), Stage(auction));
        house.Work[demolishWall] = 10;
        house.Queries.SweepByMask[house.BulldozerState.LayerMaskForState = 1 << 13] = 9;
        house.Start();
        house.Hub.CallUpdateProgressValue(3);
        house.TakeEvents();

        // The run starts at the stage's 3 of 10, not at 0 of the run's own targets.
        house.Hub.ActivateCarComponent();
        Assert.Contains("UpdateProgressGameState 3/10", house.TakeEvents());
        // The amount left is lowered together with the report, so both agree: 10 - 6 = 4 done.
        house.Work[demolishWall] = 6;
        house.Hub.CallUpdateProgressValue(1);
        Assert.Equal(new[] { "UpdateProgressGameState 4/10" }, house.TakeEvents());

        // Back in the stage: the walls left are not a new total.
        house.Hub.DeactivateBulldozer();
        Assert.Equal(0, house.CurrentIndex);
        Assert.Contains("UpdateProgressGameState 4/10", house.TakeEvents());
        Assert.Equal(10, house.Hub.data.AmountsInteractableByState[demolishWall]);
        Assert.False(house.Hub.data.IsCanChangeState);

        // A second run that leaves a tenth: back at the threshold at once, reached once.
        house.Hub.ActivateCarComponent();
        // One wall left means 9 of 10 done, which is the threshold itself, so the return to the
        // stage raises the pre-finish with no further report.
        house.Work[demolishWall] = 1;
        house.Hub.DeactivateBulldozer();
        var events = house.TakeEvents();
        Assert.Contains("UpdateProgressGameState 9/10", events);
        Assert.Single(events, e => e == "PreFinishGameState demolishWall");
        Assert.True(house.Hub.data.IsCanChangeState);
        // Brings the stage to its full 10; the pre-finish must not be raised again.
        house.Hub.CallUpdateProgressValue(1);
        Assert.DoesNotContain("PreFinishGameState demolishWall", house.TakeEvents());
    }

    [Fact]
    public void Bulldozer_run_with_nothing_left_goes_on_after_its_stage()
    {
        using var house = new TestHouse(Stage(demolishFloor), Stage(demolishWall), Stage(demolishFurniture), Stage(collectionTrash), Stage(auction));
        house.Work[demolishWall] = 6;
        house.Work[collectionTrash] = 3;
        // With the timer switched off, the run must start without any StartBulldozerTimer event,
        // which the last assertion checks.
        house.BulldozerTimer = false;
        house.Start();
        house.Hub.SetGameStateByIndex(1);
        house.TakeEvents();

        house.Hub.ActivateCarComponent();
        house.Hub.CallDeactivateBulldozerTimer();
        house.Work[demolishWall] = 0;
        house.Hub.DeactivateBulldozer();

        // No demolition work is left, so the machine goes on from stage 1, passes the empty
        // demolishFurniture at 2 and stops at collectionTrash, which has 3.
        Assert.Equal(3, house.CurrentIndex);
        Assert.DoesNotContain(house.TakeEvents(), e => e.StartsWith("StartBulldozerTimer"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_phase_change_holds_a_loaded_bulldozer_for_its_sell_loop(int items, bool held)
    {
        using var house = new TestHouse(Stage(demolishFloor), Deco(buildWalls), Stage(auction));
        house.Work[demolishFloor] = 1;
        house.Work[buildWalls] = 1;
        house.Start();
        // The stack's load decides the outcome: with 1 item the bulldozer object stays active and
        // is marked to be disabled after its sell loop, with 0 it is inactive at once.
        house.Stack.CurrentCapacity = items;

        house.Hub.NextGameState();

        Assert.Equal(held, house.Stack.DisableObjectAfterSellLoop);
        Assert.Equal(held, house.Bulldozer.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(demolishFloor, Game.Scripts.Core.Control.character, true)]
    [InlineData(demolishFurniture, Game.Scripts.Core.Control.none, true)]
    [InlineData(demolishWall, Game.Scripts.Core.Control.vacuum, false)]
    [InlineData(demolishPaintOnWall, Game.Scripts.Core.Control.character, false)]
    [InlineData(collectionTrash, Game.Scripts.Core.Control.character, false)]
    public void Car_is_available_only_on_foot_in_the_three_demolition_stages(IDStateGame kind, Game.Scripts.Core.Control control, bool available)
    {
        using var house = new TestHouse(Stage(kind), Stage(auction)).Start();
        // Control is overwritten after Start because entering a stage sets it. The rows separate
        // the two conditions: demolishWall is refused only for the vacuum control, collectionTrash
        // is refused even with the character control, and none counts as on foot.
        house.Hub.data.characterControl = control;
        Assert.Equal(available, house.Hub.IsCarAvailable());
    }

    [Fact]
    public void Stage_questions_read_the_level_list()
    {
        using var house = new TestHouse(Stage(demolishFloor), Stage(demolishWall), Deco(decorationFloor), Stage(auction)).Start();
        // Writes the index directly, without entering the stage, so that only the list and the
        // index decide the answers. Stage 1 is then complete, while stage 2, the current one, is
        // not.
        house.Hub.data.currentState = 2;
        Assert.True(house.Hub.IsLevelContainsState(demolishWall));
        Assert.False(house.Hub.IsLevelContainsState(buildWalls));
        Assert.True(house.Hub.StateIsWasAlreadyCompleteOnLevel(demolishWall));
        Assert.False(house.Hub.StateIsWasAlreadyCompleteOnLevel(decorationFloor));
        Assert.True(house.Hub.StateIsWasAlreadyCompleteOnLevel(buildWalls)); // absent: done from stage 1 on
        house.Hub.data.currentState = 0;
        Assert.False(house.Hub.StateIsWasAlreadyCompleteOnLevel(buildWalls));
        // Returns the next entry of the list as it stands: demolishWall has no work here and is
        // named all the same, though NextGameState would skip it.
        Assert.Equal(demolishWall, house.Hub.GetNextState());
    }

    [Fact]
    public void Trash_on_the_scene_is_counted_on_the_named_layer()
    {
        using var house = new TestHouse(Stage(demolishFloor), Stage(auction));
        // The layers get their names before the trash is counted, since the count looks its layer
        // up by name.
        Game.Scripts.Structs.GameLayers.Name(house.Host.Layers);
        house.Start();
        house.Queries.OverlapByMask[1 << 22] = 80;
        // The query finds 80 objects but the answer stops at 50, so a caller cannot take 50 as the
        // exact number. The mask checked below holds layer 22 alone.
        Assert.Equal(50, house.Hub.AmountTrashOnScene());
        Assert.Equal(1 << 22, house.Queries.OverlapMasks[^1]);
    }
}
