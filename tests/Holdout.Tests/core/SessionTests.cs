/*
 * Follows a mode's session through the static fields of SettingsStartGame, Player, ZombieBarricade
 * and StoreWeapons, the pre-game screen and the save file. Tests open a PreGame, leave it, change
 * the static fields as a game scene would, and open a new one, which counts as the return and
 * writes. Restart then drops what is in memory, so later reads show what reached the disk. Frames
 * stand for time, with 64 to the second. The last two classes cover the video reward and closing
 * the game.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

/// <summary>The session of a mode: restored on the first visit of its pre-game screen, written on every return.</summary>
public class SessionTests : GameTest
{
    const string M = PreGame.Mode;

    /// <summary>Opens the pre-game screen; the first frame runs its start.</summary>
    PreGame Open(bool withStore = true, int hearts = 3, Action<SettingsStartGame>? configure = null)
    {
        // The screen's start has not run yet when the constructor returns; a test that reads a
        // display or a restored value needs the frame below.
        var screen = new PreGame(withStore, hearts, configure);
        Frames(1);
        return screen;
    }

    /// <summary>Leaves the screen for a game scene.</summary>
    void Leave(PreGame screen)
    {
        screen.Leave();
        Frames(1);
    }

    /// <summary>The decoded lines of the save file on disk.</summary>
    string[] FileLines() => Data.Read(PlayerPrefsFile.FileName).Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => l.Contains(':') ? l : PlayerPrefsFile.Crypt(l, true)).ToArray();

    [Fact]
    public void A_fresh_save_starts_a_new_session_from_the_defaults()
    {
        // A level other than 0 shows that the corridor is taken from the screen's own field when
        // nothing is saved.
        var pre = Open(configure: s => s.currentGameLevel = 2);

        Assert.Equal((M, "house-form", 2, 0, 0, 0), (SettingsStartGame.gameMode, SettingsStartGame.idFormHigscores,
            SettingsStartGame.currentCorridor, SettingsStartGame.scores, SettingsStartGame.kills, SettingsStartGame.allMoney));
        Assert.Equal((3, 0, 0, 100f), (Player.numOfLives, Player.currentHealth, Player.totalDamageHealth, ZombieBarricade.currentHealth));
        Assert.Equal(Application.Version, PlayerPrefsFile.GetString(M + "_version"));
        // The default of -1 lies outside the range, so a missing id fails here too.
        Assert.InRange(PlayerPrefsFile.GetInt("idPlayer", -1), 10, 9_999_999);
        Assert.Contains("version:" + Application.Version, Logs.Infos);
        Assert.Contains("kills: 0", Logs.Infos);
        Assert.Equal(("3", "$0", "2", "0", "100"), (pre.lives.Content, pre.money.Content, pre.level.Content, pre.score.Content, pre.barricade.Content));
        Assert.Equal("", pre.health.Content);   // health 0 is not shown
        Assert.Equal("pistol", pre.main.Sprite?.Name);
        Assert.False(pre.backup.GameObject.ActiveSelf);
    }

    [Theory]
    // stored score, stored hash, store read its money before the screen, expected score, expected money
    [InlineData(40, 40 * PreGame.Version + PreGame.Offset, true, 40, 900)]
    [InlineData(41, 40 * PreGame.Version + PreGame.Offset, true, 0, 123)]     // a forged score
    [InlineData(41, 40 * PreGame.Version + PreGame.Offset, false, 0, 900)]    // the store's first read replaces the 123
    [InlineData(0, 12345, true, 0, 900)]                                        // a score of 0 is never checked
    public void A_stored_score_must_match_its_integrity_value(int stored, int hash, bool storeReadFirst, int score, int money)
    {
        // A stored 40 needs the hash 40 * 7 + 5003 = 5283. A stored 41 would need 5290, so beside
        // 5283 it is restored as 0 and the money is set to 123.
        PlayerPrefsFile.SetInt(M + "_scores", stored);
        PlayerPrefsFile.SetInt(M + "_hash", hash);
        PlayerPrefsFile.SetInt(PreGame.StoreId + "money", 900);
        // Puts the money in the static field as if a store had already read it.
        if (storeReadFirst) StoreWeapons.money = PlayerPrefsFile.GetInt(PreGame.StoreId + "money");

        var store = new GameObject("store");
        // Kept inactive so that activating it before or after Open decides whether the store or
        // the screen starts first.
        store.SetActive(false);
        var s = store.AddComponent<StoreWeapons>();
        s.idStore = PreGame.StoreId;
        if (storeReadFirst) store.SetActive(true);
        // The screen gets no store of its own, because a second one would blur the order under
        // test.
        Open(withStore: false);
        if (!storeReadFirst) store.SetActive(true);

        Assert.Equal((score, money), (SettingsStartGame.scores, StoreWeapons.money));
    }

    [Theory]
    [InlineData("", "", "1.1")]
    [InlineData("1.0", "", "1.0;1.1")]
    [InlineData("", "1.0", "1.0;1.1")]              // the mode's own history when there is no "version"
    [InlineData("1.0;1.1", "0.9", "1.0;1.1")]       // a version already listed is not added again
    public void The_version_history_grows_by_each_new_version_once(string version, string modeVersion, string expected)
    {
        // The version is static and shared with other tests, hence the finally that puts "1.0"
        // back even when an assert fails.
        Application.Version = "1.1";
        try
        {
            // An empty argument leaves the key out of the save altogether, rather than storing an
            // empty text.
            if (version.Length > 0) PlayerPrefsFile.SetString("version", version);
            if (modeVersion.Length > 0) PlayerPrefsFile.SetString(M + "_version", modeVersion);
            Open();
            Assert.Equal(expected, PlayerPrefsFile.GetString(M + "_version"));
            Assert.Contains("version:" + expected, Logs.Infos);
        }
        finally { Application.Version = "1.0"; }
    }

    /// <summary>A session that went through a game scene: a room booked, a corridor passed, a life lost.</summary>
    void PlayARoom()
    {
        // Adds to the running totals, so a second call in a test sums with this one. NextCorridor
        // then takes the corridor from 0 to 1.
        SettingsStartGame.ResultGame(kills: 6, scores: 1, money: 75);
        SettingsStartGame.NextCorridor();
        Player.numOfLives = 2;
        Player.currentHealth = 40;
        Player.totalDamageHealth = 60;
        // The fraction shows whether the barricade's health is saved unrounded.
        ZombieBarricade.currentHealth = 55.5f;
    }

    [Fact]
    public void Returning_writes_the_session_keys_in_their_order_and_saves()
    {
        var pre = Open();
        Leave(pre);
        // Three seconds of play, which become the 3 in _timeLives and _timeGame.
        Frames(64 * 3);
        PlayARoom();
        Open();

        string[] order = ["_idGameLevel", "_numOfLives", "_currentHealth", "_totalDamageHealth", "_barricadeHealth", "_kills",
            "_timeLives", "_timeGame", "_scores", "_hash", "_allMoney"];
        var lines = FileLines();
        // The version history shares the prefix but is written when the screen first opens, so it
        // is left out of the order check.
        var sessionLines = lines.Where(l => l.StartsWith(M + "_", StringComparison.Ordinal) && !l.StartsWith(M + "_version", StringComparison.Ordinal)).ToArray();
        Assert.Equal(order.Select(k => M + k).ToArray(), sessionLines.Select(l => l[..l.IndexOf(':')]).ToArray());
        // Values are compared as text, so number formatting counts as well: 55.5 must keep its
        // point. The hash is 1 * 7 + 5003 = 5010.
        Assert.Equal(
            [M + "_idGameLevel:1", M + "_numOfLives:2", M + "_currentHealth:40", M + "_totalDamageHealth:60", M + "_barricadeHealth:55.5",
             M + "_kills:6", M + "_timeLives:3", M + "_timeGame:3", M + "_scores:1", M + "_hash:" + NumberText.Format(1 * PreGame.Version + PreGame.Offset),
             M + "_allMoney:75"],
            sessionLines);
        Assert.Contains(lines, l => l.StartsWith("idPlayer:", StringComparison.Ordinal));
        Assert.Contains(PreGame.StoreId + "money:75", lines);   // the money earned is written without opening the store
    }

    [Fact]
    public void Continue_after_a_restart_restores_the_saved_session_exactly()
    {
        var pre = Open();
        Leave(pre);
        Frames(64 * 2);
        PlayARoom();
        // Adds to the room already booked: kills 6 + 1 = 7, scores 1 + 1 = 2, money 75 + 5 = 80.
        // The corridor stays 1, as NextCorridor ran once.
        SettingsStartGame.ResultGame(kills: 1, scores: 1, money: 5);
        pre = Open();
        var saved = (SettingsStartGame.currentCorridor, SettingsStartGame.scores, SettingsStartGame.kills, SettingsStartGame.allMoney,
            SettingsStartGame.timeGame, SettingsStartGame.timeLives, Player.numOfLives, Player.currentHealth, Player.totalDamageHealth,
            ZombieBarricade.currentHealth, StoreWeapons.money);
        // Pins the values before the restart; otherwise two equally wrong sessions would compare
        // as equal.
        Assert.Equal((1, 2, 7, 80, 2, 2, 2, 40, 60, 55.5f, 80), saved);

        // From here the values can only come from the file.
        Restart();
        var again = Open();
        Assert.Equal(saved, (SettingsStartGame.currentCorridor, SettingsStartGame.scores, SettingsStartGame.kills, SettingsStartGame.allMoney,
            SettingsStartGame.timeGame, SettingsStartGame.timeLives, Player.numOfLives, Player.currentHealth, Player.totalDamageHealth,
            ZombieBarricade.currentHealth, StoreWeapons.money));
        // The display cuts the barricade's 55.5 to "55", while the restored value above keeps its
        // fraction.
        Assert.Equal(("2", "$80", "1", "2", "40", "55"), (again.lives.Content, again.money.Content, again.level.Content, again.score.Content,
            again.health.Content, again.barricade.Content));
    }

    [Fact]
    public void A_return_with_nothing_changed_shows_the_tick_not_the_error()
    {
        var pre = Open();
        Leave(pre);
        pre = Open();   // first return: written
        Frames(64);
        Assert.Equal(SettingsStartGame.SavedText, pre.status.Content);
        Frames(64 * 2);
        // About three seconds after the return the tick has gone and the font is back at the
        // fixture's size.
        Assert.False(pre.status.GameObject.ActiveSelf);
        Assert.Equal(20, pre.status.FontSize);

        Leave(pre);
        // Nothing changed since the last write, and no full second was played, so there is nothing
        // new to save. That must still count as success.
        pre = Open();   // second return straight away: the save has nothing new to write
        Frames(40);
        Assert.True(pre.status.GameObject.ActiveSelf);
        Assert.Equal(SettingsStartGame.SavedText, pre.status.Content);
        Assert.Equal(40, pre.status.FontSize);
    }

    [Fact]
    public void A_return_that_cannot_write_shows_the_error_keeps_the_file_and_the_next_return_writes()
    {
        var pre = Open();
        Leave(pre);
        // This first return writes the file, so there is a good save to compare with after the
        // failure.
        pre = Open();
        Leave(pre);
        var before = Data.ReadBytes(PlayerPrefsFile.FileName);
        // Changes the session; without it the next save would have nothing to write and could not
        // fail.
        PlayARoom();

        // Makes file writes fail from the first byte until the hook is set back to null.
        AtomicFile.FailAfterBytesForTests = _ => 0;
        pre = Open();
        Frames(64);
        Assert.True(pre.status.GameObject.ActiveSelf);
        Assert.Equal(SettingsStartGame.SaveErrorText, pre.status.Content);
        Frames(64 * 3);
        Assert.Equal(SettingsStartGame.SaveErrorText, pre.status.Content);   // the error stays
        Assert.Equal(before, Data.ReadBytes(PlayerPrefsFile.FileName));
        Assert.Equal(1, SettingsStartGame.currentCorridor);                  // the session stays in memory

        // Must be cleared before the next return, which is the one expected to write the changes
        // still held in memory.
        AtomicFile.FailAfterBytesForTests = null;
        Leave(pre);
        pre = Open();
        Frames(40);
        Assert.Equal(SettingsStartGame.SavedText, pre.status.Content);
        // Reading after a restart proves the corridor is in the file and not just in memory.
        Restart();
        Assert.Equal(1, PlayerPrefsFile.GetInt(M + "_idGameLevel"));
    }

    [Fact]
    public void Time_spent_paused_in_a_game_scene_keeps_the_play_times_sane()
    {
        var pre = Open();
        Leave(pre);
        Frames(64 * 4);
        // The mark is normally the clock divided by the time scale, which has no usable value at
        // 0; the plain clock is used then, and the times come out as the 4 seconds played.
        Time.timeScale = 0f;   // paused, and the pre-game screen opens while the clock stands still
        Frames(10);
        Open();
        Time.timeScale = 1f;

        Assert.Equal(4, SettingsStartGame.timeLives);
        Assert.Equal(4, SettingsStartGame.timeGame);
    }

    [Theory]
    [InlineData(0f, 10.75, 10)]
    [InlineData(1f, 10.75, 10)]
    [InlineData(0.5f, 10.75, 21)]
    [InlineData(2f, 10.75, 5)]
    public void The_time_mark_is_the_clock_over_the_time_scale_and_the_plain_clock_while_paused(float scale, double clock, int mark)
    {
        // The clock has to reach 10.75 before the scale changes, as it would stand still at 0. The
        // mark drops the fraction: 10.75 / 0.5 = 21.5 gives 21, and 10.75 / 2 = 5.375 gives 5.
        FramesUntil(() => Time.time >= clock);
        Time.timeScale = scale;
        Assert.Equal(mark, TimeMark.Now());
    }

    [Fact]
    public void Two_installs_draw_different_player_ids_even_with_the_same_seed()
    {
        // The same seed is set for both installs, so an id drawn from GameRandom would come out
        // equal.
        GameRandom.Seed(GameRandom.DefaultSeed);
        var pre = Open();
        Leave(pre);
        Open();
        int first = PlayerPrefsFile.GetInt("idPlayer", -1);

        using var other = new TempDataFolder();
        // A reset of the static state and an empty folder stand for a second install; without the
        // reset the first id could still be in memory.
        StaticState.ResetAll();
        PersistentData.Folder = other.Path;
        GameRandom.Seed(GameRandom.DefaultSeed);
        pre = Open();
        Leave(pre);
        Open();
        int second = PlayerPrefsFile.GetInt("idPlayer", -1);

        Assert.InRange(first, 10, 9_999_999);
        Assert.InRange(second, 10, 9_999_999);
        Assert.NotEqual(first, second);
        // Points back to this test's own folder before the second one is disposed at the end of
        // the method.
        PersistentData.Folder = Data.Path;
    }

    [Fact]
    public void The_player_id_is_drawn_once_and_kept_across_game_overs()
    {
        InstallIds.SourceForTests = (_, _) => 4242;
        var pre = Open();
        Leave(pre);
        Open();
        // A different source from here on: if the id were drawn again, 99 would replace 4242.
        InstallIds.SourceForTests = (_, _) => 99;
        Player.numOfLives = 0;
        // Ends the run with no lives left; the next screens start a new attempt, which is counted
        // while the id stays.
        SettingsStartGame.GameOver(resetWeapon: true);
        pre = Open();
        Leave(pre);
        Open();
        Assert.Equal(4242, PlayerPrefsFile.GetInt("idPlayer"));
        Assert.Equal(1, PlayerPrefsFile.GetInt("attempt"));
    }

    [Theory]
    [InlineData(0, false, 0, false)]
    [InlineData(1, true, 1, false)]
    [InlineData(2, false, 2, false)]
    [InlineData(3, false, 3, true)]
    public void One_image_per_life_and_the_last_life_in_red(int lives, bool red, int shown, bool backupShown)
    {
        // Goes through the save, because opening the screen restores the number of lives from
        // there.
        PlayerPrefsFile.SetInt(M + "_numOfLives", lives);
        StoreWeapons.mainWeapon = "rifle";
        var pre = Open(configure: _ => StoreWeapons.backupWeapon = backupShown ? "shotgun" : "rifle");
        // Set again after opening, so that Display works from these values whatever the screen's
        // start left in the static fields.
        StoreWeapons.mainWeapon = "rifle";
        StoreWeapons.backupWeapon = backupShown ? "shotgun" : "rifle";
        pre.screen.Display();

        Assert.Equal(shown, pre.hearts.Count(h => h.GameObject.ActiveSelf));
        var first = pre.hearts[0].Color;
        // Only the colour turns red; the alpha of 0.5 from the fixture stays. With 0 lives the
        // first image is hidden but keeps its own colour.
        Assert.Equal(red ? new Color(0.8f, 0, 0, 0.5f) : new Color(1, 1, 1, 0.5f), first);
        Assert.Equal("rifle", pre.main.Sprite?.Name);
        // When the backup is the same weapon as the main one, its image is hidden.
        Assert.Equal(backupShown, pre.backup.GameObject.ActiveSelf);
        if (backupShown) Assert.Equal("shotgun", pre.backup.Sprite?.Name);
    }
}

/// <summary>The pre-game screen's bonus: a rewarded video watched to the end pays and is saved at once.</summary>
public class SessionRewardTests : GameTest
{
    [Fact]
    public void A_watched_video_adds_the_reward_writes_the_money_and_shows_it()
    {
        var pre = new PreGame(configure: s => s.rewardMoney = 1000);
        Frames(1);
        // Set after the start, which would otherwise replace it with the stored money.
        StoreWeapons.money = 40;

        pre.screen.ADAddMoney();
        Assert.Equal(40, StoreWeapons.money);   // nothing before the video was watched
        // Plays the part of the video's end: ADAddMoney only asks for the video, and this callback
        // pays 40 + 1000 = 1040.
        QZRewardManager.instance!.RewardCallBack();

        Assert.Equal(1040, StoreWeapons.money);
        Assert.Equal("$1040", pre.money.Content);
        // No return to the screen comes before the restart, so the callback itself must have saved
        // the money.
        Restart();
        Assert.Equal(1040, PlayerPrefsFile.GetInt(PreGame.StoreId + "money"));
    }
}

/// <summary>Closing the game in a game scene keeps the session reached so far, unless the player lies dead.</summary>
public class SessionShutdownTests : GameTest
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Closing_in_a_game_scene_writes_the_session_as_it_stands(bool dead, int savedCorridor)
    {
        var pre = new PreGame();
        Frames(1);
        // The pre-game visit is over before the game scene loads, so the session is running when
        // the game closes.
        pre.Leave();
        Frames(1);
        LoadScene(_ =>
        {
            // The game scene is reduced to a GamePause and a Player, with the player's isDead as
            // the one difference between the two cases.
            new GameObject("pause").AddComponent<GamePause>();
            new GameObject("player").AddComponent<Player>().isDead = dead;
        });
        // Five seconds of play, expected below as _timeLives.
        Frames(64 * 5);
        SettingsStartGame.ResultGame(kills: 3, scores: 1, money: 20);
        SettingsStartGame.NextCorridor();

        // Closes the game without a return to the pre-game screen, so the write has to come from
        // the shutdown.
        Application.Shutdown();
        Restart();

        Assert.Equal(savedCorridor, PlayerPrefsFile.GetInt(PreGame.Mode + "_idGameLevel", 0));
        // For a dead player the corridor passed is not saved, and the values below hold only for a
        // living one.
        if (dead) return;
        Assert.Equal(1 * PreGame.Version + PreGame.Offset, PlayerPrefsFile.GetInt(PreGame.Mode + "_hash"));
        Assert.Equal(5, PlayerPrefsFile.GetInt(PreGame.Mode + "_timeLives"));
        Assert.Equal(20, PlayerPrefsFile.GetInt(PreGame.StoreId + "money"));
    }
}
