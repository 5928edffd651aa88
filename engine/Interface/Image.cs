/*
 * Turns a texture region, a plain colour or a whole texture into the quads and triangles the
 * interface draws. Graphic.PopulateMesh calls OnPopulateMesh with the element's rectangle; Image
 * reads the sprite's texture coordinates, may narrow the rectangle to the sprite's proportions,
 * then branches on Type to one quad, a nine-slice grid or a partial fill. Positions and texture
 * coordinates are cut by the same fractions in fills, so a fill uncovers the picture instead of
 * squeezing it. Geometry is rebuilt from the current properties on each call, so setters need no
 * change notice.
 */
using System.Numerics;

namespace Engine;

/// <summary>A region of a texture drawn by interface images, with an optional nine-slice border.</summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    /// <summary>Region in texture pixels (origin bottom left).</summary>
    public Rect Rect { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";

    /// <summary>
    /// Without a rect the region is the texture's size as read here, once, while UvRect divides by
    /// the texture's current size on each access. A pixelsPerUnit that is zero, negative or NaN
    /// becomes 100, which keeps the division in AddSliced finite.
    /// </summary>
    public Sprite(Texture texture, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    /// <summary>The region as texture coordinates (0..1).</summary>
    public Rect UvRect => Texture.Width <= 0 || Texture.Height <= 0
        ? new Rect(0, 0, 1, 1)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: horizontal fills use Left/Right, vertical Bottom/Top, radial all four.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// A sprite or a plain colour over the rectangle: whole (simple), nine-sliced, or filled by an amount
/// horizontally, vertically or radially (a clockwise or counter-clockwise sweep about the centre).
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Filled part, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN has to be caught here: it would pass the a <= 0 test in AddFilled and end up in
        // vertex positions.
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    public override Texture? MainTexture => Sprite?.Texture;

    /// <summary>
    /// Channels other than FillAmount fall through to the base, which treats them as the colour's
    /// alpha.
    /// </summary>
    public override float GetTweenValue(int channel) => channel == TweenChannel.FillAmount ? FillAmount : base.GetTweenValue(channel);

    public override void SetTweenValue(int channel, float value)
    {
        if (channel == TweenChannel.FillAmount) FillAmount = value;
        else base.SetTweenValue(channel, value);
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var color = DrawColor;
        // Narrows only what is drawn; IsHit still tests the element's full rectangle. Sliced
        // images are left out, even when their border is zero.
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) rect = FitAspect(rect, Sprite.Rect.Size);
        switch (Type)
        {
            // A sliced image with no sprite or a zero border fails this guard and falls to the
            // default single quad.
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                AddSliced(mesh, rect, Sprite, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, rect, uv, color);
                break;
            default:
                mesh.AddQuad(rect, uv, color);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side to match the sprite's proportions and centres the result. A square sprite
    /// in a 200 by 100 rectangle gives a width of 100, moved right by 50. Zero or negative sizes
    /// return the rectangle unchanged, which avoids dividing by zero.
    /// </summary>
    private static Rect FitAspect(Rect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = spriteSize.X / spriteSize.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    private static void AddSliced(UiMesh mesh, Rect rect, Sprite sprite, Color color)
    {
        var border = sprite.Border;
        // Scales border pixels to local units: at 200 pixels per unit, a 20 pixel border is drawn
        // 10 units wide.
        float unit = 100f / sprite.PixelsPerUnit;
        float l = border.X * unit, b = border.Y * unit, r = border.Z * unit, t = border.W * unit;
        // Borders wider than the rectangle shrink together so the corners never overlap.
        if (l + r > rect.Width && l + r > 0) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (b + t > rect.Height && b + t > 0) { float k = rect.Height / (b + t); b *= k; t *= k; }

        var uv = sprite.UvRect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b, rect.YMax - t, rect.YMax };
        // Texture cuts use the unscaled border, so each corner shows its whole border region
        // however small the drawn corner became.
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + border.X / tw, uv.XMax - border.Z / tw, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.YMin, uv.YMin + border.Y / th, uv.YMax - border.W / th, uv.YMax };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                mesh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), color);
    }

    private void AddFilled(UiMesh mesh, Rect rect, Rect uv, Color color)
    {
        float a = _fillAmount;
        // An empty fill leaves the mesh without indices, and AppendTo then adds no draw command.
        if (a <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Any origin but Right fills from the left. With a width of 200 and an amount of
                // 0.25, Right draws the last 50 units using the last quarter of the texture
                // coordinates.
                bool fromRight = FillOrigin == FillOrigin.Right;
                float w = rect.Width * a, uw = uv.Width * a;
                mesh.AddQuad(new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height),
                    new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height), color);
                break;
            }
            case FillMethod.Vertical:
            {
                // Any origin but Top fills from the bottom, including the default Left.
                bool fromTop = FillOrigin == FillOrigin.Top;
                float h = rect.Height * a, uh = uv.Height * a;
                mesh.AddQuad(new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h),
                    new Rect(uv.X, fromTop ? uv.YMax - uh : uv.Y, uv.Width, uh), color);
                break;
            }
            default:
                AddRadial(mesh, rect, uv, color, a);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre over the swept part. Angles are measured in the rectangle's normalised
    /// square (-1..1 on both axes), so a square image fills evenly with the angle.
    /// </summary>
    private void AddRadial(UiMesh mesh, Rect rect, Rect uv, Color color, float amount)
    {
        if (amount >= 1f)
        {
            mesh.AddQuad(rect, uv, color);
            return;
        }
        float start = FillOrigin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        // Angles grow counter-clockwise with y up, so a clockwise sweep is negative.
        float sweep = 360f * amount * (FillClockwise ? -1f : 1f);
        float end = start + sweep;

        int center = AddSquarePoint(mesh, rect, uv, color, Vector2.Zero);
        int prev = AddSquarePoint(mesh, rect, uv, color, OnSquare(start));
        if (FillClockwise)
        {
            // Finds the first square corner (45 degrees plus multiples of 90) past the start. From
            // Left, clockwise, at 0.25, the sweep runs from 180 to 90: this gives 135, the loop
            // adds that corner, stops at 45, and the last Fan call closes at 90. Skipping corners
            // would let triangles cut straight across them.
            float c = 45f + 90f * MathF.Floor((start - 45f) / 90f);
            if (c >= start - 1e-4f) c -= 90f;
            for (; c > end; c -= 90f) prev = Fan(mesh, rect, uv, color, center, prev, c);
        }
        else
        {
            float c = 45f + 90f * MathF.Ceiling((start - 45f) / 90f);
            if (c <= start + 1e-4f) c += 90f;
            // The strict comparison leaves an end that falls exactly on a corner to the final Fan
            // call, so it is not added twice.
            for (; c < end; c += 90f) prev = Fan(mesh, rect, uv, color, center, prev, c);
        }
        Fan(mesh, rect, uv, color, center, prev, end);
    }

    /// <summary>
    /// Adds one triangle and returns its new outer vertex, which the caller must pass as prev next
    /// time so neighbours share an edge. Winding follows the sweep direction.
    /// </summary>
    private static int Fan(UiMesh mesh, Rect rect, Rect uv, Color color, int center, int prev, float angle)
    {
        int next = AddSquarePoint(mesh, rect, uv, color, OnSquare(angle));
        mesh.AddTriangle(center, prev, next);
        return next;
    }

    /// <summary>
    /// Dividing by the larger component pushes the unit direction out to the square's edge: 45
    /// degrees gives (1, 1), 30 degrees about (1, 0.58). That component is at least about 0.7, so
    /// the division is sound.
    /// </summary>
    private static Vector2 OnSquare(float degrees)
    {
        float r = degrees * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static int AddSquarePoint(UiMesh mesh, Rect rect, Rect uv, Color color, Vector2 s)
    {
        // Maps -1..1 to 0..1, so (1, 0) becomes (1, 0.5), and the one result picks both the
        // position and the texture coordinate.
        var n = (s + Vector2.One) * 0.5f;
        return mesh.AddVertex(rect.PointAt(n), uv.PointAt(n), color);
    }
}

/// <summary>A texture drawn over the rectangle through a texture-coordinate rectangle.</summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>
    /// Handed to the quad unclamped; (0, 0, 0.5, 1) stretches the texture's left half over the
    /// rectangle.
    /// </summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? MainTexture => Texture;

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect) => mesh.AddQuad(rect, UvRect, DrawColor);
}
