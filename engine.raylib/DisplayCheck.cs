using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Finds out whether a window can be opened, without touching the window library (which crashes
/// the process when the display is missing or wrong).
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "DISPLAY is not set (the window needs X11 or XWayland)"
                : "no display: DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                reason = "libX11 lacks XOpenDisplay";
                return false;
            }
            unsafe
            {
                var openFn = (delegate* unmanaged<IntPtr, IntPtr>)open;
                var closeFn = (delegate* unmanaged<IntPtr, int>)close;
                // A busy server can refuse a connection for a moment: try a few times.
                var handle = IntPtr.Zero;
                for (int attempt = 0; attempt < 4 && handle == IntPtr.Zero; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(100 * attempt);
                    handle = openFn(IntPtr.Zero);
                }
                if (handle == IntPtr.Zero)
                {
                    reason = $"cannot connect to the X display '{display}'";
                    return false;
                }
                closeFn(handle);
            }
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
