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
    /// The name as it goes on the table: trimmed of surrounding white space, 3 to 24 characters
    /// (counted as Unicode characters, so a letter outside the basic plane counts once), no
    /// control characters. Null when the name breaks the rule.
    /// </summary>
    public static string? Normalize(string? name)
    {
        if (name is null) return null;
        string trimmed = name.Trim();
        int count = 0;
        foreach (Rune rune in trimmed.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Control) return null;
            if (++count > MaxLength) return null;
        }
        return count >= MinLength ? trimmed : null;
    }
}
