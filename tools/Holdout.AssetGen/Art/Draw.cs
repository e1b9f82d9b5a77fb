/*
 * Builds the vector shapes, paints and textures that sprites are drawn from, using SkiaSharp.
 * Colour helpers in Col feed the painting methods in G, where shape builders return paths that
 * Shaded then fills, lights, grains and outlines. Randomness comes from the Rng the caller passes
 * in, so adding, removing or reordering draws changes what later calls get from the same
 * generator. The state shared between calls is a cache of noise bitmaps, filled on first use and
 * read through NoiseShader and Grain. Darken and FlipX work on finished Pixmap pixels instead and
 * return new images.
 */
using Holdout.AssetGen.Core;
using SkiaSharp;

namespace Holdout.AssetGen.Art;

/// <summary>Colour arithmetic for the palette.</summary>
public static class Col
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Mixes all four channels, alpha included. With t clamped, each result lies between its two
    /// inputs, so no channel clamp is needed; adding 0.5 makes the truncating cast round. For
    /// example 10 to 20 at t = 0.25 gives 12.5 + 0.5 = 13.
    /// </summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t + 0.5f),
            (byte)(a.Green + (b.Green - a.Green) * t + 0.5f),
            (byte)(a.Blue + (b.Blue - a.Blue) * t + 0.5f),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t + 0.5f));
    }

    /// <summary>
    /// Scales brightness and leaves alpha alone. k may exceed 1, so the clamp must come before the
    /// cast: 200 * 1.5 = 300 becomes 255.
    /// </summary>
    public static SKColor Mul(SKColor c, float k) => new(
        (byte)Math.Clamp(c.Red * k + 0.5f, 0, 255), (byte)Math.Clamp(c.Green * k + 0.5f, 0, 255),
        (byte)Math.Clamp(c.Blue * k + 0.5f, 0, 255), c.Alpha);

    /// <summary>
    /// Replaces the alpha rather than multiplying it, so any transparency already in c is lost. An
    /// a of 0.5 gives 128.
    /// </summary>
    public static SKColor A(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f + 0.5f, 0, 255));

    public static SKColor Desat(SKColor c, float t)
    {
        // The weights add up to 1, so a grey input keeps its value and white stays in byte range.
        byte g = (byte)(c.Red * 0.3f + c.Green * 0.59f + c.Blue * 0.11f);
        return Lerp(c, new SKColor(g, g, g, c.Alpha), t);
    }

    /// <summary>The ink of outlines: the colour itself, very dark and a little cold.</summary>
    public static SKColor Ink(SKColor c) => Lerp(Mul(c, 0.28f), new SKColor(10, 10, 16), 0.45f);

    /// <summary>
    /// A single random draw scales red, green and blue alike, which shifts the brightness and,
    /// short of clamping, keeps the hue.
    /// </summary>
    public static SKColor Jitter(SKColor c, Rng r, float amount) =>
        Mul(c, 1f + r.S(amount));
}

/// <summary>How one shaded, outlined shape is painted.</summary>
public sealed record Shade(
    float Outline = 2f,
    float Light = 0.22f,
    float Dark = 0.42f,
    float Grain = 0.35f,
    float GrainScale = 1f,
    float Rim = 2.5f,
    float RimAlpha = 0.3f,
    float Angle = 135f,
    int Seed = 1,
    SKColor? Ink = null);

/// <summary>
/// Paths and paints returned from here are newly created, and the caller disposes them. Bitmaps
/// from NoiseBitmap are the exception, since the cache holds on to them.
/// </summary>
public static class G
{
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPoint P(float x, float y) => new(x, y);

    /// <summary>Closed Catmull-Rom curve through the points: organic outlines from a handful of numbers.</summary>
    public static SKPath Smooth(params SKPoint[] pts) => Smooth(true, 0.5f, pts);

