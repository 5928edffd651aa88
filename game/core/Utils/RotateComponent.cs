using System.Numerics;
using Engine;

namespace Common;

/// <summary>Spins its object about one of its own axes.</summary>
public sealed class RotateComponent : Component
{
    public enum Axis
    {
        Forward = 0,
        Left = 1,
        Right = 2,
        Up = 3,
        Down = 4,
    }

    /// <summary>Degrees per second.</summary>
    public float speed;
    public Axis axis;

    public static Vector3 Direction(Axis a) => a switch
    {
        Axis.Forward => new Vector3(0, 0, 1),
        Axis.Left => new Vector3(-1, 0, 0),
        Axis.Right => new Vector3(1, 0, 0),
        Axis.Up => new Vector3(0, 1, 0),
        _ => new Vector3(0, -1, 0),
    };

    // One axis at a time, so the Euler step is a turn about that axis in the object's own space.
    protected override void Update()
    {
        Transform.Rotate(Direction(axis) * (speed * Time.DeltaTime));
    }
}
