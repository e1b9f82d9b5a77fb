using System.Numerics;

namespace Holdout.Engine;

public enum TextureFormat { RGBA32, RGB24, Alpha8 }

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>
/// An image whose pixels live on the CPU side (8-bit RGBA, row 0 at the bottom, x to the right).
/// Every pixel write marks it dirty; the window backend uploads a dirty texture once, before the
/// next frame is drawn. A copy is a new texture with its own pixels.
/// </summary>
public sealed class Texture : EngineObject
{
    Color32[] pixels;

    public Texture(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        Format = format;
        MipmapCount = mipChain ? FullMipChain(width, height) : 1;
        Name = name;
        pixels = new Color32[width * height];
        IsDirty = true;
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public TextureFormat Format { get; }

    /// <summary>1 without a mipmap chain; the backend generates the levels when it uploads.</summary>
    public int MipmapCount { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    public int AnisoLevel { get; set; } = 1;

    /// <summary>False for textures whose pixels the game may not read or write (pixel access then throws).</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>Set by every pixel write and by <see cref="Apply"/>; cleared by the backend when it uploads.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Counts pixel changes, so a backend can tell whether its uploaded copy is current.</summary>
    public int Revision { get; private set; }

    static int FullMipChain(int w, int h) => 1 + (int)MathF.Floor(MathF.Log2(Math.Max(w, h)));

    /// <summary>A new texture of the same size, format, mip chain, filter, wrap and aniso level with a copy of the pixels.</summary>
    public Texture Copy(string? name = null)
    {
        var copy = new Texture(Width, Height, Format, MipmapCount > 1, name ?? Name)
        {
            FilterMode = FilterMode,
            WrapMode = WrapMode,
            AnisoLevel = AnisoLevel,
        };
        pixels.AsSpan().CopyTo(copy.pixels);
        return copy;
    }

    // ---- pixel access ----

    /// <summary>The pixels, bottom row first; for backends uploading the texture. Reading does not need the readable flag.</summary>
    public ReadOnlySpan<Color32> RawPixels => pixels;

    public Color32 GetPixel32(int x, int y)
    {
        CheckReadable();
        return pixels[Index(x, y)];
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        CheckReadable();
        pixels[Index(x, y)] = c;
        Touch();
    }

    /// <summary>One pixel as four floats in [0, 1]; outside the texture the coordinates are clamped.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));

    /// <summary>Writes one pixel, rounding each channel to the nearest 8-bit value; writes outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        CheckReadable();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = c;
        Touch();
    }

    /// <summary>All pixels, bottom row first, as a new array.</summary>
    public Color32[] GetPixels32()
    {
        CheckReadable();
        return (Color32[])pixels.Clone();
    }

    /// <summary>Replaces all pixels; the array must hold exactly width × height pixels.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        CheckReadable();
        if (source.Length != pixels.Length)
            throw new ArgumentException($"Texture '{Name}' has {pixels.Length} pixels, not {source.Length}.", nameof(source));
        source.CopyTo(pixels);
        Touch();
    }

    /// <summary>A block of pixels as floats, bottom row first.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckReadable();
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = pixels[(y + row) * Width + x + col];
        return result;
    }

    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> block)
    {
        CheckReadable();
        CheckBlock(x, y, blockWidth, blockHeight);
        if (block.Length != blockWidth * blockHeight)
            throw new ArgumentException($"A {blockWidth}×{blockHeight} block needs {blockWidth * blockHeight} pixels, not {block.Length}.", nameof(block));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                pixels[(y + row) * Width + x + col] = block[row * blockWidth + col];
        Touch();
    }

    public void SetPixels(ReadOnlySpan<Color> all) => SetPixels(0, 0, Width, Height, all);

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color32 c)
    {
        CheckReadable();
        pixels.AsSpan().Fill(c);
        Touch();
    }

    /// <summary>Asks for an upload before the next draw (pixel writes already do).</summary>
    public void Apply() => Touch();

    /// <summary>Called by a backend once it has uploaded the current pixels.</summary>
    public void MarkUploaded() => IsDirty = false;

    /// <summary>
    /// Copies a rectangle of the last drawn frame (screen pixels, origin bottom-left) into this
    /// texture at (destX, destY). Without a window the frame is black.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        CheckReadable();
        var frame = Graphics.ReadFrame();
        int sx0 = (int)source.X, sy0 = (int)source.Y;
        for (int row = 0; row < (int)source.Height; row++)
        {
            int ty = destY + row, fy = sy0 + row;
            if ((uint)ty >= (uint)Height) continue;
            for (int col = 0; col < (int)source.Width; col++)
            {
                int tx = destX + col, fx = sx0 + col;
                if ((uint)tx >= (uint)Width) continue;
                pixels[ty * Width + tx] = frame.GetPixelOrClear(fx, fy) with { A = 255 };
            }
        }
        Touch();
    }

    // ---- files ----

    /// <summary>The pixels as a PNG file (RGB for RGB24 textures, RGBA otherwise).</summary>
    public byte[] EncodeToPng()
    {
        CheckReadable();
        return Png.Encode(pixels, Width, Height, withAlpha: Format != TextureFormat.RGB24);
    }

    /// <summary>Decodes a PNG file; a damaged or non-PNG file throws <see cref="InvalidDataException"/> naming <paramref name="name"/>.</summary>
    public static Texture FromPng(ReadOnlySpan<byte> file, string name)
    {
        var (w, h, rgba) = Png.Decode(file, name);
        var t = new Texture(w, h, TextureFormat.RGBA32, false, name);
        rgba.AsSpan().CopyTo(t.pixels);
        return t;
    }

    /// <summary>Loads a PNG from the game's assets folder (path relative to it, e.g. "sprites/zombie.png").</summary>
    public static Texture Load(string assetPath)
    {
        var bytes = Assets.ReadAllBytes(assetPath, "Texture");
        return FromPng(bytes, Path.GetFileNameWithoutExtension(assetPath));
    }

    // ---- helpers ----

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside texture '{Name}' ({Width}×{Height}).");
        return y * Width + x;
    }

    void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {w}×{h}) does not fit texture '{Name}' ({Width}×{Height}).");
    }

    void CheckReadable()
    {
        if (!IsReadable) throw new InvalidOperationException($"Texture '{Name}' is not readable: its pixels stay on the graphics device.");
    }

    void Touch()
    {
        IsDirty = true;
        Revision++;
    }

    /// <summary>A 1×1 white texture for untextured shapes (lines, solid rectangles).</summary>
    public static Texture White => white ??= MakeWhite();
    static Texture? white;

    static Texture MakeWhite()
    {
        var t = new Texture(1, 1, TextureFormat.RGBA32, false, "White") { FilterMode = FilterMode.Point };
        t.Fill(new Color32(255, 255, 255, 255));
        return t;
    }
}
