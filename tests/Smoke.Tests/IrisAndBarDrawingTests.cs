/*
 * Draws a half-filled progress bar beneath a black iris, both stretched over the canvas, and
 * checks pixels with the iris half closed and then open. Shot does the work for both: it steps the
 * host with a screenshot path set, loads the PNG and hands the check a pixel reader along with the
 * picture's size.
 */
using System.Numerics;
using _GameData_.Scripts.UI.ProgressBar;
using Engine;
using Game.Scripts.UI;

namespace Smoke.Tests;

[Collection(GpuCollection.Name)]
public class IrisAndBarDrawingTests(GpuFixture gpu)
{
    [DisplayFact]
    public void TheIrisCutsARoundHoleAndTheBarFillsFromTheLeft()
    {
        gpu.Run((host, backend) =>
        {
            var camera = new GameObject("cam").AddComponent<Camera>();
            camera.BackgroundColor = Color.White;
            host.Step();
            var canvas = Ui.Canvas();
            var barImage = Ui.Image("bar", canvas, new Color(0f, 1f, 0f));
            barImage.RectTransform.Stretch();
            barImage.Material = new Material(UiShaders.Bar);
            var bar = barImage.GameObject.AddComponent<ProgressBar>();
            var irisImage = Ui.Image("iris", canvas, Color.Black);
            irisImage.RectTransform.Stretch();
            irisImage.Material = new Material(UiShaders.Iris);
            var iris = irisImage.GameObject.AddComponent<BlackCircle>();
            // Both components get a frame before their values are set.
            host.Step();
            bar.SetProgress(0.5f);
            bar.SetSubProgress(0.5f);

            iris.value = 0.5f;
            Shot(host, backend, (at, w, h) =>
            {
                Assert.True(IsDark(at(2, 2)), $"closed corner: {at(2, 2)}");
                Assert.True(IsDark(at(w - 3, h - 3)), $"closed corner: {at(w - 3, h - 3)}");
                // Five pixels left of the middle, so the sample lies in the bar's filled half; the
                // empty half is dark and could be taken for the iris.
                var centre = at(w / 2 - 5, h / 2);
                Assert.False(IsDark(centre), $"the hole shows the bar: {centre}");
            });

            // With the iris out of the way, the points at a quarter and three quarters of the
            // width lie on either side of the bar's 0.5 mark.
            iris.value = BlackCircle.OpenSize;
            Shot(host, backend, (at, w, h) =>
            {
                var left = at(w / 4, h / 2);
                var right = at(w * 3 / 4, h / 2);
                Assert.True(left.G > 180 && left.R < 120, $"the filled half is green: {left}");
                Assert.True(right.G < 120 && right.R < 120, $"the empty half is the dark track: {right}");
            });
        });
    }

    private static bool IsDark(Raylib_cs.Color c) => c.R < 40 && c.G < 40 && c.B < 40;

    /// <summary>
    /// The check runs while the image is still loaded, so its pixel reader must not be kept
    /// afterwards. The image and the folder are released even when an assertion throws.
    /// </summary>
    private static void Shot(HeadlessHost host, Engine.Raylib.RaylibBackend backend, Action<Func<int, int, Raylib_cs.Color>, int, int> check)
    {
        var dir = Directory.CreateTempSubdirectory("renovate-iris-");
        try
        {
            var path = Path.Combine(dir.FullName, "shot.png");
            backend.ScreenshotPath = path;
            host.Step();
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                int h = img.Height;
                check((x, yFromBottom) => Raylib_cs.Raylib.GetImageColor(img, x, h - 1 - yFromBottom), img.Width, h);
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally { dir.Delete(true); }
    }
}
