/*
 * Exercises the upgrade shop in the running first house: prices, levels and pips, the choice
 * between coins and an advertisement, and the menu's slide. Each test builds an UpgradeShop, whose
 * balance and saved levels are written before the scene starts, opens it through the hub and
 * mostly taps real buttons. Results are read from the block, the save store, the recorded hub
 * events and the analytics. A level is a pair, X the model and Y the step within it, while a
 * separate saved count of purchases runs on across models and drives the label and the price.
 */
using System.Numerics;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.UI.UpgradeComponents;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Game.Tests.Services;

namespace Game.Tests.UI;

public class UpgradeMenuTests
{
    private static bool[] Pips(UpgradeBlockComponent block) => block.UpgradeProgressItemBehaviors.Select(p => p.IsFilled).ToArray();

    /// <summary>
    /// Builds the expected bar with the first count pips filled: Filled(2) is true, true and then
    /// false up to SubLevels. Step 0 already fills one pip, so a step is compared with Filled(step
    /// + 1).
    /// </summary>
    private static bool[] Filled(int count) => Enumerable.Range(0, UpgradeBlockComponent.SubLevels).Select(i => i < count).ToArray();

    [Fact]
    public void Buying_with_coins_pays_writes_the_level_at_once_and_upgrades_the_hammer_in_hand()
    {
        using var shop = new UpgradeShop(coins: 100);
        shop.Open();
        var hammer = shop.Block();
        Assert.True(hammer.GameObject.ActiveSelf);
        // A block shows when its instrument is in the hub's activateInstrumentItems; here that
        // leaves the hammer alone.
        Assert.All(shop.Menu.upgradeBlocks.Where(b => b != hammer), b => Assert.False(b.GameObject.ActiveSelf));
        Assert.True(hammer.defaultButton!.ActiveSelf);
        Assert.False(hammer.ADSButton!.ActiveSelf);
        // The label counts from 1 and the saved purchases from 0, so a hammer with no upgrades
        // reads LEVEL 1.
        Assert.Equal(("LEVEL 1", "15"), (hammer.textLabelLevel!.Text, hammer.textLabelDefault!.Text));
        Assert.Equal(Filled(1), Pips(hammer));
        Assert.Equal(shop.Menu.targetPositionUP.Y, shop.Menu.upgradePanel!.AnchoredPosition.Y, 2);
        var camera = shop.Menu.virtualCamera!;
        Assert.True(camera.Enabled);
        Assert.Same(shop.Hub.data.CurrentCharacter, camera.Follow);
        Assert.Contains(HapticType.Medium, shop.Haptics.Played);

        shop.Tap(hammer.defaultButton);

        Assert.Equal(85f, shop.Money.CoinsCount);
        Assert.Equal([("hammer", new Vector2Int(0, 1))], shop.Upgrades);
        // Written with the purchase, before any stage save: quitting now keeps both the level and the balance.
        Assert.Equal(new Vector2Int(0, 1), shop.Saves.Load("hammer", Vector2Int.Zero));
        // After one purchase the count is 1, the saved price is already that of the next step (30)
        // and the balance is 100 - 15 = 85.
        Assert.Equal((1, 30, 85f), (shop.Saves.Load("hammer_lvl", 0), shop.Saves.Load("hammer_price", 0), shop.Saves.Load(SaveKeys.CoinKey, 0f)));
        Assert.Equal(("LEVEL 2", "30", "30"), (hammer.textLabelLevel.Text, hammer.textLabelDefault.Text, hammer.textLabelPress!.Text));
        Assert.Equal(Filled(2), Pips(hammer));
        // Index 1 is the pip this purchase filled.
        Assert.True(hammer.UpgradeProgressItemBehaviors[1].IsAnimating);
        Assert.Equal(new Vector2Int(0, 1), EngineObject.FindObjectOfType<HammerComponent>()!.Level);
        Assert.Contains(HapticType.Light, shop.Haptics.Played);

        // The balance changed with the tap, but the counter on screen is read 1.2 seconds later to
        // give it time to settle.
        shop.Host.RunSeconds(1.2f);
        Assert.Equal("85", shop.House.CounterText.Text);
        var payment = shop.Analytics.Last("virtual_payment");
        Assert.Equal(("15", "hammer", "shop", "soft"), (payment["price"], payment["purchased_item"], payment["cause"], payment["currency"]));
        var upgrade = shop.Analytics.Last("power_up_upgrade");
        // The event carries the level as the label shows it, counted from 1, and not the saved
        // count of 1.
        Assert.Equal(("hammer", "2"), (upgrade["power_up_id"], upgrade["level_nm"]));
        shop.House.NoErrors();
    }

