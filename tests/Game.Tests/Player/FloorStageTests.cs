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
}
