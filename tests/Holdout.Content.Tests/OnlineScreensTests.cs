/*
 * Plays the menu's highscores, result and new-version screens frame by frame, with canned replies
 * in place of the network. The constructor resets the static state, points saved data at a folder
 * of its own, registers the start and menu scenes and puts Service in as the form transport. Each
 * test sets up what the menu should find, loads the menu scene, and steps frames until the replies
 * have reached the widgets. Dispose resets the static state again, so the next test does not
 * inherit it.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The menu's online screens played headless, with a stand-in for the service.</summary>
[Collection(ContentCollection.Name)]
public sealed class OnlineScreensTests : IDisposable
{
    readonly LogCapture logs;
    readonly GameLoop loop;
    readonly Service service = new();
    readonly string data = Path.Combine(Path.GetTempPath(), "holdout-online-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>Answers every post at once by its path.</summary>
    sealed class Service : IFormTransport
    {
        /// <summary>
        /// Kept in the order of the posts, so a test can count the requests made to one path.
        /// </summary>
        public readonly List<string> Paths = new();
        /// <summary>
        /// Read when a post arrives, so a test changes it before loading the menu.
        /// </summary>
        public string Version = "1.0";
        public Task<FormReply> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel)
        {
            // The fields are not looked at: the tests show which path is posted to, not what is
            // sent. A path outside the three below gets a 404.
            Paths.Add(address.AbsolutePath);
            return Task.FromResult(address.AbsolutePath switch
            {
                "/list" => new FormReply(200, "players:{\"names\":[{\"position\":1,\"name\":\"Anna\",\"scores\":12000},{\"position\":2,\"name\":\"Tester\",\"scores\":1200}]}"),
                "/submit" => new FormReply(200, "players:{\"added\":true}"),
                "/version" => new FormReply(200, Version),
                _ => new FormReply(404, "no"),
            });
        }
    }

    public OnlineScreensTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        Directory.CreateDirectory(data);
        PersistentData.Folder = data;
        logs = Log.Capture();
        loop = new GameLoop(new HeadlessBackend(1f / 64f));
        GameContent.Register();
        // Emptied again after the content's own registration, so that the list holds just the two
        // scenes below.
        SceneManager.ClearBuildList();
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(ScreensScene.Name, ScreensScene.Build);
        // Has to be in place before the menu loads, which asks for the version within its first
        // frames.
        FormPost.Transport = service;
        OnlineServices.BaseAddress = new Uri("http://scores.example/");
        Application.SystemLanguage = "en";
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no '{name}'");
    /// <summary>
    /// False for an inactive object and also for a name that finds nothing, so a negative check
    /// does not prove that the object exists.
    /// </summary>
    static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };
    void Frames(int n) { for (int i = 0; i < n; i++) loop.Frame(); }

    [Fact]
    public void The_menus_Highscores_row_opens_the_table_which_loads_both_lists()
    {
        SceneManager.LoadNow(ScreensScene.Name);
        Frames(2);
        Assert.Empty(logs.Errors);
        Assert.True(Shown("Main"));
        Assert.False(Shown(OnlineScreens.HighscoresName));
        Assert.False(Shown("Screenshot notice"));
        Assert.False(Shown("Kept result"));

        Find("Open highscores").GetComponent<Button>()!.Press();
        Frames(2);
        Assert.True(Shown(OnlineScreens.HighscoresName));
        Assert.False(Shown("Main"));
        // One request for each of the two lists.
        Assert.Equal(2, service.Paths.Count(p => p == "/list"));
        // Inactive children are left out, so the names must match the visible rows exactly, in
        // sibling order.
        var rows = Find("Content").Transform.Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => c.GameObject.GetComponent<ElementHighscores>()!.namePlayer!.Content).ToArray();
        Assert.Equal(["Anna", "Tester"], rows);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_final_score_waiting_opens_the_menu_on_the_result_which_sends_it_and_shows_the_table()
    {
        // The name, time and score are stored before the scene loads, because the menu chooses its
        // opening panel from them.
        Preferences.SetString(SendHighscores.NameKey, "Tester");
        Preferences.SetInt(SendHighscores.TimeGameKey, 600);
        SendHighscores.GameOver(1200, GameContent.Online.formId);
        SceneManager.LoadNow(ScreensScene.Name);
        Frames(2);
        Assert.True(Shown(OnlineScreens.ResultName));
        Assert.Equal("1200", Find(OnlineScreens.ResultName).GetComponent<SendHighscores>()!.scoresDisplay!.Content);

        Find("Send").GetComponent<Button>()!.Press();
        // No frame has run since the press, so the button itself must bring up the sending screen.
        Assert.True(Shown("Sending screen"));
        Frames(3);
        Assert.True(Shown(OnlineScreens.HighscoresName));
        // The canned list holds Tester with 1200, the name and score stored above, so just that
        // one of its two rows may carry the mark.
        var marked = Find("Content").Transform.Children.Select(c => c.GameObject.GetComponent<ElementHighscores>()!)
            .Where(r => r.GameObject.ActiveSelf && r.mark!.GameObject.ActiveSelf).Select(r => r.namePlayer!.Content);
        Assert.Equal(["Tester"], marked);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_newer_version_pauses_the_menu_under_the_notice_until_Later()
    {
        service.Version = "1.1";
        SceneManager.LoadNow(ScreensScene.Name);
        Frames(3);
        Assert.True(Shown("New version"));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Shown("Get it"));   // no download page in the table
        // The time scale is 0 here, so the button has to work while the game is paused.
        Find("Later").GetComponent<Button>()!.Press();
        Frames(1);
        Assert.False(Shown("New version"));
        Assert.Equal(1f, Time.timeScale);
    }
}
