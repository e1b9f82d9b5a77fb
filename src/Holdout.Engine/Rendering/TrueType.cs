/*
 * Turns the bytes of a TrueType font into glyph numbers, advance widths and anti-aliased bitmaps.
 * The constructor walks the table directory once and stores absolute offsets into the file; the
 * other methods read big-endian values straight from those bytes and change no field. The number
 * GlyphIndex returns is what AdvanceWidth, Outline and Rasterize take as their glyph. Rasterize
 * gathers line segments through Outline, which decodes a simple glyph itself or, for a composite
 * one, calls itself for each component. It then adds each segment to an accumulation buffer and
 * sums that buffer into coverage bytes.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Reads the parts of a TrueType font file that text needs: character map, advance widths,
/// vertical metrics and glyph outlines (simple and composite), and rasterises a glyph with
/// anti-aliasing by exact area coverage.
/// </summary>
internal sealed class TrueTypeFile
{
    /// <summary>
    /// The caller's array is kept, not copied, so its content must stay unchanged while this object
    /// is in use.
    /// </summary>
    readonly byte[] data;
    readonly int glyf, loca, hmtx, cmapSubtable;
    readonly int cmapFormat;
    readonly bool longLoca;
    readonly int numGlyphs, numHMetrics;

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    public TrueTypeFile(byte[] data, string name)
    {
        this.data = data;
        try
        {
            int numTables = U16(4);
            var tables = new Dictionary<string, int>();
            for (int i = 0; i < numTables; i++)
            {
                // The directory starts after a 12-byte header, with 16 bytes per table: the tag at
                // +0 and the offset from the start of the file at +8.
                int rec = 12 + 16 * i;
                string tag = new(new[] { (char)data[rec], (char)data[rec + 1], (char)data[rec + 2], (char)data[rec + 3] });
                tables[tag] = (int)U32(rec + 8);
            }
            // Checked before the lookups below, so that a missing table is reported by its tag
            // instead of as a KeyNotFoundException, which neither catch handles.
            foreach (var t in new[] { "head", "hhea", "hmtx", "maxp", "cmap", "loca", "glyf" })
                if (!tables.ContainsKey(t)) throw new InvalidDataException($"table '{t}' is missing");
            int head = tables["head"], hhea = tables["hhea"], maxp = tables["maxp"], cmap = tables["cmap"];
            glyf = tables["glyf"]; loca = tables["loca"]; hmtx = tables["hmtx"];
            UnitsPerEm = U16(head + 18);
            longLoca = S16(head + 50) != 0;
            Ascender = S16(hhea + 4);
            Descender = S16(hhea + 6);
            LineGap = S16(hhea + 8);
            numHMetrics = U16(hhea + 34);
            numGlyphs = U16(maxp + 4);
            if (UnitsPerEm <= 0 || numGlyphs <= 0) throw new InvalidDataException("bad header values");

            // Prefer the full Unicode map (format 12), else the BMP map (format 4).
            int best = -1, bestFormat = 0;
            int n = U16(cmap + 2);
            for (int i = 0; i < n; i++)
            {
                int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
                // Subtable offsets count from the start of the cmap table, not of the file.
                int offset = cmap + (int)U32(cmap + 8 + 8 * i);
                int format = U16(offset);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                // The order of the subtables does not matter: a format 12 map replaces a format 4
                // one, and format 4 is taken only while nothing is chosen. Other formats are
                // passed over.
                if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
                else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
            }
            if (best < 0) throw new InvalidDataException("no Unicode character map");
            cmapSubtable = best;
            cmapFormat = bestFormat;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"Font '{name}' is damaged or not a TrueType file.", e);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Font '{name}' is damaged or not a TrueType file: {e.Message}.", e);
        }
    }

    /// <summary>
    /// A read beyond the end of the data throws ArgumentOutOfRangeException, which the constructor
    /// reports as a damaged font.
    /// </summary>
    int U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(o));
    int S16(int o) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(o));
    uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o));

    /// <summary>The glyph index for a code point; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        int t = cmapSubtable;
        if (cmapFormat == 12)
        {
            uint groups = U32(t + 12);
            int lo = 0, hi = (int)groups - 1;
            // Binary search, which relies on the groups being sorted by code point. Each 12-byte
            // group holds start, end and first glyph: with a group 65 to 90 starting at glyph 36,
            // code 67 gives 36 + 2 = 38.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                int g = t + 16 + mid * 12;
                uint start = U32(g), end = U32(g + 4);
                if (codepoint < start) hi = mid - 1;
                else if (codepoint > end) lo = mid + 1;
                else return (int)(U32(g + 8) + (codepoint - start));
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        int segX2 = U16(t + 6);
        // Four parallel arrays of 16-bit values follow one another; the extra 2 skips a padding
        // word between the end codes and the start codes.
        int endCodes = t + 14, startCodes = endCodes + segX2 + 2, deltas = startCodes + segX2, rangeOffsets = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(endCodes + 2 * i);
            // Segments are sorted by end code, so the first one ending at or after the code point
            // is the only candidate; if it starts later, the code lies in a gap.
            if (codepoint > end) continue;
            int start = U16(startCodes + 2 * i);
            if (codepoint < start) return 0;
            int delta = S16(deltas + 2 * i);
            int ro = U16(rangeOffsets + 2 * i);
            // The sum wraps modulo 65536: code 65 with delta -29 gives glyph 36.
            if (ro == 0) return (codepoint + delta) & 0xFFFF;
            // A range offset counts bytes from its own slot in the array, hence the slot's address
            // in the sum. A zero found there means a missing glyph and must not have the delta
            // added.
            int glyph = U16(rangeOffsets + 2 * i + ro + 2 * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    public int AdvanceWidth(int glyph)
    {
        // Glyphs from numHMetrics on share the last recorded width: with 3 records, glyph 10 reads
        // record 2. The result is in font units.
        int i = Math.Min(glyph, numHMetrics - 1);
        return U16(hmtx + 4 * i);
    }

    int GlyphOffset(int glyph, out int length)
    {
        length = 0;
        if (glyph < 0 || glyph >= numGlyphs) return -1;
        int a, b;
        // A glyph's length is the distance to the next entry. Short entries store half the offset:
        // 100 and 130 mean bytes 200 to 260. An empty glyph, such as a space, has length 0 and
        // yields -1.
        if (longLoca) { a = (int)U32(loca + 4 * glyph); b = (int)U32(loca + 4 * glyph + 4); }
        else { a = U16(loca + 2 * glyph) * 2; b = U16(loca + 2 * glyph + 2) * 2; }
        length = b - a;
        return length <= 0 ? -1 : glyf + a;
    }

    /// <summary>The glyph's outline as closed contours of line segments, in font units (y up).</summary>
    public void Outline(int glyph, List<(Vector2 A, Vector2 B)> lines, Matrix3x2 transform, int depth = 0)
    {
        int o = GlyphOffset(glyph, out _);
        // The depth limit ends the recursion when composite glyphs refer to each other in a
        // circle. The points come out in the units of the given transform, so in pixels when
        // Rasterize calls.
        if (o < 0 || depth > 8) return;
        int contours = S16(o);
        if (contours >= 0) SimpleOutline(o, contours, lines, transform);
        else CompositeOutline(o, lines, transform, depth);
    }

    void SimpleOutline(int o, int contours, List<(Vector2, Vector2)> lines, Matrix3x2 m)
    {
        if (contours == 0) return;
        int endPts = o + 10;
        int pointCount = U16(endPts + 2 * (contours - 1)) + 1;
        int instrLen = U16(endPts + 2 * contours);
        // The points' data begins after the end-point list, the instruction length and the
        // instructions, which are skipped.
        int p = endPts + 2 * contours + 2 + instrLen;
        var flags = new byte[pointCount];
        for (int i = 0; i < pointCount;)
        {
            byte f = data[p++];
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                // The count is of additional points: a flag with repeat 3 covers four points in
                // all.
                int repeat = data[p++];
                for (int r = 0; r < repeat && i < pointCount; r++) flags[i++] = f;
            }
        }
        var xs = new int[pointCount];
        var ys = new int[pointCount];
        int v = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte f = flags[i];
            // Coordinates are differences from the previous point. In the one-byte form bit 16 is
            // the sign; otherwise that bit means "unchanged" and no bytes are read. From 100, a
            // byte 30 with the bit clear gives 70.
            if ((f & 2) != 0) { int d = data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        // The y values follow all the x values, so p must come out of the x loop exactly right; y
        // starts again from 0.
        v = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }

        int first = 0;
        for (int c = 0; c < contours; c++)
        {
            int last = U16(endPts + 2 * c);
            int n = last - first + 1;
            if (n >= 2) EmitContour(first, n, xs, ys, flags, lines, m);
            first = last + 1;
        }
    }

    static void EmitContour(int first, int n, int[] xs, int[] ys, byte[] flags, List<(Vector2, Vector2)> lines, Matrix3x2 m)
    {
        Vector2 P(int i) => Vector2.Transform(new Vector2(xs[first + i], ys[first + i]), m);
        bool On(int i) => (flags[first + i] & 1) != 0;

        // Start at an on-curve point (or the midpoint of two off-curve points).
        int start = -1;
        for (int i = 0; i < n; i++) if (On(i)) { start = i; break; }
        // With no on-curve point at all, the walk starts halfway between points 0 and 1 and meets
        // point 1 first and point 0 last.
        Vector2 startPoint = start >= 0 ? P(start) : (P(0) + P(1)) * 0.5f;
        if (start < 0) start = 0;

        Vector2 current = startPoint;
        Vector2? control = null;
        for (int k = 1; k <= n; k++)
        {
            int i = (start + k) % n;
            var pt = P(i);
            if (On(i))
            {
                if (control is { } c) Quad(current, c, pt, lines); else lines.Add((current, pt));
                current = pt;
                control = null;
            }
            else
            {
                if (control is { } c)
                {
                    // Two off-curve points in a row imply an on-curve point halfway between them.
                    var mid = (c + pt) * 0.5f;
                    Quad(current, c, mid, lines);
                    current = mid;
                }
                control = pt;
            }
        }
        // Needed for contours without on-curve points, where point 0 is still waiting as control;
        // otherwise the loop's last step has already returned to the start.
        if (control is { } cc) Quad(current, cc, startPoint, lines);
        else if (current != startPoint) lines.Add((current, startPoint));
    }

    static void Quad(Vector2 a, Vector2 c, Vector2 b, List<(Vector2, Vector2)> lines)
    {
        float dev = (a - 2 * c + b).Length();
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dev / 12f)), 1, 16);
        var prev = a;
        // Each piece starts where the last one ended, and t = 1 gives exactly b, so the contour
        // stays closed.
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1 - t;
            var q = u * u * a + 2 * u * t * c + t * t * b;
            lines.Add((prev, q));
            prev = q;
        }
    }

    void CompositeOutline(int o, List<(Vector2, Vector2)> lines, Matrix3x2 m, int depth)
    {
        int p = o + 10;
        while (true)
        {
            int flags = U16(p), glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
            else { dx = (sbyte)data[p]; dy = (sbyte)data[p + 1]; p += 2; }
            if ((flags & 2) == 0) { dx = 0; dy = 0; } // anchor-point matching: rare; placed at the origin
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            var local = new Matrix3x2(a, b, c, d, dx, dy);
            // Row-vector order: the component's own matrix applies first, then the parent's.
            // Swapping the factors would misplace scaled components.
            Outline(glyph, lines, local * m, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1.0 and 24576 is 1.5.
    /// </summary>
    float F2Dot14(int o) => S16(o) / 16384f;

    /// <summary>
    /// Rasterises a glyph at <paramref name="scale"/> pixels per font unit. The bitmap is row 0
    /// at the bottom; (offsetX, offsetY) place its lower-left corner relative to the pen on the baseline.
    /// </summary>
    public byte[] Rasterize(int glyph, float scale, out int width, out int height, out int offsetX, out int offsetY)
    {
        var lines = new List<(Vector2 A, Vector2 B)>();
        Outline(glyph, lines, Matrix3x2.CreateScale(scale));
        width = height = offsetX = offsetY = 0;
        if (lines.Count == 0) return [];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (a, b) in lines) { min = Vector2.Min(min, Vector2.Min(a, b)); max = Vector2.Max(max, Vector2.Max(a, b)); }
        // Leaves a margin around the shape: x from 0.4 to 5.2 gives offsetX -1 and width 9, so the
        // edges lie at 1.4 to 6.2 inside the bitmap.
        offsetX = (int)MathF.Floor(min.X) - 1;
        offsetY = (int)MathF.Floor(min.Y) - 1;
        width = (int)MathF.Ceiling(max.X) - offsetX + 2;
        height = (int)MathF.Ceiling(max.Y) - offsetY + 2;
        // The spare cells take writes just past the last row, since an edge also adds to the
        // column on its right.
        var acc = new float[width * height + 3];
        var origin = new Vector2(offsetX, offsetY);
        foreach (var (a, b) in lines) AccumulateLine(acc, width, height, a - origin, b - origin);
        var bitmap = new byte[width * height];
        float sum = 0;
        for (int i = 0; i < width * height; i++)
        {
            // The sum is not reset per row: contours are closed, so the upward and downward edges
            // in a row cancel and it returns to about zero.
            sum += acc[i];
            // The absolute value makes contour direction irrelevant; the cap handles overlapping
            // contours, whose sum can reach 2.
            float cov = MathF.Min(MathF.Abs(sum), 1f);
            bitmap[i] = (byte)(cov * 255f + 0.5f);
        }
        return bitmap;
    }

    // Signed-area accumulation: each edge adds, per scanline it crosses, the area it covers to the
    // right of itself; a running sum along each row then gives the coverage.
    static void AccumulateLine(float[] acc, int w, int h, Vector2 p0, Vector2 p1)
    {
        if (MathF.Abs(p0.Y - p1.Y) <= float.Epsilon) return;
        float dir;
        // Edges are walked upwards, and dir remembers the original direction, so opposite sides of
        // a shape cancel.
        if (p0.Y < p1.Y) dir = 1f; else { dir = -1f; (p0, p1) = (p1, p0); }
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        int y0 = Math.Max(0, (int)p0.Y);
        if (p0.Y < 0) x -= p0.Y * dxdy;
        int yEnd = Math.Min(h, (int)MathF.Ceiling(p1.Y));
        for (int y = y0; y < yEnd; y++)
        {
            int line = y * w;
            float dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float x0 = x < xnext ? x : xnext, x1 = x < xnext ? xnext : x;
            float x0floor = MathF.Floor(x0);
            int x0i = (int)x0floor;
            float x1ceil = MathF.Ceiling(x1);
            int x1i = (int)x1ceil;
            // Even a skipped row has to advance x, or the following rows would use the wrong
            // position.
            if (x0i < 0 || x1i >= w + 1) { x = xnext; continue; }
            if (x1i <= x0i + 1)
            {
                // The edge stays within one column. A vertical edge at x = 2.25 with d = 1 adds
                // 0.75 to column 2 and 0.25 to column 3, so the running sum reads 0.75, then 1.
                float xmf = 0.5f * (x + xnext) - x0floor;
                acc[line + x0i] += d - d * xmf;
                acc[line + x0i + 1] += d * xmf;
            }
            else
            {
                // The edge crosses several columns, and the shares always add up to d. From x =
                // 0.5 to 2.5 with d = 1 they are 0.0625, 0.4375, 0.4375 and 0.0625, which sum to
                // coverages 0.0625, 0.5, 0.9375 and 1.
                float s = 1f / (x1 - x0);
                float x0f = x0 - x0floor;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = x1 - x1ceil + 1;
                float am = 0.5f * s * x1f * x1f;
                acc[line + x0i] += d * a0;
                if (x1i == x0i + 2) acc[line + x0i + 1] += d * (1 - a0 - am);
                else
                {
                    float a1 = s * (1.5f - x0f);
                    acc[line + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) acc[line + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    acc[line + x1i - 1] += d * (1 - a2 - am);
                }
                acc[line + x1i] += d * am;
            }
            x = xnext;
        }
    }
}
