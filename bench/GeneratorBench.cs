using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// Time to plan and build the largest house (every chunk its own object), and the cost of one headless
/// frame of its scene with all those objects alive.
/// </summary>
public static class GeneratorBench
{
    public static void Run(string[] args)
    {
        int largest = HousePresets.Count - 1;
        var preset = HousePresets.All[largest];
        using var host = new HeadlessHost();
        HouseGenerator generator = null!;
        host.Scenes.Register("House", _ =>
        {
            generator = new GameObject("House").AddComponent<HouseGenerator>();
            generator.GenerateOnStart = false;
            generator.Seed = preset.Seed;
            generator.Setup.Variables.CopyFrom(HousePresets.Variables(largest));
        });
        host.Start();
        host.Step();

        const int warmup = 3, builds = 10;
        for (int i = 0; i < warmup; i++) { generator.Generate(); host.Step(); }

        var plan = Stopwatch.StartNew();
        for (int i = 0; i < builds; i++) HousePlanner.Plan(HouseSettings.FromVariables(HousePresets.Variables(largest)), preset.Seed);
        plan.Stop();

        double total = 0, worst = 0;
        for (int i = 0; i < builds; i++)
        {
            var sw = Stopwatch.StartNew();
            generator.Generate();
            sw.Stop();
            total += sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            host.Step(); // the old house leaves at the end of the frame
        }

        var house = generator.House!;
        int objects = house.Root.GetComponentsInChildren<Transform>(true).Length;
        host.Step(60);
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var frame = Stopwatch.StartNew();
        host.Step(frames);
        frame.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var s = house.Blueprint.Settings;
        Console.WriteLine($"largest house: {s.Width} x {s.Depth} cells, {house.Blueprint.Rooms.Count} rooms, {house.Walls.Count} walls, {house.ChunkCount} chunks, {objects} objects");
        Console.WriteLine($"plan: {plan.Elapsed.TotalMilliseconds / builds:0.00} ms; plan and build: {total / builds:0.00} ms mean, {worst:0.00} ms worst ({builds} builds)");
        Console.WriteLine($"headless frame of its scene: {frame.Elapsed.TotalMilliseconds / frames:0.0000} ms/frame, {(double)bytes / frames:0.0} bytes allocated/frame");
    }
}
