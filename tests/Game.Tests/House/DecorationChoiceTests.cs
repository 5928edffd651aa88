/*
 * Follows the choice of a decoration style from the decision spot to the delivered supply box.
 * Each test owns a Choice, which starts the house and records the analytics and the values of
 * DecorationChoiseInteractAction. WalkOntoSpot leaves the menu open and at rest; a test then taps
 * a card to buy with coins or an advertisement, or closes the menu. A completed choice shows in
 * decorIndex, in the saved pair of level and style, and in the active box. Further tests restart
 * from a saved pair and check the hint for full arms.
 */
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using _GameData_.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Game.Scripts.UI;
using Game.Tests.Services;
using Game.Tests.UI;
using _GameData_.Scripts.UI.Coins;

namespace Game.Tests.House;

/// <summary>
/// The third house opened at its wall building, the first stage of its decoration: walk onto the decision spot, choose a style in
/// the menu through the pointer routing, and the truck unloads, the style is saved and the box comes.
/// </summary>
public class DecorationChoiceTests
{
    /// <summary>
    /// Both count from zero. HouseIndex is also the first half of the saved pair, which ties a
    /// style to its level.
    /// </summary>
    private const int HouseIndex = 2, DecorStage = 4;

    private sealed class Choice : IDisposable
    {
        public readonly ScriptedAnalytics Analytics = new();
        public readonly WorkZoneHouse House;
        public readonly List<bool> Interactions = new();

        /// <summary>
        /// A null saved writes nothing, so the house starts without a stored choice. A given pair
        /// goes in through the house's save callback, because the house must find it when it
        /// starts.
        /// </summary>
        public Choice(int stage = DecorStage, AdsTestService? ads = null, Vector2Int? saved = null)
        {
            House = new WorkZoneHouse(HouseIndex, stage, ads, Analytics, saves => { if (saved is { } s) saves.Save(SaveKeys.LevelDecorkey, s); });
            // Subscribed once the house is built, so the list holds only what is raised
            // afterwards: true when the menu opens, false when a bought style has been delivered.
            House.Hub.DecorationChoiseInteractAction += Interactions.Add;
        }

        public HeadlessHost Host => House.Host;
        public GameplayComponent Hub => House.Hub;
        public DecorationMenu Menu => EngineObject.FindObjectOfType<DecorationMenu>()!;
        public DecorationChoiseComponent Flow => EngineObject.FindObjectOfType<DecorationChoiseComponent>()!;
        public GameObject Spot => House.Places.Decision.Root;
        public DecorationBox Box => House.Places.Supply;
        public TruckComponent Truck => House.Places.DeliveryTruck;
        public float Coins => Hub.gameManager!.MoneyComponent!.CoinsCount;
        /// <summary>
        /// Read from storage on each call. The pair (-1, 0) means that no style is saved, and it is
        /// also the default for a missing key.
        /// </summary>
        public Vector2Int Saved => Host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.LevelDecorkey, new Vector2Int(-1, 0));

        public void WalkOntoSpot()
        {
            // The building-site fence is shown first, with the player waiting.
            Host.RunSeconds(4.2f);
            // The drive below needs a worker that is free to move, so a block that lasts too long
            // fails here.
            Assert.False(House.Avatar.BlockerMovement);
            House.StandBefore(House.Places.Decision);
            House.DriveInto(House.Places.Decision);
            // Waits for the slide to end as well, because a tap aims at the card's centre at that
            // moment and would miss a moving card.
            Host.RunUntil(() => Menu.IsChoosing && !Menu.tween.IsPlaying, 120);
        }

        public void Tap(GameObject o) => UpgradeShop.Tap(Host, UpgradeShop.Centre(o));

        /// <summary>A tap on the house above the open panel.</summary>
        public void TapOutside() => UpgradeShop.Tap(Host, new System.Numerics.Vector2(Host.Input.WindowWidth * 0.5f, Host.Input.WindowHeight * 0.8f));

        /// <summary>
        /// Becomes true once the panel is switched off, after its slide; IsChoosing already turns
        /// false when the menu is dismissed.
        /// </summary>
        public bool IsClosed => !Menu.panel!.GameObject.ActiveSelf;

        /// <summary>
        /// Looks the button up by its path in the panel, with styles counted from 0. A renamed
        /// child makes this throw.
        /// </summary>
        public GameObject Card(int i, string button) => Menu.panel!.Transform.Find($"Style {i}/{button}")!.GameObject;

