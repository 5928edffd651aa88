/*
 * Turns the command line into one immutable record that Program reads to decide how to run. Parse
 * walks the arguments once, copying the record with each option it accepts, and stops at the first
 * mistake with a null result and a message for the user. CheckScreenshotPath is a separate second
 * step that touches the disk, so Program calls it only after parsing has succeeded and help has
 * been ruled out.
 */
using Game.Scripts.Services.Ads;

namespace Renovate;

/// <summary>What the command line asked for.</summary>
public sealed record ProgramOptions
{
    /// <summary>
    /// Null means no limit, so the game runs until it is closed. Parse lets through only values of
    /// 1 or more, which Program needs because it spots the last frame as Frames - 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public bool Help { get; init; }
    /// <summary>Show the engine's demo scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>Show one simulated advertisement of this kind as soon as one is loaded.</summary>
    public AdKind? Ad { get; init; }

    public const string Usage = """
        Usage: Renovate [options]

          --frames N          stop after N frames
          --screenshot FILE   write the last frame to FILE (PNG)
          --data-dir DIR      keep saves and preferences in DIR
          --demo              show the engine's demo scene instead of the game
          --ad KIND           show a simulated advertisement (interstitial or rewarded) once one is loaded
          --help              list the options
        """;

    /// <summary>Why a screenshot could not be written to <paramref name="path"/>, or null when it can.
    /// Tried before the run, so a long run does not end in a missing picture.</summary>
    public static string? CheckScreenshotPath(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot '{path}' is not a usable file name: {e.Message}";
        }
        // Folders are ruled out first, so a folder named "shots.png" gets the right message
        // instead of passing the extension test. That test ignores case: "shot.PNG" is accepted.
        if (Directory.Exists(full)) return $"--screenshot '{path}' is a folder, not a file.";
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot writes PNG pictures: '{path}' needs to end in .png.";
        // Remembered before the trial open, because that open creates the file when it is missing.
        // Only a file made by the trial is deleted again; an existing picture keeps its content,
        // since OpenOrCreate does not truncate.
        bool existed = File.Exists(full);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot '{path}' cannot be written: {e.Message}";
        }
    }

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the option's value and moves the loop's own index past
            // it. Something starting with "--" is left alone, so "--screenshot --demo" reports a
            // missing file name. A single dash does count as a value: "--frames -5" is read and
            // then refused as too small.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h" or "-?":
                    // Help does not end the parsing, so a later mistake still wins over it.
                    // Options may repeat, and the last value stays: "--frames 5 --frames 9" gives
                    // 9.
                    o = o with { Help = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--frames":
                    var n = Value();
                    // Only digits, yet not an int, means the number is too big: 2147483648 gets
                    // this message, while "abc" and "0" fall through to the general one below.
                    if (n is not null && n.Length > 0 && n.All(char.IsAsciiDigit) && !int.TryParse(n, out _))
                    {
                        error = $"--frames {n} is too large: at most {int.MaxValue} frames.";
                        return null;
                    }
                    if (n is null || !int.TryParse(n, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of frames of at least 1{(n is null ? "" : $", not '{n}'")}.";
                        return null;
                    }
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) { error = "--screenshot needs a file name."; return null; }
                    o = o with { Screenshot = file };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder."; return null; }
                    o = o with { DataDir = dir };
                    break;
                case "--ad":
                    var kind = Value();
                    // The match is exact, so "Rewarded" with a capital is refused. Past this check
                    // just two values remain, which lets the line that sets Ad treat anything but
                    // "rewarded" as interstitial.
                    if (kind is not ("interstitial" or "rewarded"))
                    {
                        error = $"--ad needs 'interstitial' or 'rewarded'{(kind is null ? "" : $", not '{kind}'")}.";
                        return null;
                    }
                    o = o with { Ad = kind == "rewarded" ? AdKind.Rewarded : AdKind.Interstitial };
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        return o;
    }
}
