/*
 * Plays a session through PreGame and SettingsStartGame and checks what GameOver does to the
 * stored keys, the result screen and the report. SessionInAGameScene prepares the shared case: a
 * first stay, some results, a return to the pre-game screen and a last minute of play. Tests then
 * set Player.numOfLives, which decides whether a death is only counted or ends the session. Most
 * checks compare the full set of preference keys before and after, and Restart shows what was
 * really saved.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

/// <summary>A death of the player: with lives left only the deaths count; the last one ends the session.</summary>
public class GameOverTests : GameTest
{
    const string M = PreGame.Mode;

    /// <summary>
    /// Key endings that follow the mode's name. A final game over must delete these keys, and the
    /// test compares exactly, so a new session key that is deleted has to be added here.
    /// </summary>
    static readonly string[] DeletedSuffixes =
    [
        "_numOfLives", "_currentHealth", "_totalDamageHealth", "_barricadeHealth", "_deaths", "_idGameLevel",
        "_scores", "_hash", "_kills", "_allMoney", "_timeLives", "_version",
    ];

    /// <summary>A session of mode "house" returned to once, with a room and a corridor, then into the game again.</summary>
    void SessionInAGameScene()
    {
        SimpleLocalisation.Language = SimpleLocalisation.English;
        // A fixed source for the install id, so that the report can be compared with idPlayer 777.
        InstallIds.SourceForTests = (_, _) => 777;
        var pre = new PreGame();
        Frames(1);
        pre.Leave();
        // The clock runs at 64 frames a second, so this is 2 seconds of play; with the 60 seconds
        // below the session lasts 62.
        Frames(64 * 2);
        SettingsStartGame.ResultGame(kills: 9, scores: 1, money: 30);
        StoreWeapons.mainWeapon = "rifle";
        SettingsStartGame.NextCorridor();
        Player.totalDamageHealth = 35;
        // Coming back through the pre-game screen books the first stay before the second one
        // begins.
        pre = new PreGame();
        Frames(1);
        pre.Leave();
        Frames(64 * 60);   // a minute in the game scene before the last death
        // Neither key belongs to the session, so both must survive the final game over.
        PlayerPrefsFile.SetInt("selectedManagerRoom", 2);
        PlayerPrefsFile.SetInt("statisticMaxScores", 1);
    }

    [Fact]
    public void A_death_with_lives_left_changes_only_the_deaths()
    {
        SessionInAGameScene();
        Player.numOfLives = 1;
        var before = PlayerPrefsFile.GetFullTextFile("\n");

        SettingsStartGame.GameOver(resetWeapon: true);

        // The old text must come back unchanged with a single line added at its end, so any other
        // key written, altered or removed would fail.
        Assert.Equal(before + M + "_deaths:1\n", PlayerPrefsFile.GetFullTextFile("\n"));
        Assert.Equal(M, SettingsStartGame.gameMode);
    }

    [Fact]
    public void Outside_a_session_a_death_or_a_life_writes_no_key()
    {
        var before = PlayerPrefsFile.GetFullTextFile("\n");
        SettingsStartGame.GameOver(resetWeapon: false);
        SettingsStartGame.AddLive();
        Assert.Equal(before, PlayerPrefsFile.GetFullTextFile("\n"));
        Assert.Equal(1, Player.numOfLives);
    }

    [Fact]
    public void The_final_game_over_reports_the_session_books_the_results_and_forgets_exactly_the_session_keys()
    {
        SessionInAGameScene();
        Player.numOfLives = 0;
        // Written by hand so that there is a "version" key whose deletion can be seen.
        PlayerPrefsFile.SetString("version", "1.0");
        var keysBefore = Keys();

        SettingsStartGame.GameOver(resetWeapon: false);

        // The last minute in the game scene counts in both play times.
        Assert.Equal(62, SettingsStartGame.timeLives);
        // The time is 2 + 60 = 62 seconds, and the count includes the death that has just ended
        // the session.
        Assert.Equal(
            "version: 1.0,idPlayer: 777,attempt: 1,mode: house,time: 1 min. 2 sec.,kills: 9,money: 30,corridor: 1,weapon: rifle,deaths: 1,damageHealth: 35,",
            SendHighscores.addonStringInfo);
        Assert.Equal((1, "house-form", true), (Highscores.scores, SendHighscores.idForm, SendHighscores.addonStringReset));

        Assert.Equal(("1", "1 min. 2 sec.", "9", "1"), (GameResult.GetParametr("scores"), GameResult.GetParametr("timeLives"),
            GameResult.GetParametr("kills"), GameResult.GetParametr(M)));

        var gone = keysBefore.Except(Keys()).Order(StringComparer.Ordinal).ToArray();
        var expectedGone = DeletedSuffixes.Select(s => M + s).Append("version")
            .Append(M + ".favoriteWeapon").Append(M + ".favoriteWeaponNum")
            .Where(keysBefore.Contains).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expectedGone, gone);
        // Checked apart because the key was not there before the call, so the comparison above
        // could not reveal it.
        Assert.DoesNotContain(M + "_deaths", Keys());
        // The mode's total play time outlives the session, unlike its _timeLives key.
        Assert.Equal(62, PlayerPrefsFile.GetInt(M + "_timeGame"));
        Assert.Equal(777, PlayerPrefsFile.GetInt("idPlayer"));
        Assert.Equal(1, PlayerPrefsFile.GetInt("attempt"));
        Assert.Equal(30, PlayerPrefsFile.GetInt(PreGame.StoreId + "money"));   // a room-clearing death keeps the store
        Assert.Equal((SettingsStartGame.NoMode, 0, 0), (SettingsStartGame.gameMode, SettingsStartGame.currentCorridor, SettingsStartGame.scores));

        Restart();
        // The keys are read again after a restart. Distinct covers the case where "attempt" was
        // there already.
        Assert.Equal(Keys(), keysBefore.Except(gone).Append("attempt").Distinct().ToHashSet());   // and it was saved
    }

    [Fact]
    public void The_result_screen_shows_the_time_in_the_players_language_and_the_report_keeps_it_in_english()
    {
        SessionInAGameScene();
        // The language changes after the session was played, so the result screen must use the one
        // set at the moment of the game over.
        SimpleLocalisation.Language = SimpleLocalisation.Russian;
        Player.numOfLives = 0;
        SettingsStartGame.GameOver(resetWeapon: true);
        Assert.Equal("1 мин. 2 сек.", GameResult.GetParametr("timeLives"));
        Assert.Contains("time: 1 min. 2 sec.,", SendHighscores.addonStringInfo, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, "0 sec.")]
    [InlineData(true, "0 сек.")]
    public void A_session_over_in_no_time_shows_zero_seconds_while_the_report_leaves_its_empty_time_out(bool russian, string shown)
    {
        SimpleLocalisation.Language = russian ? SimpleLocalisation.Russian : SimpleLocalisation.English;
        var pre = new PreGame();
        Frames(1);
        pre.Leave();
        // One frame is 1/64 of a second, which comes to 0 whole seconds.
        Frames(1);
        Player.numOfLives = 0;
        SettingsStartGame.GameOver(resetWeapon: true);

        Assert.Equal(0, SettingsStartGame.timeLives);
        Assert.Equal(shown, GameResult.GetParametr("timeLives"));
        Assert.DoesNotContain("time:", SendHighscores.addonStringInfo, StringComparison.Ordinal);
    }

    [Fact]
    public void A_room_wave_death_forgets_the_purchases_even_when_no_store_was_opened_since_the_restart()
    {
        SessionInAGameScene();
        PlayerPrefsFile.SetInt(PreGame.StoreId + "shotgun", 1);
        var pre = new PreGame();
        Frames(1);
        pre.Leave();
        Frames(1);

        // The restart drops what the game held in memory, so the purchase is known only from the
        // saved file.
        Restart();
        pre = new PreGame();   // Continue: the store of the pre-game screen reads its money, no store screen
        Frames(1);
        pre.Leave();
        Frames(1);
        Player.numOfLives = 0;
        SettingsStartGame.GameOver(resetWeapon: true);

        // Restarting once more shows that the deletion itself was saved. With resetWeapon true the
        // money goes too, while the false case above keeps it.
        Restart();
        Assert.False(PlayerPrefsFile.HasKey(PreGame.StoreId + "shotgun"));
        Assert.False(PlayerPrefsFile.HasKey(PreGame.StoreId + "money"));
    }

    /// <summary>
    /// Takes the text before the first colon of each line, so a colon inside a value does no harm;
    /// a line without one would throw.
    /// </summary>
    HashSet<string> Keys() => PlayerPrefsFile.GetFullTextFile("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => l[..l.IndexOf(':')]).ToHashSet();
}
