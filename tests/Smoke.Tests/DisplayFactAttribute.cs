using Engine.Raylib;

namespace Smoke.Tests;

/// <summary>A test that needs a display; skipped, with the reason, where there is none. Under CI
/// (the CI variable set) a missing display is a fault of the machine, so the test runs and fails.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Machine.SkipWithoutDisplay(out var skip)) Skip = skip;
    }
}

/// <summary>A test that needs a display and the ALSA sound library's configuration; skipped otherwise (not under CI).</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public const string AlsaConfig = "/usr/share/alsa/alsa.conf";

    public SoundFactAttribute()
    {
        if (Machine.SkipWithoutDisplay(out var skip)) Skip = skip;
        else if (!File.Exists(AlsaConfig) && !Machine.UnderCi) Skip = $"No ALSA configuration ({AlsaConfig}) to set up a null sound device with.";
    }
}

/// <summary>A test that runs its own X server; skipped without Xvfb (not under CI).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X servers are a Linux matter.";
        else if (!VirtualDisplay.Installed && !Machine.UnderCi) Skip = "No Xvfb to run a display of the test's own.";
    }
}

internal static class Machine
{
    public static bool UnderCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci
        && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    public static bool SkipWithoutDisplay(out string reason)
    {
        reason = "";
        if (UnderCi || DisplayCheck.IsAvailable(out var why)) return false;
        reason = $"No display ({why}); run under xvfb-run -a to include it.";
        return true;
    }
}
