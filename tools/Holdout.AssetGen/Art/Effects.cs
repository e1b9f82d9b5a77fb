/*
 * Draws the wound, blood and impact sprites in code and registers them on three sheets, which
 * Build opens and hands to Stamps, Blood and Hits. Stamps computes hole masks pixel by pixel in
 * HoleStamp and draws matching blood whose border FadeBorder fades out. Blood and Hits pass a
 * drawing callback per sprite and collect frame names in playing order, so a clip is registered
 * after its frames; Spurts, HitDust and SmokePuff supply parts of them. Apart from the tumbling
 * drops, a clip's frame is shaped by t, the frame index over the last index, running from 0 to 1.
 */
using Holdout.AssetGen.Core;
using SkiaSharp;
using static Holdout.AssetGen.Art.G;

namespace Holdout.AssetGen.Art;

/// <summary>Hit effects, blood, painting stamps, explosions and ambient specks.</summary>
public static class Effects
{
    /// <summary>
    /// The first two reds work as a pair: BloodDark is the soaked or dried layer and BloodRed the
    /// wet one laid over it. The spray of clouds and spurts starts at MistBright and blends towards
    /// a darker red, so it seems to lose its shine as it spreads.
    /// </summary>
    private static readonly SKColor BloodDark = new(64, 5, 7);
    private static readonly SKColor BloodRed = new(122, 10, 12);
    private static readonly SKColor BloodFresh = new(160, 18, 16);
    private static readonly SKColor MistBright = new(222, 40, 34);

    public static void Build(Ctx ctx)
    {
        // The text given here is a contract with HoleStamp, which writes red as survival and alpha
        // as its opposite. Change the bytes there and this note has to change too.
        Stamps(ctx.NewSheet("stamps", "Painting stamps. hole.*: red = share of the skin that survives (white keeps, black punches out), alpha = 1 - red so it previews as a hole; stored un-premultiplied, read the red channel as it is. blood.skin.*: colour with alpha, painted over a hole with the same centre."), ctx);
        Blood(ctx.NewSheet("blood", "Blood: flying drop animations (three, five frames each) with one floor stain per frame, mist clouds, spurts out of a wound along +x, splats and drips for walls and floors."), ctx);
        Hits(ctx.NewSheet("effects", "Hit and ambient effects: wood splinters, plaster dust, the puff where a bullet meets a wall or the floor, metal sparks, wall bullet holes, smoke, snowflakes and dust motes."), ctx);
    }

    // ---------------- stamps ----------------

