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

        var bad = ProgramRun.Run(["--frames", "zero"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames needs a whole number", bad.Err);
        Assert.Contains("Unknown option '--fly'", ProgramRun.Run(["--fly"]).Err);
        Assert.Contains("--ad needs 'interstitial' or 'rewarded', not 'popup'", ProgramRun.Run(["--ad", "popup"]).Err);
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithAnError()
    {
        var run = ProgramRun.Run(["--frames", "5"], psi =>
        {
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
            Assert.True(r > 220 && g is > 110 and < 170 && b < 80, $"({r}, {g}, {b}) is not the rewarded ad's orange");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static void DrawsAndWritesTheLastFrame(string? extra)
    {
        var dir = Directory.CreateTempSubdirectory("renovate-smoke-");
        try
        {
            var shot = Path.Combine(dir.FullName, "last.png");
            string[] args = ["--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")];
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
            var px = Raylib.LoadImageColors(img);
            var set = new HashSet<int>();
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
            File.WriteAllText(conf, $"<{AlsaConfig}>\npcm.!default {{ type null }}\n");
            var withSound = ProgramRun.Run(["--frames", "120"], psi =>
            {
                psi.Environment["ALSA_CONFIG_PATH"] = conf;
                psi.Environment["HOME"] = Path.Combine(dir.FullName, "home");
            });
            Assert.True(withSound.ExitCode == 0, withSound.Err);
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
            Assert.True(silent.ExitCode == 0, silent.Err);
            Assert.Contains(Renovate.Program.NoSoundMessage, silent.Out);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
