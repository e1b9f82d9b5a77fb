/*
 * Holds a picture as a plain byte array and moves it to and from Skia. Draw lets Skia paint into a
 * premultiplied bitmap and FromSkia converts the result to straight alpha; ToSkia goes the other
 * way. Blit, Bleed and A work on the bytes directly, with pixel (x, y) at offset (y * W + x) * 4
 * and alpha as its fourth byte.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Holdout.AssetGen.Core;

/// <summary>Straight (not premultiplied) RGBA pixels, rows from the top.</summary>
public sealed class Pixmap
{
    public readonly int W, H;
    public readonly byte[] Px;

    public Pixmap(int w, int h)
    {
        W = w; H = h;
        Px = new byte[w * h * 4];
    }

    public static Pixmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(c);
            c.Flush();
        }
        return FromSkia(bmp);
    }

    public static Pixmap FromSkia(SKBitmap bmp)
    {
        var img = new Pixmap(bmp.Width, bmp.Height);
        var info = new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia writes through a raw address, so the array is pinned to stop the garbage collector
        // moving it; the finally block releases the pin even when the read fails.
        var handle = GCHandle.Alloc(img.Px, GCHandleType.Pinned);
        try
        {
            using var pm = bmp.PeekPixels();
            if (!pm.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException("could not read the drawn pixels");
        }
        finally { handle.Free(); }
        return img;
    }

    /// <summary>A Skia bitmap of these pixels, for drawing one picture into another.</summary>
    public SKBitmap ToSkia()
    {
        // The caller owns this bitmap and has to dispose it, as Rig.Draw does.
        var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        var info = new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(Px, GCHandleType.Pinned);
        try
        {
            using var src = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            if (!src.ReadPixels(bmp.PeekPixels())) throw new InvalidOperationException("could not convert pixels");
        }
        finally { handle.Free(); }
        return bmp;
    }

    /// <summary>
    /// Replaces whole rows, alpha included, without blending. The source must lie inside this
    /// picture: a row passing the right edge would carry on into the next row.
    /// </summary>
    public void Blit(Pixmap src, int dx, int dy)
    {
        for (int y = 0; y < src.H; y++)
        {
            Buffer.BlockCopy(src.Px, y * src.W * 4, Px, ((dy + y) * W + dx) * 4, src.W * 4);
        }
    }

    /// <summary>
    /// Spreads the colour of visible pixels into the invisible ones next to them, so that filtered
    /// drawing does not pull dark fringes out of transparent borders.
    /// </summary>
    public void Bleed(int passes = 4)
    {
        var filled = new bool[W * H];
        for (int i = 0; i < W * H; i++) filled[i] = Px[i * 4 + 3] > 0;
        var next = new bool[W * H];
        for (int pass = 0; pass < passes; pass++)
        {
            // Each pass reads filled and marks next, so a pixel coloured in this pass feeds its
            // neighbours only in the following one. The colour therefore moves outwards by one
            // pixel per pass, whatever the scan direction.
            Array.Copy(filled, next, filled.Length);
            bool any = false;
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    int i = y * W + x;
                    if (filled[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int oy = -1; oy <= 1; oy++)
                    {
                        int yy = y + oy;
                        if (yy < 0 || yy >= H) continue;
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            int xx = x + ox;
                            if (xx < 0 || xx >= W) continue;
                            int j = yy * W + xx;
                            if (!filled[j]) continue;
                            r += Px[j * 4]; g += Px[j * 4 + 1]; b += Px[j * 4 + 2]; n++;
                        }
                    }
                    if (n == 0) continue;
                    // Takes the plain average of the filled neighbours, up to eight. Alpha stays
                    // 0, so the pixel remains invisible.
                    Px[i * 4] = (byte)(r / n); Px[i * 4 + 1] = (byte)(g / n); Px[i * 4 + 2] = (byte)(b / n);
                    next[i] = true;
                    any = true;
                }
            }
            Array.Copy(next, filled, filled.Length);
            if (!any) break;
        }
    }

    public byte A(int x, int y) => Px[(y * W + x) * 4 + 3];
}
