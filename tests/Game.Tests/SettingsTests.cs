/*
 * Pins down the arithmetic and defaults of the settings objects by building them in memory, with
 * no host or scene. The tests cover balance defaults, upgrade prices, the spreading of obstacle
 * templates over houses, validation messages, camera notifications and plain field defaults. House
 * order in LevelItems matters throughout: prices run on from one house to the next, and templates
 * are chosen by a house's position. TwoHouses supplies the common starting point, with A before B.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Game.Scripts.Core;
using Game.Scripts.ScriptableObjects;

namespace Game.Tests;

public class SettingsTests
{
    [Fact]
    public void A_new_level_balance_starts_with_the_derived_values()
    {
        var b = new LevelBalance();
        Assert.Equal(4f, b.MoneyForDollar);
        Assert.Equal(100f, b.MoneyRound);
        Assert.Equal(3, b.AmountPacks);
        Assert.Equal(new[] { 100, 100, 150 }, b.CostOfSelling);
        Assert.Equal(new[] { 25, 25, 50 }, b.priceDecor);
        Assert.Equal(100f, b.togetherMoneyForStages, 3);
        // The total of 100 is split evenly over three stages, 100 / 3 = 33.333334, and compared to
        // four decimals because of float rounding.
        foreach (var s in new[] { stage_demolish.furnutire, stage_demolish.wall, stage_demolish.floor })
            Assert.Equal(33.333334f, b.amountMoneyForStage[s], 4);
        Assert.Equal(4, b.upgradesPrices.Count);
        Assert.Equal((25, 100, 5, 0), (b.priceHouse, b.moneyForLevel, b.PrefabsForPack, b.AdditionMoneyInAuction));
    }

    [Fact]
    public void Price_steps_beyond_the_list_add_the_truncated_step()
    {
        var p = new PriceItem { priceToUpgrade = { 10, 20 }, modificatorMultiply = 7.9f };
        // The step of 7.9 is cut to 7 before it is added: 20 + 7 = 27, then 27 + 7 = 34. Cutting
        // the sum instead would give 35 for the last price, from 20 + 2 × 7.9 = 35.8.
        Assert.Equal(new[] { 10, 20, 27, 34 }, Enumerable.Range(0, 4).Select(i => p.GetPrice(i)));
    }

    private static (GameSettings Settings, LevelItem A, LevelItem B) TwoHouses()
    {
        var a = new LevelItem { Name = "A" };
        var b = new LevelItem { Name = "B" };
        var s = new GameSettings { LevelItems = { a, b } };
        return (s, a, b);
    }

    [Fact]
    public void Upgrade_lists_mark_every_third_step_as_an_advertisement_and_run_on_between_houses()
    {
        var (s, a, b) = TwoHouses();
        // Runs before FillUpgrades so that both houses have a balance entry to receive their price
        // lists.
        s.FillLevelsBalanceByDefault();
        var wallPrices = new PriceItem { priceToUpgrade = { 10, 20, 30, 40, 50, 60 } };
        s.priceLinks = new() { [stage_demolish.wall] = new InstrumentItem { priceSettings = wallPrices } };
        s.levelObstacleSettings = new()
        {
            [a] = new ObstaclesLevelData { values = { new ObstacleData { Obstacle = Obstacle.Wall, AmountUpgrades = 4 } } },
            [b] = new ObstaclesLevelData { values = { new ObstacleData { Obstacle = Obstacle.Wall, AmountUpgrades = 2 } } },
        };

        s.FillUpgrades();

        // House A takes list positions 0 to 3. Its third step becomes "ads" and uses up the price
        // 30, so the fourth costs 40.
        Assert.Equal(new[] { "10", "20", "ads", "40" }, s.LevelBalances![a].upgradesPrices[stage_demolish.wall]);
        // House B goes on at position 4 with 50 and 60. The count of three starts again with the
        // house: 60 is the sixth step overall but only B's second, so it stays a price.
        Assert.Equal(new[] { "50", "60" }, s.LevelBalances[b].upgradesPrices[stage_demolish.wall]);
        // A stage without upgrades gets an empty list, not a missing key.
        Assert.Empty(s.LevelBalances[a].upgradesPrices[stage_demolish.floor]);
    }

    [Fact]
    public void Obstacle_templates_are_handed_out_round_robin_except_to_custom_levels()
    {
        var (s, a, b) = TwoHouses();
        var c = new LevelItem { Name = "C" };
        s.LevelItems.Add(c);
        s.obstacleSettings = new() { new ObstaclesLevelData { Id = "t0", values = { new ObstacleData() } }, new ObstaclesLevelData { Id = "t1", values = { new ObstacleData() } } };
        var custom = new ObstaclesLevelData { Id = "mine", CustomValues = true, values = { new ObstacleData { AmountUpgrades = 9 } } };
        var stale = new ObstaclesLevelData { Id = "old", values = { new ObstacleData() } };
        // The three houses cover three cases: A has no entry, B has a custom one that must survive
        // as the same object, and C has an old one to be replaced.
        s.levelObstacleSettings = new() { [b] = custom, [c] = stale };

        s.ApproveObstacleSettingsForLevels();

        Assert.Empty(s.levelObstacleSettings[a].values); // a new entry with an empty list keeps it
        Assert.Same(custom, s.levelObstacleSettings[b]);
        // C is at index 2, and with two templates 2 % 2 = 0. B's custom entry still uses up its
        // turn; if it were skipped, C would get t1.
        Assert.Equal("t0", s.levelObstacleSettings[c].Id); // third house, template index wrapped to 0
        // The list must be a separate object, or editing one house's obstacles would change the
        // template too.
        Assert.NotSame(s.obstacleSettings[0].values, s.levelObstacleSettings[c].values);
    }

    [Fact]
    public void Settings_that_do_not_line_up_are_refused_with_what_is_off()
    {
        var (s, a, _) = TwoHouses();
        s.LevelBalances = new() { [a] = new LevelBalance() };
        // Problems are gathered before throwing: the three fragments checked next all come from
        // this single exception.
        var e = Assert.Throws<InvalidDataException>(() => s.Validate(new[] { "House1" }));
        Assert.Contains("2 houses in LevelItems but 1 scene names", e.Message);
        Assert.Contains("house B has no entry in LevelBalances", e.Message);
        Assert.Contains("house A has no stages", e.Message);
        Assert.Contains("the scene list of LevelSettings is empty", Assert.Throws<InvalidDataException>(() => s.Validate(Array.Empty<string>())).Message);
    }

    [Fact]
    public void Camera_state_remembers_the_previous_type_and_tells_its_listeners()
    {
        var cam = new CameraStateItem { State = 2 };
        var seen = new List<string>();
        cam.OnChangeState += s => seen.Add("state " + s);
        cam.OnUpdateRotationAndOffset += () => seen.Add("moved");

        cam.ChangeState(5);
        cam.CallUpdateRotationAndOffset();

        // The old state 2 is kept as PreviousState when 5 replaces it, so a listener can tell
        // where the camera came from.
        Assert.Equal((2, 5, true), (cam.PreviousState, cam.State, cam.IsUpdateCamera));
        Assert.Equal(new[] { "state 5", "moved" }, seen);
    }

    [Fact]
    public void Stage_and_instrument_defaults()
    {
        var stage = new StateGameItem();
        // Tuples are compared as a whole and the floats exactly, so changing any one of these
        // defaults fails the line.
        Assert.Equal((IDStateGame.demolishFloor, 1f, 1f, SubGameState.demolish), (stage.id, stage.PercentToCompleteState, stage.PercentToFindSmallObject, stage.SubState));
        Assert.Equal((2f, 5f, 0.5f), (stage.PlayerIsNotInZoneRadiusInFindSmallObjectStage, stage.PlayerIsNotInZoneRadiusDefault, stage.disableDistanceForStaticObject));
        Assert.Equal(1, new WeaponInstrumentItem().middleIndex);
        var level = new LevelItem();
        Assert.True(level.IsAvailableBulldozer && level.IsAvailableMagnet && !level.FreeMagnet && !level.FreeBulldozer);
        var gs = new GameSettings();
        Assert.Equal((30, 50, 0.7f), (gs.durationBulldozer, gs.TrashCountForOnePack, gs.maxDistanceForDecoration));
        var ads = new ADSButton();
        Assert.Equal((3f, 30f, 10f), (ads.durationCoolDownFirstShow, ads.durationDefaultCoolDown, ads.durationInActivateState));
        var ps = new PlayerSettings();
        Assert.Equal((1f, 0.65f), (ps.MinSpeed, ps.followerSpacing));
    }
}
