/*
 * Supplies a fixed position and rotation as the target of the arc the base class flies, with a
 * variant whose jump height is set per instance.
 */
using System.Numerics;
using Engine;

namespace Gameplay.Stack.Item.Utils;

/// <summary>Flies to a fixed world pose.</summary>
public class ItemMoverWorld : ItemMoverWorldBase
{
    public Quaternion targetRotation = Quaternion.Identity;

    public override Vector3 TargetPosition => Offset;
    public override Quaternion TargetRotation => targetRotation;
    public override Vector3 TargetRotationEuler => Quat.ToEuler(targetRotation);

    public void SetTarget(in Vector3 position, in Quaternion rotation)
    {
        // Stored first, because SetOffset can arrive at once and raise OnReached, whose listeners
        // may read the target rotation.
        targetRotation = rotation;
        SetOffset(position);
    }

    public void SetTarget(in Vector3 position) => SetTarget(position, Quaternion.Identity);
}

/// <summary>A world-pose flight with its own apex height.</summary>
public class ItemMoveStraight : ItemMoverWorld
{
    /// <summary>
    /// Added above the higher end of the flight: 2 on a flight from height 1 to 3 gives an apex of
    /// 5.
    /// </summary>
    public float yJump;

    public override float YJump => yJump;
}
