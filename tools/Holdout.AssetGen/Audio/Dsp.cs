/*
 * Provides the signal-processing parts that the music and effects are assembled from, working on
 * mono float buffers with times in seconds. Generators such as NoiseBurst, Thump and Pluck each
 * allocate a buffer, which callers layer with Add, shape with Filter or Saturate, place in a space
 * with Room and level with Finish. Biquad is the one stateful piece: each instance remembers its
 * recent samples, so a separate signal needs a separate instance. Add, Filter and Saturate write
 * into the array they are given.
 */
using Holdout.AssetGen.Core;

namespace Holdout.AssetGen.Audio;

/// <summary>RBJ biquad; cutoff can move while it runs.</summary>
public sealed class Biquad
{
    public enum Kind { Low, High, Band, Peak }

    private readonly Kind kind;
    private readonly int rate;
    /// <summary>
    /// The b and a values are coefficients, while x1, x2, y1 and y2 hold the last two inputs and
    /// outputs. Set replaces only the coefficients, so a sweep carries on from the running signal
    /// instead of restarting from silence.
    /// </summary>
    private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public Biquad(Kind kind, int rate, double freq, double q = 0.707, double gainDb = 0)
    {
        this.kind = kind; this.rate = rate;
        Set(freq, q, gainDb);
    }

    public void Set(double freq, double q = 0.707, double gainDb = 0)
    {
        // Keeps the cutoff above zero and under half the sample rate, so sn and alpha stay
        // positive for a positive q. Callers may sweep past either end: at 44100 the ceiling is
        // 19845 Hz.
        freq = Math.Clamp(freq, 10, rate * 0.45);
        double w = 2 * Math.PI * freq / rate, cs = Math.Cos(w), sn = Math.Sin(w), alpha = sn / (2 * q);
        double a0;
        switch (kind)
        {
            case Kind.Low:
                b0 = (1 - cs) / 2; b1 = 1 - cs; b2 = (1 - cs) / 2; a0 = 1 + alpha; a1 = -2 * cs; a2 = 1 - alpha; break;
            case Kind.High:
                b0 = (1 + cs) / 2; b1 = -(1 + cs); b2 = (1 + cs) / 2; a0 = 1 + alpha; a1 = -2 * cs; a2 = 1 - alpha; break;
            case Kind.Band:
                // This band form has a gain of 1 at its centre whatever q is, so a narrower band
                // passes less noise rather than boosting it.
                b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cs; a2 = 1 - alpha; break;
            default:
                {
                    // A is the square root of the linear gain because it is applied to both
                    // numerator and denominator: 20 dB gives A of about 3.16 and a centre gain of
                    // 10. The other kinds ignore gainDb.
                    double A = Math.Pow(10, gainDb / 40);
                    b0 = 1 + alpha * A; b1 = -2 * cs; b2 = 1 - alpha * A; a0 = 1 + alpha / A; a1 = -2 * cs; a2 = 1 - alpha / A; break;
                }
        }
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public float Run(float x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return (float)y;
    }
}

/// <summary>The building blocks of every sound: noise, oscillators, envelopes, filters, space.</summary>
public static class Dsp
{
    public const int Rate = 44100;

    public static float[] New(double seconds, int rate = Rate) => new float[(int)(seconds * rate)];

    public static float Exp(double t, double tau) => (float)Math.Exp(-t / tau);

    /// <summary>Attack then exponential release.</summary>
    public static float Env(double t, double attack, double tau) =>
        t < 0 ? 0 : t < attack ? (float)(t / attack) : Exp(t - attack, tau);

    /// <summary>
    /// Mixes src into dst from a start time truncated to a whole sample. dst never grows: samples
    /// before its start are skipped and those past its end are dropped.
    /// </summary>
    public static void Add(float[] dst, float[] src, double at, float gain = 1, int rate = Rate)
    {
        int o = (int)(at * rate);
        for (int i = 0; i < src.Length && o + i < dst.Length; i++)
        {
            if (o + i >= 0) dst[o + i] += src[i] * gain;
        }
    }

    /// <summary>A filtered noise burst whose cutoff slides from f0 to f1.</summary>
    public static float[] NoiseBurst(Rng r, double seconds, double attack, double tau, Biquad.Kind kind, double f0, double f1, double q = 0.8, int rate = Rate)
    {
        var d = New(seconds, rate);
        var f = new Biquad(kind, rate, f0, q);
        for (int i = 0; i < d.Length; i++)
        {
            double t = (double)i / rate;
            // The sweep is geometric, so equal times cover equal musical intervals: from 2000 to
            // 500 Hz the midpoint is 1000. Both frequencies must be positive. Coefficients are
            // refreshed once per 16 samples to save work.
            if ((i & 15) == 0) f.Set(f0 * Math.Pow(f1 / f0, Math.Min(1, t / seconds)), q);
            d[i] = f.Run(r.F(-1, 1)) * Env(t, attack, tau);
        }
        return d;
    }

    /// <summary>A sine whose pitch falls exponentially: kicks, thumps, booms.</summary>
    public static float[] Thump(double seconds, double f0, double f1, double pitchTau, double tau, int rate = Rate)
    {
        var d = New(seconds, rate);
        double ph = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double t = (double)i / rate;
            double f = f1 + (f0 - f1) * Math.Exp(-t / pitchTau);
            // Summing the phase step by step keeps the wave continuous while f changes; computing
            // sin(2πft) from a moving f would bend the pitch wrongly.
            ph += 2 * Math.PI * f / rate;
            d[i] = (float)Math.Sin(ph) * Env(t, 0.002, tau);
        }
        return d;
    }

