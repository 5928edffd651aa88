using System.Diagnostics;
using System.Numerics;
using Engine;
using Kelvane;

namespace Bench;

/// <summary>
/// The scratch-off mask: milliseconds per stroke (a drag's stamps drawn and measured) and per fill
/// measurement alone, at the picture sizes of the wall painting (512 wide, at the screen's shape) and
/// of a small card, on the headless device's CPU path.
/// </summary>
public static class ScratchBench
{
    public static void Run(string[] args)
    {
        foreach (var (w, h) in new[] { (512, 910), (256, 256) })
        {
            using var surface = new ScratchSurface();
            surface.Resize(w, h);
            surface.PointerDown(1);
            const int strokes = 200;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < strokes; i++)
            {
                float x = (i * 37 % w) - w / 2f, y = (i * 53 % h) - h / 2f;
                surface.Drag(1, new Vector2(x, y), new Vector2(x, y));
            }
            double perStroke = sw.Elapsed.TotalMilliseconds / strokes;
            Texture2D? copy = null;
            const int measures = 200;
            sw.Restart();
            for (int i = 0; i < measures; i++)
                FillCalculationUtility.CalculateFillAmount(new Vector2(w, h) * surface.fillTextureDownscaleFactor, ref copy, surface.MaskTarget);
            double perMeasure = sw.Elapsed.TotalMilliseconds / measures;
            Console.WriteLine($"scratch {w}x{h} (CPU): {perStroke:F3} ms per stroke, {perMeasure:F3} ms per fill measurement, left {surface.CurrentScratchAmount:F2}");
        }
    }
}
