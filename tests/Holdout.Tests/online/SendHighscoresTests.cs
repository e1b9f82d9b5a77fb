/*
 * Plays the result form from final score to server reply. FinalScore puts score, id and extra info
 * into static state, BuildForm builds the form beside a highscore board, and a test then types a
 * name, presses a button and runs a frame for the reply. The score usually comes before the form,
 * which reads it while starting. SendResultLater can keep a result in stored preferences, which
 * outlive both the scene and a Restart. Outcomes are read from the posts, the active screen, the
 * event counters and the stored values.
 */
using Holdout.Engine;

namespace Holdout.Tests.Online;

public sealed class SendHighscoresTests : OnlineTest
{
    sealed class Form
    {
        public required Board Board;
        public required SendHighscores Send;
        public required SendResultLater Later;
        public required InputField Name;
        public required Button SendButton, SaveButton, KeptButton, BackButton;
        public required GameObject FormScreen, SendingScreen, ErrorScreen;
        public required Text Score;
        /// <summary>
        /// Null when the form is built without an error text.
        /// </summary>
        public Text? Error;
        public int Completed, Errors;
        /// <summary>
        /// ActiveSelf is an object's own flag, so a hidden parent panel does not change the answer.
        /// If two screens were active at once, the earlier in the order form, sending, error would
        /// be named.
        /// </summary>
        public string Screen => FormScreen.ActiveSelf ? "form" : SendingScreen.ActiveSelf ? "sending" : ErrorScreen.ActiveSelf ? "error" : "none";
    }

    /// <summary>
    /// The id must equal the one given to FinalScore for the form to send. The form has had its
    /// first frame on return, because BuildBoard runs one after the build.
    /// </summary>
    Form BuildForm(bool withErrorText = true, string id = "game")
    {
        Form? form = null;
        // Built through the board's hook, so board and form belong to one scene load; a second
        // LoadScene would replace the board that the form points to.
        BuildBoard(more: board =>
        {
            var canvas = DefaultControls.CreateCanvas("Result canvas").Transform;
            var panel = DefaultControls.CreateRect(canvas, "Result");
            var formScreen = DefaultControls.CreateRect(panel.Transform, "Form screen").GameObject;
            var sendingScreen = DefaultControls.CreateRect(panel.Transform, "Sending screen").GameObject;
            var errorScreen = DefaultControls.CreateRect(panel.Transform, "Error screen").GameObject;
            var name = DefaultControls.CreateInputField(formScreen.Transform, name: "Name");
            var send = DefaultControls.CreateButton(formScreen.Transform, "Send", name: "Send");
            var save = DefaultControls.CreateButton(formScreen.Transform, "Keep", name: "Keep");
            var back = DefaultControls.CreateButton(errorScreen.Transform, "Back", name: "Back");
            // Sits on the board and not on the form, so a kept result can be picked up from there.
            var kept = DefaultControls.CreateButton(board.Root.Transform, "Kept result", name: "Kept");
            var score = DefaultControls.CreateText(panel.Transform, "", name: "Score");
            var error = withErrorText ? DefaultControls.CreateText(errorScreen.Transform, "", name: "Error") : null;
            var switcher = canvas.GameObject.AddComponent<SwitchUI>();
            // The two panels the switcher chooses between; SendResultLater uses it to bring up the
            // form.
            switcher.list = [board.Root.GetComponent<RectTransform>(), panel];
            switcher.showDefault = ShowUIDefault.None;

            var sendForm = panel.GameObject.AddComponent<SendHighscores>();
            sendForm.id = id;
            sendForm.URL = "/submit";
            sendForm.playerName = name;
            sendForm.buttonSend = send;
            sendForm.scoresDisplay = score;
            sendForm.screenFrom = formScreen;
            sendForm.screenSending = sendingScreen;
            sendForm.screenError = errorScreen;
            sendForm.errorDisplay = error;
            sendForm.highscores = board.AllTime;
            // The same text as the ID that BuildBoard gives the all-time list.
            sendForm.showHighscores = "All time";
            var later = panel.GameObject.AddComponent<SendResultLater>();
            // The same button as the form's own, so one press concerns both components.
            later.buttonSend = send;
            later.buttonSave = save;
            later.button = kept;
            later.switchScreen = switcher;
            later.formSend = panel.GameObject;
            var built = new Form
            {
                Board = board, Send = sendForm, Later = later, Name = name, SendButton = send, SaveButton = save, KeptButton = kept,
                BackButton = back, FormScreen = formScreen, SendingScreen = sendingScreen, ErrorScreen = errorScreen, Score = score, Error = error,
            };
            sendForm.completedLoad.AddListener(() => built.Completed++);
            sendForm.errorLoad.AddListener(() => built.Errors++);
            form = built;
        });
        return form!;
    }

