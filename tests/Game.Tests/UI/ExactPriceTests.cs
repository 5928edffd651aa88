/*
 * Covers the boundary where the balance equals the price, in the upgrade shop and on the house
 * map. Both tests check that the coin button is offered instead of the ad button, tap it, and
 * expect a balance of zero in play and in the save.
 */
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.Map;
using Engine;
using Game.Scripts.Structs;
using Game.Tests.Map;

namespace Game.Tests.UI;

/// <summary>A balance of exactly the price pays: the button lights up and the purchase goes through.</summary>
public class ExactPriceTests
{
    [Fact]
    public void Exactly_the_upgrade_price_buys_the_upgrade_and_leaves_nothing()
    {
        // The hammer's first upgrade costs 15 on the shipped first house.
        using var shop = new UpgradeShop(coins: 15);
        shop.Open();
        var hammer = shop.Block();
        Assert.Equal("15", hammer.textLabelDefault!.Text);
        Assert.True(hammer.defaultButton!.ActiveSelf);
        Assert.False(hammer.ADSButton!.ActiveSelf);
        Assert.True(hammer.defaultButton.GetComponent<Button>()!.Interactable);

        shop.Tap(hammer.defaultButton);

        Assert.Equal((0f, 1), (shop.Money.CoinsCount, hammer.level));
        Assert.Equal([("hammer", new Vector2Int(0, 1))], shop.Upgrades);
        // The default of -1 separates a saved zero from a missing key: had nothing been written,
        // Load would return -1 and the check would fail.
        Assert.Equal(0f, shop.Saves.Load(SaveKeys.CoinKey, -1f));
        Assert.Equal(new Vector2Int(0, 1), EngineObject.FindObjectOfType<HammerComponent>()!.Level);
        shop.House.NoErrors();
    }

    [Fact]
    public void Exactly_the_price_of_a_later_house_on_the_map_buys_it_with_coins()
    {
        int price;
        // A first rig without coins only reads the price, and is disposed before the second one
        // starts with exactly that balance.
        using (var look = new MapRig(level: 1, coins: 0f, path: new PathSaveData(1, true)).OpenMap())
            price = look.HouseAt(1).GetPrice();
        Assert.True(price > 0);

        using var rig = new MapRig(level: 1, coins: price, path: new PathSaveData(1, true)).OpenMap();
        rig.RunUntilOffer();
        Assert.True(rig.Map.buttonBuy!.GameObject.ActiveSelf);
        Assert.False(rig.Map.buttonADS!.GameObject.ActiveSelf);
        rig.Host.RunSeconds(0.5f);

        rig.Tap(rig.Map.buttonBuy);
        Assert.True(rig.Map.isBuyHouse);
        Assert.Equal(0f, rig.Coins);
        Assert.Equal(rig.Levels.GetCurrentIndexLevel(), rig.Owned);
        Assert.Equal(0f, rig.Saves.Load(SaveKeys.CoinKey, -1f));
        rig.NoErrors();
    }
}
