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
        using var rig = new MapRig(startingMoneyGiven: false);
        rig.Host.Start();
        rig.RunUntilScene(BuyHomeScene.Name);
        rig.Host.Step();
        var car = rig.Car;
        var start = car.Transform.Position;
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
        Assert.Equal(0f, rig.Saves.Load(SaveKeys.CoinKey, -1f));
        Assert.Contains("virtual_payment", rig.EventNames);
        rig.RunUntilScene(rig.FirstHouse);
        Assert.Contains("loading_start", rig.EventNames);
        rig.NoErrors();
    }
}
