/*
 * Composes the looping score and the night ambience as sample buffers at 22050 Hz. Build layers
 * pads, thumps, ticks and plucks into one dry buffer whose late notes wrap round to its start,
 * adds wind made periodic by Fold, then sends the mix through Seamless and Soft and stores it in
 * ctx.Sounds. Ambience follows a similar path but returns its samples for the caller to level and
 * register. Buffer length is the loop length throughout, so a step that changed it would break the
 * join.
 */
using Holdout.AssetGen.Core;
using static Holdout.AssetGen.Audio.Dsp;

namespace Holdout.AssetGen.Audio;

/// <summary>
/// The background music: 30 seconds in D minor at 96 beats a minute, a pad, a heartbeat, a clock and
/// a sparse plucked line. Rendered twice end to end through the echo and room, keeping the second
/// pass, so the loop joins without a seam.
/// </summary>
public static class Music
{
    public const int MusicRate = 22050;
    private const double Bpm = 96, Beat = 60 / Bpm;
    private const int Bars = 12;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: note 57 is twelve semitones lower and gives 220.
    /// </summary>
    private static double Midi(int n) => 440 * Math.Pow(2, (n - 69) / 12.0);

    public static void Build(Ctx ctx)
    {
        // Pads, ticks, plucks and wind draw from this one generator in turn, so adding or moving a
        // draw changes the random values of what follows.
        var r = ctx.R("music");
        // Twelve bars of four 0.625 s beats make 30 s, or 661500 samples.
        int n = (int)(Bars * 4 * Beat * MusicRate);
        var dry = new float[n];
        // chords as MIDI notes, one per bar
        int[][] chords =
        [
            [50, 53, 57], [50, 53, 57], [46, 50, 53], [46, 50, 53], [43, 46, 50], [43, 46, 50],
            [45, 49, 52], [45, 49, 52], [50, 53, 57], [50, 53, 57], [46, 50, 53], [45, 49, 52],
        ];
        double barLen = 4 * Beat;
        for (int b = 0; b < Bars; b++)
        {
            double at = b * barLen;
            // Each pad outlasts its 2.5 s bar by 0.8 s, the length of its release, so it fades out
            // under the next chord's attack. The last bar's release wraps onto the first.
            foreach (int note in chords[b]) AddWrapped(dry, Pad(r, Midi(note - 12), barLen + 0.8), at, 0.16f);
            AddWrapped(dry, Pad(r, Midi(chords[b][0] - 24), barLen + 0.8), at, 0.22f);
            // heartbeat: lub-dub on the first beat, a softer one on the third
            AddWrapped(dry, Thump(0.35, 70, 42, 0.03, 0.09, MusicRate), at, 0.7f);
            AddWrapped(dry, Thump(0.3, 64, 40, 0.03, 0.08, MusicRate), at + Beat * 0.3, 0.5f);
            AddWrapped(dry, Thump(0.3, 66, 40, 0.03, 0.08, MusicRate), at + Beat * 2, 0.35f);
            for (int k = 0; k < 4; k++) AddWrapped(dry, NoiseBurst(r, 0.02, 0.0005, 0.004, Biquad.Kind.High, 6000, 6000, 0.7, MusicRate), at + k * Beat, k % 2 == 0 ? 0.06f : 0.035f);
        }
        // the plucked line: notes of the chord and the scale, with rests
        int[] scale = [62, 64, 65, 67, 69, 70, 72, 74];
        for (int b = 0; b < Bars; b++)
        {
            for (int step = 0; step < 8; step++)
            {
                // The first step of a bar always sounds. Bars 3, 7 and 11 play every even step as
                // a fixed phrase; elsewhere even steps have a 0.45 chance and odd ones 0.18.
                bool play = step == 0 || (b % 4 == 3 ? step % 2 == 0 : r.Chance(step % 2 == 0 ? 0.45 : 0.18));
                if (!play) continue;
                int note = step == 0 ? chords[b][r.I(0, 3)] + 12 : r.Pick(scale);
                // The last four bars lift their opening note by an octave.
                if (b >= 8 && step == 0) note += 12;
                var p = Pluck(r, 2.0, Midi(note), 0.9975, 0.35, MusicRate);
                for (int i = 0; i < p.Length; i++) p[i] *= Env(i / (double)MusicRate, 0.002, 0.7);
                AddWrapped(dry, p, b * barLen + step * Beat / 2, 0.22f);
            }
        }
        // wind that swells every four bars
        int fade = MusicRate;
        var wind = new float[n + fade];
        var f = new Biquad(Biquad.Kind.Band, MusicRate, 500, 1.2);
        for (int i = 0; i < wind.Length; i++)
        {
            // u counts four-bar spans of 10 s, so the swell completes three whole cycles in the
            // loop and matches at the fold.
            double t = i / (double)MusicRate, u = t / (4 * barLen);
            if ((i & 31) == 0) f.Set(350 + 250 * Math.Sin(2 * Math.PI * u), 1.2);
            wind[i] = f.Run(r.F(-1, 1)) * (float)(0.06 + 0.05 * Math.Sin(2 * Math.PI * u));
        }
        var windLoop = Fold(wind, n, fade);
        for (int i = 0; i < n; i++) dry[i] += windLoop[i];

        // The room gets a tail of 0 because Seamless expects the doubled length back. The echo
        // delay is three quarters of a beat, about 0.47 s.
        var wet = Seamless(dry, d => Echo(d, Beat * 0.75, 0.32f, 0.28f), d => Room(d, 1.0, 0.82, 0.35f, MusicRate, 0));
        ctx.Sounds.Add(new SoundDef { Name = "music_loop", Category = "music", Rate = MusicRate, Samples = Soft(wet, 0.8f), Loop = true, Note = "seamless loop, 96 BPM, 12 bars" });
    }

