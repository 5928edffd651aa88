/*
 * Checks that a stage's progress outlives bulldozer runs made in the middle of it. The first test
 * brings a wall stage to about a third, then makes two runs steered by PloughWalls and compares
 * the bar, the values reported on the way and the stage's total with the fraction reached before.
 * The second starts directly in a run, lets the pilot drive it to its end and checks the floor
 * stage it hands back to. Both measure progress as the hub's progressValue against that stage's
 * entry in AmountsInteractableByState.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.ProgressBar;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Renovate.Autopilot;

namespace Game.Tests.Player;

/// <summary>Bulldozer runs in the middle of the third house's wall stage: the stage's bar keeps what each run did.</summary>
public class BulldozerBarTests
{
    /// <summary>Ploughs standing walls with the stick, unloads at the dump when full, until the run's timer ends it.</summary>
    private static void PloughWalls(HeadlessHost host, GameplayComponent hub, BulldozerComponent bulldozer, HouseContent.Places places)
    {
        var generator = EngineObject.FindObjectOfType<HouseGenerator>()!;
        var stick = new FingerStick(host);
        var steering = new Steering(stick, new HouseNavigator(generator.House!.Blueprint, generator.House.Root.Transform)) { AlwaysStraight = true };
        var load = bulldozer.StackController!;
        // Stays set from the moment the load is full until it is empty inside the dump. Going by
        // IsStackFull alone would send the bulldozer back to the walls as soon as the first item
        // had left.
        bool selling = false;
        // Walls given up on during this run. The set is new with each call, so the next run tries
        // them again.
        var skipped = new HashSet<WallComponent>();
        WallComponent? aim = null;
        float aimSince = 0f;
        // The finger is lifted even when the wait fails, so no steering carries over into what
        // follows.
        try
        {
            host.RunUntil(() =>
            {
                // Control passing away from the car is what marks the end of the run, and it ends
                // the wait.
                if (hub.data.characterControl != Control.car) return true;
                var at = bulldozer.Transform.Position;
                if (load.IsStackFull) selling = true;
                if (selling && places.DumpZone.Trigger && load.CurrentCapacity == 0) selling = false;
                float now = host.Time.UnscaledTime;
                // A wall it cannot get at (behind the places in front of the house) is left for the next.
                if (aim != null && (aim.IsDestroy || now - aimSince > 5f))
                {
                    if (!aim.IsDestroy) skipped.Add(aim);
                    aim = null;
                }
                if (aim == null)
                {
                    // The nearest wall still standing and not given up on. Squared distance gives
                    // the same order as distance, and with no wall left the aim stays null, so the
                    // stick is lifted.
                    aim = EngineObject.FindObjectsOfType<WallComponent>().Where(w => !w.IsDestroy && !skipped.Contains(w))
                        .OrderBy(w => Vector3.DistanceSquared(w.Transform.Position, at)).FirstOrDefault();
                    aimSince = now;
                }
                Vector3? goal = selling ? places.DumpZone.Transform.Position : aim?.Transform.Position;
                if (goal is { } g) steering.Steer(at, g, host.Time.UnscaledTime);
                else stick.Lift();
                return false;
            }, 30 * 60, "the run ended");
        }
        finally { stick.Lift(); }
    }

    [Fact]
    public void Runs_in_the_wall_stage_at_a_third_never_take_the_bar_back_and_the_stage_keeps_their_work()
    {
        using var host = TrashRoadTests.StartHouse(2, 0);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places))!;
        var bar = EngineObject.FindObjectOfType<ConditionFillBarListener>()!;
        Assert.Equal(IDStateGame.demolishWall, hub.GetCurrentState());
        int whole = hub.data.AmountsInteractableByState[IDStateGame.demolishWall];

        // About a third of the walls down, each reporting its fragments as a hammer's last blow does.
        foreach (var wall in EngineObject.FindObjectsOfType<WallComponent>().OrderBy(w => w.Transform.Position.X))
        {
            // Checked before each wall, so the loop passes 30% by at most the last wall's
            // fragments. That overshoot is why the fraction may lie anywhere from 0.3 to 0.5.
            if (hub.data.progressValue >= whole * 0.3f) break;
            wall.FullDestroy(true);
        }
        host.RunSeconds(1f);
        float fraction = hub.data.progressValue / (float)whole;
        Assert.InRange(fraction, 0.3f, 0.5f);

        var shown = new List<float>();
        // Stays subscribed through both runs, and the list is cleared at the start of each. It
        // applies the same conversion as the bar, so the values compare directly with the
        // fractions here.
        hub.UpdateProgressGameState += (value, total) => shown.Add(ConditionFillBarListener.Fraction(value, total));
        var bulldozer = EngineObject.FindObjectOfType<BulldozerComponent>(true)!;
        for (int run = 1; run <= 2; run++)
        {
            shown.Clear();
            hub.ActivateCarComponent();
            host.Step();
            Assert.Equal(Control.car, hub.data.characterControl);
            // The bar on screen carries on from where it stood.
            Assert.True(bar.currentFillAmount >= fraction - 0.02f, $"run {run}: the bar shows {bar.currentFillAmount:P0} at the start, from {fraction:P0}");
            PloughWalls(host, hub, bulldozer, places);
            // The fill on screen gets a slack of 0.02: from a fraction of 0.35 it may show 0.33
            // but no less.
            Assert.True(bar.currentFillAmount >= fraction - 0.02f, $"run {run}: the bar shows {bar.currentFillAmount:P0} when it ends");
            host.RunSeconds(1.5f);

            Assert.Equal(IDStateGame.demolishWall, hub.GetCurrentState());
            Assert.NotEmpty(shown);
            // Looks at every value reported during the run, so a drop that recovers before the end
            // still fails.
            Assert.All(shown, f => Assert.True(f >= fraction - 1e-4f, $"run {run}: the bar fell back to {f:P0} from {fraction:P0}"));
            Assert.Equal(whole, hub.data.AmountsInteractableByState[IDStateGame.demolishWall]);
            float after = hub.data.progressValue / (float)whole;
            Assert.True(after > fraction, $"run {run} did work: {after:P0} after {fraction:P0}");
            // The bar has to aim at the new fraction, unless the stage is already ready to change.
            Assert.True(bar.targetFillAmount >= after - 1e-4f || hub.data.IsCanChangeState);
            // Raises the mark for the next run: if the first went from 0.35 to 0.5, the second may
            // not fall below 0.5.
            fraction = after;
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_run_in_the_second_house_floor_stage_leaves_the_floor_it_lifted_in_the_bar()
    {
        var (h, hub, _) = BulldozerRoadTests.StartRun(house: 2);
        using var host = h;
        Assert.Equal(IDStateGame.bulldozer, hub.GetCurrentState());
        // The current state is the bulldozer's during the run, so the total is looked up under the
        // floor stage.
        int whole = hub.data.AmountsInteractableByState[IDStateGame.demolishFloor];
        var pilot = new BulldozerPilot(host);
        // The pilot ticks before the step, so its input counts for that same frame. The limit of
        // 30 * 90 = 2700 frames ends a run that never reaches Done, and the next check then fails.
        for (int frame = 0; frame < 30 * 90 && pilot.Current != BulldozerPilot.Phase.Done; frame++)
        {
            pilot.Tick();
            host.Step();
        }
        Assert.Equal(BulldozerPilot.Phase.Done, pilot.Current);
        Assert.Equal(IDStateGame.demolishFloor, hub.GetCurrentState());
        Assert.Equal(whole, hub.data.AmountsInteractableByState[IDStateGame.demolishFloor]);
        // This table counts down what is still to be done, while progressValue counts up: with 100
        // pieces in all and 70 left, the progress must be 30.
        int left = hub.data.demolishInteractableByState[IDStateGame.demolishFloor];
        Assert.True(left < whole, "the run lifted floor pieces");
        Assert.Equal(whole - left, hub.data.progressValue);
        var bar = EngineObject.FindObjectOfType<ConditionFillBarListener>()!;
        Assert.Equal(ConditionFillBarListener.Fraction(whole - left, whole), bar.targetFillAmount, 3);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
