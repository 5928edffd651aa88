/*
 * Turns the gameplay hub's events and direct calls into open and closed screens, a shown or hidden
 * joystick and blocked movement. While enabled it listens to the hub: the shop and decoration
 * events open menus, the painting event swaps the interface, and the block event follows with the
 * joystick. IsWasOpenMenu is the state the menus share: decoration and settings refuse to open
 * while it is set, while the upgrade and saver menus open regardless. Settings and saver also keep
 * a flag of their own, so that each can tell its own opening from another menu's. Each open call
 * needs its matching close call, or the shared flag stays up and blocks later menus.
 */
using _GameData_.Scripts.UI.Hint;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Coins;
using _GameData_.Scripts.UI.ProgressBar;
using Engine;
using Game.Scripts.Core;
using Utils;

namespace Game.Scripts.UI;

/// <summary>
/// The hub of a house scene's interface: opens and closes the screens, hides the joystick and
/// blocks movement while a menu is open, switches the paint mode and hands out the shared elements.
/// </summary>
public class UIManager : Component
{
    public const string textDemolishOnWall = "DRAG TO SCRATCH";
    public const string textPaintOnWall = "DRAG TO PAINT";

    public VariableJoystick? variableJoystick { get; set; }
    [Inject] public GameplayComponent? gameplayComponent;
    public List<GameObject> hideElementsInPaintMode = new();
    public BlackCircle? blackCircle { get; set; }
    public Ref<IEnabledComponent> DecorationScreen;
    public Ref<IEnabledComponent> UpgradeMenuComponent;
    public Ref<IEnabledComponent> SettingsMenuComponent;
    public Ref<IEnabledComponent> SaverMoneyMenuComponent;
    /// <summary>The auction's bid bubble.</summary>
    public AuctionUIComponent? AuctionScreen;
    public ConditionFillBarListener? ConditionFillBarListener { get; set; }
    public CoinSpawnerComponent? coinSpawnerComponent;
    /// <summary>The full pop-up beside the player.</summary>
    public FullCapacityRenderComponent? FullCapacityRenderComponent { get; set; }
    public GameObject? tutorialJoystick;
    /// <summary>The stage hint line.</summary>
    public TextExplanationComponent? TextExplanationComponent { get; set; }
    public Label? textComponent;
    /// <summary>
    /// Kept apart from IsWasOpenMenu so the settings button can tell its own open menu, which it
    /// closes, from another one, which makes it do nothing.
    /// </summary>
    public bool isWasOpenSettingsMenu;

    public bool IsWasOpenMenu { get; private set; }
    /// <summary>
    /// True only while the saver itself raised IsWasOpenMenu, so closing the saver knows whether
    /// that flag is its own to clear.
    /// </summary>
    [NonSerialized] private bool isSaverMenuFlag;

    public event Action? CloseSaverMoneyMenu;

    protected override void OnEnable()
    {
        if (gameplayComponent is not { } hub) return;
        hub.ShopInteractAction += OnShopInteract;
        hub.DecorationChoiseInteractAction += OnDecorationChoiseInteract;
        hub.PaintingTriggerAction += OnPaintingTrigger;
        hub.BlockMovementAction += OnBlockMovement;
    }

    /// <summary>
    /// Mirrors OnEnable handler by handler: one left attached would run twice per event after the
    /// next enable.
    /// </summary>
    protected override void OnDisable()
    {
        if (gameplayComponent is not { } hub) return;
        hub.ShopInteractAction -= OnShopInteract;
        hub.DecorationChoiseInteractAction -= OnDecorationChoiseInteract;
        hub.PaintingTriggerAction -= OnPaintingTrigger;
        hub.BlockMovementAction -= OnBlockMovement;
    }

    public void OpenUpgradeMenu()
    {
        IsWasOpenMenu = true;
        UpgradeMenuComponent.Value?.Enable();
    }

    public void CloseUpgradeMenu()
    {
        IsWasOpenMenu = false;
        UpgradeMenuComponent.Value?.Disable();
    }

    public void OpenDecorationChoiseMenu()
    {
        // A request made while another menu is counted as open is dropped, not queued.
        if (IsWasOpenMenu) return;
        IsWasOpenMenu = true;
        variableJoystick?.ResetJS();
        SetJoystickShown(false);
        DecorationScreen.Value?.Enable();
    }

    public void CloseDecorationChoiseMenu()
    {
        IsWasOpenMenu = false;
        DecorationScreen.Value?.Disable();
        SetJoystickShown(true);
    }

    /// <summary>The settings button: opens the menu, or closes it when it is open.</summary>
    public void OpenSettingsMenu()
    {
        if (isWasOpenSettingsMenu)
        {
            CloseSettingsMenu();
            return;
        }
        if (IsWasOpenMenu) return;
        isWasOpenSettingsMenu = IsWasOpenMenu = true;
        SettingsMenuComponent.Value?.Enable();
        OpenBaseMenu();
    }

