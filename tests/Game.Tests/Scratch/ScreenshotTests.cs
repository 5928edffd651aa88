/*
 * Captures pictures through a camera in a headless host and checks their size, format and colour,
 * that the tool holds on to the latest one only, and that resizing a texture keeps its colours in
 * place.
 */
using Engine;

namespace Game.Tests.Scratch;

/// <summary>The wall's picture for the painting: its size, and one picture kept at a time.</summary>
public class ScreenshotTests
{
    [Fact]
    public void A_screenshot_is_512_wide_at_the_screens_shape_and_each_new_one_replaces_the_last()
    {
        using var host = new HeadlessHost();
        host.Start();
        var cameraObject = new GameObject("Screenshot camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        var tool = new GameObject("Tool").AddComponent<ScreenshotCaptureTool>();
        tool.screenshotCamera = camera;
        var first = tool.CaptureScreenshot()!;
        // 540 x 960 scaled to 512 wide: 910 high, cut down.
        Assert.Equal((512, 910), (first.Width, first.Height));
        Assert.Equal(TextureFormat.RGB24, first.Format);
        // Nothing stands before the camera, so the pixel is the background colour: blue 0.6 x 255
        // = 153.
        Assert.Equal(153, first.GetPixel32(100, 100).B);
        Assert.False(cameraObject.ActiveSelf, "the camera works only while capturing");
        Assert.Null(camera.TargetTexture);
        var second = tool.CaptureScreenshot()!;
        Assert.NotSame(first, second);
        Assert.Same(second, tool.screenshot);
        // Without a camera the capture gives null and also drops the picture kept from before, so
        // no stale one is left to use.
        tool.screenshotCamera = null;
        Assert.Null(tool.CaptureScreenshot());
        Assert.Null(tool.screenshot);
    }

    [Fact]
    public void Resizing_keeps_the_picture_and_refuses_a_size_below_a_pixel()
    {
        // The left half is red and the right half blue in both rows. After doubling, opposite
        // corners still lie well inside their own colour, so blending at the seam cannot affect
        // the check.
        var t = new Texture2D(4, 2) { Name = "Two colours" };
        for (int x = 0; x < 4; x++)
        {
            t.SetPixel32(x, 0, x < 2 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255));
            t.SetPixel32(x, 1, x < 2 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255));
        }
        Assert.True(ResizeTool.Resize(t, 8, 4));
        Assert.Equal((8, 4), (t.Width, t.Height));
        Assert.Equal(255, t.GetPixel32(0, 0).R);
        Assert.Equal(255, t.GetPixel32(7, 3).B);
        // Zero is refused with an exception, whereas a size that works returns true.
        Assert.Throws<ArgumentOutOfRangeException>(() => ResizeTool.Resize(t, 0, 4));
    }
}
