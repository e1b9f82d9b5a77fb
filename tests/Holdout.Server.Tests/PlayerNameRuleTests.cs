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
    public void A_name_is_trimmed_and_must_be_3_to_24_characters_without_control_characters(string sent, string? stored)
    {
        Assert.Equal(stored, PlayerNameRule.Normalize(sent));
    }
}
