/*
 * Plays the end of the first house: the player drives into the exit truck's ring, the next level
 * is saved and the map scene loads. AtAuction opens the house at its auction stage and activates
 * the exit, and DriveIntoTruck fills the ring. Between the filled ring and the save the end can be
 * held by an interstitial, by a listener of OnPreTransition or by the money-saver menu, and a test
 * covers each. The saved level serves as the signal: 0 while the end is held, 1 once it has gone
 * through.
 */
using _GameData_.Scripts.Entities.Events;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Game.Scripts.UI;
using Game.Tests.Services;

namespace Game.Tests.House;

/// <summary>The exit truck of the first house at its auction: the level end, and what may hold it.</summary>
public class WorkZoneExitTruckTests
{
    /// <summary>A money-saver menu that only records being opened and closed.</summary>
    private sealed class SaverMenu : Component, IEnabledComponent
    {
        /// <summary>
        /// Lets a test see that the menu was opened without building the real one.
        /// </summary>
        public bool Open;
        public void Enable() => Open = true;
        public void Disable() => Open = false;
    }

    /// <summary>
    /// Returns the exit already activated. The caller owns the house and must dispose it, which the
    /// tests do with a using variable.
    /// </summary>
    private static (WorkZoneHouse House, WorkerCarZone Exit) AtAuction(IAdsService? ads = null)
    {
        // The bulldozer's unlock scene, which also holds this exit, counts as seen: it has its own tests.
        var house = new WorkZoneHouse(house: 0, stage: 3, ads, saved: saves => saves.Save(AchievementBulldozerComponent.keySave, 1));
        Assert.Equal(IDStateGame.auction, house.Stage);
        var exit = (WorkerCarZone)WorkZoneHouse.Zone(house.Places.ExitTruck);
        // The truck's zone is hidden when the auction stage opens, so ActivateZone must be called
        // before anything can drive into it.
        Assert.False(exit.GameObject.ActiveSelf);
        // The auction hands control back: the arrow and the hint send the player to the truck.
        exit.ActivateZone();
        Assert.Same(exit.Transform, EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Navigation.ArrowHint3D>(true)!.target);
        Assert.Equal(_GameData_.Scripts.UI.Hint.TextExplanationComponent.TextTakeMoney, EngineObject.FindObjectOfType<_GameData_.Scripts.UI.Hint.TextExplanationComponent>(true)!.Text);
        return (house, exit);
    }

