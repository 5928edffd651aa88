using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The TrueType font of the game: the one named in the window options or RENOVATE_FONT, else a
/// well-known system font, else raylib's own.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    private static readonly string[] WellKnown =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private readonly bool owned;

    public RaylibFonts(string? preferred)
    {
        string? path = new[] { preferred, Environment.GetEnvironmentVariable("RENOVATE_FONT") }
            .Concat(WellKnown)
            .FirstOrDefault(p => !string.IsNullOrWhiteSpace(p) && File.Exists(p));
        if (path is not null)
        {
            // Latin-1 covers the game's texts (prices, names, accents).
            var codepoints = Enumerable.Range(32, 224).ToArray();
            var font = RL.LoadFontEx(path, 64, codepoints, codepoints.Length);
            if (font.Texture.Id != 0)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                World = font;
                Path = path;
                owned = true;
                return;
            }
        }
        World = RL.GetFontDefault();
    }

    /// <summary>The loaded font (raylib's own when none was found).</summary>
    public Font World { get; }

    /// <summary>The font file in use, or null for raylib's own.</summary>
    public string? Path { get; }

    public void Dispose()
    {
        if (owned) RL.UnloadFont(World);
    }
}
