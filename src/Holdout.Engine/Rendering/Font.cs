using System.Numerics;
using System.Text;

namespace Holdout.Engine;

/// <summary>One rasterised glyph: where it sits in its atlas page and how it is placed on the pen.</summary>
public readonly record struct GlyphInfo(Texture? Texture, Rect Uv, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>
/// A TrueType font. Glyphs are rasterised on demand, per pixel size, into atlas textures that
/// are drawn like any other texture, so text looks the same headless and in the window.
/// Sizes are em sizes in the caller's units.
/// </summary>
public sealed class Font : EngineObject
{
    public const string DefaultAssetPath = "fonts/DejaVuSans.ttf";
    const int PageSize = 512;

    readonly TrueTypeFile file;
    readonly Dictionary<(int Codepoint, int PixelSize), GlyphInfo> glyphs = new();
    readonly Dictionary<int, int> glyphIndexCache = new();
    readonly List<Texture> pages = new();
    int penX, penY, shelfHeight;

    Font(TrueTypeFile file, string name)
    {
        this.file = file;
        Name = name;
    }

    /// <summary>Reads a TrueType file; a damaged file throws <see cref="InvalidDataException"/> naming it.</summary>
    public static Font FromBytes(byte[] ttf, string name) => new(new TrueTypeFile(ttf, name), name);

    public static Font Load(string assetPath)
    {
        var bytes = Assets.ReadAllBytes(assetPath, "Font");
        return FromBytes(bytes, Path.GetFileNameWithoutExtension(assetPath));
    }

    /// <summary>DejaVu Sans from the assets: Latin, Cyrillic and Greek.</summary>
    public static Font Default => defaultFont ??= Load(DefaultAssetPath);
    static Font? defaultFont;

    /// <summary>The atlas pages made so far.</summary>
    public IReadOnlyList<Texture> Pages => pages;

    readonly List<Font> fallbacks = new();

    /// <summary>
    /// Fonts asked, in order, for characters this one lacks (for example a CJK font behind the
    /// Latin and Cyrillic default); their glyphs are scaled to this font's em size.
    /// </summary>
    public IReadOnlyList<Font> Fallbacks => fallbacks;

    public void AddFallback(Font font)
    {
        if (font == this || fallbacks.Contains(font)) return;
        fallbacks.Add(font);
        glyphs.Clear();
        wrapped.Clear();
    }

    /// <summary>True when this font or one of its fallbacks has the character.</summary>
    public bool HasCharacter(int codepoint) => GlyphIndex(codepoint) != 0 || FallbackFor(codepoint) is not null;

    Font? FallbackFor(int codepoint)
    {
        foreach (var f in fallbacks) if (f.GlyphIndex(codepoint) != 0) return f;
        return null;
    }

    /// <summary>Advance in this font's units (a fallback's advance is rescaled to this em).</summary>
    float Advance(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        if (g == 0 && FallbackFor(codepoint) is { } f)
            return (float)f.file.AdvanceWidth(f.GlyphIndex(codepoint)) * file.UnitsPerEm / f.file.UnitsPerEm;
        return file.AdvanceWidth(g);
    }

    int GlyphIndex(int codepoint)
    {
        if (!glyphIndexCache.TryGetValue(codepoint, out int g)) glyphIndexCache[codepoint] = g = file.GlyphIndex(codepoint);
        return g;
    }

    float Scale(float size) => size / file.UnitsPerEm;

    public float Ascent(float size) => file.Ascender * Scale(size);
    public float Descent(float size) => -file.Descender * Scale(size);

    /// <summary>Distance between baselines.</summary>
    public float LineHeight(float size) => (file.Ascender - file.Descender + file.LineGap) * Scale(size);

    /// <summary>Width of one line at this size (it ends at the first line break).</summary>
    public float MeasureLine(string line, float size) => MeasureLine(line.AsSpan(), size);

    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        float w = 0;
        foreach (var r in line.EnumerateRunes())
        {
            if (r.Value == '\n') break;
            w += Advance(r.Value);
        }
        return w * Scale(size);
    }

    /// <summary>The size of the text block: widest line × (line count × line height).</summary>
    public Vector2 MeasureText(string text, float size) => MeasureText(text.AsSpan(), size);

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return Vector2.Zero;
        float w = 0;
        int lines = 0;
        var rest = text;
        while (true)
        {
            int nl = rest.IndexOf('\n');
            w = MathF.Max(w, MeasureLine(nl < 0 ? rest : rest[..nl], size));
            lines++;
            if (nl < 0) break;
            rest = rest[(nl + 1)..];
        }
        return new Vector2(w, lines * LineHeight(size));
    }

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="maxWidth"/>, at spaces where possible.
    /// The same text, size and width give the same lines, kept from the first time (treat them as read-only).
    /// </summary>
    public string[] WrapLines(string text, float size, float maxWidth)
    {
        var key = (text, size, maxWidth);
        if (wrapped.TryGetValue(key, out var lines)) return lines;
        WrapLines(text.AsSpan(), size, maxWidth, wrapScratch);
        lines = new string[wrapScratch.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = text.Substring(wrapScratch[i].Start, wrapScratch[i].Length);
        // Screens show a few hundred texts at most; a text that keeps changing must not grow this without end.
        if (wrapped.Count >= MaxWrappedTexts) wrapped.Clear();
        wrapped[key] = lines;
        return lines;
    }

    const int MaxWrappedTexts = 512;
    readonly Dictionary<(string Text, float Size, float Width), string[]> wrapped = new();
    readonly List<(int Start, int Length)> wrapScratch = new();

    /// <summary>
    /// The lines of <see cref="WrapLines(string, float, float)"/> as (start, length) ranges of
    /// <paramref name="text"/>, written into <paramref name="lines"/> (cleared first): no strings are made.
    /// </summary>
    public void WrapLines(ReadOnlySpan<char> text, float size, float maxWidth, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        float scale = Scale(size);
        float space = Advance(' ');
        int paragraph = 0;
        while (true)
        {
            int nl = text[paragraph..].IndexOf('\n');
            int paragraphEnd = nl < 0 ? text.Length : paragraph + nl;
            // The line so far, and its width in font units summed left to right as MeasureLine sums it.
            int lineStart = paragraph, lineEnd = paragraph;
            float lineUnits = 0;
            int word = paragraph;
            while (true)
            {
                int sp = text[word..paragraphEnd].IndexOf(' ');
                int wordEnd = sp < 0 ? paragraphEnd : word + sp;
                var chars = text[word..wordEnd];
                if (lineEnd == lineStart)
                {
                    lineStart = word;
                    lineEnd = wordEnd;
                    lineUnits = Units(0f, chars);
                }
                else
                {
                    float candidate = Units(lineUnits + space, chars);
                    if (candidate * scale > maxWidth)
                    {
                        lines.Add((lineStart, lineEnd - lineStart));
                        lineStart = word;
                        lineEnd = wordEnd;
                        lineUnits = Units(0f, chars);
                    }
                    else
                    {
                        lineEnd = wordEnd;
                        lineUnits = candidate;
                    }
                }
                if (wordEnd == paragraphEnd) break;
                word = wordEnd + 1;
            }
            lines.Add((lineStart, lineEnd - lineStart));
            if (nl < 0) break;
            paragraph = paragraphEnd + 1;
        }
    }

    float Units(float from, ReadOnlySpan<char> chars)
    {
        foreach (var r in chars.EnumerateRunes()) from += Advance(r.Value);
        return from;
    }

    /// <summary>The glyph for a code point at a pixel size, rasterised into an atlas page on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint, int pixelSize)
    {
        if (glyphs.TryGetValue((codepoint, pixelSize), out var info)) return info;
        // A counter shows its digits one by one as it climbs: all ten come in at once, so a
        // readout's later digits rasterise nothing in the middle of play.
        if (codepoint is >= '0' and <= '9')
        {
            for (int d = '0'; d <= '9'; d++)
                if (d != codepoint && !glyphs.ContainsKey((d, pixelSize))) glyphs[(d, pixelSize)] = NewGlyph(d, pixelSize);
        }
        info = NewGlyph(codepoint, pixelSize);
        glyphs[(codepoint, pixelSize)] = info;
        return info;
    }

    GlyphInfo NewGlyph(int codepoint, int pixelSize)
    {
        GlyphInfo info;
        int g = GlyphIndex(codepoint);
        if (g == 0 && FallbackFor(codepoint) is { } fallback)
        {
            // Same em size in pixels, so the fallback's glyph needs no rescaling.
            return fallback.GetGlyph(codepoint, pixelSize);
        }
        float scale = (float)pixelSize / file.UnitsPerEm;
        float advance = file.AdvanceWidth(g) * scale;
        var bitmap = file.Rasterize(g, scale, out int w, out int h, out int ox, out int oy);
        if (w == 0 || h == 0 || w > PageSize || h > PageSize)
            info = new GlyphInfo(null, default, 0, 0, 0, 0, advance);
        else
        {
            var (page, x, y) = Allocate(w, h);
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                    page.SetPixel32(x + col, y + row, new Color32(255, 255, 255, bitmap[row * w + col]));
            var uv = new Rect((float)x / PageSize, (float)y / PageSize, (float)w / PageSize, (float)h / PageSize);
            info = new GlyphInfo(page, uv, w, h, ox, oy, advance);
        }
        return info;
    }

    (Texture Page, int X, int Y) Allocate(int w, int h)
    {
        // Shelf packing with a pixel of air between glyphs so bilinear filtering does not bleed.
        if (pages.Count == 0 || penX + w + 1 > PageSize)
        {
            penX = 0;
            penY += shelfHeight + 1;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || penY + h + 1 > PageSize)
        {
            var page = new Texture(PageSize, PageSize, TextureFormat.RGBA32, false, $"{Name} atlas {pages.Count + 1}");
            page.Fill(new Color32(255, 255, 255, 0));
            pages.Add(page);
            penX = 0; penY = 0; shelfHeight = 0;
        }
        var result = (pages[^1], penX, penY);
        penX += w + 1;
        shelfHeight = Math.Max(shelfHeight, h);
        return result;
    }
}
