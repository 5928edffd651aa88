using Engine;

namespace Quellon.Core.Utils;

/// <summary>Normally distributed values, three standard deviations to each side of the mean, clamped there.</summary>
public static class RandomGaussian
{
    public static float Get(float mean, float range) => Get(() => Rand.Value, mean, range);

    public static float Get(Random random, float mean, float range) => Get(() => (float)random.NextDouble(), mean, range);

    /// <summary>Centred on the middle; the range is the full width, so results reach half a width beyond each end.</summary>
    public static float Range(float min, float max) => Get((min + max) / 2f, MathF.Abs(max - min));

    public static float Range(Random random, float min, float max) => Get(random, (min + max) / 2f, MathF.Abs(max - min));

    static float Get(Func<float> uniform, float mean, float range)
    {
        float u, v, s;
        do
        {
            u = 2f * uniform() - 1f;
            v = 2f * uniform() - 1f;
            s = u * u + v * v;
        }
        // s = 0 would give ln(0) / 0; both ends are redrawn.
        while (s >= 1f || s == 0f);

        var z = u * MathF.Sqrt(-2f * MathF.Log(s) / s);
        var width = MathF.Abs(range);
        var sigma = width / 3f;
        var value = mean + sigma * z;
        return MathF.Max(MathF.Min(value, mean + width), mean - width);
    }
}
