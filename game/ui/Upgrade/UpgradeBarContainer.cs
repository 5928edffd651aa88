using System.Numerics;
using Engine;

namespace _GameData_.Scripts.UI.UpgradeComponents;

/// <summary>
/// The pip bar of an upgrade block. A bar drawn by one pip shader needs the aspect of a single pip
/// ("_Proportions"); a bar built of one image per pip, as ours are, leaves the materials unset.
/// </summary>
public class UpgradeBarContainer : Component
{
    public static readonly int Proportions = Shader.PropertyToID("_Proportions");

    public Material? filledMaterial;
    public Material? emptyMaterial;
    public float proportionsMultiplier = 1f;
    public RectTransform? rectTransform;

    protected override void Awake() => rectTransform ??= GetComponent<RectTransform>();

    protected override void Start() => SetProportions();

    /// <summary>One pip's width over its height, times the multiplier, into the filled material.</summary>
    public void SetProportions()
    {
        var rect = rectTransform ??= GetComponent<RectTransform>();
        if (filledMaterial == null || rect == null) return;
        var size = rect.Rect.Size;
        int pips = Transform.ChildCount;
        if (pips == 0 || !(size.Y > 0f)) return;
        filledMaterial.SetVector(Proportions, new Vector4(size.X / pips / size.Y * proportionsMultiplier, 1f, 0f, 0f));
    }
}
