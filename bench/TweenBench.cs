using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// 10,000 running tweens per frame: endless position and scale tweens and sequences on 2,000 objects,
/// plus short tweens that finish and are replaced every frame (reused from the pool). Reports the
/// tween step's time and the bytes allocated per frame once warmed up (the goal is none).
/// </summary>
public static class TweenBench
{
    private sealed class Volume : IFloatTweenTarget
    {
        private float _value;
        public float GetTweenValue(int channel) => _value;
        public void SetTweenValue(int channel, float value) => _value = value;
    }

    public static void Run(string[] args)
    {
        const int objects = 2000;
        using var host = new HeadlessHost();
        host.Start();
        var tweens = host.GetSystem<TweenSystem>();
        var transforms = new Transform[objects];
        var volumes = new Volume[objects];
        for (int i = 0; i < objects; i++)
        {
            transforms[i] = new GameObject("t" + i).Transform;
            volumes[i] = new Volume();
            var t = transforms[i];
            t.TweenPosition(new Vector3(i % 50, 1, i / 50), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.TweenScale(1.5f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
            tweens.Sequence()
                .Append(t.TweenLocalRotation(new Vector3(0, 90, 0), 0.5f))
                .Join(volumes[i].TweenValue(0, 1f, 0.25f))
                .AppendInterval(0.1f)
                .SetLoops(-1, LoopType.Restart);
        }
        // The rest of the 10,000 are short tweens that complete and are made again: pool churn.
        int churn = 10_000 - 4 * objects;
        for (int i = 0; i < churn; i++) Churn(volumes[i % objects], i);

        int next = 0;
        void Frame()
        {
            // Refill what finished this frame, from the pool.
            for (int missing = objects * 3 + churn - tweens.ActiveCount; missing > 0; missing--) Churn(volumes[next++ % objects], next);
            host.Step();
        }

        for (int i = 0; i < 120; i++) Frame();   // warm up: pools and lists reach their size
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{tweens.ActiveCount} root tweens ({objects * 4 + churn} tweens counting those in sequences) over {frames} frames:");
        Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame (whole headless frame), {(double)bytes / frames:0.0} bytes allocated/frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
    }

    private static void Churn(Volume v, int i) => v.TweenValue(0, i % 2, 0.05f + i % 5 * 0.02f);
}
