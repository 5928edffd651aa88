using System.Numerics;
using Engine;

namespace Kelvane;

/// <summary>
/// An interface picture covered by a scratch-off mask: the picture shows where the mask is white and
/// is gone where the finger scratched it black. The mask is a render target the size of the
/// element's rectangle in pixels; strokes and the measurement are the <see cref="ScratchSurface"/>'s.
/// </summary>
public class ScratchImage : RawImage, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const string ShaderName = "Scratch/Shaders/ScratchImage";

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _Mask;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(c.rgb, c.a * texture(_Mask, fragTexCoord2).r);
        }
        """;

    [NonSerialized] private readonly ScratchSurface surface = new();
    [NonSerialized] private Material? material;

    public ScratchSurface Surface => surface;

    public Brush Brush
    {
        get => surface.Brush;
        set => surface.Brush = value;
    }

    public float CurrentScratchAmount => surface.CurrentScratchAmount;

    public static Shader MaskShader => Shader.Find(ShaderName) ?? InterfaceShader.Register(ShaderName, Fragment);

    protected override void Awake()
    {
        base.Awake();
        material = new Material(MaskShader) { Name = "Scratch image" };
        Material = material;
        MakeMask();
    }

    protected override void Update() => MakeMask();

    /// <summary>A mask the rectangle's pixel size, made again (keeping its scratches) when that changes.</summary>
    private void MakeMask()
    {
        var rect = GetPixelAdjustedRect();
        surface.Resize((int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height));
        material?.SetTexture(PropertyIds.Mask, surface.MaskTarget);
    }

    // The mask is read through the second texture coordinate: 0..1 over the rectangle.
    protected override void ModifyMesh(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.Uv2 = new Vector2(r.Width > 0 ? (v.Position.X - r.XMin) / r.Width : 0f, r.Height > 0 ? (v.Position.Y - r.YMin) / r.Height : 0f);
            vertices[i] = v;
        }
    }

    public void Clear() => surface.Clear();

    public void OnPointerDown(PointerEventData eventData) => surface.PointerDown(eventData.PointerId);

    public void OnPointerUp(PointerEventData eventData) => surface.PointerUp(eventData.PointerId);

    public void OnDrag(PointerEventData eventData)
    {
        if (!RectTransform.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        // Mask pixels from its centre.
        var r = RectTransform.Rect;
        surface.Drag(eventData.PointerId, eventData.Position, local - new Vector2(r.XMin + r.Width * 0.5f, r.YMin + r.Height * 0.5f));
    }

    protected override void OnDestroy() => surface.Dispose();
}
