/*
 * Start collects the child images, and each Update projects the target to the screen and turns the
 * pivot toward that point. The images show only while the target is out of view, and this object
 * moves to the projected point clamped inside the margin. Without a living target or a camera the
 * images are just hidden.
 */
using System.Numerics;
using Engine;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>A screen-edge arrow: shown only while its target is off screen, held inside the screen's margin and turned toward the target.</summary>
public class ArrowHint2D : Component
{
    public const float Margin = 150f;

    public RectTransform? pivot;
    public Transform? target;
    [NonSerialized] private readonly List<Image> images = new();
    public Camera? camera;
    [NonSerialized] private RectTransform? rectTransform;

    public void SetTarget(Transform? target) => this.target = target;

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        GameObject.GetComponentsInChildren(true, images);
    }

    protected override void Update()
    {
        var cam = camera.IsAlive() ? camera : Camera.Main;
        if (!target.IsAlive() || cam == null)
        {
            Show(false);
            return;
        }
        var screen = cam.WorldToScreenPoint(target!.Position);
        if (pivot != null)
        {
            var from = pivot.Transform.Position;
            pivot.LocalRotationZ = MathF.Atan2(screen.Y - from.Y, screen.X - from.X) * Mathx.Rad2Deg;
        }
        var viewport = cam.WorldToViewportPoint(target.Position);
        // Depth counts too, since a point behind the camera can still project between 0 and 1.
        bool onScreen = viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f && viewport.Z > 0f;
        Show(!onScreen);
        // Max keeps the upper bound from falling below the lower, which would make Clamp throw: a
        // width of 200 gives 150 to 150, not 150 to 50.
        float x = Math.Clamp(screen.X, Margin, Math.Max(Margin, cam.PixelWidth - Margin));
        float y = Math.Clamp(screen.Y, Margin, Math.Max(Margin, cam.PixelHeight - Margin));
        var self = Transform;
        self.Position = new Vector3(x, y, screen.Z);
        var local = self.LocalPosition;
        self.LocalPosition = local with { Z = 0f };
    }

    private void Show(bool visible)
    {
        // Only the images are switched, so Update keeps running and can show them again.
        foreach (var image in images)
            if (image.IsAlive()) image.Enabled = visible;
    }
}
