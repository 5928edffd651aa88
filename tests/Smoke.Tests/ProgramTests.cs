/*
 * Runs the built program as a process of its own and judges it from outside, by exit code, console
 * text, saved files and the PNG it writes. Short runs go through ProgramRun.Run, which waits for
 * the end. Tests that interrupt the game use Start, poll with WaitFor until a save exists, then
 * send a signal or take the display away and collect the result with Wait. Pixel and Picture
 * decode screenshots without a window, and the sound test steers the child's audio through
 * environment variables.
 */
using Raylib_cs;

namespace Smoke.Tests;

public class ProgramTests
{
    [Fact]
    public void HelpListsTheOptionsAndBadOptionsAreRefused()
    {
        var help = ProgramRun.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--frames N", "--screenshot FILE", "--data-dir DIR", "--demo", "--ad KIND", "--help" }) Assert.Contains(option, help.Out);

        // A word and a number too big for a 32-bit integer, whose limit is 2147483647, both exit
        // with 2 but must each give their own message.
        var bad = ProgramRun.Run(["--frames", "zero"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames needs a whole number", bad.Err);
        var huge = ProgramRun.Run(["--frames", "99999999999"]);
        Assert.Equal(2, huge.ExitCode);
        Assert.Contains("--frames 99999999999 is too large", huge.Err);
        Assert.Contains("Unknown option '--fly'", ProgramRun.Run(["--fly"]).Err);
        Assert.Contains("--ad needs 'interstitial' or 'rewarded', not 'popup'", ProgramRun.Run(["--ad", "popup"]).Err);
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenIsRefusedBeforeTheRunWithItsReason()
    {
        var dir = Directory.CreateTempSubdirectory("renovate-shot-");
        try
        {
            // A plain file where the third case needs a folder: "file/shot.png" can never be
            // created beneath it.
            File.WriteAllText(Path.Combine(dir.FullName, "file"), "");
            // The first path does not end in .png either, so the folder check has to win over the
            // check of the ending.
            var cases = new (string Path, string Says)[]
            {
                (dir.FullName, "is a folder"),
                (Path.Combine(dir.FullName, "shot.gif"), "needs to end in .png"),
                (Path.Combine(dir.FullName, "file", "shot.png"), "cannot be written"),
            };
            foreach (var (path, says) in cases)
            {
                // No display: the check comes before the window, so nothing runs for nothing.
                var run = ProgramRun.Run(["--frames", "5", "--screenshot", path, "--data-dir", Path.Combine(dir.FullName, "data")], psi => psi.Environment.Remove("DISPLAY"));
                Assert.True(run.ExitCode == 2, $"{path}: exit {run.ExitCode}: {run.Err}");
                Assert.Contains(says, run.Err);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysItIsInUseAndExits()
    {
        var dir = Directory.CreateTempSubdirectory("renovate-lock-");
        try
        {
            // The test itself holds the lock that the program will ask for. The block's end
            // releases it, which the second TryTake below depends on.
            using (var held = Engine.DataFolderLock.TryTake(dir.FullName, out bool busy))
            {
                Assert.NotNull(held);
                Assert.False(busy);
                // Only a plain Fact, so on a machine without a display the refusal has to come
                // before the program looks for one.
                var second = ProgramRun.Run(["--frames", "5", "--data-dir", dir.FullName]);
                Assert.Equal(Renovate.Program.ExitDataInUse, second.ExitCode);
                Assert.Contains("is in use by another copy", second.Err);
                Assert.Contains(dir.FullName, second.Err);
            }
            // Released with its holder: the next copy gets it.
            using var again = Engine.DataFolderLock.TryTake(dir.FullName, out bool stillBusy);
            Assert.False(stillBusy);
            Assert.NotNull(again);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [DisplayFact]
    public void ASignalToStopIsAQuitThatSaves()
    {
        var dir = Directory.CreateTempSubdirectory("renovate-term-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            // Both rounds use the same data folder. That works because Wait returns only once the
            // first process has ended, so it no longer holds the folder.
            foreach (var signal in new[] { "TERM", "INT" })
            {
                using var game = ProgramRun.Start(["--data-dir", data]);
                // The save file is the sign that the game is up; a signal sent earlier could
                // arrive while it is still starting.
                WaitFor(() => File.Exists(Path.Combine(data, "save.json")), game);
                Thread.Sleep(1500);
                game.Signal(signal);
                var run = game.Wait(60);
                Assert.True(run.ExitCode == 0, $"SIG{signal}: exit {run.ExitCode}: {run.Err}");
                Assert.Contains($"Stopped by SIG{signal}: progress is saved.", run.Out);
                // Read from disk after the process has ended, so it proves what was written and
                // not just what was printed.
                Assert.True(new Engine.Preferences(Path.Combine(data, "prefs.json")).HasKey("TimeInGame"), "the time in game was not kept");
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [XvfbFact]
    public void ADisplayThatGoesAwaySavesAndExitsWithAClearCode()
    {
        var dir = Directory.CreateTempSubdirectory("renovate-lost-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            // Declared before the game so that it is disposed after it: a game still running is
            // killed first, and then its display goes.
            using var display = new VirtualDisplay();
            // Set only in the child's environment; the test process keeps its own display.
            using var game = ProgramRun.Start(["--data-dir", data], psi => psi.Environment["DISPLAY"] = display.Name);
            WaitFor(() => File.Exists(Path.Combine(data, "save.json")), game);
            Thread.Sleep(1500);
            display.Stop();
            var run = game.Wait(60);
            Assert.True(run.ExitCode == Renovate.Program.ExitDisplayLost, $"exit {run.ExitCode}: {run.Err}");
            Assert.Contains("lost its display", run.Err);
            // Xlib prints a line starting with XIO when it loses its connection and ends the
            // process by itself. Its absence shows that the program handled the loss in its own
            // way.
            Assert.DoesNotContain("XIO", run.Err);
            Assert.True(new Engine.Preferences(Path.Combine(data, "prefs.json")).HasKey("TimeInGame"), "the time in game was not kept");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [XvfbFact]
    public void ADisplayWithoutOpenGlIsRefusedLikeNoDisplay()
    {
        // These arguments start the server without GLX, the extension that OpenGL contexts are
        // made through, so a display exists but cannot offer OpenGL.
        using var display = new VirtualDisplay("-extension", "GLX");
        var run = ProgramRun.Run(["--frames", "5", "--data-dir", Path.Combine(Path.GetTempPath(), "renovate-noglx-" + Guid.NewGuid().ToString("N"))],
            psi => psi.Environment["DISPLAY"] = display.Name, timeoutSeconds: 60);
        Assert.True(run.ExitCode == Renovate.Program.ExitNoDisplay, $"exit {run.ExitCode}: {run.Err}");
        Assert.Contains("offers no OpenGL", run.Err);
    }

    /// <summary>
    /// Polls ten times a second until the condition holds. A program that has already ended is
    /// reported at once with its error output, so a crash at start does not show up as a timeout a
    /// minute later.
    /// </summary>
    private static void WaitFor(Func<bool> condition, ProgramRun.Running game, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            // Wait returns promptly here because the process has exited; it is called for the
            // collected error text.
            if (game.Process.HasExited) throw new InvalidOperationException($"The program ended early: {game.Wait().Err}");
            if (DateTime.UtcNow > until) throw new TimeoutException("The game did not get going.");
            Thread.Sleep(100);
        }
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithAnError()
    {
        var run = ProgramRun.Run(["--frames", "5"], psi =>
        {
            // Both variables have to go, since either one could lead the program to a window on
            // Linux.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("needs a display", run.Err);
    }

    [DisplayFact]
    public void ItDrawsTheDemoSceneAndWritesTheLastFrame() => DrawsAndWritesTheLastFrame("--demo");

    [DisplayFact]
    public void ItDrawsTheGameAndWritesTheLastFrame() => DrawsAndWritesTheLastFrame(null);

    [DisplayFact]
    public void ItPutsASimulatedRewardedAdOverTheGame()
    {
        var dir = Directory.CreateTempSubdirectory("renovate-ad-");
        try
        {
            var shot = Path.Combine(dir.FullName, "ad.png");
            // A rewarded ad stays until it is closed, so any frame after it opened shows it.
            var run = ProgramRun.Run(["--ad", "rewarded", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
            // Inside the orange card, left of its title.
            var (r, g, b) = Pixel(shot, 100, 450);
            // Orange is high red, middling green and low blue; the green band from 111 to 169
            // keeps out both red and yellow. The point is counted from the top left of the
            // picture.
            Assert.True(r > 220 && g is > 110 and < 170 && b < 80, $"({r}, {g}, {b}) is not the rewarded ad's orange");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Shared by the demo and game tests: a null argument runs the game itself, anything else is
    /// added as one more option. Each run gets an empty data folder, so no earlier save can change
    /// the picture.
    /// </summary>
    private static void DrawsAndWritesTheLastFrame(string? extra)
    {
        var dir = Directory.CreateTempSubdirectory("renovate-smoke-");
        try
        {
            var shot = Path.Combine(dir.FullName, "last.png");
            string[] args = ["--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")];
            // Exit code and file are checked before decoding, so that a failed run is reported
            // with its own error text.
            var run = ProgramRun.Run(extra == null ? args : [.. args, extra]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
            Assert.True(File.Exists(shot), "no screenshot");
            var (width, height, colours) = Picture(shot);
            Assert.Equal(540, width);
            Assert.Equal(960, height);
            // A lit scene has many shades; one flat colour would mean nothing was drawn.
            Assert.True(colours > 200, $"only {colours} distinct colours");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Reads one pixel with y counted from the top. It loads the whole file on each call, which is
    /// fine for a single sample.
    /// </summary>
    internal static (int R, int G, int B) Pixel(string path, int x, int y)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            var c = Raylib.GetImageColor(img, x, y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Size and number of distinct colours of a PNG (decoded on the CPU, no window needed).</summary>
    internal static unsafe (int Width, int Height, int Colours) Picture(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            // An unmanaged array of width times height colours, separate from the image, so it
            // needs its own unload call.
            var px = Raylib.LoadImageColors(img);
            var set = new HashSet<int>();
            // Packs red, green and blue into one integer so that equal colours collapse in the
            // set: (1, 2, 3) becomes 65536 + 512 + 3 = 66051. Alpha is left out, so it cannot
            // raise the count.
            for (int i = 0; i < img.Width * img.Height; i++) set.Add(px[i].R << 16 | px[i].G << 8 | px[i].B);
            Raylib.UnloadImageColors(px);
            return (img.Width, img.Height, set.Count);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}

public class ProgramSoundTests
{
    private const string AlsaConfig = SoundFactAttribute.AlsaConfig;

    [SoundFact]
    public void WithASoundDeviceTheSynthesisedSoundsPlayAndWithoutOneItRunsSilent()
    {
        var dir = Directory.CreateTempSubdirectory("renovate-sound-");
        try
        {
            // A null ALSA device opens like a sound card and discards what it is given.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "home"));
            var conf = Path.Combine(dir.FullName, "alsa.conf");
            // The first line includes the system's ALSA configuration, because ALSA_CONFIG_PATH
            // replaces the default file and the standard definitions would otherwise be missing.
            // The second redefines the default device; doubled braces print as single ones in an
            // interpolated string.
            File.WriteAllText(conf, $"<{AlsaConfig}>\npcm.!default {{ type null }}\n");
            var withSound = ProgramRun.Run(["--frames", "120"], psi =>
            {
                psi.Environment["ALSA_CONFIG_PATH"] = conf;
                psi.Environment["HOME"] = Path.Combine(dir.FullName, "home");
            });
            Assert.True(withSound.ExitCode == 0, withSound.Err);
            // The program reports only the lack of sound, so the missing message is the evidence
            // that the device opened.
            Assert.DoesNotContain(Renovate.Program.NoSoundMessage, withSound.Out);

            var broken = Path.Combine(dir.FullName, "none.conf");
            File.WriteAllText(broken, $"<{AlsaConfig}>\npcm.!default {{ type hw card 99 }}\n");
            // A card that does not exist, and no personal sound settings that could override it.
            var home = Path.Combine(dir.FullName, "home");
            var silent = ProgramRun.Run(["--frames", "30"], psi =>
            {
                psi.Environment["ALSA_CONFIG_PATH"] = broken;
                psi.Environment["HOME"] = home;
            });
            // A missing sound card must not be an error: the run still exits with 0 and only the
            // message tells the difference.
            Assert.True(silent.ExitCode == 0, silent.Err);
            Assert.Contains(Renovate.Program.NoSoundMessage, silent.Out);
            // That one line says it all: the sound library's own search for a card stays off the console.
            Assert.DoesNotContain("ALSA lib", silent.Err);
            Assert.DoesNotContain("AUDIO:", silent.Err + silent.Out);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