        public void Dispose() => House.Dispose();
    }

    [Fact]
    public void A_style_bought_at_the_decision_spot_is_saved_and_the_truck_unloads_the_supply_box()
    {
        using var c = new Choice();
        var hub = c.Hub;
        Assert.Equal(IDStateGame.buildWalls, c.House.Stage);
        Assert.True(c.Spot.ActiveSelf, "the decision spot waits for the choice");
        Assert.False(c.Box.GameObject.ActiveSelf);
        Assert.Equal(new Vector2Int(-1, 0), c.Saved);
        var arrow = EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Navigation.ArrowHint3D>(true)!;
        Assert.Same(c.Spot.Transform, arrow.target);

        var prices = hub.gameManager!.GetLevelBalance().priceDecor;
        // Enough for the second style with 5 to spare, and relies on the third costing more than
        // that.
        float start = prices[1] + 5f;
        hub.gameManager.MoneyComponent!.SetCoins(start);
        c.WalkOntoSpot();
        Assert.Equal(new[] { true }, c.Interactions);
        Assert.True(c.House.Avatar.BlockerMovement);
        for (int i = 0; i < 3; i++)
            Assert.Equal(prices[i].ToString(), c.Menu.textBoxes[i].textDollar!.Text);

        // Too few coins for the third style: nothing happens.
        c.Tap(c.Card(2, "Buy"));
        Assert.Equal(start, c.Coins);
        Assert.True(c.Menu.IsChoosing);

        // The second style, tapped twice while the panel slides away: paid once.
        c.Tap(c.Card(1, "Buy"));
        c.Tap(c.Card(1, "Buy"));
        // Five coins are left. The payment, the style index and the analytics event are in place
        // straight after the tap, without waiting for the truck.
        Assert.Equal(start - prices[1], c.Coins);
        Assert.Equal(1, hub.data.decorIndex);
        var payment = c.Analytics.Events.Single(e => e.Name == "virtual_payment");
        Assert.Equal("decor_1", payment["purchased_item"]);

        c.Host.RunUntil(() => c.Box.GameObject.ActiveSelf, 120);
        // By the time the box is out, the false that ends the interaction has been raised and the
        // worker can move again.
        Assert.Equal(new[] { true, false }, c.Interactions);
        Assert.False(c.House.Avatar.BlockerMovement);
        Assert.False(c.Menu.panel!.GameObject.ActiveSelf);
        // The boxes on the truck disappear and the one supply box takes their place.
        Assert.All(c.Truck.boxes, b => Assert.False(b.ActiveSelf));
        Assert.Equal(new Vector2Int(HouseIndex, 1), c.Saved);
        Assert.False(c.Spot.ActiveSelf);
        Assert.True(c.Box.Visible);
        Assert.Same(c.Box.Transform, arrow.target);
        // The box holds as many pieces as the wall stage has to build, so one delivery covers the
        // stage.
        Assert.Equal(hub.data.AmountsInteractableByState[IDStateGame.buildWalls], c.Box.Capacity);
        Assert.True(c.House.Haptics.Count(HapticType.Light) >= 1);

        // The emptied truck drives off and is gone.
        Assert.True(c.Truck.IsMoving);
        c.Host.RunUntil(() => !c.Truck.GameObject.ActiveSelf, 300);
        Assert.False(c.Truck.IsMoving);
        c.House.AssertNoErrors();
    }

    [Fact]
    public void The_third_style_can_be_taken_for_a_rewarded_advertisement_without_coins()
    {
        var ads = new AdsTestService();
        using var c = new Choice(ads: ads);
        c.Hub.gameManager!.MoneyComponent!.SetCoins(3f);
        // The advertisement is loaded before the walk, so the menu opens with its offer ready.
        c.Host.RunUntil(() => c.Hub.gameManager!.GetComponent<AdsComponent>()!.IsRewardReady(), 120);
        c.WalkOntoSpot();
        Assert.Contains(c.Analytics.Events, e => e.Name == "ad_view_interaction");
        c.Tap(c.Card(2, "BuyByAd"));
        // No answer is queued here, so the test service carries the advertisement through to its
        // reward by itself.
        Assert.Single(ads.ShowRequests);
        c.Host.RunUntil(() => c.Box.GameObject.ActiveSelf, 300);
        Assert.Equal(2, c.Hub.data.decorIndex);
        Assert.Equal(3f, c.Coins);
        Assert.Equal(new Vector2Int(HouseIndex, 2), c.Saved);
        Assert.Contains(c.Analytics.Events, e => e.Name == "reward");
    }

    [Fact]
    public void A_style_the_coins_do_not_reach_shakes_its_price_red_and_pulses_the_counter_and_the_exact_price_buys_it()
    {
        using var c = new Choice();
        var prices = c.Hub.gameManager!.GetLevelBalance().priceDecor;
        var money = c.Hub.gameManager.MoneyComponent!;
        // One coin short is the tightest refusal; the exact price at the end of the test is the
        // tightest purchase.
        money.SetCoins(prices[1] - 1);
        c.WalkOntoSpot();
        var counter = c.Menu.coinCounter!;
        Assert.NotNull(counter);
        var price = c.Menu.textBoxes[1].textDollar!;
        // Position and colour at rest are kept to prove that the shake puts both back.
        var rest = price.RectTransform.AnchoredPosition;
        var ink = price.Color;

        c.Tap(c.Card(1, "Buy"));
        Assert.True(c.Menu.IsShaking(1));
        // The colours change with the tap itself, before any step is run.
        Assert.Equal(DecorationMenu.ShortPriceColor, price.Color);
        Assert.Equal(CoinsListenerLabel.ShortColor, counter.coinsCount!.Color);
        float swing = 0f, pulse = 1f;
        // Takes the peak over six steps, because a shake passes through its rest position and a
        // single sample could miss it.
        for (int i = 0; i < 6; i++)
        {
            c.Host.Step();
            swing = Math.Max(swing, Math.Abs(price.RectTransform.AnchoredPosition.X - rest.X));
            pulse = Math.Max(pulse, counter.Transform.LocalScale.X);
        }
        Assert.True(swing > 3f, "the price shakes");
        Assert.True(pulse > 1.05f, "the counter pulses");
        Assert.Equal(prices[1] - 1, c.Coins);
        Assert.Equal(0, c.Hub.data.decorIndex);
        Assert.True(c.Menu.IsChoosing);
        Assert.DoesNotContain(c.Analytics.Events, e => e.Name == "virtual_payment");
        // One second outlasts the shake and the pulse, so position, colour and scale must all be
        // back.
        c.Host.RunSeconds(1f);
        Assert.Equal(rest, price.RectTransform.AnchoredPosition);
        Assert.Equal(ink, price.Color);
        Assert.Equal(System.Numerics.Vector3.One, counter.Transform.LocalScale);

        // Exactly the price: bought, nothing left.
        money.SetCoins(prices[1]);
        c.Tap(c.Card(1, "Buy"));
        // A purchase starts no shake, and a balance equal to the price is enough.
        Assert.False(c.Menu.IsShaking(1));
        Assert.Equal(0f, c.Coins);
        Assert.Equal(1, c.Hub.data.decorIndex);
        c.Host.RunUntil(() => c.Box.GameObject.ActiveSelf, 120);
        Assert.Equal(new Vector2Int(HouseIndex, 1), c.Saved);
        c.House.AssertNoErrors();
    }

    public static TheoryData<string> CloseWays => new() { "close button", "tap outside", "escape" };

    [Theory]
    [MemberData(nameof(CloseWays))]
    public void The_style_menu_closes_without_a_choice_and_the_spot_opens_it_again_after_walking_off_and_on(string way)
    {
        using var c = new Choice();
        c.Hub.gameManager!.MoneyComponent!.SetCoins(3f);
        c.WalkOntoSpot();
        Assert.True(c.House.Avatar.BlockerMovement);
        switch (way)
        {
            case "close button": c.Tap(c.Menu.panel!.Transform.Find("Close")!.GameObject); break;
            case "tap outside": c.TapOutside(); break;
            // Any other name, here "escape", presses the key.
            default: c.House.Press(Key.Escape); break;
        }
        Assert.False(c.Menu.IsChoosing);
        c.Host.RunUntil(() => c.IsClosed, 60);
        // Closing without a choice raises no false, so the list still holds the single true from
        // opening.
        Assert.Equal(new[] { true }, c.Interactions);
        Assert.False(c.House.Avatar.BlockerMovement);
        Assert.False(EngineObject.FindObjectOfType<UIManager>()!.IsWasOpenMenu);
        Assert.Equal(3f, c.Coins);
        Assert.Equal(new Vector2Int(-1, 0), c.Saved);
        Assert.True(c.Spot.ActiveSelf, "the spot still waits for the choice");
        Assert.All(c.Truck.boxes, b => Assert.True(b.ActiveSelf));
        Assert.False(c.Box.GameObject.ActiveSelf);

        // Standing on: nothing. Off and on again: the menu comes back and a style can be bought.
        c.Host.RunSeconds(1.5f);
        // Standing in the zone does not reopen the menu; it takes a new entry, hence the drive out
        // and back in.
        Assert.True(c.IsClosed);
        c.House.DriveOut(c.House.Places.Decision);
        c.House.DriveInto(c.House.Places.Decision);
        c.Host.RunUntil(() => c.Menu.IsChoosing && !c.Menu.tween.IsPlaying, 120);
        Assert.Equal(new[] { true, true }, c.Interactions);
        c.Hub.gameManager.MoneyComponent.SetCoins(c.Hub.gameManager.GetLevelBalance().priceDecor[0]);
        c.Tap(c.Card(0, "Buy"));
        c.Host.RunUntil(() => c.Box.GameObject.ActiveSelf, 120);
        // The second visit adds its own true, and the purchase adds the only false.
        Assert.Equal(new[] { true, true, false }, c.Interactions);
        c.House.AssertNoErrors();
    }

    /// <summary>
    /// Row one: a style saved for this level is taken up and the spot stays hidden. Row two: a
    /// style saved for level 0 is ignored but left in storage, so the spot asks again. Row three:
    /// at stage 0, the demolition, the saved pair goes back to (-1, 0).
    /// </summary>
    public static TheoryData<int, int[]?, bool, int[]> Restarts => new()
    {
        // stage, saved (level, style), spot shown, saved afterwards
        { DecorStage, new[] { HouseIndex, 2 }, false, new[] { HouseIndex, 2 } },
        { DecorStage, new[] { 0, 1 }, true, new[] { 0, 1 } },
        { 0, new[] { HouseIndex, 2 }, false, new[] { -1, 0 } },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_takes_up_the_style_saved_for_this_level_and_the_demolition_forgets_it(int stage, int[]? saved, bool spotShown, int[] after)
    {
        using var c = new Choice(stage, saved: saved is null ? null : new Vector2Int(saved[0], saved[1]));
        // No walk and no truck this time: a saved style has to be in force within three steps.
        c.Host.Step(3);
        Assert.Equal(spotShown, c.Spot.ActiveSelf);
        Assert.Equal(new Vector2Int(after[0], after[1]), c.Saved);
        // Only the first row gets here, the one where a saved style is taken up.
        if (stage == DecorStage && !spotShown)
        {
            Assert.Equal(saved![1], c.Hub.data.decorIndex);
            Assert.True(c.Box.GameObject.ActiveSelf, "the box is back at once");
        }
        c.House.AssertNoErrors();
    }

    [Fact]
    public void Full_arms_at_the_box_show_the_carry_hint_until_the_worker_walks_off_with_the_load()
    {
        // A style already saved for this level brings the box out at the start, so the test can
        // skip the menu.
        using var c = new Choice(saved: new Vector2Int(HouseIndex, 0));
        var hints = new List<bool>();
        int targets = 0;
        // Records each call, so a hint raised twice or withdrawn too early shows up in the list.
        c.Hub.FullCapacityInDecorLogic += hints.Add;
        c.Hub.FindNewTargetForPlayer += () => targets++;
        c.Host.RunSeconds(4.2f);
        var avatar = c.House.Avatar;
        var arms = avatar.GetComponent<_GameData_.Scripts.Entities.Player.BackpackComponent>()!;
        // Set down half a unit from the box, close enough for the arms to fill without driving.
        avatar.Transform.Position = c.Box.Transform.Position + new System.Numerics.Vector3(0f, 0f, -0.5f);
        c.Host.RunUntil(() => arms.IsFullStack, 300);
        // Gives the hint two steps to follow the full stack.
        c.Host.Step(2);
        Assert.Equal(new[] { true }, hints);
        Assert.Equal(1, targets);

        // A step away is not enough; walking off is.
        c.House.DriveTo(c.Box.Transform.Position + new System.Numerics.Vector3(0f, 0f, -1.2f), 90, "a step from the box");
        Assert.Equal(new[] { true }, hints);
        // The hint goes somewhere between 1.2 and 3.5 units from the box: the shorter distance
        // keeps it, the longer one ends it.
        c.House.DriveTo(c.Box.Transform.Position + new System.Numerics.Vector3(0f, 0f, -3.5f), 150, "off with the load");
        Assert.Equal(new[] { true, false }, hints);
        c.House.AssertNoErrors();
    }
}
