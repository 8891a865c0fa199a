using System.Numerics;

namespace Vantorra.Engine;

/// <summary>
/// The single seedable random source of the game (xoshiro128**). Everything random in a run
/// draws from it, so one seed reproduces one run.
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Reset(seed);

    public void Reset(int seed)
    {
        // splitmix32 spreads the seed over the four words of state
        uint z = (uint)seed;
        s0 = Mix(ref z); s1 = Mix(ref z); s2 = Mix(ref z); s3 = Mix(ref z);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static uint Mix(ref uint z)
    {
        z += 0x9E3779B9u;
        uint x = z;
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        return x ^ (x >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Uniform integer in [min, max): max is excluded; returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A point uniformly inside the unit circle.</summary>
    public Vec2 InsideUnitCircle()
    {
        float ang = Value() * MathF.PI * 2f;
        float rad = MathF.Sqrt(Value());
        return new Vec2(MathF.Cos(ang) * rad, MathF.Sin(ang) * rad);
    }
}

/// <summary>Static access to the current runtime's random source.</summary>
public static class GameRandom
{
    private static RandomSource source => Runtime.Current.Random;

    public static RandomSource Source => source;

    public static void Seed(int seed) => source.Reset(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => source.Value();
    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => source.Range(min, max);
    /// <summary>Uniform integer in [min, max), max excluded.</summary>
    public static int Range(int min, int max) => source.Range(min, max);
    public static Vec2 InsideUnitCircle => source.InsideUnitCircle();
}
