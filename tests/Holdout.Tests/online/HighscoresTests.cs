/*
 * Drives the highscore board from request to visible rows, with a fake server in place of the
 * network. A test sets Server.Answer or the service address, builds a board, calls LoadList and
 * steps frames until the post has gone out and its reply has been shown. Checks then read the
 * recorded posts, the status text, the shown rows and the player's own row. Language, name and
 * score are static or global settings, so tests set them before the board is built.
 */
using Holdout.Engine;

namespace Holdout.Tests.Online;

public sealed class HighscoresTests : OnlineTest
{
    [Fact]
    public void A_list_request_posts_its_fields_in_order_to_the_list_address()
    {
        var board = BuildBoard(amount: 7);
        board.AllTime.LoadList();
        Frames(1);

        var post = Assert.Single(Server.Posts);
        Assert.Equal("http://scores.example/list", post.Address.AbsoluteUri);
        // Keys keeps the order in which the fields were posted, so this fails on a changed order
        // as well as on a missing or extra field.
        Assert.Equal(["game", "version", "days", "version_comp", "amount", "russian"], post.Keys);
        Assert.Equal(["game", "1.0", "0", "1", "7", "False"], post.Fields.Select(f => f.Value));
        Assert.Contains("All time.GetText()", Logs.Infos);
    }

