/*
 * Checks that LanguageTexts.Pick returns the half of a two-part text that fits the current
 * language, and the whole text when it has no separator or more than one.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

[Collection(ContentCollection.Name)]
public sealed class LanguageTextsTests : IDisposable
{
    public LanguageTextsTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    /// <summary>
    /// A space that ends the whole text goes to both halves: "Score · Счёт " gives "Score ", while
    /// "Play · Играть" gives "Play".
    /// </summary>
    [Theory]
    [InlineData("Play · Играть", "Play", "Играть")]
    [InlineData("Score · Счёт ", "Score ", "Счёт ")]           // a caption a value is appended to keeps its space
    [InlineData("Kills: · Убито: ", "Kills: ", "Убито: ")]
    [InlineData("A · B · C", "A · B · C", "A · B · C")]        // not a pair
    [InlineData("Sheet · nine-slice", "Sheet", "nine-slice")]
    [InlineData("plain", "plain", "plain")]
    public void A_two_language_text_shows_the_players_half(string text, string english, string russian)
    {
        // Pick reads the language from this static property, so it is set before each call.
        SimpleLocalisation.Language = SimpleLocalisation.English;
        Assert.Equal(english, LanguageTexts.Pick(text));
        SimpleLocalisation.Language = SimpleLocalisation.Russian;
        Assert.Equal(russian, LanguageTexts.Pick(text));
    }
}
