/*
 * Steps a PhysicsWorld directly, without host frames around it, and reports milliseconds and bytes
 * by phase. Run makes one unprinted warm-up, drops the boxes with sleeping on and then off, and
 * ends with DormantHouse. RunOnce creates a new host each time, so no bodies carry over, and with
 * sleeping on a printed run passes its settled world to Queries. The StepTimings kept beside each
 * measured time split a step into sync, solver, contacts and notifications.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// 1,000 dynamic boxes of 0.3 m dropped in a block onto a floor, stepped single-threaded at 0.02 s:
/// milliseconds per step while falling, piling and settled, with and without sleeping, and the bytes
/// allocated per step once settled.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Boxes along each edge of the block. The printed heading states the resulting 10 x 10 x 10 =
    /// 1,000 as fixed text, so it must be changed together with this.
    /// </summary>
    const int Side = 10;
    /// <summary>
    /// 750 steps of 0.02 s make 15 simulated seconds. The phases are cut by step number: falling is
    /// 5 to 39, piling 40 to 249 and settled the last 150.
    /// </summary>
    const int Steps = 750;
    const float Dt = 0.02f;

    public static void Run(string[] args)
    {
        Console.WriteLine("physics: 1,000 boxes of 0.3 m settling on a floor, single-threaded, dt 0.02 s");
        Console.WriteLine($"{"sleeping",-9} {"falling ms",11} {"piling ms",10} {"settled ms",11} {"worst ms",9} {"awake at end",13} {"bytes/step settled",19} {"bytes/step piling",18}");
        RunOnce(true, print: false); // warm-up: compiles the hot paths
        foreach (bool sleeping in new[] { true, false }) RunOnce(sleeping);
        DormantHouse();
    }

    static void RunOnce(bool sleeping, bool print = true)
    {
        using var host = new HeadlessHost();
        var world = host.GetSystem<PhysicsWorld>();
        world.SleepingEnabled = sleeping;
        var floor = new GameObject("floor");
        // Lowered by half its height of 1, so the top face of the floor lies at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int x = 0; x < Side; x++)
        for (int y = 0; y < Side; y++)
        for (int z = 0; z < Side; z++)
        {
            var box = new GameObject("box");
            // A spacing of 0.36 leaves gaps of 0.06 between boxes of 0.3, so none touch at the
            // start. The lowest centres at 0.3 put their undersides 0.15 above the floor. Along x
            // the centres run from -1.8 to 1.44.
            box.Transform.Position = new Vector3((x - Side / 2) * 0.36f, 0.3f + y * 0.36f, (z - Side / 2) * 0.36f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            box.AddComponent<Rigidbody>();
        }

        var times = new double[Steps];
        var parts = new PhysicsWorld.StepTimings[Steps];
        long settledBytes = 0, pilingBytes = 0;
        // Step 600, or 12 simulated seconds. The phase goes by time alone; nothing checks that the
        // boxes have come to rest.
        int settledFrom = Steps - 150;
        var sw = new Stopwatch();
        for (int i = 0; i < Steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Piling covers 250 - 40 = 210 steps, the divisor written out in the report below. If
            // these bounds change, that 210.0 and the 40 and 250 passed to Mean and Split must
            // change too.
            if (i >= settledFrom) settledBytes += bytes;
            else if (i >= 40 && i < 250) pilingBytes += bytes;
            times[i] = sw.Elapsed.TotalMilliseconds;
            // Taken after each step because the property describes the latest step only.
            parts[i] = world.LastStepTimings;
        }
        if (!print) return;
        // The upper bound is exclusive: Mean(5, 40) averages the 35 steps from 5 to 39. Average
        // throws on an empty range.
        double Mean(int from, int to) => times.Skip(from).Take(to - from).Average();
        string Split(int from, int to)
        {
            var p = parts.Skip(from).Take(to - from).ToArray();
            return $"sync {p.Average(x => x.Sync):F3}, solver {p.Average(x => x.Solver):F3}, contacts {p.Average(x => x.Contacts):F3}, notifications {p.Average(x => x.Notifications):F3}";
        }
        Console.WriteLine($"{(sleeping ? "on" : "off"),-9} {Mean(5, 40),11:F3} {Mean(40, 250),10:F3} {Mean(settledFrom, Steps),11:F3} {times.Skip(5).Max(),9:F2} {world.AwakeBodyCount,13} {settledBytes / (double)(Steps - settledFrom),19:F1} {pilingBytes / 210.0,18:F0}");
        Console.WriteLine($"    falling: {Split(5, 40)}");
        Console.WriteLine($"    piling:  {Split(40, 250)}");
        Console.WriteLine($"    settled: {Split(settledFrom, Steps)}");
        // The queries need a settled pile, so they come after the steps, and running them in the
        // sleeping case only prints them once.
        if (sleeping) Queries(world);
    }

    /// <summary>The game's query shapes over the settled pile: microseconds and bytes per call.</summary>
    static void Queries(PhysicsWorld world)
    {
        // The result storage is created once and shared by the calls, so the bytes per call leave
        // it out. The list has room for 1,024 hits, more than the 1,001 colliders of the boxes and
        // the floor.
        var small = new Collider[5];
        var wide = new Collider[250];
        var hits = new List<RaycastHit>(1024);
        (string Name, Action Run)[] cases =
        {
            ("overlap r 1 into 5 (hammer)", () => world.OverlapSphereNonAlloc(new Vector3(0, 0.3f, 0), 1f, small)),
            ("overlap r 100 into 250 (arrow)", () => world.OverlapSphereNonAlloc(Vector3.Zero, 100f, wide)),
            ("sphere cast r 2 d 0.5 (big hammer)", () => world.SphereCastAll(new Vector3(-3, 0.5f, 0), 2f, Vector3.UnitX, hits, 0.5f)),
            ("sphere cast r 500 d 500 (stage count)", () => world.SphereCastAll(Vector3.Zero, 500f, Vector3.UnitZ, hits, 500f)),
            ("ray down (pointer)", () => world.Raycast(new Vector3(0.1f, 10, 0.1f), -Vector3.UnitY, out _, 100f)),
        };
        foreach (var (name, run) in cases)
        {
            // One untimed call keeps first-call compilation out of the figures.
            run();
            // The repeat count depends on the text of the name. Only the stage count case contains
            // "500", so it runs 20 times instead of 2,000, and renaming a case can change its
            // count.
            int n = name.Contains("500") ? 20 : 2000;
            var sw = new Stopwatch();
            // Holds the starting reading here and the difference after the loop. The stopwatch is
            // created before it, so its own allocation is not counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int i = 0; i < n; i++) run();
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"    query {name,-38} {sw.Elapsed.TotalMilliseconds * 1000 / n,9:F1} us {bytes / (double)n,6:F0} B");
        }
    }

    /// <summary>A house's worth of dormant fragments: 3,600 kinematic tiles packed edge to edge on a floor.</summary>
    static void DormantHouse()
    {
        using var host = new HeadlessHost();
        var world = host.GetSystem<PhysicsWorld>();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int x = 0; x < 60; x++)
        for (int z = 0; z < 60; z++)
        {
            var tile = new GameObject("tile");
            // The spacing equals the tile width of 0.3, so neighbours meet edge to edge over 18 m.
            // A centre at 0.05 is half the tile's height, which rests it exactly on the floor at y
            // = 0.
            tile.Transform.Position = new Vector3(x * 0.3f - 9f, 0.05f, z * 0.3f - 9f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.3f);
            tile.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var times = new double[300];
        var parts = new PhysicsWorld.StepTimings[300];
        var sw = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            world.Step(Dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
            parts[i] = world.LastStepTimings;
        }
        // Index 200 is 200 x 0.02 = 4 simulated seconds in, leaving 100 steps to average. The
        // first-second figure uses steps 1 to 49 and leaves out step 0, the first one with the new
        // bodies.
        var late = parts.Skip(200).ToArray();
        Console.WriteLine($"dormant house, 3,600 kinematic tiles: first second {times.Skip(1).Take(49).Average():F3} ms/step, after 4 s {times.Skip(200).Average():F3} ms/step (sync {late.Average(p => p.Sync):F3}, solver {late.Average(p => p.Solver):F3}), awake at end {world.AwakeBodyCount}");
    }
}