    /// <summary>
    /// Turns each span between neighbouring points into one cubic Bezier, so the curve passes
    /// through every point. Fewer than two points yield an empty path.
    /// </summary>
    public static SKPath Smooth(bool closed, float tension, params SKPoint[] pts)
    {
        var path = new SKPath();
        int n = pts.Length;
        if (n < 2) return path;
        path.MoveTo(pts[0]);
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            // A closed curve wraps round for its outer neighbours, with + n because % keeps the
            // sign of a negative number. An open one repeats its end points, which leaves the ends
            // without an outside pull.
            SKPoint p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            SKPoint p1 = pts[i];
            SKPoint p2 = pts[(i + 1) % n];
            SKPoint p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            // At the default tension of 0.5, k is 1/3 and k / 2 is 1/6, the usual factor for
            // turning Catmull-Rom into Bezier handles. Higher tension lengthens the handles and
            // makes the curve rounder; 0 gives straight spans.
            float k = tension / 3f * 2f;
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) * k / 2f, p1.Y + (p2.Y - p0.Y) * k / 2f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) * k / 2f, p2.Y - (p3.Y - p1.Y) * k / 2f);
            path.CubicTo(c1, c2, p2);
        }
        if (closed) path.Close();
        return path;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var path = new SKPath();
        path.AddPoly(pts, true);
        return path;
    }

    public static SKPath Line(params SKPoint[] pts)
    {
        var path = new SKPath();
        path.AddPoly(pts, false);
        return path;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    public static SKPath Rect(float x, float y, float w, float h, float r = 0)
    {
        var path = new SKPath();
        if (r > 0) path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        else path.AddRect(new SKRect(x, y, x + w, y + h));
        return path;
    }

    /// <summary>A tapered limb: two circles joined by their outer tangents.</summary>
    public static SKPath Capsule(SKPoint a, float ra, SKPoint b, float rb)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        // With the centres almost on top of each other there is no direction to divide by, so the
        // result is just the circle at a, and rb plays no part.
        if (len < 1e-3f) return Ellipse(a.X, a.Y, ra, ra);
        float ux = dx / len, uy = dy / len, nx = -uy, ny = ux;
        // The clamp keeps 1 - s * s positive when one circle swallows the other. Radii 10 and 2 at
        // distance 4 would give s = 2 and a NaN root; clamped to 0.95, c is about 0.31.
        float s = Math.Clamp((ra - rb) / len, -0.95f, 0.95f), c = MathF.Sqrt(1 - s * s);
        // tangent directions, rotated from the normal towards a
        float tx1 = nx * c - ux * s, ty1 = ny * c - uy * s;
        float tx2 = -nx * c - ux * s, ty2 = -ny * c - uy * s;
        var poly = Poly(P(a.X + tx1 * ra, a.Y + ty1 * ra), P(b.X + tx1 * rb, b.Y + ty1 * rb),
            P(b.X + tx2 * rb, b.Y + ty2 * rb), P(a.X + tx2 * ra, a.Y + ty2 * ra));
        using var ca = Ellipse(a.X, a.Y, ra, ra);
        using var cb = Ellipse(b.X, b.Y, rb, rb);
        using var u1 = poly.Op(ca, SKPathOp.Union);
        poly.Dispose();
        return u1.Op(cb, SKPathOp.Union);
    }

    /// <summary>
    /// Needs at least one path. Starting from a copy of the first means the loop disposes only its
    /// own intermediate results and leaves the caller's paths usable.
    /// </summary>
    public static SKPath Union(params SKPath[] paths)
    {
        var acc = new SKPath(paths[0]);
        for (int i = 1; i < paths.Length; i++)
        {
            var next = acc.Op(paths[i], SKPathOp.Union);
            acc.Dispose();
            acc = next;
        }
        return acc;
    }

    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference);

    public static SKPath Cross(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect);

    /// <summary>
    /// Offset changes a path in place, so the shift is applied to a copy and p stays where it was.
    /// </summary>
    public static SKPath Moved(SKPath p, float dx, float dy)
    {
        var q = new SKPath(p);
        q.Offset(dx, dy);
        return q;
    }

    /// <summary>A wavy, torn edge: the hem of a ragged sleeve or a broken plank.</summary>
    public static SKPath TornBand(float x0, float x1, float yTop, float yBottom, Rng r, float jag, int teeth)
    {
        var pts = new List<SKPoint> { P(x0, yTop), P(x1, yTop) };
        // Walks the bottom edge back from x1 to x0, so the outline does not cross itself. Even
        // points drop below yBottom by up to jag, odd ones rise by up to 0.6 of it. With teeth = 4
        // there are 5 bottom points and 7 corners in all; teeth must be at least 1, as it is a
        // divisor.
        for (int i = 0; i <= teeth; i++)
        {
            float t = i / (float)teeth;
            float x = x1 + (x0 - x1) * t;
            float y = yBottom + (i % 2 == 0 ? r.F(0, jag) : -r.F(0, jag * 0.6f));
            pts.Add(P(x, y));
        }
        return Poly(pts.ToArray());
    }

    /// <summary>
    /// Keyed by seed and kind. Entries stay for the life of the process and are shared by later
    /// shaders, so a bitmap from here must not be disposed or drawn on.
    /// </summary>
    private static readonly Dictionary<(int, int), SKBitmap> NoiseCache = [];

    /// <summary>A grey, tiling noise picture; drawn in overlay mode it gives surfaces grain.</summary>
    public static SKBitmap NoiseBitmap(int seed, int kind = 0)
    {
        if (NoiseCache.TryGetValue((seed, kind), out var b)) return b;
        const int N = 128;
        var img = new Pixmap(N, N);
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                // The last Fbm argument matches N over the x divisor in each case (128 / 16 = 8,
                // 128 / 32 = 4, 128 / 8 = 16), so change them together to keep the tiling. Kind 1
                // varies eight times slower along x than along y, which draws streaks along x;
                // rotate in NoiseShader turns them.
                float v = kind switch
                {
                    1 => Noise.Fbm(x / 16f, y / 2f, seed, 4, 8) * 0.7f + Noise.Hash(x, y, seed) * 0.3f, // fibres, grain of wood
                    2 => Noise.Fbm(x / 32f, y / 32f, seed, 5, 4), // broad blotches
                    _ => Noise.Fbm(x / 8f, y / 8f, seed, 4, 16) * 0.6f + Noise.Hash(x, y, seed) * 0.4f,
                };
                byte g = (byte)Math.Clamp(v * 255f, 0, 255);
                int i = (y * N + x) * 4;
                img.Px[i] = g; img.Px[i + 1] = g; img.Px[i + 2] = g; img.Px[i + 3] = 255;
            }
        }
        b = img.ToSkia();
        NoiseCache[(seed, kind)] = b;
        return b;
    }

    /// <summary>
    /// The pattern is anchored to the canvas coordinates, not to the shape, so neighbouring shapes
    /// with equal seed, scale, kind and rotation share one continuous grain.
    /// </summary>
    public static SKShader NoiseShader(int seed, float scale, int kind = 0, float rotate = 0)
    {
        var m = SKMatrix.CreateScale(scale, scale);
        if (rotate != 0) m = m.PostConcat(SKMatrix.CreateRotationDegrees(rotate));
        return SKShader.CreateBitmap(NoiseBitmap(seed, kind), SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, m);
    }

    /// <summary>Overlay grain over whatever is under the current clip.</summary>
    public static void Grain(SKCanvas c, SKRect area, float strength, float scale = 1f, int seed = 1, int kind = 0, float rotate = 0)
    {
        // Strength becomes the paint's alpha, which fades the noise. Overlay lightens where the
        // noise is above mid-grey and darkens where it is below, so the base colour shows through.
        if (strength <= 0) return;
        using var p = new SKPaint
        {
            Shader = NoiseShader(seed, scale, kind, rotate), BlendMode = SKBlendMode.Overlay,
            Color = SKColors.White.WithAlpha((byte)Math.Clamp(strength * 255, 0, 255)), IsAntialias = true,
        };
        c.DrawRect(area, p);
    }

    /// <summary>
    /// The house style for a solid thing: base colour, light from the upper left, grain, a lit rim,
    /// a core shadow on the far side and a dark outline.
    /// </summary>
    public static void Shaded(SKCanvas c, SKPath path, SKColor col, Shade? s = null)
    {
        s ??= new Shade();
        using (var p = Fill(col)) c.DrawPath(path, p);
        var b = path.Bounds;
        c.Save();
        // The gradient and grain are drawn as plain rectangles over the bounds, and this clip is
        // what trims them to the shape.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // Angle is in degrees and points towards the light, counterclockwise from the right; sines
        // are negated because y grows downwards. At 135 both offsets of from are negative, which
        // puts the light at the upper left.
        float rad = s.Angle * MathF.PI / 180f;
        float cx = b.MidX, cy = b.MidY, half = MathF.Max(b.Width, b.Height) * 0.5f;
        var from = P(cx + MathF.Cos(rad) * half, cy - MathF.Sin(rad) * half);
        var to = P(cx - MathF.Cos(rad) * half, cy + MathF.Sin(rad) * half);
        // White fades out by 45% of the way and black builds up from there. Light and Dark belong
        // in 0 to 1, since they are cast to bytes without a clamp; the defaults give alphas of 56
        // and 107.
        using (var g = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(from, to,
                [SKColors.White.WithAlpha((byte)(s.Light * 255)), SKColors.White.WithAlpha(0), SKColors.Black.WithAlpha((byte)(s.Dark * 255))],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        })
        {
            c.DrawRect(b, g);
        }
        Grain(c, b, s.Grain, s.GrainScale, s.Seed);
        if (s.Rim > 0)
        {
            // Points towards the light. Subtracting a copy moved away from it leaves a thin
            // crescent on the lit side; subtracting one moved towards it leaves the shadow
            // crescent opposite. With Rim = 2.5 the shifts are 2.5 and 4 units. A Rim of 0 drops
            // both crescents.
            float dx = MathF.Cos(rad) * s.Rim, dy = -MathF.Sin(rad) * s.Rim;
            using var shifted = Moved(path, -dx, -dy);
            using var rim = Minus(path, shifted);
            using (var p = Fill(Col.A(Col.Lerp(col, new SKColor(235, 230, 215), 0.5f), s.RimAlpha))) c.DrawPath(rim, p);
            using var shifted2 = Moved(path, dx * 1.6f, dy * 1.6f);
            using var core = Minus(path, shifted2);
            using (var p = Fill(SKColors.Black.WithAlpha(70))) c.DrawPath(core, p);
        }
        // The clip has to go before the outline: a stroke is centred on the path, so its outer
        // half would be cut off.
        c.Restore();
        if (s.Outline > 0)
        {
            using var o = Stroke(s.Ink ?? Col.Ink(col), s.Outline);
            c.DrawPath(path, o);
        }
    }

    /// <summary>Soft blotches inside the current clip: rot on skin, dirt on cloth, damp on walls.</summary>
    public static void Blotches(SKCanvas c, SKRect area, Rng r, SKColor col, int count, float rMin, float rMax, float blur)
    {
        using var p = Fill(col);
        if (blur > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        for (int i = 0; i < count; i++)
        {
            // Only the centres are kept within the area; ovals and their blur can spill over its
            // edge, which is why the caller's clip matters.
            float x = r.F(area.Left, area.Right), y = r.F(area.Top, area.Bottom);
            float rx = r.F(rMin, rMax), ry = rx * r.F(0.6f, 1.2f);
            c.DrawOval(new SKRect(x - rx, y - ry, x + rx, y + ry), p);
        }
    }

    /// <summary>Blood on a surface: a dark soaked patch, a fresher core and a few glossy specks.</summary>
    public static void BloodStain(SKCanvas c, float x, float y, float size, Rng r, float fresh = 0.6f, bool drips = true)
    {
        var dark = new SKColor(62, 6, 8);
        var red = Col.Lerp(new SKColor(84, 8, 10), new SKColor(128, 12, 14), fresh);
        // soaked edge: a few overlapping lumps, not one round spot
        using (var p = Fill(Col.A(dark, 0.8f)))
        {
            // The lumps are translucent, so the patch darkens where they overlap. The core goes on
            // top of them, then the drips, then the highlight.
            int n = r.I(3, 6);
            for (int i = 0; i < n; i++)
            {
                using var lump = Blob(x + r.S(size * 0.7f), y + r.S(size * 0.5f), size * r.F(0.3f, 0.7f), r, 7, 0.45f);
                c.DrawPath(lump, p);
            }
        }
        using (var p = Fill(Col.A(red, 0.92f)))
        {
            using var core = Blob(x + r.S(size * 0.15f), y + r.S(size * 0.15f), size * 0.45f, r, 7, 0.5f);
            c.DrawPath(core, p);
        }
        if (drips)
        {
            int n = r.I(1, 4);
            for (int i = 0; i < n; i++)
            {
                float dx = x + r.S(size * 0.6f), len = r.F(size * 0.5f, size * 1.6f), w = r.F(1.2f, 2.4f);
                using var p = Stroke(Col.A(dark, 0.9f), w);
                c.DrawLine(dx, y, dx + r.S(1f), y + len, p);
                using var f = Fill(dark);
                // The bead is wider than its line: for w = 2 the radius is 1.7 against a half
                // width of 1, so the drip ends in a drop.
                c.DrawCircle(dx, y + len, w * 0.85f, f);
            }
        }
        using (var p = Fill(Col.A(new SKColor(220, 110, 100), 0.35f)))
        {
            // One small highlight up and left of the centre, in line with the default light of
            // Shaded. For size 20 it spans x - 4 to x + 1 and y - 5 to y - 2.4.
            c.DrawOval(new SKRect(x - size * 0.2f, y - size * 0.25f, x + size * 0.05f, y - size * 0.12f), p);
        }
    }

    /// <summary>A lumpy round shape.</summary>
    public static SKPath Blob(float x, float y, float radius, Rng r, int lobes, float lumpiness)
    {
        // Points sit at equal angles from a random starting angle, each with its own radius, and
        // Smooth rounds them into a closed outline. Fewer than two lobes give an empty path.
        var pts = new SKPoint[lobes];
        float off = r.F(0, MathF.Tau);
        for (int i = 0; i < lobes; i++)
        {
            float a = off + i * MathF.Tau / lobes;
            float rr = radius * (1f + r.S(lumpiness));
            pts[i] = P(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
        }
        return Smooth(pts);
    }

    /// <summary>Darkens the colour channels (keeps alpha): the far-side limbs of a figure.</summary>
    public static Pixmap Darken(Pixmap src, float k, float desat = 0.15f, SKColor? tint = null)
    {
        var img = new Pixmap(src.W, src.H);
        var t = tint ?? new SKColor(40, 46, 70);
        for (int i = 0; i < src.Px.Length; i += 4)
        {
            float r = src.Px[i], g = src.Px[i + 1], b = src.Px[i + 2];
            float l = r * 0.3f + g * 0.59f + b * 0.11f;
            r += (l - r) * desat; g += (l - g) * desat; b += (l - b) * desat;
            // Scales by k and adds a little tint in proportion to what was taken away, so shadows
            // lean towards the tint instead of black. Grey 200 with k = 0.6 and a tint red of 40
            // gives 120 + 5.6, stored as 125; k = 1 adds no tint.
            r = r * k + t.Red * (1 - k) * 0.35f; g = g * k + t.Green * (1 - k) * 0.35f; b = b * k + t.Blue * (1 - k) * 0.35f;
            img.Px[i] = (byte)Math.Clamp(r, 0, 255); img.Px[i + 1] = (byte)Math.Clamp(g, 0, 255);
            img.Px[i + 2] = (byte)Math.Clamp(b, 0, 255); img.Px[i + 3] = src.Px[i + 3];
        }
        return img;
    }

    public static Pixmap FlipX(Pixmap src)
    {
        var img = new Pixmap(src.W, src.H);
        for (int y = 0; y < src.H; y++)
        {
            for (int x = 0; x < src.W; x++)
            {
                // Moves whole four-byte pixels, so channel order does not matter. In a row 4 wide,
                // column 0 lands in column 3.
                Buffer.BlockCopy(src.Px, (y * src.W + x) * 4, img.Px, (y * src.W + (src.W - 1 - x)) * 4, 4);
            }
        }
        return img;
    }
}
