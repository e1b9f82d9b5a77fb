namespace Holdout.Engine;

/// <summary>
/// The characters of a text set from a span (a readout that formats into a buffer of its own),
/// kept here until someone asks for them as a string: a text that changes every frame then
/// makes no garbage.
/// </summary>
internal sealed class TextChars
{
    const int MinSpare = 32;

    char[] chars = [];
    int count;

    /// <summary>True while these characters are the text and its string is out of date.</summary>
    public bool Ahead { get; private set; }

    public ReadOnlySpan<char> Span => chars.AsSpan(0, count);

    public void Set(ReadOnlySpan<char> value)
    {
        // Room to spare from the first: a counter that gains a digit does not make a new buffer.
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length + MinSpare, chars.Length * 2)];
        value.CopyTo(chars);
        count = value.Length;
        Ahead = true;
    }

    /// <summary>The characters as a string; from now on the string is the text again.</summary>
    public string TakeString()
    {
        Ahead = false;
        return new string(Span);
    }

    public void Drop() => Ahead = false;
}
