/*
 * Loads the largest house as its own scene and measures four stages: quiet frames, the moment of
 * breaking, the frames while trash flies, and the frames after that. The stages share one host and
 * their order matters, since the quiet figures need a house that is still whole. Measure and
 * MeasureWorst step a given host and return figures per frame; BulldozerBench also uses
 * MeasureWorst for its flight phase.
 */
using System.Diagnostics;
using _GameData_.Scripts.Entities.Demolish;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Bench;

/// <summary>
/// The largest house's scene headless with every part breakable: quiet frames, then the busiest
/// moment (one wall and all the furniture broken at once) and the frames after it while the trash flies.
/// </summary>
public static class HouseBench
{
    public static void Run(string[] args)
    {
        int largest = HousePresets.Count - 1;
        using var host = new HeadlessHost();
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.lvlKey, largest);
        GameScenes.RegisterAll(host);
        // Start is given this scene by name, so the value RegisterAll returns, which
        // BulldozerBench passes to Start, is not needed here.
        host.Scenes.Register("Bench", scene => HouseContent.BuildHouseScene(scene));
        var load = Stopwatch.StartNew();
        host.Start("Bench");
        host.Step();
        load.Stop();
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        // Copied into lists before anything breaks, so the hits and the later counts work on the
        // same fixed set of pieces.
        var walls = hub.BuildingData.WallContainer.SelectMany(w => w.WallComponents).ToList();
        var furniture = hub.BuildingData.FurnitureContainer.SelectMany(f => f.FurnitureChildComponents).ToList();
        int fragments = hub.BuildingData.WallContainer.Sum(w => w.trashList.Count) + hub.BuildingData.FloorContainer.Sum(f => f.trashList.Count)
                        + hub.BuildingData.FurnitureContainer.Sum(f => f.trashList.Count);

        // Half a second's worth of untimed frames keeps start-up work out of the quiet figures.
        host.Step(30);
        var (quietMs, quietBytes) = Measure(host, 300);

        // Picks the wall with the most trash components as the heaviest single break. First throws
        // if the house has no walls.
        var wall = walls.OrderByDescending(w => w.trashComponents.Count).First();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var hit = Stopwatch.StartNew();
        wall.FullDestroy(false);
        // The damage is 1,073,741,823, far beyond ordinary hit values, yet half the int range is
        // left before adding to it would overflow.
        foreach (var f in furniture) f.Hit(int.MaxValue / 2);
        hit.Stop();
        long hitBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Counted after the stopwatch and the byte reading, so walking the pieces does not add to
        // the cost of the hit.
        int loose = wall.trashComponents.Count + furniture.Sum(f => f.TrashCount);
        var (busyMs, busyBytes, worst) = MeasureWorst(host, 90);
        var (afterMs, afterBytes) = Measure(host, 300);

        Console.WriteLine($"house {largest + 1}: {walls.Count} walls, {furniture.Count} furniture, {fragments} breakable fragments; scene load {load.Elapsed.TotalMilliseconds:0} ms");
        Console.WriteLine($"quiet: {quietMs:0.000} ms/frame, {quietBytes:0} bytes/frame");
        Console.WriteLine($"busiest moment: wall of {wall.trashComponents.Count} and {furniture.Count} furniture broken in {hit.Elapsed.TotalMilliseconds:0.00} ms ({hitBytes} bytes), {loose} fragments loose");
        Console.WriteLine($"next 3 s: {busyMs:0.000} ms/frame mean, {worst:0.000} ms worst, {busyBytes:0} bytes/frame");
        Console.WriteLine($"after, trash at rest: {afterMs:0.000} ms/frame, {afterBytes:0} bytes/frame");
    }

    /// <summary>
    /// Runs MeasureWorst and drops the worst frame, for stages where only the means are reported.
    /// </summary>
    internal static (double Ms, double Bytes) Measure(HeadlessHost host, int frames)
    {
        var (ms, bytes, _) = MeasureWorst(host, frames);
        return (ms, bytes);
    }

    /// <summary>
    /// The means come from one stopwatch around the whole loop, the worst from a second one around
    /// each step. For frames of 10, 10 and 40 ms it gives a mean of about 20 and a worst of 40. The
    /// frame count must be above zero, as both means are divided by it.
    /// </summary>
    internal static (double Ms, double Bytes, double Worst) MeasureWorst(HeadlessHost host, int frames)
    {
        double worst = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Step();
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (total.Elapsed.TotalMilliseconds / frames, (double)bytes / frames, worst);
    }
}
