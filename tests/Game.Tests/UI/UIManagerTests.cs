/*
 * Checks how the UI manager keeps its menus, the joystick and the movement block in step, and how
 * a pop-in animation behaves when it is turned round halfway. Two tests swap the house's real
 * menus for screens that merely hold a flag, call the manager or the hub, and read the flags and
 * the recorded movement blocks. The swap needs a started house and must come before the first menu
 * call.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Utils;

namespace Game.Tests.UI;

public class UIManagerTests
{
    /// <summary>
    /// Opens and closes at once, without a slide, so assertions can follow a call directly with no
    /// host steps between.
    /// </summary>
    private sealed class Screen : IEnabledComponent
    {
        public bool Open;
        public void Enable() => Open = true;
        public void Disable() => Open = false;
    }

    private sealed class Menus
    {
        public readonly Screen Upgrade = new(), Decoration = new(), Settings = new(), Saver = new();
        public readonly List<bool> Blocks = new();

        /// <summary>
        /// Changes the manager of the running house in place and records each movement block in
        /// order: true when movement is blocked, false when it is released.
        /// </summary>
        public Menus(UiHouse house)
        {
            var ui = house.Ui;
            ui.UpgradeMenuComponent = Ref<IEnabledComponent>.From(Upgrade);
            ui.DecorationScreen = Ref<IEnabledComponent>.From(Decoration);
            ui.SettingsMenuComponent = Ref<IEnabledComponent>.From(Settings);
            ui.SaverMoneyMenuComponent = Ref<IEnabledComponent>.From(Saver);
            house.Hub.BlockMovementAction += Blocks.Add;
        }
    }

    [Fact]
    public void Settings_toggle_and_refuse_to_open_over_another_menu()
    {
        using var house = new UiHouse();
        var ui = house.Ui;
        var m = new Menus(house);
        var stick = ui.variableJoystick!.GameObject;

        ui.OpenSettingsMenu();
        Assert.True(m.Settings.Open);
        Assert.False(stick.ActiveSelf);
        ui.OpenSettingsMenu();
        Assert.False(m.Settings.Open);
        Assert.True(stick.ActiveSelf);
        // One open and one close give exactly one block and one release; an unpaired block would
        // leave the player stuck.
        Assert.Equal(new[] { true, false }, m.Blocks);

        // With the shop open, the settings and decoration calls below are both refused, so neither
        // flag changes.
        house.Hub.CallShopInteractAction(true);
        Assert.True(m.Upgrade.Open);
        ui.OpenSettingsMenu();
        ui.OpenDecorationChoiseMenu();
        Assert.False(m.Settings.Open);
        Assert.False(m.Decoration.Open);
        house.Hub.CallShopInteractAction(false);
        Assert.False(ui.IsWasOpenMenu);

        // The shop opens over the decoration menu, and closing it clears the flag all the same.
        ui.OpenDecorationChoiseMenu();
        // The refusal does not hold for the shop: it opens although the decoration menu is up.
        // Closing it leaves that menu open, as the last check shows.
        house.Hub.CallShopInteractAction(true);
        Assert.True(m.Upgrade.Open);
        house.Hub.CallShopInteractAction(false);
        Assert.False(ui.IsWasOpenMenu);
        Assert.True(m.Decoration.Open);
        house.NoErrors();
    }

    [Fact]
    public void The_money_saver_leaves_movement_alone_after_the_exit_truck()
    {
        using var house = new UiHouse();
        var ui = house.Ui;
        var m = new Menus(house);
        int closed = 0;
        ui.CloseSaverMoneyMenu += () => closed++;

        ui.OpenSaveMoneyMenu();
        ui.CloseSaveMoneyMenu();
        Assert.Equal(new[] { true, false }, m.Blocks);

        // With the flag set, the menu still opens and its close event still fires, but movement is
        // not touched: the list stays at the two entries of the first round while the close count
        // reaches 2.
        house.Hub.data.IsCarTrigger = true;
        ui.OpenSaveMoneyMenu();
        Assert.True(m.Saver.Open);
        ui.CloseSaveMoneyMenu();
        Assert.Equal(2, m.Blocks.Count);
        Assert.Equal(2, closed);
    }

    [Fact]
    public void Paint_mode_names_its_drag_and_leaves_the_tutorial_shown()
    {
        using var house = new UiHouse();
        var ui = house.Ui;
        // Single throws unless exactly one element is listed, so adding another one to the scene
        // means changing this test.
        var hud = ui.hideElementsInPaintMode.Single();

        house.Hub.CallPaintingTriggerAction(true);
        Assert.Equal(UIManager.textDemolishOnWall, ui.textComponent!.Text);
        Assert.False(hud.ActiveSelf);
        Assert.False(ui.variableJoystick!.GameObject.ActiveSelf);
        Assert.True(ui.tutorialJoystick!.ActiveSelf);

        house.Hub.CallPaintingTriggerAction(false);
        Assert.True(hud.ActiveSelf);
        Assert.True(ui.variableJoystick.GameObject.ActiveSelf);
        Assert.True(ui.tutorialJoystick.ActiveSelf);
    }

    [Fact]
    public void A_pop_out_during_a_pop_in_shrinks_from_where_it_is_without_reporting_the_pop_in()
    {
        using var house = new UiHouse();
        var element = Ui.Element("Panel", house.Ui);
        var appear = element.GameObject.AddComponent<AppearUIComponent>();
        var listener = element.GameObject.AddComponent<AppearActivatorListener>();
        var button = Ui.Add<Button>("Button", element);
        listener.components.Add(button);
        var events = new List<bool>();
        appear.OnAppear += events.Add;

        appear.Enable();
        // Stops halfway through the pop-in. The upper bound of 1.2 leaves room for a scale that
        // swings past 1.
        house.Host.RunSeconds(appear.duration / 2f);
        float mid = element.LocalScale.X;
        Assert.InRange(mid, 0.05f, 1.2f);
        appear.Disable();
        house.Host.Step();
        // One frame later the scale may be at most slightly above the halfway value; a shrink that
        // began from a much larger scale would show here as a jump.
        Assert.True(element.LocalScale.X < mid + 0.2f);
        house.Host.RunSeconds(appear.duration + 0.1f);
        // The wait was longer than a full pop-in, so a late true from the interrupted one would be
        // in the list by now.
        Assert.Equal(new[] { false }, events);
        Assert.False(element.GameObject.ActiveSelf);
        Assert.False(button.Enabled);

        // An undisturbed pop-in does report true, and the listener then enables the button again.
        appear.Enable();
        house.Host.RunSeconds(appear.duration + 0.1f);
        Assert.Equal(new[] { false, true }, events);
        Assert.True(button.Enabled);
    }
}
