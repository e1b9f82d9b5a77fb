using Holdout.AssetGen.Core;
using SkiaSharp;
using static Holdout.AssetGen.Art.G;

namespace Holdout.AssetGen.Art;

/// <summary>
/// The layers of a blast, each a picture of its own that the game moves, scales and fades: the
/// white-hot core flash, the rolling fireball (in the air, and rising from the floor for a mine),
/// smoke puffs, debris, sparks and embers, the light thrown on the room, and scorch marks for the
/// floor. Fire and smoke are drawn at half size (the game draws them twice as large); they are soft.
/// </summary>
public static class Blasts
{
    // The fire's colour by temperature, from cooling soot to white heat.
    private static readonly (float T, SKColor C)[] FireRamp =
    [
        (0.00f, new SKColor(26, 20, 18)),
        (0.18f, new SKColor(70, 28, 16)),
        (0.34f, new SKColor(168, 40, 12)),
        (0.50f, new SKColor(236, 98, 18)),
        (0.66f, new SKColor(255, 170, 40)),
        (0.82f, new SKColor(255, 228, 120)),
        (1.00f, new SKColor(255, 252, 232)),
    ];

    public const int FireFrames = 12;

    public static void Build(Ctx ctx)
    {
        var s = ctx.NewSheet("blasts", "Blast layers: core flash, fireball in the air and on the floor (half size: drawn at twice their size), smoke puffs, debris, sparks, embers, the room light and floor scorch marks.");
        Core(s);
        Fire(s, "blast.fire", ground: false, seed: 4101);
        Fire(s, "blast.ground", ground: true, seed: 4202);
        Smoke(s);
        Debris(s, ctx);
        Light(s);
        Scorches(s, ctx);
    }

    private static SKColor Ramp(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        for (int i = 1; i < FireRamp.Length; i++)
        {
            if (t > FireRamp[i].T) continue;
            var (t0, c0) = FireRamp[i - 1];
            var (t1, c1) = FireRamp[i];
            return Col.Lerp(c0, c1, (t - t0) / (t1 - t0));
        }
        return FireRamp[^1].C;
    }

    private static float Smoothstep(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void Put(Pixmap img, int x, int y, SKColor c, float alpha)
    {
        int i = (y * img.W + x) * 4;
        img.Px[i] = c.Red; img.Px[i + 1] = c.Green; img.Px[i + 2] = c.Blue;
        img.Px[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
    }

    // ---------------- the core flash ----------------

    /// <summary>Four frames: a white disc with a yellow halo and thin rays, gone in a blink.</summary>
    private static void Core(Sheet s)
    {
        const int size = 160;
        var frames = new List<string>();
        var rays = new (float A, float L, float W)[9];
        var rr = Rng.For(4001, "blast.core");
        for (int i = 0; i < rays.Length; i++) rays[i] = (i * MathF.Tau / rays.Length + rr.S(0.25f), rr.F(0.7f, 1f), rr.F(0.05f, 0.09f));
        for (int f = 0; f < 4; f++)
        {
            float t = f / 3f;
            var img = new Pixmap(size, size);
            float m = size / 2f, r0 = size * (0.16f + 0.1f * t), fade = 1f - 0.75f * t;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - m, dy = y + 0.5f - m, d = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
                    float disc = MathF.Exp(-MathF.Pow(d / r0, 2.2f));
                    float halo = MathF.Exp(-d / (size * 0.2f)) * 0.6f;
                    float ray = 0;
                    foreach (var (ra, rl, rw) in rays)
                    {
                        float da = MathF.Abs(MathF.IEEERemainder(a - ra, MathF.Tau));
                        ray = MathF.Max(ray, MathF.Exp(-MathF.Pow(da / rw, 2)) * MathF.Max(0, 1 - d / (m * rl)));
                    }
                    float v = (disc + halo * (1 - disc) + ray * 0.7f * (1 - t)) * fade;
                    var c = Ramp(0.55f + 0.45f * Math.Clamp(v * 1.2f, 0, 1));
                    Put(img, x, y, c, Smoothstep(0.02f, 0.5f, v) * Math.Min(1, v * 1.6f));
                }
            img.Bleed();
            string name = $"blast.core.{f + 1}";
            s.AddImage(name, img, m, m);
            frames.Add(name);
        }
        s.Anim("blast.core", 24, false, frames.ToArray());
    }

    // ---------------- the fireball ----------------

    /// <summary>
    /// A fireball that swells fast, rolls (its billows climb through it) and cools from white heat
    /// through orange to sooty red, breaking up as it burns out. On the floor it is a dome that
    /// rises from the pivot with a skirt thrown along the boards.
    /// </summary>
    private static void Fire(Sheet s, string prefix, bool ground, int seed)
    {
        int w = ground ? 224 : 192, h = ground ? 200 : 192;
        float px = w / 2f, py = ground ? h - 6 : h / 2f;
        float rMax = ground ? 74 : 80;
        var frames = new List<string>();
        for (int f = 0; f < FireFrames; f++)
        {
            float t = f / (FireFrames - 1f);
            var img = new Pixmap(w, h);
            float grow = 1f - MathF.Pow(1f - MathF.Min(1f, t * 1.35f), 3f);
            float r = rMax * (0.34f + 0.66f * grow);
            // how hot the whole ball still is, and how much of it has burnt to soot
            float heat = MathF.Pow(1f - t, 1.25f);
            float breakUp = Smoothstep(0.45f, 1f, t);
            float cx = px, cy = ground ? py - r * 0.62f - t * 26f : py - t * 14f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    if (ground) dy *= dy > 0 ? 1.25f : 0.92f;
                    float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                    // billows climb through the ball as it rolls
                    float n = Noise.Fbm((x + 0.5f) / 22f, (y + 0.5f) / 22f + t * 2.2f, seed, 4);
                    float n2 = Noise.Fbm((x + 0.5f) / 9f, (y + 0.5f) / 9f + t * 3f, seed + 7, 3);
                    float density = 1f - d + (n - 0.5f) * 0.9f + (n2 - 0.5f) * 0.35f;
                    if (ground)
                    {
                        // the skirt along the floor, strongest at first
                        float sy = (y + 0.5f - py) / (h * 0.09f), sx = (x + 0.5f - px) / (w * 0.48f * (0.5f + 0.5f * grow));
                        float skirt = (1f - sx * sx - sy * sy) * (1f - t * 0.8f) + (n - 0.5f) * 0.7f;
                        density = MathF.Max(density, skirt * 0.9f);
                        if (y + 0.5f > py + 2) density = -1;
                    }
                    density -= breakUp * (1f - n) * 0.9f;
                    if (density <= 0) continue;
                    float temperature = (density * 1.1f + n2 * 0.22f) * (0.3f + 0.78f * heat) - breakUp * 0.15f;
                    var c = Ramp(temperature);
                    float alpha = Smoothstep(0f, 0.22f, density) * (1f - MathF.Pow(t, 3f) * 0.6f);
                    Put(img, x, y, c, alpha);
                }
            img.Bleed();
            string name = $"{prefix}.{f + 1}";
            s.AddImage(name, img, px, py);
            frames.Add(name);
        }
        s.Anim(prefix, 16, false, frames.ToArray());
    }

