using _GameData_.Scripts.Map;
using _GameData_.Scripts.UI.Hint;
using Engine;
using Game.Scenes;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Renovate.Autopilot;
using Xunit.Abstractions;

namespace Game.Tests.PlayThrough;

/// <summary>The first house played by the autopilot from a fresh data folder, its tutorials included, to the map.</summary>
public class FirstHouseTutorialTests(ITestOutputHelper output)
{
    [Fact]
    public void A_new_player_is_led_through_the_first_house_its_locked_places_opening_as_needed_to_the_map()
    {
        using var host = new HeadlessHost();
        AdsMediation.Use(host, new DecliningAds(host));
        GameScenes.RegisterAll(host);
        var pilot = new PlayerPilot(host);
        host.Start();
        var revealed = new List<string>();
        LockZonesTutorial? locks = null;
        while (pilot.Finished.Count == 0 && host.Time.UnscaledTime < 20 * 60)
        {
            pilot.Tick();
            host.Step();
            locks = EngineObject.FindObjectOfType<LockZonesTutorial>(true) ?? locks;
            if (locks.IsAlive())
                foreach (var (name, zone) in new[] { ("craft", locks!.craftTable), ("dump", locks.dump), ("shop", locks.shop) })
                    if (zone is { IsLocked: false } && !revealed.Contains(name) && locks.RunningReveals == 0 && locks.Enabled) revealed.Add(name);
        }
        foreach (var v in pilot.Visits) output.WriteLine("  " + v);
        foreach (var n in pilot.Notes) output.WriteLine("  note: " + n);
        Assert.NotEmpty(pilot.Finished);
        host.RunUntil(() => SceneManager.ActiveScene.Name == BuyHomeScene.Name, 30 * 20, "the map opened");
        // Each place opened on its own moment: the table after the furniture, the dump at the first
        // full tank, the shop once the first sale's money was picked up and the upgrade tutorial began.
        Assert.Equal(["craft", "dump", "shop"], revealed);
        Assert.True(host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.keyFirstUpgrade, 0) >= 1);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