    /// <summary>
    /// Clears both flags together; clearing only one would leave the button out of step with the
    /// menus it guards.
    /// </summary>
    public void CloseSettingsMenu()
    {
        isWasOpenSettingsMenu = IsWasOpenMenu = false;
        SettingsMenuComponent.Value?.Disable();
        CloseBaseMenu();
    }

    public void OpenSaveMoneyMenu()
    {
        // An open saver counts as an open menu: no side offer slides in over it.
        if (!IsWasOpenMenu) IsWasOpenMenu = isSaverMenuFlag = true;
        SaverMoneyMenuComponent.Value?.Enable();
        // At the car trigger the saver leaves joystick and movement as they are;
        // CloseSaveMoneyMenu makes the same test before restoring them.
        if (!IsCarTrigger) OpenBaseMenu();
    }

    public void CloseSaveMoneyMenu()
    {
        // Only the flag the saver set: a menu open before it stays counted.
        if (isSaverMenuFlag) IsWasOpenMenu = isSaverMenuFlag = false;
        SaverMoneyMenuComponent.Value?.Disable();
        // Subscribers run after the flag is settled and the panel told to close, but before
        // movement is released. The car trigger is read after them, so a change they make to it
        // counts.
        CloseSaverMoneyMenu?.Invoke();
        if (!IsCarTrigger) CloseBaseMenu();
    }

    public void HideElements() => SetShown(hideElementsInPaintMode, false);

    /// <summary>The decoration phase: the choose-decoration icon, the bar hidden.</summary>
    public void DecorHint()
    {
        if (TextExplanationComponent is { } hint)
        {
            hint.HintWithoutBarActivate();
            hint.UpdateHint(TextExplanationComponent.TextChooseDecoration);
        }
        if (ConditionFillBarListener is not { } bar) return;
        bar.ChoiseDecorIcon();
        bar.source?.GameObject.SetActive(false);
    }

    public void CarHint() => ConditionFillBarListener?.ActivateCarIcon();

    /// <summary>
    /// Undoes DecorHint and puts back the hint and icon. The hint text depends on the current game
    /// state, so without a hub only its bar mode is restored.
    /// </summary>
    public void ResetHint()
    {
        if (TextExplanationComponent is { } hint)
        {
            hint.HintWithoutBarDeactivate();
            if (gameplayComponent != null) hint.Reset(gameplayComponent.GetCurrentState());
        }
        if (ConditionFillBarListener is not { } bar) return;
        bar.source?.GameObject.SetActive(true);
        bar.ResetIcon();
    }

    /// <summary>
    /// False when there is no hub: a null compared with true gives false, so the saver then behaves
    /// as it does away from the car.
    /// </summary>
    private bool IsCarTrigger => gameplayComponent?.data.IsCarTrigger == true;

    private void OpenBaseMenu()
    {
        SetJoystickShown(false);
        variableJoystick?.ResetJS();
        gameplayComponent?.CallBlockMovement(true);
    }

    private void CloseBaseMenu()
    {
        SetJoystickShown(true);
        gameplayComponent?.CallBlockMovement(false);
    }

    private void OnShopInteract(bool open)
    {
        if (open) OpenUpgradeMenu();
        else CloseUpgradeMenu();
    }

    /// <summary>
    /// Only the opening is handled here; a false argument is ignored, and the screen closes through
    /// CloseDecorationChoiseMenu.
    /// </summary>
    private void OnDecorationChoiseInteract(bool open)
    {
        if (open) OpenDecorationChoiseMenu();
    }

    /// <summary>
    /// The joystick is reset on blocking and on release alike, so input held before the change does
    /// not carry over it.
    /// </summary>
    private void OnBlockMovement(bool blocked)
    {
        SetJoystickShown(!blocked);
        variableJoystick?.ResetJS();
    }

    /// <summary>
    /// Entering paint mode hides the listed elements and the joystick, and leaving shows both
    /// again. It does not touch IsWasOpenMenu, so painting does not count as an open menu.
    /// </summary>
    private void OnPaintingTrigger(bool on)
    {
        if (on)
        {
            // Only decorationPaintOnWall gives the paint text; any other state, or a missing hub,
            // gives the scratch text.
            if (textComponent != null)
                textComponent.Text = gameplayComponent?.GetCurrentState() == IDStateGame.decorationPaintOnWall ? textPaintOnWall : textDemolishOnWall;
            tutorialJoystick?.SetActive(true);
            SetShown(hideElementsInPaintMode, false);
            SetJoystickShown(false);
            variableJoystick?.ResetJS();
        }
        else
        {
            SetShown(hideElementsInPaintMode, true);
            SetJoystickShown(true);
        }
    }

    private void SetJoystickShown(bool shown)
    {
        if (variableJoystick.IsAlive()) variableJoystick!.GameObject.SetActive(shown);
    }

    private static void SetShown(List<GameObject> objects, bool shown)
    {
        // Entries that are no longer alive are skipped but stay in the list.
        foreach (var o in objects)
            if (o.IsAlive()) o.SetActive(shown);
    }
}
