using System.Numerics;
using Holdout.Engine;

namespace Holdout;

// The pixel work of the damaged copies. It runs only while copies are made (loading screen,
// zone start), never during a hit, and uploads nothing: the caller uploads each copy once
// after all of its paint is in.
public static partial class SpriteWithDamage
{
    const double DegToRad = 0.017453292;

    /// <summary>Sprite-local position to pixels of the sprite's texture (right for sprites that fill their texture).</summary>
    public static Vector2 PositionToPixels(Vector2 position, Sprite sprite)
        => new(position.X * sprite.PixelsPerUnit + sprite.Pivot.X, position.Y * sprite.PixelsPerUnit + sprite.Pivot.Y);

    /// <summary>Stamps a hole: the decal's red channel is the part of the alpha that survives.</summary>
    public static void AddHoleTexture(Texture texture, Texture hole, float centerX, float centerY, int rotate)
        => AddDecal(texture, hole, OverlayHole, centerX, centerY, rotate);

    /// <summary>Stamps blood: the decal's colour covers the texture by the decal's alpha.</summary>
    public static void AddBlood(Texture texture, Texture decal, float centerX, float centerY, int rotate)
        => AddDecal(texture, decal, OverlayBlood, centerX, centerY, rotate);

    /// <summary>
    /// Stamps <paramref name="decal"/> centred on (<paramref name="centerX"/>, <paramref name="centerY"/>)
    /// in texture pixels, turned clockwise by <paramref name="rotate"/> degrees, through the colour
    /// rule <paramref name="overlayColor"/>. The decal's row 0 and column 0 are never used.
    /// </summary>
    public static void AddDecal(Texture texture, Texture decal, MethodOverlayColor overlayColor, float centerX, float centerY, int rotate)
    {
        int w = decal.Width, h = decal.Height;
        int halfW = (int)MathF.Floor(w * 0.5f), halfH = (int)MathF.Floor(h * 0.5f);
        // The half diagonal: the square of this half size holds the decal at any rotation.
        int r = (int)MathF.Floor(0.5f * MathF.Sqrt(w * w + h * h));

        float left = MathF.Max(centerX - r, 0f);
        float bottom = MathF.Max(centerY - r, 0f);
        float right = MathF.Min(MathF.Floor(centerX + r), texture.Width);
        float top = MathF.Min(MathF.Floor(centerY + r), texture.Height);
        if (top - bottom <= 1f || right - left <= 1f) return;

        int x0 = (int)MathF.Floor(centerX - halfW), y0 = (int)MathF.Floor(centerY - halfH);
        // Rounded to six places so that quarter turns are exact: a cosine of 4e-8 instead of 0
        // would floor whole rows and columns one pixel off and tear the decal along its axes.
        double c = Math.Round(Math.Cos(rotate * DegToRad), 6), s = Math.Round(Math.Sin(rotate * DegToRad), 6);

        for (int y = (int)MathF.Floor(bottom); y < top; y++)
        {
            int dy = y - y0 - halfH;
            for (int x = (int)MathF.Floor(left); x < right; x++)
            {
                int dx = x - x0 - halfW;
                int u = halfW + (int)Math.Floor(c * dx - s * dy);
                int v = halfH + (int)Math.Floor(s * dx + c * dy);
                if (u < 1 || u >= w || v < 1 || v >= h) continue;
                texture.SetPixel(x, y, overlayColor(texture.GetPixel32(x, y), decal.GetPixel32(u, v)));
            }
        }
    }

    /// <summary>Colour stays; alpha is scaled by the decal's red, so holes only ever remove alpha.</summary>
    public static Color OverlayHole(Color tex, Color decal) => new(tex.R, tex.G, tex.B, tex.A * decal.R);

    /// <summary>Colour moves towards the decal's by its alpha; the texture's alpha stays, so blood never shows outside the silhouette or in a hole.</summary>
    public static Color OverlayBlood(Color tex, Color decal)
    {
        float t = MathX.Clamp01(decal.A);
        return new Color(
            tex.R + (decal.R - tex.R) * t,
            tex.G + (decal.G - tex.G) * t,
            tex.B + (decal.B - tex.B) * t,
            tex.A);
    }

    /// <summary>
    /// Composites a decal of the texture's size into the texture's transparent parts, over the
    /// pixels both share; fully transparent pixels take the decal's pixel as it is.
    /// </summary>
    public static void AddColorInsteadAlpha(Texture texture, Texture decal, bool apply)
    {
        var pixels = texture.GetPixels32();
        var decalPixels = decal.GetPixels32();
        int n = Math.Min(pixels.Length, decalPixels.Length);
        for (int i = 0; i < n; i++)
        {
            var t32 = pixels[i];
            var d32 = decalPixels[i];
            if (t32.A == 0)
            {
                pixels[i] = d32;
                continue;
            }
            Color t = t32, d = d32;
            float k = MathX.Clamp01((1f - t.A) * d.A);
            pixels[i] = new Color32(
                ToByte(t.R + (d.R - t.R) * k),
                ToByte(t.G + (d.G - t.G) * k),
                ToByte(t.B + (d.B - t.B) * k),
                ToByte(MathF.Min(t.A + d.A, 1f)));
        }
        texture.SetPixels32(pixels);
        if (apply) texture.Apply();
    }

    static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(v) * 255f, MidpointRounding.ToEven);

    /// <summary>
    /// Moves a pixel position of <paramref name="meat"/> outward to the silhouette edge: the
    /// outermost opaque pixel on the ray from the texture centre through the position, sampled
    /// every two pixels; the position itself when none lies further out.
    /// </summary>
    public static Vector2 SlideOnEdge(Vector2 position, Texture meat)
    {
        int w = meat.Width, h = meat.Height;
        var result = position;
        double px = Math.Round((double)position.X, MidpointRounding.ToEven);
        double py = Math.Round((double)position.Y, MidpointRounding.ToEven);
        double angle = Math.Atan2(h * 0.5 - position.Y, w * 0.5 - position.X);
        double stepX = 2.0 * Math.Cos(angle), stepY = 2.0 * Math.Sin(angle);
        if (px <= 0 || px >= w) return result;

        while (0 < py && py < h)
        {
            px -= stepX;
            py -= stepY;
            int sx = (int)Math.Round(px, MidpointRounding.ToEven);
            int sy = (int)Math.Round(py, MidpointRounding.ToEven);
            // A sample outside the texture counts as transparent.
            if ((uint)sx < (uint)w && (uint)sy < (uint)h && meat.GetPixel32(sx, sy).A != 0) result = new Vector2(sx, sy);
            if (!(0 < px && px < w)) break;
        }
        return result;
    }
}
