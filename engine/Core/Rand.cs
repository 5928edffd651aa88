/*
 * Draws floats, ints, vectors and rotations from one seeded System.Random stream. Every draw
 * advances that stream, so a repeatable result needs the same seed and the same calls in the same
 * order. The static class looks up the current host's source on each call and uses its own
 * fallback, seeded with 12345, when there is none.
 */
using System.Numerics;

namespace Engine;

/// <summary>The engine's shared random source (one per host, seedable).</summary>
public sealed class RandomSource
{
    private System.Random _random;

    public RandomSource(int seed) { _random = new System.Random(seed); Seed = seed; }

    public int Seed { get; private set; }
    /// <summary>
    /// Starts a new sequence: the same seed followed by the same calls repeats the same values.
    /// </summary>
    public void InitState(int seed) { _random = new System.Random(seed); Seed = seed; }
    /// <summary>In [0, 1).</summary>
    public float Value => (float)_random.NextDouble();
    /// <summary>In [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();
    /// <summary>In [min, max), or min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
    public double NextDouble() => _random.NextDouble();

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                // Rejecting points in the cube's corners keeps the spread even. The sphere fills
                // about 52% of the cube, so a point costs nearly six draws on average, and the
                // count varies.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                // Redraws points too near the centre, where dividing by the length would lose
                // precision or give NaN.
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            // Uniform over rotations (Shoemake).
            double u1 = _random.NextDouble(), u2 = _random.NextDouble() * Math.PI * 2, u3 = _random.NextDouble() * Math.PI * 2;
            double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
            // The squares sum to (1 - u1) + u1 = 1, so the quaternion has unit length without
            // normalising.
            return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
        }
    }
}

/// <summary>Static access to the current host's random source.</summary>
public static class Rand
{
    private static readonly RandomSource Fallback = new(12345);
    private static RandomSource R => GameHost.Current?.Random ?? Fallback;

    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector3 InsideUnitSphere => R.InsideUnitSphere;
    public static Vector3 OnUnitSphere => R.OnUnitSphere;
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
    public static Quaternion Rotation => R.Rotation;
    public static void InitState(int seed) => R.InitState(seed);
}
