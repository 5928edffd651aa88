/*
 * Times a frame of the update loop in two ways: MainUpdater.Update called directly, and a whole
 * host.Step. Both use the same 2,000 registered members and queue one action before each frame.
 * Measure runs the frame unrecorded for half a second, then averages time and this thread's
 * allocated bytes over a fixed number of frames.
 */
using System.Diagnostics;
using Engine;
using Quellon.UpdateSystem;
using Quellon.UpdateSystem.Main;

namespace Bench;

/// <summary>The foundation's update loop with 2,000 members in the per-frame phase, plus a one-shot action each frame.</summary>
public static class UpdateLoopBench
{
    private sealed class Member : IUpdatable
    {
        public float Value;
        public void OnUpdate() => Value += 1f;
    }

    public static void Run(string[] args)
    {
        using var host = new HeadlessHost();
        host.Start();
        var members = new Member[2000];
        for (int i = 0; i < members.Length; i++)
        {
            members[i] = new Member();
            members[i].SetUpdater(true);
        }
        var oneShots = 0;
        // Made once and queued again each frame, so that creating a delegate does not add to the
        // bytes measured.
        Action oneShot = () => oneShots++;

        Measure("update loop, 2000 per-frame members (phases only)", 5000, () =>
        {
            Updater.Instance.OnNextUpdate(oneShot);
            MainUpdater.Update(1f / 30f);
        });
        Measure("update loop, 2000 per-frame members (whole host frame)", 2000, () =>
        {
            Updater.Instance.OnNextUpdate(oneShot);
            host.Step();
        });
        // Proves that the queued actions and the member updates took place; otherwise the printed
        // times could be those of an empty loop.
        if (oneShots == 0 || members[0].Value == 0f)
            throw new InvalidOperationException("The loop did not run.");
    }

    private static void Measure(string what, int frames, Action frame)
    {
        // Warm up: pools and sets reach their size and the code reaches its optimised tier.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{what}: {sw.Elapsed.TotalMilliseconds / frames:0.0000} ms/frame, {(double)bytes / frames:0.0} bytes allocated/frame");
    }
}
