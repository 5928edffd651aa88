using System.Numerics;
using Engine;

/// <summary>Feeds an interface material with the width-to-height ratio of its rectangle, so round shapes stay round.</summary>
public class ProportionDependable : Component, IRectSizeChangedHandler
{
    public static readonly int Proportions = Shader.PropertyToID("_Proportions");

    /// <summary>The image whose material is fed; unset: the image on this object.</summary>
    public Image? image;

    protected Image? Target => image.IsAlive() ? image : image = GetComponent<Image>();

    public virtual void SetProportions()
    {
        if (Target is not { Material: { } material } img) return;
        var size = img.RectTransform.Size;
        // A rectangle with no height yet would give an infinite ratio.
        float ratio = size.Y > 0f ? size.X / size.Y : 1f;
        material.SetVector(Proportions, new Vector4(ratio, 1f, 0f, 0f));
    }

    // The window can be resized: the shape stays round.
    public void OnRectSizeChanged(RectTransform rect) => SetProportions();
}
