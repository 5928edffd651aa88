/*
 * Fills a scene with Spinner objects, steps it 200 times untimed, then divides the time and the
 * current thread's allocated bytes of 2,000 further steps by the number of steps.
 */
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Cost of one frame with 2,000 components that each have a per-frame call.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    public static void Run(string[] args)
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Bench", _ =>
        {
            for (int i = 0; i < 2000; i++) new GameObject("s" + i).AddComponent<Spinner>();
        });
        host.Start();
        host.Step(200); // warm up
        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        // Read before the report is built, so the strings made for printing are not counted as
        // frame allocations.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame with 2000 updating components: {sw.Elapsed.TotalMilliseconds / frames:0.0000} ms/frame, {(double)bytes / frames:0.0} bytes allocated/frame");
    }
}
