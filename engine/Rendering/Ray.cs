/*
 * Keeps the direction at unit length by normalising it in both constructor and setter, so the
 * distance given to GetPoint is a true length along the ray.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half line: origin and unit direction.</summary>
public struct Ray
{
    public Vector3 Origin;
    private Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = Normalised(direction);
    }

    public Vector3 Direction { readonly get => direction; set => direction = Normalised(value); }

    public readonly Vector3 GetPoint(float distance) => Origin + direction * distance;

    private static Vector3 Normalised(Vector3 v)
    {
        float len = v.Length();
        // Near-zero input becomes zero instead of NaN, and GetPoint then returns Origin.
        return len > 1e-12f ? v / len : Vector3.Zero;
    }

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {direction}";
}
