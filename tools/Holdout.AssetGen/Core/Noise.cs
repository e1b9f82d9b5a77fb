/*
 * Turns lattice points into repeatable pseudo-random values and blends them into smooth noise. Fbm
 * adds octaves of Value, Value blends the Hash results at the four corners of a cell, and Wrap
 * folds the corner indices so that the pattern repeats.
 */
namespace Holdout.AssetGen.Core;

/// <summary>Hash-based value noise; with a period it tiles, which the texture overlays need.</summary>
public static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// The second % is needed because C# remainders keep the sign: with period 4, v = -1 gives -1
    /// and then 3.
    /// </summary>
    private static int Wrap(int v, int period) => period <= 0 ? v : ((v % period) + period) % period;

    public static float Value(float x, float y, int seed, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        int xa = Wrap(x0, period), xb = Wrap(x0 + 1, period), ya = Wrap(y0, period), yb = Wrap(y0 + 1, period);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum in [0, 1]; period (in cells of the first octave) makes it tile.</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4, int period = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Value(x, y, seed + i * 131, period);
            norm += amp;
            x *= 2; y *= 2;
            // Doubles along with the coordinates, so that each octave repeats over the same span
            // of the input.
            if (period > 0) period *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
