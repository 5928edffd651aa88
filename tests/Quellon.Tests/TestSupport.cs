using Engine;
using Quellon.Core;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quellon.Tests;

/// <summary>A started headless host (start-up hooks run, so the library's statics start clean).</summary>
public abstract class HostTest : IDisposable
{
    protected readonly HeadlessHost Host = new();

    protected HostTest(bool start = true)
    {
        if (start)
            Host.Start();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        QuellonStatics.ResetAll();
    }

    /// <summary>Runs on a fresh thread and waits for it.</summary>
    protected static T OnOtherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }

    protected string[] Messages(LogType type) => Host.Log.OfType(type).Select(e => e.Message).ToArray();
}

/// <summary>A random source that replays given values for NextDouble and Next(min, max).</summary>
internal sealed class ScriptedRandom : Random
{
    readonly Queue<double> _doubles;
    readonly Queue<int> _ints;

    public ScriptedRandom(IEnumerable<double>? doubles = null, IEnumerable<int>? ints = null)
    {
        _doubles = new Queue<double>(doubles ?? []);
        _ints = new Queue<int>(ints ?? []);
    }

    public int DoublesDrawn { get; private set; }

    public override double NextDouble()
    {
        DoublesDrawn++;
        return _doubles.Dequeue();
    }

    public override int Next(int minValue, int maxValue) => _ints.Count > 0 ? _ints.Dequeue() : base.Next(minValue, maxValue);
}

internal class Marker : Component
{
    public int Awakes;
    public int Enables;
    protected override void Awake() => Awakes++;
    protected override void OnEnable() => Enables++;
}
