/*
 * Builds each icon as an ordered list of shape and colour pairs and rasterises it on the CPU. The
 * shape helpers return functions giving a signed distance, negative inside, in fractions of the
 * icon's side: the centre is (0, 0) and the edges lie at 0.5. Draw evaluates every layer at every
 * pixel, blends later layers over earlier ones and wraps the result in a new sprite. Nothing is
 * cached, so each call creates another texture, and callers that need an icon repeatedly should
 * keep the sprite.
 */
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;

namespace Game.Scripts.UI;

/// <summary>
/// The interface's coloured icons, drawn by code: each is a stack of filled shapes (distance
/// functions in pixels from the centre, y up, negative inside) painted back to front.
/// </summary>
public static class GameIcons
{
    public const int Size = 128;

    private static readonly Color32 Gold = new(255, 196, 40), GoldDark = new(214, 140, 20), GoldLight = new(255, 234, 130);
    private static readonly Color32 Wood = new(170, 110, 60), Steel = new(120, 130, 150), SteelLight = new(190, 200, 215);
    /// <summary>
    /// Shared between icons: Bag also paints the wheels of the vacuum and the car, so a change of
    /// shade shows in all three.
    /// </summary>
    private static readonly Color32 Bag = new(60, 70, 80), BagLight = new(100, 115, 125), Paint = new(80, 170, 255);
    private static readonly Color32 Red = new(235, 80, 70), SofaRed = new(240, 120, 90), SofaDark = new(190, 80, 60), Glass = new(170, 220, 255);
    private static readonly Color32 AdScreen = new(120, 60, 200), AdScreenLight = new(255, 255, 255);

    /// <summary>A gold coin; <paramref name="turned"/> draws it a quarter turn round, for icons that fly turned back by 90 degrees.</summary>
    public static Sprite Coin(int size = Size, bool turned = false) => Draw(turned ? "coin-turned" : "coin", size,
        (Circle(0, 0, 0.48f), GoldDark),
        (Circle(turned ? -0.03f : 0f, turned ? 0f : 0.03f, 0.44f), Gold),
        (Ring(turned ? -0.03f : 0f, turned ? 0f : 0.03f, 0.32f, 0.05f), GoldDark),
        (turned ? Box(-0.03f, 0, 0.2f, 0.06f, 0.03f) : Box(0, 0.03f, 0.06f, 0.2f, 0.03f), GoldLight));

    /// <summary>
    /// All parts take the same angle so that they stay aligned. Minus 35 degrees leans the hammer
    /// clockwise: the head's centre at (0, 0.28) lands near (0.16, 0.23).
    /// </summary>
    public static Sprite Hammer(int size = Size) => Draw("hammer", size,
        (Rotated(-35f, Box(0, -0.1f, 0.06f, 0.38f, 0.04f)), Wood),
        (Rotated(-35f, Box(0, 0.28f, 0.26f, 0.1f, 0.04f)), Steel),
        (Rotated(-35f, Box(-0.14f, 0.3f, 0.1f, 0.05f, 0.02f)), SteelLight));

    /// <summary>
    /// The head spans 0.72 by 0.32 of the icon against 0.52 by 0.2 for the plain hammer, which
    /// tells the two apart at small sizes.
    /// </summary>
    public static Sprite BigHammer(int size = Size) => Draw("big-hammer", size,
        (Rotated(-35f, Box(0, -0.12f, 0.05f, 0.36f, 0.03f)), Wood),
        (Rotated(-35f, Box(0, 0.27f, 0.36f, 0.16f, 0.05f)), Steel),
        (Rotated(-35f, Box(-0.2f, 0.32f, 0.12f, 0.06f, 0.02f)), SteelLight));

    public static Sprite TrashBag(int size = Size) => Draw("trash", size,
        (Circle(0, -0.1f, 0.36f), Bag),
        (Circle(0, 0.3f, 0.1f), Bag),
        (Box(0, 0.2f, 0.05f, 0.08f, 0.02f), BagLight),
        (Circle(-0.12f, -0.02f, 0.08f), BagLight));

