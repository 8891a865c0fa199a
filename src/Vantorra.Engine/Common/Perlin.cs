/*
 * Computes smooth 2D noise by blending gradients from the four corners of the lattice cell around
 * a point. The permutation table is built once from a constant seed, and Noise hashes each corner
 * through it to choose a gradient. The pattern repeats every 256 units on each axis.
 */
namespace Vantorra.Engine;

/// <summary>Classic gradient noise over a fixed permutation, so every run sees the same hills.</summary>
internal static class Perlin
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        // fixed shuffle: the noise field is part of the game's look and must never change
        uint s = 0x9E3779B9u;
        // Swaps from the top down with j in 0..i; the seed, shifts and loop order together
        // determine the table.
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        // The second copy lets Noise index up to 255 + 255 + 1 = 511 without wrapping.
        var perm = new byte[512];
        for (int i = 0; i < 512; i++) perm[i] = p[i & 255];
        return perm;
    }

    /// <summary>
    /// Flat at 0 and 1, so neighbouring cells join without visible creases.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y)
    {
        switch (hash & 7)
        {
            case 0: return x + y;
            case 1: return -x + y;
            case 2: return x - y;
            case 3: return -x - y;
            case 4: return x;
            case 5: return -x;
            case 6: return y;
            default: return -y;
        }
    }

    public static float Noise(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // The mask also wraps negatives: x = -0.25 has floor -1, giving cell 255 and xf = 0.75.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Lerp(x1, x2, v); // about −1..1
        return MathUtil.Clamp01(0.5f + n * 0.5f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
