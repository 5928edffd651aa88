using System.Numerics;
using Engine;

namespace Gameplay.Stack.Item.Utils;

/// <summary>
/// Moves an item towards <see cref="Offset"/>. A mover is running while its component is enabled.
/// </summary>
public abstract class ItemMover : Component
{
    public const float DistThreshold = 0.05f;
    public const float DistThresholdSqr = DistThreshold * DistThreshold;
    public const float MoveDuration = 0.75f;
    public const float MinSpeed = 1.5f;

    /// <summary>The target: local to the parent, local to the target transform, or a world position.</summary>
    public Vector3 Offset;

    public abstract Vector3 CurrentPosition { get; set; }
    public abstract Vector3 TargetPosition { get; }

    public abstract void SetOffset(in Vector3 value);
    public abstract void Move(float deltaTime);
    public abstract void Reached();

    public void AddOffset(in Vector3 value) => SetOffset(Offset + value);
    public void AddOffsetSilently(in Vector3 value) => Offset += value;
    public void SetOffsetSilently(in Vector3 value) => Offset = value;
    public virtual void Warp() { }

    /// <summary>
    /// Base duration 0.75 s (0.1 s for no distance), speed = distance / duration, at least 1.5 a second;
    /// a slow move lasts distance / 1.5 instead.
    /// </summary>
    public static void GetSpeed(float distance, out float duration, out float speed)
    {
        duration = distance == 0f ? 0.1f : MoveDuration;
        speed = distance / duration;
        if (speed < MinSpeed)
        {
            speed = MinSpeed;
            duration = distance / MinSpeed;
        }
    }
}
