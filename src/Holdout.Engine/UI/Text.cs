using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A text in the UI: content, font (the default font has Latin and Cyrillic letters), size in
/// canvas units, colour, alignment in its rectangle, wrapping at word breaks, and an optional
/// drop shadow for reading it over busy pictures.
/// </summary>
public sealed class Text : Graphic
{
    [Designer] string content = "";

    readonly TextChars chars = new();
    int revision;

    public string Content
    {
        get
        {
            if (chars.Ahead) content = chars.TakeString();
            return content;
        }
        set
        {
            value ??= "";
            if (!chars.Ahead && value == content) return;
            content = value;
            chars.Drop();
            revision++;
        }
    }

    /// <summary>The content as characters, without making a string of it.</summary>
    public ReadOnlySpan<char> ContentChars => chars.Ahead ? chars.Span : content.AsSpan();

    /// <summary>
    /// Sets the content from characters (a readout formats into a buffer of its own): nothing
    /// happens when they are the content already, and no string is made either way.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(ContentChars)) return;
        chars.Set(value);
        revision++;
    }

    protected internal override void CopyFrom(Behaviour source, CloneMap map)
    {
        base.CopyFrom(source, map);
        content = ((Text)source).Content;
    }
    [field: Designer] public Font? Font { get; set; }
    [field: Designer] public int FontSize { get; set; } = 14;
    [field: Designer] public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    [field: Designer] public bool Wrap { get; set; } = true;
    [field: Designer] public bool Shadow { get; set; }
    [field: Designer] public Color ShadowColor { get; set; } = new(0, 0, 0, 0.85f);
    [field: Designer] public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>Shifts the text left (canvas units): an input field keeps its caret in view with it.</summary>
    internal float scrollX;

    public void Append(string more) => Content += more;

    /// <summary>The font drawn with: the designer's, else the default font (null when it cannot be read).</summary>
    public Font? ActiveFont => Font.Alive() ?? UiFonts.Default;

    /// <summary>Width and height of the content on one line per line break, in canvas units.</summary>
    public Vector2 PreferredSize => ActiveFont?.MeasureText(ContentChars, FontSize) ?? Vector2.Zero;

    // The quads of the last drawing and what they were made from: a text that did not change is
    // copied instead of laid out again, so steady screens make no garbage.
    readonly List<DrawCommand> laidOut = new();
    (int Revision, Font Font, float Size, Rect Box, Color Color, TextAnchor Alignment, bool Wrap, bool Shadow, Color ShadowColor, Vector2 ShadowOffset) layoutKey;

    protected internal override void Draw(DrawList list, in UiGeometry geometry, Color color)
    {
        var text = ContentChars;
        if (text.IsEmpty) return;
        var font = ActiveFont;
        if (font is null) return;
        float size = FontSize * geometry.Scale;
        var box = geometry.Box;
        if (scrollX != 0) box = box with { X = box.X - scrollX * geometry.Scale };

        var key = (revision, font, size, box, color, Alignment, Wrap, Shadow, ShadowColor, ShadowOffset);
        if (laidOut.Count > 0 && key == layoutKey)
        {
            for (int i = 0; i < laidOut.Count; i++) list.Add(laidOut[i]);
            return;
        }

        int start = list.Count;
        if (Shadow)
        {
            var offset = ShadowOffset * geometry.Scale;
            var sc = ShadowColor with { A = ShadowColor.A * color.A };
            list.DrawText(font, text, box with { X = box.X + offset.X, Y = box.Y + offset.Y }, size, sc, Alignment, Wrap);
        }
        list.DrawText(font, text, box, size, color, Alignment, Wrap);

        laidOut.Clear();
        for (int i = start; i < list.Count; i++) laidOut.Add(list[i]);
        layoutKey = key;
    }
}