    /// <summary>
    /// The house was opened with level 0 saved, so 0 means that the level has not ended and 1 that
    /// it has.
    /// </summary>
    private static int SavedLevel(WorkZoneHouse house) => house.Host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.lvlKey, 0);

    /// <summary>
    /// Returns as soon as the ring has filled. The level end may still be held at that point, so
    /// callers check the save themselves.
    /// </summary>
    private static void DriveIntoTruck(WorkZoneHouse house, WorkerCarZone exit)
    {
        house.StandBefore(house.Places.ExitTruck);
        house.DriveInto(house.Places.ExitTruck);
        house.Host.RunUntil(() => house.Hub.data.IsCarTrigger, 60, "the ring filled");
    }

    [Fact]
    public void Filling_the_truck_ring_saves_closes_the_iris_and_opens_the_map()
    {
        var (house, exit) = AtAuction();
        using var _ = house;
        var ui = EngineObject.FindObjectOfType<UIManager>()!;
        Assert.Equal(0, house.Hub.gameManager!.unPickMoneyCash); // nothing lying about: no money saver to wait for
        DriveIntoTruck(house, exit);

        Assert.True(house.Avatar.BlockerMovement);
        Assert.False(ui.variableJoystick!.GameObject.ActiveSelf);
        Assert.Equal(1, SavedLevel(house));
        // The next house must begin at stage 0, although this one was opened at 3. The default of
        // -1 keeps a missing key from passing as a saved 0.
        Assert.Equal(0, house.Host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.GameStateKey, -1));
        Assert.False(house.Avatar.GameObject.ActiveSelf);
        Assert.True(exit.virtualCamera!.IsLive);
        // The arrow is gone and the truck drives off.
        Assert.False(EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Navigation.ArrowHint3D>(true)!.GameObject.ActiveSelf);
        // The position is taken before time runs on, so that the distance below measures real
        // movement and not just the IsMoving flag.
        var parked = exit.truckComponent!.Transform.Position;
        house.Host.RunSeconds(0.5f);
        Assert.True(exit.truckComponent.IsMoving);
        Assert.True(System.Numerics.Vector3.Distance(parked, exit.truckComponent.Transform.Position) > 1f);

        house.Host.RunUntil(() => SceneManager.ActiveScene.Name == LevelManager.BuyHomeScene, 150, "the map loaded");
        house.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_waits_for_the_interstitial_to_go_even_when_it_fails_to_show(bool fails)
    {
        var ads = new AdsTestService();
        var (house, exit) = AtAuction(ads);
        using var _ = house;
        // The interstitial must be loaded before the ring fills, otherwise there would be nothing
        // to show and nothing to wait for.
        house.Host.RunUntil(() => EngineObject.FindObjectOfType<_GameData_.Scripts.Core.AdsComponent>()!.IsInterstitialReady(), 60);
        ads.Shows.Enqueue(ShowAnswer.Stays);
        DriveIntoTruck(house, exit);
        Assert.Contains(AdKind.Interstitial, ads.ShowRequests);
        // Two seconds pass with the ad still up, so the wait depends on the ad going and not on a
        // short delay.
        house.Host.RunSeconds(2f);
        Assert.True(exit.IsWaitingForAd);
        Assert.Equal(0, SavedLevel(house));

        if (fails) ads.FailDisplay();
        else ads.Hide();
        house.Host.Step(2);
        // A display failure must release the wait just as a closed ad does, or the player would be
        // stuck at the truck.
        Assert.False(exit.IsWaitingForAd);
        Assert.Equal(1, SavedLevel(house));
    }

    [Fact]
    public void A_listener_that_clears_the_transition_holds_the_level_end_until_it_sets_it_again()
    {
        var (house, exit) = AtAuction();
        using var _ = house;
        int pre = 0;
        // The listener clears the flag from inside the event, so the exit has to look at it after
        // raising the event.
        exit.OnPreTransition += () =>
        {
            pre++;
            exit.TransitionPossible = false;
        };
        DriveIntoTruck(house, exit);
        house.Host.RunSeconds(3f);
        // Exactly one call after three seconds: the held exit waits on the flag and does not raise
        // the event again each frame.
        Assert.Equal(1, pre);
        Assert.Equal(0, SavedLevel(house));
        Assert.True(house.Avatar.GameObject.ActiveSelf);

        // Setting the flag is enough to resume; the body does not have to enter the ring again.
        exit.TransitionPossible = true;
        house.Host.Step(2);
        Assert.Equal(1, SavedLevel(house));
        house.Host.RunUntil(() => SceneManager.ActiveScene.Name == LevelManager.BuyHomeScene, 150, "the map loaded");
    }

    [Fact]
    public void With_money_lying_about_the_end_waits_for_the_saver_menu_and_two_seconds_more()
    {
        var (house, exit) = AtAuction();
        using var _ = house;
        var ui = EngineObject.FindObjectOfType<UIManager>()!;
        var menu = ui.GameObject.AddComponent<SaverMenu>();
        // The recording menu replaces the one the UI manager would open, and must be in place
        // before the first opening.
        ui.SaverMoneyMenuComponent = new Utils.Ref<IEnabledComponent>(menu);
        // Any amount above zero on the ground would do to bring up the menu; 3 is just a sample.
        house.Hub.gameManager!.unPickMoneyCash = 3;
        // The menu offered on its own, before the truck: its close ends nothing.
        ui.OpenSaveMoneyMenu();
        ui.CloseSaveMoneyMenu();
        // Longer than the two-second delay, so an end wrongly started by this close would already
        // have been saved.
        house.Host.RunSeconds(3f);
        Assert.Equal(0, SavedLevel(house));
        Assert.False(exit.IsTransitionStarted);

        DriveIntoTruck(house, exit);
        Assert.True(menu.Open);
        // The menu is still open, and the delay must not start before it closes.
        house.Host.RunSeconds(3f);
        Assert.Equal(0, SavedLevel(house));

        ui.CloseSaveMoneyMenu();
        // The two checks bracket the delay: at 1.8 seconds after the close nothing is saved, at
        // 2.2 seconds the level is.
        house.Host.RunSeconds(1.8f);
        Assert.Equal(0, SavedLevel(house));
        house.Host.RunSeconds(0.4f);
        Assert.Equal(1, SavedLevel(house));
    }
}
