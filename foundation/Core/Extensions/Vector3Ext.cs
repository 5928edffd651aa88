using System.Numerics;

namespace Quellon.Core.Extensions;

public static class Vector3Ext
{
    /// <summary>Stands for "no value".</summary>
    public static readonly Vector3 Nan = new(float.NaN, float.NaN, float.NaN);

    public static bool InRange(this Vector3 value, Vector3 point, float range) =>
        Vector3.DistanceSquared(value, point) <= range * range;

    /// <summary>Expects unit vectors; does not normalise.</summary>
    public static bool IsInAngle(this Vector3 dir, Vector3 forward, float angle)
    {
        if (angle >= 360f)
            return true;
        var minDot = Math.Clamp((angle - 180f) / -180f, -1f, 1f);
        return Vector3.Dot(dir, forward) >= minDot;
    }

    /// <summary>
    /// Where something leaving <paramref name="bPos"/> at <paramref name="speed"/> meets a target at
    /// <paramref name="aPos"/> moving with <paramref name="v"/>. False (zero position) when it never can.
    /// </summary>
    public static bool PredictPos(Vector3 aPos, Vector3 v, Vector3 bPos, float speed, out Vector3 pos, out float time)
    {
        var d = aPos - bPos;
        var a = speed * speed - v.LengthSquared();
        var b = -2f * Vector3.Dot(d, v);
        var dd = d.LengthSquared();
        pos = Vector3.Zero;
        time = 0f;

        float t;
        if (MathF.Abs(a) < 1e-6f)
        {
            // Same speed as the target: the square term vanishes, b t = |d|².
            if (dd == 0f)
                t = 0f;
            else if (b > 0f)
                t = dd / b;
            else
                return false;
        }
        else
        {
            var disc = b * b + 4f * a * dd;
            if (!(disc >= 0f))
                return false;
            var root = MathF.Sqrt(disc);
            var t1 = (-b - root) / (2f * a);
            var t2 = (-b + root) / (2f * a);
            if (t1 < 0f && t2 < 0f)
            {
                time = t1;
                return false;
            }
            t = t1 >= 0f && t2 >= 0f ? MathF.Min(t1, t2) : MathF.Max(t1, t2);
        }

        if (!float.IsFinite(t))
            return false;
        time = t;
        pos = aPos + v * t;
        return true;
    }
}
