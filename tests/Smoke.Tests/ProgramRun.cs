using System.Diagnostics;

namespace Smoke.Tests;

/// <summary>Runs the built program in its own process and collects what it said.</summary>
internal static class ProgramRun
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Renovate.dll");

    public static Result Run(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null, int timeoutSeconds = 120)
    {
        using var running = Start(args, adjust);
        return running.Wait(timeoutSeconds);
    }

    /// <summary>Starts the program and leaves it running.</summary>
    public static Running Start(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No sound card in tests: the program must still run (silently).
        adjust?.Invoke(psi);
        return new Running(Process.Start(psi)!);
    }

    public sealed class Running(Process process) : IDisposable
    {
        private readonly Task<string> _out = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _err = process.StandardError.ReadToEndAsync();

        public Process Process => process;

        /// <summary>Sends a POSIX signal (SIGTERM, SIGINT, ...) by name.</summary>
        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-" + name, process.Id.ToString()]);
            kill.WaitForExit();
        }

        public Result Wait(int timeoutSeconds = 120)
        {
            if (!process.WaitForExit(timeoutSeconds * 1000))
            {
                process.Kill(true);
                throw new TimeoutException($"The program did not end within {timeoutSeconds} s.");
            }
            return new Result(process.ExitCode, _out.Result, _err.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }
    }
}

/// <summary>An X server of the test's own (Xvfb), to take away or to start without OpenGL.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay(params string[] extra)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display number and writes it to its standard output.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "720x1280x24" }.Concat(extra)) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _ = _server.StandardError.ReadToEndAsync();
        var line = _server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start.");
        Name = ":" + line.Trim();
    }

    public string Name { get; }

    /// <summary>Whether the X server can be run here (the CI machine must have it).</summary>
    public static bool Installed => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb")));

    public void Stop()
    {
        if (_server.HasExited) return;
        _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        Stop();
        _server.Dispose();
    }
}