    private static Pixmap HoleStamp(int w, int h, Rng r, float radius, float edge, int lobes, float rough, float stretch = 1f, int extraHoles = 0, int tears = 0, float tearLength = 0f)
    {
        // Builds the mask by testing each pixel centre against one main hole in the middle and
        // extraHoles smaller ones. radius, edge and tearLength are in pixels; rough scales the
        // wobble of the rim. With extraHoles and tears at 0 their loops do nothing and a single
        // wobbly hole is left.
        var img = new Pixmap(w, h);
        float cx = w / 2f, cy = h / 2f;
        int seed = r.I(1, 100000);
        // The main hole goes in with exactly cx and cy. The tear test further down compares these
        // floats for equality, so they must be passed on as they are and not be recomputed.
        var holes = new List<(float X, float Y, float R)> { (cx, cy, radius) };
        for (int i = 0; i < extraHoles; i++) holes.Add((cx + r.S(w * 0.32f), cy + r.S(h * 0.32f), radius * r.F(0.35f, 0.6f)));
        var phase = new float[lobes];
        // The phases are drawn once, before the pixel loops, so the whole image shares one rim;
        // drawn per pixel they would turn the edge into noise.
        for (int i = 0; i < lobes; i++) phase[i] = r.F(0, MathF.Tau);
        // torn flaps: narrow rays where the main hole's rim reaches further out
        var tear = new (float Angle, float Length, float Width)[tears];
        for (int i = 0; i < tears; i++) tear[i] = (r.F(0, MathF.Tau), tearLength * r.F(0.6f, 1.1f), r.F(0.1f, 0.22f));
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float survive = 1f;
                foreach (var (hx, hy, hr) in holes)
                {
                    // Dividing dx by stretch lengthens the hole along x and leaves y alone: the
                    // slash, with radius 5.5 and stretch 4, reaches about 22 px sideways and 5.5
                    // px up and down. The angle is taken in this squeezed space as well, so lobes
                    // and tears stretch with the hole.
                    float dx = (x + 0.5f - hx) / stretch, dy = y + 0.5f - hy;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = MathF.Atan2(dy, dx);
                    float wob = 0;
                    // The waves start at two per turn, as a single one would mostly push the hole
                    // sideways. Whole multiples of the angle keep the rim closed where Atan2 jumps
                    // from pi to -pi. With 3 lobes the sum stays within 1/2 + 1/3 + 1/4 = 1.08, so
                    // a rough of 0.25 moves the rim by at most 27 percent of hr.
                    for (int k = 0; k < lobes; k++) wob += MathF.Sin(a * (k + 2) + phase[k]) / (k + 2);
                    float rr = hr * (1 + rough * wob) + (Noise.Fbm(x / 4f, y / 4f, seed) - 0.5f) * hr * 0.5f;
                    if (hx == cx && hy == cy)
                        foreach (var (ta, tl, tw) in tear)
                        {
                            // The remainder brings the difference into -pi to pi, so a tear works
                            // across the seam of Atan2: angles -3.1 and 3.1 differ by -6.2, which
                            // becomes 0.08. Where da equals tw, the added reach is down to 37
                            // percent of tl.
                            float da = MathF.Abs(MathF.IEEERemainder(a - ta, MathF.Tau));
                            rr += tl * MathF.Exp(-(da / tw) * (da / tw));
                        }
                    // v is the ramp from hole to skin, 0 up to rr and 1 from rr + edge on. With rr
                    // 2.6 and edge 1.5 the skin is gone up to 2.6 px from the centre and whole
                    // from 4.1 px. edge has to be above 0, since it divides here and in the ring.
                    float v = Math.Clamp((d - rr) / edge, 0, 1);
                    // a thin torn ring around the hole keeps some skin half-transparent
                    float ring = MathF.Exp(-MathF.Pow((d - rr - edge * 1.5f) / (edge * 0.9f), 2)) * 0.35f;
                    // The factor 1 - v confines the ring to the ramp, as it is 0 where the skin is
                    // whole. Halfway up, v is 0.5 and ring about 0.10, which gives 0.45. Taking
                    // the minimum over the holes merges overlapping ones; no hole can bring back
                    // skin that another removed.
                    survive = MathF.Min(survive, Math.Clamp(v - ring * (1 - v), 0, 1));
                }
                // the outer pixels always keep the skin, so a hole reaching its stamp's edge cannot cut a straight line
                int border = Math.Min(Math.Min(x, y), Math.Min(w - 1 - x, h - 1 - y));
                // The outermost pixel gets 1, the next at least 0.67 and the third at least 0.33.
                // From border 3 inwards the term is 0 or negative and the holes alone decide,
                // which also keeps the byte below in range.
                survive = MathF.Max(survive, 1 - border / 3f);
                byte s = (byte)MathF.Round(survive * 255);
                int i = (y * w + x) * 4;
                // Whole skin is written as 255, 255, 255, 0. The colour has to outlive an alpha of
                // 0, and premultiplying would wipe it out.
                img.Px[i] = s; img.Px[i + 1] = s; img.Px[i + 2] = s; img.Px[i + 3] = (byte)(255 - s);
            }
        }
        return img;
    }

    private static void Stamps(Sheet s, Ctx ctx)
    {
        s.Padding = 2;
        // The small and medium bullet holes come in four variants of one size each (the hole
        // shader takes a size's variants side by side): round, ragged, torn into flaps, and
        // stretched with a nick beside it, so the holes on one body differ.
        var specs = new (string Name, int W, int H, float R, float Edge, int Lobes, float Rough, float Stretch, int Extra, int Tears, float TearLength)[]
        {
            ("hole.small.1", 16, 16, 2.6f, 1.5f, 3, 0.25f, 1, 0, 0, 0),
            ("hole.small.2", 16, 16, 2.2f, 1.4f, 4, 0.35f, 1, 0, 0, 0),
            ("hole.small.3", 16, 16, 2.3f, 1.3f, 3, 0.3f, 1, 0, 3, 2.4f),
            ("hole.small.4", 16, 16, 1.9f, 1.2f, 5, 0.45f, 1.5f, 1, 1, 2f),
            ("hole.medium.1", 24, 24, 4.5f, 2f, 4, 0.3f, 1, 0, 0, 0),
            ("hole.medium.2", 24, 24, 4f, 2f, 5, 0.45f, 1, 0, 0, 0),
            ("hole.medium.3", 24, 24, 3.8f, 1.8f, 4, 0.35f, 1, 0, 4, 3.6f),
            ("hole.medium.4", 24, 24, 3.3f, 1.7f, 6, 0.5f, 1.6f, 1, 2, 3f),
            ("hole.large.1", 40, 40, 8f, 3f, 5, 0.4f, 1, 0, 0, 0),
            ("hole.exit.1", 40, 40, 9f, 3.5f, 6, 0.6f, 1, 2, 0, 0),
            ("hole.slash.1", 48, 20, 5.5f, 2.2f, 3, 0.2f, 4f, 0, 0, 0),
            ("hole.shotgun.1", 48, 48, 3.5f, 1.6f, 3, 0.3f, 1, 6, 0, 0),
            ("hole.blast.1", 64, 64, 14f, 5f, 7, 0.55f, 1, 3, 0, 0),
        };
        // A row's name goes to ctx.R as well as to the sheet, so it is more than a label. The
        // extra count adds to the main hole: hole.shotgun.1 is one pit of radius 3.5 with six
        // smaller ones scattered round it.
        foreach (var sp in specs)
        {
            var img = HoleStamp(sp.W, sp.H, ctx.R(sp.Name), sp.R, sp.Edge, sp.Lobes, sp.Rough, sp.Stretch, sp.Extra, sp.Tears, sp.TearLength);
            s.AddImage(sp.Name, img, sp.W / 2f, sp.H / 2f);
        }
        // blood for painting over a hole on skin or cloth: same centres as the holes
        var bspecs = new (string Name, int Size, float Spread, int Runs)[]
        {
            ("blood.skin.1", 24, 0.7f, 1), ("blood.skin.2", 24, 0.9f, 2), ("blood.skin.3", 40, 0.8f, 2),
            ("blood.skin.4", 40, 1f, 3), ("blood.skin.5", 48, 0.9f, 2), ("blood.skin.6", 64, 1f, 4),
            // more of the two bullet sizes, to go with the hole variants
            ("blood.skin.7", 24, 0.8f, 3), ("blood.skin.8", 24, 1f, 0), ("blood.skin.9", 40, 0.9f, 1), ("blood.skin.10", 40, 0.7f, 4),
        };
        foreach (var b in bspecs)
        {
            var r = ctx.R(b.Name);
            var img = Pixmap.Draw(b.Size, b.Size, c =>
            {
                // k scales blur and line width from a 48 px stamp: at 24 px the blur is 1.25 and a
                // run 1.1 wide, at 64 px they are 3.33 and 2.93. The layers go from soft to sharp,
                // soaked halo, wet patch, runs, and last the dark core where the hole lies.
                float m = b.Size / 2f, k = b.Size / 48f;
                using var soak = Fill(Col.A(BloodDark, 0.55f));
                soak.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f * k);
                c.DrawPath(Blob(m, m, b.Size * 0.36f * b.Spread, r, 9, 0.35f), soak);
                using var wet = Fill(Col.A(BloodRed, 0.92f));
                c.DrawPath(Blob(m, m, b.Size * 0.22f * b.Spread, r, 8, 0.4f), wet);
                using var run = Stroke(Col.A(BloodRed, 0.9f), 2.2f * k);
                // Runs may be 0, as for blood.skin.8, which is left with its patches and core. A
                // run starts at the centre, so the core drawn afterwards covers its upper end.
                for (int i = 0; i < b.Runs; i++)
                {
                    float x = m + r.S(b.Size * 0.15f);
                    c.DrawLine(x, m, x + r.S(2), m + r.F(b.Size * 0.25f, b.Size * 0.46f), run);
                }
                using var core = Fill(Col.A(new SKColor(36, 2, 4), 0.95f));
                c.DrawCircle(m, m, b.Size * 0.09f, core);
            });
            // This has to follow the drawing, since it scales finished alpha: a blur or run that
            // reaches the edge of the square is faded there and not cut off straight.
            FadeBorder(img, 3);
            s.AddImage(b.Name, img, b.Size / 2f, b.Size / 2f);
        }
    }

    /// <summary>Alpha falls to nothing over the outer <paramref name="band"/> pixels: a stamp's square must never show on the skin.</summary>
    private static void FadeBorder(Pixmap img, int band)
    {
        for (int y = 0; y < img.H; y++)
            for (int x = 0; x < img.W; x++)
            {
                int d = Math.Min(Math.Min(x, y), Math.Min(img.W - 1 - x, img.H - 1 - y));
                // d is the distance to the nearest side, and alpha is scaled by d / band: with a
                // band of 3 the outer rows keep 0, 1/3 and 2/3. Multiplying before the integer
                // division matters, because d / band alone would be 0 here. A band of 0 leaves the
                // image as it is.
                if (d >= band) continue;
                int i = (y * img.W + x) * 4 + 3;
                img.Px[i] = (byte)(img.Px[i] * d / band);
            }
    }

    // ---------------- blood ----------------

    private static SKPath Drop(float len, float w)
    {
        // The outline runs round the x axis from a blunt tail at -w over full width at x = 0 to a
        // point at len. The drop is thus len + w long and points along +x, with its origin in the
        // thick end, about which the caller turns it.
        return Smooth(P(-w, 0), P(0, -w), P(len * 0.5f, -w * 0.55f), P(len, 0), P(len * 0.5f, w * 0.55f), P(0, w));
    }

    private static void Blood(Sheet s, Ctx ctx)
    {
        // three flight animations of five frames: a drop that stretches, tumbles and splits
        for (int a = 0; a < 3; a++)
        {
            var frames = new List<string>();
            for (int f = 0; f < 5; f++)
            {
                string name = $"blood.drop.{a + 1}.{f + 1}";
                var r = ctx.R(name);
                // A C# for variable is one variable shared by its closures, so the drawing gets
                // copies that stay fixed when the loop moves on.
                int aa = a, ff = f;
                s.Add(name, 28, 28, 14, 14, c =>
                {
                    c.Translate(14, 14);
                    // Each frame turns the drop by another 40 degrees, and 25 degrees per clip set
                    // the three clips apart. Meanwhile it thins: in the first clip len goes from 5
                    // to 13.8 and w from 3.2 to 2.2.
                    c.RotateDegrees(ff * 40 + aa * 25);
                    float len = 5 + ff * 2.2f + aa * 1.5f, w = 3.2f - ff * 0.25f + aa * 0.3f;
                    using var d = Drop(len, w);
                    Shaded(c, d, BloodRed, new Shade(Outline: 0.8f, Light: 0.1f, Dark: 0.5f, Grain: 0, Rim: 1, RimAlpha: 0.4f, Ink: BloodDark));
                    using var hi = Fill(Col.A(new SKColor(255, 170, 160), 0.6f));
                    c.DrawCircle(len * 0.35f, -w * 0.25f, 0.9f, hi);
                    if (ff >= 2)
                    {
                        using var bit = Fill(BloodRed);
                        // From the third frame on, ff - 1 + aa droplets trail behind the tail: 1
                        // in that frame of the first clip, 5 in the last frame of the third. Radii
                        // shrink by 0.15 per droplet and still reach 0.7 at the fifth.
                        for (int i = 0; i < ff - 1 + aa; i++) c.DrawCircle(-w - 2 - i * 3.2f + r.S(1), r.S(2.5f), 1.3f - i * 0.15f, bit);
                    }
                });
                frames.Add(name);
            }
            s.Anim($"blood.drop.{a + 1}", 20, true, frames.ToArray());
            // floor stains: one per flight frame, bigger for the later, heavier frames
            for (int f = 0; f < 5; f++)
            {
                string name = $"blood.stain.{a + 1}.{f + 1}";
                var r = ctx.R(name);
                int aa = a, ff = f;
                // sw and sh are half sizes, and the cell adds 4 px on each side. The smallest
                // stain, 18 by 5, gets a cell of 44 by 18; the largest, 50 by 8.2, gets 108 by 24,
                // as the cast drops the fraction.
                float sw = 18 + ff * 6 + aa * 4, sh = 5 + ff * 0.8f;
                int W = (int)(sw * 2 + 8), H = (int)(sh * 2 + 8);
                s.Add(name, W, H, W / 2f, H / 2f, c =>
                {
                    c.Translate(W / 2f, H / 2f);
                    using var pool = Fill(Col.A(BloodDark, 0.92f));
                    using var p = Blob(0, 0, sw, r, 10, 0.3f);
                    // The blob is made with radius sw and then pressed flat by sh / sw, 0.28 for
                    // the smallest stain. This needs a blob centred on the origin; one placed
                    // elsewhere would also be moved by the scaling.
                    p.Transform(SKMatrix.CreateScale(1, sh / sw));
                    c.DrawPath(p, pool);
                    using var wet = Fill(Col.A(BloodRed, 0.9f));
                    using var p2 = Blob(r.S(2), 0, sw * 0.6f, r, 8, 0.35f);
                    p2.Transform(SKMatrix.CreateScale(1, sh / sw * 0.8f));
                    c.DrawPath(p2, wet);
                    using var dot = Fill(BloodRed);
                    for (int i = 0; i < 3 + ff; i++)
                    {
                        float dx = -sw - 3 + r.F(0, sw * 2 + 6), dy = r.S(sh * 0.6f);
                        c.DrawOval(new SKRect(dx - 1.5f, dy - 0.8f, dx + 1.5f, dy + 0.8f), dot);
                    }
                    using var gloss = Fill(Col.A(new SKColor(230, 140, 130), 0.35f));
                    c.DrawOval(new SKRect(-sw * 0.3f, -sh * 0.35f, sw * 0.05f, -sh * 0.1f), gloss);
                });
            }
        }
        // mist clouds: a burst of spray that swells and thins out; a bright wet red that reads on
        // the dark rooms, a lighter rim of fine mist, and drops thrown out of it
        foreach (var v in new[] { "a", "b" })
        {
            var frames = new List<string>();
            for (int f = 0; f < 8; f++)
            {
                string name = $"blood.cloud.{v}.{f + 1}";
                // The key leaves out the frame number, unlike that of the drops, as the eight
                // frames show one cloud. The loops below take the same number of values in the
                // same order in each frame; a count that depended on t would break the match
                // between frames.
                var r = ctx.R($"blood.cloud.{v}");
                float t = f / 7f;
                s.Add(name, 96, 96, 48, 48, c =>
                {
                    c.Translate(48, 48);
                    // grow goes from 10 to 40 px. The sum for alpha is 1.35 and 1.17 in the first
                    // two frames, so both are held at 1; it then falls to 0.1, which leaves the
                    // last frame faint but not empty.
                    float grow = 10 + t * 30, alpha = MathF.Min(1, (1 - t) * 1.25f + 0.1f);
                    for (int i = 0; i < 9; i++)
                    {
                        float a = r.F(0, MathF.Tau), d = r.F(0, grow * 0.7f);
                        using var puff = Fill(Col.A(Col.Lerp(MistBright, BloodFresh, t * 0.8f), alpha * r.F(0.45f, 0.75f)));
                        puff.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f + t * 5);
                        c.DrawCircle(MathF.Cos(a) * d, MathF.Sin(a) * d + t * 5, grow * r.F(0.25f, 0.45f), puff);
                    }
                    using var spray = Fill(Col.A(Col.Lerp(MistBright, BloodRed, t), MathF.Min(1, alpha * 1.2f)));
                    for (int i = 0; i < 18; i++)
                    {
                        float a = r.F(0, MathF.Tau), d = r.F(grow * 0.4f, grow * 1.25f);
                        c.DrawCircle(MathF.Cos(a) * d, MathF.Sin(a) * d + t * t * 12, r.F(0.8f, 2.2f) * (1 - t * 0.4f), spray);
                    }
                });
                frames.Add(name);
            }
            s.Anim($"blood.cloud.{v}", 20, false, frames.ToArray());
        }
        Spurts(s, ctx);
        // splats for walls and floors, and runs down a wall
        for (int i = 0; i < 6; i++)
        {
            string name = "blood.splat." + (i + 1);
            var r = ctx.R(name);
            // The sizes repeat as 96, 128, 160 over the six splats. Blobs and throw distances are
            // shares of size while dot radii and line widths are in pixels, so a bigger splat
            // looks more finely spattered.
            int size = 96 + (i % 3) * 32;
            s.Add(name, size, size, size / 2f, size / 2f, c =>
            {
                float m = size / 2f;
                using var dark = Fill(Col.A(BloodDark, 0.9f));
                c.DrawPath(Blob(m, m, size * 0.22f, r, 11, 0.4f), dark);
                using var red = Fill(Col.A(BloodRed, 0.9f));
                c.DrawPath(Blob(m + r.S(3), m + r.S(3), size * 0.15f, r, 9, 0.45f), red);
                // spatter thrown outwards along one direction
                float dir = r.F(0, MathF.Tau);
                for (int k = 0; k < 40; k++)
                {
                    // Dots gather round dir with a spread factor of 0.7 radians; the streaks below
                    // use 0.5 and stay nearer the middle of the throw. The factor 1 - d / size
                    // makes dots smaller the farther they fly.
                    float a = dir + (float)r.Gauss() * 0.7f, d = size * r.F(0.18f, 0.46f);
                    float rad = r.F(0.8f, 3.4f) * (1 - d / size);
                    using var p = Fill(k % 3 == 0 ? Col.A(BloodRed, 0.95f) : Col.A(BloodDark, 0.9f));
                    c.DrawCircle(m + MathF.Cos(a) * d, m + MathF.Sin(a) * d, rad, p);
                }
                for (int k = 0; k < 6; k++)
                {
                    float a = dir + (float)r.Gauss() * 0.5f, d0 = size * 0.14f, d1 = size * r.F(0.25f, 0.42f);
                    using var streak = Stroke(Col.A(BloodDark, 0.85f), r.F(1.2f, 2.8f));
                    // The streaks start at 0.14 of size, inside the dark blob with its radius of
                    // 0.22, so they grow out of it without a gap.
                    c.DrawLine(m + MathF.Cos(a) * d0, m + MathF.Sin(a) * d0, m + MathF.Cos(a) * d1, m + MathF.Sin(a) * d1, streak);
                }
                using var gloss = Fill(Col.A(new SKColor(230, 140, 130), 0.3f));
                c.DrawOval(new SKRect(m - size * 0.08f, m - size * 0.09f, m + size * 0.02f, m - size * 0.04f), gloss);
            });
        }
        for (int i = 0; i < 2; i++)
        {
            string name = "blood.drip." + (i + 1);
            var r = ctx.R(name);
            s.Add(name, 80, 180, 40, 20, c =>
            {
                using var top = Fill(Col.A(BloodDark, 0.9f));
                c.DrawPath(Blob(40, 20, 20, r, 9, 0.35f), top);
                for (int k = 0; k < 5; k++)
                {
                    float x = r.F(24, 56), len = r.F(40, 150), w = r.F(2, 5);
                    using var run = Stroke(Col.A(k % 2 == 0 ? BloodRed : BloodDark, 0.9f), w);
                    // Runs start at y = 22, inside the blob of radius 20 round y = 20. The bead at
                    // the lower end has a radius of 0.9 * w, which makes it 1.8 times as wide as
                    // its run, like a drop about to fall.
                    c.DrawLine(x, 22, x + r.S(2), 22 + len, run);
                    using var bead = Fill(Col.A(BloodRed, 0.95f));
                    c.DrawCircle(x, 22 + len, w * 0.9f, bead);
                }
            });
        }
    }

    /// <summary>
    /// A jet of blood out of a wound along +x (the pivot is the wound): drops and a cone of mist
    /// that reach out and fall, the mist thinning as it goes; drawn turned along the shot.
    /// </summary>
    private static void Spurts(Sheet s, Ctx ctx)
    {
        foreach (var v in new[] { "a", "b" })
        {
            var frames = new List<string>();
            for (int f = 0; f < 7; f++)
            {
                string name = $"blood.spurt.{v}.{f + 1}";
                float t = f / 6f;
                s.Add(name, 144, 72, 12, 36, c =>
                {
                    var r = ctx.R($"blood.spurt.{v}");
                    c.Translate(12, 36);
                    // The square root makes the jet shoot out and then slow down: reach is 18 at
                    // first, about 63 in the second frame and 128 in the last. fall is weighted by
                    // k * k below, so the jet bends, its far end sinking 22 px while the part at
                    // the wound stays put.
                    float reach = 18 + 110 * MathF.Sqrt(t), fall = t * t * 22;
                    float alpha = MathF.Min(1, (1 - t) * 1.3f + 0.12f);
                    // the mist: blurred blobs along the cone, lighter at the front
                    for (int i = 0; i < 10; i++)
                    {
                        // k is the place along the jet. The sideways spread is a share of x, which
                        // gives a cone with its tip at the wound, and blobs farther out are
                        // larger, softer and fainter.
                        float k = r.F(0.05f, 1f), x = reach * k, y = r.S(0.3f) * x + fall * k * k;
                        using var mist = Fill(Col.A(Col.Lerp(MistBright, BloodFresh, k * 0.6f + t * 0.3f), alpha * r.F(0.35f, 0.6f) * (1.15f - k * 0.5f)));
                        mist.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2 + k * 4 + t * 3);
                        c.DrawCircle(x, y, 3 + x * 0.16f * r.F(0.6f, 1.1f), mist);
                    }
                    // the drops: streaks along the jet early, beads later
                    using var drop = Fill(Col.A(MistBright, MathF.Min(1, alpha * 1.3f)));
                    using var dark = Fill(Col.A(BloodRed, MathF.Min(1, alpha * 1.3f)));
                    for (int i = 0; i < 22; i++)
                    {
                        float k = r.F(0.1f, 1.05f), x = reach * k, y = r.S(0.24f) * x + fall * k * k;
                        float size = r.F(0.9f, 2.4f) * (1.1f - t * 0.35f);
                        // len and size * 0.7 are half axes. At t = 0 len is 3.5 times size, a
                        // streak five times as long as it is high; at t = 1 it equals size and the
                        // drop is nearly round.
                        float len = size * (1 + (1 - t) * 2.5f);
                        c.DrawOval(new SKRect(x - len, y - size * 0.7f, x + len, y + size * 0.7f), i % 3 == 0 ? dark : drop);
                    }
                    // the wet burst at the wound itself, first frames only
                    if (t < 0.4f)
                    {
                        // The burst shows in three frames with alpha 0.95, 0.55 and 0.16. The
                        // limit of 0.4 is also the divisor, so the alpha cannot turn negative.
                        using var burst = Fill(Col.A(MistBright, 0.95f * (1 - t / 0.4f)));
                        burst.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
                        c.DrawOval(new SKRect(-3, -5, 10 + t * 20, 5), burst);
                    }
                });
                frames.Add(name);
            }
            s.Anim($"blood.spurt.{v}", 24, false, frames.ToArray());
        }
    }

    // ---------------- hits and ambience ----------------

    public static void SmokePuff(SKCanvas c, Rng r, float t, float size, float rise)
    {
        // Draws one stage of a smoke cloud for t from 0 to 1 above the canvas origin, which the
        // caller must have moved to the source. The middle lies at -grow / 2 - t * rise: with size
        // and rise at 40 it is 8 px up at the start and 60 px up at the end. The canvas state is
        // left unchanged.
        float grow = size * (0.4f + 0.6f * t);
        float alpha = 0.6f * (1 - t) + 0.05f;
        for (int i = 0; i < 9; i++)
        {
            float a = r.F(0, MathF.Tau), d = r.F(0, 0.6f) * grow;
            using var p = Fill(Col.A(Col.Lerp(new SKColor(90, 86, 82), new SKColor(60, 60, 62), t), alpha * r.F(0.6f, 1f)));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6 + t * 10);
            c.DrawCircle(MathF.Cos(a) * d, -grow * 0.5f - t * rise + MathF.Sin(a) * d * 0.6f, grow * r.F(0.3f, 0.45f), p);
        }
    }

    /// <summary>
    /// The puff where a bullet meets a wall or the floor: a pale plume of plaster and wood dust
    /// that bursts out and up, grit thrown out of it, bright enough to read on the dark rooms.
    /// The pivot is the point hit.
    /// </summary>
    private static void HitDust(Sheet s, Ctx ctx)
    {
        var frames = new List<string>();
        var pale = new SKColor(214, 204, 184);
        var grit = new SKColor(120, 104, 84);
        for (int f = 0; f < 9; f++)
        {
            string name = "dust.hit." + (f + 1);
            float t = f / 8f;
            s.Add(name, 112, 112, 56, 64, c =>
            {
                var r = ctx.R("dust.hit");
                c.Translate(56, 64);
                float grow = 6 + 34 * MathF.Sqrt(t), alpha = MathF.Min(1, 0.95f * (1 - t) + 0.1f);
                for (int i = 0; i < 11; i++)
                {
                    // Canvas y points down, so angles from pi to two pi look up. The factors 0.9
                    // and 2.1 open the fan a little below the horizontal on both sides.
                    float a = r.F(MathF.PI * 0.9f, MathF.PI * 2.1f), d = r.F(0, grow);
                    using var p = Fill(Col.A(Col.Lerp(pale, new SKColor(160, 150, 136), t), alpha * r.F(0.5f, 0.85f)));
                    p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f + t * 5);
                    c.DrawCircle(MathF.Cos(a) * d * 0.85f, MathF.Sin(a) * d * 0.6f - t * 12, grow * r.F(0.22f, 0.42f), p);
                }
                if (t < 0.3f)
                {
                    // The flash lives for three frames with alpha 0.9, 0.53 and 0.15. Its
                    // condition keeps 1 - t / 0.3 above 0.
                    using var flash = Fill(Col.A(new SKColor(250, 244, 226), 0.9f * (1 - t / 0.3f)));
                    flash.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
                    c.DrawCircle(0, 0, 5, flash);
                }
                using var bit = Fill(Col.A(grit, MathF.Min(1, 1.2f - t)));
                for (int i = 0; i < 12; i++)
                {
                    float a = r.F(MathF.PI * 1.05f, MathF.PI * 1.95f), v = r.F(0.5f, 1f);
                    // Grit flies out at a steady speed v while t * t * 30 pulls it down. A bit
                    // going straight up with v = 1 peaks about 19 px above the hit at t = 0.67 and
                    // is back at 16 px in the last frame.
                    float x = MathF.Cos(a) * v * (6 + t * 44), y = MathF.Sin(a) * v * (6 + t * 40) + t * t * 30;
                    float sz = r.F(0.8f, 1.8f);
                    c.DrawRect(new SKRect(x - sz, y - sz, x + sz, y + sz), bit);
                }
            });
            frames.Add(name);
        }
        s.Anim("dust.hit", 24, false, frames.ToArray());
    }

    private static void Hits(Sheet s, Ctx ctx)
    {
        var wood = new SKColor(140, 104, 66);
        for (int i = 0; i < 5; i++)
        {
            string name = "splinter." + (i + 1);
            var r = ctx.R(name);
            // The splinters are 10 to 22 px long in steps of 3. The cell is 6 px wider than len,
            // which leaves room for the tip at len + 3.
            int len = 10 + i * 3;
            s.Add(name, len + 6, 10, (len + 6) / 2f, 5, c =>
            {
                using var p = Poly(P(3, 5 + r.S(1)), P(len * 0.4f, 3), P(len + 3, 4.5f + r.S(1.5f)), P(len * 0.6f, 7), P(4, 6.5f));
                Shaded(c, p, i % 2 == 0 ? wood : Col.Mul(wood, 1.2f), new Shade(Outline: 1, Grain: 0.4f, Rim: 0.8f));
            });
        }
        for (int i = 0; i < 4; i++)
        {
            string name = "chip." + (i + 1);
            var r = ctx.R(name);
            s.Add(name, 12, 12, 6, 6, c =>
            {
                using var p = Blob(6, 6, 3.2f, r, 5, 0.45f);
                Shaded(c, p, new SKColor(150, 144, 130), new Shade(Outline: 0.8f, Grain: 0.3f, Rim: 0.8f));
            });
        }
        var dust = new List<string>();
        for (int f = 0; f < 8; f++)
        {
            string name = "dust." + (f + 1);
            var r = ctx.R("dust");
            float t = f / 7f;
            s.Add(name, 72, 72, 36, 40, c =>
            {
                c.Translate(36, 40);
                float grow = 8 + t * 24, alpha = 0.7f * (1 - t) + 0.06f;
                for (int i = 0; i < 8; i++)
                {
                    // Angles from pi to two pi throw the dust upwards from the pivot. Halving the
                    // sine flattens the cloud, and t * 6 lets it settle.
                    float a = r.F(MathF.PI, MathF.Tau), d = r.F(0, grow);
                    using var p = Fill(Col.A(new SKColor(150, 140, 120), alpha * r.F(0.5f, 1f)));
                    p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2 + t * 5);
                    c.DrawCircle(MathF.Cos(a) * d * 0.8f, MathF.Sin(a) * d * 0.5f + t * 6, grow * r.F(0.25f, 0.5f), p);
                }
            });
            dust.Add(name);
        }
        s.Anim("dust", 20, false, dust.ToArray());
        HitDust(s, ctx);
        var sparks = new List<string>();
        for (int f = 0; f < 5; f++)
        {
            string name = "sparks." + (f + 1);
            var r = ctx.R("sparks");
            float t = f / 4f;
            s.Add(name, 64, 64, 32, 32, c =>
            {
                c.Translate(32, 32);
                // The flash belongs to the first two frames, with alpha 0.9 then 0.5 and radius 6
                // then 4. The drawing reads f itself and not a copy, so it has to run before the
                // loop moves on.
                if (f < 2)
                {
                    using var flash = Fill(Col.A(new SKColor(255, 240, 190), 0.9f - f * 0.4f));
                    flash.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
                    c.DrawCircle(0, 0, 6 - f * 2, flash);
                }
                for (int i = 0; i < 12; i++)
                {
                    // The angles lie round pi, so the sparks spray towards -x. The random part of
                    // their length shrinks with t and is 0 in the last frame, where a streak
                    // measures 6 px before the fall is added.
                    float a = r.F(MathF.PI * 0.6f, MathF.PI * 1.4f), d0 = 4 + t * 16, d1 = d0 + 6 + r.F(0, 8) * (1 - t);
                    using var p = Stroke(Col.A(Col.Lerp(new SKColor(255, 240, 170), new SKColor(255, 120, 40), t), 1 - t * 0.8f), 1.3f);
                    c.DrawLine(MathF.Cos(a) * d0, MathF.Sin(a) * d0 + t * t * 10, MathF.Cos(a) * d1, MathF.Sin(a) * d1 + t * t * 12, p);
                }
            });
            sparks.Add(name);
        }
        s.Anim("sparks", 24, false, sparks.ToArray());
        for (int i = 0; i < 3; i++)
        {
            string name = "hole.wall." + (i + 1);
            var r = ctx.R(name);
            s.Add(name, 28, 28, 14, 14, c =>
            {
                using var crack = Stroke(Col.A(new SKColor(20, 18, 18), 0.6f), 0.9f);
                for (int k = 0; k < 5; k++)
                {
                    float a = r.F(0, MathF.Tau), l = r.F(5, 12);
                    c.DrawLine(14, 14, 14 + MathF.Cos(a) * l, 14 + MathF.Sin(a) * l, crack);
                }
                // The cracks start at the centre, so the pale rim has to cover their inner ends
                // and the dark hole has to come last. In another order lines would cross the hole.
                using var rim = Fill(Col.A(new SKColor(170, 160, 140), 0.6f));
                c.DrawPath(Blob(14, 14, 5, r, 7, 0.3f), rim);
                using var hole = Fill(new SKColor(12, 10, 10, 240));
                c.DrawPath(Blob(14, 14, 2.8f, r, 6, 0.25f), hole);
            });
        }
        s.Add("hole.wood.1", 28, 28, 14, 14, c =>
        {
            var r = ctx.R("hole.wood.1");
            using var split = Stroke(Col.A(new SKColor(210, 170, 120), 0.7f), 1.4f);
            c.DrawLine(4, 13, 24, 15, split);
            using var hole = Fill(new SKColor(16, 10, 8, 245));
            c.DrawPath(Blob(14, 14, 3, r, 6, 0.3f), hole);
        });
        var smoke = new List<string>();
        for (int f = 0; f < 8; f++)
        {
            string name = "smoke." + (f + 1);
            var r = ctx.R("smoke");
            float t = f / 7f;
            s.Add(name, 96, 110, 48, 100, c =>
            {
                c.Translate(48, 100);
                SmokePuff(c, r, t, 40, 40);
            });
            smoke.Add(name);
        }
        s.Anim("smoke", 14, false, smoke.ToArray());
        for (int i = 0; i < 4; i++)
        {
            string name = "snowflake." + (i + 1);
            int size = 8 + i * 3;
            s.Add(name, size, size, size / 2f, size / 2f, c =>
            {
                using var glow = Fill(new SKColor(225, 232, 245, 150));
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.18f);
                c.DrawCircle(size / 2f, size / 2f, size * 0.3f, glow);
                using var core = Fill(new SKColor(245, 248, 255, 235));
                // The extra half pixel counts most for the smallest flake: at size 8 the core gets
                // a radius of 1.62 instead of 1.12, at size 17 it gets 2.88 instead of 2.38.
                c.DrawCircle(size / 2f, size / 2f, size * 0.14f + 0.5f, core);
            });
        }
        for (int i = 0; i < 3; i++)
        {
            string name = "mote." + (i + 1);
            int size = 6 + i * 2;
            s.Add(name, size, size, size / 2f, size / 2f, c =>
            {
                using var p = Fill(new SKColor(210, 200, 170, 120));
                p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.2f);
                c.DrawCircle(size / 2f, size / 2f, size * 0.25f, p);
            });
        }
    }
}
