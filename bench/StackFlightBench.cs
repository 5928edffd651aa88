/*
 * Times two phases of a cycle separately: handing pooled items to the stacks, then stepping the
 * headless host until no item is moving. Run builds the scene, runs three unrecorded cycles,
 * measures 300 frames at rest as a baseline, then passes the same two Totals to each recorded
 * Cycle. Bytes come from the current thread's allocation counter, so work on other threads shows
 * up in the time at most, not in the bytes.
 */
using System.Diagnostics;
using System.Numerics;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scenes.Templates;
using Gameplay.Stack;

namespace Bench;

/// <summary>
/// 1,000 pooled items handed to ten stacks at once and flown in; then the stacks are emptied back into
/// the pool and it starts again. Reports the frames while items fly and the hand-over frames apart.
/// </summary>
public static class StackFlightBench
{
    private const int Items = 1000;
    private const int Stacks = 10;

    public static void Run(string[] args)
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Bench", _ => { });
        host.Start();

        var template = ItemTemplate.Create();
        var kind = ItemTemplate.Kind("money", 0.1f);
        var pool = ItemPoolTemplate.Create(template);
        var stacks = new ItemStack[Stacks];
        for (int i = 0; i < Stacks; i++)
        {
            var go = new GameObject("Stack " + i);
            go.Transform.Position = new Vector3(i * 1.5f - 7f, 0f, 6f);
            stacks[i] = go.AddComponent<ItemStack>();
            stacks[i].unlimitedCapacity = true;
        }

        // The first argument sets the number of recorded cycles; a missing or unparsable one gives
        // 20.
        int cycles = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 20;
        // With null totals a cycle does all its work but records nothing, which keeps first-use
        // costs out of the averages.
        for (int warm = 0; warm < 3; warm++) Cycle(host, pool, kind, stacks, null);

        long idleBefore = GC.GetAllocatedBytesForCurrentThread();
        var idle = Stopwatch.StartNew();
        host.Step(300);
        idle.Stop();
        Console.WriteLine($"the same scene at rest: {idle.Elapsed.TotalMilliseconds / 300:0.000} ms/frame, " +
                          $"{(GC.GetAllocatedBytesForCurrentThread() - idleBefore) / 300.0:0.0} bytes allocated/frame");

        var flight = new Totals();
        var handOver = new Totals();
        for (int i = 0; i < cycles; i++) Cycle(host, pool, kind, stacks, (flight, handOver));
        Console.WriteLine($"1000 items flying into 10 stacks: {flight.Ms / flight.Frames:0.000} ms/frame, " +
                          $"{(double)flight.Bytes / flight.Frames:0.0} bytes allocated/frame over {flight.Frames} frames");
        Console.WriteLine($"handing 1000 pooled items over (one call each): {handOver.Ms / handOver.Frames:0.000} ms, " +
                          $"{(double)handOver.Bytes / handOver.Frames:0.0} bytes allocated");
    }

    /// <summary>
    /// A class, so the tuple copies made in Cycle still point at the same sums; with a struct the
    /// additions would go to a copy and be lost.
    /// </summary>
    private sealed class Totals
    {
        public double Ms;
        public long Bytes;
        /// <summary>
        /// Counts stepped frames for the flight but one per cycle for the hand-over, whose average
        /// is therefore per 1,000 items.
        /// </summary>
        public int Frames;
    }

    private static void Cycle(HeadlessHost host, ItemPool pool, Configs.Items.ItemConfigBase kind, ItemStack[] stacks, (Totals flight, Totals handOver)? totals)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Items; i++)
        {
            var item = pool.ObjectPool.Get(true);
            // A grid 40 items wide, 0.25 apart; integer division gives the row. Item 999 is column
            // 39, row 24, so x = 4.75 and z = 3.
            item.Transform.Position = new Vector3((i % 40) * 0.25f - 5f, 0f, (i / 40) * 0.25f - 3f);
            item.Load(kind);
            // Dealt out in turn, so each stack gets 100 items.
            stacks[i % Stacks].AddItem(item, false);
        }
        sw.Stop();
        if (totals is { } t)
        {
            t.handOver.Ms += sw.Elapsed.TotalMilliseconds;
            t.handOver.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            t.handOver.Frames++;
        }

        int frames = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        while (AnyFlying(stacks))
        {
            host.Step();
            // An item that never lands ends the run on the 901st step instead of looping for ever.
            if (++frames > 900) throw new InvalidOperationException("The items did not land.");
        }
        sw.Stop();
        if (totals is { } f)
        {
            f.flight.Ms += sw.Elapsed.TotalMilliseconds;
            f.flight.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            f.flight.Frames += frames;
        }

        foreach (var s in stacks) s.Clear();
        host.Step(); // the pool's helper re-parents released items the frame after
    }

    /// <summary>
    /// Returns at the first moving item. It runs inside the timed loop, so its scan counts towards
    /// the flight figures.
    /// </summary>
    private static bool AnyFlying(ItemStack[] stacks)
    {
        foreach (var s in stacks)
            foreach (var item in s.ItemsList)
                if (item.Moving)
                    return true;
        return false;
    }
}
