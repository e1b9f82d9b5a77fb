/*
 * Lets the autopilot play through Program.Run and judges the run by the static game state, the log
 * and the summary line. Two nested backends take their frame times from a HeadlessBackend and use
 * Render as a probe that runs each frame; RunProgram receives them through its makeBackend
 * argument. The record tests run the program twice in one test: the first run writes an input
 * file, StaticState.ResetAll clears the process, and the second run plays the file back into
 * another data folder. The last tests give the program damaged records or clashing flags and
 * expect code 2.
 */
using Holdout.App;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.App.Tests;

/// <summary>The autopilot plays the game from its menu, and a recorded run plays back to the same end.</summary>
public sealed class AutopilotReplayTests : AppTest
{
    // An unreachable table keeps the runs free of the hosted service's start.
    const string NoTable = "http://127.0.0.1:9/";

    /// <summary>Headless, and watching the player each frame.</summary>
    sealed class WatchingBackend : IBackend
    {
        /// <summary>
        /// Time and input come from here unchanged, so the watched run advances like a plain
        /// headless one.
        /// </summary>
        readonly HeadlessBackend inner = new();
        /// <summary>
        /// The bounds start inverted so that the first sample sets both. If the hall is never
        /// reached, maxX - minX stays far below zero and the distance check fails.
        /// </summary>
        public float minX = float.MaxValue, maxX = float.MinValue;
        public int framesInHall;
        public string Name => "watching";
        public float NextFrameDelta() => inner.NextFrameDelta();
        public void PollInput() => inner.PollInput();
        public void Render()
        {
            var p = Holdout.Player.onStage;
            // Frames in the menu, or before the player exists, are left out, so they add neither
            // to the count nor to the walked range.
            if (!p.Exists() || SceneManager.ActiveScene.Name != HouseScene.Hall) return;
            framesInHall++;
            minX = MathF.Min(minX, p.Transform.Position.X);
            maxX = MathF.Max(maxX, p.Transform.Position.X);
        }
        /// <summary>
        /// Never asks to close, so the --frames limit is what ends the run.
        /// </summary>
        public bool CloseRequested => false;
        public void Dispose() { }
    }