    /// <summary>
    /// Clears the extra info first, so a second call in one test does not pile it up. The order of
    /// the AddonInfo calls is the order in the posted data: "version: 1.0,kills: 40,".
    /// </summary>
    void FinalScore(int scores, string id = "game")
    {
        SendHighscores.ResetAddonInfo();
        SendHighscores.AddonInfo("version", "1.0");
        SendHighscores.AddonInfo("kills", 40);
        SendHighscores.GameOver(scores, id);
    }

    /// <summary>
    /// The key list is compared in sequence, so moving a field fails as surely as losing one. Both
    /// digests are compared as fixed texts, so a change in how either is computed shows here.
    /// </summary>
    [Fact]
    public void The_submission_posts_its_fields_in_order_with_both_digests()
    {
        Frames(64 * 20);   // twenty seconds of play before the form
        // Play time from earlier runs. The form adds this run's 1280 / 64 = 20 seconds while
        // starting and stores the sum at once: 580 + 20 = 600.
        Preferences.SetInt(SendHighscores.TimeGameKey, 580);
        FinalScore(1200);
        var form = BuildForm();
        Assert.Equal(600, form.Send.TimeGame);
        Assert.Equal(600, Preferences.GetInt(SendHighscores.TimeGameKey));
        Assert.Equal("1200", form.Score.Content);

        form.Name.Text = "Big Boss";
        form.SendButton.Press();
        // The sending screen comes with the press itself; the reply is handled in the frame after
        // it.
        Assert.Equal("sending", form.Screen);
        Frames(1);

        var post = Assert.Single(Server.To("/submit"));
        Assert.Equal(["game", "version", "name", "scores", "time_game", "hash", "russian", "data", "hash_data"], post.Keys);
        Assert.Equal(["game", "1.0", "Big Boss", "1200", "600", "54dec9be57d1140905972ddb56816c69", "False",
            "version: 1.0,kills: 40,", "8b2f7bb324bca6fbe4bf310179874af6"], post.Fields.Select(f => f.Value));
        Assert.Contains("SendResult:game", Logs.Infos);
    }

