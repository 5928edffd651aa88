using System.Numerics;
using Engine;

namespace Kelvane;

/// <summary>The covered fraction of a mask, measured on a small copy read back from the device.</summary>
public static class FillCalculationUtility
{
    /// <summary>
    /// Red of the mask's scaled-down copy, 1 = all covered. A copy smaller than a pixel is measured at
    /// one pixel (never a division by zero); no mask at all counts as untouched.
    /// </summary>
    public static float CalculateFillAmount(Vector2 size, ref Texture2D? fillTexture, RenderTexture? maskTarget)
    {
        if (maskTarget == null || maskTarget.Width < 1 || maskTarget.Height < 1) return 1f;
        int w = Math.Max(1, (int)size.X), h = Math.Max(1, (int)size.Y);
        if (fillTexture == null || fillTexture.Width != w || fillTexture.Height != h) fillTexture = new Texture2D(w, h) { Name = "Scratch fill" };
        var copy = new RenderTexture(w, h, 0) { Name = "Scratch fill copy" };
        try
        {
            Graphics.Blit(maskTarget, copy);
            fillTexture.ReadPixelsFrom(copy, 0, 0, w, h, 0, 0);
            fillTexture.Apply();
        }
        finally
        {
            copy.Release();
            Graphics.Forget(copy);
        }
        long sum = 0;
        foreach (var p in fillTexture.GetPixels32()) sum += p.R;
        return sum / (w * h * 255f);
    }
}

/// <summary>
/// A scratch-off mask and its strokes: white covers, black is scratched off. Every drag of a pressed
/// pointer stamps the brush along its path into the mask at once, and the covered fraction is
/// measured after each draw; the events follow the amount from untouched to done.
/// </summary>
public sealed class ScratchSurface : IDisposable
{
    public const float LeastTarget = 0.05f;

    // One pool for all surfaces of a thread: the builders share that thread's geometry lists.
    [ThreadStatic] private static MeshBuilderPool? pool;
    private static MeshBuilderPool buildersPool => pool ??= new MeshBuilderPool();
    private readonly Dictionary<int, MeshBuilder> builders = new();
    private readonly CommandBuffer drawingBuffer = new() { Name = "Scratch" };
    private Brush brush = new();
    private Texture2D? fillTexture;

    public float fillTextureDownscaleFactor = 0.1f;
    public float targetScratchFactor = 0.05f;
    public bool clearOnCompleteScratch;

    public RenderTexture? MaskTarget { get; private set; }
    public ScratchState State { get; private set; } = ScratchState.Initial;
    public float CurrentScratchAmount { get; private set; } = 1f;
    /// <summary>Screen position of the last drag.</summary>
    public Vector3 Position { get; private set; }

    public event Action<float>? OnScratchAmountChanged;
    public event Action? OnScratchComplete;
    public event Action? OnStartScratching;
    /// <summary>Where the last drag was, when its draw changed the amount.</summary>
    public event Action<Vector3>? DragPosition;

    public Brush Brush
    {
        get => brush;
        set => brush = value ?? throw new ArgumentException("Null brush is not allowed", nameof(value));
    }

    public Texture2D? FillTexture => fillTexture;

