/*
 * Measures the meshes that filled and sliced images produce, by their area and vertex positions,
 * not by rendering. The Fill helper builds a 200 by 200 image on a canvas from UiFixture, calls
 * PopulateMesh directly and returns the mesh with the image's rectangle. That rectangle is centred
 * on the origin, from -100 to 100 on both axes, so the sign of a coordinate tells which side a
 * vertex is on.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Interface;

public class FillTests : UiFixture
{
    public static TheoryData<FillMethod, FillOrigin, float> Cases()
    {
        var d = new TheoryData<FillMethod, FillOrigin, float>();
        // Nine rows, three amounts for each method. Horizontal starts at Left, the other two at
        // Bottom.
        foreach (var m in new[] { FillMethod.Horizontal, FillMethod.Vertical, FillMethod.Radial360 })
            foreach (var a in new[] { 0f, 0.5f, 1f })
                d.Add(m, m == FillMethod.Vertical ? FillOrigin.Bottom : m == FillMethod.Horizontal ? FillOrigin.Left : FillOrigin.Bottom, a);
        return d;
    }

    private (UiMesh Mesh, Rect Rect) Fill(FillMethod method, FillOrigin origin, float amount, bool clockwise = true)
    {
        var canvas = NewCanvas();
        var image = Box("fill", canvas, Vector2.Zero, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        return (mesh, image.RectTransform.Rect);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Filled_area_is_the_amount_of_the_rectangle(FillMethod method, FillOrigin origin, float amount)
    {
        var (mesh, rect) = Fill(method, origin, amount);
        Assert.Equal(amount * rect.Width * rect.Height, mesh.Area(), 1);
        // An area of zero would also fit flattened triangles, so an empty fill must emit no
        // indices at all.
        if (amount == 0) Assert.Empty(mesh.Indices);
        foreach (var v in mesh.Vertices)
        {
            Assert.InRange(v.Position.X, rect.XMin - 0.01f, rect.XMax + 0.01f);
            Assert.InRange(v.Position.Y, rect.YMin - 0.01f, rect.YMax + 0.01f);
            // Texture coordinates follow the position (a plain image maps 0..1 over the rectangle).
            Assert.Equal((v.Position.X - rect.XMin) / rect.Width, v.Uv.X, 3);
            Assert.Equal((v.Position.Y - rect.YMin) / rect.Height, v.Uv.Y, 3);
        }
    }

    /// <summary>
    /// For the radial rows the covered side is the one swept first, not the origin's own: clockwise
    /// from Bottom runs up the left side, and from Right it runs through the bottom.
    /// </summary>
    [Theory]
    // method, origin, clockwise, the side that half a fill covers
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, "left")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, "right")]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, "bottom")]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, "top")]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, "left")]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, false, "right")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, "right")]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, true, "bottom")]
    public void Half_a_fill_covers_the_side_it_starts_from(FillMethod method, FillOrigin origin, bool clockwise, string side)
    {
        var (mesh, _) = Fill(method, origin, 0.5f, clockwise);
        // Checking vertices is enough, as a triangle cannot reach past a straight line that its
        // corners stay behind. The 0.01 admits corners on the centre line.
        foreach (var v in mesh.Vertices)
        {
            switch (side)
            {
                case "left": Assert.True(v.Position.X <= 0.01f, $"{v.Position}"); break;
                case "right": Assert.True(v.Position.X >= -0.01f, $"{v.Position}"); break;
                case "bottom": Assert.True(v.Position.Y <= 0.01f, $"{v.Position}"); break;
                default: Assert.True(v.Position.Y >= -0.01f, $"{v.Position}"); break;
            }
        }
    }

    [Fact]
    public void Radial_quarter_sweeps_one_quadrant_clockwise_from_the_top()
    {
        var (mesh, rect) = Fill(FillMethod.Radial360, FillOrigin.Top, 0.25f);
        // A quarter of 200 x 200 is 10,000, all of it where X and Y are both positive.
        Assert.Equal(rect.Width * rect.Height / 4, mesh.Area(), 1);
        foreach (var v in mesh.Vertices) Assert.True(v.Position.X >= -0.01f && v.Position.Y >= -0.01f, $"{v.Position}");
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_shrinks_borders_that_do_not_fit()
    {
        var canvas = NewCanvas();
        var sprite = SpriteArt.RoundedRect(64, 64, 20);
        var image = Ui.Image("panel", canvas, Color.White, sprite);
        image.RectTransform.SizeDelta = new Vector2(400, 30);
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        // The slices must add up to 12,000 although two 21 unit borders, 42 in all, exceed the
        // height of 30. Shrunk to 15 each, they meet at -15 + 15 = 0; unshrunk edges would lie at
        // 6 and -6.
        Assert.Equal(400 * 30, mesh.Area(), 1);
        // Border 21 px on a 64 px texture: the left column ends at 21 units and uv 21/64.
        Assert.Contains(mesh.Vertices, v => MathF.Abs(v.Position.X - (-200 + 21)) < 0.01f && MathF.Abs(v.Uv.X - 21f / 64f) < 1e-4f);
        // 30 units tall with 21 + 21 of border: both shrink to 15.
        Assert.Contains(mesh.Vertices, v => MathF.Abs(v.Position.Y) < 0.01f);
    }
}
