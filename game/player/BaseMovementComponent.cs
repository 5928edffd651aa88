using System.Numerics;
using Engine;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// The joystick mover shared by the avatar, the vacuum cleaner and the bulldozer. Here so far: the
/// movement block and the return to where the body stood when the scene began.
/// </summary>
public abstract class BaseMovementComponent : Component
{
    protected Vector3 originPosition;
    protected Quaternion originRotation = Quaternion.Identity;

    /// <summary>While set the body ignores the joystick.</summary>
    public bool BlockerMovement { get; set; }

    protected override void Awake()
    {
        originPosition = Transform.Position;
        originRotation = Transform.Rotation;
    }

    public virtual void ResetToOriginPosition() => Transform.SetPositionAndRotation(originPosition, originRotation);
}
