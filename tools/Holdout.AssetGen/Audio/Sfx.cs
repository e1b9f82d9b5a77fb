/*
 * Synthesises the game's sound set and describes it as a JSON manifest. Build stores the context
 * in a static field and runs one method per group; each of these layers Dsp generators into
 * buffers and hands them to Put, which levels the result and appends it to ctx.Sounds. The music
 * loop is the exception, as Music.Build appends it itself. ManifestJson reads the finished list,
 * so it belongs after Build. Random streams are requested by name for each sound or part, and the
 * order of draws within a stream shapes the result.
 */
using System.Text.Json;
using Holdout.AssetGen.Core;
using static Holdout.AssetGen.Audio.Dsp;

namespace Holdout.AssetGen.Audio;

/// <summary>Every sound of the game, synthesised: weapons, hits, voices, the house, the UI and the music.</summary>
public static class Sfx
{
    /// <summary>
    /// Set at the top of Build and read by Put and the group methods, which therefore cannot run
    /// before it. Being static, it serves one build at a time.
    /// </summary>
    private static Ctx ctx = null!;

    /// <summary>
    /// One-shots go through Finish, which centres, scales, trims and fades them. A loop only gets
    /// its level set, because trimming or fading its ends would break the join. Either way the
    /// caller's array is modified, so it should not be reused afterwards.
    /// </summary>
    private static void Put(string name, string category, float[] samples, int rate = Rate, bool loop = false, string note = "", float peak = 0.89f)
    {
        var done = loop ? samples : Finish(samples, peak, rate);
        if (loop) Normalize(done, peak);
        ctx.Sounds.Add(new SoundDef { Name = name, Category = category, Rate = rate, Samples = done, Loop = loop, Note = note });
    }

