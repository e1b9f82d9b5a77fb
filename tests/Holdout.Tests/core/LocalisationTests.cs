/*
 * Checks that a label or an event follows the player's language, and how that language is chosen.
 * The language has to be set before an object is activated, because activation is what applies it.
 * TextWith builds such a label, and the event test builds its objects in the same
 * inactive-then-active order.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class LocalisationTests : GameTest
{
    /// <summary>
    /// The object stays inactive until both texts are set; activating it applies the language at
    /// once, so the caller can check the text without stepping a frame.
    /// </summary>
    static Text TextWith(string content, string russian, string eng = "")
    {
        var go = new GameObject("Label");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.Content = content;
        var l = go.AddComponent<SimpleLocalisation>();
        l.russian = russian;
        l.eng = eng;
        go.SetActive(true);
        return text;
    }

    [Theory]
    [InlineData("ru", "Play", "Играть", "Play", "Играть")]
    [InlineData("ru", "[ Играть ]", "Играть", "Play", "[ Играть ]")]   // already there: the designer's frame stays
    [InlineData("en", "Играть", "Играть", "Play", "Play")]
    [InlineData("en", "Play", "Играть", "", "Play")]                  // no English text: what is there stays
    public void A_text_takes_the_players_language_once(string language, string content, string russian, string eng, string expected)
    {
        SimpleLocalisation.Language = language;
        var text = TextWith(content, russian, eng);
        Assert.Equal(expected, text.Content);

        Frames(1);
        Assert.Null(text.GetComponent<SimpleLocalisation>());   // it runs once and goes
        text.GameObject.SetActive(false);
        // If the component were still there, the next activation would translate this text again.
        text.Content = "changed";
        text.GameObject.SetActive(true);
        Assert.Equal("changed", text.Content);
    }

    [Theory]
    [InlineData("ru", "", true)]
    [InlineData("en", "ru", false)]
    [InlineData("", "ru", true)]    // nothing chosen: the desktop's language
    [InlineData("", "de", false)]
    [InlineData("xx", "ru", true)]  // a stored value that is no language
    public void The_language_is_the_stored_choice_else_the_desktops(string stored, string system, bool russian)
    {
        Application.SystemLanguage = system;
        // An empty case writes no key at all, so it covers a choice that was never stored.
        if (stored.Length > 0) Preferences.SetString(SimpleLocalisation.KeyLanguage, stored);
        Assert.Equal(russian, SimpleLocalisation.isRussia());
    }

    [Fact]
    public void The_event_of_the_players_language_is_raised()
    {
        var heard = new List<string>();
        foreach (var language in new[] { "ru", "en" })
        {
            SimpleLocalisation.Language = language;
            var go = new GameObject("Event");
            go.SetActive(false);
            var e = go.AddComponent<EventSimpleLocalisation>();
            // Both events get a listener on each object, so a wrong or repeated event would show
            // up in the list.
            e.russian.AddListener(() => heard.Add("ru"));
            e.english.AddListener(() => heard.Add("en"));
            go.SetActive(true);
        }
        Assert.Equal(["ru", "en"], heard);
    }
}
