using System.Diagnostics;

namespace Engine;

/// <summary>The clocks of one host.</summary>
public sealed class HostTime
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private float _timeScale = 1f;

    /// <summary>Longest frame the clocks accept; longer gaps (a debugger, a stall) are cut to this.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Most physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "The time scale is a number of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Game delta of the frame; inside a physics step, the physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStartDouble { get; private set; }
    public double UnscaledTimeDouble { get; private set; }
    public float TimeSinceStart => (float)TimeSinceStartDouble;
    public float UnscaledTime => (float)UnscaledTimeDouble;
    public double FixedTime { get; private set; }
    /// <summary>Wall-clock seconds since the host was made.</summary>
    public float RealtimeSinceStartup => (float)_real.Elapsed.TotalSeconds;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal float Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameDelta);
        FrameDelta = UnscaledDeltaTime * _timeScale;
        UnscaledTimeDouble += UnscaledDeltaTime;
        TimeSinceStartDouble += FrameDelta;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}

/// <summary>Static access to the current host's clocks.</summary>
public static class Time
{
    private static HostTime T => GameHost.Current?.Time ?? throw new InvalidOperationException("No game host is running.");

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float TimeSinceStart => T.TimeSinceStart;
    public static float UnscaledTime => T.UnscaledTime;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static int FrameCount => T.FrameCount;
    public static bool InFixedStep => T.InFixedStep;
}

/// <summary>Application-wide facts and the quit notification of the current host.</summary>
public static class Application
{
    private static GameHost H => GameHost.Current ?? throw new InvalidOperationException("No game host is running.");

    /// <summary>Frames per second the window loop aims at; -1 = as fast as possible.</summary>
    public static int TargetFrameRate { get => H.TargetFrameRate; set => H.TargetFrameRate = value; }
    public static bool IsPlaying => true;
    public static bool IsQuitting => GameHost.Current?.IsQuitting ?? false;
    /// <summary>The folder of saves, preferences and logs.</summary>
    public static string DataPath => H.Options.DataDir;
    public static event Action? Quitting
    {
        add => H.Quitting += value;
        remove { if (GameHost.Current is { } h) h.Quitting -= value; }
    }

    public static void Quit() => H.RequestQuit();
}
