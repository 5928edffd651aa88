namespace Engine;

/// <summary>
/// A random source whose sequence depends on its seed only (xoshiro256**, seeded through SplitMix64), so a
/// house built from a seed is the same on every machine and runtime. It is a <see cref="System.Random"/>
/// so helpers that take one accept it.
/// </summary>
public sealed class SeededRandom : System.Random
{
    private ulong _s0, _s1, _s2, _s3;

    public SeededRandom(int seed)
    {
        Seed = seed;
        ulong x = unchecked((ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    public int Seed { get; }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = unchecked(x += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    private ulong NextUInt64()
    {
        ulong result = unchecked(RotateLeft(_s1 * 5, 7) * 9);
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    /// <summary>In [0, 2^31 - 1).</summary>
    public override int Next()
    {
        while (true)
        {
            int v = (int)(NextUInt64() >> 33);
            if (v != int.MaxValue) return v;
        }
    }

    /// <summary>In [0, max); 0 when max is 0.</summary>
    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return Next(0, maxValue);
    }

    /// <summary>In [min, max); min when they are equal.</summary>
    public override int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue) throw new ArgumentOutOfRangeException(nameof(minValue), $"The lower bound {minValue} is above the upper bound {maxValue}.");
        ulong range = (ulong)((long)maxValue - minValue);
        if (range == 0) return minValue;
        return (int)(minValue + (long)(((NextUInt64() >> 32) * range) >> 32));
    }

    /// <summary>In [0, 2^63 - 1).</summary>
    public override long NextInt64()
    {
        while (true)
        {
            long v = (long)(NextUInt64() >> 1);
            if (v != long.MaxValue) return v;
        }
    }

    public override long NextInt64(long maxValue) => NextInt64(0, maxValue);

    public override long NextInt64(long minValue, long maxValue)
    {
        if (minValue > maxValue) throw new ArgumentOutOfRangeException(nameof(minValue), $"The lower bound {minValue} is above the upper bound {maxValue}.");
        ulong range = (ulong)(maxValue - minValue);
        if (range == 0) return minValue;
        return minValue + (long)(NextUInt64() % range);
    }

    /// <summary>In [0, 1).</summary>
    public override double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public override float NextSingle() => (NextUInt64() >> 40) * (1f / (1 << 24));

    protected override double Sample() => NextDouble();

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)(NextUInt64() >> 56);
    }

    /// <summary>In [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextSingle();

    /// <summary>True with the given chance in [0, 1].</summary>
    public bool Chance(float probability) => NextSingle() < probability;

    /// <summary>Shuffles the list in place, the same way <see cref="System.Random.Shuffle{T}(Span{T})"/> shuffles arrays.</summary>
    public void Shuffle<T>(List<T> list) => Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    /// <summary>An element picked uniformly; the list must not be empty.</summary>
    public T Pick<T>(IReadOnlyList<T> list)
    {
        if (list.Count == 0) throw new ArgumentException("Cannot pick from an empty list.", nameof(list));
        return list[Next(0, list.Count)];
    }
}
