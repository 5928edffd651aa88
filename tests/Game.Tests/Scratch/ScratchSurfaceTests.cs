/*
 * Checks the scratch-off mask from its parts up to the whole surface. The mesh builder is tested
 * alone for where it puts stamps along a segment, and the fill utility for how it turns mask
 * pixels into a covered fraction. The remaining tests drive a ScratchSurface as a finger would:
 * Resize makes the mask, PointerDown opens a stroke, Drag extends it and PointerUp ends it. A
 * covered pixel is white (red 255) and a scratched one dark, so the scratch amount falls from 1
 * towards 0 as the strokes go on.
 */
using System.Numerics;
using Engine;
using Kelvane;

namespace Game.Tests.Scratch;

/// <summary>The scratch-off mask on the CPU device: stamps along a stroke, the covered fraction, the events.</summary>
public class ScratchSurfaceTests
{
    private static MeshBuilder.Node At(float x) => new() { Scale = 1f, Position = new Vector3(x, 0f, 1f), Color = new Color(0f, 0f, 0f, 1f) };

    /// <summary>
    /// Stamps sit at whole multiples of the spacing, and what is left after the last one goes on to
    /// the next segment. With spacing 3 and length 10 they fall at 3, 6 and 9, which makes three
    /// stamps and carries 1.
    /// </summary>
    public static TheoryData<float, float, float, int, float> Strokes => new()
    {
        // spacing, size, length -> stamps, distance carried on
        { 1f, 40f, 10f, 10, 0f },
        { 3f, 50f, 10f, 3, 1f },
        { 2.5f, 10f, 10f, 4, 0f },
        { 0.5f, 20f, 5f, 5, 0f },   // below 1 counts as 1
        { 20f, 40f, 10f, 0, 10f },  // too short for a stamp: all of it carried
        { 1f, 40f, 0f, 0, 0f },     // no length, nothing
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_segment_gets_a_stamp_every_spacing_from_its_start_none_at_the_start(float spacing, float size, float length, int stamps, float carried)
    {
        var builder = new MeshBuilderPool().Allocate();
        builder.Brush = new Brush { AlignWithDirection = false };
        builder.Brush.Spacing.Set(spacing, spacing);
        builder.Brush.Size.Set(size, size);
        builder.Brush.Rotation.Set(0f, 0f);
        // The first argument is the distance carried in from an earlier segment, zero here, and
        // the result is the distance to hand to the next. Dropping it would leave uneven gaps
        // where two segments join.
        float shift = builder.BuildLine(0f, At(0f), At(length));
        Assert.Equal(stamps, builder.StampCount);
        Assert.Equal(carried, shift, 3);
        var v = builder.StampVertices;
        // Each stamp is a quad of four vertices, and vertices 0 and 2 are opposite corners. Their
        // average is therefore the centre, and their difference in X is the full brush size, with
        // vertex 0 on the larger X.
        for (int i = 0; i < stamps; i++)
        {
            var centre = (v[4 * i] + v[4 * i + 2]) * 0.5f;
            Assert.Equal(Math.Max(1f, spacing) * (i + 1), centre.X, 3);
            Assert.Equal(size, v[4 * i].X - v[4 * i + 2].X, 3);
        }
    }

    public static TheoryData<int, int, int, float> Fills => new()
    {
        // width, height, black columns from the left -> covered fraction
        { 10, 10, 0, 1f },
        { 10, 10, 5, 0.5f },
        { 10, 10, 10, 0f },
        { 1, 1, 0, 1f },
        { 1, 1, 1, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_fill_is_the_red_share_of_the_measured_copy(int width, int height, int black, float fill)
    {
        // The picture is painted by columns and then blitted, because the fill is measured from a
        // render texture. Ten columns with five black ones leave half the red, hence 0.5.
        var mask = new RenderTexture(width, height, 0);
        var picture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            picture.SetPixel32(x, y, x < black ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255));
        Graphics.Blit(picture, mask);
        Texture2D? copy = null;
        // The copy goes in by reference as null and comes back for reuse, so the second call below
        // meets a copy made for another size. There 10 x 10 shrinks to 0.1 x 0.1 of a pixel, the
        // case the clamp to one pixel is for.
        Assert.Equal(fill, FillCalculationUtility.CalculateFillAmount(new Vector2(width, height), ref copy, mask), 3);
        // A copy scaled below a pixel is measured at one, never 0 / 0.
        float tiny = FillCalculationUtility.CalculateFillAmount(new Vector2(width, height) * 0.01f, ref copy, mask);
        Assert.False(float.IsNaN(tiny));
        Assert.InRange(tiny, 0f, 1f);
    }

    [Fact]
    public void No_mask_measures_as_untouched_and_a_surface_smaller_than_a_pixel_makes_none()
    {
        Texture2D? copy = null;
        // With no mask there is nothing to read back, and the answer is 1, fully covered, whatever
        // the size asked for.
        Assert.Equal(1f, FillCalculationUtility.CalculateFillAmount(Vector2.Zero, ref copy, null));
        using var surface = new ScratchSurface();
        surface.Resize(0, 0);
        Assert.Null(surface.MaskTarget);
        // Pointer calls must be harmless while the mask is null. The second drag has a length and
        // would draw on a real surface, yet the amount stays at 1.
        surface.PointerDown(1);
        surface.Drag(1, Vector2.Zero, Vector2.Zero);
        surface.Drag(1, Vector2.One, new Vector2(5f, 0f));
        Assert.Equal(1f, surface.CurrentScratchAmount);
        Assert.Throws<ArgumentException>(() => surface.Brush = null!);
    }

    /// <summary>
    /// Records the events as words in the order they are raised, so one comparison covers both
    /// which came and when. The exact test against 1 tells the reset made by Clear from the amounts
    /// a stroke reports. The handlers stay subscribed, so a test empties the list between its
    /// phases.
    /// </summary>
    private static List<string> Listen(ScratchSurface s)
    {
        var seen = new List<string>();
        s.OnStartScratching += () => seen.Add("start");
        s.OnScratchAmountChanged += a => seen.Add(a == 1f ? "amount 1" : "amount");
        s.OnScratchComplete += () => seen.Add("complete");
        s.DragPosition += _ => seen.Add("drag");
        return seen;
    }

    /// <summary>Back and forth across the surface in rows, one drag a step.</summary>
    private static void ScratchAll(ScratchSurface s, int pointer)
    {
        // Needs a Resize that made a mask. Local positions count from the middle of the surface,
        // so rows run from minus half to plus half the height, and each row overshoots both sides
        // by 10 to reach the edge columns.
        s.PointerDown(pointer);
        var m = s.MaskTarget!;
        for (float y = -m.Height / 2f; y <= m.Height / 2f; y += 10f)
        for (float x = -m.Width / 2f - 10f; x <= m.Width / 2f + 10f; x += 10f)
            s.Drag(pointer, new Vector2(x, y), new Vector2(x, y));
        s.PointerUp(pointer);
    }

    [Fact]
    public void A_stroke_starts_on_its_second_drag_goes_to_complete_once_and_clear_covers_again()
    {
        using var s = new ScratchSurface();
        s.Resize(100, 80);
        var seen = Listen(s);
        s.Drag(3, Vector2.Zero, Vector2.Zero); // never pressed: ignored
        s.PointerDown(3);
        s.Drag(3, new Vector2(10f, 10f), new Vector2(-30f, 0f));
        Assert.Empty(seen);                     // the first drag of a stroke draws nothing
        // Draws from x = -30 to x = 30 through the middle. The first vector is only reported back
        // as Position, while the second, local one places the stroke on the mask.
        s.Drag(3, new Vector2(50f, 10f), new Vector2(30f, 0f));
        Assert.Equal(new[] { "drag", "start", "amount" }, seen);
        Assert.Equal(ScratchState.Scratched, s.State);
        Assert.Equal(new Vector3(50f, 10f, 0f), s.Position);
        float after = s.CurrentScratchAmount;
        Assert.InRange(after, 0.05f, 0.99f);
        seen.Clear();
        s.Drag(3, new Vector2(50f, 10f), new Vector2(30f, 0f)); // no length: nothing drawn, no event
        Assert.Empty(seen);
        s.PointerUp(3);

        ScratchAll(s, 4);
        Assert.Equal(ScratchState.Complete, s.State);
        // The sweep goes on dragging long after the target is reached, so a single entry shows
        // that completion is raised on the change of state and not on each drag.
        Assert.Single(seen, "complete");
        Assert.True(s.CurrentScratchAmount <= ScratchSurface.LeastTarget);

        seen.Clear();
        s.Clear();
        Assert.Equal(new[] { "amount 1" }, seen);
        Assert.Equal(1f, s.CurrentScratchAmount);
        Assert.Equal(ScratchState.Initial, s.State);
        s.Clear();
        Assert.Single(seen);                    // untouched: nothing raised
        // Clear arms both one-time events again: this second sweep adds one start and one
        // complete, the two counted below.
        ScratchAll(s, 5);
        Assert.Equal(ScratchState.Complete, s.State);
        Assert.Equal(2, seen.Count(e => e is "start" or "complete"));
    }

    [Fact]
    public void Two_pointers_make_two_strokes_and_a_lower_target_than_five_percent_still_completes_at_five()
    {
        // A target of 0 would ask for a mask without one covered pixel. The surface completes at
        // its least target instead. A downscale factor of 1 measures the mask at its full size.
        using var s = new ScratchSurface { targetScratchFactor = 0f, fillTextureDownscaleFactor = 1f };
        s.Resize(40, 40);
        s.PointerDown(1);
        s.PointerDown(2);
        // The first drag of each pointer only sets its starting point. The third call then draws
        // pointer 1's line at y = -10 and the fourth pointer 2's at y = 10, so the amount has to
        // fall a second time.
        s.Drag(1, Vector2.Zero, new Vector2(-15f, -10f));
        s.Drag(2, Vector2.Zero, new Vector2(-15f, 10f));
        s.Drag(1, Vector2.Zero, new Vector2(15f, -10f));
        float one = s.CurrentScratchAmount;
        s.Drag(2, Vector2.Zero, new Vector2(15f, 10f));
        Assert.True(s.CurrentScratchAmount < one, "the second finger's own stroke");
        ScratchAll(s, 3);
        Assert.Equal(ScratchState.Complete, s.State);
    }

    [Fact]
    public void A_resized_mask_keeps_its_scratches_where_they_were_and_the_new_part_is_covered()
    {
        // Measuring at full size is set before the mask is made. The short stroke left of the
        // middle gives the resize something to carry over.
        using var s = new ScratchSurface { fillTextureDownscaleFactor = 1f };
        s.Resize(60, 40);
        s.PointerDown(1);
        s.Drag(1, Vector2.Zero, new Vector2(-20f, 0f));
        s.Drag(1, Vector2.Zero, new Vector2(-10f, 0f));
        var before = new Color32[60 * 40];
        Graphics.Device.ReadPixels(s.MaskTarget!, 0, 0, 60, 40, before);
        s.Resize(90, 50);
        var after = new Color32[90 * 50];
        Graphics.Device.ReadPixels(s.MaskTarget!, 0, 0, 90, 50, after);
        // Old pixels keep their column and row, only the row length changes: the pixel at x = 10,
        // y = 1 has index 70 before and 100 after.
        for (int y = 0; y < 40; y++)
        for (int x = 0; x < 60; x++)
            Assert.Equal(before[y * 60 + x].R, after[y * 90 + x].R);
        // Without this the comparison above would also pass on a mask that had never been
        // scratched.
        Assert.Contains(before, p => p.R < 128);
        for (int y = 0; y < 50; y++)
        for (int x = 60; x < 90; x++)
            Assert.Equal(255, after[y * 90 + x].R);
    }
}
