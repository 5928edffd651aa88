/*
 * Puts 200 images with a label each on one canvas, runs frames of a fixed 1/60 s and reports time,
 * allocations, gen-0 collections and the size of the draw list. Build makes the grid, and Spin
 * changes the fill of some images each frame so that the interface keeps changing. Run chooses
 * between a RaylibBackend and no backend; scene and warm-up are the same for both, while the
 * windowed run measures 600 frames instead of 3,000.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// 200 labels and 200 images on screen (a quarter of the images radially filled and animated):
/// time and allocations per frame of layout, pointer routing and the draw list, headless; with
/// `--window` (needs a display) the same scene drawn through raylib, with frames per second.
/// </summary>
public static class InterfaceBench
{
    private sealed class Spin : Component
    {
        /// <summary>
        /// Starts empty, so an update that comes before Build assigns the images does nothing.
        /// </summary>
        public Image[] Fills = Array.Empty<Image>();
        protected override void Update()
        {
            float t = Time.TimeSinceStart;
            // A fill goes from 0 to 1 every two seconds, shifted by 0.01 per index. At t = 3 s,
            // image 10 gets 1.5 + 0.1 = 1.6, which wraps to 0.6.
            for (int i = 0; i < Fills.Length; i++) Fills[i].FillAmount = Mathx.Repeat(t * 0.5f + i * 0.01f, 1f);
        }
    }

    private static void Build()
    {
        var canvas = Ui.Canvas("Bench");
        var round = SpriteArt.RoundedRect(48, 48, 16);
        var ring = SpriteArt.Ring(128, 24);
        var fills = new List<Image>();
        for (int i = 0; i < 200; i++)
        {
            int col = i % 10, row = i / 10;
            // Ten columns 108 apart and twenty rows 92 apart. Image 23 is column 3, row 2, so it
            // sits at x = -162, y = 716.
            var pos = new Vector2(-486 + col * 108, 900 - row * 92);
            var image = Ui.Image("img" + i, canvas, new Color(0.2f + col * 0.07f, 0.4f, 0.9f - row * 0.03f), i % 4 == 0 ? ring : round);
            image.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(100, 84));
            // The same test chose the ring sprite above, so the 50 ring images are the ones that
            // are filled and animated.
            if (i % 4 == 0)
            {
                image.Type = ImageType.Filled;
                image.FillMethod = FillMethod.Radial360;
                fills.Add(image);
            }
            var label = Ui.Label("lbl" + i, image, "L" + i + " ok", 26f);
            label.RectTransform.Stretch();
            if (i % 5 == 0) label.OutlineWidth = 2f;
        }
        canvas.GameObject.AddComponent<Spin>().Fills = fills.ToArray();
    }

    public static void Run(string[] args)
    {
        bool window = args.Contains("--window");
        // Refuses only when neither X11 nor Wayland names a display, and returns before the
        // backend is created.
        if (window && Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
        {
            Console.Error.WriteLine("--window needs a display (try xvfb-run -a).");
            return;
        }
        var backend = window ? new RaylibBackend() : null;
        using var host = new GameHost(backend, new HostOptions { EchoLogToConsole = false });
        host.Scenes.Register("Bench", _ => Build());
        host.Start();
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f); // warm up: fonts, textures, layouts

        int frames = window ? 600 : 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Frame(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Read after the loop, so the counts describe the list as the last frame left it and are
        // not totals over the run.
        var list = host.GetSystem<InterfaceSystem>().DrawList;
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"interface, 200 labels + 200 images{(window ? ", drawn by raylib" : ", headless")}: " +
                          $"{ms:0.000} ms/frame ({1000 / ms:0} frames/s), {(double)bytes / frames:0.0} bytes allocated/frame, " +
                          $"{GC.CollectionCount(0) - gen0} gen-0 collections, {list.Commands.Count} draw commands, {list.Vertices.Count} vertices");
    }
}
