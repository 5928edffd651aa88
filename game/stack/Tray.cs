/*
 * Keeps the tray's renderer in step with its stack by recomputing visibility whenever the stack's
 * contents or visuals change, or the tray itself is switched on or off.
 */
using Engine;

namespace Gameplay.Stack;

/// <summary>A tray mesh shown under a stack while it holds anything.</summary>
public class Tray : Component
{
    public ItemStack? itemStack;
    public Renderer? renderer;
    public bool canShown = true;

    protected override void Awake()
    {
        if (itemStack != null)
        {
            itemStack.OnChanged += Refresh;
            itemStack.OnVisualChanged += OnVisualChanged;
        }
        // The stack may already hold items, for which no further event will come.
        Refresh();
    }

    protected override void OnEnable() => Refresh();
    protected override void OnDisable() => Show(false);

    private void OnVisualChanged(bool value)
    {
        canShown = value;
        Refresh();
    }

    private void Refresh() => Show(IsActiveAndEnabled);

    private void Show(bool trayOn)
    {
        // The stack raises OnChanged after its list is updated, so Count is already the new one
        // here.
        if (renderer != null)
            renderer.Enabled = canShown && trayOn && itemStack != null && itemStack.Count > 0;
    }
}
