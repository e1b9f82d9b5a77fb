/*
 * Checks the notice that offers a newer game version. Two theories feed the pure rules directly:
 * when a reply counts as news and how dotted versions compare. The scene tests set Server.Answer,
 * call BuildNotice and run three frames, within which the request is sent and its reply acted on.
 * Time scale, paused sound and the once-a-run mark belong to the run, not to the scene, so a
 * second check in one test needs Restart first.
 */
using Holdout.Engine;

namespace Holdout.Tests.Online;

public sealed class NoticeNewVersionGameTests : OnlineTest
{
    /// <summary>
    /// The rows hold error, reply and expected result against own version "1.0"; an empty error is
    /// passed on as null. Length is judged apart from value: "2" is newer but has one character,
    /// and the 21-character row ends in a part worth 1, also newer than 0, yet both are refused.
    /// "1.0.0" equals "1.0" because a missing part counts as zero.
    /// </summary>
    [Theory]
    [InlineData("transport error", "1.1", false)]
    [InlineData("", "", false)]
    [InlineData("", "1", false)]
    [InlineData("", "1.0000000000000000001", false)]   // 21 characters
    [InlineData("", "1.0", false)]
    [InlineData("", " 1.0 \n", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData("", "0.9", false)]                   // the board is behind this build
    [InlineData("", "1.1", true)]
    [InlineData("", "1.10", true)]
    [InlineData("", "2", false)]                     // one character
    [InlineData("", "10", true)]
    [InlineData("", "1.1-beta", true)]               // not a dotted number: any difference counts
    [InlineData("", "next", true)]
    public void The_notice_comes_only_for_a_short_reply_naming_a_newer_version(string error, string reply, bool shown)
        => Assert.Equal(shown, NoticeNewVersionGame.Announces(error.Length > 0 ? error : null, reply, "1.0"));

    /// <summary>
    /// Parts compare as numbers: 10 beats 9, so "1.10" is newer than "1.9", where plain text order
    /// would say the opposite. The rows put the own version first, while IsNewer takes the
    /// announced one first.
    /// </summary>
    [Theory]
    [InlineData("1.9", "1.10", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.0", "1.0.1", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("beta", "beta", false)]
    public void Dotted_versions_compare_part_by_part(string own, string announced, bool newer)
        => Assert.Equal(newer, VersionText.IsNewer(announced, own));

    sealed class Notice
    {
        public required NoticeNewVersionGame Behaviour;
        public required GameObject Window;
        public required Text Version;
        public required Button Get, Later;
        /// <summary>
        /// Raised by listeners on the behaviour's show and closed events, so a test can tell a
        /// notice that was dismissed from one that never appeared.
        /// </summary>
        public int Shown, Closed;
    }

    /// <summary>
    /// Builds the scene but runs no frame, so the caller can still change settings before the check
    /// starts. An empty download gives the case with no page to open.
    /// </summary>
    Notice BuildNotice(string download = "https://holdout.example/download")
    {
        // Filled inside the scene callback, which has to run before LoadScene returns; the
        // null-forgiving return relies on that.
        Notice? notice = null;
        LoadScene(_ =>
        {
            var canvas = DefaultControls.CreateCanvas().Transform;
            var window = DefaultControls.CreateRect(canvas, "Window").GameObject;
            var version = DefaultControls.CreateText(window.Transform, "", name: "Version");
            var get = DefaultControls.CreateButton(window.Transform, "Get it", name: "Get it");
            var later = DefaultControls.CreateButton(window.Transform, "Later", name: "Later");
            // Starts hidden, so an active window later proves that the behaviour opened it.
            window.SetActive(false);
            // Made after the window, which is therefore not the last child of the canvas unless
            // the behaviour moves it there.
            DefaultControls.CreateRect(canvas, "Menu");
            var behaviour = new GameObject("Version check", canvas).AddComponent<NoticeNewVersionGame>();
            behaviour.URL = "/version";
            behaviour.text = version;
            behaviour.googlePlayURL = download;
            behaviour.window = window;
            behaviour.buttonOpenURL = get;
            behaviour.buttonClose = later;
            var built = new Notice { Behaviour = behaviour, Window = window, Version = version, Get = get, Later = later };
            // Added during the build, before a frame can raise either event.
            behaviour.show.AddListener(() => built.Shown++);
            behaviour.closed.AddListener(() => built.Closed++);
            notice = built;
        }, "Menu");
        return notice!;
    }

    /// <summary>
    /// Follows one notice from request to dismissal: reply "1.1" against own "1.0" opens the
    /// window, stops time and sound, and Later undoes both.
    /// </summary>
    [Fact]
    public void A_newer_version_pauses_the_game_under_the_notice_and_Later_brings_back_time_and_sound()
    {
        Server.Answer = _ => new FormReply(200, "1.1");
        var opened = new List<Uri>();
        Browser.Opener = opened.Add;
        var notice = BuildNotice();
        Frames(3);

        var post = Assert.Single(Server.Posts);
        Assert.Equal("http://scores.example/version", post.Address.AbsoluteUri);
        Assert.Equal(["game", "version"], post.Keys);
        // The first "game" above is a key, this one a value that BuildNotice leaves at the
        // behaviour's default. "1.0" is the Application.Version set by the base constructor.
        Assert.Equal(["game", "1.0"], post.Fields.Select(f => f.Value));
        Assert.True(notice.Window.ActiveSelf);
        Assert.Equal("1.1", notice.Version.Content);
        // ChildCount - 1 is the index of the last child, so the window has been moved behind its
        // siblings in order.
        Assert.Equal(notice.Window.Transform.Parent!.ChildCount - 1, notice.Window.Transform.GetSiblingIndex());
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(NoticeNewVersionGame.isShow);
        Assert.Equal(1, notice.Shown);

        notice.Get.Press();
        Assert.Equal([new Uri("https://holdout.example/download")], opened);

        notice.Later.Press();
        Frames(1);
        Assert.Equal(1, notice.Closed);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        // The window is removed, not just hidden; the frame after the press comes before this
        // check.
        Assert.False(notice.Window.Exists());
    }

    /// <summary>
    /// A second scene in the same run sends nothing, so the count stays at one. After Restart the
    /// check may ask again, and the same Server object then holds 1 + 1 = 2 posts.
    /// </summary>
    [Fact]
    public void The_notice_is_asked_for_once_a_run()
    {
        Server.Answer = _ => new FormReply(200, "1.0");
        BuildNotice();
        Frames(3);
        BuildNotice();
        Frames(3);
        Assert.Single(Server.Posts);

        Restart();
        // The base constructor sets transport and address once per test, so they are set again for
        // the new run.
        FormPost.Transport = Server;
        OnlineServices.BaseAddress = new Uri("http://scores.example/");
        BuildNotice();
        Frames(3);
        Assert.Equal(2, Server.Posts.Count);
    }

    /// <summary>
    /// An equal version removes the window without raising show or closed, so listeners to closed
    /// hear nothing when there was no notice.
    /// </summary>
    [Fact]
    public void The_same_version_shows_nothing_and_leaves_the_game_running()
    {
        Server.Answer = _ => new FormReply(200, "1.0");
        var notice = BuildNotice();
        Frames(3);
        Assert.False(notice.Window.Exists());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, notice.Shown);
        Assert.Equal(0, notice.Closed);
    }

    [Fact]
    public void Sound_the_player_had_turned_off_stays_off_after_the_notice()
    {
        // Set before the notice opens, because closing must bring back the earlier state of the
        // sound and not simply switch it on.
        AudioListener.pause = true;
        Server.Answer = _ => new FormReply(200, "1.1");
        var notice = BuildNotice();
        Frames(3);
        notice.Later.Press();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(AudioListener.pause);
    }

    [Fact]
    public void Without_a_download_page_there_is_no_Get_it_and_without_a_service_no_request()
    {
        Server.Answer = _ => new FormReply(200, "1.1");
        var notice = BuildNotice(download: "");
        Frames(3);
        Assert.False(notice.Get.GameObject.ActiveSelf);

        // Without a new run the once-a-run rule alone would stop the second request, and the
        // missing address would go untested. The single post counted at the end is the one from
        // the first half.
        Restart();
        FormPost.Transport = Server;
        OnlineServices.BaseAddress = null;
        BuildNotice();
        Frames(3);
        Assert.Single(Server.Posts);
    }

    /// <summary>
    /// With nothing published the outcome matches an equal version: the window is removed and time
    /// keeps running.
    /// </summary>
    [Fact]
    public void A_server_with_no_version_published_shows_nothing()
    {
        Server.Answer = _ => new FormReply(404, "No version is published.");
        var notice = BuildNotice();
        Frames(3);
        Assert.False(notice.Window.Exists());
        Assert.Equal(1f, Time.timeScale);
    }
}