    private static void Normalize(float[] d, float peak)
    {
        // The floor keeps a silent buffer silent instead of dividing zero by zero.
        float max = 1e-9f;
        foreach (var v in d) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < d.Length; i++) d[i] *= peak / max;
    }

    public static void Build(Ctx c)
    {
        ctx = c;
        Weapons();
        Mechanics();
        Hits();
        Voices();
        HouseSounds();
        UiSounds();
        Music.Build(ctx);
    }

    // ---------------- weapons ----------------

    private sealed record GunSpec(string Name, double Body, double Tail, double Low, double Crack, double Bright, double Room, float Drive);

    /// <summary>
    /// Layers a crack, a body, a tail and a low thump, all starting within 4 ms so that they are
    /// heard as one shot. Body and Tail are times in seconds, Low and Bright are frequencies in Hz,
    /// and Crack and Room are mix levels.
    /// </summary>
    private static float[] Gunshot(Rng r, GunSpec g)
    {
        var d = New(g.Tail + 0.4);
        Add(d, NoiseBurst(r, 0.012, 0.0002, 0.003, Biquad.Kind.High, 3000, 2000), 0, (float)g.Crack);
        // The burst runs for four times its decay constant, by which point the envelope is below
        // 2%, so its cut end is hardly audible. The cutoff falls from Bright to 500 Hz, so the
        // blast dulls as it fades.
        Add(d, NoiseBurst(r, g.Body * 4, 0.0005, g.Body, Biquad.Kind.Low, g.Bright, 500, 0.7), 0, 1f);
        Add(d, NoiseBurst(r, g.Tail, 0.004, g.Tail * 0.35, Biquad.Kind.Band, 900, 300, 0.6), 0.004, 0.35f);
        // The thump starts at 2.2 times its resting pitch: for the shotgun it drops from 154 to 70
        // Hz over 0.35 s.
        Add(d, Thump(g.Body * 5, g.Low * 2.2, g.Low, 0.02, g.Body * 1.4), 0, 0.9f);
        // Saturating before the room squashes the layers together but leaves the reverb tail
        // undistorted.
        Saturate(d, g.Drive);
        return Room(d, 0.7, 0.78, (float)g.Room);
    }

    /// <summary>
    /// A rocket motor for as long as the rocket flies: the roar of the burn (low noise that
    /// surges and sputters), the hiss of the jet over it and the crackle of the propellant. Every
    /// swell repeats a whole number of times in the loop and the tail is folded into the head, so
    /// the loop joins without a seam.
    /// </summary>
    private static float[] RocketMotor(Rng r)
    {
        const double seconds = 2.4, fadeSeconds = 0.3;
        // The loop is 105840 samples long, and a further 13230 are rendered past its end for the
        // cross-fade below.
        int n = (int)(seconds * Rate), fade = (int)(fadeSeconds * Rate);
        var d = new float[n + fade];
        var roar = new Biquad(Biquad.Kind.Low, Rate, 320, 0.9);
        var body = new Biquad(Biquad.Kind.Band, Rate, 130, 1.4);
        var jet = new Biquad(Biquad.Kind.Band, Rate, 4200, 0.7);
        var air = new Biquad(Biquad.Kind.High, Rate, 7000, 0.7);
        var pop = new Biquad(Biquad.Kind.Band, Rate, 1800, 2.5);
        // 7, 17 and 55 whole cycles per loop give about 2.9, 7.1 and 22.9 Hz. A fractional count
        // would leave the level or cutoff mismatched across the fold.
        double w1 = 2 * Math.PI * 7 / seconds, w2 = 2 * Math.PI * 17 / seconds, w3 = 2 * Math.PI * 55 / seconds;
        double p1 = r.F(0, 6.28f), p2 = r.F(0, 6.28f), p3 = r.F(0, 6.28f);
        float popLevel = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            double t = i / (double)Rate;
            // The burn surges slowly and flutters fast, never dropping out.
            double surge = 0.8 + 0.12 * Math.Sin(w1 * t + p1) + 0.08 * Math.Sin(w2 * t + p2);
            // Flutter ranges from 0.7 to 1 and surge from 0.6 to 1, so their product never falls
            // below 0.42.
            double flutter = 0.85 + 0.15 * Math.Sin(w3 * t + p3);
            if ((i & 63) == 0)
            {
                roar.Set(280 + 90 * Math.Sin(w2 * t + p1), 0.9);
                jet.Set(3800 + 700 * Math.Sin(w1 * t + p3), 0.7);
            }
            // One noise value feeds all five filters, so roar, jet and crackle are bands of the
            // same signal and one draw per sample is enough.
            float noise = r.F(-1, 1);
            float low = roar.Run(noise) * 2.2f + body.Run(noise) * 1.6f;
            float hiss = jet.Run(noise) * 0.55f + air.Run(noise) * 0.25f;
            // Crackle: sparse pops of burning grains, each ringing for a few milliseconds.
            if (r.F(0, 1) < 60f / Rate) popLevel = r.F(0.5f, 1f);
            // Loses 0.8% per sample, halving a pop in about 86 samples or 2 ms. New pops arrive
            // about 60 times a second on average and replace the level rather than add to it.
            popLevel *= 0.992f;
            float crackle = pop.Run(noise * popLevel) * 1.4f;
            d[i] = (float)(low * surge * flutter + hiss * surge + crackle);
        }
        Saturate(d, 1.6f);
        var loop = d.AsSpan(0, n).ToArray();
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            // At i = 0 the loop takes d[n], which directly follows its last sample d[n - 1], and
            // then moves over to its own head by the end of the fade.
            loop[i] = d[i] * k + d[n + i] * (1 - k);
        }
        // No offset left by the saturation: a loop that does not sit on zero thumps at each turn.
        double mean = 0;
        foreach (var v in loop) mean += v;
        mean /= loop.Length;
        for (int i = 0; i < loop.Length; i++) loop[i] -= (float)mean;
        return loop;
    }

    private static void Weapons()
    {
        var guns = new[]
        {
            new GunSpec("pistol", 0.035, 0.35, 110, 0.8, 7000, 0.35, 2.2f),
            new GunSpec("shotgun", 0.07, 0.8, 70, 1.0, 5200, 0.45, 2.8f),
            new GunSpec("rifle", 0.03, 0.28, 100, 1.0, 8000, 0.28, 2.6f),
            new GunSpec("sniper", 0.06, 1.0, 75, 1.3, 9000, 0.5, 3.2f),
        };
        foreach (var g in guns)
        {
            for (int v = 1; v <= 2; v++)
            {
                var r = ctx.R($"shot.{g.Name}.{v}");
                // The two variations are drawn from r before Gunshot uses the same stream for its
                // noise, so each variant differs in tone as well as in its random detail.
                Put($"{g.Name}_shot_{v}", "weapon", Gunshot(r, g with { Bright = g.Bright * (1 + r.S(0.1f)), Low = g.Low * (1 + r.S(0.08f)) }));
            }
        }
        {
            // the bow: a plucked string thrum and the arrow's hiss
            var r = ctx.R("bow.shot");
            var d = New(0.7);
            var str = Pluck(r, 0.6, 98, 0.993, 0.7);
            // Pluck alone would ring on for the whole 0.6 s; this envelope's 0.12 s decay turns
            // the string into a short thrum.
            for (int i = 0; i < str.Length; i++) str[i] *= Env(i / (double)Rate, 0.001, 0.12);
            Add(d, str, 0, 0.8f);
            Add(d, NoiseBurst(r, 0.35, 0.01, 0.08, Biquad.Kind.Band, 2500, 6000, 1.2), 0.01, 0.4f);
            Add(d, Thump(0.1, 180, 90, 0.01, 0.03), 0, 0.5f);
            Put("bow_shot", "weapon", d);
        }
        {
            var r = ctx.R("launcher.shot");
            var d = New(1.6);
            Add(d, Thump(0.5, 140, 45, 0.05, 0.15), 0, 1f);
            Add(d, NoiseBurst(r, 1.2, 0.02, 0.35, Biquad.Kind.Band, 600, 2600, 0.9), 0, 0.7f);
            Add(d, NoiseBurst(r, 0.2, 0.0005, 0.04, Biquad.Kind.Low, 6000, 800), 0, 0.8f);
            Saturate(d, 2f);
            Put("launcher_shot", "weapon", Room(d, 0.8, 0.8, 0.4f));
            // The motor gets its own stream and skips Room, whose added tail would lengthen the
            // loop and spoil its join.
            Put("rocket_flight", "weapon", RocketMotor(ctx.R("rocket.flight")), loop: true, note: "seamless loop", peak: 0.75f);
        }
        for (int v = 1; v <= 2; v++)
        {
            var r = ctx.R("axe.swing." + v);
            var d = New(0.45);
            var f = new Biquad(Biquad.Kind.Band, Rate, 400, 2.5);
            for (int i = 0; i < d.Length; i++)
            {
                // k rises and falls as a half sine over the first 0.3 s and then holds at about
                // zero, so the last 0.15 s is silence that Finish can trim.
                double t = i / (double)Rate, k = Math.Sin(Math.PI * Math.Min(1, t / 0.3));
                // Pitch follows the same curve as loudness, so the whoosh is brightest at
                // mid-swing: the centre peaks at 2100 Hz for v = 1 and 2280 Hz for v = 2.
                if ((i & 15) == 0) f.Set(300 + 1800 * k * (0.9 + 0.1 * v), 2.5);
                d[i] = f.Run(r.F(-1, 1)) * (float)(k * k);
            }
            Put($"axe_swing_{v}", "weapon", d);
        }
        {
            var r = ctx.R("dry");
            Put("dry_fire", "weapon", Click(r, 3200, 0.012, 0.9f));
        }
    }

    // ---------------- handling ----------------

    /// <summary>A short metal click: a ringing tick.</summary>
    private static float[] Click(Rng r, double freq, double tau, float gain)
    {
        // Eight decay constants take the base partial down to about 0.03%, so the partials can
        // stop there without an audible cut.
        var d = New(tau * 8 + 0.02);
        Add(d, NoiseBurst(r, 0.004, 0.0001, 0.001, Biquad.Kind.High, 4000, 4000), 0, 0.6f);
        // The partials are not whole multiples of freq, which makes the tick sound like metal
        // rather than a pitched note. The three lists are matched by position.
        Add(d, Modes(r, tau * 8, [freq, freq * 1.47, freq * 2.31, freq * 0.62], [tau, tau * 0.7, tau * 0.5, tau * 1.2], [1, 0.6, 0.35, 0.4]), 0, gain);
        return d;
    }

    /// <summary>Metal sliding on metal or cloth rubbing: band noise with a rough, uneven level.</summary>
    private static float[] Slide(Rng r, double seconds, double f0, double f1, float gain = 1)
    {
        var d = New(seconds);
        var f = new Biquad(Biquad.Kind.Band, Rate, f0, 1.4);
        float rough = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double t = i / (double)Rate;
            if ((i & 15) == 0) f.Set(f0 + (f1 - f0) * t / seconds, 1.4);
            // The level is redrawn every 64 samples, about 1.5 ms, and held in between; these
            // small steps are what make the slide sound rough.
            if ((i & 63) == 0) rough = r.F(0.4f, 1f);
            // The half sine starts and ends the slide at zero, so parts can be butted together in
            // Seq without clicks.
            d[i] = f.Run(r.F(-1, 1)) * rough * (float)Math.Sin(Math.PI * t / seconds) * gain;
        }
        return d;
    }

    /// <summary>
    /// Lays parts on a timeline, each with a start in seconds and a gain, and puts the mix through
    /// one small room so they share a space. Parts may overlap and need not be listed in time
    /// order.
    /// </summary>
    private static float[] Seq(params (double At, float[] Part, float Gain)[] parts)
    {
        // The buffer reaches 50 ms past whichever part ends last, so Add cuts none of them. Max
        // throws on an empty list, so at least one part is required.
        double len = parts.Max(p => p.At + p.Part.Length / (double)Rate) + 0.05;
        var d = New(len);
        foreach (var (at, part, gain) in parts) Add(d, part, at, gain);
        return Room(d, 0.5, 0.6, 0.15f, Rate, 0.3);
    }

    private static void Mechanics()
    {
        // The prefix keeps these short stream names apart from those of the other groups.
        Rng R(string n) => ctx.R("mech." + n);
        Put("pistol_mag_out", "reload", Seq((0, Click(R("a"), 2600, 0.01, 0.8f), 1), (0.02, Slide(R("b"), 0.12, 1500, 900), 0.5f)));
        // Start times are fitted to the slide lengths: this slide lasts 0.08 s and the click falls
        // at 0.08, just as the movement stops. Changing one means changing the other.
        Put("pistol_mag_in", "reload", Seq((0, Slide(R("c"), 0.08, 900, 1600), 0.4f), (0.08, Click(R("d"), 2200, 0.015, 1f), 1), (0.1, Thump(0.05, 300, 150, 0.01, 0.015), 0.4f)));
        Put("pistol_slide", "reload", Seq((0, Slide(R("e"), 0.1, 2000, 1200), 0.6f), (0.1, Click(R("f"), 2900, 0.012, 1f), 1), (0.16, Click(R("g"), 3400, 0.02, 1f), 1)));
        // Two strokes: the rising slide ends in a click at 0.11 s, and the falling one runs from
        // 0.2 to 0.3 s, where the louder click closes it.
        Put("shotgun_pump", "reload", Seq((0, Slide(R("h"), 0.12, 700, 1200), 0.7f), (0.11, Click(R("i"), 1800, 0.02, 1f), 1), (0.2, Slide(R("j"), 0.1, 1200, 800), 0.6f), (0.3, Click(R("k"), 2100, 0.025, 1.2f), 1)));
        Put("shotgun_shell_in", "reload", Seq((0, Slide(R("l"), 0.07, 800, 1400), 0.5f), (0.06, Click(R("m"), 1500, 0.018, 0.9f), 1), (0.07, Thump(0.06, 260, 140, 0.01, 0.02), 0.5f)));
        Put("rifle_mag_out", "reload", Seq((0, Click(R("n"), 2000, 0.012, 0.9f), 1), (0.03, Slide(R("o"), 0.15, 1300, 700), 0.6f)));
        Put("rifle_mag_in", "reload", Seq((0, Slide(R("p"), 0.1, 700, 1300), 0.5f), (0.1, Click(R("q"), 1700, 0.02, 1.2f), 1), (0.11, Thump(0.06, 220, 120, 0.01, 0.02), 0.6f)));
        Put("rifle_bolt", "reload", Seq((0, Slide(R("r"), 0.08, 2200, 1500), 0.6f), (0.08, Click(R("s"), 2500, 0.015, 1f), 1), (0.2, Click(R("t"), 3100, 0.025, 1.2f), 1)));
        Put("sniper_bolt_open", "reload", Seq((0, Click(R("u"), 1900, 0.02, 1f), 1), (0.05, Slide(R("v"), 0.14, 1600, 1000), 0.6f)));
        Put("sniper_bolt_close", "reload", Seq((0, Slide(R("w"), 0.12, 1000, 1700), 0.6f), (0.12, Click(R("x"), 2300, 0.02, 1.1f), 1), (0.2, Click(R("y"), 1800, 0.02, 0.9f), 1)));
        Put("sniper_round_in", "reload", Seq((0, Click(R("z"), 4200, 0.01, 0.7f), 1), (0.03, Slide(R("aa"), 0.06, 1200, 1800), 0.4f)));
        {
            var r = R("bow.draw");
            var d = New(0.6);
            var f = new Biquad(Biquad.Kind.Band, Rate, 500, 4);
            for (int i = 0; i < d.Length; i++)
            {
                double t = i / (double)Rate;
                if ((i & 15) == 0) f.Set(380 + t * 500, 4);
                // A 28 Hz tremolo swinging between 0 and 1 breaks the noise into creaking pulses,
                // under a half sine that fades the whole draw in and out.
                d[i] = f.Run(r.F(-1, 1)) * (float)(0.5 + 0.5 * Math.Sin(t * 2 * Math.PI * 28)) * (float)Math.Sin(Math.PI * t / 0.6);
            }
            Put("bow_draw", "reload", d);
        }
        Put("bow_nock", "reload", Seq((0, Click(R("bb"), 1300, 0.012, 0.8f), 1), (0.02, Slide(R("cc"), 0.08, 2500, 3500), 0.3f)));
        Put("launcher_load", "reload", Seq((0, Slide(R("dd"), 0.3, 500, 900), 0.6f), (0.3, Thump(0.15, 160, 70, 0.02, 0.05), 1f), (0.3, Click(R("ee"), 900, 0.04, 1f), 1), (0.45, Click(R("ff"), 2000, 0.02, 0.8f), 1)));
        Put("weapon_draw", "reload", Seq((0, Slide(R("gg"), 0.18, 1800, 2800, 0.5f), 0.7f), (0.16, Click(R("hh"), 2400, 0.015, 0.8f), 1)));
        for (int v = 1; v <= 3; v++)
        {
            var r = R("case" + v);
            var d = New(0.5);
            double f0 = r.F(3800, 5200);
            for (int b = 0; b < 3; b++)
            {
                // Bounces land at 0, 0.07 and 0.10 s plus up to 10 ms of jitter, with gains of 1,
                // 0.4 and 0.25. The spacing formula suits three bounces only: a fourth would fall
                // at 0.09 s, ahead of the third.
                Add(d, Modes(r, 0.12, [f0, f0 * 1.73, f0 * 2.6], [0.03, 0.02, 0.012], [1, 0.5, 0.3]), b * (0.09 - b * 0.02) + r.F(0, 0.01f), 1f / (1 + b * 1.5f));
            }
            Put($"case_drop_{v}", "reload", d, peak: 0.5f);
        }
        Put("magazine_drop", "reload", Seq((0, Thump(0.08, 240, 120, 0.01, 0.025), 1f), (0, Click(R("ii"), 1100, 0.02, 0.7f), 1), (0.07, Click(R("jj"), 1300, 0.015, 0.4f), 1)));
    }

    // ---------------- hits ----------------

    private static void Hits()
    {
        for (int v = 1; v <= 3; v++)
        {
            var r = ctx.R("hit.flesh." + v);
            var d = New(0.4);
            Add(d, Thump(0.2, 180, 70, 0.01, 0.04), 0, 1f);
            Add(d, NoiseBurst(r, 0.15, 0.001, 0.03, Biquad.Kind.Low, 2500, 300), 0, 0.8f);
            var sq = New(0.25);
            var f = new Biquad(Biquad.Kind.Band, Rate, 900, 3);
            double wob = r.F(18, 30);
            for (int i = 0; i < sq.Length; i++)
            {
                double t = i / (double)Rate;
                // The centre swings between 200 and 1200 Hz some 18 to 30 times a second, which
                // gives the noise its wet, squelching character.
                if ((i & 15) == 0) f.Set(700 + 500 * Math.Sin(t * wob * 6.28), 3);
                sq[i] = f.Run(r.F(-1, 1)) * Env(t, 0.005, 0.05);
            }
            Add(d, sq, 0.01, 0.6f);
            Saturate(d, 1.5f);
            Put($"hit_flesh_{v}", "hit", d);
        }
        for (int v = 1; v <= 3; v++)
        {
            var r = ctx.R("hit.wood." + v);
            double f0 = r.F(180, 260);
            var d = New(0.4);
            // Higher partials die sooner and even the lowest decays in 0.05 s, so the knock is
            // dull. The metal hits below use the same method with decays up to 0.25 s and ring
            // instead.
            Add(d, Modes(r, 0.3, [f0, f0 * 2.3, f0 * 3.9, f0 * 5.7], [0.05, 0.03, 0.015, 0.01], [1, 0.6, 0.4, 0.2]), 0, 1f);
            Add(d, NoiseBurst(r, 0.08, 0.0005, 0.012, Biquad.Kind.Band, 3000, 1500, 0.9), 0, 0.8f);
            Put($"hit_wood_{v}", "hit", d);
        }
        for (int v = 1; v <= 3; v++)
        {
            var r = ctx.R("hit.metal." + v);
            double f0 = r.F(500, 900);
            var d = New(0.9);
            Add(d, Modes(r, 0.9, [f0, f0 * 2.76, f0 * 5.4, f0 * 8.9, f0 * 1.51], [0.25, 0.18, 0.1, 0.05, 0.2], [1, 0.7, 0.5, 0.3, 0.5]), 0, 1f);
            Add(d, NoiseBurst(r, 0.03, 0.0002, 0.004, Biquad.Kind.High, 5000, 3000), 0, 0.7f);
            Put($"hit_metal_{v}", "hit", d);
        }
        for (int v = 1; v <= 2; v++)
        {
            var r = ctx.R("hit.wall." + v);
            var d = New(0.5);
            Add(d, NoiseBurst(r, 0.1, 0.0003, 0.015, Biquad.Kind.Band, 2000, 900, 0.8), 0, 1f);
            // Six faint ticks scattered between 0.03 and 0.28 s stand for debris falling after the
            // impact.
            for (int k = 0; k < 6; k++) Add(d, NoiseBurst(r, 0.02, 0.0002, 0.004, Biquad.Kind.High, 3000, 3000), 0.03 + r.F(0, 0.25f), r.F(0.1f, 0.3f));
            Add(d, Thump(0.08, 150, 90, 0.01, 0.02), 0, 0.5f);
            Put($"hit_wall_{v}", "hit", d);
        }
        {
            var r = ctx.R("kick");
            var d = New(0.4);
            Add(d, Thump(0.25, 120, 55, 0.02, 0.06), 0, 1f);
            Add(d, NoiseBurst(r, 0.1, 0.001, 0.02, Biquad.Kind.Low, 1800, 300), 0, 0.7f);
            Saturate(d, 1.8f);
            Put("kick_hit", "hit", d);
            var sw = New(0.3);
            var f = new Biquad(Biquad.Kind.Band, Rate, 300, 2);
            for (int i = 0; i < sw.Length; i++)
            {
                double t = i / (double)Rate, k = Math.Sin(Math.PI * t / 0.3);
                if ((i & 15) == 0) f.Set(250 + 900 * k, 2);
                // Squaring the half sine softens both ends of the swing and concentrates its
                // loudness in the middle.
                sw[i] = f.Run(r.F(-1, 1)) * (float)(k * k);
            }
            Put("kick_swing", "hit", sw);
        }
    }

    // ---------------- voices ----------------

    private static readonly Dictionary<char, (double F1, double F2, double F3)> Vowels = new()
    {
        ['a'] = (750, 1150, 2500), ['o'] = (520, 880, 2400), ['u'] = (350, 700, 2300), ['e'] = (480, 1700, 2500), ['r'] = (420, 1100, 1600),
    };

    /// <summary>
    /// A throat: a pulse train at a wandering pitch, roughened by a sub-harmonic and breath, shaped by
    /// three formants that glide between vowels. Zombies are low, rough and torn; the player is cleaner.
    /// </summary>
    private static float[] Voice(Rng r, double seconds, Func<double, double> pitch, string vowels, double rough, double breath, double drive, Func<double, double> amp)
    {
        // pitch and amp are called with progress u from 0 to 1, not with seconds, so one curve
        // fits any length. Each letter of vowels must be a key of Vowels.
        var d = New(seconds);
        var f1 = new Biquad(Biquad.Kind.Band, Rate, 700, 5);
        var f2 = new Biquad(Biquad.Kind.Band, Rate, 1100, 6);
        var f3 = new Biquad(Biquad.Kind.Band, Rate, 2500, 7);
        var lp = new Biquad(Biquad.Kind.Low, Rate, 3500, 0.7);
        double ph = 0, jitter = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double t = i / (double)Rate, u = t / seconds;
            if ((i & 31) == 0)
            {
                double pos = u * (vowels.Length - 1);
                // Stopping at the second-to-last letter leaves a partner to glide towards, so
                // vowels needs at least two letters. With three, u = 0.25 gives pos 0.5, halfway
                // between the first and second.
                int k = Math.Min((int)pos, vowels.Length - 2);
                double frac = pos - k;
                var va = Vowels[vowels[k]];
                var vb = Vowels[vowels[Math.Min(k + 1, vowels.Length - 1)]];
                f1.Set(va.F1 + (vb.F1 - va.F1) * frac, 5);
                f2.Set(va.F2 + (vb.F2 - va.F2) * frac, 6);
                f3.Set(va.F3 + (vb.F3 - va.F3) * frac, 7);
                // A smoothed random walk that keeps 90% of its value at each update, so the pitch
                // wanders instead of buzzing.
                jitter = jitter * 0.9 + r.S(1) * 0.1;
            }
            double f = pitch(u) * (1 + jitter * rough * 0.3);
            ph += f / Rate;
            double p = ph - Math.Floor(ph);
            // Each cycle is a half-sine puff over its first 40% and silence for the rest, which
            // supplies the harmonics that the formant filters pick out.
            double pulse = p < 0.4 ? Math.Sin(Math.PI * p / 0.4) : 0;
            // Weakens every second cycle, adding a growl an octave below the pitch. A rough value
            // of 0.9 cuts those cycles to 0.46 of full level; 0.25 only to 0.85.
            double sub = 1 - rough * 0.6 * (Math.Floor(ph) % 2);
            // The puffs average about 0.25 over a cycle, so subtracting that removes most of the
            // offset before sub scales the result.
            double src = (pulse - 0.25) * sub + r.S(1) * breath;
            double v = f1.Run((float)src) * 1.0 + f2.Run((float)src) * 0.6 + f3.Run((float)src) * 0.25;
            d[i] = lp.Run((float)(v * amp(u)));
        }
        Saturate(d, (float)drive);
        return d;
    }

    /// <summary>
    /// Rises in a straight line to 1 at u = a, then falls to 0 at a + r. Callers choose a + r = 1
    /// so the sound ends in silence: with 0.15 and 0.85 it is back to 0.5 at u = 0.575.
    /// </summary>
    private static double Bell(double u, double a, double r) => u < a ? u / a : Math.Max(0, 1 - (u - a) / r);

    private static void Voices()
    {
        string[] rageVowels = ["uaar", "oaa", "raao", "uaaou"];
        for (int v = 1; v <= 4; v++)
        {
            var r = ctx.R("zombie.rage." + v);
            double len = r.F(0.9f, 1.4f), f0 = r.F(70, 95), swell = r.F(1.3f, 1.7f);
            // The pitch climbs from f0 to f0 times swell at u of about 0.42 and is back at f0 by
            // 0.83, where Min holds it. A small fast wobble rides on top, and the level trembles
            // between 0.6 and 1 of the bell.
            var d = Voice(r, len, u => f0 * (1 + (swell - 1) * Math.Sin(Math.PI * Math.Min(1, u * 1.2))) + 6 * Math.Sin(u * 90), rageVowels[v - 1], 0.9, 0.35, 3.2, u => Bell(u, 0.15, 0.85) * (0.8 + 0.2 * Math.Sin(u * 70)));
            Put($"zombie_rage_{v}", "zombie", Room(d, 0.6, 0.6, 0.2f));
        }
        string[] painVowels = ["ua", "ou", "eu", "aa"];
        for (int v = 1; v <= 4; v++)
        {
            var r = ctx.R("zombie.pain." + v);
            double len = r.F(0.35f, 0.6f), f0 = r.F(95, 130);
            // The pitch slides from 1.2 to 0.8 of f0, and the bell peaks after only 6% of the
            // length, so the cry begins abruptly.
            var d = Voice(r, len, u => f0 * (1.2 - 0.4 * u), painVowels[v - 1], 0.8, 0.3, 3.5, u => Bell(u, 0.06, 0.94));
            Put($"zombie_pain_{v}", "zombie", Room(d, 0.6, 0.6, 0.2f));
        }
        string[] deathVowels = ["aaouu", "oauu", "raau", "aouur"];
        for (int v = 1; v <= 4; v++)
        {
            var r = ctx.R("zombie.death." + v);
            double len = r.F(1.2f, 1.8f), f0 = r.F(85, 110);
            // The pitch sinks to half while the breath is stronger than in the other zombie cries.
            // Past 60% of the length the level flutters between 0.5 and 1, so the voice breaks up
            // as it dies.
            var d = Voice(r, len, u => f0 * (1 - 0.5 * u) + 4 * Math.Sin(u * 40), deathVowels[v - 1], 1.0, 0.45, 3f, u => Bell(u, 0.1, 0.9) * (u > 0.6 ? 0.5 + 0.5 * Math.Abs(Math.Sin(u * 55)) : 1));
            // a wet gurgle at the end
            var g = New(0.6);
            var f = new Biquad(Biquad.Kind.Band, Rate, 400, 6);
            for (int i = 0; i < g.Length; i++)
            {
                double t = i / (double)Rate;
                if ((i & 15) == 0) f.Set(300 + 200 * Math.Sin(t * 40 + Math.Sin(t * 13) * 3), 6);
                // Max removes the negative half of the 9 Hz wave, leaving separate bubbles with
                // gaps between them instead of a steady tremolo.
                g[i] = f.Run(r.F(-1, 1)) * (float)(Math.Max(0, Math.Sin(t * 2 * Math.PI * 9)) * Math.Sin(Math.PI * t / 0.6));
            }
            // Starts where the voice begins to flutter: with len at 1.5 s the gurgle covers the
            // last 0.6 s. The random length also shifts its start.
            Add(d, g, len * 0.6, 0.6f);
            Put($"zombie_death_{v}", "zombie", Room(d, 0.6, 0.6, 0.22f));
        }
        for (int v = 1; v <= 2; v++)
        {
            var r = ctx.R("zombie.eat." + v);
            var d = New(1.2);
            for (int k = 0; k < 5; k++)
            {
                var sq = New(0.18);
                var f = new Biquad(Biquad.Kind.Band, Rate, 600, 3);
                for (int i = 0; i < sq.Length; i++)
                {
                    double t = i / (double)Rate;
                    // The sine can carry this value below zero, where the clamp in Set holds the
                    // centre at 10 Hz. Adding k starts each bite at a different point of the
                    // sweep.
                    if ((i & 15) == 0) f.Set(500 + 800 * Math.Sin(t * 60 + k), 3);
                    sq[i] = f.Run(r.F(-1, 1)) * Env(t, 0.01, 0.05);
                }
                Add(d, sq, k * 0.22 + r.F(0, 0.05f), r.F(0.6f, 1f));
            }
            // The growl under the chewing, lightly driven: harder, its peaks went flat.
            var growl = Voice(r, 1.1, u => 70 + 10 * Math.Sin(u * 20), "uou", 1, 0.4, 0.01, u => 0.3 * Bell(u, 0.2, 0.8));
            // Voice was given a drive of 0.01, at which tanh is almost a straight line, so the
            // growl arrives practically undistorted. Setting its peak to 1 makes the drive of 1.1
            // act by a known amount.
            Normalize(growl, 1f);
            Saturate(growl, 1.1f);
            // Brings the chewing to a known peak as well, so the 0.7 gain below fixes the balance
            // between the two layers whatever the random bites added up to.
            Normalize(d, 1f);
            Add(d, growl, 0, 0.7f);
            Put($"zombie_eat_{v}", "zombie", d);
        }
        {
            var r = ctx.R("zombie.strike");
            var sw = New(0.35);
            var f = new Biquad(Biquad.Kind.Band, Rate, 300, 2);
            for (int i = 0; i < sw.Length; i++)
            {
                double t = i / (double)Rate, k = Math.Sin(Math.PI * t / 0.35);
                if ((i & 15) == 0) f.Set(200 + 700 * k, 2);
                sw[i] = f.Run(r.F(-1, 1)) * (float)(k * k);
            }
            Put("zombie_strike", "zombie", sw);
        }
        string[] hurtVowels = ["ua", "eu", "ou"];
        for (int v = 1; v <= 3; v++)
        {
            var r = ctx.R("player.hurt." + v);
            double f0 = r.F(125, 150);
            // The player uses the same throat with little roughness, less breath and a mild drive,
            // at a higher pitch than the zombies' cries of pain. The length is drawn from r before
            // Voice starts drawing from it.
            var d = Voice(r, r.F(0.28f, 0.4f), u => f0 * (1.15 - 0.35 * u), hurtVowels[v - 1], 0.25, 0.2, 1.8, u => Bell(u, 0.08, 0.92));
            Put($"player_hurt_{v}", "player", Room(d, 0.6, 0.6, 0.18f));
        }
        {
            var r = ctx.R("player.death");
            var d = Voice(r, 1.4, u => 165 * (1 - 0.45 * u) + 5 * Math.Sin(u * 30), "aaaouu", 0.35, 0.3, 2, u => Bell(u, 0.08, 0.92));
            Put("player_death", "player", Room(d, 0.7, 0.7, 0.25f));
        }
    }

    // ---------------- the house ----------------

    private static void HouseSounds()
    {
        for (int v = 1; v <= 3; v++)
        {
            var r = ctx.R("barricade.hit." + v);
            double f0 = r.F(110, 160);
            var d = New(0.8);
            Add(d, Thump(0.3, 120, 60, 0.02, 0.08), 0, 1f);
            Add(d, Modes(r, 0.5, [f0, f0 * 2.1, f0 * 3.3, f0 * 4.7], [0.09, 0.05, 0.03, 0.02], [1, 0.7, 0.4, 0.3]), 0, 0.8f);
            Add(d, NoiseBurst(r, 0.1, 0.0005, 0.02, Biquad.Kind.Band, 2500, 1200, 0.8), 0, 0.6f);
            // the planks creak after the blow
            var cr = New(0.35);
            var f = new Biquad(Biquad.Kind.Band, Rate, 600, 8);
            for (int i = 0; i < cr.Length; i++)
            {
                double t = i / (double)Rate;
                if ((i & 15) == 0) f.Set(500 + 300 * t, 8);
                // The period is drawn anew for every sample, between 490 and 735, and a pulse
                // fires when i is a multiple of the one just drawn. The ticks therefore come
                // unevenly, like straining wood. Drawing it once outside the loop would give a
                // steady buzz.
                cr[i] = f.Run((i % (int)(Rate / r.F(60, 90))) == 0 ? 1f : 0f) * (float)Math.Sin(Math.PI * t / 0.35);
            }
            // The gain is high because a narrow filter turns a one-sample pulse into only a faint
            // ring.
            Add(d, cr, 0.08, 2.5f);
            // Saturated from a known level, gently: driven hard, the blow's peaks went flat.
            Normalize(d, 1f);
            Saturate(d, 1.1f);
            Put($"barricade_hit_{v}", "house", Room(d, 0.6, 0.65, 0.2f));
        }
        {
            var r = ctx.R("barricade.break");
            var d = New(2.2);
            for (int k = 0; k < 9; k++)
            {
                // Nine cracks come in two groups: the fifth falls near 0.36 s and the sixth near
                // 0.75, after an extra 0.3 s pause. The heavy thump at 0.7 s leads in the second
                // group.
                double at = k * 0.09 + r.F(0, 0.06f) + (k > 4 ? 0.3 : 0);
                double f0 = r.F(120, 300);
                Add(d, NoiseBurst(r, 0.15, 0.0003, 0.025, Biquad.Kind.Band, r.F(1500, 4000), 800, 0.9), at, r.F(0.6f, 1f));
                Add(d, Modes(r, 0.3, [f0, f0 * 2.4, f0 * 3.8], [0.06, 0.03, 0.02], [1, 0.6, 0.3]), at, 0.6f);
            }
            Add(d, Thump(0.6, 110, 45, 0.04, 0.2), 0.7, 1f);
            // Fourteen light splinters are strewn from 0.8 to 1.7 s, and the last possible one
            // still ends inside the 2.2 s buffer.
            for (int k = 0; k < 14; k++) Add(d, Modes(r, 0.15, [r.F(300, 900), r.F(900, 1800)], [0.03, 0.02], [1, 0.5]), 0.8 + r.F(0, 0.9f), r.F(0.1f, 0.35f));
            Saturate(d, 1.8f);
            Put("barricade_break", "house", Room(d, 0.8, 0.72, 0.3f));
        }
        for (int v = 1; v <= 2; v++)
        {
            var r = ctx.R("explosion." + v);
            var d = New(3.0);
            // The boom decays more slowly in the second variant, with a constant of 1.0 s against
            // 0.8. The note given to Put below labels variant 1 as mine and 2 as rocket, so the
            // numbers are not interchangeable.
            Add(d, Thump(2.0, 90, 32, 0.12, 0.6 + v * 0.2), 0, 1f);
            Add(d, NoiseBurst(r, 2.6, 0.003, 0.5, Biquad.Kind.Low, 7000, 150, 0.7), 0, 1f);
            Add(d, NoiseBurst(r, 0.05, 0.0002, 0.01, Biquad.Kind.High, 2000, 2000), 0, 0.8f);
            for (int k = 0; k < 25; k++) Add(d, NoiseBurst(r, 0.03, 0.0002, 0.006, Biquad.Kind.Band, r.F(1500, 5000), 1500, 1.5), 0.15 + r.F(0, 1.4f), r.F(0.05f, 0.2f));
            Saturate(d, 2.5f);
            Put($"explosion_{v}", "house", Room(d, 0.9, 0.8, 0.35f), note: v == 1 ? "mine" : "rocket");
        }
        for (int v = 1; v <= 4; v++)
        {
            var r = ctx.R("step." + v);
            var d = New(0.35);
            Add(d, NoiseBurst(r, 0.12, 0.002, 0.025, Biquad.Kind.Low, 900, 250, 0.9), 0, 1f);
            Add(d, Thump(0.1, 130, 70, 0.01, 0.025), 0, 0.6f);
            // Only the even-numbered steps get a floorboard creak, made from the same uneven
            // pulses as the barricade's.
            if (v % 2 == 0)
            {
                var cr = New(0.2);
                var f = new Biquad(Biquad.Kind.Band, Rate, r.F(500, 800), 12);
                for (int i = 0; i < cr.Length; i++) cr[i] = f.Run((i % (int)(Rate / r.F(70, 110))) == 0 ? 1f : 0f) * (float)Math.Sin(Math.PI * i / cr.Length);
                Add(d, cr, 0.03, 1.2f);
            }
            Put($"footstep_{v}", "house", d, peak: 0.6f);
        }
        {
            var r = ctx.R("door");
            // The hinge's creak starts at once and is heard; the latch clicks as it ends.
            const double creak = 0.5;
            var d = New(creak + 0.5);
            var hinge = New(creak);
            var f = new Biquad(Biquad.Kind.Band, Rate, 700, 14);
            double ph = 0;
            for (int i = 0; i < hinge.Length; i++)
            {
                double t = i / (double)Rate;
                double rate = 40 + 60 * Math.Sin(t * 6) * Math.Sin(t * 6);
                ph += rate / Rate;
                if ((i & 15) == 0) f.Set(500 + 500 * Math.Sin(t * 4.4), 14);
                // ph counts pulses, and its fraction is below one step only on the sample where it
                // has just passed a whole number. This yields one single-sample pulse per cycle
                // while the rate moves between 40 and 100 a second.
                float pulse = ph - Math.Floor(ph) < rate / Rate ? 1f : 0f;
                // The 0.05 offset starts the fade-in at about 8% rather than at zero, and full
                // level is reached after 38 ms. The last factor then lets the creak sink to 70% by
                // its end.
                hinge[i] = f.Run(pulse) * (float)Math.Sin(Math.PI * Math.Min(1, t / 0.04 + 0.05) / 2) * (float)(1 - 0.3 * t / creak);
            }
            Normalize(hinge, 0.5f);
            Add(d, hinge, 0, 1f);
            var latch = New(0.45);
            Add(latch, Click(r, 900, 0.04, 0.8f), 0, 1f);
            Add(latch, Thump(0.2, 110, 60, 0.02, 0.06), 0, 0.6f);
            // With the hinge set to 0.5 and the latch to 1, the click stays twice as high in peak
            // as the creak, whatever levels the filters produced.
            Normalize(latch, 1f);
            Add(d, latch, creak + 0.02, 1f);
            Put("door_open", "house", Room(d, 0.7, 0.7, 0.25f));
        }
        {
            // a short low sting when a room is cleared
            var r = ctx.R("cleared");
            var d = New(2.5);
            // The notes D, A, D and F form a D minor chord, the key of the music, and enter 50 ms
            // apart like a strum.
            foreach (var (f, at) in new[] { (146.8, 0.0), (220.0, 0.05), (293.7, 0.1), (349.2, 0.15) })
            {
                var p = Pluck(r, 2.2, f, 0.998, 0.4);
                for (int i = 0; i < p.Length; i++) p[i] *= Env(i / (double)Rate, 0.005, 0.9);
                Add(d, p, at, 0.5f);
            }
            Put("room_cleared", "house", Room(d, 0.9, 0.8, 0.4f));
        }
        // The rate must equal Music.MusicRate, at which Ambience renders; any other value would
        // change both pitch and length. Ambience does no levelling of its own, so Put sets the
        // peak.
        Put("ambience_house", "house", Music.Ambience(ctx.R("ambience")), 22050, loop: true, note: "seamless loop", peak: 0.5f);
    }

    // ---------------- UI ----------------

    private static float[] Blip(double f0, double f1, double seconds, double tau)
    {
        var d = New(seconds);
        double ph = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double t = i / (double)Rate;
            // The frequency moves in a straight line from f0 to f1 and is summed into the phase,
            // so the glide has no jumps. Equal values give a steady tone.
            ph += 2 * Math.PI * (f0 + (f1 - f0) * t / seconds) / Rate;
            d[i] = (float)(Math.Sin(ph) * 0.8 + Math.Sin(ph * 2) * 0.2) * Env(t, 0.001, tau);
        }
        return d;
    }

    private static void UiSounds()
    {
        var r = ctx.R("ui");
        var click = New(0.08);
        Add(click, Blip(1500, 1100, 0.06, 0.012), 0, 0.8f);
        Add(click, NoiseBurst(r, 0.01, 0.0002, 0.002, Biquad.Kind.High, 5000, 5000), 0, 0.4f);
        // Interface sounds skip Room to stay short and dry, and their lower peaks keep them under
        // the one-shots that use the default of 0.89. Hover is the quietest at 0.35.
        Put("ui_click", "ui", click, peak: 0.6f);
        Put("ui_hover", "ui", Blip(900, 950, 0.05, 0.01), peak: 0.35f);
        var back = New(0.16);
        Add(back, Blip(1200, 600, 0.14, 0.04), 0, 1f);
        Put("ui_back", "ui", back, peak: 0.55f);
        var tog = New(0.12);
        Add(tog, Blip(700, 700, 0.04, 0.01), 0, 1f);
        // The second tone starts 10 ms after the first ends and is 1.5 times as high, a rising
        // fifth.
        Add(tog, Blip(1050, 1050, 0.05, 0.012), 0.05, 1f);
        Put("ui_toggle", "ui", tog, peak: 0.55f);
        var buy = New(0.7);
        for (int k = 0; k < 6; k++)
        {
            double f = r.F(3000, 5200);
            // Six chimes enter about 50 ms apart, each with its own random base pitch and up to 20
            // ms of delay, so they scatter like coins instead of forming a tune.
            Add(buy, Modes(r, 0.3, [f, f * 1.5, f * 2.2], [0.08, 0.05, 0.03], [1, 0.5, 0.3]), k * 0.05 + r.F(0, 0.02f), 0.6f);
        }
        Put("ui_buy", "ui", buy, peak: 0.6f);
        var err = New(0.3);
        double ph = 0;
        for (int i = 0; i < err.Length; i++)
        {
            double t = i / (double)Rate;
            ph += 2 * Math.PI * 140 / Rate;
            // Makes two buzzes from one square wave: it sounds until 0.12 s, is silent until 0.16,
            // then t % 0.16 restarts the envelope for the second. The 0.3 s buffer ends before a
            // third could begin at 0.32.
            err[i] = (float)(Math.Sign(Math.Sin(ph)) * 0.5) * (t < 0.12 || t > 0.16 ? Env(t % 0.16, 0.002, 0.05) : 0);
        }
        // Takes the harsh upper harmonics off the square wave, and also softens the edges where
        // the buzz is switched off and on.
        Filter(err, Biquad.Kind.Low, 1800);
        Put("ui_error", "ui", err, peak: 0.5f);
    }

    public static byte[] ManifestJson(Ctx c)
    {
        using var ms = new MemoryStream();
        // The inner using disposes the writer, which flushes its buffered text into ms. The
        // newline and ToArray below depend on that having happened; the stream itself stays open.
        using (var j = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            j.WriteString("format", "holdout-sounds/1");
            j.WriteString("encoding", "16-bit PCM WAV, mono");
            j.WriteStartArray("sounds");
            // Ordinal sorting makes the order independent of the build sequence and of the
            // machine's language settings.
            foreach (var s in c.Sounds.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                j.WriteStartObject();
                j.WriteString("name", s.Name);
                j.WriteString("file", s.Name + ".wav");
                j.WriteString("category", s.Category);
                j.WriteNumber("rate", s.Rate);
                // Length comes from the final samples, after any trimming, rounded to the
                // millisecond: 661500 samples at 22050 give 30.
                j.WriteNumber("seconds", Math.Round(s.Samples.Length / (double)s.Rate, 3));
                // The loop and note fields are written only when they carry something, so a reader
                // must accept entries without them.
                if (s.Loop) j.WriteBoolean("loop", true);
                if (s.Note.Length > 0) j.WriteString("note", s.Note);
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return JsonText.Compact(ms.ToArray());
    }
}
