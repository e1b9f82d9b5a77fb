/*
 * Pins down the session rules around a run: time texts, the bounded result list, running totals,
 * game over and the store's money. Results flow from SettingsStartGame into its own totals and
 * StoreWeapons.money, and a final game over moves them into GameResult and removes saved keys.
 * Saved keys are built from a prefix, the game mode plus "_" or the store's id, so that prefix
 * must be set before the call under test.
 */
using Holdout.Engine;

namespace Holdout.Tests.Seams;

/// <summary>What game scenes already rely on of the session, the results and the store.</summary>
public class SessionSeamTests : GameTest
{
    /// <summary>
    /// At most two units are shown, so 3725 s (1 h, 2 min, 5 s) loses its seconds. A unit of zero
    /// is left out, which makes 0 an empty text, and the space after minutes stays. For negative
    /// input each unit carries its own minus sign.
    /// </summary>
    [Theory]
    [InlineData(3725, false, "1 h. 2 min. ")]
    [InlineData(125, false, "2 min. 5 sec.")]
    [InlineData(60, false, "1 min. ")]
    [InlineData(0, false, "")]
    [InlineData(125, true, "2 мин. 5 сек.")]
    [InlineData(3725, true, "1 ч. 2 мин. ")]
    [InlineData(-3725, false, "-1 h. -2 min. ")]
    [InlineData(-125, false, "-2 min. -5 sec.")]
    public void Time_text(int seconds, bool russian, string expected)
        => Assert.Equal(expected, GameResult.FullTime(seconds, russian));

    [Fact]
    public void A_full_result_list_keeps_the_names_it_has_and_refuses_new_ones()
    {
        // The loop fills every slot. Writing "r3" again is still allowed because the name exists,
        // and the third argument does not appear in what GetParametr returns.
        for (int i = 0; i < GameResult.DefaultLength; i++) GameResult.SetParametr("r" + NumberText.Format(i), i);
        GameResult.SetParametr("r3", "again", " pts");
        GameResult.SetParametr("one too many", 1);

        Assert.Equal("again", GameResult.GetParametr("r3"));
        Assert.Null(GameResult.GetParametr("one too many"));
        // Resetting one name frees its slot, so the very call that was refused above now succeeds.
        GameResult.ResetParametr("r3");
        GameResult.SetParametr("one too many", 1);
        Assert.Equal("1", GameResult.GetParametr("one too many"));
    }

    [Fact]
    public void Results_add_up_and_corridors_advance()
    {
        // The earned money goes to two places, the session total and the store's purse, so both
        // must show 30 + 5 = 35.
        SettingsStartGame.ResultGame(kills: 4, scores: 100, money: 30);
        SettingsStartGame.ResultGame(kills: 1, scores: 1, money: 5);

        Assert.Equal((5, 101, 35, 35), (SettingsStartGame.kills, SettingsStartGame.scores, SettingsStartGame.allMoney, StoreWeapons.money));
        Assert.Equal(1, SettingsStartGame.NextCorridor());
        Assert.Equal(2, SettingsStartGame.NextCorridor());
    }

    [Fact]
    public void A_death_with_lives_left_only_counts_the_death()
    {
        SettingsStartGame.gameMode = "story";
        PlayerPrefsFile.SetInt("story_scores", 50);
        // One remaining life selects the branch that only raises the death count; scores and mode
        // must survive it, even with resetWeapon set.
        Player.numOfLives = 1;

        SettingsStartGame.GameOver(resetWeapon: true);

        Assert.Equal(1, PlayerPrefsFile.GetInt("story_deaths"));
        Assert.Equal(50, PlayerPrefsFile.GetInt("story_scores"));
        Assert.Equal("story", SettingsStartGame.gameMode);
    }

    [Fact]
    public void The_final_game_over_books_the_results_forgets_the_session_and_keeps_the_play_time()
    {
        SettingsStartGame.gameMode = "story";
        // The corridor is booked under the mode's own name, so 3 comes back as the result "story".
        SettingsStartGame.currentCorridor = 3;
        SimpleLocalisation.Language = SimpleLocalisation.English;
        SettingsStartGame.timeLives = 125;
        SettingsStartGame.ResultGame(kills: 7, scores: 900, money: 40);
        // All four keys share the mode's prefix, but only the play time may outlive the game over.
        foreach (var key in new[] { "story_scores", "story_kills", "story_numOfLives", "story_timeGame" }) PlayerPrefsFile.SetInt(key, 1);
        PlayerPrefsFile.SetString("version", "1.0");
        Player.numOfLives = 0;

        SettingsStartGame.GameOver(resetWeapon: true);

        Assert.Equal(("900", "2 min. 5 sec.", "7", "3"),
            (GameResult.GetParametr("scores"), GameResult.GetParametr("timeLives"), GameResult.GetParametr("kills"), GameResult.GetParametr("story")));
        Assert.False(PlayerPrefsFile.HasKey("story_scores"));
        Assert.False(PlayerPrefsFile.HasKey("story_kills"));
        Assert.False(PlayerPrefsFile.HasKey("story_numOfLives"));
        Assert.False(PlayerPrefsFile.HasKey("version"));
        Assert.True(PlayerPrefsFile.HasKey("story_timeGame"));
        Assert.Equal(1, PlayerPrefsFile.GetInt("attempt"));
        Assert.Equal((SettingsStartGame.NoMode, 0, 0, 0), (SettingsStartGame.gameMode, SettingsStartGame.currentCorridor, SettingsStartGame.scores, StoreWeapons.money));

        Restart();
        Assert.False(PlayerPrefsFile.HasKey("story_scores"));   // the deletion was saved
        Assert.True(PlayerPrefsFile.HasKey("story_timeGame"));
    }

    /// <summary>
    /// Builds the store on an inactive object, because activation already loads money and needs
    /// idStore as the prefix of the saved key ("shop." gives "shop.money").
    /// </summary>
    static StoreWeapons Store(string id)
    {
        var go = new GameObject("store");
        go.SetActive(false);
        var store = go.AddComponent<StoreWeapons>();
        store.idStore = id;
        go.SetActive(true);
        return store;
    }

    [Theory]
    [InlineData(100, 60, true, 40)]
    [InlineData(100, 100, true, 0)]
    [InlineData(50, 60, false, 50)]
    public void Paying_takes_the_money_only_when_there_is_enough(int owned, int cost, bool paid, int left)
    {
        // The store comes first: its activation reads the saved money and could overwrite an
        // amount set earlier.
        var store = Store("shop.");
        StoreWeapons.money = owned;

        Assert.Equal(paid, store.Buy(cost, null));
        Assert.Equal(left, StoreWeapons.money);
        Assert.Equal("$" + NumberText.Format(left), store.GetMoney());
        // The default of -1 tells a missing key from a saved 0, which matters when 100 is spent
        // out of 100.
        if (paid) Assert.Equal(left, PlayerPrefsFile.GetInt("shop.money", -1));
    }

    [Fact]
    public void A_store_reads_its_money_from_the_save_once_and_resetting_forgets_it()
    {
        PlayerPrefsFile.SetInt("shop.money", 700);
        var store = Store("shop.");
        Assert.Equal(700, StoreWeapons.money);
        StoreWeapons.AddMoney(5);
        // A second load must not bring back the saved 700, or the 5 just added would be lost.
        store.Load();
        Assert.Equal(705, StoreWeapons.money);

        StoreWeapons.Reset();
        Assert.Equal(0, StoreWeapons.money);
        Assert.False(PlayerPrefsFile.HasKey("shop.money"));
    }
}
