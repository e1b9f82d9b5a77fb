/*
 * Drives the online screens, built in code without a scene, against a highscore service started
 * for each test. A typical test records a final score, builds the menu, presses its buttons and
 * steps frames until a screen or table shows the answer. FramesUntil joins the two sides: it lets
 * the HTTP requests finish, then runs one frame so the game can take up the replies. The service's
 * folder outlives a restart within a test, while the game's static state can be reset to imitate a
 * new run. Initialization must set the data folder and register the content before a menu is
 * built.
 */
using Holdout.Content;
using Holdout.Engine;
using Holdout.Server;
using Microsoft.Data.Sqlite;

namespace Holdout.App.Tests;

/// <summary>
/// The game's online screens against the real highscore service on a loopback port, with its
/// SQLite file: the requests go over HTTP through the engine's form post, frames are stepped
/// only once the transport has its answer, so nothing here waits on the clock.
/// </summary>
public sealed class OnlineServerTests : AppTest, IAsyncLifetime
{
    /// <summary>
    /// Bounds real waiting for the service; it is reached only when a reply fails to come.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The random part keeps parallel or repeated runs from sharing a database. The name stays the
    /// same for the whole test, so a restarted service finds the earlier scores.
    /// </summary>
    readonly string serverFolder = Path.Combine(Path.GetTempPath(), "holdout-online-" + Guid.NewGuid().ToString("N"));
    readonly GameLoop loop = new(new HeadlessBackend(1f / 64f));
    readonly LogCapture logs = Log.Capture();
    RunningHighscoreServer? server;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(dataDir);
        PersistentData.Folder = dataDir;
        GameContent.Register();
        Application.SystemLanguage = "en";
        server = await StartServerAsync();
    }

    /// <summary>
    /// The order matters: the service stops first, then the pooled SQLite connections are closed,
    /// since a pooled connection can keep the database file open and make the delete fail. A folder
    /// that still cannot be deleted does not fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        logs.Dispose();
        if (server is not null) await server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(serverFolder, recursive: true); } catch (IOException) { }
    }

    async Task<RunningHighscoreServer> StartServerAsync(string? latestVersion = null)
    {
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is handed to the game from there. A restart may therefore get another port,
        // and OnlineServices.BaseAddress is set anew each time.
        var options = new HighscoreServerOptions
        {
            ListenUrl = "http://127.0.0.1:0",
            DataFolder = serverFolder,
            SubmitsPerMinute = 0,
            ListsPerMinute = 0,
            LatestVersion = latestVersion,
            LogMessage = (_, _) => { },
        };
        var started = await HighscoreServer.StartAsync(options);
        OnlineServices.BaseAddress = started.BaseAddress;
        return started;
    }

    /// <summary>Runs frames until <paramref name="done"/>; before each frame the real requests in flight are waited for.</summary>
    void FramesUntil(Func<bool> done, int limit = 200)
    {
        // The condition is tested before each frame, so one that already holds runs no frame. The
        // limit counts frames, not time: 200 frames at 1/64 s are about three seconds of game
        // time.
        for (int i = 0; i < limit; i++)
        {
            if (done()) return;
            Assert.True(SpinWait.SpinUntil(() => FormPost.InFlight == 0, Patience), "the service did not answer");
            loop.Frame();
        }
        Assert.Fail($"not reached within {limit} frames");
    }

    /// <summary>
    /// The parts of one built menu that the tests press and read; a later BuildMenu destroys the
    /// canvas they belong to, so the old record must not be used after it.
    /// </summary>
    sealed record Menu(OnlineScreens.Board Board, OnlineScreens.ResultForm Result, SwitchUI Switcher, NoticeNewVersionGame Notice);

    Menu BuildMenu()
    {
        // Built under a root that is off, and switched on when whole: the behaviours start with
        // their fields set, as in a scene load (and the game's build list stays as it is).
        foreach (var old in World.FindObjectsOfType<Canvas>(true)) World.Destroy(old.GameObject);
        // Earlier canvases, inactive ones included, were destroyed just above, so a second menu in
        // the same test does not run beside the first.
        var canvas = DefaultControls.CreateCanvas().Transform;
        canvas.GameObject.SetActive(false);
        var switcher = new GameObject("Screens", canvas).AddComponent<SwitchUI>();
        var board = OnlineScreens.BuildHighscores(canvas);
        var result = OnlineScreens.BuildResult(canvas, board, switcher);
        switcher.list = [board.Panel.RectTransform, result.Panel.RectTransform];
        // The index refers to the list set just above: 0 is the board, 1 the result form. A
        // waiting result therefore opens the form, which is why FinalScore has to run before
        // BuildMenu.
        switcher.idDefault = OnlineScreens.ResultWaiting ? 1 : 0;
        var notice = OnlineScreens.BuildVersionNotice(canvas);
        canvas.GameObject.SetActive(true);
        // One frame lets the behaviours start before a test presses anything.
        loop.Frame();
        return new Menu(board, result, switcher, notice);
    }

    /// <summary>
    /// Reads the visible rows as text, for example "1. Tester 1200 *", where the star means the
    /// row's highlight mark is on. Inactive children of the list are skipped.
    /// </summary>
    static string[] Rows(OnlineScreens.Board board) => board.AllTime.elementOfList!.Transform.Parent!.Children
        .Select(c => c.GameObject)
        .Where(g => g.ActiveSelf)
        .Select(g => g.GetComponent<ElementHighscores>()!)
        .Select(r => $"{r.positionPlayer!.Content} {r.namePlayer!.Content} {r.scores!.Content}" + (r.mark!.GameObject.ActiveSelf ? " *" : ""))
        .ToArray();

    /// <summary>
    /// Leaves the state a finished game would leave: the extra data, the score and a play time of
    /// 600. The reset comes first so that a second call in one test does not add to the first
    /// call's data. The order of the AddonInfo calls is the order of the stored text, "version:
    /// 1.0,mode: game,kills: 40,".
    /// </summary>
    static void FinalScore(int scores, int kills = 40)
    {
        SendHighscores.ResetAddonInfo();
        SendHighscores.AddonInfo("version", "1.0");
        SendHighscores.AddonInfo("mode", "game");
        SendHighscores.AddonInfo("kills", kills);
        SendHighscores.GameOver(scores, GameContent.Online.formId);
        Preferences.SetInt(SendHighscores.TimeGameKey, 600);
    }

    /// <summary>
    /// Only presses the button; the reply is taken up in later frames, so callers follow with
    /// FramesUntil.
    /// </summary>
    void Send(Menu menu, string name)
    {
        var field = menu.Result.Form.playerName!;
        field.Text = name;
        menu.Result.Form.buttonSend!.Press();
    }

    /// <summary>
    /// Names the first active screen in the order form, sending, error; "none" means the three are
    /// off, as when the panel has moved on.
    /// </summary>
    string Screen(Menu menu) =>
        menu.Result.Form.screenFrom!.ActiveSelf ? "form" : menu.Result.Form.screenSending!.ActiveSelf ? "sending" :
        menu.Result.Form.screenError!.ActiveSelf ? "error" : "none";

    [Fact]
    public void A_score_sent_as_Tester_is_stored_with_its_data_and_shows_highlighted_in_the_table()
    {
        FinalScore(1200);
        Preferences.SetInt(SendHighscores.TimeGameKey, 600);
        var menu = BuildMenu();
        Assert.True(menu.Result.Panel.GameObject.ActiveSelf);
        Send(menu, "Tester");
        Assert.Equal("sending", Screen(menu));
        FramesUntil(() => menu.Board.AllTime.Players.Count > 0);

        Assert.Equal(["1. Tester 1200 *"], Rows(menu.Board));
        // The condition yields null when the separate own row is hidden, so a failure prints "own
        // row shown" instead of a bare true or false.
        Assert.Null(menu.Board.AllTime.elementCurrentPlayer!.GameObject.ActiveSelf ? "own row shown" : null);

        // Looks past the service into its file, opened read-only while the service is still
        // running, to prove what was stored and not just what was replied.
        using var db = new SqliteConnection($"Data Source={Path.Combine(serverFolder, "highscores.db")};Mode=ReadOnly");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT name, score, time_game, data FROM scores";
        using var row = query.ExecuteReader();
        Assert.True(row.Read());
        Assert.Equal("Tester", row.GetString(0));
        Assert.Equal(1200, row.GetInt32(1));
        Assert.Equal(600, row.GetInt32(2));
        Assert.Equal("version: 1.0,mode: game,kills: 40,", row.GetString(3));
        // No second row: the one press stored the score once.
        Assert.False(row.Read());
    }

    [Fact]
    public void The_today_tab_lists_todays_scores()
    {
        FinalScore(700);
        var menu = BuildMenu();
        Send(menu, "Tester");
        // Both tables must be filled before the tab is switched, as their replies are separate and
        // may arrive in different frames.
        FramesUntil(() => menu.Board.Today.Players.Count > 0 && menu.Board.AllTime.Players.Count > 0);
        Assert.Equal(["1. Tester 700 *"], Rows(menu.Board));
        menu.Board.Today.buttonShow!.Press();
        Assert.Equal(["1. Tester 700 *"], Rows(menu.Board));
        Assert.False(menu.Board.Today.buttonShow.Interactable);
    }

    [Fact]
    public void The_services_refusals_show_as_the_error_and_the_form_can_go_back()
    {
        FinalScore(1200);
        Preferences.SetInt(SendHighscores.TimeGameKey, 600);
        var menu = BuildMenu();
        Send(menu, "Tester");
        // The board showing again means the first send was accepted; without that the second one
        // would not be a replay.
        FramesUntil(() => menu.Board.Panel.GameObject.ActiveSelf);

        // The same result again (a new form, as after a restart): a replay.
        FinalScore(1200);
        menu = BuildMenu();
        Send(menu, "Tester");
        FramesUntil(() => Screen(menu) == "error");
        Assert.Equal("This result has already been received.", menu.Result.Form.errorDisplay!.Content);
        menu.Result.Form.screenError!.GetComponentInChildren<Button>()!.Press();
        Assert.Equal("form", Screen(menu));

        // A score that cannot be had in the play time.
        FinalScore(2_000_000_000);
        menu = BuildMenu();
        Send(menu, "Tester");
        FramesUntil(() => Screen(menu) == "error");
        Assert.Equal("This score cannot be reached in the reported play time.", menu.Result.Form.errorDisplay!.Content);
    }

    /// <summary>
    /// Names around the edges of the rule: short ones, outer and inner spaces, 24 against 25
    /// characters, combining accents, and invisible or control characters. The emoji rows separate
    /// ways of counting: 24 of them are 48 UTF-16 units, so a check on string.Length would judge
    /// them differently from one on code points.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "Tester", "Bob", "Bo", "  Bo  ", "Al B", "A B", "Ева Петрова", new string('x', 24), new string('x', 25),
        "e\u0301e\u0301e\u0301", "ab\u0301", "\u0301\u0301\u0301", "ab\u200Bc", "abc\u202E", "\uFEFFabc", "ab\tc", "ab\u2028cd",
        "😀😀😀", string.Concat(Enumerable.Repeat("😀", 24)), string.Concat(Enumerable.Repeat("😀", 25)), "   ",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_client_takes_a_name_exactly_when_the_service_does(string name)
    {
        FinalScore(500);
        Preferences.SetInt(SendHighscores.TimeGameKey, 600);
        var menu = BuildMenu();
        // The form is built and posted directly, not through the send button, so a name the client
        // calls invalid still reaches the service for its verdict.
        var form = menu.Result.Form.BuildForm(name);
        var post = FormPost.Send(OnlineServices.AddressOf(GameContent.Online.submitPath), form);
        Assert.True(SpinWait.SpinUntil(() => FormPost.InFlight == 0, Patience));
        // The transport is finished by now, but the post is checked as done only after a frame has
        // run.
        loop.Frame();
        Assert.True(post.IsDone);
        Assert.Null(post.Error);
        // Compares two verdicts, so it holds when both accept or both refuse; the reply text is
        // the failure message.
        Assert.True(PlayerName.IsValid(name) == post.Text.Contains("added", StringComparison.Ordinal), post.Text);
    }

    [Fact]
    public async Task With_the_service_down_send_says_so_keep_for_later_stores_it_and_it_is_sent_when_the_service_is_back()
    {
        await server!.DisposeAsync();
        FinalScore(900);
        Preferences.SetInt(SendHighscores.TimeGameKey, 600);
        var menu = BuildMenu();
        Send(menu, "Tester");
        FramesUntil(() => Screen(menu) == "error");
        Assert.Equal("Error. Server is not available", menu.Result.Form.errorDisplay!.Content);
        menu.Result.Form.screenError!.GetComponentInChildren<Button>()!.Press();
        menu.Result.Later.buttonSave!.Press();
        Assert.True(SendResultLater.HasKeptResult);

        // Later, in a new run of the game, with the service back.
        Application.Shutdown();
        // Drops what the game holds in memory, the data folder and registrations included, so
        // these are set again before anything is read. The kept result can then come only from
        // disk.
        StaticState.ResetAll();
        PersistentData.Folder = dataDir;
        GameContent.Register();
        Application.SystemLanguage = "en";
        server = await StartServerAsync();
        menu = BuildMenu();
        Assert.True(menu.Board.KeptResult.GameObject.ActiveSelf);
        menu.Board.KeptResult.Press();
        Assert.True(menu.Result.Panel.GameObject.ActiveSelf);
        // The form was just switched on by the press; a frame passes before its score display is
        // read.
        loop.Frame();
        Assert.Equal("900", menu.Result.Form.scoresDisplay!.Content);
        Send(menu, "Tester");
        FramesUntil(() => menu.Board.AllTime.Players.Count > 0);
        Assert.Equal(["1. Tester 900 *"], Rows(menu.Board));
        Assert.False(SendResultLater.HasKeptResult);
        // Resets once more so that the last check reads the data folder: the removal of the kept
        // result must have reached the disk, not just memory.
        StaticState.ResetAll();
        PersistentData.Folder = dataDir;
        Assert.False(SendResultLater.HasKeptResult);
    }

    [Theory]
    [InlineData("1.1", true)]
    [InlineData("1.0", false)]
    [InlineData(null, false)]
    public async Task The_version_notice_shows_a_newer_version_the_service_announces(string? latest, bool shown)
    {
        // The service from InitializeAsync announces no version, so it is replaced by one with
        // this case's setting before the menu asks.
        await server!.DisposeAsync();
        server = await StartServerAsync(latest);
        var menu = BuildMenu();
        var window = menu.Notice.window!;
        // Two endings count: the window opens, or the notice removes itself because there is
        // nothing to announce. Hence the Exists checks before the window is read below.
        FramesUntil(() => !menu.Notice.Exists() || window.ActiveSelf);
        Assert.Equal(shown, window.Exists() && window.ActiveSelf);
        // An open notice stops game time; without one, time runs at its normal rate.
        Assert.Equal(shown ? 0f : 1f, Time.timeScale);
        if (shown) Assert.Equal("1.1", menu.Notice.text!.Content);
    }

    [Fact]
    public async Task The_table_the_game_hosts_answers_the_version_request_with_the_configured_version()
    {
        using var hosting = HighscoreHosting.Start(null, GameContent.Online.hashConstant, "1.1");
        // The screens now wait on the hosted table's own address task, so the request below goes
        // there and not to the service started in InitializeAsync.
        Assert.Same(HighscoreHosting.Address, OnlineServices.Address);
        Assert.NotNull(await HighscoreHosting.Address.WaitAsync(Patience));
        var menu = BuildMenu();
        FramesUntil(() => menu.Notice.window!.ActiveSelf);
        Assert.Equal("1.1", menu.Notice.text!.Content);
    }
}
