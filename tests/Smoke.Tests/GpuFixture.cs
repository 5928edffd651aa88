using System.Collections.Concurrent;
using Engine;
using Engine.Raylib;

namespace Smoke.Tests;

/// <summary>
/// One window for the in-process drawing tests, owned by one thread: the graphics context only
/// works on the thread that made it, so every test body runs there.
/// </summary>
public sealed class GpuFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private RaylibBackend? backend;
    private Exception? startError;

    public GpuFixture()
    {
        using var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                if (DisplayCheck.IsAvailable(out var why)) backend = new RaylibBackend(new WindowOptions { Width = 320, Height = 240, Audio = false, Title = "Renovate tests" });
                else startError = new NoDisplayException(why);
            }
            catch (Exception e) { startError = e; }
            ready.Set();
            foreach (var job in work.GetConsumingEnumerable()) job();
            backend?.Dispose();
        }) { IsBackground = true, Name = "gpu" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread with a fresh host drawing through the window.</summary>
    public void Run(Action<HeadlessHost, RaylibBackend> body)
    {
        if (startError is not null) throw new InvalidOperationException("The test window did not open.", startError);
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                using var host = new HeadlessHost(backend: new Borrowed(backend!));
                host.MakeCurrent();
                body(host, backend!);
            }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }

    /// <summary>Lends the window to one host without letting the host close it.</summary>
    private sealed class Borrowed(RaylibBackend inner) : IBackend
    {
        public void BeginFrame(GameHost host) => inner.BeginFrame(host);
        public void Draw(GameHost host) => inner.Draw(host);
        public bool CloseRequested => false;
        public void Dispose() { }
    }
}

/// <summary>All in-window tests share the one window raylib can open per process.</summary>
[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuFixture>
{
    public const string Name = "gpu";
}
