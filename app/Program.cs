using Engine;

namespace Renovate;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = -1;
        var options = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0:
                    frames = n; i++; break;
                case "--data-dir" when i + 1 < args.Length && args[i + 1].Length > 0:
                    options.DataDir = Path.GetFullPath(args[i + 1]); i++; break;
                case "--help":
                    Console.WriteLine("Renovate\n  --frames N        run N frames headless and exit\n  --data-dir DIR    keep saves and preferences in DIR\n  --help            this text");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option: {args[i]} (try --help)");
                    return 2;
            }
        }
        using var host = new HeadlessHost(options);
        host.Scenes.Register("Empty", _ => { });
        host.Start();
        host.Step(frames < 0 ? 1 : frames);
        Console.WriteLine($"Ran {host.Time.FrameCount} frames.");
        return 0;
    }
}
