using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Raylib;
using Game.Scripts.Services.Ads;

namespace Renovate;

public static class Program
{
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitFailed = 1;
    /// <summary>The display went away under the running game (progress saved first).</summary>
    public const int ExitDisplayLost = DisplayGuard.ExitDisplayLost;
    /// <summary>Another copy of the game plays on the same data folder.</summary>
    public const int ExitDataInUse = 5;
    public const string NoSoundMessage = "No sound device: the game runs silent.";

    private static volatile string? _stopSignal;

    public static int Main(string[] args)
    {
        var options = ProgramOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ProgramOptions.Usage);
            return ExitBadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }
        // A screenshot that cannot be written is said before the run, not after it.
        if (options.Screenshot is { } screenshot && ProgramOptions.CheckScreenshotPath(screenshot) is { } shotError)
        {
            Console.Error.WriteLine(shotError);
            return ExitBadArguments;
        }
        if (options.DataDir is { } dataDir)
        {
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"The data folder '{dataDir}' cannot be used: {e.Message}");
                return ExitBadArguments;
            }
        }
        string folder = options.DataDir is { } d ? Path.GetFullPath(d) : HostOptions.DefaultDataDir();
        // Two copies on one folder would overwrite each other's progress.
        using var folderLock = DataFolderLock.TryTake(folder, out bool inUse);
        if (inUse)
        {
            Console.Error.WriteLine($"The data folder '{folder}' is in use by another copy of Renovate: close that one first, or give this one another folder with --data-dir.");
            return ExitDataInUse;
        }
        // The window library crashes the process without a display: ask first.
        if (!DisplayCheck.IsAvailable(out var reason)) return NoDisplay(reason);
        // A logout, a shutdown or Ctrl+C ends the game as a quit does: saved, with a word.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnStopSignal);
        try
        {
            return Run(options);
        }
        catch (NoDisplayException e)
        {
            return NoDisplay(e.Message);
        }
    }

    private static int NoDisplay(string reason)
    {
        Console.Error.WriteLine($"Renovate needs a display to open its window ({reason}).");
        Console.Error.WriteLine("Run it from a desktop session, or under a virtual display: xvfb-run -a dotnet run --project app");
        return ExitNoDisplay;
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopSignal = context.Signal.ToString();
    }

    private static int Run(ProgramOptions options)
    {
        GameHost? running = null;
        // The display gone (server stopped, window destroyed from outside): save, say so, exit.
        DisplayGuard.Lost = what =>
        {
            if (running is null)
            {
                Environment.Exit(NoDisplay(what));
                return;
            }
            try { running.Quit(); }
            finally
            {
                running.GetSystem<StorageSystem>().FlushPreferences();
                Console.Error.WriteLine($"Renovate lost its display ({what}); progress is saved.");
                Environment.Exit(ExitDisplayLost);
            }
        };
        using var backend = new RaylibBackend(new WindowOptions());
        if (!backend.AudioReady) Console.WriteLine(NoSoundMessage);
        var hostOptions = new HostOptions();
        if (options.DataDir is { } dir) hostOptions.DataDir = Path.GetFullPath(dir);
        using var host = new GameHost(backend, hostOptions);
        running = host;
        host.MakeCurrent();
        // The sounds are made now, not when first played.
        host.GetSystem<AudioSystem>().Sounds.MakeAll();
        if (options.Demo)
        {
            host.Scenes.Register("Demo", DemoScene.Build);
            host.Start();
        }
        else
        {
            // The build opens on the loading scene (index 0), which leads into the game.
            Game.Scenes.GameScenes.RegisterAll(host);
            AdsMediation.Use(host, new SimulatedAdsService());
            host.Start();
        }
        var adPreview = options.Ad is { } adKind ? new AdPreview(adKind) : null;

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        while (true)
        {
            bool final = options.Frames is { } total && frame == total - 1;
            if (final && options.Screenshot is { } shot) backend.ScreenshotPath = shot;
            double now = clock.Elapsed.TotalSeconds;
            host.Frame((float)(now - last));
            adPreview?.Frame();
            last = now;
            frame++;
            if (final) break;
            if (_stopSignal is { } signal)
            {
                Console.WriteLine($"Stopped by {signal}: progress is saved.");
                break;
            }
            if (host.QuitRequested)
            {
                // Closed before the frame count: the frame drawn now is the last one.
                if (options.Screenshot is { } closing && backend.LastScreenshot is null)
                {
                    backend.ScreenshotPath = closing;
                    host.Frame((float)(clock.Elapsed.TotalSeconds - last));
                }
                break;
            }
            Pace(clock, now, host.TargetFrameRate);
        }
        if (options.Screenshot is { } path && backend.LastScreenshot is null)
        {
            Console.Error.WriteLine($"No screenshot was written to '{path}'.");
            return ExitFailed;
        }
        host.Quit();
        return 0;
    }

    /// <summary>Sleeps away the rest of the frame (raylib's own pacing busy-waits).</summary>
    private static void Pace(Stopwatch clock, double frameStart, int targetFps)
    {
        int fps = targetFps > 0 ? targetFps : 60;
        double end = frameStart + 1.0 / fps;
        double left = end - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
    }
}
