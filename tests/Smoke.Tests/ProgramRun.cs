using System.Diagnostics;

namespace Smoke.Tests;

/// <summary>Runs the built program in its own process and collects what it said.</summary>
internal static class ProgramRun
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Renovate.dll");

    public static Result Run(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No sound card in tests: the program must still run (silently).
        adjust?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