    /// <summary>
    /// Rows hold name, score and whether sending is possible. "A B" has three characters but just
    /// two that are not white space, so it fails where "Al B" passes. A score of 0 or less blocks
    /// even a good name.
    /// </summary>
    public static TheoryData<string, int, bool> Names => new()
    {
        { "Tester", 100, true },
        { "Bob", 100, true },
        { "Bo", 100, false },
        { "  Bo  ", 100, false },
        { "Al B", 100, true },
        { "A B", 100, false },
        { "Tester", 0, false },
        { "Tester", -5, false },
        { "ab\u200Bc", 100, false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_send_button_follows_the_tables_name_rule_and_needs_a_score(string name, int scores, bool usable)
    {
        FinalScore(scores);
        var form = BuildForm();
        form.Name.Text = name;
        Assert.Equal(usable, form.SendButton.Interactable);
        // Called directly, past the disabled button, so the method has to check name and score
        // itself.
        form.Send.SendResult();
        Frames(1);
        Assert.Equal(usable ? 1 : 0, Server.To("/submit").Count());
    }

    [Fact]
    public void The_name_field_holds_the_name_used_last_and_no_more_characters_than_the_table_takes()
    {
        // Stored before the form is built, because the form fills its field while starting. The
        // button is then usable without typing, so the filled-in name is checked too.
        Preferences.SetString(SendHighscores.NameKey, "Tester");
        FinalScore(900);
        var form = BuildForm();
        Assert.Equal("Tester", form.Name.Text);
        Assert.True(form.SendButton.Interactable);
        Assert.Equal(PlayerName.MaxLength, form.Name.CharacterLimit);
    }

    /// <summary>
    /// Name and score are both valid here, which leaves the differing ids, "training" and "game",
    /// as the reason nothing is sent.
    /// </summary>
    [Fact]
    public void A_form_whose_id_is_not_the_current_results_does_nothing()
    {
        FinalScore(900, id: "training");
        var form = BuildForm();
        form.Name.Text = "Tester";
        form.Send.SendResult();
        Frames(1);
        Assert.Empty(Server.To("/submit"));
    }

    [Fact]
    public void A_taken_score_hides_send_locks_the_name_reloads_the_lists_and_marks_the_new_row()
    {
        FinalScore(1200);
        var form = BuildForm();
        // The submission and the list requests go to the same fake, so the answer is chosen by
        // path.
        Server.Answer = post => post.Address.AbsolutePath == "/submit" ? FakeServer.Added : FakeServer.List(("Anna", 5000), ("Tester", 1200));
        form.Name.Text = "Tester";
        form.SendButton.Press();
        Frames(1);

        Assert.Equal(1, form.Completed);
        Assert.False(form.SendButton.GameObject.ActiveSelf);
        Assert.True(form.Name.ReadOnly);
        Assert.Equal("form", form.Screen);
        Assert.Equal(2, Server.To("/list").Count());
        // The submit reply was taken in the frame before, and the lists were asked for then; their
        // rows need one more.
        Frames(1);
        Assert.Equal(["1. Anna 5000", "2. Tester 1200 *"], form.Board.ShownRows());
        Assert.Equal("Tester", Highscores.currentPlayerName);

        // The same form cannot send it again.
        form.Send.SendResult();
        Frames(1);
        Assert.Single(Server.To("/submit"));
    }

    /// <summary>
    /// A null reply stands for a server that is down. Status comes before text: the same "players:"
    /// prefix is shown to the player, without the prefix, after a 200 but gives the general message
    /// after a 503. A 200 without the prefix counts as a foreign answer.
    /// </summary>
    public static TheoryData<string, FormReply?, string> SendFailures => new()
    {
        { "server down", null, "Error. Server is not available" },
        { "server error", new FormReply(503, "players:The table is not available."), "Error. Server is not available" },
        { "not our server", new FormReply(200, "<html>portal</html>"), "Error. Server is not available" },
        { "a refusal", new FormReply(200, "players:This result has already been received."), "This result has already been received." },
    };

    [Theory]
    [MemberData(nameof(SendFailures))]
    public void A_failed_send_shows_the_error_screen_whose_button_goes_back_to_the_form(string what, FormReply? reply, string error)
    {
        // The text just names the row in the test output; the discard marks the parameter as used.
        _ = what;
        FinalScore(1200);
        var form = BuildForm();
        Server.Down = reply is null;
        Server.Answer = _ => reply;
        form.Name.Text = "Tester";
        form.SendButton.Press();
        Frames(1);

        Assert.Equal("error", form.Screen);
        Assert.Equal(error, form.Error!.Content);
        Assert.Equal(1, form.Errors);
        Assert.Equal(0, form.Completed);
        form.BackButton.Press();
        Assert.Equal("form", form.Screen);
        // The name is still in place and the button usable, so the player can try again.
        Assert.True(form.SendButton.Interactable);
    }

    [Fact]
    public void Without_an_error_text_the_error_screen_still_comes_so_the_player_is_not_left_on_sending()
    {
        FinalScore(1200);
        // Leaves errorDisplay null, so changing screens must not depend on having a text to fill.
        var form = BuildForm(withErrorText: false);
        Server.Down = true;
        form.Name.Text = "Tester";
        form.SendButton.Press();
        Frames(1);
        Assert.Equal("error", form.Screen);
        form.BackButton.Press();
        Assert.Equal("form", form.Screen);
    }

    [Fact]
    public void Russian_errors_come_in_russian()
    {
        // Set before the form is built and the post is made, in place of the constructor's "en".
        Application.SystemLanguage = "ru";
        FinalScore(1200);
        var form = BuildForm();
        Server.Down = true;
        form.Name.Text = "Тестер";
        form.SendButton.Press();
        Frames(1);
        Assert.Equal("Ошибка. Сервер не доступен", form.Error!.Content);
        // The fake records a post even while it is down, so the failed submission can still be
        // read.
        Assert.Equal("True", Server.Posts.Last(p => p.Address.AbsolutePath == "/submit")["russian"]);
    }

    /// <summary>
    /// Two runs share one preferences file and one fake server. The first keeps 1200 and fails to
    /// send it; the second finds it in the file, loads it by button and sends it.
    /// </summary>
    [Fact]
    public void A_result_kept_for_later_survives_a_failed_send_and_a_restart_and_goes_once_the_service_takes_it()
    {
        FinalScore(1200);
        var form = BuildForm();
        form.Name.Text = "Tester";
        form.SaveButton.Press();
        Assert.True(form.KeptButton.GameObject.ActiveSelf);

        Server.Down = true;
        form.SendButton.Press();
        Frames(1);
        Assert.Equal("error", form.Screen);
        // Puts the kept result on disk before Restart drops what is in memory.
        PlayerPrefsFile.Save();
        Assert.True(SendResultLater.HasKeptResult);

        // The game is closed and started again: the kept result is offered from the file.
        Restart();
        FormPost.Transport = Server;
        OnlineServices.BaseAddress = new Uri("http://scores.example/");
        Application.SystemLanguage = "en";
        Server.Down = false;
        Server.Answer = post => post.Address.AbsolutePath == "/submit" ? FakeServer.Added : FakeServer.List(("Tester", 1200));
        form = BuildForm();
        Assert.True(form.KeptButton.GameObject.ActiveSelf);
        // A kept result is offered but does not become the current one until its button is
        // pressed.
        Assert.Equal(0, Highscores.scores);

        form.KeptButton.Press();
        Assert.Equal(1200, Highscores.scores);
        Assert.Equal("1200", form.Score.Content);
        form.Name.Text = "Tester";
        form.SendButton.Press();
        Frames(1);
        // The failed post of the first run is still in the fake's list, so the last one is meant.
        var sent = Server.To("/submit").Last();
        // FinalScore is not called in this run, so the extra info was kept together with the
        // score.
        Assert.Equal("version: 1.0,kills: 40,", sent["data"]);
        Assert.Equal("1200", sent["scores"]);
        Assert.Equal(1, form.Completed);
        Assert.False(form.KeptButton.GameObject.ActiveSelf);

        // Forgotten in the file too, not only in memory.
        Restart();
        Assert.False(SendResultLater.HasKeptResult);
    }

    [Fact]
    public void Sending_another_result_keeps_the_kept_one()
    {
        FinalScore(1200);
        var form = BuildForm();
        form.SaveButton.Press();
        // Becomes the current result while 1200 stays kept. The form started with 1200, so Refresh
        // has to bring it the new score before sending.
        FinalScore(300);
        form.Send.Refresh();
        Server.Answer = post => post.Address.AbsolutePath == "/submit" ? FakeServer.Added : FakeServer.List();
        form.Name.Text = "Tester";
        form.SendButton.Press();
        Frames(1);
        Assert.Equal(1, form.Completed);
        Assert.True(SendResultLater.HasKeptResult);
        // Reads the stored value itself: sending 300 must not clear the kept 1200.
        Assert.Equal(1200, PlayerPrefsFile.GetInt(SendResultLater.ScoresKey));
    }

    [Fact]
    public void Keeping_the_same_score_twice_writes_the_file_once()
    {
        FinalScore(1200);
        var form = BuildForm();
        form.SaveButton.Press();
        Assert.True(Data.Exists(PlayerPrefsFile.FileName));
        // Deleting the file makes a write visible: it would come back if the second press saved
        // again. The changed score, 1300, does bring it back.
        File.Delete(Data.File(PlayerPrefsFile.FileName));
        form.SaveButton.Press();
        Assert.False(Data.Exists(PlayerPrefsFile.FileName));
        FinalScore(1300);
        form.SaveButton.Press();
        Assert.True(Data.Exists(PlayerPrefsFile.FileName));
    }

    /// <summary>
    /// Covers two things that outlast a form: the play time it adds while starting and the name it
    /// stores when its scene is replaced.
    /// </summary>
    [Fact]
    public void Each_form_adds_the_process_clock_to_the_stored_play_time_and_the_name_is_kept_when_it_goes()
    {
        Frames(64 * 10);
        FinalScore(1200);
        var form = BuildForm();
        Assert.Equal(10, form.Send.TimeGame);
        form.Name.Text = "Tester";
        form.SendButton.Press();
        Server.Down = true;
        Frames(1);
        LoadScene(_ => { }, "Elsewhere");
        Frames(1);
        Assert.Equal("Tester", Preferences.GetString(SendHighscores.NameKey));
        // Drops the values held in memory, so the next read has to come from the file.
        Preferences.Unload();
        Assert.Equal("Tester", Preferences.GetString(SendHighscores.NameKey));
        // A second form in the same run counts the run's time again, as the figure always has.
        var again = BuildForm();
        // The first form stored 10. The few frames since then do not make another whole second, so
        // this one adds 10 again: 10 + 10 = 20.
        Assert.Equal(20, again.Send.TimeGame);
    }
}
