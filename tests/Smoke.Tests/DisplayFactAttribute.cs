using Engine.Raylib;

namespace Smoke.Tests;

/// <summary>A test that needs a display; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.IsAvailable(out var reason)) Skip = $"No display ({reason}); run under xvfb-run -a to include it.";
    }
}

/// <summary>A test that needs a display and the ALSA sound library's configuration; skipped otherwise.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public const string AlsaConfig = "/usr/share/alsa/alsa.conf";

    public SoundFactAttribute()
    {
        if (!DisplayCheck.IsAvailable(out var reason)) Skip = $"No display ({reason}); run under xvfb-run -a to include it.";
        else if (!File.Exists(AlsaConfig)) Skip = $"No ALSA configuration ({AlsaConfig}) to set up a null sound device with.";
    }
}