    // ---------------- smoke ----------------

    /// <summary>Soft puffs of sooty smoke, denser in the middle; the game lifts, swells and fades them.</summary>
    private static void Smoke(Sheet s)
    {
        const int size = 112;
        for (int v = 0; v < 4; v++)
        {
            var img = new Pixmap(size, size);
            float m = size / 2f;
            int seed = 4300 + v * 17;
            var dark = new SKColor(38, 34, 33);
            var light = new SKColor(128, 122, 116);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f - m) / m, dy = (y + 0.5f - m) / m;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float n = Noise.Fbm((x + 0.5f) / 18f, (y + 0.5f) / 18f, seed, 4);
                    float density = 1f - d * 1.15f + (n - 0.5f) * 0.8f;
                    if (density <= 0) continue;
                    // lit from above: the tops of the billows lighter
                    float shade = Math.Clamp(0.35f + n * 0.6f - dy * 0.25f, 0, 1);
                    Put(img, x, y, Col.Lerp(dark, light, shade), Smoothstep(0f, 0.45f, density) * 0.9f);
                }
            img.Bleed();
            s.AddImage($"blast.smoke.{v + 1}", img, m, m);
        }
    }

    // ---------------- debris, sparks, embers ----------------

    private static void Debris(Sheet s, Ctx ctx)
    {
        var wood = new SKColor(92, 66, 44);
        var soot = new SKColor(34, 30, 28);
        for (int i = 0; i < 6; i++)
        {
            string name = $"blast.debris.{i + 1}";
            var r = ctx.R(name);
            int size = 10 + (i % 3) * 3;
            s.Add(name, size + 4, size + 4, (size + 4) / 2f, (size + 4) / 2f, c =>
            {
                float m = (size + 4) / 2f;
                int corners = 4 + i % 3;
                var pts = new SKPoint[corners];
                for (int k = 0; k < corners; k++)
                {
                    float a = k * MathF.Tau / corners + r.S(0.4f), d = size * 0.5f * r.F(0.55f, 1f) * (k % 2 == 0 ? 1f : 0.6f);
                    pts[k] = P(m + MathF.Cos(a) * d, m + MathF.Sin(a) * d * (i % 2 == 0 ? 0.55f : 1f));
                }
                using var p = Poly(pts);
                using var body = Fill(Col.Lerp(i < 3 ? wood : soot, soot, r.F(0.1f, 0.5f)));
                c.DrawPath(p, body);
                using var ink = Stroke(new SKColor(14, 12, 12, 230), 1f);
                c.DrawPath(p, ink);
                // a glowing edge where it burns
                using var glow = Stroke(Col.A(new SKColor(255, 150, 50), 0.85f), 1.1f);
                c.DrawLine(pts[0], pts[1], glow);
            });
        }
        for (int i = 0; i < 2; i++)
        {
            string name = $"blast.spark.{i + 1}";
            int len = 26 + i * 10;
            s.Add(name, len, 8, len - 4, 4, c =>
            {
                // a streak: bright head at the right (the way it flies), cooling tail behind
                using var tail = new SKPaint { IsAntialias = true, StrokeWidth = 2.2f, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
                tail.Shader = SKShader.CreateLinearGradient(P(1, 4), P(len - 4, 4),
                    [new SKColor(255, 90, 20, 0), new SKColor(255, 170, 50, 200), new SKColor(255, 250, 220, 255)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
                c.DrawLine(2, 4, len - 4, 4, tail);
                using var halo = Fill(new SKColor(255, 220, 140, 150));
                halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.4f);
                c.DrawCircle(len - 4, 4, 2.6f, halo);
                using var head = Fill(new SKColor(255, 255, 240));
                c.DrawCircle(len - 4, 4, 1.3f, head);
            });
        }
        for (int i = 0; i < 2; i++)
        {
            string name = $"blast.ember.{i + 1}";
            int size = 10 + i * 4;
            s.Add(name, size, size, size / 2f, size / 2f, c =>
            {
                using var halo = Fill(new SKColor(255, 140, 40, 170));
                halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.16f);
                c.DrawCircle(size / 2f, size / 2f, size * 0.32f, halo);
                using var core = Fill(new SKColor(255, 236, 170));
                c.DrawCircle(size / 2f, size / 2f, size * 0.13f + 0.4f, core);
            });
        }
    }

    // ---------------- the light on the room ----------------

    /// <summary>A soft round glow, white in the middle; the game tints it warm and spreads it over the room.</summary>
    private static void Light(Sheet s)
    {
        const int size = 128;
        var img = new Pixmap(size, size);
        float m = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - m) / m, dy = (y + 0.5f - m) / m;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = MathF.Pow(1f - d, 2.2f);
                Put(img, x, y, new SKColor(255, 255, 255), a);
            }
        img.Bleed();
        s.AddImage("blast.light", img, m, m);
    }

    // ---------------- scorch marks ----------------

    /// <summary>Charred patches seen flat along the floor: a black heart, soot thrown outwards in streaks, grey ash at the rim.</summary>
    private static void Scorches(Sheet s, Ctx ctx)
    {
        const int w = 300, h = 60;
        for (int v = 0; v < 3; v++)
        {
            var r = ctx.R($"blast.scorch.{v + 1}");
            int seed = 4400 + v * 29;
            var streaks = new (float A, float L, float W)[14];
            for (int i = 0; i < streaks.Length; i++) streaks[i] = (r.F(0, MathF.Tau), r.F(0.75f, 1.05f), r.F(0.06f, 0.16f));
            var img = new Pixmap(w, h);
            float mx = w / 2f, my = h / 2f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // in the floor's flat view a round patch is a wide ellipse
                    float dx = (x + 0.5f - mx) / (mx * 0.92f), dy = (y + 0.5f - my) / (my * 0.85f);
                    float d = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
                    float n = Noise.Fbm((x + 0.5f) / 14f, (y + 0.5f) / 6f, seed, 4);
                    float streak = 0;
                    foreach (var (sa, sl, sw) in streaks)
                    {
                        float da = MathF.Abs(MathF.IEEERemainder(a - sa, MathF.Tau));
                        streak = MathF.Max(streak, MathF.Exp(-MathF.Pow(da / sw, 2)) * Smoothstep(sl, sl * 0.4f, d));
                    }
                    float heart = Smoothstep(0.78f, 0.12f, d + (n - 0.5f) * 0.35f);
                    float soot = MathF.Max(heart, streak * 0.8f) * (0.8f + 0.4f * n);
                    // grey ash blown to the rim, which shows the mark on dark boards too
                    float ash = MathF.Exp(-MathF.Pow((d - 0.8f) / 0.18f, 2)) * Smoothstep(0.45f, 0.8f, n) * 0.45f;
                    if (soot <= 0.01f && ash <= 0.01f) continue;
                    var rim = new SKColor(52, 34, 22);
                    var black = new SKColor(8, 7, 7);
                    var c = Col.Lerp(rim, black, Math.Clamp(heart * 1.5f + n * 0.2f, 0, 1));
                    float alpha = Math.Clamp(soot, 0, 0.96f);
                    if (ash > alpha * 0.6f) { c = Col.Lerp(c, new SKColor(128, 120, 110), ash / (ash + alpha)); alpha = MathF.Max(alpha, ash); }
                    Put(img, x, y, c, alpha);
                }
            img.Bleed();
            s.AddImage($"blast.scorch.{v + 1}", img, mx, my);
        }
    }
}
