using System.Numerics;
using Engine;

/// <summary>Scales a readable texture to a new size in place, through a render target.</summary>
public static class ResizeTool
{
    /// <summary>
    /// False, with the error logged, when the scaled picture cannot be read back: the texture then has
    /// the new size and no picture (black), and the caller must not show it as one.
    /// </summary>
    public static bool Resize(Texture2D texture, int targetX, int targetY, bool mipmap = false, FilterMode filter = FilterMode.Bilinear)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (targetX < 1 || targetY < 1) throw new ArgumentOutOfRangeException(nameof(targetX), $"A texture cannot be resized to {targetX} x {targetY}.");
        var temp = new RenderTexture(targetX, targetY, 0) { Name = "Resize" };
        try
        {
            Graphics.Blit(texture, temp);
            texture.Reinitialize(targetX, targetY);
            texture.FilterMode = filter;
            try
            {
                texture.ReadPixelsFrom(temp, 0, 0, targetX, targetY, 0, 0);
                texture.Apply();
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError("Read/Write is not enabled on texture " + texture.Name + " (" + e.Message + ")");
                return false;
            }
        }
        finally
        {
            temp.Release();
            Graphics.Forget(temp);
        }
    }
}

/// <summary>
/// Takes a picture of what its camera sees, scaled to <see cref="screenshotSize"/>'s width. Each new
/// picture frees the last one; a picture that could not be read back is no picture (null).
/// </summary>
public class ScreenshotCaptureTool : Component
{
    public TextureFormat nonTransp = TextureFormat.RGB24;
    public Camera? screenshotCamera;
    public Vector2 screenshotSize = new(512f, 512f);

    public Texture2D? screenshot { get; private set; }

    /// <summary>The screenshot camera's view now, <see cref="screenshotSize"/>.x wide; null (logged) when it cannot be read back.</summary>
    public Texture2D? CaptureScreenshot()
    {
        Free();
        var camera = screenshotCamera;
        if (camera == null) return null;
        int w = Math.Max(1, Graphics.ScreenWidth), h = Math.Max(1, Graphics.ScreenHeight);
        camera.GameObject.SetActive(true);
        var rt = new RenderTexture(w, h, 24) { Name = "Screenshot target" };
        var texture = new Texture2D(w, h, nonTransp) { Name = "Screenshot" };
        try
        {
            camera.TargetTexture = rt;
            Graphics.Device.Render(camera);
            texture.ReadPixelsFrom(rt, 0, 0, w, h, 0, 0);
            texture.Apply();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError("The screenshot could not be read back: " + e.Message, this);
            return null;
        }
        finally
        {
            camera.TargetTexture = null;
            camera.GameObject.SetActive(false);
            rt.Release();
            Graphics.Forget(rt);
        }
        int width = (int)screenshotSize.X;
        if (!ResizeTool.Resize(texture, width, Math.Max(1, (int)(screenshotSize.X * h / w)))) return null;
        return screenshot = texture;
    }

    /// <summary>Lets the last picture go (and its copy on the graphics device).</summary>
    public void Free()
    {
        if (screenshot == null) return;
        Graphics.Forget(screenshot);
        screenshot = null;
    }

    protected override void OnDestroy() => Free();
}
