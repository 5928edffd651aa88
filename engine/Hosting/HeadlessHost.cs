namespace Engine;

/// <summary>Raised when a scenario's condition did not come true within its frame limit.</summary>
public sealed class ScenarioTimeoutException : Exception
{
    public ScenarioTimeoutException(int frames, string? what)
        : base($"The condition{(what == null ? "" : " \"" + what + "\"")} did not hold within {frames} frames.")
    {
        Frames = frames;
    }

    public int Frames { get; }
}

/// <summary>A host with no window that steps frames of a fixed length: the test bench.</summary>
public class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions? options = null, IBackend? backend = null, float frameDelta = 1f / 30f)
        : base(backend, options ?? TestOptions())
    {
        FrameDelta = frameDelta;
    }

    /// <summary>Options for tests: a fresh data folder, no console echo, a fixed seed.</summary>
    public static HostOptions TestOptions() => new()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "renovate-test-" + Guid.NewGuid().ToString("N")),
        EchoLogToConsole = false,
        RandomSeed = 1,
    };

    public float FrameDelta { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(FrameDelta);
    }

    /// <summary>Runs frames covering at least the given real seconds.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f)));

    /// <summary>Steps until the condition holds (checked before each frame); returns the frames it took.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 900, string? what = null)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            if (i < maxFrames) Frame(FrameDelta);
        }
        throw new ScenarioTimeoutException(maxFrames, what);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { if (Directory.Exists(Options.DataDir) && Options.DataDir.Contains("renovate-test-")) Directory.Delete(Options.DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
