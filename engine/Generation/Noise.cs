/*
 * Turns 2D or 3D coordinates into smooth, repeatable noise. Both Perlin overloads split a point
 * into a lattice cell and an offset inside it, hash the cell's corners through the shared table
 * Perm, and blend the corners' gradient values with faded weights. Perm is filled once, when the
 * class is initialised, and not written again, so calls need no order.
 */
namespace Engine;

/// <summary>
/// Gradient noise in [0, 1], smooth and repeating every 256 units. The 3D form uses the twelve cube-edge
/// gradients, the 2D form eight directions; both are 0.5 at whole coordinates.
/// </summary>
public static class Noise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle: the pattern must never change between runs or machines.
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        var r = new SeededRandom(20261227);
        // The bound i + 1 is exclusive, so an entry may also stay where it is. Changing the seed
        // or the way SeededRandom.Next draws changes the noise everywhere.
        for (int i = 255; i > 0; i--)
        {
            int j = r.Next(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // Two copies end to end let an index reach 255 + 255 + 1 = 511 without wrapping.
        var doubled = new byte[512];
        for (int i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    /// <summary>
    /// Slope and curvature are zero at 0 and 1, so neighbouring cells join without creases.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad3(int hash, float x, float y, float z)
    {
        // Sixteen hashes share twelve directions, so four repeat: 12 gives y + x, as 0 does.
        int h = hash & 15;
        float u = h < 8 ? x : y;
        float v = h < 4 ? y : h is 12 or 14 ? x : z;
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }

    /// <summary>
    /// The axis cases are scaled by the square root of 2 to match the length of the diagonals.
    /// </summary>
    private static float Grad2(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x * 1.4142135f,
        5 => -x * 1.4142135f,
        6 => y * 1.4142135f,
        _ => -y * 1.4142135f,
    };

    /// <summary>2D gradient noise in [0, 1].</summary>
    public static float Perlin(float x, float y)
    {
        // Floor rounds down below zero too: x = -0.25 gives cell -1 and offset 0.75. The offset is
        // taken before the mask turns -1 into 255.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255; yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float n = Lerp(
            Lerp(Grad2(aa, xf, yf), Grad2(ba, xf - 1, yf), u),
            Lerp(Grad2(ab, xf, yf - 1), Grad2(bb, xf - 1, yf - 1), u), v);
        return Math.Clamp(0.5f + n * 0.5f, 0f, 1f);
    }

    /// <summary>3D gradient noise in [0, 1].</summary>
    public static float Perlin(float x, float y, float z)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y), zi = (int)MathF.Floor(z);
        float xf = x - xi, yf = y - yi, zf = z - zi;
        xi &= 255; yi &= 255; zi &= 255;
        float u = Fade(xf), v = Fade(yf), w = Fade(zf);
        int a = Perm[xi] + yi, aa = Perm[a] + zi, ab = Perm[a + 1] + zi;
        int b = Perm[xi + 1] + yi, ba = Perm[b] + zi, bb = Perm[b + 1] + zi;
        float n = Lerp(
            Lerp(Lerp(Grad3(Perm[aa], xf, yf, zf), Grad3(Perm[ba], xf - 1, yf, zf), u),
                 Lerp(Grad3(Perm[ab], xf, yf - 1, zf), Grad3(Perm[bb], xf - 1, yf - 1, zf), u), v),
            Lerp(Lerp(Grad3(Perm[aa + 1], xf, yf, zf - 1), Grad3(Perm[ba + 1], xf - 1, yf, zf - 1), u),
                 Lerp(Grad3(Perm[ab + 1], xf, yf - 1, zf - 1), Grad3(Perm[bb + 1], xf - 1, yf - 1, zf - 1), u), v), w);
        return Math.Clamp(0.5f + n * 0.5f, 0f, 1f);
    }
}
