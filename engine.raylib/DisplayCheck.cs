/*
 * Probes the display step by step and stops at the first failure, with a sentence for the user in
 * reason. IsAvailable checks DISPLAY, loads the X library and opens a connection; HasGlWindow then
 * borrows that connection to ask for OpenGL. Functions are looked up by name and called through
 * pointers, so a missing library becomes a message instead of an exception. Systems other than
 * Linux and FreeBSD get true without a check.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Finds out whether a window can be opened, without touching the window library (which crashes
/// the process when the display is missing or wrong, or answers but cannot give an OpenGL window).
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// The type and double-buffer constants are attribute names for the list in HasGlWindow; the
    /// two Bit constants are values.
    /// </summary>
    private const int GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDoubleBuffer = 5;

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
            // Looked up before anything is opened, since calling a null pointer would crash. The
            // last two are only passed on to HasGlWindow.
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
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
                // Waits 100, 200 and 300 ms before the second, third and fourth attempts, so a
                // dead display costs 600 ms of sleep at most.
                for (int attempt = 0; attempt < 4 && handle == IntPtr.Zero; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(100 * attempt);
                    // A null name makes XOpenDisplay read DISPLAY itself, the variable checked
                    // above.
                    handle = openFn(IntPtr.Zero);
                }
                if (handle == IntPtr.Zero)
                {
                    reason = $"cannot connect to the X display '{display}'";
                    return false;
                }
                try
                {
                    return HasGlWindow(handle, display, (delegate* unmanaged<IntPtr, int>)defaultScreen, (delegate* unmanaged<IntPtr, void>)free, out reason);
                }
                finally
                {
                    closeFn(handle);
                }
            }
        }
        finally
        {
            // Runs after the inner finally has closed the connection; in the other order closeFn
            // would point into unloaded code.
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>The display offers OpenGL (GLX) and a double-buffered RGBA window configuration.</summary>
    private static unsafe bool HasGlWindow(IntPtr dpy, string display, delegate* unmanaged<IntPtr, int> defaultScreen, delegate* unmanaged<IntPtr, void> free, out string reason)
    {
        reason = "";
        // Kept loaded: the window library opens the same one.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
        {
            reason = "the OpenGL library (libGL.so.1) is not installed";
            return false;
        }
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query) || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose))
        {
            reason = "the OpenGL library lacks GLX";
            return false;
        }
        int errorBase, eventBase;
        // Asked first because the configuration call below relies on GLX. The two base numbers go
        // unused, but the function needs somewhere to write them.
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(dpy, &errorBase, &eventBase) == 0)
        {
            reason = $"the X display '{display}' offers no OpenGL (its GLX extension is missing)";
            return false;
        }
        // Pairs of name and value; the closing 0 marks the end of the list for glXChooseFBConfig.
        int* attributes = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)choose)(dpy, defaultScreen(dpy), attributes, &count);
        // The returned array belongs to the caller and is released with XFree. Only the count is
        // needed after this.
        if (configs != IntPtr.Zero) free(configs);
        if (count <= 0)
        {
            reason = $"the X display '{display}' has no OpenGL window configuration";
            return false;
        }
        return true;
    }
}
