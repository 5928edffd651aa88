using Engine;

namespace _GameData_.Scripts.UI.UpgradeComponents;

/// <summary>A buy button's look: its face and its shadow in colour while it can buy, grey while it cannot.</summary>
public class UpgradeButtonLook : Component
{
    public Image? face;
    public Image? shadow;
    public Color faceColor = Color.White;
    public Color shadowColor = Color.White;
    public Color unusableFace = new(0.66f, 0.68f, 0.72f, 1f);
    public Color unusableShadow = new(0.45f, 0.47f, 0.52f, 1f);

    public bool Usable { get; private set; } = true;

    /// <summary>Switches the button and its colours; the button ignores presses while it cannot buy.</summary>
    public void Show(bool usable)
    {
        Usable = usable;
        if (GetComponent<Button>() is { } button) button.Interactable = usable;
        if (face != null) face.Color = usable ? faceColor : unusableFace;
        if (shadow != null) shadow.Color = usable ? shadowColor : unusableShadow;
    }
}
