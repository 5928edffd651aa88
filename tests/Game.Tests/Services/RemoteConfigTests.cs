/*
 * Drives the remote-values loader through a ServiceWorld whose fetch results and values are
 * scripted. Each test fills the scripted service, starts the world and waits for the loader's
 * IsFetchData flag or lets time pass, then compares the target assets and the logged warnings.
 * Between them the tests cover a full set of good values, retries after failure, a loader told not
 * to apply, refused values, and a loader with a target missing. Scripted values and hooks must be
 * set before Start, since the scene is built and the fetch begins from there.
 */
using System.Numerics;
using Engine;
using Game.Scripts.Core;

namespace Game.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// Compared with the whole warning text, so the line break and the status name are part of what
    /// must match.
    /// </summary>
    private const string Failed = "FetchComplete was unsuccessful\nLastFetchStatus: Failure";

    /// <summary>
    /// One acceptable value for each key, all different from the starting values in ServiceWorld,
    /// so an unapplied key shows up. It also marks the edge of what is accepted: a power of 0 and a
    /// default_damage of 0 are fine, while a speed of 0 is refused.
    /// </summary>
    private static readonly Dictionary<string, string> AllKeys = new()
    {
        ["bulldozer_settings"] = """{ "capacity": 55, "movement_speed": 7.5 }""",
        ["player_settings"] = """{ "movement_speed": 5.25, "capacity": { "walls": 4, "floor": 9, "boxes": 2 } }""",
        ["maul_item"] = """{ "speed": [2, 3], "power": [4, 0], "default_damage": 3 }""",
        ["hammer_item"] = """{ "speed": [1.5], "power": [0.5], "default_damage": 0 }""",
        ["vacuum_cleaner_settings"] = """{ "movement_speed": 6, "speed_barrier": [1, 2, 3, 4], "capacity": [120, 150] }""",
        ["scrapper_settings"] = """{ "speed_barrier": [0.5] }""",
        ["camera_settings"] = """{ "rotation": [40, 10, 0], "offset": [0, 11, -6] }""",
    };

    /// <summary>Every value the loader may write, so a test can tell whether anything moved.</summary>
    private static string Targets(ServiceWorld w) => string.Join(" | ",
        w.Player.SpeedAvatar, w.Player.WallCapacity, w.Player.FloorCapacity, w.Player.BoxCapacity, w.Player.SpeedBulldozer, w.Player.BulldozerCapacity, w.Player.SpeedVacuumCleaner,
        string.Join(",", w.Maul.speed), string.Join(",", w.Maul.power), w.Maul.DefaultDamage, string.Join(",", w.Hammer.speed), string.Join(",", w.Hammer.power), w.Hammer.DefaultDamage,
        string.Join(",", w.Cleaner.speed), string.Join(",", w.Capacity.power), string.Join(",", w.Scraper.speed), w.Camera.Rotation, w.Camera.Offset, w.Camera.IsUpdateCamera);

    /// <summary>
    /// Flattens mixed values into one comparable string: float lists are joined by commas, single
    /// values are printed culture-free, and spaces separate the arguments. Speed {2, 3}, power {4,
    /// 0} and damage 3 give "2,3 4,0 3".
    /// </summary>
    private static string Lists(params object[] values) =>
        string.Join(" ", values.Select(v => v is IEnumerable<float> list ? string.Join(",", list) : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Every_key_lands_on_its_targets_and_the_camera_is_told()
    {
        using var world = new ServiceWorld();
        foreach (var (k, v) in AllKeys) world.Remote.Values[k] = v;
        int cameraUpdates = 0;
        // Subscribed before Start so an update raised while loading is counted. Rotation and
        // offset arrive together and must cause one notification, not two.
        world.Camera.OnUpdateRotationAndOffset += () => cameraUpdates++;
        world.Start();
        world.Host.RunUntil(() => world.Loader.IsFetchData, 30);

        // Player values are read through the manager, whose settings are flagged as a runtime
        // copy; instruments and camera are read from the very assets handed to the loader.
        var p = world.Manager.gameSettings!.PlayerSettings!;
        Assert.True(world.Manager.gameSettings.IsRuntimeCopy);
        Assert.Equal((55, 7.5f), (p.BulldozerCapacity, p.SpeedBulldozer));
        Assert.Equal((5.25f, 4, 9, 2), (p.SpeedAvatar, p.WallCapacity, p.FloorCapacity, p.BoxCapacity));
        Assert.Equal("2,3 4,0 3", Lists(world.Maul.speed, world.Maul.power, world.Maul.DefaultDamage));
        // Lists are replaced whole: a shorter remote list shortens the instrument's.
        Assert.Equal("1.5 0.5 0", Lists(world.Hammer.speed, world.Hammer.power, world.Hammer.DefaultDamage));
        // One vacuum key feeds three objects: movement_speed goes to the player settings,
        // speed_barrier to the cleaner's speed list and capacity to the capacity item's power
        // list.
        Assert.Equal("6 1,2,3,4 120,150", Lists(p.SpeedVacuumCleaner, world.Cleaner.speed, world.Capacity.power));
        Assert.Equal([0.5f], world.Scraper.speed);
        Assert.Equal((new Vector3(40, 10, 0), new Vector3(0, 11, -6)), (world.Camera.Rotation, world.Camera.Offset));
        Assert.True(world.Camera.IsUpdateCamera);
        Assert.Equal(1, cameraUpdates);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void A_failed_fetch_is_tried_again_every_two_real_seconds_until_one_succeeds_and_then_applied_once()
    {
        using var world = new ServiceWorld();
        world.Remote.Fetches.Enqueue(RemoteFetchStatus.Failure);
        world.Remote.Fetches.Enqueue(RemoteFetchStatus.Failure);
        world.Remote.Values["scrapper_settings"] = """{ "speed_barrier": [0.5] }""";
        world.Start();
        world.Host.RunUntil(() => world.Loader.IsFetchData, 300);
        // Six more seconds cover about three retry intervals, so a loader that kept polling after
        // its success would push the fetch count past 3.
        world.Host.RunSeconds(6f);

        var times = world.Remote.FetchTimes;
        Assert.Equal(3, times.Count);
        // Pairs each fetch with the next, so three times give two gaps. The extra 0.1 leaves room
        // for the retry landing on a frame after the two seconds are up.
        foreach (var gap in times.Zip(times.Skip(1), (a, b) => b - a)) Assert.InRange(gap, 2f, 2.1f);
        Assert.Equal(1, world.Remote.Activations);
        Assert.Equal([Failed, Failed], world.Warnings);
        Assert.Equal([0.5f], world.Scraper.speed);
    }

    [Fact]
    public void A_loader_that_must_not_apply_fetches_once_and_changes_nothing()
    {
        using var world = new ServiceWorld();
        // The failure is queued so that a retry, if there were one, would show as a second fetch
        // within the five seconds run below.
        world.Remote.Fetches.Enqueue(RemoteFetchStatus.Failure);
        foreach (var (k, v) in AllKeys) world.Remote.Values[k] = v;
        string before = Targets(world);
        // Has to be assigned before Start, because the scene build invokes it; the flag is then
        // off before the loader is created and can act on it.
        world.AfterBuild = () => world.Loader.IsNeedFetchData = false;
        world.Start();
        world.Host.RunSeconds(5f);
        Assert.Single(world.Remote.FetchTimes);
        Assert.Equal(0, world.Remote.Activations);
        Assert.False(world.Loader.IsFetchData);
        Assert.Equal(before, Targets(world));
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// Each row holds a key, a value to refuse and a fragment of the reason expected. A key is
    /// taken whole or not at all: in the row with default_damage -2 the speed and power lists are
    /// acceptable, yet the hammer must keep its old lists too.
    /// </summary>
    [Theory]
    [InlineData("player_settings", "speed 5", "invalid")]
    [InlineData("player_settings", """{ "movement_speed": 5 }""", "capacity")]
    [InlineData("bulldozer_settings", """{ "capacity": 40.5, "movement_speed": 6 }""", "capacity")]
    [InlineData("bulldozer_settings", """{ "capacity": 0, "movement_speed": 6 }""", "capacity must be a number above 0")]
    [InlineData("player_settings", """{ "movement_speed": 5, "capacity": { "walls": 4, "floor": -1, "boxes": 2 } }""", "capacity.floor")]
    [InlineData("maul_item", """{ "speed": [], "power": [1], "default_damage": 1 }""", "speed must list at least one number")]
    [InlineData("hammer_item", """{ "speed": [1, 0], "power": [1], "default_damage": 1 }""", "speed holds 0")]
    [InlineData("hammer_item", """{ "speed": [1], "power": [1], "default_damage": -2 }""", "default_damage")]
    [InlineData("vacuum_cleaner_settings", """{ "movement_speed": "fast", "speed_barrier": [1], "capacity": [100] }""", "movement_speed")]
    [InlineData("camera_settings", """{ "rotation": [1, 2], "offset": [0, 1, 2] }""", "rotation must hold 3 numbers")]
    [InlineData("camera_settings", "null", "it is null")]
    public void A_bad_value_is_reported_once_with_its_key_and_source_and_changes_nothing(string key, string value, string why)
    {
        using var world = new ServiceWorld();
        world.Remote.Values[key] = value;
        string before = Targets(world);
        world.Start();
        world.Host.RunUntil(() => world.Loader.IsFetchData, 30);
        Assert.Equal(before, Targets(world));
        var warning = Assert.Single(world.Warnings);
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains(ScriptedRemoteConfig.Name, warning);
        Assert.Contains(why, warning);

        // The next scene fetches again but says nothing new.
        SceneManager.LoadScene(ServiceWorld.SceneName + "2");
        // Waits on the activation count rather than IsFetchData, since the new scene replaces
        // world.Loader. The second activation shows the same bad value was delivered again, and
        // the two steps after it give the loader time to read it.
        world.Host.RunUntil(() => world.Remote.Activations == 2, 30);
        world.Host.Step(2);
        Assert.Single(world.Warnings);
    }

    [Fact]
    public void Good_keys_still_apply_beside_a_bad_one_and_a_missing_target_is_a_reason_not_a_crash()
    {
        using var world = new ServiceWorld();
        world.Remote.Values["scrapper_settings"] = """{ "speed_barrier": [0.5] }""";
        world.Remote.Values["maul_item"] = "[1, 2]";
        // The value itself is good; what fails is its target, which the hook below removes from
        // the loader.
        world.Remote.Values["hammer_item"] = """{ "speed": [9], "power": [9], "default_damage": 9 }""";
        world.AfterBuild = () => world.Loader.hammer = null;
        world.Start();
        world.Host.RunUntil(() => world.Loader.IsFetchData, 30);
        Assert.Equal([0.5f], world.Scraper.speed);
        Assert.Equal(2, world.Warnings.Count());
        Assert.Contains(world.Warnings, w => w.Contains("\"maul_item\""));
        Assert.Contains(world.Warnings, w => w.Contains("\"hammer_item\"") && w.Contains("no Hammer"));
        Assert.Empty(world.Errors);
    }
}