    /// <summary>Struck object: decaying partials at the given frequencies.</summary>
    public static float[] Modes(Rng r, double seconds, double[] freqs, double[] taus, double[] gains, int rate = Rate)
    {
        var d = New(seconds, rate);
        for (int k = 0; k < freqs.Length; k++)
        {
            // A random starting phase per partial keeps the partials from all peaking together.
            // taus and gains are read by the same index as freqs, so they need at least as many
            // entries.
            double ph = r.F(0, 6.28f), w = 2 * Math.PI * freqs[k] / rate;
            for (int i = 0; i < d.Length; i++)
            {
                double t = (double)i / rate;
                d[i] += (float)(Math.Sin(ph + w * i) * gains[k] * Math.Exp(-t / taus[k]));
            }
        }
        return d;
    }

    /// <summary>Karplus-Strong plucked string.</summary>
    public static float[] Pluck(Rng r, double seconds, double freq, double damp = 0.996, double bright = 0.5, int rate = Rate)
    {
        var d = New(seconds, rate);
        // The pitch comes from a whole number of samples, so it is rounded: 98 Hz at 44100 gives
        // exactly 450, while 587.3 Hz at 22050 gives 37 instead of 37.5.
        int n = Math.Max(2, (int)(rate / freq));
        var line = new float[n];
        for (int i = 0; i < n; i++) line[i] = r.F(-1, 1);
        float prev = 0;
        for (int i = 0; i < d.Length; i++)
        {
            int j = i % n;
            float v = line[j];
            // Each pass averages a sample with its predecessor, which wears away high harmonics
            // first, and damp then shrinks the whole. A larger bright value mixes in more of the
            // predecessor and so dulls the string faster.
            float next = (float)(damp * (v * (1 - bright * 0.5) + prev * bright * 0.5));
            prev = v;
            line[j] = next;
            d[i] = v;
        }
        return d;
    }

    public static void Filter(float[] d, Biquad.Kind kind, double freq, double q = 0.707, int rate = Rate)
    {
        var f = new Biquad(kind, rate, freq, q);
        for (int i = 0; i < d.Length; i++) d[i] = f.Run(d[i]);
    }

    public static void Saturate(float[] d, float drive)
    {
        // Dividing by this maps an input of 1 back to 1, so drive changes the curve more than the
        // peak. It must not be zero.
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Tanh(d[i] * drive) / norm;
    }

    /// <summary>A small dark room: four combs into two all-passes (Schroeder).</summary>
    public static float[] Room(float[] dry, double size, double decay, float wet, int rate = Rate, double tail = 1.2)
    {
        // The output is longer than the input by tail seconds to let the echoes ring out; a tail
        // of 0 keeps the length, which the loops rely on.
        var outp = new float[dry.Length + (int)(tail * rate)];
        int[] combs = [1557, 1617, 1491, 1422];
        int[] alls = [225, 556];
        // The extra sample keeps each buffer non-empty, as the index is taken modulo its length.
        var bufs = combs.Select(c => new float[(int)(c * size * rate / 44100.0) + 1]).ToArray();
        var idx = new int[bufs.Length];
        var lp = new float[bufs.Length];
        var abufs = alls.Select(c => new float[(int)(c * rate / 44100.0) + 1]).ToArray();
        var aidx = new int[abufs.Length];
        float fb = (float)decay;
        for (int i = 0; i < outp.Length; i++)
        {
            float x = i < dry.Length ? dry[i] : 0;
            float s = 0;
            for (int k = 0; k < bufs.Length; k++)
            {
                var b = bufs[k];
                float y = b[idx[k]];
                // The low-pass inside the feedback path darkens each repeat. It passes steady
                // signals at a gain of 1, so decay alone bounds the loop and must stay below 1.
                lp[k] = y * 0.6f + lp[k] * 0.4f;
                b[idx[k]] = x + lp[k] * fb;
                idx[k] = (idx[k] + 1) % b.Length;
                s += y;
            }
            s *= 0.25f;
            for (int k = 0; k < abufs.Length; k++)
            {
                var b = abufs[k];
                float y = b[aidx[k]];
                float v = s + y * 0.5f;
                b[aidx[k]] = v;
                s = y - v * 0.5f;
                aidx[k] = (aidx[k] + 1) % b.Length;
            }
            outp[i] = x + s * wet;
        }
        return outp;
    }

    /// <summary>Scales to the peak, removes any offset, fades the very ends and trims the silent tail.</summary>
    public static float[] Finish(float[] d, float peak = 0.89f, int rate = Rate, bool trim = true)
    {
        double mean = 0;
        foreach (var v in d) mean += v;
        mean /= Math.Max(1, d.Length);
        // The tiny floor avoids dividing by zero when the input is silent.
        float max = 1e-9f;
        for (int i = 0; i < d.Length; i++) { d[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(d[i])); }
        float k = peak / max;
        for (int i = 0; i < d.Length; i++) d[i] *= k;
        int end = d.Length;
        if (trim)
        {
            while (end > rate / 20 && MathF.Abs(d[end - 1]) < 0.0015f) end--;
            // Trimming stops at 50 ms and then gives back up to 10 ms, so the fade-out below has
            // quiet material to act on.
            end = Math.Min(d.Length, end + rate / 100);
        }
        var o = d.AsSpan(0, end).ToArray();
        // Fades last 1 ms in and 5 ms out, each capped at a quarter of the sound so that they
        // cannot overlap in a very short one.
        int fadeIn = Math.Min(o.Length / 4, rate / 1000), fadeOut = Math.Min(o.Length / 4, rate / 200);
        for (int i = 0; i < fadeIn; i++) o[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) o[o.Length - 1 - i] *= i / (float)fadeOut;
        return o;
    }
}
