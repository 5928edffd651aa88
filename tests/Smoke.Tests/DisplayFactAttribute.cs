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
