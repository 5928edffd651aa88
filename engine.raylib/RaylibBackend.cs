using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Renovate";
    public bool Resizable { get; init; } = true;
    /// <summary>4x multisampling: smoother edges, about half the frame rate on a software renderer.</summary>
    public bool Antialiasing { get; init; }
    /// <summary>A TrueType font to use; else well-known system fonts, else raylib's own.</summary>
    public string? FontPath { get; init; }
    /// <summary>Open the audio device (off in tests that only draw).</summary>
    public bool Audio { get; init; } = true;
}

/// <summary>The window could not be opened because there is no usable display.</summary>
public sealed class NoDisplayException(string reason) : Exception($"No display to open the window on: {reason}.");

/// <summary>
/// Window, input, drawing and sound through raylib. Each frame: <see cref="BeginFrame"/> fills the
/// host's input; <see cref="Draw"/> draws every camera's view in depth order (render-target cameras
/// into their textures), the world text, then the interface (<c>DrawInterface</c>, implemented by the
/// interface's own part of this class).
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    private readonly GpuResources gpu;
    private readonly RaylibRenderDevice device;
    private readonly RaylibAudioDevice? audio;
    private GameHost? attached;
    private bool disposed;

    public RaylibBackend(WindowOptions? options = null)
    {
        Options = options ?? new WindowOptions();
        if (!DisplayCheck.IsAvailable(out var reason)) throw new NoDisplayException(reason);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        // A display that goes away from here on ends the game through the guard, not a raw X error.
        DisplayGuard.Install();
        RL.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!RL.IsWindowReady()) throw new NoDisplayException("the window library could not open a window");
        DisplayGuard.Install();
        RL.SetWindowMinSize(180, 320);
        // Escape belongs to the game (back button), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        gpu = new GpuResources();
        device = new RaylibRenderDevice(this, gpu);
        Fonts = new RaylibFonts(Options.FontPath);
        if (Options.Audio) audio = new RaylibAudioDevice();
    }

    public WindowOptions Options { get; }

    /// <summary>Fonts for world text and the interface.</summary>
    public RaylibFonts Fonts { get; }

    /// <summary>The game's font file, or null for raylib's own font.</summary>
    public string? FontPath => Fonts.Path;

    /// <summary>When set, the next drawn frame is written to this PNG file and the path cleared.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The last screenshot written (null until one is).</summary>
    public string? LastScreenshot { get; private set; }

    public bool CloseRequested => !disposed && RL.WindowShouldClose();

    public bool AudioReady => audio?.IsReady ?? false;

    internal GpuResources Gpu => gpu;

    public void BeginFrame(GameHost host)
    {
        Attach(host);
        PollInput(host.Input);
        var rs = host.GetSystem<RenderingSystem>();
        rs.ScreenWidth = host.Input.WindowWidth;
        rs.ScreenHeight = host.Input.WindowHeight;
    }

    public void Draw(GameHost host)
    {
        Attach(host);
        gpu.NextFrame();
        RL.BeginDrawing();
        DrawScene(host);
        DrawWorldText(host);
        DrawInterface(host);
        if (ScreenshotPath is { } path)
        {
            ScreenshotPath = null;
            WriteScreenshot(path);
        }
        RL.EndDrawing();
    }

    /// <summary>Drawn after the 3D views; the interface toolkit's part of this class implements it.</summary>
    partial void DrawInterface(GameHost host);

    private void Attach(GameHost host)
    {
        if (attached == host) return;
        attached = host;
        host.GetSystem<RenderingSystem>().Device = device;
        if (audio is not null) host.GetSystem<AudioSystem>().Device = audio;
    }

    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!RL.ExportImage(img, path)) Debug.LogError($"Could not write the screenshot to '{path}'.");
            else LastScreenshot = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not write the screenshot to '{path}': {e.Message}");
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (attached is not null)
        {
            var rs = attached.GetSystem<RenderingSystem>();
            if (rs.Device == device) rs.Device = CpuRenderDevice.Instance;
            var au = attached.GetSystem<AudioSystem>();
            if (au.Device == audio) au.Device = NullAudioDevice.Instance;
        }
        audio?.Dispose();
        device.Dispose();
        Fonts.Dispose();
        gpu.Dispose();
        RL.CloseWindow();
    }
}
