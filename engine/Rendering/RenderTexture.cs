namespace Engine;

/// <summary>
/// An off-screen target that cameras, blits and command buffers draw into. Headless hosts keep
/// its pixels on the CPU (so blits and read-back work in tests); the window backend keeps them on
/// the graphics device.
/// </summary>
public sealed class RenderTexture : Texture
{
    private Color32[]? cpuPixels;

    public RenderTexture(int width, int height, int depthBits = 24) : base(width, height)
    {
        DepthBits = depthBits;
    }

    public int DepthBits { get; }
    public bool IsReleased { get; private set; }

    /// <summary>The target of reads and draws that name none (per host).</summary>
    public static RenderTexture? Active
    {
        get => Graphics.System?.ActiveTarget;
        set
        {
            var system = Graphics.System ?? throw new InvalidOperationException("No host is running.");
            system.ActiveTarget = value;
        }
    }

    /// <summary>Frees the device copy; the object can be drawn into again later.</summary>
    public void Release()
    {
        IsReleased = true;
        cpuPixels = null;
        Version++;
    }

    /// <summary>Marks the content changed by a draw (the backend counts these).</summary>
    internal void Touch()
    {
        IsReleased = false;
        Version++;
    }

    /// <summary>Pixels of the CPU copy (bottom row first), made on first use.</summary>
    internal Color32[] CpuPixels => cpuPixels ??= new Color32[Width * Height];
}
