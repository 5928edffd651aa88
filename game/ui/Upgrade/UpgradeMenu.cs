using System.Numerics;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;

namespace _GameData_.Scripts.UI.UpgradeComponents;

/// <summary>
/// The shop's upgrade menu: a panel that slides up from the bottom with one block per instrument in
/// use while a camera of its own frames the character, and slides down again when closed: by its close
/// button, Escape, a tap that starts away from the interface once it is open, or walking off the shop.
/// </summary>
public class UpgradeMenu : Component, IEnabledComponent
{
    [Inject] public GameplayComponent? gameplayComponent;
    [Inject] public UIManager? uiManager;
    public VirtualCamera? virtualCamera;
    public RectTransform? upgradePanel;
    /// <summary>Its y is the anchored y of the open panel.</summary>
    public Vector2 targetPositionUP;
    /// <summary>Its y is the anchored y of the closed panel.</summary>
    public Vector2 targetPositionDown;
    public float duration = 0.4f;
    public Ease ease = Ease.OutBack;
    public List<UpgradeBlockComponent> upgradeBlocks = new();
    [NonSerialized] public Tween tween;

    /// <summary>Anchored y, from the panel's top, of the first shown block; the blocks below follow <see cref="blockStep"/> apart.</summary>
    public float blocksTop = -150f;
    public float blockStep = 320f;
    /// <summary>Panel height above and below the blocks.</summary>
    public float panelPadding = 190f;

    protected override void Awake() => HideBlocks();

    public void Enable()
    {
        if (upgradePanel == null) return;
        var shown = BlocksInUse();
        upgradePanel.GameObject.SetActive(true);
        if (virtualCamera.IsAlive())
        {
            var character = gameplayComponent?.data.CurrentCharacter;
            virtualCamera!.Follow = character;
            virtualCamera.LookAt = character;
            virtualCamera.Enabled = true;
        }
        tween.Kill();
        tween = upgradePanel.TweenAnchorPosY(targetPositionUP.Y, duration).SetEase(ease).SetLink(GameObject).OnComplete(() =>
        {
            Enabled = true;
            HapticFeedback.Play(HapticType.Medium);
        });
        foreach (var block in shown)
        {
            block.GameObject.SetActive(true);
            block.PrepareButtons();
        }
        Arrange(shown);
    }

    public void Disable()
    {
        if (upgradePanel == null || !upgradePanel.GameObject.ActiveSelf) return;
        tween.Kill();
        if (virtualCamera.IsAlive()) virtualCamera!.Enabled = false;
        tween = upgradePanel.TweenAnchorPosY(targetPositionDown.Y, duration).SetEase(ease).SetLink(GameObject).OnComplete(OnClosed);
    }

    /// <summary>The close button: the same close as walking off the shop.</summary>
    public void Close()
    {
        if (uiManager != null) uiManager.CloseUpgradeMenu();
        else Disable();
    }

    private void OnClosed()
    {
        upgradePanel?.GameObject.SetActive(false);
        gameplayComponent?.CallShopInteractAction(false);
        HideBlocks();
        Enabled = false;
    }

    // The blocks of the instruments in use, in their order; the rest hidden (also those left from an interrupted close).
    private List<UpgradeBlockComponent> BlocksInUse()
    {
        var shown = new List<UpgradeBlockComponent>();
        foreach (var item in gameplayComponent?.data.activateInstrumentItems ?? [])
            foreach (var block in upgradeBlocks)
                if (block.IsAlive() && block.instrumentItem?.id == item.id && !shown.Contains(block)) shown.Add(block);
        foreach (var block in upgradeBlocks)
            if (block.IsAlive() && !shown.Contains(block)) block.GameObject.SetActive(false);
        return shown;
    }

    private void Arrange(List<UpgradeBlockComponent> shown)
    {
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].GameObject.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, blocksTop - i * blockStep);
        if (upgradePanel != null)
            upgradePanel.SizeDelta = new Vector2(upgradePanel.SizeDelta.X, panelPadding + Math.Max(1, shown.Count) * blockStep);
    }

    private void HideBlocks()
    {
        foreach (var block in upgradeBlocks)
            if (block.IsAlive()) block.GameObject.SetActive(false);
    }

    // The tap check runs while the menu is open: Escape or a touch that begins away from the interface closes it.
    protected override void Update()
    {
        if (MenuDismiss.Requested()) uiManager?.CloseUpgradeMenu();
    }
}
