namespace Holdout.Tests.Online;

public sealed class PlayerNameTests
{
    public static TheoryData<string?, string?> Names => new()
    {
        { "Tester", "Tester" },
        { "  Tester \t", "Tester" },
        { "Bob", "Bob" },
        { "Bo", null },
        { "  Bo  ", null },
        { "Al B", "Al B" },
        { "A B", null },                                 // white space fills none of the three places
        { "A  B  C", "A  B  C" },
        { new string('x', 24), new string('x', 24) },
        { new string('x', 25), null },
        { "Ева", "Ева" },
        { "e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301" },   // three letters with accents
        { "ab\u0301", null },                            // the accent is part of b: two characters
        { "\u0301\u0301\u0301", null },                  // accents on nothing show nothing
        { "ab\u200Bc", null },                           // a zero-width space
        { "abc\u202E", null },                           // a direction override
        { "\uFEFFabc", null },                           // a byte-order mark
        { "ab\u2028cd", null },                          // a line separator
        { "ab\tc", null },
        { "abc\u0000", null },
        { "😀😀😀", "😀😀😀" },
        { string.Concat(Enumerable.Repeat("😀", 24)), string.Concat(Enumerable.Repeat("😀", 24)) },
        { string.Concat(Enumerable.Repeat("😀", 25)), null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_on_the_table_is_trimmed_and_has_3_to_24_visible_characters_without_control_or_format_ones(string? name, string? onTable)
        => Assert.Equal(onTable, PlayerName.Normalize(name));

    [Fact]
    public void Half_of_a_surrogate_pair_is_no_name()
    {
        // Built here: theory data would replace the lone half before the test saw it.
        Assert.Null(PlayerName.Normalize("ab" + (char)0xD800 + "cd"));
        Assert.Null(PlayerName.Normalize("abcd" + (char)0xDC00));
        Assert.Equal("ab\U0001F600c", PlayerName.Normalize("ab\U0001F600c"));
    }
}
