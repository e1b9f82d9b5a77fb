using System.Globalization;
using System.Text;

namespace Holdout;

/// <summary>
/// The rule for a name on the online table, the same one the highscore service applies: the
/// name trimmed of surrounding white space, 3 to 24 visible characters, no control or format
/// characters. Characters are counted as they are seen (a letter outside the basic plane or a
/// letter with its accents counts once; white space fills none of the three places a name
/// needs). The send button follows it, so the service refuses no name the player could send.
/// </summary>
public static class PlayerName
{
    public const int MinLength = 3;
    public const int MaxLength = 24;

    /// <summary>The name as it goes on the table, or null when it breaks the rule (or is not whole UTF-16 text).</summary>
    public static string? Normalize(string? name)
    {
        if (name is null) return null;
        string trimmed = name.Trim();
        // Half of a surrogate pair is no character at all (the service would get a replacement mark).
        for (int i = 0; i < trimmed.Length; i++)
        {
            if (!char.IsSurrogate(trimmed[i])) continue;
            if (!char.IsHighSurrogate(trimmed[i]) || i + 1 >= trimmed.Length || !char.IsLowSurrogate(trimmed[i + 1])) return null;
            i++;
        }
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

    public static bool IsValid(string? name) => Normalize(name) is not null;

    static bool IsVisible(string element)
    {
        Rune first = Rune.GetRuneAt(element, 0);
        if (Rune.IsWhiteSpace(first)) return false;
        return Rune.GetUnicodeCategory(first) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.SpacingCombiningMark);
    }
}