    /// <summary>
    /// The steel neck reaches up to 0.15 while the roller starts at 0.09; painting the roller last
    /// hides the overlap and leaves no gap.
    /// </summary>
    public static Sprite Roller(int size = Size) => Draw("roller", size,
        (Box(0.05f, -0.25f, 0.05f, 0.22f, 0.03f), Wood),
        (Box(0.05f, 0.05f, 0.05f, 0.1f, 0.02f), Steel),
        (Box(0, 0.22f, 0.38f, 0.13f, 0.06f), Paint));

    /// <summary>
    /// A positive angle leans the tool anticlockwise, so the blade ends up left of the centre.
    /// </summary>
    public static Sprite Scraper(int size = Size) => Draw("scraper", size,
        (Rotated(20f, Box(0, -0.15f, 0.07f, 0.3f, 0.04f)), Red),
        (Rotated(20f, Box(0, 0.25f, 0.28f, 0.08f, 0.02f)), SteelLight));

    public static Sprite Vacuum(int size = Size) => Draw("vacuum", size,
        (Box(0, -0.12f, 0.36f, 0.18f, 0.08f), Red),
        (Circle(0.02f, 0.16f, 0.17f), SteelLight),
        (Box(0.02f, 0.16f, 0.05f, 0.12f, 0.02f), Steel),
        (Circle(-0.24f, -0.32f, 0.09f), Bag),
        (Circle(0.24f, -0.32f, 0.09f), Bag));

    /// <summary>A play button on a screen: the mark of a purchase paid by watching an advertisement.</summary>
    public static Sprite AdVideo(int size = Size) => Draw("ad-video", size,
        (Box(0, 0, 0.46f, 0.34f, 0.09f), AdScreen),
        (Box(0, 0, 0.4f, 0.28f, 0.06f), AdScreenLight),
        (Play(0.03f, 0, 0.12f), AdScreen));

    /// <summary>
    /// Painted from back to front: backrest, seat, then the arms, which cover the ends of both.
    /// </summary>
    public static Sprite Sofa(int size = Size) => Draw("sofa", size,
        (Box(0, 0.05f, 0.4f, 0.18f, 0.06f), SofaDark),
        (Box(0, -0.12f, 0.44f, 0.12f, 0.05f), SofaRed),
        (Box(-0.4f, -0.05f, 0.07f, 0.2f, 0.04f), SofaDark),
        (Box(0.4f, -0.05f, 0.07f, 0.2f, 0.04f), SofaDark));

    /// <summary>
    /// The glass is smaller than the cabin beneath it, leaving a red frame 0.06 wide at each side.
    /// </summary>
    public static Sprite Car(int size = Size) => Draw("car", size,
        (Box(0, -0.05f, 0.45f, 0.14f, 0.07f), Red),
        (Box(-0.02f, 0.14f, 0.26f, 0.12f, 0.06f), Red),
        (Box(-0.02f, 0.15f, 0.2f, 0.07f, 0.03f), Glass),
        (Circle(-0.25f, -0.2f, 0.1f), Bag),
        (Circle(0.25f, -0.2f, 0.1f), Bag));

    /// <summary>A horseshoe magnet with steel tips (the magnet's side offer).</summary>
    public static Sprite Magnet(int size = Size) => Draw("magnet", size,
        (Box(0, -0.24f, 0.36f, 0.12f, 0.1f), Red),
        (Box(-0.25f, 0.05f, 0.11f, 0.3f, 0.03f), Red),
        (Box(0.25f, 0.05f, 0.11f, 0.3f, 0.03f), Red),
        (Box(-0.25f, 0.33f, 0.11f, 0.07f, 0.02f), SteelLight),
        (Box(0.25f, 0.33f, 0.11f, 0.07f, 0.02f), SteelLight));

    /// <summary>The icon of each stage kind beside the progress bar.</summary>
    public static List<(IDStateGame Stage, Sprite Icon)> StageIcons()
    {
        // These sprites are drawn once so that stages can share them; scraper and big each serve
        // two. Each Roller() call below draws a separate texture.
        var hammer = Hammer();
        var big = BigHammer();
        var scraper = Scraper();
        return new()
        {
            (IDStateGame.demolishFloor, scraper),
            (IDStateGame.demolishFurniture, hammer),
            (IDStateGame.demolishWall, big),
            (IDStateGame.bulldozer, big),
            (IDStateGame.collectionTrash, TrashBag()),
            (IDStateGame.demolishPaintOnWall, scraper),
            (IDStateGame.decorationPaintOnWall, Roller()),
            (IDStateGame.buildWalls, Roller()),
            (IDStateGame.decorationFloor, Roller()),
            (IDStateGame.decorationFurniture, Sofa()),
        };
    }

