using System.Globalization;
using System.Text;

namespace Holdout.Server;

/// <summary>
/// The rule for a name on the table. The game's name field applies the same rule before it
/// sends, so a name the player could type is never refused here.
/// </summary>
public static class PlayerNameRule
{
    public const int MinLength = 3;
    public const int MaxLength = 24;

    /// <summary>
    /// The name as it goes on the table: trimmed of surrounding white space, 3 to 24 visible
    /// characters, no control or format characters. Characters are counted as they are seen: a
    /// letter outside the basic plane or a letter with its accents counts once, and white space
    /// fills no place of the three a name needs. Format characters (zero-width spaces and
    /// joiners, direction overrides and isolates, the byte-order mark) and line or paragraph
    /// separators show nothing or reorder what follows, so a name carrying one is refused.
    /// Null when the name breaks the rule.
    /// </summary>
    public static string? Normalize(string? name)
    {
        if (name is null) return null;
        string trimmed = name.Trim();
        foreach (Rune rune in trimmed.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned) return null;
        }
        int characters = 0, visible = 0;
        var elements = StringInfo.GetTextElementEnumerator(trimmed);
        while (elements.MoveNext())
        {
            if (++characters > MaxLength) return null;
            if (IsVisible(elements.GetTextElement())) visible++;
        }
        return visible >= MinLength ? trimmed : null;
    }

    /// <summary>A character that leaves a mark: not white space, and not a lone accent with nothing to sit on.</summary>
    static bool IsVisible(string element)
    {
        Rune first = Rune.GetRuneAt(element, 0);
        if (Rune.IsWhiteSpace(first)) return false;
        return Rune.GetUnicodeCategory(first) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.SpacingCombiningMark);
    }
}
