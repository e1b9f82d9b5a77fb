namespace Holdout.Engine;

/// <summary>
/// A readout's text written piece by piece into a buffer it keeps, numbers in
/// <see cref="NumberText"/>'s culture: hand <see cref="Chars"/> to <see cref="Text.SetContent"/>
/// and a readout that changes every frame makes no strings.
/// </summary>
public sealed class TextLine
{
    char[] chars = new char[64];
    int length;

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    public TextLine Clear()
    {
        length = 0;
        return this;
    }

    public TextLine Add(ReadOnlySpan<char> text)
    {
        while (!text.TryCopyTo(chars.AsSpan(length))) Grow();
        length += text.Length;
        return this;
    }

    public TextLine Add(int value)
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, default, NumberText.Culture)) Grow();
        length += written;
        return this;
    }

    /// <summary>The number as <see cref="NumberText.Format(float, string)"/> writes it.</summary>
    public TextLine Add(float value, string format)
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, format, NumberText.Culture)) Grow();
        length += written;
        return this;
    }

    void Grow() => Array.Resize(ref chars, chars.Length * 2);
}
