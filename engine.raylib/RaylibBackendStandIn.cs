/*
 * Opens a window and shows the interface over a plain background, feeding it a small set of mouse,
 * key and text input. The constructor must run first, since the other raylib calls need its
 * window; then BeginFrame fills the input and Draw paints, frame by frame, until Dispose closes
 * the window.
 */
using Raylib_cs;

namespace Engine.Raylib;

// Stand-in for the window backend until it lands on main; removed on rebase.
public partial class RaylibBackend : IBackend
{
    partial void DrawInterface(GameHost host);

    public RaylibBackend(int width = 540, int height = 960)
    {
        // Flags go before InitWindow because multisampling is chosen when the window is created.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.InitWindow(width, height, "Renovate");
    }

    /// <summary>
    /// Checks the disk on each read and gives null when the file is absent.
    /// </summary>
    private string? FontPath => File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf") ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : null;

    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    public void BeginFrame(GameHost host)
    {
        var input = host.Input;
        var m = Raylib_cs.Raylib.GetMousePosition();
        input.MousePosition = new System.Numerics.Vector2(m.X, m.Y);
        input.SetMouseButton(MouseButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.WindowWidth = Raylib_cs.Raylib.GetScreenWidth();
        input.WindowHeight = Raylib_cs.Raylib.GetScreenHeight();
        input.SetKey(Key.W, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.W));
        input.SetKey(Key.A, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.A));
        input.SetKey(Key.S, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.S));
        input.SetKey(Key.D, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.D));
        input.SetKey(Key.Enter, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Enter));
        input.SetKey(Key.Backspace, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Backspace));
        // Empties raylib's queue of typed characters, which reports 0 at its end, so several
        // characters typed within one frame all arrive.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) input.AddTypedCharacter((char)c);
    }

    public string? ScreenshotPath { get; set; }

    public void Draw(GameHost host)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(90, 140, 190, 255));
        DrawInterface(host);
        if (ScreenshotPath != null)
        {
            // Pushes queued draws out before the pixels are read, or the interface could be absent
            // from the image. EndDrawing comes later because it swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.ExportImage(img, ScreenshotPath);
            Raylib_cs.Raylib.UnloadImage(img);
            // Cleared so that one request writes one image.
            ScreenshotPath = null;
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.CloseWindow();
    }
}
