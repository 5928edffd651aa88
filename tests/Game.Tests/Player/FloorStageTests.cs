using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Renovate.Autopilot;

namespace Game.Tests.Player;

/// <summary>The shipped houses' floor stages played with a thumb on the joystick: the scraper on the floor does the work.</summary>
public class FloorStageTests
{
    /// <summary>
    /// A real house (by its index in the house list) as the game opens it: only the houses finished
    /// are saved, and a stage index only when one is given.
    /// </summary>
    internal static HeadlessHost Open(int level, int? stage = null, string? dataDir = null)
    {
        var options = HeadlessHost.TestOptions();
        if (dataDir != null) options.DataDir = dataDir;
        var host = new HeadlessHost(options);
        var saves = host.GetSystem<StorageSystem>().Saves;
        if (!saves.KeyExists(SaveKeys.lvlKey)) saves.Save(SaveKeys.lvlKey, level);
        if (stage is { } s) saves.Save(SaveKeys.GameStateKey, s);
        host.Start(GameScenes.RegisterAll(host));
        host.Step();
        return host;
    }

    /// <summary>Ticks the pilot until <paramref name="until"/> holds or the game-time bound runs out; the seconds played.</summary>
    internal static float Play(HeadlessHost host, FloorStagePilot pilot, Func<bool> until, float seconds)
    {
        float start = host.Time.TimeSinceStart;
        while (!until() && host.Time.TimeSinceStart - start < seconds)
        {
            pilot.Tick();
            host.Step();
        }
        pilot.Stick.Lift();
        return host.Time.TimeSinceStart - start;
    }

    // House2 opens on its floor from a fresh save; House3 reaches its floor after the walls (a saved
    // stage); House5 opens on it. The bounds are game time, generous for a player who walks the rooms.
    [Theory]
    [InlineData(1, null, 150f)]
    [InlineData(2, 2, 200f)]
    [InlineData(4, null, 300f)]
    public void Walking_the_rooms_with_the_scraper_on_the_floor_fills_the_bar_and_ends_the_floor_stage(int level, int? stage, float bound)
    {
        using var host = Open(level, stage);
        var pilot = new FloorStagePilot(host);
        var hub = pilot.Hub;
        Assert.Equal(IDStateGame.demolishFloor, hub.GetCurrentState());
        Assert.Equal(PlayerModels.ScraperId, pilot.Avatar.CurrentInstrument?.id);
        var scraper = pilot.Avatar.InstrumentObject!.GetComponent<ScraperComponent>()!;
        int work = hub.data.AmountsInteractableByState[IDStateGame.demolishFloor];
        Assert.Equal(pilot.StuckPieces().Count(), work);
        float bar = 0f;
        hub.UpdateProgressGameState += (value, total) => bar = total > 0 ? value / total : 0f;

        // Inside the house the worker stands in its room's scraper zone: the scraper goes to the hand.
        host.RunSeconds(0.5f);
        Assert.True(pilot.Avatar.InInteractableZone);
        Assert.True(scraper.InActiveZone, "the scraper is in the hand inside the house");

        Play(host, pilot, () => hub.data.progressValue >= 10, 20f);
        Assert.True(hub.data.progressValue >= 10, "pieces come loose under the scraper");
        Assert.Equal(work - hub.data.progressValue, pilot.StuckPieces().Count());
        Assert.InRange(bar, 0.01f, 0.5f);

        Play(host, pilot, () => pilot.Current == FloorStagePilot.Phase.Done, bound);
        Assert.Equal(FloorStagePilot.Phase.Done, pilot.Current);
        Assert.Equal(IDStateGame.collectionTrash, hub.GetCurrentState());
        Assert.Empty(pilot.StuckPieces());
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<FurnitureComponent>(true), f => f.IsDestroy);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_scraper_rests_on_the_back_outside_the_house_and_its_zone_is_off_after_the_floor_stage()
    {
        using var host = Open(1);
        var pilot = new FloorStagePilot(host);
        var zones = pilot.Hub.BuildingData.FloorContainer.Select(f => f.scraperZone!).ToList();
        Assert.All(zones, z => Assert.True(z.Enabled && z.GameObject.Layer == GameLayers.InteractableZone));
        var scraper = pilot.Avatar.InstrumentObject!.GetComponent<ScraperComponent>()!;

        // Beside the house on the yard, clear of the places' rings: the scraper goes to the back.
        var plan = EngineObject.FindObjectOfType<HouseGenerator>()!.House!.Blueprint.Settings;
        pilot.Avatar.Transform.Position = new System.Numerics.Vector3(plan.HouseWidth * 0.5f + 2f, 0f, 0f);
        Assert.Equal(HouseNavigator.Outside, pilot.Navigator.RoomAt(pilot.Avatar.Transform.Position));
        host.RunSeconds(0.6f);
        Assert.False(pilot.Avatar.InInteractableZone);
        Assert.False(scraper.InActiveZone);

        pilot.Hub.NextGameState();
        Assert.NotEqual(IDStateGame.demolishFloor, pilot.Hub.GetCurrentState());
        Assert.All(zones, z => Assert.False(z.Enabled));
    }

