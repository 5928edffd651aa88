using System.Numerics;
using Engine;

/// <summary>Tells a frame material how often its pattern repeats along its rectangle.</summary>
public class FrameUVTIling : Component
{
    public static readonly int Tiling = Shader.PropertyToID("_Tiling");

    public Material? material;

    protected override void Start()
    {
        if (material == null || GetComponent<RectTransform>() is not { } rect) return;
        var size = rect.Size;
        material.SetVector(Tiling, new Vector4(size.Y > 0f ? size.X / size.Y : 1f, 1f, 0f, 0f));
    }
}
