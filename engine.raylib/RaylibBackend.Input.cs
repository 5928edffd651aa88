/*
 * Copies raylib's mouse, keyboard and window state into the host's InputState. BeginFrame calls
 * PollInput and then reads the window size from that same state for the rendering system, so
 * polling has to come first. Buttons and keys are passed as held or not held on each poll, using a
 * table that pairs engine keys with raylib keys.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed partial class RaylibBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private static void PollInput(InputState input)
    {
        input.MousePosition = RL.GetMousePosition();
        input.Wheel = RL.GetMouseWheelMove();
        input.WindowWidth = RL.GetScreenWidth();
        input.WindowHeight = RL.GetScreenHeight();
        input.HasFocus = RL.IsWindowFocused();
        input.SetMouseButton(Engine.MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(Engine.MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(Engine.MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        foreach (var (key, rk) in KeyMap) input.SetKey(key, RL.IsKeyDown(rk));
        // GetCharPressed takes one character off raylib's queue and returns 0 once it is empty.
        // Control characters are dropped, as are code points that do not fit one char: 128512 is
        // above 65535 and is skipped.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c is > 0 and <= char.MaxValue && !char.IsControl((char)c)) input.AddTypedCharacter((char)c);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Adding i relies on both enums numbering the letters consecutively: i = 2 pairs C with C.
        // The digits and function keys below rely on the same.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period), (Key.Comma, KeyboardKey.Comma),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return map.ToArray();
    }
}
