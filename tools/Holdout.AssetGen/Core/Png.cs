/*
 * Encodes a Pixmap to PNG bytes in memory and decodes them again. Encode drops the alpha channel
 * if the picture is fully opaque, filters each row, compresses the rows with zlib and wraps them
 * in chunks. Decode walks the chunks, checks their CRCs, inflates the joined IDAT data and undoes
 * the filters. Both directions share CrcTable and Paeth, so a change to either affects writing and
 * reading together.
 */
using System.IO.Compression;

namespace Holdout.AssetGen.Core;

/// <summary>
/// Our own PNG writer: no time stamps, no colour profile, straight (not premultiplied) RGBA, so the
/// bytes depend on the pixels alone and the colour under a transparent pixel survives.
/// </summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the CRC-32 remainder of the single byte n, worked out bit by bit from the lowest
    /// bit up, which lets Crc handle a whole byte per step.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Covers the chunk type and data but not the length. Starting from all ones and inverting at
    /// the end are both part of the PNG definition.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static void WriteBE(Stream s, uint v)
    {
        s.WriteByte((byte)(v >> 24)); s.WriteByte((byte)(v >> 16)); s.WriteByte((byte)(v >> 8)); s.WriteByte((byte)v);
    }

    /// <summary>
    /// The type must be four ASCII letters, since each character is cut down to one byte.
    /// </summary>
    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> t = stackalloc byte[4];
        for (int i = 0; i < 4; i++) t[i] = (byte)type[i];
        WriteBE(s, (uint)data.Length);
        s.Write(t);
        s.Write(data);
        WriteBE(s, Crc(t, data));
    }

    public static byte[] Encode(Pixmap img)
    {
        // A single pixel with alpha below 255 keeps the fourth channel. Otherwise rows shrink to
        // three bytes per pixel, and Decode fills alpha with 255.
        bool opaque = true;
        for (int i = 3; i < img.Px.Length; i += 4)
        {
            if (img.Px[i] != 255) { opaque = false; break; }
        }
        int bpp = opaque ? 3 : 4;
        int stride = img.W * bpp;
        var raw = new byte[img.H * stride];
        for (int y = 0, o = 0; y < img.H; y++)
        {
            for (int x = 0; x < img.W; x++)
            {
                int i = (y * img.W + x) * 4;
                raw[o++] = img.Px[i]; raw[o++] = img.Px[i + 1]; raw[o++] = img.Px[i + 2];
                if (!opaque) raw[o++] = img.Px[i + 3];
            }
        }

        // Each row gets one leading byte that tells the reader which filter was used, hence stride
        // + 1.
        var filtered = new byte[img.H * (stride + 1)];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (int y = 0; y < img.H; y++)
        {
            int row = y * stride, prev = (y - 1) * stride;
            // Tries the five PNG filters on the row and keeps the one with the smallest sum of
            // residual sizes, a common estimate of what compresses best. The choice is made per
            // row, and on a tie the lower filter number stays.
            long best = long.MaxValue; int bestF = 0;
            for (int f = 0; f < 5; f++)
            {
                long sum = 0;
                var c = cand[f];
                for (int x = 0; x < stride; x++)
                {
                    // These are the bytes to the left, above and upper left, taken as 0 outside
                    // the picture. Stepping back by bpp compares a channel with the same channel
                    // of the previous pixel.
                    int a = x >= bpp ? raw[row + x - bpp] : 0;
                    int b = y > 0 ? raw[prev + x] : 0;
                    int cc = (x >= bpp && y > 0) ? raw[prev + x - bpp] : 0;
                    int v = raw[row + x];
                    int p = f switch
                    {
                        0 => v,
                        1 => v - a,
                        2 => v - b,
                        3 => v - ((a + b) >> 1),
                        _ => v - Paeth(a, b, cc),
                    };
                    // Residuals wrap modulo 256 and the reader's cast wraps them back: v = 3 with
                    // b = 5 under filter 2 gives -2, stored as 254, and 254 + 5 = 259 becomes 3
                    // again.
                    c[x] = (byte)p;
                    // The byte is read as signed, so 254 counts as 2. Widening to int first
                    // matters for -128, whose absolute value does not fit in an sbyte.
                    sum += Math.Abs((int)(sbyte)(byte)p);
                }
                if (sum < best) { best = sum; bestF = f; }
            }
            filtered[y * (stride + 1)] = (byte)bestF;
            Array.Copy(cand[bestF], 0, filtered, y * (stride + 1) + 1, stride);
        }

        using var idat = new MemoryStream();
        // The compressor has to be disposed before idat is read, because that writes out its last
        // data and checksum; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(filtered);

        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        ihdr[0] = (byte)(img.W >> 24); ihdr[1] = (byte)(img.W >> 16); ihdr[2] = (byte)(img.W >> 8); ihdr[3] = (byte)img.W;
        ihdr[4] = (byte)(img.H >> 24); ihdr[5] = (byte)(img.H >> 16); ihdr[6] = (byte)(img.H >> 8); ihdr[7] = (byte)img.H;
        // Bit depth 8, colour type 2 for RGB or 6 for RGBA, then standard compression, standard
        // filtering and no interlace.
        ihdr[8] = 8; ihdr[9] = (byte)(opaque ? 2 : 6); ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", idat.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, then c; the format
    /// fixes that order. For a = 10, b = 20, c = 10 the estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Reads back what Encode wrote (8-bit RGB or RGBA, no interlace); the self-check uses it.</summary>
    public static Pixmap Decode(byte[] file)
    {
        if (file.Length < 8 || file[0] != 137 || file[1] != 80 || file[2] != 78 || file[3] != 71)
            throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, colorType = 0;
        using var idat = new MemoryStream();
        // A chunk takes 12 bytes besides its data: 4 for the length, 4 for the type and 4 for the
        // CRC.
        while (pos + 8 <= file.Length)
        {
            int len = (file[pos] << 24) | (file[pos + 1] << 16) | (file[pos + 2] << 8) | file[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A stored length with its top bit set turns negative in an int, so it is refused here
            // before being used as an offset.
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException("PNG chunk runs past the end");
            uint stored = (uint)((file[pos + 8 + len] << 24) | (file[pos + 9 + len] << 16) | (file[pos + 10 + len] << 8) | file[pos + 11 + len]);
            if (Crc(file.AsSpan(pos + 4, 4), file.AsSpan(pos + 8, len)) != stored) throw new InvalidDataException($"PNG chunk {type} has a bad CRC");
            if (type == "IHDR")
            {
                w = (file[pos + 8] << 24) | (file[pos + 9] << 16) | (file[pos + 10] << 8) | file[pos + 11];
                h = (file[pos + 12] << 24) | (file[pos + 13] << 16) | (file[pos + 14] << 8) | file[pos + 15];
                if (file[pos + 16] != 8) throw new InvalidDataException("PNG bit depth is not 8");
                colorType = file[pos + 17];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException("PNG colour type is not RGB or RGBA");
            }
            else if (type == "IDAT") idat.Write(file, pos + 8, len);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException("PNG has no IHDR");
        int bpp = colorType == 6 ? 4 : 3, stride = w * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var data = new byte[h * (stride + 1)];
        int read = 0;
        // Read may return fewer bytes than asked for, so it is repeated until the buffer is full;
        // 0 means that the stream ended early.
        while (read < data.Length)
        {
            int n = z.Read(data, read, data.Length - read);
            if (n <= 0) throw new InvalidDataException("PNG image data is short");
            read += n;
        }
        var raw = new byte[h * stride];
        // Rows go from top to bottom and bytes from left to right because a, b and c must be
        // restored values already present in raw, not filtered ones.
        for (int y = 0; y < h; y++)
        {
            int f = data[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[y * stride + x - bpp] : 0;
                int b = y > 0 ? raw[(y - 1) * stride + x] : 0;
                int c = (x >= bpp && y > 0) ? raw[(y - 1) * stride + x - bpp] : 0;
                int v = data[y * (stride + 1) + 1 + x];
                raw[y * stride + x] = (byte)(f switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("PNG row filter is unknown"),
                });
            }
        }
        var img = new Pixmap(w, h);
        for (int i = 0, o = 0; i < w * h; i++)
        {
            img.Px[i * 4] = raw[o++]; img.Px[i * 4 + 1] = raw[o++]; img.Px[i * 4 + 2] = raw[o++];
            img.Px[i * 4 + 3] = bpp == 4 ? raw[o++] : (byte)255;
        }
        return img;
    }
}
