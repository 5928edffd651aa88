/*
 * Plays the bulldozer and magnet tutorials on a headless house and checks that each ends once its
 * machine is taken, saves a flag, and stays away after the scene loads again. Each test builds a
 * WorkZoneHouse for a house and stage, both counted from zero, then advances frames until the
 * expected change shows. After a scene load the objects are looked up afresh, because the earlier
 * references belong to the old scene.
 */
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.UI.Ads;
using _GameData_.Scripts.UI.Hint;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.House;
using Game.Tests.Services;

namespace Game.Tests.UI;

/// <summary>The bulldozer's and the magnet's tutorials on their shipped houses: shown once, over scene loads and restarts.</summary>
public class DriveTutorialTests
{
    /// <summary>
    /// Passing true includes inactive objects. The tests depend on it, since a finished tutorial
    /// has its GameObject switched off and must still be found to be checked.
    /// </summary>
    private static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>(true)!;

    [Fact]
    public void The_second_house_points_at_the_bulldozer_until_it_is_driven_and_never_again()
    {
        var ads = new AdsTestService();
        using var house = new WorkZoneHouse(house: 1, stage: 0, ads);
        var tutorial = Find<BulldozerTutorial>();
        var navigation = Find<NavigationComponent>();
        Assert.True(tutorial.GameObject.ActiveSelf);
        house.Host.RunSeconds(1.3f);
        Assert.Same(tutorial.target, navigation.arrowHint3D!.target);
        Assert.True(navigation.arrowHint3D.StaticTarget);
        Assert.Equal(BulldozerTutorial.TextHint, Find<TextExplanationComponent>().Text);

        // Reaching the arrow is not enough: only driving ends it.
        house.StandBefore(house.Places.CarPad);
        Assert.True(tutorial.GameObject.ActiveSelf);
        house.DriveInto(house.Places.CarPad);
        // Control passes to the bulldozer some frames after the worker enters the pad, so the test
        // waits for the switch before checking that the tutorial is gone.
        house.Host.RunUntil(() => house.Hub.data.characterControl == Control.car, 60, "the bulldozer was handed over");
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.Equal(1, house.Host.GetSystem<StorageSystem>().Saves.Load(BulldozerTutorial.KeyTutorial, 0));
        Assert.NotSame(tutorial.target, navigation.arrowHint3D.target);

        // The house loaded again: no arrow to the bulldozer, and its run is no longer free.
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        house.Host.Step(2);
        house.Host.RunSeconds(1.5f);
        Assert.False(Find<BulldozerTutorial>().GameObject.ActiveSelf);
        Assert.NotSame(Find<BulldozerTutorial>().target, Find<NavigationComponent>().arrowHint3D!.target);
        Assert.True(Find<GameplayComponent>().gameManager!.IsWasFreeBulldozer);
        house.AssertNoErrors();
    }

    /// <summary>
    /// The first row is the right house with the flag already saved; the other two have the flag
    /// unset on the wrong house. Either condition alone must keep the tutorial hidden.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void The_bulldozer_tutorial_stays_away_once_done_or_on_other_houses(int level, int saved)
    {
        using var house = new WorkZoneHouse(level, 0, new AdsTestService(), saved: s => s.Save(BulldozerTutorial.KeyTutorial, saved));
        house.Host.RunSeconds(1.5f);
        Assert.False(Find<BulldozerTutorial>().GameObject.ActiveSelf);
    }

    [Fact]
    public void The_third_house_darkens_round_the_magnet_offer_holds_the_player_and_the_magnet_ends_it_for_good()
    {
        using var house = new WorkZoneHouse(house: 2, stage: 1, new AdsTestService());
        var tutorial = Find<MagnetTutorial>();
        var offer = Find<MagnetRewardButton>();
        var blocks = new List<bool>();
        // Subscribed before the offer is enabled so that the first block is not missed. The list
        // keeps the order of events: a single true when the offer shows, and a last value of false
        // once the player is released.
        house.Hub.BlockMovementAction += blocks.Add;
        Assert.True(tutorial.Enabled);
        Assert.True(house.Hub.gameManager!.MagnetTutorial);
        Assert.False(tutorial.black!.Enabled);

        offer.Enable();
        house.Host.RunUntil(() => blocks.Count > 0, 60, "the offer showed");
        Assert.Equal([true], blocks);
        Assert.True(tutorial.black.Enabled);
        Assert.True(tutorial.image!.Enabled);

        // The free magnet, tapped through the pointer.
        UpgradeShop.Tap(house.Host, UpgradeShop.Centre(offer.buttonPanel!.GameObject));
        house.Host.RunUntil(() => !tutorial.GameObject.ActiveSelf, 60, "the tutorial ended");
        // The flag is already saved when the tutorial hides, while the magnet's shot may still be
        // holding the player.
        Assert.Equal(1, house.Host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.keyTutorialMagnet, 0));
        Assert.False(tutorial.black.Enabled);
        // The magnet's shot holds the player until it ends; then he is free.
        house.Host.RunUntil(() => blocks.Count > 1 && !blocks[^1] && !Find<MagnetRewardButton>().IsShown, 30 * 30, "the shot ended");
        Assert.False(house.Avatar.BlockerMovement);

        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        house.Host.Step(2);
        Assert.False(Find<MagnetTutorial>().GameObject.ActiveSelf);
        Assert.False(Find<GameplayComponent>().gameManager!.MagnetTutorial);
        house.AssertNoErrors();
    }
}
