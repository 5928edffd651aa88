/*
 * Places four interface elements on one canvas, draws a frame in the test window and checks pixels
 * of the saved screenshot to see that anchors, pivots, sprite rows and effect materials come out
 * as laid out. The picture leaves through the backend: a path is set, the host steps once, and the
 * PNG is loaded back and sampled with y counted from the bottom. The window's size has to be known
 * before the canvas scale is computed, so one step comes first.
 */
using System.Numerics;
using Engine;

namespace Smoke.Tests;

[Collection(GpuCollection.Name)]
public class InterfaceLayoutDrawingTests(GpuFixture gpu)
{
    [DisplayFact]
    public void ElementsSpritesLabelsAndEffectMaterialsLandWhereTheLayoutPutsThem()
    {
        gpu.Run((host, backend) =>
        {
            host.Step(); // the window's size reaches the input
            var canvas = Ui.Canvas();
            // Window pixels per canvas unit. Dividing a size by it fixes that size in pixels: at a
            // scale of 0.25, 40 / s is 160 units, which is drawn 40 px wide.
            float s = Canvas.ComputeScale(new Vector2(host.Input.WindowWidth, host.Input.WindowHeight), canvas.ReferenceResolution, canvas.MatchWidthOrHeight);

            // A plain red square pinned to the bottom left corner, 40 px across.
            var red = Ui.Image("red", canvas, new Color(1, 0, 0));
            // Anchor and pivot are the same corner, so the square covers pixels 0 to 40 both ways
            // and the sample at (20, 20) falls in its middle.
            red.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 40) / s, pivot: Vector2.Zero);

            // A sprite stored bottom row first: green below, blue above; pinned to the top right.
            var tex = new Texture2D(4, 4) { FilterMode = FilterMode.Point };
            var px = new Color32[16];
            // Four pixels to a row, so indices 0 to 7 are the first two rows. Point filtering
            // keeps the border between the colours sharp.
            for (int i = 0; i < 16; i++) px[i] = i < 8 ? new Color32(0, 255, 0, 255) : new Color32(0, 0, 255, 255);
            tex.SetPixels32(px);
            tex.Apply();
            var sprite = Ui.Image("sprite", canvas, Color.White, new Sprite(tex));
            // Covers the top 60 px of the window, with the colours meeting 30 px down; the samples
            // at h - 50 and h - 10 fall on either side.
            sprite.RectTransform.Place(Vector2.One, Vector2.Zero, new Vector2(60, 60) / s, pivot: Vector2.One);

            // An effect material through the interface shader: yellow from its own uniform, top left.
            var fx = new Material(InterfaceShader.Register("Tests/UiYellow", """
                in vec2 fragTexCoord;
                in vec4 fragColor;
                uniform vec4 _Tint;
                out vec4 finalColor;
                void main() { finalColor = _Tint * fragColor; }
                """));
            fx.SetColor("_Tint", new Color(1, 1, 0));
            // White, because the shader multiplies the tint by the element's colour and any other
            // would alter the yellow.
            var effect = Ui.Image("fx", canvas, Color.White);
            effect.Material = fx;
            effect.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(50, 50) / s, pivot: new Vector2(0, 1));

            // A label of block letters in the middle.
            var label = Ui.Label("label", canvas, "HHHH", 120f, Color.White);
            // Not divided by s, so this box is in canvas units and shrinks or grows with the
            // window.
            label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 200));

            var dir = Directory.CreateTempSubdirectory("renovate-ui-");
            try
            {
                var path = Path.Combine(dir.FullName, "ui.png");
                // Must be set before the step, which draws the frame that is saved.
                backend.ScreenshotPath = path;
                host.Step();
                var img = Raylib_cs.Raylib.LoadImage(path); // first row = top of the window
                try
                {
                    int w = img.Width, h = img.Height;
                    // Image rows run from the top, so the row is flipped: 0 from the bottom is row
                    // h - 1.
                    Raylib_cs.Color At(int x, int yFromBottom) => Raylib_cs.Raylib.GetImageColor(img, x, h - 1 - yFromBottom);
                    var r = At(20, 20);
                    Assert.True(r.R > 230 && r.G < 30 && r.B < 30, $"red square at the bottom left: {r}");
                    var below = At(w - 30, h - 50);
                    var above = At(w - 30, h - 10);
                    Assert.True(below.G > 230 && below.B < 30, $"sprite's bottom rows drawn below: {below}");
                    Assert.True(above.B > 230 && above.G < 30, $"sprite's top rows drawn above: {above}");
                    var y = At(25, h - 25);
                    Assert.True(y.R > 230 && y.G > 230 && y.B < 30, $"effect material at the top left: {y}");
                    // Counts over a block of 120 by 20 pixels, 2400 in all, because where each
                    // glyph stroke falls is not fixed to the pixel.
                    int white = 0;
                    for (int x = w / 2 - 60; x < w / 2 + 60; x++)
                        for (int yy = h / 2 - 10; yy < h / 2 + 10; yy++)
                            if (At(x, yy) is { R: > 200, G: > 200, B: > 200 }) white++;
                    Assert.True(white > 100, $"label glyphs in the middle: {white} white pixels");
                    var outside = At(w / 2, 30);
                    Assert.False(outside.R > 200 && outside.G > 200 && outside.B > 200, $"nothing white below the label: {outside}");
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(img);
                }
            }
            finally
            {
                dir.Delete(true);
            }
        });
    }
}
