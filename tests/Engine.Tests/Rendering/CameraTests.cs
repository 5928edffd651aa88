/*
 * Checks the camera's conversions between world, viewport, screen and ray, its target texture, and
 * how the main camera and visible layers are chosen. MakeCamera sets up both the orthographic size
 * and the field of view, so one helper serves both projections. The conversion tests need no
 * frames: they place the camera and call it directly. Screen points carry the view depth in Z,
 * which is what lets ScreenToWorldPoint undo WorldToScreenPoint.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(bool ortho, Vector3 position, Quaternion rotation)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4f;
        cam.FieldOfView = 50f;
        cam.Transform.SetPositionAndRotation(position, rotation);
        return cam;
    }

    public static TheoryData<bool> Projections => new() { false, true };

    [Theory]
    [MemberData(nameof(Projections))]
    public void WorldToScreenAndScreenToRayAgree(bool ortho)
    {
        // Turned about all three axes and moved off the origin, so a swapped axis or wrong sign
        // can't go unnoticed.
        var cam = MakeCamera(ortho, new Vector3(2, 8, -7), Quat.Euler(40, -20, 5));
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 2), new Vector3(-2, 0.5f, 4), new Vector3(1, -1, -1) };
        foreach (var p in points)
        {
            var screen = cam.WorldToScreenPoint(p);
            Assert.True(screen.Z > cam.NearClipPlane, $"{p} should be in front of the camera");
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The ray must pass through the point: its distance to the line is ~0.
            var toP = p - ray.Origin;
            // This projection gives the distance along the ray only if Direction has unit length;
            // otherwise the miss check below would fail too.
            var along = Vector3.Dot(toP, ray.Direction);
            Assert.True(along > 0, "the point lies ahead along the ray");
            Assert.True((toP - ray.Direction * along).Length() < 1e-3f, $"ray misses {p} by {(toP - ray.Direction * along).Length()}");
            // And back: the screen point at the same depth is the world point.
            Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), p) < 1e-3f);
        }
    }

    [Fact]
    public void ScreenPointsCountFromTheBottomLeftWithDepthAlongTheView()
    {
        // Looking along +z from the origin: x right, y up.
        var cam = MakeCamera(false, Vector3.Zero, Quaternion.Identity);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(cam.PixelWidth / 2f, centre.X, 2);
        Assert.Equal(cam.PixelHeight / 2f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        var rightUp = cam.WorldToViewportPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 0.5f && rightUp.Y > 0.5f, "right and up map right and up");
        // The top edge of the view at distance d is d * tan(fov/2) above the axis.
        float top = 10f * MathF.Tan(25f * MathF.PI / 180f);
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, top, 10)).Y, 3);
    }

    [Fact]
    public void RenderTargetSizeDrivesPixelsAndRenderNeedsATarget()
    {
        var cam = MakeCamera(false, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(RenderingSystem.DefaultScreenWidth, cam.PixelWidth);
        // Without a target texture Render throws, though PixelWidth still answers with the default
        // screen width.
        var ex = Assert.Throws<InvalidOperationException>(cam.Render);
        Assert.Contains("no target texture", ex.Message);
        cam.TargetTexture = new RenderTexture(64, 32);
        Assert.Equal(64, cam.PixelWidth);
        // The aspect follows the target: 64 / 32 = 2.
        Assert.Equal(2f, cam.Aspect);
        cam.BackgroundColor = Color.Red;
        cam.Render(); // headless: clears the target to the background
        var read = new Texture2D(64, 32);
        read.ReadPixelsFrom(cam.TargetTexture, 0, 0, 64, 32, 0, 0);
        Assert.Equal(new Color32(255, 0, 0, 255), read.GetPixel32(10, 10));
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneAndCullingMaskSelectsLayers()
    {
        var a = MakeCamera(false, Vector3.Zero, Quaternion.Identity);
        var b = MakeCamera(false, Vector3.Zero, Quaternion.Identity);
        // Neither camera is tagged yet, so the first one made is the main camera.
        Assert.Same(a, Camera.Main);
        b.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        // Only bit 5 is set, so layer 5 is seen and layer 0 is not.
        b.CullingMask = 1 << 5;
        Assert.True(b.SeesLayer(5));
        Assert.False(b.SeesLayer(0));
    }
}
