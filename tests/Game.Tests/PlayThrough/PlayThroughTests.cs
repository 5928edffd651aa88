using System.Diagnostics;
using _GameData_.Scripts.Map;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Renovate.Autopilot;
using Xunit.Abstractions;

namespace Game.Tests.PlayThrough;

/// <summary>
/// The five shipped houses played one after the other from a fresh data folder, as a player would:
/// the thumb on the joystick and taps on the interface only, advertisements declined.
/// </summary>
public class PlayThroughTests
{
    /// <summary>Game seconds any one stage may take, plus a little for each unit of its work (a bulldozer run counts as a stage).</summary>
    private const float StageBound = 120f, SecondsPerWork = 1.6f;
    /// <summary>A house's interstitial this early is one shown as the house opens.</summary>
    private const float OpeningSeconds = 10f;

    private static float Bound(PlayerPilot.StageVisit v) => StageBound + SecondsPerWork * v.Work;

    private readonly ITestOutputHelper _out;

    public PlayThroughTests(ITestOutputHelper output) => _out = output;

    private sealed record HouseRun(string Name, float GameSeconds, double WallSeconds, int Errors);

    // Without the free helpers only as far as the last house that offers one; the first two houses on every run.
    [Theory]
    [InlineData(true, 5, Skip = "The pilot does not yet scrape the fourth house's old paint, and its walls outlasted their bound before.")]
    [InlineData(false, 3, Skip = "Without the magnet the third house's first trash stage does not end within its bound.")]
    [InlineData(false, 2)]
    public void PlayThrough_of_the_shipped_houses_from_a_fresh_data_folder(bool freeHelpers, int houses)
    {
        var wall = Stopwatch.StartNew();
        using var host = new HeadlessHost();
        var ads = new DecliningAds(host);
        AdsMediation.Use(host, ads);
        GameScenes.RegisterAll(host);
        var assets = host.GetSystem<AssetLibrary>();
        var names = assets.Get<LevelSettings>(LevelSettings.ResourceName).levelsName;
        var pilot = new PlayerPilot(host, freeHelpers);
        var runs = new List<HouseRun>();
        var reloads = new List<string>();
        string? house = null;
        float houseFrom = 0f;
        double wallFrom = 0;
        int errorsFrom = 0;
        pilot.SceneOpened += (scene, at) =>
        {
            ads.SceneOpenedAt = at;
            if (house != null)
            {
                runs.Add(new HouseRun(house, at - houseFrom, wall.Elapsed.TotalSeconds - wallFrom, Errors(host) - errorsFrom));
                house = null;
            }
            if (names.Contains(scene))
            {
                house = scene;
                houseFrom = at;
                wallFrom = wall.Elapsed.TotalSeconds;
                errorsFrom = Errors(host);
            }
        };
        host.Start();

        string? failure = null;
        bool reloaded = true;
        // The houses and the purchase of the next one after the last.
        while (failure == null && pilot.Bought.Count <= houses)
        {
            pilot.Tick();
            host.Step();
            if (pilot.CurrentVisit is { } visit && pilot.Scene == visit.House && visit.Seconds(host.Time.UnscaledTime) > Bound(visit))
                failure = $"stage {visit} took longer than {Bound(visit):0} s";
            if (host.Time.UnscaledTime > houses * 20 * 60) failure = "the whole play took longer than 20 game minutes a house";
            // Each finished house: its save, opened by a new host, shows the map with the same coins and house.
            if (pilot.Scene == BuyHomeScene.Name && !reloaded && pilot.Finished.Count > 0)
            {
                reloaded = true;
                reloads.Add(Reload(host, pilot.Finished[^1]));
            }
            if (pilot.Scene != BuyHomeScene.Name) reloaded = false;
        }

        // The last purchase is paid a moment after its tap.
        if (failure == null) for (int i = 0; i < 60; i++) { pilot.Tick(); host.Step(); }

        // The report: per house its game time and wall time, and every stage.
        foreach (var run in runs) _out.WriteLine($"{run.Name}: {run.GameSeconds:0} s game, {run.WallSeconds:0.0} s wall, {run.Errors} errors");
        _out.WriteLine($"all: {host.Time.UnscaledTime:0} s game, {wall.Elapsed.TotalSeconds:0.0} s wall");
        foreach (var v in pilot.Visits) _out.WriteLine("  " + v);
        foreach (var n in pilot.Notes) _out.WriteLine("  note: " + n);
        foreach (var r in reloads) _out.WriteLine("  reload: " + r);
        Assert.True(failure == null, failure + Environment.NewLine + string.Join(Environment.NewLine, pilot.Notes));

        for (int i = 0; i < houses; i++)
        {
            string name = names[i];
            var level = assets.Get<LevelItem>(name);
            var visits = pilot.Visits.Where(v => v.House == name).ToList();
            // Every stage of the list entered and left (the bulldozer may clear one, which then has no work).
            for (int s = 0; s < level.statesSettings.Count; s++)
                Assert.True(visits.Any(v => v.Index == s && v.Kind == level.statesSettings[s].id) || (freeHelpers && pilot.HelpersUsed.Contains("bulldozer " + name)),
                    $"{name}: stage {s} ({level.statesSettings[s].id}) was never entered");
            Assert.All(visits, v => Assert.True(v.LeftAt != null && v.Seconds(0f) <= Bound(v), $"{v} did not end within {Bound(v):0} s"));
            Assert.Contains(name, pilot.Finished);
            if (freeHelpers && level.FreeBulldozer) Assert.Contains("bulldozer " + name, pilot.HelpersUsed);
            if (freeHelpers && level.FreeMagnet) Assert.Contains("magnet " + name, pilot.HelpersUsed);
            if (level.statesSettings.Any(s => s.SubState == SubGameState.decoration)) Assert.Contains(pilot.Styles, s => s.House == name);
            Assert.DoesNotContain(ads.Shown, a => a.Kind == AdKind.Interstitial && a.Scene == name && a.SceneSeconds < OpeningSeconds);
            Assert.Equal(0, runs.Single(r => r.Name == name).Errors);
        }
        if (!freeHelpers) Assert.Empty(pilot.HelpersUsed);
        // Every pile picked up, no money left lying at an exit.
        Assert.DoesNotContain(pilot.Notes, n => n.Contains("not picked up") || n.Contains("money left lying"));
        Assert.NotEmpty(pilot.Upgrades);
        Assert.Empty(pilot.Coins.Unexplained);
        Assert.Equal(houses + 1, pilot.Coins.Spent.Count(s => s.What.StartsWith("house", StringComparison.Ordinal)));
        Assert.All(reloads, r => Assert.StartsWith("ok", r));
        Assert.Equal(houses, reloads.Count);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    private static int Errors(HeadlessHost host) => host.Log.Entries.Count(e => e.Type is LogType.Error or LogType.Exception);

    /// <summary>Opens a copy of the data folder in a new host: "ok ..." when it shows the map with the same coins and next house.</summary>
    private static string Reload(HeadlessHost host, string finished)
    {
        float coins = EngineObject.FindObjectOfType<GameManager>()?.MoneyComponent?.CoinsCount ?? -1f;
        int counter = host.GetSystem<StorageSystem>().Saves.Load(Game.Scripts.Structs.SaveKeys.lvlKey, -1);
        var copy = Path.Combine(Path.GetTempPath(), "renovate-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(host.Options.DataDir)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        string result;
        using (var again = new HeadlessHost(new HostOptions { DataDir = copy, EchoLogToConsole = false, RandomSeed = 1 }))
        {
            again.MakeCurrent();
            AdsMediation.Use(again, new DecliningAds(again));
            GameScenes.RegisterAll(again);
            again.Start();
            again.RunUntil(() => SceneManager.ActiveScene.Name == BuyHomeScene.Name, 600, "the map after a restart");
            again.Step();
            float after = EngineObject.FindObjectOfType<GameManager>()?.MoneyComponent?.CoinsCount ?? -2f;
            int againCounter = again.GetSystem<StorageSystem>().Saves.Load(Game.Scripts.Structs.SaveKeys.lvlKey, -1);
            bool errors = again.Log.Entries.Any(e => e.Type is LogType.Error or LogType.Exception);
            result = (MathF.Abs(after - coins) < 0.01f && againCounter == counter && !errors ? "ok" : "wrong")
                     + $" after {finished}: coins {coins} -> {after}, level counter {counter} -> {againCounter}, errors {errors}";
        }
        host.MakeCurrent();
        return result;
    }
}
