/*
 * Builds the largest preset's house again and again with one HouseGenerator and prints the cost of
 * planning alone, of planning with building, and of a frame with the finished house alive. The
 * generator is created inside the scene callback, so Run can use it only after host.Start.
 * Dressing comes last because it adds steps to the generator's setup, which would otherwise be
 * timed as part of the plain builds.
 */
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
        // Stays null until the scene callback below has run; the null-forgiving mark only quiets
        // the compiler.
        HouseGenerator generator = null!;
        host.Scenes.Register("House", _ =>
        {
            generator = new GameObject("House").AddComponent<HouseGenerator>();
            // Switched off so that the builds are the explicit Generate calls below, where they
            // can be counted and timed.
            generator.GenerateOnStart = false;
            generator.Seed = preset.Seed;
            generator.Setup.Variables.CopyFrom(HousePresets.Variables(largest));
        });
        host.Start();
        host.Step();

        const int warmup = 3, builds = 10;
        // Untimed builds let the runtime compile the code paths first. The step after each one
        // lets the replaced house leave before the next build.
        for (int i = 0; i < warmup; i++) { generator.Generate(); host.Step(); }

        var plan = Stopwatch.StartNew();
        // Uses the same variables and seed as the generator, so this figure can be set against the
        // plan-and-build mean. Turning the variables into settings is part of the time.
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
            // Kept outside the stopwatch, so removing the replaced house does not count as build
            // time.
            host.Step(); // the old house leaves at the end of the frame
        }

        var house = generator.House!;
        int objects = house.Root.GetComponentsInChildren<Transform>(true).Length;
        // Untimed frames separate the builds from the frame measurement, so work left over from
        // the last build does not raise the mean.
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
        Dressing(generator, builds);
    }

    /// <summary>What the house scene's vertex-colour steps add to a build: the filters and steps run again on the built house.</summary>
    private static void Dressing(HouseGenerator generator, int builds)
    {
        Game.Scenes.HouseDressing.AddTo(generator.Setup);
        // Generated after AddTo, so the combined designs and their filters come from the extended
        // setup.
        var house = generator.Generate();
        var field = new GeneratedField(house.Combined, house.CombinedStatic, generator.Setup, generator);
        int vertices = house.CombinedDesigns.Sum(d => d.Mesh.VertexCount);
        // Runs the filters of each combined mesh first, then the setup's steps once over the whole
        // field. Nothing is rebuilt between passes, so each pass starts from the meshes as the
        // previous one left them.
        void Run()
        {
            foreach (var c in house.CombinedDesigns)
                foreach (var f in c.Design.PostFilters) f.OnCombined(c.Design, c.Material, c.Mesh, c.Design.Variables, generator);
            foreach (var step in generator.Setup.PostEvents) step.OnAfterAllGeneration(field, step.Variables);
        }
        for (int i = 0; i < 3; i++) Run();
        double total = 0, worst = 0;
        for (int i = 0; i < builds; i++)
        {
            var sw = Stopwatch.StartNew();
            Run();
            sw.Stop();
            total += sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"vertex-colour steps ({generator.Setup.PostEvents.Count} steps and the path's filter over {vertices} merged vertices): {total / builds:0.00} ms mean, {worst:0.00} ms worst per house");
    }
}