    // ---- a restart mid-stage ----

    /// <summary>Positions (in the floor containers' lists) of the pieces knocked loose, and which of them are gone.</summary>
    private static (HashSet<int> Loose, HashSet<int> Gone) FloorWork(GameplayComponent hub)
    {
        var pieces = hub.BuildingData.FloorContainer.SelectMany(f => f.trashList).ToList();
        var loose = new HashSet<int>();
        var gone = new HashSet<int>();
        for (int i = 0; i < pieces.Count; i++)
        {
            if (!pieces[i].IsDestroy) continue;
            (pieces[i].GameObject.ActiveSelf ? loose : gone).Add(i);
        }
        return (loose, gone);
    }

    /// <summary>Closes the game, or sends it to the background and loses it there (or just loses it), and opens it again on the same save file.</summary>
    private static HeadlessHost Restart(HeadlessHost host, string how)
    {
        if (how == "quit") host.Quit();
        if (how == "pause") host.SetPaused(true);
        string dir = HeadlessHost.TestOptions().DataDir;
        Directory.CreateDirectory(dir);
        File.Copy(host.GetSystem<StorageSystem>().Saves.FilePath, Path.Combine(dir, StorageSystem.SaveFileName));
        host.Dispose();
        return Open(1, dataDir: dir);
    }

    /// <summary>The house opened again: the same pieces are loose or gone, and the bar counts them out of the whole floor.</summary>
    private static void AssertResumed(HeadlessHost host, (HashSet<int> Loose, HashSet<int> Gone) before, int work, bool thenARun = false)
    {
        var pilot = new FloorStagePilot(host);
        var hub = pilot.Hub;
        Assert.Equal(IDStateGame.demolishFloor, hub.GetCurrentState());
        var after = FloorWork(hub);
        Assert.Equal(before.Loose.Concat(before.Gone).Order(), after.Loose.Concat(after.Gone).Order());
        Assert.Superset(before.Gone, after.Gone);
        int done = before.Loose.Count + before.Gone.Count;
        Assert.Equal(done, hub.data.progressValue);
        Assert.Equal(work, hub.data.AmountsInteractableByState[IDStateGame.demolishFloor]);
        host.Step();
        var bar = EngineObject.FindObjectOfType<_GameData_.Scripts.UI.ProgressBar.ConditionFillBarListener>()!;
        Assert.Equal((float)done / work, bar.targetFillAmount, 3);
        if (thenARun)
        {
            // A bulldozer run after the restart measures the stage against the same whole floor.
            hub.ActivateCarComponent();
            host.RunSeconds(2f);
            hub.DeactivateBulldozer();
            Assert.Equal(IDStateGame.demolishFloor, hub.GetCurrentState());
            Assert.Equal(work, hub.data.AmountsInteractableByState[IDStateGame.demolishFloor]);
            Assert.True(hub.data.progressValue >= done, $"{hub.data.progressValue} done of {work}, {done} before the run");
        }

        // And the stage plays on from there to its end.
        Play(host, pilot, () => pilot.Current == FloorStagePilot.Phase.Done, 150f);
        Assert.Equal(IDStateGame.collectionTrash, hub.GetCurrentState());
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("quit", false)]
    [InlineData("pause", false)]
    [InlineData("quit", true)]
    public void Leaving_the_game_mid_floor_keeps_the_pieces_the_scraper_knocked_loose_and_the_bar(string how, bool thenARun)
    {
        var host = Open(1);
        var pilot = new FloorStagePilot(host);
        int work = pilot.Hub.data.AmountsInteractableByState[IDStateGame.demolishFloor];
        Play(host, pilot, () => pilot.Hub.data.progressValue >= 60, 60f);
        var before = FloorWork(pilot.Hub);
        Assert.Equal(pilot.Hub.data.progressValue, before.Loose.Count);

        using var again = Restart(host, how);
        AssertResumed(again, before, work, thenARun);
    }

