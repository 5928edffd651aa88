/*
 * Slides the item straight to Offset at a speed that SetOffset fixes once from the distance;
 * Update then steps it until Move lands it and disables the component.
 */
using System.Numerics;

namespace Gameplay.Stack.Item.Utils;

/// <summary>Slides the item inside its current parent, in the frame step.</summary>
public class ItemMoverLocal : ItemMover
{
    public float speed;

    public override Vector3 CurrentPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public override Vector3 TargetPosition => Offset;

    public override void SetOffset(in Vector3 value)
    {
        Offset = value;
        float distance = Vector3.Distance(CurrentPosition, value);
        if (distance <= DistThreshold)
        {
            Reached();
            return;
        }
        // A distance of 1.5 gives 2 a second and takes 0.75 s; 0.3 would give only 0.4, so the
        // minimum of 1.5 applies and the slide takes about 0.2 s.
        speed = MathF.Max(distance / MoveDuration, MinSpeed);
        Enabled = true;
    }

    public override void Move(float deltaTime)
    {
        var next = Engine.Vec.MoveTowards(CurrentPosition, Offset, speed * deltaTime);
        // Landing within 0.05 snaps to Offset exactly, so no remainder builds up over repeated
        // slides.
        if (Vector3.DistanceSquared(next, Offset) <= DistThresholdSqr)
        {
            Reached();
            Enabled = false;
            return;
        }
        CurrentPosition = next;
    }

    public override void Reached() => CurrentPosition = Offset;

    protected override void Update() => Move(Engine.Time.DeltaTime);
}
