using System.Numerics;
using Engine;

namespace Gameplay.Stack.Item.Utils;

/// <summary>The item's world mover: flies to a slot of another transform and becomes its child there.</summary>
public class ItemMoverTransform : ItemMoverWorldBase
{
    public Transform? targetTransform;

    public override Vector3 TargetPosition => targetTransform != null ? targetTransform.TransformPoint(Offset) : Offset;
    public override Quaternion TargetRotation => targetTransform != null ? targetTransform.Rotation : Quaternion.Identity;
    public override Vector3 TargetRotationEuler => Quat.ToEuler(TargetRotation);

    /// <summary>
    /// Heads for <paramref name="localPosition"/> of <paramref name="targetParent"/>. A flight already
    /// heading there goes on untouched; an idle item always starts, even when its last target was the
    /// same slot (a pooled item taken again must not stay where it was put).
    /// </summary>
    public void SetTarget(Transform targetParent, in Vector3 localPosition)
    {
        if (Enabled && targetParent == targetTransform && Vector3.DistanceSquared(localPosition, Offset) < 1e-10f)
            return;
        targetTransform = targetParent;
        SetOffset(localPosition);
    }

    public override void Reached()
    {
        Transform.SetParent(targetTransform, true);
        base.Reached();
    }
}