    [Fact]
    public void Short_money_offers_the_advertisement_and_a_spent_balance_leaves_the_coin_button_dead()
    {
        // 10 coins do not cover the first price of 15, so the block offers the advertisement
        // instead of the coin button.
        using var shop = new UpgradeShop(coins: 10);
        shop.Open();
        var hammer = shop.Block();
        Assert.False(hammer.defaultButton!.ActiveSelf);
        Assert.True(hammer.ADSButton!.ActiveSelf);
        Assert.Equal("upgrade_hammer", shop.Analytics.Last("ad_view_interaction")["ad_name"]);
        // No advertisement is ready on this host: the button looks disabled and does nothing.
        Assert.False(hammer.ADSButton.GetComponent<Button>()!.Interactable);
        shop.Tap(hammer.ADSButton);
        Assert.Equal((10f, 0), (shop.Money.CoinsCount, hammer.level));

        // Coin mode was chosen when the buttons were prepared; money spent elsewhere since then buys nothing.
        shop.Money.AddCoins(20f);
        // The buttons are chosen here, with 10 + 20 = 30 coins against a price of 15. The later
        // spending leaves 5, and the coin button then stays visible but cannot be used.
        hammer.PrepareButtons();
        Assert.True(hammer.defaultButton.ActiveSelf);
        shop.Money.SubMoney(25f);
        shop.Host.Step();
        Assert.False(hammer.defaultButton.GetComponent<Button>()!.Interactable);
        Assert.False(hammer.defaultLook!.Usable);
        shop.Tap(hammer.defaultButton);
        // Calls the purchase past the button, which shows that Buy checks the balance itself and
        // does not rely on the button being disabled.
        hammer.Buy();
        Assert.Equal((5f, 0), (shop.Money.CoinsCount, hammer.level));
        Assert.Empty(shop.Upgrades);

        // 5 + 10 gives exactly the price of 15, which is enough. The button comes back after one
        // step, without PrepareButtons being called again.
        shop.Money.AddCoins(10f);
        shop.Host.Step();
        Assert.True(hammer.defaultButton.GetComponent<Button>()!.Interactable);
        shop.House.NoErrors();
    }

    [Fact]
    public void Coin_purchases_alternate_with_one_free_upgrade_by_advertisement()
    {
        var ads = new AdsTestService();
        using var shop = new UpgradeShop(coins: 1000, ads);
        var adsComponent = EngineObject.FindObjectOfType<AdsComponent>()!;
        // The advertisement button can be used only once a rewarded advertisement is ready, so the
        // test waits for that before opening the shop.
        shop.Host.RunUntil(adsComponent.IsRewardReady, 60);
        var scraper = shop.Block("scraper");
        // Added before the shop opens, so that a second block is on show and could wrongly receive
        // the hammer's reward.
        shop.Hub.data.activateInstrumentItems.Add(scraper.instrumentItem!);
        shop.Open();
        var hammer = shop.Block();
        Assert.True(scraper.GameObject.ActiveSelf);
        Assert.True(UpgradeShop.Centre(scraper.GameObject).Y < UpgradeShop.Centre(hammer.GameObject).Y);

        for (int i = 0; i < UpgradeMenuView.CoinUpgradesBeforeAd; i++) shop.Tap(hammer.defaultButton!);
        // Three prices are subtracted, so this also holds CoinUpgradesBeforeAd to three: 1000 - 95
        // = 905.
        Assert.Equal(1000f - 15 - 30 - 50, shop.Money.CoinsCount);
        // The allowance is used: an advertisement although the balance covers the price.
        Assert.True(hammer.ADSButton!.ActiveSelf);
        Assert.False(hammer.defaultButton!.ActiveSelf);
        Assert.True(hammer.ADSButton.GetComponent<Button>()!.Interactable);

        shop.Tap(hammer.ADSButton);
        Assert.Equal([AdKind.Rewarded], ads.ShowRequests);
        // Three bought steps and one rewarded step make level 4. The balance stays at 905, since
        // the advertisement pays for the step.
        shop.Host.RunUntil(() => hammer.level == 4, 60);
        Assert.Equal(905f, shop.Money.CoinsCount);
        Assert.Equal(new Vector2Int(0, 4), shop.Upgrades[^1].Level);
        Assert.Equal(new Vector2Int(0, 4), shop.Saves.Load("hammer", Vector2Int.Zero));
        var reward = shop.Analytics.Last("reward");
        Assert.Equal(("upgrade_hammer", "Demolishing"), (reward["item_name"], reward["source_type"]));
        // A rewarded upgrade is still logged as a payment, with a price of 0.
        Assert.Equal("0", shop.Analytics.Last("virtual_payment")["price"]);
        // Each block has its own reward: the advertisement the hammer asked for pays the hammer only.
        Assert.Equal(0, scraper.level);
        Assert.DoesNotContain(shop.Upgrades, u => u.Id == "scraper");

        // The reward reset the count: coins again.
        Assert.True(hammer.defaultButton.ActiveSelf);
        shop.Tap(hammer.defaultButton);
        Assert.Equal(5, hammer.level);
        shop.House.NoErrors();
    }

