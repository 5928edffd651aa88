using System.Numerics;

namespace Engine;

/// <summary>
/// Root of an interface drawn over the screen. Its rectangle is the window measured in reference units:
/// the reference resolution (1080 x 1920 by default) is scaled to the window by a blend, in log space,
/// of the width and height ratios (<see cref="MatchWidthOrHeight"/>: 0 = width, 1 = height). The canvas
/// transform sits at the window's centre with that scale, so world positions of its elements are screen
/// pixels (origin bottom left, y up). Canvases draw in <see cref="SortingOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Window size in pixels at the last layout.</summary>
    public Vector2 ScreenSize { get; private set; }

    internal int RegistrationIndex;
    private RectTransform? _rect;

    public RectTransform RectTransform =>
        _rect.IsAlive() && ReferenceEquals(_rect!.GameObject, GameObject) ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => InterfaceSystem.For(Host)?.Register(this);

    protected override void OnDisable() => InterfaceSystem.For(Host)?.Unregister(this);

    /// <summary>The scale that maps the reference resolution onto a window of the given size.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Mathx.Clamp01(match));
    }

    /// <summary>Fits the canvas to the window: scale, centre and rectangle size.</summary>
    internal void Fit(Vector2 screen)
    {
        ScreenSize = screen;
        ScaleFactor = ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight);
        var rt = RectTransform;
        var t = Transform;
        var scale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = screen / ScaleFactor;
        if (rt.AnchoredPosition != screen * 0.5f) rt.AnchoredPosition = screen * 0.5f;
    }
}

/// <summary>
/// Fades and gates a whole branch of the interface: alpha multiplies every element below, a
/// non-interactable group disables its controls, and a group that does not block pointers lets them
/// pass through to what lies under it.
/// </summary>
public sealed class CanvasGroup : Component, IFloatTweenTarget
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointers { get; set; } = true;
    /// <summary>When set, groups above this one have no effect on it and its children.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Tween channel: <see cref="TweenChannel.Alpha"/>.</summary>
    public float GetTweenValue(int channel) => Alpha;
    public void SetTweenValue(int channel, float value) => Alpha = value;
}
