/*
 * Measures one bulldozer run on a headless host in three phases: taking the fragments, carrying
 * them and unloading. The phases share one host and must stay in this order, because each starts
 * from the state the last one left. The collect loop fills the stack, HouseBench.MeasureWorst
 * steps the next 90 frames, and the final loop steps until the stack is empty. Bytes come from the
 * current thread's allocation counter, so allocations on other threads are not in them.
 */
using System.Diagnostics;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace Bench;

/// <summary>
/// A bulldozer run in the largest house with a big load: hundreds of loose fragments taken in one go,
/// the frames while their items fly onto the deck, and the unloading at the dump, 7 items a frame.
/// </summary>
public static class BulldozerBench
{
    private const int Load = 300;

    public static void Run(string[] args)
    {
        // Level indexes start at zero, so the last preset is Count - 1 and the report prints it
        // plus one.
        int largest = HousePresets.Count - 1;
        using var host = new HeadlessHost();
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.lvlKey, largest);
        host.Start(GameScenes.RegisterAll(host));
        host.Step();
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        hub.ActivateCarComponent();
        host.Step(30);
        var bulldozer = EngineObject.FindObjectOfType<BulldozerComponent>()!;
        var stacks = bulldozer.StackController!;
        var collector = bulldozer.Collector!;
        stacks.SetStackSize(Load);
        collector.coolDownToIncreaseTargetIndex = 0f;
        var fragments = new List<TrashComponent>();
        // The fragments are created before the counters start, so building objects is not charged
        // to taking them.
        for (int i = 0; i < Load; i++) fragments.Add(new GameObject("Rubble " + i).AddComponent<TrashComponent>());

        long before = GC.GetAllocatedBytesForCurrentThread();
        var take = Stopwatch.StartNew();
        foreach (var fragment in fragments) collector.Collect(fragment);
        take.Stop();
        long takeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int onBoard = stacks.CurrentCapacity;
        var (flyMs, flyBytes, flyWorst) = HouseBench.MeasureWorst(host, 90);

        var dump = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places))!.DumpZone;
        bulldozer.Transform.Position = dump.Transform.Position;
        int frames = 0;
        double worst = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        var unload = Stopwatch.StartNew();
        // The cap of 600 frames ends the loop when the stack does not empty, and the means then
        // cover a partial unload. With nothing on board no frame runs, and Math.Max(1, frames)
        // below keeps the divisions away from zero.
        while (stacks.CurrentCapacity > 0 && frames < 600)
        {
            var sw = Stopwatch.StartNew();
            host.Step();
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            frames++;
        }
        unload.Stop();
        long unloadBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"house {largest + 1}: {Load} fragments taken in {take.Elapsed.TotalMilliseconds:0.00} ms ({takeBytes} bytes), {onBoard} on board");
        Console.WriteLine($"next 3 s, items flying onto the deck: {flyMs:0.000} ms/frame mean, {flyWorst:0.000} ms worst, {flyBytes:0} bytes/frame");
        Console.WriteLine($"unloading at the dump: {frames} frames, {unload.Elapsed.TotalMilliseconds / Math.Max(1, frames):0.000} ms/frame mean, {worst:0.000} ms worst, {(double)unloadBytes / Math.Max(1, frames):0} bytes/frame");
    }
}
