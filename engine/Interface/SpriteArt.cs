/*
 * Builds white sprites whose shape lives only in the alpha channel. Each public method supplies a
 * distance function, and Draw evaluates it once per pixel, with the origin at the texture's
 * centre, then turns the distance into coverage. Segment, Star, Gear and RoundedBox are the
 * distance functions behind the icons and the rounded rectangle. Every call fills a new texture,
 * so nothing is shared or cached here.
 */
using System.Numerics;

namespace Engine;

public enum IconShape
{
    Check,
    Cross,
    Plus,
    Arrow,
    Star,
    Gear,
}

/// <summary>
/// Sprites drawn by code into textures: white shapes with smooth edges, to be tinted by the image
/// colour. Shapes are signed distance functions in pixels (negative inside).
/// </summary>
public static class SpriteArt
{
    /// <summary>
    /// The radius is one pixel short of half the diameter, leaving room for the soft edge: at 64 it
    /// is 31, and alpha reaches zero at 31.5, inside the half width of 32.
    /// </summary>
    public static Sprite Circle(int diameter) =>
        Shape(diameter, diameter, p => p.Length() - diameter * 0.5f + 1f, "circle");

    /// <summary>
    /// Thickness grows inward from an outer radius of diameter / 2 - 1, because the band is centred
    /// half a thickness further in.
    /// </summary>
    public static Sprite Ring(int diameter, float thickness) =>
        Shape(diameter, diameter, p => MathF.Abs(p.Length() - (diameter * 0.5f - 1f - thickness * 0.5f)) - thickness * 0.5f, "ring");

    /// <summary>A rounded rectangle with a nine-slice border of the corner radius, so it stretches cleanly.</summary>
    public static Sprite RoundedRect(int width, int height, int radius)
    {
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var half = new Vector2(width * 0.5f - 1f, height * 0.5f - 1f);
        var tex = Draw(width, height, p => RoundedBox(p, half, radius));
        // The shape is inset by one pixel, so its corner arcs end radius + 1 pixels from the
        // texture's edge.
        return new Sprite(tex, border: new Vector4(radius + 1, radius + 1, radius + 1, radius + 1)) { Name = "rounded" };
    }

    public static Sprite Icon(IconShape shape, int size)
    {
        float s = size * 0.5f;
        // The minimum of several segment distances is their union, and subtracting a constant
        // gives the strokes half that width with round ends. For size 64, s is 32 and the cross
        // has a half width of 3.84.
        Func<Vector2, float> sdf = shape switch
        {
            IconShape.Check => p => MathF.Min(Segment(p, new(-0.55f * s, 0.05f * s), new(-0.15f * s, -0.4f * s)),
                Segment(p, new(-0.15f * s, -0.4f * s), new(0.6f * s, 0.45f * s))) - 0.12f * s,
            IconShape.Cross => p => MathF.Min(Segment(p, new(-0.5f * s, -0.5f * s), new(0.5f * s, 0.5f * s)),
                Segment(p, new(-0.5f * s, 0.5f * s), new(0.5f * s, -0.5f * s))) - 0.12f * s,
            IconShape.Plus => p => MathF.Min(Segment(p, new(-0.6f * s, 0), new(0.6f * s, 0)),
                Segment(p, new(0, -0.6f * s), new(0, 0.6f * s))) - 0.13f * s,
            IconShape.Arrow => p => MathF.Min(Segment(p, new(-0.6f * s, 0), new(0.5f * s, 0)),
                MathF.Min(Segment(p, new(0.55f * s, 0), new(0.1f * s, 0.45f * s)), Segment(p, new(0.55f * s, 0), new(0.1f * s, -0.45f * s)))) - 0.11f * s,
            IconShape.Star => p => Star(p, 0.9f * s, 0.4f * s),
            _ => p => Gear(p, s),
        };
        return Shape(size, size, sdf, shape.ToString().ToLowerInvariant());
    }

    /// <summary>A white shape from a distance function centred on the texture.</summary>
    public static Sprite Shape(int width, int height, Func<Vector2, float> sdf, string name = "shape") =>
        new(Draw(width, height, sdf)) { Name = name };

    private static Texture2D Draw(int width, int height, Func<Vector2, float> sdf)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite size must be positive, was {width} x {height}.");
        var tex = new Texture2D(width, height) { Name = "ui-art" };
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f) - centre);
                // Coverage falls linearly over one pixel around the edge: d = -0.5 gives 255, d =
                // 0 gives 128 and d = 0.5 gives 0.
                byte a = (byte)(Mathx.Clamp01(0.5f - d) * 255f + 0.5f);
                tex.SetPixel32(x, y, new Color32(255, 255, 255, a));
            }
        tex.Apply();
        return tex;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // q is measured from the inner box left after shrinking by r; positive parts lie in the
        // border or corner zone.
        var q = Vector2.Abs(p) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping keeps the nearest point between the ends. The ends must differ, or this becomes
        // 0 / 0.
        float h = Mathx.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    private static float Star(Vector2 p, float outer, float inner)
    {
        // Inside test against the ten-point outline, distance to its edges.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart, starting on the positive Y axis, with even ones on the
            // outer radius.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float d = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at 9, which closes the outline.
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            d = MathF.Min(d, Segment(p, pts[j], pts[i]));
            // Each edge crossed to the right of p flips the flag. The first test also rules out
            // horizontal edges, so the division never has a zero divisor.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    private static float Gear(Vector2 p, float s)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        // The cosine peaks eight times per turn, giving eight teeth; the radius switches between
        // tip and gap, 28.8 and 23.04 for s = 32.
        float teeth = MathF.Cos(angle * 8f) > 0.3f ? 0.9f * s : 0.72f * s;
        float body = p.Length() - teeth;
        float hole = 0.3f * s - p.Length();
        // The maximum keeps only what is inside the body and outside the hole.
        return MathF.Max(body, hole);
    }
}
