/*
 * Looks up the first argument in a table of benchmarks and runs the match, returning 0 after a run
 * or a bare listing and 2 for an unknown name.
 */
namespace Bench;

/// <summary>Benchmarks: `dotnet run --project bench -c Release -- NAME` (no name lists them).</summary>
public static class Program
{
    /// <summary>
    /// Keys are compared exactly, so "Frame" does not find "frame". The listing is made from these
    /// keys, so a new entry shows up there by itself.
    /// </summary>
    private static readonly Dictionary<string, Action<string[]>> Cases = new()
    {
        ["frame"] = FrameBench.Run,
        ["updateloop"] = UpdateLoopBench.Run,
        ["stackflight"] = StackFlightBench.Run,
        ["tweens"] = TweenBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["render"] = RenderBench.Run,
        ["generator"] = GeneratorBench.Run,
        ["house"] = HouseBench.Run,
        ["bulldozer"] = BulldozerBench.Run,
        ["interface"] = InterfaceBench.Run,
        ["scratch"] = ScratchBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Cases.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("Benchmarks: " + string.Join(", ", Cases.Keys));
            return args.Length == 0 ? 0 : 2;
        }
        // The name is cut off, so a benchmark sees only its own options.
        run(args[1..]);
        return 0;
    }
}
