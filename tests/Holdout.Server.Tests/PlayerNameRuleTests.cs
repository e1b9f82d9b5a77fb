namespace Holdout.Server.Tests;

public sealed class PlayerNameRuleTests
{
    [Theory]
    [InlineData("Bob", "Bob")]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("Big Boss", "Big Boss")]
    [InlineData("Ёжик", "Ёжик")]
    [InlineData("abcdefghijklmnopqrstuvwx", "abcdefghijklmnopqrstuvwx")]  // 24
    [InlineData("🧟🧟🧟", "🧟🧟🧟")]                                       // three characters, six UTF-16 units
    [InlineData("<b>&'\"", "<b>&'\"")]                                    // kept as sent; pages encode it
    [InlineData("Bo", null)]
    [InlineData("  Bo\t ", null)]
    [InlineData("", null)]
    [InlineData("     ", null)]
    [InlineData("abcdefghijklmnopqrstuvwxy", null)]  // 25
    [InlineData("Tab\tName", null)]
    [InlineData("New\nLine", null)]
    [InlineData("Del\u007fete", null)]
    [InlineData("C1\u0085ctl", null)]
    [InlineData("e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301")]  // three accented letters, six code points
    [InlineData("A B", null)]                                          // two visible characters
    [InlineData("\u200B\u200B\u200B", null)]                            // zero-width spaces only
    [InlineData("Bob\u200B", null)]                                     // a zero-width space among letters
    [InlineData("\u202E\u202E\u202E", null)]                            // right-to-left overrides only
    [InlineData("evil\u202Emane", null)]                                // an override reversing the rest
    [InlineData("\u2066\u2067\u2068", null)]                            // direction isolates
    [InlineData("\uFEFFBob", null)]                                     // a byte-order mark before the name
    [InlineData("\u2060\u2060\u2060", null)]                            // word joiners
    [InlineData("Two\u2028Lines", null)]                                // line separator
    [InlineData("\u0301\u0301\u0301", null)]                            // accents with no letter under them
    [InlineData("\u3000Bob\u3000", "Bob")]                              // ideographic spaces trimmed
    [InlineData("abcdefghijklmnopqrstuvw\u00e9", "abcdefghijklmnopqrstuvw\u00e9")]
    public void A_name_is_trimmed_and_must_be_3_to_24_visible_characters_without_control_or_format_characters(string sent, string? stored)
    {
        Assert.Equal(stored, PlayerNameRule.Normalize(sent));
    }
}
