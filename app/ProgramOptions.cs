using Game.Scripts.Services.Ads;

namespace Renovate;

/// <summary>What the command line asked for.</summary>
public sealed record ProgramOptions
{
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

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--frames":
                    var n = Value();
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
