/*
 * Drives a worker onto and off the shop zone of the first house and checks what the hub raises in
 * answer. Open builds the house past the tutorial, finds the shop zone and hangs a list on
 * ShopInteractAction, so the list holds the opens (true) and closes (false) in the order they
 * came. The tests then stand the worker before the shop, drive in, and wait for the list or the
 * menu itself before reading any state, because the ring needs time to fill.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.UI;
using _GameData_.Scripts.UI.UpgradeComponents;

namespace Game.Tests.House;

/// <summary>The shop of the first house: it opens and closes the upgrade menu and goes away when no tools are needed any more.</summary>
public class WorkZoneShopTests
{
    /// <summary>
    /// Hands the house over undisposed: each caller must take it with a using. The list is
    /// subscribed after the house is built, so it holds nothing raised while building.
    /// </summary>
    private static (WorkZoneHouse House, ShopTriggerZone Shop, List<bool> Menu) Open(int stage)
    {
        // Past the upgrade tutorial, which keeps the first house's shop locked until it starts.
        var house = new WorkZoneHouse(house: 0, stage: stage, saved: s => s.Save(Game.Scripts.Structs.SaveKeys.keyFirstUpgrade, 2));
        var shop = (ShopTriggerZone)WorkZoneHouse.Zone(house.Places.Shop);
        var menu = new List<bool>();
        house.Hub.ShopInteractAction += menu.Add;
        return (house, shop, menu);
    }

    [Fact]
    public void A_full_ring_opens_the_upgrade_menu_and_leaving_closes_it()
    {
        var (house, shop, menu) = Open(stage: 0);
        using var _ = house;
        house.StandBefore(house.Places.Shop);
        house.DriveInto(house.Places.Shop);
        house.Host.RunUntil(() => menu.Count > 0, 60, "the menu opened");
        Assert.Equal(new[] { true }, menu);
        // The icon is read 0.6 seconds after the event, here and after leaving, so the check sees
        // the size it settles at and not one on the way there.
        house.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.Zero, shop.icon!.Transform.LocalScale);

        // An upgrade bought in the menu sparkles over the shop.
        house.Hub.CallUpgradeInstrumentAction(house.Avatar.CurrentInstrument!, new Vector2Int(0, 1));
        Assert.True(shop.lvlUpEffect!.IsPlaying);

        // The arrow keys steer out too.
        house.DriveOut(house.Places.Shop, keys: true);
        Assert.False(menu[^1]);
        Assert.False(shop.IsMenuOpen);
        house.Host.RunSeconds(0.6f);
        Assert.Equal(ShopTriggerZone.IconShown, shop.icon.Transform.LocalScale);
        house.AssertNoErrors();
    }

    public static TheoryData<string> CloseWays => new() { "close button", "tap outside", "escape", "joystick below" };

    [Theory]
    [MemberData(nameof(CloseWays))]
    public void The_upgrade_menu_closes_every_way_leaves_the_joystick_free_below_it_and_the_shop_opens_it_again(string way)
    {
        var (house, shop, menu) = Open(stage: 0);
        using var _ = house;
        var upgrades = (UpgradeMenu)EngineObject.FindObjectOfType<UIManager>()!.UpgradeMenuComponent.Value!;
        house.StandBefore(house.Places.Shop);
        house.DriveInto(house.Places.Shop);
        house.Host.RunUntil(() => upgrades.Enabled, 90, "the menu opened");
        var panel = upgrades.upgradePanel!;
        // GetWorldCorners fills the four corners from the bottom left round by the top left, so 0
        // gives the bottom edge and 1 the top edge.
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        // The lowest 28% of the window is kept for the thumb: in a window 960 high the panel's
        // bottom must lie above 268.8.
        float thumb = house.Host.Input.WindowHeight * 0.28f;
        Assert.True(corners[0].Y > thumb, $"the panel's bottom ({corners[0].Y}) leaves the thumb's place ({thumb}) to the joystick");
        // Taken while the menu is still open; the joystick case measures the walked distance from
        // here.
        var at = house.Driven.Position;

        switch (way)
        {
            case "close button": UpgradeShop.Tap(house.Host, UpgradeShop.Centre(panel.Transform.Find("Close")!.GameObject)); break;
            // 40 above the panel's top edge, in the middle of the window, so the tap is sure to
            // miss the panel.
            case "tap outside": UpgradeShop.Tap(house.Host, new Vector2(house.Host.Input.WindowWidth * 0.5f, corners[1].Y + 40f)); break;
            case "escape": house.Press(Key.Escape); break;
            default:
                // A press below the panel is the joystick's: the worker walks, off the shop.
                house.DriveOut(house.Places.Shop);
                Assert.True(Vector3.Distance(at, house.Driven.Position) > 2f, "the worker walked");
                break;
        }
        // Both must hold: the panel object hidden and the menu component disabled. Either one
        // alone would leave the menu half open.
        house.Host.RunUntil(() => !panel.GameObject.ActiveSelf && !upgrades.Enabled, 60, "the menu closed");
        Assert.False(menu[^1]);
        Assert.False(shop.IsMenuOpen);
        Assert.False(house.Avatar.BlockerMovement);

        // Off the shop and on again: the menu comes back.
        if (way != "joystick below") house.DriveOut(house.Places.Shop);
        house.DriveInto(house.Places.Shop);
        house.Host.RunUntil(() => upgrades.Enabled, 90, "the menu opened again");
        // One open from the first visit and one from the second; a third would mean the shop
        // opened again by itself while the worker stood on it.
        Assert.Equal(2, menu.Count(open => open));
        house.AssertNoErrors();
    }

    [Fact]
    public void The_shop_does_not_open_for_a_player_in_the_bulldozer()
    {
        var (house, shop, menu) = Open(stage: 0);
        using var _ = house;
        house.StandBefore(house.Places.Shop);
        // Set before driving in, so the zone sees the car control from the first moment of
        // contact.
        house.Hub.data.characterControl = Control.car;
        house.DriveInto(house.Places.Shop);
        // There is no event to wait for when nothing should happen, so a fixed time passes before
        // the list is checked.
        house.Host.RunSeconds(1.5f);
        Assert.Empty(menu);
        Assert.False(shop.isTrigger);
    }

    [Fact]
    public void A_shop_hidden_with_its_menu_open_closes_the_menu()
    {
        // The trash stage is followed by a decoration stage: the shop goes when the trash is sold.
        var (house, shop, menu) = Open(stage: 1);
        using var _ = house;
        house.Host.RunUntil(() => house.Cleaner.IsControllerEnabled && house.Avatar.IsOnVC, 120);
        house.StandBefore(house.Places.Shop);
        house.DriveInto(house.Places.Shop);
        house.Host.RunUntil(() => menu.Count > 0, 60, "the menu opened");

        // The worker stays on the shop here, so the close in the list below comes from the stage
        // ending and not from leaving the zone.
        house.FinishStageWork();
        Assert.False(shop.GameObject.ActiveSelf);
        // Compares the whole list: exactly one close may follow the open, even though the shop is
        // hidden as well.
        Assert.Equal(new[] { true, false }, menu);
        Assert.False(shop.IsMenuOpen);
        house.AssertNoErrors();
    }
}