    // ---- drawing ----

    private static Func<Vector2, float> Circle(float x, float y, float r) => p => (p - new Vector2(x, y)).Length() - r;

    // A triangle pointing right with its centre at (x, y) and inner radius r.
    private static Func<Vector2, float> Play(float x, float y, float r) => p =>
    {
        var q = p - new Vector2(x, y);
        // The largest of three edge distances; 0.5 and 0.866 are the cosine and sine of 60
        // degrees. The left edge lies r from the centre and the tip 2r: with x 0.03 and r 0.12
        // they fall at -0.09 and 0.27.
        return MathF.Max(-q.X, 0.5f * q.X + 0.866f * MathF.Abs(q.Y)) - r;
    };

    /// <summary>
    /// The width is split evenly about r: radius 0.32 and width 0.05 cover 0.295 to 0.345.
    /// </summary>
    private static Func<Vector2, float> Ring(float x, float y, float r, float width) => p => MathF.Abs((p - new Vector2(x, y)).Length() - r) - width * 0.5f;

    private static Func<Vector2, float> Box(float x, float y, float halfW, float halfH, float round) => p =>
    {
        // The box is shrunk by round here and grown back by the subtraction below, so the outer
        // size stays halfW by halfH. Keep round no larger than either half size. For half width
        // 0.4 and round 0.06, a point 0.44 to the right gives 0.10 - 0.06 = 0.04, its true
        // distance.
        var d = Vector2.Abs(p - new Vector2(x, y)) - new Vector2(halfW - round, halfH - round);
        // The first term measures outside the shrunken box, the second the depth inside it; one of
        // them is always zero.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
    };

    private static Func<Vector2, float> Rotated(float degrees, Func<Vector2, float> shape)
    {
        // The sample point is turned backwards, which turns the shape forwards. Sine and cosine
        // are computed once per shape, not per pixel.
        float c = MathF.Cos(-degrees * Mathx.Deg2Rad), s = MathF.Sin(-degrees * Mathx.Deg2Rad);
        return p => shape(new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c));
    }

    /// <summary>Layers in fractions of the icon size; edges are smoothed over about one pixel.</summary>
    private static Sprite Draw(string name, int size, params (Func<Vector2, float> Shape, Color32 Color)[] layers)
    {
        var pixels = new Color32[size * size];
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Rows go bottom to top in the texture.
            var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
            float r = 0, g = 0, b = 0, a = 0;
            foreach (var (shape, color) in layers)
            {
                // Distance becomes coverage across one pixel: 0.5 on the edge, 1 from half a pixel
                // inside, 0 from half a pixel outside.
                float cover = Mathx.Clamp01(0.5f - shape(p) / px);
                if (cover <= 0f) continue;
                // The sums are weighted by coverage: one white layer at cover 0.5 leaves 0.5 in
                // every channel and in alpha, and the division after the loop restores full white.
                r += (color.R / 255f - r) * cover;
                g += (color.G / 255f - g) * cover;
                b += (color.B / 255f - b) * cover;
                a += (1f - a) * cover;
            }
            // Straight alpha: the colour of what covers the pixel, its coverage in alpha.
            if (a > 0f) { r /= a; g /= a; b /= a; }
            // Adding 0.5 rounds to the nearest byte instead of cutting off: 0.5 becomes 128, and 1
            // still gives 255.
            pixels[y * size + x] = new Color32((byte)(r * 255f + 0.5f), (byte)(g * 255f + 0.5f), (byte)(b * 255f + 0.5f), (byte)(a * 255f + 0.5f));
        }
        var tex = new Texture2D(size, size) { Name = "icon-" + name };
        tex.SetPixels32(pixels);
        tex.Apply();
        return new Sprite(tex) { Name = name };
    }
}
