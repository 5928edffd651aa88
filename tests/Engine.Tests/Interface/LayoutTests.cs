/*
 * Checks where interface elements land on screen and how tweens move them. Offsets and sizes are
 * given in canvas units, while corners, hit points and transform positions are in pixels, so an
 * expected value is often a unit count times the canvas scale. Unless a test resizes it, the
 * window is 540 by 960, which gives a scale of 0.5 and a centre at (270, 480). After a resize the
 * tests step the host before they read the layout.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Interface;

public class LayoutTests : UiFixture
{
    private static Vector2 TopRightCorner(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2(c[2].X, c[2].Y);
    }

    private static Vector2 BottomLeftCorner(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2(c[0].X, c[0].Y);
    }

    [Theory]
    // window, expected scale
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 960, 0.70710677f)] // halfway in log space between width (1) and height (0.5)
    public void Canvas_scales_the_reference_resolution_to_the_window(int w, int h, float scale)
    {
        Resize(w, h);
        var canvas = NewCanvas();
        Host.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas grows as the scale shrinks: 1080 / 0.7071 is about 1527 units wide, so its
        // size times the scale is again the window.
        Assert.Equal(w / scale, canvas.RectTransform.Size.X, 2);
        Assert.Equal(h / scale, canvas.RectTransform.Size.Y, 2);
    }

    [Fact]
    public void Anchored_elements_keep_their_place_at_two_window_sizes()
    {
        var canvas = NewCanvas();
        // A corner badge: pinned 50 units in from the top right corner.
        var badge = Ui.Element("badge", canvas).Place(new Vector2(1, 1), new Vector2(-50, -50), new Vector2(200, 100), pivot: new Vector2(1, 1));
        // A bar along the bottom with 20 units margins.
        var bar = Ui.Element("bar", canvas).Stretch(20, 20, 20, 0);
        // Dropping the top anchor to the bottom edge turns SizeDelta.Y into a plain height, while
        // -40 across still leaves 20 at each end. Centred 80 up and 120 tall, the bar spans 20 to
        // 140 units, or 10 to 70 px at scale 0.5.
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(-40, 120);
        bar.AnchoredPosition = new Vector2(0, 80);

        Host.Step();
        Assert.Equal(new Vector2(540 - 25, 960 - 25), TopRightCorner(badge));
        Assert.Equal(new Vector2(10, 10), BottomLeftCorner(bar));
        Assert.Equal(new Vector2(530, 70), TopRightCorner(bar));

        Resize(1080, 1920);
        Host.Step();
        Assert.Equal(new Vector2(1080 - 50, 1920 - 50), TopRightCorner(badge));
        Assert.Equal(new Vector2(-50, -50), badge.AnchoredPosition);
        Assert.Equal(new Vector2(20, 20), BottomLeftCorner(bar));
        Assert.Equal(new Vector2(1060, 140), TopRightCorner(bar));

        // A wider window: the stretched bar widens, the badge stays pinned to the corner.
        Resize(1080, 960);
        Host.Step();
        float s = canvas.ScaleFactor;
        Assert.Equal(1080 - 50 * s, TopRightCorner(badge).X, 3);
        Assert.Equal(1080 - 20 * s, TopRightCorner(bar).X, 3);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_the_size_change_is_told()
    {
        var canvas = NewCanvas();
        var panel = Ui.Element("panel", canvas).Stretch();
        var child = Ui.Element("child", panel);
        int changes = 0;
        panel.SizeChanged += _ => changes++;
        Host.Step();

        // Game code places the element at a screen point, as pop-ups that follow the player do.
        child.Transform.Position = new Vector3(100, 200, 0);
        // (-170, -280) px from the window's centre is (-340, -560) units. The step that follows
        // must not pull the child back to its old place.
        Assert.Equal(new Vector2(100 - 270, 200 - 480) * 2f, child.AnchoredPosition);
        Host.Step();
        Assert.Equal(new Vector3(100, 200, 0), child.Transform.Position);

        Assert.True(child.ScreenPointToLocalPoint(new Vector2(110, 190), out var local));
        Assert.Equal(new Vector2(20, -20), local);

        Assert.Equal(0, changes);
        Resize(600, 960);
        Host.Step();
        // Width and height of the panel both change, from 1080 x 1920 to about 1138 x 1821 units,
        // yet one event is raised, and none on a step without a resize.
        Assert.Equal(1, changes);
        Host.Step();
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_to_the_rectangle()
    {
        var canvas = NewCanvas();
        var e = Box("e", canvas, Vector2.Zero, new Vector2(200, 100));
        e.RectTransform.LocalScale = new Vector3(2, 2, 1);
        e.RectTransform.LocalRotationZ = 90;
        Host.Step();
        // 200 x 100 units, doubled and turned a quarter, at canvas scale 0.5: 100 px wide, 200 px tall.
        Assert.True(e.IsHit(new Vector2(270, 480 + 95)));
        // Without the quarter turn the box would be 200 px wide and 100 tall, and this point would
        // be inside.
        Assert.False(e.IsHit(new Vector2(270 + 95, 480)));
        Assert.True(e.IsHit(new Vector2(270 + 45, 480)));
    }
}

public class InterfaceTweenTests : UiFixture
{
    [Fact]
    public void Anchored_position_alpha_and_fill_amount_tween_on_game_time()
    {
        var canvas = NewCanvas();
        var panel = Box("panel", canvas, new Vector2(0, -500), new Vector2(200, 200));
        panel.Type = ImageType.Filled;
        panel.FillAmount = 0;
        panel.RectTransform.TweenAnchorPosY(100, 1f);
        panel.TweenFade(0f, 1f);
        panel.TweenFillAmount(1f, 1f);
        Host.Step(15);
        // The ranges are wide enough for different easing curves; the midpoints would be -200 and
        // 0.5.
        Assert.InRange(panel.RectTransform.AnchoredPosition.Y, -450, 50);
        Assert.InRange(panel.FillAmount, 0.1f, 0.9f);
        Host.Step(16);
        // After 31 steps in all, the one second tweens must rest exactly on their end values.
        Assert.Equal(new Vector2(0, 100), panel.RectTransform.AnchoredPosition);
        Assert.Equal(0f, panel.Color.A);
        Assert.Equal(1f, panel.FillAmount);
        Assert.Equal(new Vector3(270, 480 + 50, 0), panel.Transform.Position);
    }
}