    /// <summary>
    /// Makes the mask the given size, white; an old mask's scratches are kept where they were (pixel
    /// for pixel from the bottom left) and the grown area is covered. Smaller than a pixel: no mask.
    /// </summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1) return;
        var old = MaskTarget;
        if (old != null && old.Width == width && old.Height == height) return;
        // No depth: every stamp draws over the ones before it, on either device.
        var mask = new RenderTexture(width, height, 0) { Name = "Scratch mask" };
        Graphics.Clear(mask, Color.White);
        if (old != null)
        {
            fillTexture = null;
            CopyKept(old, mask);
            old.Release();
            Graphics.Forget(old);
        }
        MaskTarget = mask;
    }

    // The old mask covers the bottom-left part of the new one at the same pixel size; the rest stays white.
    private static void CopyKept(RenderTexture old, RenderTexture mask)
    {
        var into = new Color32[old.Width * old.Height];
        Graphics.Device.ReadPixels(old, 0, 0, old.Width, old.Height, into);
        int w = Math.Min(old.Width, mask.Width), h = Math.Min(old.Height, mask.Height);
        var block = new Texture2D(mask.Width, mask.Height);
        block.Fill(new Color32(255, 255, 255, 255));
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            block.SetPixel32(x, y, into[y * old.Width + x]);
        block.Apply();
        Graphics.Blit(block, mask);
    }

    public void PointerDown(int pointerId)
    {
        if (builders.ContainsKey(pointerId)) return;
        var builder = buildersPool.Allocate();
        builder.Brush = brush;
        builders[pointerId] = builder;
    }

    public void PointerUp(int pointerId)
    {
        if (!builders.Remove(pointerId, out var builder)) return;
        buildersPool.Release(builder);
    }

    /// <summary>A drag of a pressed pointer: <paramref name="local"/> is in mask pixels from its centre.</summary>
    public void Drag(int pointerId, Vector2 screen, Vector2 local)
    {
        if (!builders.TryGetValue(pointerId, out var builder)) return;
        builder.ClearPrevious(false);
        Position = new Vector3(screen, 0f);
        builder.Append(new Color(0f, 0f, 0f, 1f), 1f, new Vector3(local, 1f));
        Draw(builder);
    }

    private void Draw(MeshBuilder builder)
    {
        var mask = MaskTarget;
        if (mask == null || builder.Mesh == null) return;
        drawingBuffer.SetRenderTarget(mask);
        float w = mask.Width, h = mask.Height;
        drawingBuffer.SetViewProjectionMatrices(Matrix4x4.Identity, Matrix4x4.CreateOrthographicOffCenter(-w / 2f, w / 2f, -h / 2f, h / 2f, -3000f, 3000f));
        drawingBuffer.DrawMesh(builder.Mesh, Matrix4x4.Identity, builder.Brush.Material);
        Graphics.ExecuteCommandBuffer(drawingBuffer);
        drawingBuffer.Clear();
        Measure();
    }

    private void Measure()
    {
        var mask = MaskTarget!;
        float amount = FillCalculationUtility.CalculateFillAmount(new Vector2(mask.Width, mask.Height) * fillTextureDownscaleFactor, ref fillTexture, mask);
        if (amount == CurrentScratchAmount) return;
        DragPosition?.Invoke(Position);
        if (State == ScratchState.Initial)
        {
            OnStartScratching?.Invoke();
            State = ScratchState.Scratched;
        }
        CurrentScratchAmount = amount;
        OnScratchAmountChanged?.Invoke(amount);
        if (amount <= Math.Max(targetScratchFactor, LeastTarget) && State != ScratchState.Complete)
        {
            if (clearOnCompleteScratch) Graphics.Clear(mask, Color.Black);
            State = ScratchState.Complete;
            OnScratchComplete?.Invoke();
        }
    }

    /// <summary>Covered again; the amount is 1 at once (not only raised), so the next stroke is measured against it.</summary>
    public void Clear()
    {
        if (State == ScratchState.Initial) return;
        if (MaskTarget != null) Graphics.Clear(MaskTarget, Color.White);
        State = ScratchState.Initial;
        CurrentScratchAmount = 1f;
        OnScratchAmountChanged?.Invoke(1f);
    }

    public void Dispose()
    {
        if (MaskTarget != null && RenderTexture.Active == MaskTarget) RenderTexture.Active = null;
        if (MaskTarget != null)
        {
            MaskTarget.Release();
            Graphics.Forget(MaskTarget);
        }
        MaskTarget = null;
        fillTexture = null;
        foreach (var b in builders.Values) buildersPool.Release(b);
        builders.Clear();
    }
}
