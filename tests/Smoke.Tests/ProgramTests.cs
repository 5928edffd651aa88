using Raylib_cs;

namespace Smoke.Tests;

public class ProgramTests
{
    [Fact]
    public void HelpListsTheOptionsAndBadOptionsAreRefused()
    {
        var help = ProgramRun.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--frames N", "--screenshot FILE", "--data-dir DIR", "--help" }) Assert.Contains(option, help.Out);

        var bad = ProgramRun.Run(["--frames", "zero"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames needs a whole number", bad.Err);
        Assert.Contains("Unknown option '--fly'", ProgramRun.Run(["--fly"]).Err);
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
    public void ItDrawsTheDemoSceneAndWritesTheLastFrame()
    {
        var dir = Directory.CreateTempSubdirectory("renovate-smoke-");
        try
        {
            var shot = Path.Combine(dir.FullName, "last.png");
            var run = ProgramRun.Run(["--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")]);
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