    [Fact]
    public void No_coin_allowance_offers_the_advertisement_at_once()
    {
        using var shop = new UpgradeShop(coins: 1000);
        // Set before the shop opens, since the buttons are prepared for the allowance found then.
        // The 1000 coins would cover the price, so it is the zero allowance that brings up the
        // advertisement.
        shop.Block().amountUpgradeWithoutADS = 0;
        shop.Open();
        Assert.True(shop.Block().ADSButton!.ActiveSelf);
        Assert.True(shop.Block().repeatableADS);
    }

    [Fact]
    public void A_pip_bar_tells_its_shader_the_shape_of_one_pip()
    {
        using var shop = new UpgradeShop(coins: 100);
        shop.Open();
        var bar = shop.Block().GetComponentInChildren<UpgradeBarContainer>()!;
        Assert.Equal(UpgradeBlockComponent.SubLevels, bar.Transform.ChildCount);
        // Given its own material, so the vector read below is the one SetProportions writes.
        bar.filledMaterial = new Material(Shader.Lit);
        bar.proportionsMultiplier = 2f;
        bar.SetProportions();
        var size = bar.rectTransform!.Rect.Size;
        var shape = bar.filledMaterial.GetVector(UpgradeBarContainer.Proportions);
        // Width over height of a single pip, times the multiplier: a bar of 200 by 10 with ten
        // pips would give 200 / 10 / 10 * 2 = 4. Y stays 1.
        Assert.Equal(size.X / UpgradeBlockComponent.SubLevels / size.Y * 2f, shape.X, 4);
        Assert.Equal(1f, shape.Y);
    }

    /// <summary>
    /// Each row's bought equals model * 10 + step, for example 2 * 10 + 9 = 29. The model wraps
    /// back to 0 after the third one, but the purchase count does not.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 8, 0, 9, 10, true)]   // the ninth pip: the next purchase brings a new model
    [InlineData(0, 9, 9, 1, 0, 1, false)]   // the tenth: a new model, the pips start again
    [InlineData(2, 9, 29, 0, 0, 1, false)]  // after the last of the three models comes the first
    public void Sub_levels_roll_over_into_the_next_model(int model, int step, int bought, int newModel, int newStep, int pips, bool newLabel)
    {
        using var shop = new UpgradeShop(coins: 100000, saved: s =>
        {
            s.Save("hammer", new Vector2Int(model, step));
            s.Save("hammer_lvl", bought);
        });
        shop.Open();
        var hammer = shop.Block();
        Assert.Equal(Filled(step + 1), Pips(hammer));
        // The label for a new model shows on the last step, when the next purchase will change the
        // model.
        Assert.Equal(step == 9, hammer.newLabel!.ActiveSelf);

        shop.Tap(hammer.defaultButton!);

        Assert.Equal([("hammer", new Vector2Int(newModel, newStep))], shop.Upgrades);
        Assert.Equal(Filled(pips), Pips(hammer));
        Assert.Equal(newLabel, hammer.newLabel.ActiveSelf);
        // One is added for the purchase just made and one because labels count from 1: 29 bought
        // before the tap reads LEVEL 31 after it.
        Assert.Equal($"LEVEL {bought + 2}", hammer.textLabelLevel!.Text);
        // Lets two frames pass before the hammer is searched for, so the replaced instrument is
        // not the one found.
        shop.Host.Step(2);
        // A new model is a new instrument in the hand, with the level it was given.
        Assert.Equal(new Vector2Int(newModel, newStep), EngineObject.FindObjectOfType<HammerComponent>()!.Level);
        shop.House.NoErrors();
    }

