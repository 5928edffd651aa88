using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Catches the X connection breaking (the server gone, the window's client killed or destroyed from
/// outside). The X library's own handlers print a raw error and end the process at once; ours tells
/// <see cref="Lost"/> first, so the game can save and exit with a message. It must not return:
/// the X library ends the process when it does.
/// </summary>
public static class DisplayGuard
{
    private static IntPtr _x11;

    /// <summary>Called once, on the thread that talks to the display, with what went wrong; it should save and
    /// exit with its own code (else the process exits with <see cref="ExitDisplayLost"/>).</summary>
    public static Action<string>? Lost { get; set; }

    /// <summary>Puts our handlers in place (again, in case the window library replaced them).</summary>
    public static unsafe void Install()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (_x11 == IntPtr.Zero && !NativeLibrary.TryLoad("libX11.so.6", out _x11)) return;
        if (NativeLibrary.TryGetExport(_x11, "XSetIOErrorHandler", out var io))
            ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)io)(&OnIoError);
        if (NativeLibrary.TryGetExport(_x11, "XSetErrorHandler", out var error))
            ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)error)(&OnError);
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(IntPtr display)
    {
        Fail("the connection to the X display was lost");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static unsafe int OnError(IntPtr display, IntPtr xErrorEvent)
    {
        // XErrorEvent: type, display, resourceid, serial, then error_code, request_code, minor_code (bytes).
        byte* e = (byte*)xErrorEvent;
        int offset = (sizeof(int) + sizeof(IntPtr) - 1) / sizeof(IntPtr) * sizeof(IntPtr) + 3 * sizeof(IntPtr);
        int code = e[offset], request = e[offset + 1];
        Fail($"the X display refused a request (error {code}, request {request}); the window may have been destroyed");
        return 0;
    }

    private static int _failing;

    private static void Fail(string what)
    {
        if (Interlocked.Exchange(ref _failing, 1) == 0)
        {
            try { Lost?.Invoke(what); }
            catch (Exception e) { Console.Error.WriteLine($"Saving after the display was lost failed: {e.Message}"); }
        }
        // Whatever Lost did, the process cannot go on drawing.
        Console.Error.WriteLine($"Renovate stopped: {what}.");
        Environment.Exit(ExitDisplayLost);
    }

    /// <summary>The exit code when the display goes away under a running game.</summary>
    public const int ExitDisplayLost = 4;
}
