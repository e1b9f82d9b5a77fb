/*
 * Holds colours as floats for arithmetic and as bytes for pixel storage, with implicit conversions
 * both ways. Going to bytes clamps and rounds, so HDR values above 1 are lost there. RGBToHSV and
 * HSVToRGB both divide the hue circle into six sectors, starting at red.
 */
namespace Holdout.Engine;

/// <summary>A colour with float channels, normally in [0, 1]; values above 1 are allowed (HDR).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Hue, saturation and value, each in [0, 1] (value may exceed 1 for HDR colours).</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        v = max;
        s = max > 0 ? delta / max : 0;
        // Equal channels have no hue, and returning here keeps the divisions below from dividing
        // by zero.
        if (delta <= 0) { h = 0; return; }
        float hue;
        // Hue is counted in sixths of the circle. Adding 6 keeps it from going negative: (1, 0,
        // 0.5) gives -0.5 + 6 = 5.5, so h is about 0.917.
        if (max == c.R) hue = (c.G - c.B) / delta + (c.G < c.B ? 6 : 0);
        else if (max == c.G) hue = (c.B - c.R) / delta + 2;
        else hue = (c.R - c.G) / delta + 4;
        h = hue / 6f;
    }

    /// <summary>The inverse of <see cref="RGBToHSV"/>. With <paramref name="hdr"/> false the result is clamped to [0, 1].</summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        h = MathX.Repeat(h, 1f) * 6f;
        // Repeat can round up to exactly 1 for a tiny negative hue, making h 6 here; the remainder
        // wraps that to sector 0, red.
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var c = sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
        // Alpha is 1 on both paths, since HSV carries none.
        return hdr ? c : new Color(MathX.Clamp01(c.R), MathX.Clamp01(c.G), MathX.Clamp01(c.B));
    }
}

/// <summary>A colour with 8-bit channels, as texture pixels store it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator Color32(Color c) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes first because a byte cannot hold results outside 0 to 255; 0.5 becomes 127.5,
    /// then 128.
    /// </summary>
    static byte ToByte(float x) => (byte)MathF.Round(MathX.Clamp01(x) * 255f);
}
