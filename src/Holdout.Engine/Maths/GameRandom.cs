namespace Holdout.Engine;

/// <summary>
/// The single source of randomness for engine and game. Seeded (by the app's --seed, by a
/// test or by a replay) so that the same inputs give the same game. xoshiro128** underneath.
/// </summary>
public static class GameRandom
{
    static uint s0, s1, s2, s3;

    static GameRandom()
    {
        StaticState.Register(() => Seed(DefaultSeed));
        Seed(DefaultSeed);
    }

    public const int DefaultSeed = 12345;

    public static void Seed(int seed)
    {
        // splitmix64 spreads a small seed over the whole state.
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    static uint Next()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer in [min, max); min itself when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)Next() * span) >> 32));
    }

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => (Next() >> 8) / 16777215f;

    /// <summary>True or false with equal odds.</summary>
    public static bool Bool => (Next() & 0x80000000u) != 0;
}
