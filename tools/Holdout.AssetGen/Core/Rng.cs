namespace Holdout.AssetGen.Core;

/// <summary>SplitMix64: tiny, fast and identical on every machine, so a seed always gives the same art.</summary>
public sealed class Rng
{
    private ulong state;

    public Rng(ulong seed) => state = seed;

    /// <summary>A stream of its own for every asset, so adding one asset does not change the others.</summary>
    public static Rng For(ulong seed, string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        var r = new Rng(seed ^ h);
        r.NextU64();
        return r;
    }

    public ulong NextU64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public float F(float a, float b) => a + (float)Next() * (b - a);

    public float F() => (float)Next();

    /// <summary>Uniform whole number in [a, bExclusive).</summary>
    public int I(int a, int bExclusive) => a + (int)(Next() * (bExclusive - a));

    public bool Chance(double p) => Next() < p;

    /// <summary>Symmetric in [-a, a].</summary>
    public float S(float a) => F(-a, a);

    public double Gauss()
    {
        double u1 = 1.0 - Next();
        double u2 = Next();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    public T Pick<T>(IReadOnlyList<T> list) => list[I(0, list.Count)];
}
