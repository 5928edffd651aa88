using _GameData_.Scripts.UI.UpgradeComponents;
using _GameData_.Scripts.Map;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.UI;
using Game.Tests.House;
using _GameData_.Scripts.Core;
using Game.Tests.UI;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;

namespace Game.Tests.Core;

/// <summary>
/// Play on a shipped house, stop the host, start a new one on the same data folder from the loading
/// scene (as the program does) and find the progress as it was: only what reached the disk counts.
/// </summary>
public sealed class RestartTests : IDisposable
{
    // Not a test host's own folder: those go with their host, and this one must outlive the first.
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "renovate-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    private HostOptions Options() => new() { DataDir = _dir, EchoLogToConsole = false, RandomSeed = 1 };

    /// <summary>A house bought on the map before, with coins to spend and the starting money long given.</summary>
    private void Bought(SaveStore saves, int house, float coins)
    {
        saves.Save(SaveKeys.CoinKey, coins);
        saves.Save(LevelHouse.keyLvlOwned, house);
        saves.Save(MapGameplayComponent.keyPathData, new PathSaveData(house, true));
    }

    /// <summary>The second start: the loading scene, then the map, which opens the bought house.</summary>
    private HeadlessHost Restart(string houseScene)
    {
        var host = new HeadlessHost(Options());
        GameScenes.RegisterAll(host);
        host.Start();
        host.RunUntil(() => host.Scenes.ActiveScene.Name == houseScene, 600, "the bought house opened");
        host.Step(3);
        return host;
    }

