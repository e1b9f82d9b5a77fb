/*
 * Checks that a text behaves the same whether it is set from a string or from a run of characters,
 * and that line wrapping breaks where it should. The first test compares the quads drawn by two
 * texts, then copies one and changes it again. The second runs a table of wrapping cases through
 * both forms of WrapLines, one returning strings and one filling a list of ranges.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

/// <summary>Texts set from characters (readouts) and wrapped lines.</summary>
public sealed class TextContentTests : UiTest
{
    /// <summary>
    /// Turns each quad into a string of texture, two opposite corners and one texture coordinate,
    /// so that two draw lists compare by value and a mismatch is readable.
    /// </summary>
    static string[] Quads(DrawList list) => list.Commands.ToArray().Select(c => $"{c.Texture.InstanceId} {c.P0} {c.P2} {c.Uv0}").ToArray();

    [Fact]
    public void A_text_set_from_characters_draws_reads_and_copies_like_one_set_as_a_string()
    {
        Text byString = null!, byChars = null!;
        Build(c =>
        {
            byString = DefaultControls.CreateText(c, "Score 12\nwave 3", name: "a");
            byChars = DefaultControls.CreateText(c, "old", name: "b");
        });
        var line = new TextLine();
        byChars.SetContent(line.Clear().Add("Score ").Add(12).Add("\nwave ").Add(3f, "0").Chars);

        Assert.Equal(byString.ContentChars.ToString(), byChars.ContentChars.ToString());
        var list = new DrawList();
        // Both texts are drawn with this one geometry, so a difference in the quads can come from
        // the content alone.
        var geometry = UiGeometry.Of(byString.RectTransform);
        byString.Draw(list, geometry, Color.White);
        var expected = Quads(list);
        list.Clear();
        byChars.Draw(list, geometry, Color.White);
        Assert.Equal(expected, Quads(list));

        // Copied before byChars.Content has been read, so the copy has to work from the characters
        // and not from a string made by an earlier read.
        var copy = World.Instantiate(byChars.GameObject).GetComponent<Text>()!;
        Assert.Equal("Score 12\nwave 3", copy.Content);
        Assert.Equal("Score 12\nwave 3", byChars.Content);

        // Changed again from characters, the string read earlier is not what it shows.
        byChars.SetContent("Score 13".AsSpan());
        Assert.Equal("Score 13", byChars.Content);
        list.Clear();
        byChars.Draw(list, geometry, Color.White);
        Assert.Equal(7, list.Count);   // the letters of "Score13"
    }

    /// <summary>
    /// Spaces at a break and at the start of the text go, those between words on a line stay. A
    /// word wider than the line is kept whole on a line of its own, a trailing line break adds an
    /// empty line, and an empty text still has one line.
    /// </summary>
    public static TheoryData<string, string, string[]> Wraps() => new()
    {
        // text, the widest line that must fit, the lines
        { "one two three four", "three four", ["one two", "three four"] },
        { "one two three four", "one two three four", ["one two three four"] },
        { "a\n\nb c", "b c", ["a", "", "b c"] },
        { "ends with a break\n", "ends with a break", ["ends with a break", ""] },
        { "  leading spaces go", "leading spaces go", ["leading spaces go"] },
        { "two  spaces kept", "two  spaces kept", ["two  spaces kept"] },
        { "unbreakablewordhere ok", "ok", ["unbreakablewordhere", "ok"] },
        { "Жук и ёж в лесу", "Жук и ёж", ["Жук и ёж", "в лесу"] },
        { "", "", [""] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Wrapping_breaks_at_spaces_and_keeps_the_lines_of_a_text_size_and_width(string text, string widest, string[] lines)
    {
        var font = Font.Default;
        // The half pixel keeps rounding from pushing out the line that is meant to fit exactly.
        float width = font.MeasureLine(widest, 20) + 0.5f;
        var wrapped = font.WrapLines(text, 20, width);
        Assert.Equal(lines, wrapped);
        // The same text, size and width must return the same list object, not an equal one built
        // anew.
        Assert.Same(wrapped, font.WrapLines(text, 20, width));

        var ranges = new List<(int Start, int Length)>();
        font.WrapLines(text.AsSpan(), 20, width, ranges);
        // The ranges point into the source text: for "  leading spaces go" the line starts at 2,
        // past the dropped spaces.
        Assert.Equal(lines, ranges.Select(r => text.Substring(r.Start, r.Length)));
    }
}
