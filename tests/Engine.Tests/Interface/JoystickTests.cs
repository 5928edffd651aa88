/*
 * Drives a VariableJoystick with simulated fingers and keys, and reads back its direction, handle
 * and background. Stick puts one over a whole canvas and steps the host once; the tests then use
 * Press, MoveTo, Release and Keys from UiFixture. Finger points are absolute screen pixels, while
 * the handle's position is in canvas units, two per pixel. Direction has a length of at most 1,
 * reached 75 px from the background's centre.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Interface;

public class JoystickTests : UiFixture
{
    // Background 300 units across: a radius of 150 units, 75 px at the canvas scale of 0.5.
    private VariableJoystick Stick(JoystickType type)
    {
        var canvas = NewCanvas();
        var stick = Ui.Joystick("Joystick", canvas, type);
        // Stretched over the canvas, so a press far from the middle still lands on the stick.
        stick.RectTransform().Stretch();
        Host.Step();
        return stick;
    }

    [Fact]
    public void Floating_stick_appears_under_the_finger_and_drag_gives_the_axes()
    {
        var stick = Stick(JoystickType.Floating);
        Assert.False(stick.Background!.GameObject.ActiveSelf);

        var down = new Vector2(100, 200);
        Press(down);
        Assert.True(stick.IsPressed);
        Assert.True(stick.Background.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(100, 200, 0), stick.Background.Transform.Position);
        Assert.Equal(Vector2.Zero, stick.Direction);

        MoveTo(down + new Vector2(75, 0));
        Assert.Equal(1f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);
        // 37.5 of 75 px gives 0.5 on the axis, and 37.5 / 0.5 = 75 canvas units for the handle.
        // The offset is taken from the press point, not from the last move.
        MoveTo(down + new Vector2(0, 37.5f));
        Assert.Equal(0.5f, stick.Vertical, 4);
        Assert.Equal(new Vector2(0, 75), stick.Handle!.AnchoredPosition);
        MoveTo(down + new Vector2(-300, -300)); // beyond the edge: length 1
        Assert.Equal(-MathF.Sqrt(0.5f), stick.Horizontal, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), stick.Vertical, 4);

        Release();
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
        Assert.False(stick.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void Keys_steer_while_no_finger_holds_the_stick_and_not_while_it_is_hidden()
    {
        var stick = Stick(JoystickType.Floating);
        Keys(i => { i.SetKey(Key.W, true); i.SetKey(Key.D, true); });
        // Two keys together are brought to length 1: (1, 1) becomes about (0.71, 0.71).
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 4);
        Keys(i => { i.SetKey(Key.W, false); i.SetKey(Key.D, false); i.SetKey(Key.Left, true); });
        Assert.Equal(new Vector2(-1, 0), stick.Direction);

        // A finger wins over the keys.
        Press(new Vector2(100, 200));
        MoveTo(new Vector2(100, 200 + 75));
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        Release();
        // Left was never let go, so its direction returns once the finger lifts.
        Assert.Equal(new Vector2(-1, 0), stick.Direction);

        var field = Ui.TextField("Cheat", stick, "speed");
        // Left is still down here and in the check after it; typing in a focused field must not
        // steer.
        field.Focus();
        Assert.Equal(Vector2.Zero, stick.Direction);

        stick.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Theory]
    [InlineData(JoystickType.Floating, false)]
    [InlineData(JoystickType.Dynamic, false)]
    [InlineData(JoystickType.Fixed, true)]
    public void Reset_releases_a_held_stick_and_only_the_fixed_kind_keeps_its_background(JoystickType type, bool backgroundStays)
    {
        var stick = Stick(type);
        // The fixed stick is pressed where its background stands, at the middle of the window; the
        // others bring it to the finger.
        var down = type == JoystickType.Fixed ? new Vector2(270, 480) : new Vector2(100, 200);
        Press(down);
        MoveTo(down + new Vector2(40, 0));
        Assert.True(stick.IsPressed);
        Assert.True(stick.Horizontal > 0.5f);

        stick.ResetJS();
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);
        Assert.Equal(backgroundStays, stick.Background!.GameObject.ActiveSelf);

        // The finger is still down but the stick stays released until a new press.
        MoveTo(down + new Vector2(60, 0));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Release();
    }

    [Fact]
    public void A_finger_held_while_the_stick_is_hidden_and_shown_again_steers_from_where_it_is()
    {
        var stick = Stick(JoystickType.Floating);
        var down = new Vector2(100, 200);
        Press(down);
        MoveTo(down + new Vector2(40, 0));
        Assert.True(stick.Horizontal > 0.5f);

        // A fence show hides the stick under the finger, then shows it again.
        stick.ResetJS();
        // Hiding and showing is what lets the held finger take the stick again; after ResetJS
        // alone it stays released.
        stick.GameObject.SetActive(false);
        MoveTo(down + new Vector2(50, 0));
        Assert.Equal(Vector2.Zero, stick.Direction);
        stick.GameObject.SetActive(true);
        Host.Step();

        var at = down + new Vector2(60, 0);
        MoveTo(at);
        Assert.True(stick.IsPressed);
        Assert.Equal(new Vector3(at.X, at.Y, 0), stick.Background!.Transform.Position);
        // Measured from the new centre (160, 200) this is straight up. From the old press point it
        // would be (60, 75), and Horizontal would not be 0.
        MoveTo(at + new Vector2(0, 75));
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        Release();
        Assert.False(stick.IsPressed);
        MoveTo(at);
        Assert.False(stick.IsPressed);
    }

    [Fact]
    public void Dynamic_stick_follows_a_finger_that_pulls_beyond_its_edge()
    {
        var stick = Stick(JoystickType.Dynamic);
        Press(new Vector2(100, 200));
        MoveTo(new Vector2(100 + 175, 200));
        Assert.Equal(1f, stick.Horizontal, 4);
        // The finger is 175 px away and the radius is 75, so the background trails by the extra
        // 100 px and ends at X = 200.
        Assert.Equal(100 + 100, stick.Background!.Transform.Position.X, 3);
    }
}

internal static class JoystickTestExt
{
    public static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