    [Fact]
    public void Coins_house_stage_upgrade_and_the_free_bulldozer_run_are_kept_over_a_restart()
    {
        string guid, houseScene;
        float coins;
        using (var play = new WorkZoneHouse(1, 2, saved: s => Bought(s, 1, 300f), options: Options()))
        {
            play.Host.GetSystem<StorageSystem>().Prefs.SetInt(GameManager.keyFirstMoney, 1);
            var hub = play.Hub;
            houseScene = play.Host.Scenes.ActiveScene.Name;
            Assert.Equal(demolishFurniture, play.Stage);
            guid = MementoSystem.GetGUID();

            // The shop: walk in, buy the hammer's next level with a tap.
            play.Host.RunSeconds(1f);
            play.StandBefore(play.Places.Shop);
            play.DriveInto(play.Places.Shop);
            var menu = (UpgradeMenu)EngineObject.FindObjectOfType<UIManager>()!.UpgradeMenuComponent.Value!;
            play.Host.RunUntil(() => menu.Enabled, 120, "the shop opened");
            var hammer = menu.upgradeBlocks.Single(b => b.instrumentItem!.id == "hammer");
            play.Host.RunSeconds(1f);
            UpgradeShop.Tap(play.Host, UpgradeShop.Centre(hammer.defaultButton!));
            Assert.Equal(1, hammer.level);
            // A tap on the house closes the menu; the worker walks off.
            UpgradeShop.Tap(play.Host, new System.Numerics.Vector2(play.Host.Input.WindowWidth * 0.5f, play.Host.Input.WindowHeight * 0.6f));
            play.Host.RunUntil(() => !menu.upgradePanel!.GameObject.ActiveSelf && !menu.Enabled, 60, "the shop closed");
            play.DriveOut(play.Places.Shop);

            // The car pad's free first run (this house's tutorial), ended by its timer.
            play.StandBefore(play.Places.CarPad);
            play.DriveInto(play.Places.CarPad);
            play.Host.RunUntil(() => hub.GetCurrentState() == bulldozer, 150, "the free run started");
            Assert.True(hub.gameManager!.IsWasFreeBulldozer);
            hub.DeactivateBulldozer();
            play.Host.Step(3);
            Assert.Equal(demolishFurniture, play.Stage);

            // The furniture done: the craft table moves on to the trash stage.
            // The worker is put back at the start a moment after the run.
            play.Host.RunSeconds(2f);
            play.FinishStageWork();
            play.StandBefore(play.Places.CraftTable);
            play.DriveInto(play.Places.CraftTable);
            play.Host.RunUntil(() => play.Stage == collectionTrash, 120, "the trash stage");
            coins = hub.gameManager.MoneyComponent!.CoinsCount;
            Assert.True(coins < 300f, "the upgrade was paid");
        }

        using var again = Restart(houseScene);
        var next = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Assert.Equal(3, next.data.currentState);
        Assert.Equal(collectionTrash, next.GetCurrentState());
        Assert.Equal(coins, next.gameManager!.MoneyComponent!.CoinsCount);
        Assert.Equal(1, next.gameManager.levelManager!.CurrentLevel);
        Assert.Equal(guid, MementoSystem.GetGUID());
        Assert.Equal(new Vector2Int(0, 1), MementoSystem.Load("hammer", Vector2Int.Zero));
        Assert.Equal((1, 30), (MementoSystem.Load("hammer_lvl", 0), MementoSystem.Load("hammer_price", 0)));
        // The free run was taken: the pad does not give another.
        Assert.True(next.gameManager.IsWasFreeBulldozer);
        Assert.Equal(1, MementoSystem.Load(_GameData_.Scripts.UI.Ads.BulldozerRewardButton.keyTutorialBulldozer, 0));
        Assert.DoesNotContain(again.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_style_bought_at_the_decision_spot_is_kept_over_a_restart()
    {
        string houseScene;
        using (var play = new WorkZoneHouse(2, 4, saved: s => Bought(s, 2, 500f), options: Options()))
        {
            play.Host.GetSystem<StorageSystem>().Prefs.SetInt(GameManager.keyFirstMoney, 1);
            houseScene = play.Host.Scenes.ActiveScene.Name;
            Assert.Equal(buildWalls, play.Stage);
            var menu = EngineObject.FindObjectOfType<DecorationMenu>()!;
            // The building-site fence first, then onto the spot; the menu slides in.
            play.Host.RunSeconds(4.2f);
            play.StandBefore(play.Places.Decision);
            play.DriveInto(play.Places.Decision);
            play.Host.RunUntil(() => menu.IsChoosing && !menu.tween.IsPlaying, 120, "the style menu");
            UpgradeShop.Tap(play.Host, UpgradeShop.Centre(menu.panel!.Transform.Find("Style 1/Buy")!.GameObject));
            play.Host.RunUntil(() => play.Places.Supply.GameObject.ActiveSelf, 120, "the supply box came");
            Assert.Equal(1, play.Hub.data.decorIndex);
        }

        using var again = Restart(houseScene);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places))!;
        Assert.Equal(buildWalls, hub.GetCurrentState());
        Assert.Equal(1, hub.data.decorIndex);
        Assert.Equal(new Vector2Int(2, 1), MementoSystem.Load(SaveKeys.LevelDecorkey, new Vector2Int(-1, 0)));
        // No second choice: the spot stays away and the box waits with the material.
        again.RunSeconds(5f);
        Assert.False(places.Decision.Root.ActiveSelf);
        Assert.True(places.Supply.GameObject.ActiveSelf);
        Assert.DoesNotContain(again.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_free_first_magnet_is_not_given_again_after_a_restart()
    {
        string houseScene;
        using (var play = new WorkZoneHouse(2, 1, saved: s => Bought(s, 2, 0f), options: Options()))
        {
            play.Host.GetSystem<StorageSystem>().Prefs.SetInt(GameManager.keyFirstMoney, 1);
            houseScene = play.Host.Scenes.ActiveScene.Name;
            Assert.Equal(collectionTrash, play.Stage);
            var offer = EngineObject.FindObjectOfType<_GameData_.Scripts.UI.Ads.MagnetRewardButton>(true)!;
            Assert.False(play.Hub.gameManager!.IsWasFreeMagnet);
            // The player's press on the magnet's offer: this house gives the first one free.
            offer.ClickButton();
            play.Host.Step(3);
            Assert.True(play.Hub.gameManager.IsWasFreeMagnet);
        }

        using var again = Restart(houseScene);
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        Assert.True(manager.IsWasFreeMagnet);
        Assert.Equal(1, MementoSystem.Load(SaveKeys.keyTutorialMagnet, 0));
    }
}
