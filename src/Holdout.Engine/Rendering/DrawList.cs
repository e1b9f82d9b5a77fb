using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// One textured quad. Corners go counter-clockwise from the lower left (P0 lower left, P1 lower
/// right, P2 upper right, P3 upper left) in the list's space: world units for the world list,
/// pixels with the origin at the bottom-left for the screen list. UVs are 0..1 with v up.
/// </summary>
public struct DrawCommand
{
    public Texture Texture;
    public Material Material;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color32 Color;

    /// <summary>Index into <see cref="DrawList.ClipRects"/>, or −1 when not clipped.</summary>
    public int Clip;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A frame's drawing in order: the world renderers fill one list (sorted), the screen layers
/// (UI canvases) fill another, drawn after the world. Commands are drawn in the order added;
/// clip rectangles (screen pixels, origin bottom-left) nest with <see cref="PushClip"/>.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] commands = new DrawCommand[256];
    readonly List<Rect> clipRects = new();
    readonly Stack<int> clipStack = new();
    int count;

    /// <summary>Pixels per unit of this list's space, used to pick the raster size of text (1 for the screen list).</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public int Count => count;
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);
    public ref DrawCommand this[int index] => ref commands[index];
    public IReadOnlyList<Rect> ClipRects => clipRects;

    /// <summary>The clip rectangle in force (index into <see cref="ClipRects"/>, −1 for none).</summary>
    public int CurrentClip => clipStack.Count > 0 ? clipStack.Peek() : -1;

    public void Clear()
    {
        count = 0;
        clipRects.Clear();
        clipStack.Clear();
    }

    /// <summary>Clips later commands to <paramref name="rect"/> intersected with the clip in force.</summary>
    public void PushClip(Rect rect)
    {
        if (CurrentClip >= 0)
        {
            var outer = clipRects[CurrentClip];
            float x0 = MathF.Max(rect.XMin, outer.XMin), y0 = MathF.Max(rect.YMin, outer.YMin);
            float x1 = MathF.Min(rect.XMax, outer.XMax), y1 = MathF.Min(rect.YMax, outer.YMax);
            rect = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        clipRects.Add(rect);
        clipStack.Push(clipRects.Count - 1);
    }

    internal void ResetClipStack() => clipStack.Clear();

    internal int ClipDepth => clipStack.Count;

    /// <summary>Drops what was added since <paramref name="start"/> and the clips pushed above <paramref name="clipDepth"/> (a drawer that failed halfway).</summary>
    internal void RemoveFrom(int start, int clipDepth)
    {
        if (start < count)
        {
            Array.Clear(commands, start, count - start);
            count = start;
        }
        while (clipStack.Count > clipDepth) clipStack.Pop();
    }

    public void PopClip()
    {
        if (clipStack.Count > 0) clipStack.Pop();
    }

    public void Add(in DrawCommand c)
    {
        if (count == commands.Length) Array.Resize(ref commands, count * 2);
        commands[count] = c;
        commands[count].Clip = CurrentClip;
        count++;
    }

    /// <summary>A quad with explicit corners and UVs.</summary>
    public void AddQuad(Texture texture, Material? material, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color)
    {
        if (count == commands.Length) Array.Resize(ref commands, count * 2);
        ref var c = ref commands[count++];
        c.Texture = texture;
        c.Material = material ?? Material.DefaultSprite;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Uv0 = uv0; c.Uv1 = uv1; c.Uv2 = uv2; c.Uv3 = uv3;
        c.Color = color;
        c.Clip = CurrentClip;
    }

    /// <summary>An axis-aligned quad covering <paramref name="dest"/> with the texture area <paramref name="uv"/>.</summary>
    public void AddRect(Texture texture, Material? material, Rect dest, Rect uv, Color32 color)
        => AddQuad(texture, material,
            new(dest.XMin, dest.YMin), new(dest.XMax, dest.YMin), new(dest.XMax, dest.YMax), new(dest.XMin, dest.YMax),
            new(uv.XMin, uv.YMin), new(uv.XMax, uv.YMin), new(uv.XMax, uv.YMax), new(uv.XMin, uv.YMax), color);

    /// <summary>A solid rectangle.</summary>
    public void DrawRect(Rect dest, Color color) => AddRect(Texture.White, null, dest, new Rect(0, 0, 1, 1), color);

    /// <summary>A whole texture stretched over <paramref name="dest"/>.</summary>
    public void DrawTexture(Texture texture, Rect dest, Color color, Material? material = null)
        => AddRect(texture, material, dest, new Rect(0, 0, 1, 1), color);

    /// <summary>A sprite stretched over <paramref name="dest"/> (UI images).</summary>
    public void DrawSprite(Sprite sprite, Rect dest, Color color, Material? material = null)
        => AddRect(sprite.Texture, material, dest, sprite.UvRect, color);

    /// <summary>
    /// A sprite placed by a transform from its local units (pivot at the origin) to this list's
    /// space, optionally mirrored about the pivot.
    /// </summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 localToSpace, Color color, bool flipX = false, bool flipY = false, Material? material = null)
    {
        var b = sprite.LocalBounds;
        float x0 = b.XMin, x1 = b.XMax, y0 = b.YMin, y1 = b.YMax;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        var uv = sprite.UvRect;
        AddQuad(sprite.Texture, material,
            Vector2.Transform(new(x0, y0), localToSpace), Vector2.Transform(new(x1, y0), localToSpace),
            Vector2.Transform(new(x1, y1), localToSpace), Vector2.Transform(new(x0, y1), localToSpace),
            new(uv.XMin, uv.YMin), new(uv.XMax, uv.YMin), new(uv.XMax, uv.YMax), new(uv.XMin, uv.YMax), color);
    }

    /// <summary>
    /// A nine-slice sprite: the corners keep their size (border pixels × <paramref name="borderScale"/>),
    /// the edges stretch along one axis, the centre along both.
    /// </summary>
    public void DrawSlicedSprite(Sprite sprite, Rect dest, Color color, float borderScale = 1f, Material? material = null)
    {
        var border = sprite.Border;
        if (border == Vector4.Zero) { DrawSprite(sprite, dest, color, material); return; }
        var tex = sprite.Texture;
        var r = sprite.Rect;
        float l = border.X * borderScale, bt = border.Y * borderScale, rt = border.Z * borderScale, tp = border.W * borderScale;
        // Shrink the borders proportionally when the destination is smaller than both together.
        if (l + rt > dest.Width && l + rt > 0) { float k = dest.Width / (l + rt); l *= k; rt *= k; }
        if (bt + tp > dest.Height && bt + tp > 0) { float k = dest.Height / (bt + tp); bt *= k; tp *= k; }
        Span<float> xs = [dest.XMin, dest.XMin + l, dest.XMax - rt, dest.XMax];
        Span<float> ys = [dest.YMin, dest.YMin + bt, dest.YMax - tp, dest.YMax];
        Span<float> us = [r.XMin / tex.Width, (r.XMin + border.X) / tex.Width, (r.XMax - border.Z) / tex.Width, r.XMax / tex.Width];
        Span<float> vs = [r.YMin / tex.Height, (r.YMin + border.Y) / tex.Height, (r.YMax - border.W) / tex.Height, r.YMax / tex.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                AddRect(tex, material, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]), color);
            }
    }

    /// <summary>A straight line of the given width between two points.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color, Material? material = null)
        => DrawLine(a, b, width, width, color, color, material);

    public void DrawLine(Vector2 a, Vector2 b, float widthA, float widthB, Color colorA, Color colorB, Material? material = null)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len;
        var na = n * (widthA * 0.5f);
        var nb = n * (widthB * 0.5f);
        var uv = new Vector2(0.5f, 0.5f);
        Color32 ca = colorA, cb = colorB;
        if (ca == cb)
        {
            AddQuad(Texture.White, material ?? Material.DefaultLine, a - na, b - nb, b + nb, a + na, uv, uv, uv, uv, ca);
            return;
        }
        // Two halves approximate a colour gradient along the line.
        var mid = (a + b) * 0.5f;
        var nm = (na + nb) * 0.5f;
        AddQuad(Texture.White, material ?? Material.DefaultLine, a - na, mid - nm, mid + nm, a + na, uv, uv, uv, uv, Color.Lerp(colorA, colorB, 0.25f));
        AddQuad(Texture.White, material ?? Material.DefaultLine, mid - nm, b - nb, b + nb, mid + nm, uv, uv, uv, uv, Color.Lerp(colorA, colorB, 0.75f));
    }

    /// <summary>
    /// Text with its anchor point at <paramref name="position"/> (for example UpperLeft puts the
    /// top-left of the text block there). <paramref name="size"/> is the em size in this list's units.
    /// Lines break at '\n'.
    /// </summary>
    public void DrawText(Font font, string text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.UpperLeft)
        => DrawText(font, text.AsSpan(), position, size, color, anchor);

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var block = font.MeasureText(text, size);
        var box = AnchorBox(position, block, anchor);
        DrawText(font, text, box, size, color, anchor, wrap: false);
    }

    /// <summary>Text laid out inside <paramref name="box"/>, aligned by <paramref name="anchor"/>, optionally wrapped at word breaks.</summary>
    public void DrawText(Font font, string text, Rect box, float size, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = false)
        => DrawText(font, text.AsSpan(), box, size, color, anchor, wrap);

    public void DrawText(Font font, ReadOnlySpan<char> text, Rect box, float size, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = false)
    {
        if (text.IsEmpty || size <= 0) return;
        lineScratch.Clear();
        if (wrap) font.WrapLines(text, size, box.Width, lineScratch);
        else
        {
            int start = 0;
            while (true)
            {
                int nl = text[start..].IndexOf('\n');
                if (nl < 0) { lineScratch.Add((start, text.Length - start)); break; }
                lineScratch.Add((start, nl));
                start += nl + 1;
            }
        }
        DrawLines(font, text, lineScratch, box, size, color, anchor);
    }

    // The lines of the text being drawn, as ranges of it: drawing text makes no strings.
    readonly List<(int Start, int Length)> lineScratch = new();

    void DrawLines(Font font, ReadOnlySpan<char> text, List<(int Start, int Length)> lines, Rect box, float size, Color color, TextAnchor anchor)
    {
        int lineCount = lines.Count;
        int pixelSize = Math.Clamp((int)MathF.Round(size * PixelsPerUnit), 4, 256);
        float unitsPerPixel = size / pixelSize;
        float lineHeight = font.LineHeight(size);
        float blockHeight = lineHeight * lineCount;
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float top = row switch
        {
            0 => box.YMax,
            1 => box.Center.Y + blockHeight / 2,
            _ => box.YMin + blockHeight,
        };
        float baseline = top - font.Ascent(size);
        Color32 c = color;
        for (int i = 0; i < lineCount; i++)
        {
            var line = text.Slice(lines[i].Start, lines[i].Length);
            float w = font.MeasureLine(line, size);
            float x = col switch
            {
                0 => box.XMin,
                1 => box.Center.X - w / 2,
                _ => box.XMax - w,
            };
            // Whole pixels keep screen text crisp.
            if (PixelsPerUnit == 1f) { x = MathF.Round(x); baseline = MathF.Round(baseline); }
            foreach (var rune in line.EnumerateRunes())
            {
                var g = font.GetGlyph(rune.Value, pixelSize);
                if (g.Texture is not null && g.Width > 0)
                {
                    float gx = x + g.OffsetX * unitsPerPixel, gy = baseline + g.OffsetY * unitsPerPixel;
                    AddRect(g.Texture, null, new Rect(gx, gy, g.Width * unitsPerPixel, g.Height * unitsPerPixel), g.Uv, c);
                }
                x += g.Advance * unitsPerPixel;
            }
            baseline -= lineHeight;
        }
    }

    static Rect AnchorBox(Vector2 p, Vector2 size, TextAnchor anchor)
    {
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float x = col switch { 0 => p.X, 1 => p.X - size.X / 2, _ => p.X - size.X };
        float y = row switch { 0 => p.Y - size.Y, 1 => p.Y - size.Y / 2, _ => p.Y };
        return new Rect(x, y, size.X, size.Y);
    }
}
