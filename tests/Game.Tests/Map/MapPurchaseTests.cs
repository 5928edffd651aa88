/*
 * Plays the purchase of the first house on the real map scene: with the exact starting money, with
 * too few coins, through a rewarded ad, and by tapping the house itself. Each test builds its own
 * MapRig, whose constructor writes the save before the scene opens, then steps the headless host
 * until the offer is shown and taps through the pointer routing. Results are read back from the
 * live map, the coin count, the save store and the recorded analytics. Disposing the rig ends its
 * host.
 */
using _GameData_.Scripts.Map;
using Engine;
using Game.Scenes;
using Game.Scripts.Structs;

namespace Game.Tests.Map;

public class MapPurchaseTests
{
    [Fact]
    public void A_fresh_start_drives_to_the_first_house_and_the_starting_money_buys_it()
    {
        // Leaves the first-money flag unset, so the game itself hands out the coins; the other
        // tests set the flag and choose their own balance.
        using var rig = new MapRig(startingMoneyGiven: false);
        rig.Host.Start();
        rig.RunUntilScene(BuyHomeScene.Name);
        rig.Host.Step();
        var car = rig.Car;
        var start = car.Transform.Position;
        // Stops 0.2 s short of the delay, when the car must still stand; the next 0.5 s carry it
        // about 0.3 s past the delay.
        rig.Host.RunSeconds(PathFollowerComponent.StartDelay - 0.2f);
        Assert.Equal(start, car.Transform.Position);
        rig.Host.RunSeconds(0.5f);
        Assert.NotEqual(start, car.Transform.Position);

        rig.RunUntilOffer();
        Assert.Equal(new PathSaveData(0, true), rig.SavedPath);
        int price = rig.HouseAt(0).GetPrice();
        // The starting money is exactly the first price: equal buys with coins.
        Assert.Equal(price, rig.Coins);
        Assert.True(rig.Map.buttonBuy!.GameObject.ActiveSelf);
        Assert.False(rig.Map.buttonADS!.GameObject.ActiveSelf);
        Assert.Equal(price.ToString(), rig.Map.bubblePriceComponent!.currentPriceTag.textsPrice!.Text);
        rig.Host.RunSeconds(0.5f);

        rig.Tap(rig.Map.buttonBuy);
        Assert.True(rig.Map.isBuyHouse);
        Assert.Equal(0f, rig.Coins);
        Assert.Equal(0, rig.Owned);
        // The default of -1 tells a missing save from a balance saved as zero.
        Assert.Equal(0f, rig.Saves.Load(SaveKeys.CoinKey, -1f));
        Assert.Contains("virtual_payment", rig.EventNames);
        rig.RunUntilScene(rig.FirstHouse);
        Assert.Contains("loading_start", rig.EventNames);
        rig.NoErrors();
    }

    [Fact]
    public void Short_money_without_an_ad_ready_offers_the_ad_and_a_press_changes_nothing()
    {
        using var rig = new MapRig(coins: 10f, path: new PathSaveData(0, true)).OpenMap();
        rig.RunUntilOffer();
        Assert.True(rig.Map.buttonADS!.GameObject.ActiveSelf);
        Assert.False(rig.Map.buttonBuy!.GameObject.ActiveSelf);
        rig.Host.RunSeconds(0.5f);

        rig.Tap(rig.Map.buttonADS);
        // Time for a late reward or scene change to show itself before the state is compared.
        rig.Host.RunSeconds(3f);
        Assert.False(rig.Map.isBuyHouse);
        Assert.Equal(10f, rig.Coins);
        Assert.Equal(-1, rig.Owned);
        Assert.Equal(BuyHomeScene.Name, rig.Scene);
        Assert.DoesNotContain("virtual_payment", rig.EventNames);
        rig.NoErrors();
    }

    [Fact]
    public void A_watched_ad_buys_the_house_without_touching_the_coins_and_other_rewards_are_ignored()
    {
        var ads = new Services.AdsTestService();
        using var rig = new MapRig(coins: 10f, path: new PathSaveData(0, true), ads: ads).OpenMap();
        rig.RunUntilOffer();
        rig.Host.RunUntil(() => rig.Map.adsComponent!.IsRewardReady(), 60);
        // Someone else's reward does not buy the house.
        var other = GameAssets.Get<_GameData_.Scripts.ScriptableObjects.Items.RewardItem>("UpgradeReward");
        // With equal ids the unrelated reward would match the map's own and the check below would
        // prove nothing.
        Assert.NotEqual(other.id, rig.Map.rewardItem!.id);
        ads.Shows.Enqueue(Services.ShowAnswer.Stays);
        rig.Map.adsComponent!.ShowReward(other);
        ads.Reward(rig.Map.adsComponent.rewardUnitId);
        rig.Host.Step(2);
        Assert.False(rig.Map.isBuyHouse);
        ads.Hide();
        // The ad just shown has to be replaced by a ready one before the button can lead to a
        // reward.
        rig.Host.RunUntil(() => rig.Map.adsComponent.IsRewardReady(), 60);
        rig.Host.RunSeconds(0.5f);

        rig.Tap(rig.Map.buttonADS!);
        rig.Host.RunUntil(() => rig.Map.isBuyHouse, 60);
        Assert.Equal(10f, rig.Coins);
        Assert.Equal(0, rig.Owned);
        Assert.Contains(rig.Analytics.Events, e => e.Name == "reward");
        rig.RunUntilScene(rig.FirstHouse);
        rig.NoErrors();
    }

    [Fact]
    public void A_tap_on_the_offered_house_buys_it_once_and_taps_before_the_offer_do_nothing()
    {
        using var rig = new MapRig(coins: 100f).OpenMap();
        var house = rig.HouseAt(0);
        var onScreen = rig.OnScreen(house.Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 0f));
        rig.Host.RunSeconds(0.5f);
        rig.Tap(onScreen);
        Assert.False(rig.Map.isBuyHouse);

        rig.RunUntilOffer();
        // The screen point depends on the camera, so it is worked out again only once the blend
        // has ended; the earlier point belongs to another view.
        rig.Host.RunUntil(() => !rig.Map.camera!.GetComponent<CameraDirector>()!.IsBlending, 120);
        int price = house.GetPrice();
        rig.Tap(rig.OnScreen(house.Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 0f)));
        Assert.True(rig.Map.isBuyHouse);
        // The button pressed while the purchase runs pays nothing more.
        rig.Map.BuyHouse();
        // A second payment would leave 100 minus twice the price.
        Assert.Equal(100f - price, rig.Coins);
        rig.RunUntilScene(rig.FirstHouse);
        rig.NoErrors();
    }
}