    [Fact]
    public void The_floor_a_bulldozer_run_ploughed_stays_ploughed_after_a_restart()
    {
        var host = Open(1);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        int work = hub.data.AmountsInteractableByState[IDStateGame.demolishFloor];
        // What the floor looks like when the run hands back to the worker (the stage is entered and saved then).
        (HashSet<int> Loose, HashSet<int> Gone)? before = null;
        hub.ChangeGameState += kind =>
        {
            if (kind == IDStateGame.demolishFloor) before = FloorWork(hub);
        };
        hub.ActivateCarComponent();
        host.Step();
        var pilot = new BulldozerPilot(host);
        int Ploughed() => FloorWork(hub) is var w ? w.Loose.Count + w.Gone.Count : 0;
        for (int frame = 0; frame < 30 * 60 && Ploughed() < 20 && hub.data.IsBulldozerState; frame++)
        {
            pilot.Tick();
            host.Step();
        }
        // Its timer may have ended it already; otherwise it ends now.
        hub.DeactivateBulldozer();
        Assert.Equal(IDStateGame.demolishFloor, hub.GetCurrentState());
        Assert.NotNull(before);
        Assert.True(before.Value.Loose.Count + before.Value.Gone.Count >= 5, "the bulldozer ploughed the floor");

        // No quit: the stage entry at the run's end saved it.
        using var again = Restart(host, "none");
        AssertResumed(again, before.Value, work);
    }

    [Theory]
    [InlineData("another house")]
    [InlineData("another stage")]
    [InlineData("another floor")]
    [InlineData("not a floor save")]
    public void A_floor_save_that_does_not_fit_leaves_the_floor_whole(string kind)
    {
        string dir = HeadlessHost.TestOptions().DataDir;
        var saves = new SaveStore(Path.Combine(dir, StorageSystem.SaveFileName));
        saves.Save(SaveKeys.lvlKey, 1);
        var save = new FloorWorkSave { level = 1, stage = 0, pieces = 310, loose = { 0, 1, 2 }, gone = { 3 } };
        if (kind == "another house") save.level = 6;
        if (kind == "another stage") save.stage = 2;
        if (kind == "another floor") save.pieces = 200;
        if (kind == "not a floor save") saves.Save(GameplayMementoComponent.FloorWorkKey, "12,13");
        else saves.Save(GameplayMementoComponent.FloorWorkKey, save);
        using var host = Open(1, dataDir: dir);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Assert.Equal(310, hub.data.AmountsInteractableByState[IDStateGame.demolishFloor]);
        Assert.Equal(0, hub.data.progressValue);
        Assert.Empty(FloorWork(hub).Loose);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
