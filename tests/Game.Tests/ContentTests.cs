/*
 * Reads the shipped settings through a HeadlessHost and checks the rules that tie them together:
 * house names against balances, the order of stages, derived prices, and instruments against the
 * layers they must reach. Most tests get host, assets and settings from Load and dispose the host
 * themselves. Two others go through GameScenes.RegisterAll, one playing on from a save into the
 * next house and one with settings that must stop the start. An edit to the content files alone
 * can therefore fail a test here.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.ScriptableObjects;
using Game.Scripts.Structs;
using _GameData_.Scripts.Entities.Items;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;

namespace Game.Tests;

/// <summary>The shipped settings, read the way the game reads them.</summary>
public class ContentTests
{
    /// <summary>
    /// The caller owns the returned host. A deconstruction cannot carry a using, so each test takes
    /// the host apart from the tuple and puts it in a using variable of its own.
    /// </summary>
    private static (HeadlessHost Host, AssetLibrary Assets, GameSettings Settings, LevelSettings Levels) Load()
    {
        var host = new HeadlessHost();
        var assets = host.GetSystem<AssetLibrary>();
        var levels = Resources.Load<LevelSettings>(LevelSettings.ResourceName)!;
        return (host, assets, assets.Get<GameSettings>("GameSettings"), levels);
    }

    [Fact]
    public void Houses_balances_and_scene_names_line_up()
    {
        var (host, _, settings, levels) = Load();
        using var _h = host;
        Assert.Equal(5, levels.levelsName.Length);
        settings.Validate(levels.levelsName);
        // These compare whole sequences, so the houses, their balances and their obstacle settings
        // must match the scene names in order as well as in content.
        Assert.Equal(levels.levelsName, settings.LevelItems.Select(l => l.Name));
        Assert.Equal(levels.levelsName, settings.LevelBalances!.Keys.Select(l => l.Name));
        Assert.Equal(levels.levelsName, settings.levelObstacleSettings!.Keys.Select(l => l.Name));
        var prices = settings.LevelItems.Select(l => settings.LevelBalances[l].priceHouse).ToList();
        // Prices must not fall from one house to the next, though equal neighbours pass. The next
        // check asks the same of the number of stages by pairing each house with its follower.
        Assert.Equal(prices.OrderBy(p => p), prices);
        Assert.True(settings.LevelItems.Zip(settings.LevelItems.Skip(1)).All(p => p.First.statesSettings.Count <= p.Second.statesSettings.Count));
    }

    [Fact]
    public void Every_stage_list_obeys_the_stage_rules()
    {
        var (host, _, settings, _) = Load();
        using var _h = host;
        foreach (var level in settings.LevelItems)
        {
            var stages = level.statesSettings;
            string where = level.Name;
            // Together with the next check, this allows one auction per house, in last place.
            Assert.True(stages[^1].id == auction, $"{where}: the auction comes last");
            Assert.Single(stages, s => s.id == auction);
            Assert.DoesNotContain(stages, s => s.id is bulldozer or None);
            // FindIndex gives -1 when there is no decoration stage. Skip(-1) then skips nothing,
            // so the check below looks at the whole list and fails, as it should for such a house.
            int firstDecoration = stages.FindIndex(s => s.SubState == SubGameState.decoration);
            Assert.True(stages.Skip(firstDecoration).All(s => s.SubState == SubGameState.decoration), $"{where}: one change of phase");
            for (int i = 0; i < stages.Count; i++)
            {
                var s = stages[i];
                bool demolition = s.id is demolishFloor or demolishWall or demolishFurniture or demolishPaintOnWall;
                if (demolition)
                {
                    // Old paint comes off with the finger; the floor scraper would break the floor meanwhile.
                    if (s.id == demolishPaintOnWall) Assert.True(s.InstrumentItem == null, $"{where}: {s.id} hands out no instrument");
                    else Assert.True(s.InstrumentItem != null, $"{where}: {s.id} carries its instrument");
                    // The count is tested first so that a demolition in last place fails with this
                    // message instead of an index error.
                    Assert.True(i + 1 < stages.Count && stages[i + 1].id == collectionTrash, $"{where}: {s.id} is followed by the trash it leaves");
                }
                // The reverse of the rule above: trash cannot come first and needs a demolition
                // right before it. Together the two make the stages strict pairs.
                if (s.id == collectionTrash)
                    Assert.True(i > 0 && stages[i - 1].id is demolishFloor or demolishWall or demolishFurniture or demolishPaintOnWall, $"{where}: trash follows a demolition");
                Assert.InRange(s.PercentToCompleteState, 0.5f, 1f);
            }
        }
    }

    [Fact]
    public void Balances_hold_their_derived_values()
    {
        var (host, _, settings, _) = Load();
        using var _h = host;
        foreach (var (level, b) in settings.LevelBalances!)
        {
            int packs = b.amountTrashPackForStage.Values.Sum();
            Assert.Equal(packs, b.AmountPacks);
            // For example, 1000 money over 10 packs of 20 gives 5 for each piece. The cast keeps
            // the first division from dropping its fraction.
            Assert.Equal((float)b.moneyForLevel / packs / b.PrefabsForPack, b.MoneyForDollar, 4);
            Assert.Equal(b.moneyForLevel, b.MoneyForDollar * b.AmountPacks * b.PrefabsForPack, 2);
            Assert.Equal(3, b.priceDecor.Count);
            // The selling price is twice the house and decor together: a house at 400 with decor
            // at 100 sells for 1000. The order follows priceDecor.
            Assert.Equal(b.priceDecor.Select(p => (p + b.priceHouse) * 2), b.CostOfSelling);
            Assert.Equal(b.moneyForLevel, b.amountMoneyForStage.Values.Sum(), 1);
            Assert.True(b.PrefabsForPack > 0 && b.priceHouse > 0, level.Name);
        }
    }

    /// <summary>The layers an instrument's model works on in the house scene: what the hammers search, what the scraper's blade touches.</summary>
    private static int ReachOf(InstrumentItem item)
    {
        // Must run before the prefab is read, since the model hangs on the item's data. The
        // hammers then answer with their own layer mask, and whatever is left has to be a scraper.
        PlayerModels.EnsureModels(item);
        var model = item.data[0].prefab!;
        if (model.GetComponent<HammerComponent>() is { } hammer) return hammer.layerMask;
        if (model.GetComponent<BigHammerComponent>() is { } bigHammer) return bigHammer.layerMask;
        Assert.NotNull(model.GetComponent<ScraperComponent>());
        // Sets the collision rules that the last line reads. Without it, the answer would depend
        // on what ran earlier.
        GameLayers.IsolateScraperBlade();
        // The scraper works on what its blade collides with, among the stuck pieces it answers to.
        var blade = model.GetComponent<BoxCollider>()!;
        // Gives a mask with one bit, or 0 when the blade passes through stuck pieces. A 0 fails
        // the caller's check, because the stage's work is never 0.
        return Physics.GetIgnoreLayerCollision(blade.GameObject.Layer, GameLayers.Fractured) ? 0 : 1 << GameLayers.Fractured;
    }

    // The pieces each demolition works on are of these kinds (the houses lay floors of all three).
    private static readonly Dictionary<IDStateGame, (stage_demolish Prices, Obstacle[] Kinds)> WorkKinds = new()
    {
        [demolishFloor] = (stage_demolish.floor, new[] { Obstacle.FloorFragment, Obstacle.FloorParquet, Obstacle.FloorTile }),
        [demolishFurniture] = (stage_demolish.furnutire, new[] { Obstacle.Furniture }),
        [demolishWall] = (stage_demolish.wall, new[] { Obstacle.Wall }),
    };

    [Fact]
    public void Every_shipped_stage_hands_out_an_instrument_that_can_do_its_work()
    {
        var (host, assets, settings, _) = Load();
        using var _h = host;
        var listed = settings.LevelItems.SelectMany(l => l.statesSettings).ToHashSet();
        foreach (var stage in assets.GetAll<StateGameItem>())
        {
            // A stage without an instrument has nothing to compare. One that has an instrument
            // must be the paint stage or have an entry in WorkKinds, or the lookup below throws
            // KeyNotFoundException.
            if (stage.InstrumentItem is not { } instrument) continue;
            string what = $"{stage.Name} ({stage.id}) with {instrument.Name}";
            if (stage.id == demolishPaintOnWall)
            {
                // Its work (scraping the walls' paint) is not in the game: no house may list it.
                Assert.DoesNotContain(stage, listed);
                continue;
            }
            int work = stage.LayerMaskForState.Value;
            // An empty mask would pass the next check without proving anything, so it is ruled out
            // first.
            Assert.True(work != 0, $"{what}: the stage names the layer of its work");
            // The expression keeps the layers that the stage counts but the instrument cannot
            // reach. With work 0110 and reach 0010, the bit 0100 is left over and the check fails.
            Assert.True((work & ~ReachOf(instrument)) == 0, $"{what}: the instrument reaches layers {ReachOf(instrument)}, the stage counts {work}");
            // Upgrading the instrument makes this work easier, and the shop prices it for this work.
            var (prices, kinds) = WorkKinds[stage.id];
            // Each kind of piece must be listed on the instrument, so a floor tool has to cover
            // all three floor kinds. The price link must lead to this same object, not to an equal
            // copy.
            Assert.All(kinds, k => Assert.Contains(k, instrument.obstaclesLayers));
            Assert.Same(instrument, settings.priceLinks![prices]);
        }
        // Every house's demolitions are those shipped stages; none strikes with an instrument of another stage.
        foreach (var level in settings.LevelItems)
            foreach (var stage in level.statesSettings.Where(s => WorkKinds.ContainsKey(s.id)))
                Assert.Same(assets.Get<StateGameItem>(stage.Name), stage);
        // No instrument with the hammer's id may list a floor kind; floors are left to another
        // tool.
        Assert.Empty(assets.GetAll<InstrumentItem>().Where(i => i.id is PlayerModels.HammerId).SelectMany(i => i.obstaclesLayers)
            .Intersect(WorkKinds[demolishFloor].Kinds));
    }

    [Fact]
    public void Player_instruments_rewards_and_cameras_are_playable()
    {
        var (host, assets, settings, _) = Load();
        using var _h = host;
        var p = settings.PlayerSettings!;
        Assert.All(new[] { p.MinSpeed, p.SpeedAvatar, p.SpeedBulldozer, p.SpeedVacuumCleaner, p.followerSpacing }, v => Assert.True(v > 0));
        Assert.All(new[] { p.WallCapacity, p.FloorCapacity, p.BoxCapacity, p.BulldozerCapacity }, v => Assert.True(v > 0));

        foreach (var i in assets.GetAll<InstrumentItem>())
        {
            Assert.False(string.IsNullOrEmpty(i.id));
            Assert.NotEmpty(i.power);
            Assert.NotEmpty(i.obstaclesLayers);
            Assert.NotNull(i.priceSettings);
            // Has to be a valid index into power: with five entries, 0 to 4.
            Assert.InRange(i.middleIndex, 0, i.power.Count - 1);
        }
        // Ids are unique when dropping duplicates leaves the count unchanged.
        Assert.Equal(assets.GetAll<InstrumentItem>().Count, assets.GetAll<InstrumentItem>().Select(i => i.id).Distinct().Count());
        // Every offer has a reward id of its own.
        Assert.Equal(assets.GetAll<RewardItem>().Count, assets.GetAll<RewardItem>().Select(r => r.id).Distinct().Count());
        Assert.Contains(assets.GetAll<RewardItem>(), r => r.id == "auction");
        Assert.NotEmpty(assets.GetAll<CameraStateItem>());
        var bulldozerStage = assets.Get<StateGameItem>("Bulldozer");
        Assert.Equal(bulldozer, bulldozerStage.id);
        // Layers 6, 10 and 13, so 64 + 1024 + 8192 = 9280. The comparison is exact: an extra layer
        // fails as well as a missing one.
        Assert.Equal((1 << 6) | (1 << 10) | (1 << 13), bulldozerStage.LayerMaskForState.Value);

        settings.FillUpgrades(); // every category of every house finds its linked prices
        Assert.NotEmpty(settings.LevelBalances![settings.LevelItems[4]].upgradesPrices[stage_demolish.wall]);
    }

    [Fact]
    public void The_program_opens_on_the_saved_house_at_its_saved_stage()
    {
        using var host = new HeadlessHost();
        // The saved level runs past the five houses and wraps: 7 mod 5 = 2, the third house when
        // counting from 0. Both values are saved before RegisterAll, which picks the opening scene
        // from them.
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.lvlKey, 7);
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.GameStateKey, 2);

        var first = GameScenes.RegisterAll(host);
        Assert.Equal("House3", first);
        host.Start(first);
        host.Step();

        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Assert.Equal("House3", hub.GetLevelItem().Name);
        Assert.True(hub.IsLevelStarted);
        Assert.Equal(2, hub.data.currentState);
        Assert.Equal(demolishFloor, hub.GetCurrentState());
        Assert.Equal(Control.character, hub.data.characterControl);
        Assert.Equal("big_hammer", hub.GetLevelItem().statesSettings[0].InstrumentItem!.id);
        // The first stage uses the big hammer, but play resumes at stage 2, so the scraper must be
        // the only instrument handed out. Single also fails if an earlier one is still there.
        Assert.Equal("scraper", hub.data.activateInstrumentItems.Single().id);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        host.Step(30);

        // The next house scene keeps the run's game manager.
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        // FinishLevel has to come first: it moves the save on to the next house, which
        // LoadCurrentLevel then opens. The other way round, House3 would load again.
        manager.levelManager!.FinishLevel();
        manager.levelManager.LoadCurrentLevel();
        host.Step(2);
        Assert.Equal("House4", host.Scenes.ActiveScene.Name);
        // The same object must survive the scene change, and the next check makes sure that the
        // new scene did not bring a second one.
        Assert.Same(manager, EngineObject.FindObjectOfType<GameManager>());
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>(true));
        var next = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Assert.Equal("House4", next.GetLevelItem().Name);
        // The saved stage 2 belonged to the finished house; the next one starts from its first
        // stage.
        Assert.Equal(0, next.data.currentState);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Settings_that_do_not_fit_stop_the_start_with_a_clear_message()
    {
        var dir = Path.Combine(Path.GetTempPath(), "renovate-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // All shipped content is copied and then one file replaced, so the mismatch of five
            // houses and two names is the only thing wrong.
            CopyDir(Path.Combine(AppContext.BaseDirectory, "content"), dir);
            File.WriteAllText(Path.Combine(dir, "Resources", "LevelSettings.json"), "{\"$type\": \"LevelSettings\", \"levelsName\": [\"House1\", \"House2\"]}");
            using var host = new HeadlessHost();
            // Has to be set before RegisterAll, or the shipped settings would be read and nothing
            // would throw.
            host.GetSystem<AssetLibrary>().ContentRoot = dir;
            var e = Assert.Throws<InvalidDataException>(() => GameScenes.RegisterAll(host));
            Assert.Contains("5 houses in LevelItems but 2 scene names", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Copies files with their subfolders; empty folders are left out. File.Copy does not
    /// overwrite, so the target must not already hold the same files.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps the path below the source folder, so Resources/LevelSettings.json ends up
            // under Resources in the copy too.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
