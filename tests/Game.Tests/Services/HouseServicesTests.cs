/*
 * Runs a real house on the headless host with its own remote values file, then finishes it and
 * goes on to the map. The values file is written before the host starts, so the loader's fetch can
 * find it, and the checks follow the values into the player settings and the cameras. After the
 * scene change the events file is read back, and its order and parameters are compared with the
 * path taken through house, iris and map.
 */
using System.Numerics;
using System.Text.Json;
using _GameData_.Scripts.Core.RemoteConfig;
using _GameData_.Scripts.Entities.Player;
using Engine;
using Game.Scripts.Core;
using Game.Tests.UI;

namespace Game.Tests.Services;

/// <summary>The real houses on the desktop stand-ins: the values file in the data folder tunes the run, the events land in the events file.</summary>
public class HouseServicesTests
{
    /// <summary>
    /// Parses every line as a JSON document of its own and keeps file order, so callers can index
    /// by position. GetProperty throws when a line lacks event or params, so a malformed record
    /// fails the test.
    /// </summary>
    private static List<(string Name, JsonElement Params)> Events(HeadlessHost host)
    {
        var path = Path.Combine(host.Options.DataDir, "analytics.jsonl");
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("params"))).ToList();
    }

    private static string Param(JsonElement p, string name) => p.GetProperty(name).GetString()!;

    [Fact]
    public void A_house_takes_the_remote_values_file_and_reports_its_start_and_end_to_the_events_file()
    {
        using var house = new UiHouse(start: false);
        var host = house.Host;
        string valuesFile = Path.Combine(host.Options.DataDir, "remote_config.json");
        Directory.CreateDirectory(host.Options.DataDir);
        // The word given for the speed of maul_item stands where a list belongs: this entry must
        // be refused while the other two still apply.
        File.WriteAllText(valuesFile, """
            {
              "player_settings": { "movement_speed": 7, "capacity": { "walls": 5, "floor": 5, "boxes": 5 } },
              "camera_settings": { "rotation": [45, 0, 0], "offset": [0, 12, -9] },
              "maul_item": { "speed": "quick" }
            }
            """);
        host.Start(house.FirstHouse);
        var loader = EngineObject.FindObjectOfType<RemoteConfigLoaderComponent>()!;
        host.RunUntil(() => loader.IsFetchData, 30);

        var avatar = EngineObject.FindObjectOfType<AvatarComponent>(true)!;
        Assert.Equal(7f, avatar.PlayerSettings!.SpeedAvatar);
        // The avatar shares the manager's settings instance, so a value written there reaches it
        // without a copy step.
        Assert.Same(house.Manager.gameSettings!.PlayerSettings, avatar.PlayerSettings);
        Assert.All(EngineObject.FindObjectsOfType<CharacterCamera>(true).Where(c => c.IsRemoteConfigiration),
            c => Assert.Equal(new Vector3(0, 12, -9), c.VirtualCamera!.FollowOffset));
        var warning = Assert.Single(host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("maul_item"));
        Assert.Contains(valuesFile, warning.Message);
        Assert.Equal(2, GameAssets.Get<_GameData_.Scripts.ScriptableObjects.Items.WeaponInstrumentItem>("BigHammer").DefaultDamage);

        // The house finishes: its end and the next load are sent as the iris closes, then the map opens.
        host.RunUntil(() => house.Hub.IsLevelStarted, 120);
        house.Levels.FinishLevel();
        // Taken before the iris closes, because the wait below detects the change by comparing
        // scene references.
        var scene = SceneManager.ActiveScene;
        house.Iris.ActivateBlackCircle();
        host.RunUntil(() => SceneManager.ActiveScene != scene, 120);
        host.Step(3);

        var events = Events(host);
        // The house: ready (loading_start), built (loading_end, level_start), its first step entered
        // (location_upgrade); the iris: level_end, loading_start; the map: ready (loading_start), built (loading_end).
        Assert.Equal(["loading_start", "loading_end", "level_start", "location_upgrade", "level_end", "loading_start", "loading_start", "loading_end"], events.Select(e => e.Name));
        Assert.Equal(LevelManager.BuyHomeScene, SceneManager.ActiveScene.Name);
        // Positions 2 and 4 are level_start and level_end only because the sequence was checked
        // just above.
        var (start, end) = (events[2].Params, events[4].Params);
        Assert.Equal(("1", "House1"), (Param(start, "level_nm"), Param(start, "location_id")));
        Assert.Equal(("1", "House1"), (Param(end, "level_nm"), Param(end, "location_id")));
        Assert.DoesNotContain(MementoSystem.GetGUID(), File.ReadAllText(Path.Combine(host.Options.DataDir, "analytics.jsonl")));
        house.NoErrors();
    }
}