    [Fact]
    public void Past_the_list_the_price_follows_the_level_and_neither_a_reload_nor_the_tutorial_raises_it()
    {
        // The saved price of 99999 is planted to show that it is not believed: the price is worked
        // out from the saved count of 12.
        using var shop = new UpgradeShop(coins: 5000, saved: s =>
        {
            s.Save("hammer", new Vector2Int(1, 2));
            s.Save("hammer_lvl", 12);
            s.Save("hammer_price", 99999);
        });
        shop.Open();
        // The ten listed steps end at 470; each step past them adds 100: steps 10, 11, 12 cost 570, 670, 770.
        Assert.Equal(770, shop.Block().currentPrice);
        // The end of the tutorial reaches the blocks as well; the price must come out the same and
        // not climb another step.
        shop.Hub.CallUpgradeTutorialAction(false);
        Assert.Equal(770, shop.Block().currentPrice);
        Assert.True(shop.Block().ADSButton!.ActiveSelf);

        shop.Hub.CallShopInteractAction(false);
        shop.RunUntilClosed();
        // The recorder is not attached to the new scene's hub, so after this the test relies on
        // the balance and the block and not on Upgrades.
        shop.House.ReloadThroughTransition();
        // Loading the scene does not mean the player holds an instrument yet; the shop's blocks
        // depend on this list, so it must be filled before opening.
        shop.Host.RunUntil(() => shop.Hub.data.activateInstrumentItems.Count > 0, 60);
        shop.Open();
        Assert.Equal(("LEVEL 13", "770"), (shop.Block().textLabelLevel!.Text, shop.Block().textLabelDefault!.Text));
        shop.Tap(shop.Block().defaultButton!);
        // 5000 - 770 leaves 4230, and the next step costs another 100, which is 870.
        Assert.Equal((5000f - 770, 870), (shop.Money.CoinsCount, shop.Block().currentPrice));
    }

    [Fact]
    public void A_tap_away_from_the_open_menu_closes_it_and_the_close_ends_the_shop_once()
    {
        using var shop = new UpgradeShop(coins: 100);
        shop.Hub.CallShopInteractAction(true);
        shop.Host.Step();
        // Still sliding in: taps are not looked at yet.
        shop.Tap(shop.WorldPoint);
        shop.Host.RunUntil(() => shop.IsOpen, 60);
        Assert.False(shop.IsClosed);

        // A tap on the panel itself does not count as away from the menu; twenty frames give a
        // wrong close time to show.
        shop.Tap(shop.Menu.upgradePanel!.GameObject);
        shop.Host.Step(20);
        Assert.True(shop.IsOpen);

        shop.Tap(shop.WorldPoint);
        shop.RunUntilClosed();
        // The test itself raises just the opening true. The single false comes from the menu when
        // its slide out ends.
        Assert.Equal([true, false], shop.ShopEvents);
        Assert.False(shop.Menu.virtualCamera!.Enabled);
        Assert.All(shop.Menu.upgradeBlocks, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.False(shop.House.Ui.IsWasOpenMenu);
        shop.House.NoErrors();
    }

    [Fact]
    public void Leaving_the_shop_while_the_menu_slides_restarts_the_slide_and_ends_the_shop_once()
    {
        using var shop = new UpgradeShop(coins: 100);
        shop.Open();
        // Leaves through the hub twice, the second time with the panel partly down. The new slide
        // must begin at the panel's present position.
        shop.Hub.CallShopInteractAction(false);
        shop.Host.Step(3);
        float midway = shop.Menu.upgradePanel!.AnchoredPosition.Y;
        shop.Hub.CallShopInteractAction(false);
        shop.Host.Step();
        // Starting again from the open position would put the panel above midway and fail here.
        Assert.InRange(shop.Menu.upgradePanel.AnchoredPosition.Y, shop.Menu.targetPositionDown.Y, midway);
        shop.RunUntilClosed();
        // Thirty more frames let a surplus closing event turn up before the list is compared.
        shop.Host.Step(30);
        // Ours: open, leave, leave again; the menu's own: one at the end of its slide.
        Assert.Equal([true, false, false, false], shop.ShopEvents);

        // A close during the slide-in turns it round: the menu never opens.
        shop.Hub.CallShopInteractAction(true);
        // Two frames are too few for the slide in to finish, so the close below meets a menu that
        // is visible but not yet enabled.
        shop.Host.Step(2);
        shop.House.Ui.CloseUpgradeMenu();
        shop.RunUntilClosed();
        Assert.False(shop.Menu.Enabled);
        shop.House.NoErrors();
    }
}
