using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin bottom left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public Vector2 PressPosition;
    public TouchPhase Phase;
}

/// <summary>
/// Touches and pointers of the current host. The mouse is finger 0 (left button held = finger down);
/// tests and tools can add more fingers with <see cref="InterfaceSystem.SetFinger"/>.
/// </summary>
public static class TouchInput
{
    private static InterfaceSystem? System => GameHost.Current?.GetSystem<InterfaceSystem>();

    public static int TouchCount => System?.TouchCount ?? 0;

    public static Touch GetTouch(int index) =>
        System is { } s ? s.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index), "No touches: no host is running.");

    /// <summary>Whether the pointer (finger id; the mouse is 0) is over an interface element that takes pointers.</summary>
    public static bool IsPointerOverInterface(int pointerId = 0) => System?.IsPointerOverInterface(pointerId) ?? false;

    /// <summary>The mouse position in screen pixels, origin bottom left.</summary>
    public static Vector2 MousePosition => System?.MouseScreenPosition ?? Vector2.Zero;

    /// <summary>Joystick axes from the keyboard: WASD and the arrow keys, diagonals of length 1.</summary>
    public static Vector2 KeyboardAxes(InputState input)
    {
        float x = 0, y = 0;
        if (input.IsHeld(Key.D) || input.IsHeld(Key.Right)) x += 1;
        if (input.IsHeld(Key.A) || input.IsHeld(Key.Left)) x -= 1;
        if (input.IsHeld(Key.W) || input.IsHeld(Key.Up)) y += 1;
        if (input.IsHeld(Key.S) || input.IsHeld(Key.Down)) y -= 1;
        var v = new Vector2(x, y);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }
}
