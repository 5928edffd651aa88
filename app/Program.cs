using Engine;

namespace Renovate;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = -1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0:
                    frames = n; i++; break;
                case "--help":
                    Console.WriteLine("Renovate\n  --frames N   run N frames headless and exit\n  --help       this text");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option: {args[i]} (try --help)");
                    return 2;
            }
        }
        using var host = new HeadlessHost(new HostOptions());
        host.Scenes.Register("Empty", _ => { });
        host.Start();
        host.Step(frames < 0 ? 1 : frames);
        Console.WriteLine($"Ran {host.Time.FrameCount} frames.");
        return 0;
    }
}
