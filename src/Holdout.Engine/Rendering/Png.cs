/*
 * Converts between pixel arrays and PNG bytes, flipping the row order both ways because PNG stores
 * its top row first. Encode filters the rows into one buffer, compresses it and hands the pieces
 * to WriteChunk, which frames each with its length and a checksum from Crc32. Decode leaves the
 * parsing to StbImageSharp and turns its failures into InvalidDataException carrying the caller's
 * name for the image.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Holdout.Engine;

/// <summary>PNG files to and from pixel arrays whose row 0 is the bottom row.</summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes pixels (bottom row first) as an 8-bit RGB or RGBA PNG.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, bool withAlpha)
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        int channels = withAlpha ? 4 : 3;
        int stride = width * channels;
        // Each row takes one extra byte in front for its filter type. Two RGB pixels give a stride
        // of 6, so row 1 starts at byte 7.
        var raw = new byte[(stride + 1) * height];
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // PNG rows run top to bottom.
            var src = pixels.Slice((height - 1 - y) * width, width);
            for (int x = 0; x < width; x++)
            {
                var c = src[x];
                int o = x * channels;
                row[o] = c.R; row[o + 1] = c.G; row[o + 2] = c.B;
                if (withAlpha) row[o + 3] = c.A;
            }
            int d = y * (stride + 1);
            raw[d] = 2; // "Up" filter: screenshots and sprites compress well with it
            // The difference wraps modulo 256 (3 - 5 is stored as 254), and a reader undoes it by
            // adding modulo 256.
            for (int i = 0; i < stride; i++) raw[d + 1 + i] = (byte)(row[i] - prev[i]);
            (prev, row) = (row, prev);
        }

        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        // PNG colour type: 6 is RGB with alpha, 2 is RGB; it must agree with the channel count
        // used for the rows.
        ihdr[9] = (byte)(withAlpha ? 6 : 2);
        ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);

        using (var zipped = new MemoryStream())
        {
            // The compressor has to be disposed before ToArray, since closing it writes the last
            // block and the zlib checksum.
            using (var z = new ZLibStream(zipped, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            WriteChunk(ms, "IDAT", zipped.ToArray());
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>Decodes a PNG (or another common image file) into RGBA pixels, bottom row first.</summary>
    public static (int Width, int Height, Color32[] Pixels) Decode(ReadOnlySpan<byte> file, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}' is damaged or not a PNG file: {e.Message}", e);
        }
        // Guarantees four bytes for every pixel, so the copy loop below stays inside the data.
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4)
            throw new InvalidDataException($"Image '{name}' is damaged or not a PNG file.");

        int w = image.Width, h = image.Height;
        var result = new Color32[w * h];
        var data = image.Data;
        for (int y = 0; y < h; y++)
        {
            // With h = 3, result row 0 is read from file row 2.
            int src = (h - 1 - y) * w * 4;
            int dst = y * w;
            for (int x = 0; x < w; x++, src += 4)
                result[dst + x] = new Color32(data[src], data[src + 1], data[src + 2], data[src + 3]);
        }
        return (w, h, result);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data but not
    /// the length. The type must be four ASCII characters.
    /// </summary>
    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> header = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        for (int i = 0; i < 4; i++) header[4 + i] = (byte)type[i];
        s.Write(header);
        s.Write(data);
        uint crc = Crc32.Update(0xFFFFFFFFu, header[4..]);
        // Continues from the type's running value, as if both were one block; the inversion comes
        // only once, at the end.
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    static class Crc32
    {
        static readonly uint[] Table = Build();

        static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                // Bitwise CRC-32, lowest bit first. For n = 128, seven shifts leave 1 and the
                // eighth gives 0xEDB88320.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