    [Fact]
    public void The_rows_fill_in_order_and_the_extra_rows_stay_hidden_with_the_list_as_high_as_its_rows()
    {
        Server.Answer = _ => FakeServer.List(("Anna", 12000), ("Boris", 9000), ("Vera", 500));
        var board = BuildBoard(amount: 5);
        board.AllTime.LoadList();
        Frames(2);

        Assert.Equal(["1. Anna 12000", "2. Boris 9000", "3. Vera 500"], board.ShownRows());
        // Rows are made for the requested amount of 5, not for the 3 names received; the two spare
        // ones are hidden. Rows lie 30 apart, but the content height counts only the filled ones:
        // 3 * 30 = 90.
        Assert.Equal(5, board.Content.Transform.ChildCount);
        Assert.Equal(["Row", "Row-1", "Row-2", "Row-3", "Row-4"], board.Content.Transform.Children.Select(c => c.Name));
        Assert.Equal([0f, -30f, -60f, -90f, -120f],
            board.Content.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y));
        Assert.Equal(90f, board.Content.SizeDelta.Y);
        Assert.Equal("", board.Status.Content);
        Assert.Null(board.OwnRow);
    }

    /// <summary>
    /// The amount is raised to 1 both in the post and in the rows made. The server here answers
    /// with two names anyway, and the second has no row to go to.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(1)]
    public void An_amount_below_one_requests_and_keeps_one_row(int amount)
    {
        Server.Answer = _ => FakeServer.List(("Anna", 12000), ("Boris", 9000));
        var board = BuildBoard(amount: amount);
        board.AllTime.LoadList();
        Frames(2);
        Assert.Equal("1", Server.Posts[0]["amount"]);
        Assert.Equal(["1. Anna 12000"], board.ShownRows());
    }

    /// <summary>
    /// A match needs the same name, case included, and the same score. Boris with 8000 is therefore
    /// not the listed Boris with 9000 and gets a row of his own below. An empty third value means
    /// the player was marked inside the list; otherwise it is the score with a leading space.
    /// </summary>
    public static TheoryData<string, string?, string, string[]> OwnResults => new()
    {
        // name, score of the player; the list; rows shown; own row below the list
        { "Boris", "9000", "", ["1. Anna 12000", "2. Boris 9000 *"] },
        { "Boris", "8000", " 8000", ["1. Anna 12000", "2. Boris 9000"] },
        { "boris", "9000", " 9000", ["1. Anna 12000", "2. Boris 9000"] },
        { "Olga", "100", " 100", ["1. Anna 12000", "2. Boris 9000"] },
    };

    [Theory]
    [MemberData(nameof(OwnResults))]
    public void The_players_result_is_marked_in_the_list_on_an_exact_match_and_shown_below_it_otherwise(
        string name, string? score, string ownRowSuffix, string[] rows)
    {
        Highscores.currentPlayerName = name;
        Highscores.scores = int.Parse(score!, System.Globalization.CultureInfo.InvariantCulture);
        Server.Answer = _ => FakeServer.List(("Anna", 12000), ("Boris", 9000));
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames(2);

        Assert.Equal(rows, board.ShownRows());
        // Builds the expected own row from its parts, for example "Olga" + " 100" + " *", or
        // expects none when the list already marks the player.
        Assert.Equal(ownRowSuffix.Length == 0 ? null : name + ownRowSuffix + " *", board.OwnRow);
    }

    /// <summary>
    /// Only a score is set, with no name to go with it, so nothing can be shown below the list.
    /// </summary>
    [Fact]
    public void Without_a_name_or_a_score_there_is_no_own_row()
    {
        Highscores.scores = 700;
        Server.Answer = _ => FakeServer.List(("Anna", 12000));
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames(2);
        Assert.Null(board.OwnRow);
    }

    /// <summary>
    /// A failed transport, an error status, or a reply without "players:" gives the general error
    /// text; the 503 row shows that the status counts even when the marker is there. With the
    /// marker but no readable list, the text after it is shown as it came, which lets the server
    /// send a message. An empty list also shows its raw text but counts as completed.
    /// </summary>
    public static TheoryData<string, FormReply?, string, bool> Failures => new()
    {
        // what happened; the reply (null: the transport failed); the status shown; completed
        { "transport error", null, "All time\nError. Server is not available\nCheck your internet connection", false },
        { "server error", new FormReply(503, "players:The table is not available."), "All time\nError. Server is not available\nCheck your internet connection", false },
        { "no players:", new FormReply(200, "<html>Welcome to the hotel network</html>"), "All time\nError. Server is not available\nCheck your internet connection", false },
        { "no names", new FormReply(200, "players:Слишком много запросов"), "All time\nСлишком много запросов", false },
        { "invalid JSON", new FormReply(200, "players:{\"names\":[{\"position\":1,\"name\":\"An"), "All time\n{\"names\":[{\"position\":1,\"name\":\"An", false },
        { "wrong kind of field", new FormReply(200, "players:{\"names\":[{\"position\":1,\"name\":\"Anna\",\"scores\":\"lots\"}]}"), "All time\n{\"names\":[{\"position\":1,\"name\":\"Anna\",\"scores\":\"lots\"}]}", false },
        { "empty list", new FormReply(200, "players:{\"names\":[]}"), "All time\n{\"names\":[]}", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_list_that_cannot_be_had_shows_why_under_the_list_name(string what, FormReply? reply, string status, bool completed)
    {
        // The description only labels the row in the test results; the discard marks it as
        // deliberately unused.
        _ = what;
        // Down makes the post fail before Answer is asked. Without it a null reply would mean a
        // held post, and the list would go on loading.
        Server.Down = reply is null;
        Server.Answer = _ => reply;
        var board = BuildBoard();
        int completedCount = 0, errors = 0;
        // Both listeners are added before loading starts, so the counts show that exactly one of
        // the two events fires, and only once.
        board.AllTime.completedLoad.AddListener(() => completedCount++);
        board.AllTime.errorLoad.AddListener(() => errors++);
        board.AllTime.LoadList();
        Assert.Equal("Loading...", board.Status.Content);
        Frames(2);

        Assert.Equal(status, board.Status.Content);
        Assert.Empty(board.ShownRows());
        Assert.Equal(completed ? 1 : 0, completedCount);
        Assert.Equal(completed ? 0 : 1, errors);
        // A list that cannot be loaded is an expected state for the player, so it must not be
        // logged as an error.
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_transport_error_is_logged_with_the_reply()
    {
        Server.Answer = _ => new FormReply(429, "players:Too many requests.");
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames(2);
        Assert.Contains("All time/connect.error:HTTP 429\nplayers:Too many requests.", Logs.Infos);
    }

    [Fact]
    public void Without_a_service_the_list_fails_at_once_with_the_error_text()
    {
        OnlineServices.BaseAddress = null;
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames(1);
        Assert.Empty(Server.Posts);
        Assert.Equal("All time\nError. Server is not available\nCheck your internet connection", board.Status.Content);
    }

    /// <summary>
    /// The address is a task that is still pending. The list keeps its loading text for 30 frames
    /// without posting, then goes on by itself once the task has a result.
    /// </summary>
    [Fact]
    public void A_list_asked_for_while_the_service_is_still_starting_waits_for_its_address()
    {
        var starting = new TaskCompletionSource<Uri?>();
        OnlineServices.Address = starting.Task;
        Server.Answer = _ => FakeServer.List(("Anna", 12000));
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames(30);
        Assert.Empty(Server.Posts);
        Assert.Equal("Loading...", board.Status.Content);
        starting.SetResult(new Uri("http://127.0.0.1:5080/"));
        Frames(3);
        Assert.Equal("http://127.0.0.1:5080/list", Assert.Single(Server.Posts).Address.AbsoluteUri);
        Assert.Equal(["1. Anna 12000"], board.ShownRows());
    }

    /// <summary>
    /// The timeout also covers the wait for an address, not just the wait for a reply. Seconds
    /// become frames at 64 to the second, and 4 more leave room for the error to appear.
    /// </summary>
    [Fact]
    public void A_service_that_never_comes_up_reads_as_not_available_after_the_timeout()
    {
        OnlineServices.Address = new TaskCompletionSource<Uri?>().Task;
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames((int)(FormPost.DefaultTimeoutSeconds * 64) + 4);
        Assert.Empty(Server.Posts);
        Assert.Equal("All time\nError. Server is not available\nCheck your internet connection", board.Status.Content);
    }

    [Fact]
    public void A_list_that_never_answers_gives_up_after_the_timeout()
    {
        // A null answer holds the post, and the test never releases it. The status is checked 2
        // frames before the timeout and again 2 frames after it, so giving up too early fails as
        // well as giving up too late.
        Server.Answer = _ => null;
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames((int)(FormPost.DefaultTimeoutSeconds * 64) - 2);
        Assert.Equal("Loading...", board.Status.Content);
        Frames(4);
        Assert.Equal("All time\nError. Server is not available\nCheck your internet connection", board.Status.Content);
    }

    [Fact]
    public void A_name_holding_the_reply_marker_loses_it()
    {
        // The same marker opens the reply, so it appears twice in the text. Both are removed, and
        // "players:Max" is shown as "Max" without breaking the JSON.
        Server.Answer = _ => FakeServer.List(("players:Max", 50));
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames(2);
        Assert.Equal(["1. Max 50"], board.ShownRows());
    }

    [Fact]
    public void Missing_fields_of_a_row_read_as_zero_or_empty()
    {
        // The first row lacks position and scores, which read as 0. The second lacks a name, so
        // the empty text leaves two spaces between "2." and "40".
        Server.Answer = _ => new FormReply(200, "players:{\"names\":[{\"name\":\"Anna\"},{\"position\":2,\"scores\":40}]}");
        var board = BuildBoard();
        board.AllTime.LoadList();
        Frames(2);
        Assert.Equal(["0. Anna 0", "2.  40"], board.ShownRows());
    }

    [Fact]
    public void Tabs_switch_between_the_lists_of_one_board_and_the_shown_lists_tab_is_unusable()
    {
        // Tells the two lists apart by the days field, since both post to the same address; "1" is
        // today's list.
        Server.Answer = post => post["days"] == "1" ? FakeServer.List(("Today's best", 300)) : FakeServer.List(("Anna", 12000), ("Boris", 9000));
        var board = BuildBoard(loadOnActivation: true);
        Frames(2);

        Assert.Equal(2, Server.Posts.Count);
        Assert.Equal(["1. Anna 12000", "2. Boris 9000"], board.ShownRows());
        Assert.False(board.AllTimeTab.Interactable);
        Assert.True(board.TodayTab.Interactable);

        board.TodayTab.Press();
        // No frame passes between the press and this check, so the tab must show rows that were
        // already loaded and not wait for a new post.
        Assert.Equal(["1. Today's best 300"], board.ShownRows());
        Assert.False(board.TodayTab.Interactable);
        Assert.True(board.AllTimeTab.Interactable);
        // The press also moves this flag to the chosen list, and the flag decides which list
        // appears when the board is shown again.
        Assert.True(board.Today.showOnLoad);
        Assert.False(board.AllTime.showOnLoad);

        // Shown again, the board loads both lists afresh and shows the one chosen last.
        board.Root.SetActive(false);
        board.Root.SetActive(true);
        Frames(2);
        Assert.Equal(4, Server.Posts.Count);
        Assert.Equal(["1. Today's best 300"], board.ShownRows());
    }

    /// <summary>
    /// The values include zero, both signs and both ends of int, so any way of keeping the score
    /// has to give back the full range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(12000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue / 3)]
    public void The_kept_final_score_reads_back_unchanged_whatever_its_size(int score)
    {
        Highscores.scores = score;
        Assert.Equal(score, Highscores.scores);
    }

    /// <summary>
    /// The first board, made under "ru", settles the rule. Changing the desktop to "de" before the
    /// second board has no effect, and both the loading text and the posted field stay Russian.
    /// </summary>
    [Fact]
    public void Russian_texts_go_for_good_once_a_list_is_made_outside_the_russian_speaking_languages()
    {
        Application.SystemLanguage = "ru";
        BuildBoard();
        Assert.True(Highscores.russian);

        Application.SystemLanguage = "de";
        var board = BuildBoard();
        Assert.True(Highscores.russian);   // the rule is applied once, at the first list made
        board.AllTime.LoadList();
        Assert.Equal("Загрузка...", board.Status.Content);
        Frames(2);
        Assert.Equal("True", Server.Posts[^1]["russian"]);
    }

    /// <summary>
    /// A saved language setting wins over the desktop language in both directions. The last row
    /// saves none, so the desktop language decides.
    /// </summary>
    [Theory]
    [InlineData("en", "ru", "Загрузка...", "True")]
    [InlineData("ru", "en", "Loading...", "False")]
    [InlineData("de", "", "Loading...", "False")]
    public void The_players_language_setting_chooses_the_texts_and_the_field(string desktop, string setting, string loading, string field)
    {
        Application.SystemLanguage = desktop;
        // An empty value stands for a player who never chose a language, so no key is written at
        // all.
        if (setting.Length > 0) Preferences.SetString(SimpleLocalisation.KeyLanguage, setting);
        var board = BuildBoard();
        board.AllTime.LoadList();
        Assert.Equal(loading, board.Status.Content);
        Frames(2);
        Assert.Equal(field, Server.Posts[^1]["russian"]);
    }

    [Theory]
    [InlineData("be", true)]
    [InlineData("uk", true)]
    [InlineData("en", false)]
    [InlineData("zh", false)]
    public void The_language_rule_keeps_russian_only_for_russian_ukrainian_and_belarusian(string language, bool russian)
    {
        Application.SystemLanguage = language;
        BuildBoard();
        Assert.Equal(russian, Highscores.russian);
        // A second board under "ru" must not change the outcome: after "en" or "zh" the flag stays
        // false although the desktop would now allow Russian.
        Application.SystemLanguage = "ru";
        BuildBoard();
        Assert.Equal(russian, Highscores.russian);
    }
}
