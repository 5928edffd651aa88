/*
 * Builds and combines 3x3 matrices so that the inertia of several parts can be added up in one
 * frame. A part's symmetric tensor comes in through From, can be turned with a matrix from
 * FromQuaternion and its Transposed, moved with Shift, and summed with the operators. ToSymmetric
 * hands the total back to Jitter. Each operation returns a new value and leaves its operands as
 * they were.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A small 3x3 matrix for inertia sums (row-major, column vectors).</summary>
internal struct Matrix3
{
    public float M11, M12, M13, M21, M22, M23, M31, M32, M33;

    /// <summary>
    /// A default Matrix3 is all zeros, so sums start from default and products from this.
    /// </summary>
    public static Matrix3 Identity => new() { M11 = 1, M22 = 1, M33 = 1 };

    public static Matrix3 From(in JSymmetricMatrix s) => new()
    {
        M11 = s.M11, M12 = s.M12, M13 = s.M13,
        M21 = s.M21, M22 = s.M22, M23 = s.M23,
        M31 = s.M31, M32 = s.M32, M33 = s.M33,
    };

    public static Matrix3 FromQuaternion(Quaternion q)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        // Matrix4x4 is row-vector: its rows are the images of the axes, so transpose for column vectors.
        return new Matrix3
        {
            M11 = m.M11, M12 = m.M21, M13 = m.M31,
            M21 = m.M12, M22 = m.M22, M23 = m.M32,
            M31 = m.M13, M32 = m.M23, M33 = m.M33,
        };
    }

    /// <summary>Parallel-axis term: inertia of a point mass <paramref name="mass"/> at <paramref name="p"/> about the origin.</summary>
    public static Matrix3 Shift(Vector3 p, float mass)
    {
        // A mass of 2 at (1, 0, 0) gives d = 1, so M11 = 2 * (1 - 1) = 0 and M22 = M33 = 2: there
        // is no inertia about the axis the point lies on.
        float d = p.LengthSquared();
        return new Matrix3
        {
            M11 = mass * (d - p.X * p.X), M12 = -mass * p.X * p.Y, M13 = -mass * p.X * p.Z,
            M21 = -mass * p.Y * p.X, M22 = mass * (d - p.Y * p.Y), M23 = -mass * p.Y * p.Z,
            M31 = -mass * p.Z * p.X, M32 = -mass * p.Z * p.Y, M33 = mass * (d - p.Z * p.Z),
        };
    }

    public readonly Matrix3 Transposed() => new()
    {
        M11 = M11, M12 = M21, M13 = M31,
        M21 = M12, M22 = M22, M23 = M32,
        M31 = M13, M32 = M23, M33 = M33,
    };

    public readonly JSymmetricMatrix ToSymmetric()
    {
        // Rounding in a product can leave mirrored entries slightly different, so each pair is
        // averaged: 0.2 and 0.4 are stored as 0.3. Only the upper triangle is assigned.
        var s = JSymmetricMatrix.Zero;
        s.M11 = M11; s.M12 = 0.5f * (M12 + M21); s.M13 = 0.5f * (M13 + M31);
        s.M22 = M22; s.M23 = 0.5f * (M23 + M32); s.M33 = M33;
        return s;
    }

    public readonly Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);

    /// <summary>
    /// The right operand acts first: (a * b).Transform(v) equals a.Transform(b.Transform(v)) up to
    /// rounding. Turning a tensor by r is therefore r * tensor * r.Transposed().
    /// </summary>
    public static Matrix3 operator *(Matrix3 a, Matrix3 b) => new()
    {
        M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33,
    };

    public static Matrix3 operator +(Matrix3 a, Matrix3 b) => new()
    {
        M11 = a.M11 + b.M11, M12 = a.M12 + b.M12, M13 = a.M13 + b.M13,
        M21 = a.M21 + b.M21, M22 = a.M22 + b.M22, M23 = a.M23 + b.M23,
        M31 = a.M31 + b.M31, M32 = a.M32 + b.M32, M33 = a.M33 + b.M33,
    };

    /// <summary>
    /// Multiplication binds tighter than addition, so only b is negated.
    /// </summary>
    public static Matrix3 operator -(Matrix3 a, Matrix3 b) => a + b * -1f;

    public static Matrix3 operator *(Matrix3 a, float f) => new()
    {
        M11 = a.M11 * f, M12 = a.M12 * f, M13 = a.M13 * f,
        M21 = a.M21 * f, M22 = a.M22 * f, M23 = a.M23 * f,
        M31 = a.M31 * f, M32 = a.M32 * f, M33 = a.M33 * f,
    };
}
