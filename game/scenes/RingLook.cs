using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Draws a zone ring's shader values with plain geometry: the circle's fill grows a disc, its line
/// radius thickens the circle, and the outline's reveal grows the hashed ring.
/// </summary>
public sealed class RingLook : Component
{
    public ZoneController? controller;
    public Transform? fillDisc;
    public Transform? circle;
    public Transform? outline;
    /// <summary>The line radius that draws the circle at full size.</summary>
    public float fullRadius = 0.05f;

    protected override void LateUpdate()
    {
        if (controller == null) return;
        float fill = controller.circleLineMaterial?.GetFloat(ZoneController.CircleFillValue) ?? 0f;
        float radius = controller.circleLineMaterial?.GetFloat(ZoneController.CircleRadiusValue) ?? 0f;
        float offset = controller.hashedLineMaterial?.GetFloat(ZoneController.HashLinesOffset) ?? 0f;
        if (fillDisc != null) fillDisc.LocalScale = new Vector3(Mathx.Clamp01(fill), 1f, Mathx.Clamp01(fill));
        if (circle != null)
        {
            float s = fullRadius > 0f ? Mathx.Clamp01(radius / fullRadius) : 1f;
            circle.LocalScale = new Vector3(1f, 1f, 1f) * (0.6f + 0.4f * s);
        }
        if (outline != null) outline.LocalScale = Vector3.One * Mathx.Clamp01(offset);
    }
}