    /// <summary>Eight seconds of the house at night: wind, a far hum, a creak now and then.</summary>
    public static float[] Ambience(Rng r)
    {
        int n = 8 * MusicRate, fade = MusicRate;
        var air = new float[n + fade];
        var f = new Biquad(Biquad.Kind.Low, MusicRate, 400, 0.8);
        for (int i = 0; i < air.Length; i++)
        {
            double t = i / (double)MusicRate;
            if ((i & 31) == 0) f.Set(250 + 200 * Math.Sin(2 * Math.PI * t / 8) * Math.Sin(2 * Math.PI * t / 4), 0.8);
            // The modulation and the 55 Hz hum complete whole cycles in 8 s (440 for the hum), so
            // Fold blends equal values there and only the noise really cross-fades.
            air[i] = f.Run(r.F(-1, 1)) * (float)(0.5 + 0.3 * Math.Sin(2 * Math.PI * t / 8)) + (float)(Math.Sin(2 * Math.PI * 55 * t) * 0.05);
        }
        var dry = Fold(air, n, fade);
        for (int k = 0; k < 3; k++)
        {
            var cr = new float[(int)(0.5 * MusicRate)];
            var bp = new Biquad(Biquad.Kind.Band, MusicRate, r.F(400, 700), 12);
            int period = (int)(MusicRate / r.F(50, 90));
            // A click every period samples rings a narrow filter, and the half-sine window fades
            // the creak in and out.
            for (int i = 0; i < cr.Length; i++) cr[i] = bp.Run(i % period == 0 ? 1f : 0f) * (float)Math.Sin(Math.PI * i / cr.Length) * 3;
            AddWrapped(dry, cr, r.F(0.5f, 7.5f), 0.6f);
        }
        return Seamless(dry, d => Room(d, 1.0, 0.8, 0.3f, MusicRate, 0));
    }

    private static float[] Pad(Rng r, double freq, double seconds)
    {
        int n = (int)(seconds * MusicRate);
        var d = new float[n];
        var lp = new Biquad(Biquad.Kind.Low, MusicRate, 800, 0.9);
        double p1 = r.F(0, 1), p2 = r.F(0, 1);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)MusicRate;
            // Two sawtooths, tuned 0.3% above and below the note, drift against each other: at 110
            // Hz they beat about 0.66 times a second.
            p1 += freq * 1.003 / MusicRate; p2 += freq * 0.997 / MusicRate;
            double saw = (p1 - Math.Floor(p1)) * 2 - 1 + (p2 - Math.Floor(p2)) * 2 - 1;
            if ((i & 31) == 0) lp.Set(500 + 300 * Math.Sin(t * 1.3), 0.9);
            double env = Math.Min(1, t / 0.6) * Math.Min(1, (seconds - t) / 0.8);
            d[i] = lp.Run((float)(saw * 0.5)) * (float)env;
        }
        return d;
    }

    /// <summary>Noise has no period: cross-fade what runs past the loop into its start so the join is smooth.</summary>
    private static float[] Fold(float[] longer, int n, int fade)
    {
        var o = longer.AsSpan(0, n).ToArray();
        for (int i = 0; i < fade; i++)
        {
            float t = i / (float)fade;
            // At i = 0 this is longer[n], the sample that naturally follows the loop's last one,
            // so the turn is continuous. longer must hold n + fade samples.
            o[i] = longer[i] * t + longer[n + i] * (1 - t);
        }
        return o;
    }

    private static void AddWrapped(float[] dst, float[] src, double at, float gain)
    {
        int o = (int)(at * MusicRate);
        // Unlike Dsp.Add, nothing is dropped: a tail past the end lands at the start. at must not
        // be negative, since the remainder would then be a negative index.
        for (int i = 0; i < src.Length; i++) dst[(o + i) % dst.Length] += src[i] * gain;
    }

    private static float[] Echo(float[] d, double delay, float feedback, float mix)
    {
        int k = (int)(delay * MusicRate);
        var o = (float[])d.Clone();
        // Reads samples that already carry echoes, so repeats fall as 0.32, 0.10, 0.03 for a
        // feedback of 0.32.
        for (int i = k; i < o.Length; i++) o[i] += o[i - k] * feedback;
        for (int i = 0; i < o.Length; i++) o[i] = d[i] * (1 - mix) + o[i] * mix;
        return o;
    }

    /// <summary>Runs the effects over two copies of the loop and keeps the second, which starts with the first's tails.</summary>
    private static float[] Seamless(float[] loop, params Func<float[], float[]>[] effects)
    {
        var twice = new float[loop.Length * 2];
        Array.Copy(loop, twice, loop.Length);
        Array.Copy(loop, 0, twice, loop.Length, loop.Length);
        foreach (var fx in effects) twice = fx(twice);
        // Each effect must return at least twice the loop length, or this slice fails.
        return twice.AsSpan(loop.Length, loop.Length).ToArray();
    }

    private static float[] Soft(float[] d, float peak)
    {
        double mean = 0;
        foreach (var v in d) mean += v;
        mean /= d.Length;
        for (int i = 0; i < d.Length; i++) d[i] -= (float)mean;
        float max = 1e-9f;
        foreach (var v in d) max = MathF.Max(max, MathF.Abs(v));
        // Scaling to 1 first fixes how hard the curve is driven, and the division makes the
        // loudest sample land on peak. There is no fade or trim, so the loop's ends still meet.
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Tanh(d[i] / max * 1.2f) / MathF.Tanh(1.2f) * peak;
        return d;
    }
}
