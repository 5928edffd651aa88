using System.Numerics;

namespace Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A view of the scene. Screen points are pixels from the bottom-left corner of the camera's target
/// (the window or its render texture), y up; viewport points run 0..1 the same way; z is the
/// distance along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Bit per layer; objects on other layers are not drawn by this camera.</summary>
    public int CullingMask { get; set; } = -1;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.53f, 0.77f, 0.93f, 1f);
    /// <summary>Null draws to the window.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float Depth { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => Graphics.System?.MainCamera;

    public static IReadOnlyList<Camera> AllCameras => Graphics.System?.Cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    public int PixelWidth => TargetTexture?.Width ?? (Graphics.System?.ScreenWidth ?? RenderingSystem.DefaultScreenWidth);
    public int PixelHeight => TargetTexture?.Height ?? (Graphics.System?.ScreenHeight ?? RenderingSystem.DefaultScreenHeight);
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    public Matrix4x4 WorldToCameraMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? CameraMath.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : CameraMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToViewportPoint(Vector3 world) => CameraMath.WorldToViewport(world, WorldToCameraMatrix, ProjectionMatrix);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraMath.ViewportToWorld(viewport, WorldToCameraMatrix, ProjectionMatrix, Orthographic);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport) =>
        CameraMath.ViewportRay(new Vector2(viewport.X, viewport.Y), WorldToCameraMatrix, ProjectionMatrix, Orthographic, NearClipPlane);

    /// <summary>Draws this camera's view once, now, into its target texture.</summary>
    public void Render()
    {
        if (TargetTexture is null) throw new InvalidOperationException($"Camera '{GameObject.Name}' has no target texture to render into.");
        Graphics.Device.Render(this);
    }

    protected override void OnEnable() => Host?.GetSystem<RenderingSystem>().Add(this);
    protected override void OnDisable() => Host?.GetSystem<RenderingSystem>().Remove(this);
}