    [Fact]
    public void From_the_menu_the_autopilot_starts_a_new_game_and_fires_and_walks_in_the_hall_without_an_error()
    {
        var watch = new WatchingBackend();
        var (code, stdout, stderr) = RunProgram(["--scene", ScreensScene.Name, "--autopilot", "--frames", "600", "--data-dir", dataDir, "--highscore-url", NoTable], _ => watch);
        Assert.True(code == 0, stderr);
        Assert.StartsWith("frames=600 ", stdout.Trim());
        // At least 301 of the 600 frames must be in the hall, which leaves the autopilot at most
        // 299 to get through the menu.
        Assert.True(watch.framesInHall > 300, $"{watch.framesInHall} frames in the hall");
        Assert.True(WeaponLine.numShots > 0, "no shot fired");
        Assert.True(watch.maxX - watch.minX > 1f, $"walked only from {watch.minX} to {watch.maxX}");
        var log = File.ReadAllText(Path.Combine(dataDir, "holdout.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.Contains("SelectWeapon:", log);
    }

    [Fact]
    public void A_recorded_run_replayed_headless_ends_with_the_same_summary()
    {
        string record = Path.Combine(dataDir, "run.input");
        string recordedData = Path.Combine(dataDir, "recorded"), replayData = Path.Combine(dataDir, "replayed");
        var (code, recorded, stderr) = RunProgram(["--headless", "--scene", HouseScene.Hall, "--autopilot", "--frames", "600", "--seed", "11",
            "--data-dir", recordedData, "--highscore-url", NoTable, "--record", record]);
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(record));
        // The counter is static, so its value is kept here before the reset and the second run can
        // change it.
        int shots = WeaponLine.numShots;
        Assert.True(shots > 0);

        // The base constructor resets only once per test. Without this call the replay would start
        // from the state the recorded run left behind.
        StaticState.ResetAll();
        // No scene, seed or frame count is given here: they have to come from the command line
        // stored in the record, or the summaries would not match.
        var (code2, replayed, stderr2) = RunProgram(["--replay", record, "--headless", "--data-dir", replayData]);
        Assert.True(code2 == 0, stderr2);
        // The hall's zombies come within the run: the summary has a fight's score, kills and money to match.
        Assert.DoesNotContain(" kills=0 ", recorded);
        Assert.Equal(recorded.Trim(), replayed.Trim());
        Assert.Equal(shots, WeaponLine.numShots);
    }

    [Fact]
    public void A_replay_uses_the_bindings_of_the_recorded_run_not_the_ones_set_where_it_plays()
    {
        string record = Path.Combine(dataDir, "rebound.input");
        string recordedData = Path.Combine(dataDir, "rebound"), replayData = Path.Combine(dataDir, "defaults");
        // The program has not run yet, so the folder must be made before the preferences can be
        // put there for it to read.
        Directory.CreateDirectory(recordedData);
        // The recording player kicks with K and walks with J and L; where it is played back, the defaults hold.
        File.WriteAllText(Path.Combine(recordedData, Preferences.FileName),
            "{\"input.kick\":{\"string\":\"key:K\"},\"input.walkLeft\":{\"string\":\"key:J\"},\"input.walkRight\":{\"string\":\"key:L\"}}");
        var (code, recorded, stderr) = RunProgram(["--headless", "--scene", HouseScene.Hall, "--autopilot", "--frames", "600", "--seed", "11",
            "--data-dir", recordedData, "--highscore-url", NoTable, "--record", record]);
        Assert.True(code == 0, stderr);
        Assert.Contains("kick=key:K", File.ReadLines(record).First().Replace("\\u003D", "="));

        StaticState.ResetAll();
        var (code2, replayed, stderr2) = RunProgram(["--replay", record, "--headless", "--data-dir", replayData]);
        Assert.True(code2 == 0, stderr2);
        Assert.DoesNotContain(" kills=0 ", recorded);
        // If the replay read the recorded keys by the default bindings, the K, J and L presses
        // would lose their meaning and the run would end differently.
        Assert.Equal(recorded.Trim(), replayed.Trim());
        // Passes when the replay wrote no preferences, or wrote some without the recorded key.
        Assert.False(File.Exists(Path.Combine(replayData, Preferences.FileName)) && File.ReadAllText(Path.Combine(replayData, Preferences.FileName)).Contains("key:K"),
            "the replay wrote the recorded bindings into the player's preferences");
    }

    /// <summary>
    /// Headless, with a player at the real keyboard and mouse beside the autopilot: once the hall is
    /// in play he taps Esc, waits, then clicks Resume with his own mouse.
    /// </summary>
    sealed class PlayerAtTheKeysBackend : IBackend
    {
        /// <summary>
        /// Esc comes at frame 300 and the click is prepared at frame 420. The test's 460 frames
        /// leave room for the last check at frame 430.
        /// </summary>
        public const int EscAt = 300, ClickAt = EscAt + 120;
        readonly HeadlessBackend inner = new();
        /// <summary>
        /// One snapshot is kept for the whole run, so the pointer stays where it was last put.
        /// </summary>
        readonly InputSnapshot devices = new() { MousePosition = new System.Numerics.Vector2(5f, 5f) };
        int frame;
        public int framesPaused, framesWatched;
        public bool resumed;
        public string Name => "player at the keys";
        public float NextFrameDelta() => inner.NextFrameDelta();

        public void PollInput()
        {
            frame++;
            // True on frame 300 alone, so the key goes down for one frame and is up again on the
            // next: a tap.
            devices.SetKey(KeyCode.Escape, frame == EscAt);
            // The pointer moves onto the button at frame 420, the mouse button goes down at 421
            // and up at 422, so the pointer is in place before the press. With no Resume button
            // found the pointer stays put and the click misses.
            if (frame == ClickAt && GameObject.Find("Resume")?.GetComponent<RectTransform>() is { } resume)
                devices.MousePosition = resume.ScreenRect.Center;
            devices.SetMouseButton(0, frame == ClickAt + 1);
            // Feeds this snapshot in as the frame's device input, in place of the inner backend's
            // own polling.
            Input.Advance(devices);
        }

        public void Render()
        {
            // Watches frames 303 to 419, 117 in all. The two frames after Esc are left out to give
            // the pause time to take hold.
            if (frame > EscAt + 2 && frame < ClickAt)
            {
                framesWatched++;
                if (Time.timeScale == 0f && GameObject.Find("Pause panel") is { ActiveInHierarchy: true }) framesPaused++;
            }
            // Looks once, at frame 430, eight frames after the button's release; both the clock
            // and the panel must be back to normal.
            if (frame == ClickAt + 10) resumed = Time.timeScale == 1f && GameObject.Find("Pause panel") is not { ActiveInHierarchy: true };
        }

        public bool CloseRequested => false;
        public void Dispose() { }
    }

    [Fact]
    public void A_player_watching_the_autopilot_pauses_it_with_esc_and_goes_on_with_a_click_of_his_own_mouse()
    {
        var player = new PlayerAtTheKeysBackend();
        var (code, _, stderr) = RunProgram(["--scene", HouseScene.Hall, "--autopilot", "--frames", "460", "--seed", "11", "--data-dir", dataDir, "--highscore-url", NoTable], _ => player);
        Assert.True(code == 0, stderr);
        Assert.True(WeaponLine.numShots > 0, "the autopilot did not play");
        // Equal counts mean the pause held in every watched frame. They would also be equal at 0
        // and 0 if the run ended early, but then resumed stays false and the next check fails.
        Assert.Equal(player.framesWatched, player.framesPaused);
        Assert.True(player.resumed, "the player's click on Resume did not resume");
    }

    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "", "empty" },
        { "{\"format\":\"something else\"}\n", ":1: not a \"holdout-input/1\" input record" },
        { "{\"format\":\"holdout-input/1\",\"args\":[]}\n{\"dt\":\"soon\"}\n", ":2: \"dt\" must be" },
        { "{\"format\":\"holdout-input/1\",\"args\":[]}\n{\"dt\":0.1,\"k\":[\"Jump\"]}\n", ":2: \"Jump\" in \"k\" is not a key" },
        { "{\"format\":\"holdout-input/1\",\"args\":[]}\n{\"dt\":0.1,\"m\":[1]}\n", ":2: \"m\" must be [x, y]" },
        { "{\"format\":\"holdout-input/1\",\"args\":[]}\nnot json\n", ":2: not a JSON frame" },
        { "{\"format\":\"holdout-input/1\",\"args\":[]}\n{\"dt\":0.1,\"pa\":[1]}\n", ":2: \"pa\" must list the pad's 6 axes" },
        { "{\"format\":\"holdout-input/1\",\"args\":[]}\n{\"dt\":0.1,\"pb\":-1}\n", ":2: \"pb\" must be pad-button bits" },
        { "{\"format\":\"holdout-input/1\",\"args\":[],\"bindings\":3}\n", ":1: \"bindings\" must be a text" },
        { "{\"format\":\"holdout-input/1\",\"args\":[\"--bogus\"]}\n", "its command line does not parse" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_damaged_record_is_refused_naming_the_file_and_line(string content, string expected)
    {
        Directory.CreateDirectory(dataDir);
        string record = Path.Combine(dataDir, "bad.input");
        File.WriteAllText(record, content);
        var (code, _, stderr) = RunProgram(["--replay", record, "--headless", "--data-dir", dataDir]);
        Assert.Equal(2, code);
        Assert.Contains(record, stderr);
        Assert.Contains(expected, stderr);
    }

    [Fact]
    public void Recording_and_replaying_at_once_is_refused()
    {
        // Neither file has been made, so the message must be about the pair of flags, not about a
        // record that cannot be read.
        var (code, _, stderr) = RunProgram(["--headless", "--record", "a.input", "--replay", "b.input", "--data-dir", dataDir]);
        Assert.Equal(2, code);
        Assert.Contains("do not go together", stderr);
    }
}
