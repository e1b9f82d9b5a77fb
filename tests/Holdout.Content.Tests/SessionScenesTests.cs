/*
 * Plays a house session headless by pressing named buttons and feeding keys, then compares the
 * texts on screen, the game's static state and the save entries. The constructor registers the
 * tables and scenes. From there the tests step the inherited loop frame by frame, with In and
 * Until waiting for the scene that a press should lead to. The static state of Player,
 * StoreWeapons and SettingsStartGame is shared with the game code, so Restart resets it before
 * checking what the data folder alone brings back.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>A whole session played headless through the screens: menu, modes, pre-game screen, the developer corridor, the result screen.</summary>
public sealed class SessionScenesTests : ContentSceneTest
{
    public SessionScenesTests()
    {
        Register();
        // With this switch off the Start button of the pre-game screen is not interactable, as the
        // last test checks, so the corridor could not be reached from there.
        SessionContent.Developer = true;
        // The expected texts, such as "Continue — corridor 2", are the English ones.
        SimpleLocalisation.Language = SimpleLocalisation.English;
    }

    static void Register()
    {
        GameContent.LoadTables();
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(ScreensScene.Name, ScreensScene.Build);
        SceneManager.Register(SessionScenes.ModesName, SessionScenes.BuildModes);
        SceneManager.Register(SessionScenes.HouseStartName, SessionScenes.BuildHouseStart);
        SceneManager.Register(SessionScenes.ResultName, SessionScenes.BuildResult);
        // Registered under the name held in the settings, which is also the name the tests wait
        // for, so the two cannot drift apart.
        SceneManager.Register(SessionContent.Settings.devScene, DevCorridorScene.Build);
    }

    /// <summary>The program closed and started again on the same data folder.</summary>
    void Restart()
    {
        // Shutdown runs while the first run's state is still in place. The folder is set after the
        // reset and before Register, so the second run reads the save that the first one wrote.
        Application.Shutdown();
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        PersistentData.Folder = data;
        Register();
        SessionContent.Developer = true;
    }

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a missing object or button ends the test
    /// here with a null reference, not with an assertion message.
    /// </summary>
    static void Press(string name) => GameObject.Find(name)!.GetComponent<Button>()!.Press();
    static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.Content;
    /// <summary>
    /// False both for an object that is not found and for one that is inactive, so a negative check
    /// does not tell the two apart.
    /// </summary>
    static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    void Until(Func<bool> done, int limit = 1200)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. The
        // assertion tests it once more, so a condition met by the very last frame still passes.
        for (int i = 0; i < limit && !done(); i++) loop.Frame();
        Assert.True(done(), $"not reached within {limit} frames");
    }

    void Tap(KeyCode key)
    {
        // The key is held for one frame and then released for one, so a second Tap of the same key
        // is a new press: two taps of KillKey count as two kills.
        Input.Feed.Press(key);
        loop.Frame();
        Input.Feed.Release(key);
        loop.Frame();
    }

    /// <summary>
    /// Stops at the moment the scene's name matches and runs nothing further, so callers that need
    /// the scene's objects to have updated add Frames(2).
    /// </summary>
    void In(string scene) => Until(() => SceneManager.ActiveScene.Name == scene);

    /// <summary>Menu → Play → House → the pre-game screen → Start: the developer corridor.</summary>
    void IntoTheCorridor()
    {
        SceneManager.LoadNow(ScreensScene.Name);
        loop.Frame();
        Press("Play");
        In(SessionScenes.ModesName);
        Press("House");
        In(SessionScenes.HouseStartName);
        Frames(2);
        Press("Start");
        In(SessionContent.Settings.devScene);
        Frames(2);
    }

    /// <summary>The save table as the game reads it.</summary>
    static Dictionary<string, string> Save() => PlayerPrefsFile.GetFullTextFile("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .GroupBy(l => l[..l.IndexOf(':')]).ToDictionary(g => g.Key, g => g.First()[(g.Key.Length + 1)..]);   // the first entry of a name is the one read

    [Fact]
    public void A_session_is_written_on_return_continues_after_a_restart_and_ends_on_the_result_screen()
    {
        // Taken from the settings, so the number of deaths and the expected kills below follow a
        // change of the starting lives.
        int lives = SessionContent.House.startNumLives;
        IntoTheCorridor();
        Tap(DevCorridor.KillKey);
        Tap(DevCorridor.KillKey);
        Tap(DevCorridor.ExitKey);
        Tap(DevCorridor.CorridorKey);
        In(SessionContent.Settings.devScene);
        Frames(2);
        Tap(GamePause.BackKey);
        Assert.True(Shown("Pause panel"));
        Press("To the menu");
        In(SessionScenes.HouseStartName);
        Frames(2);

        var money = 2 * SessionContent.Settings.devKillMoney;
        // The total is rounded up once, not kill by kill: at 10.2 a kill, 20.4 becomes 21, where
        // rounding each kill would give 22.
        int paid = (int)MathF.Ceiling(money);
        var saved = Save();
        Assert.Equal("1", saved["house_idGameLevel"]);
        Assert.Equal("1", saved["house_scores"]);
        Assert.Equal("2", saved["house_kills"]);
        Assert.Equal(NumberText.Format(lives), saved["house_numOfLives"]);
        Assert.Equal(NumberText.Format(paid), saved["house_allMoney"]);
        // The same amount is stored twice, under the session's house_ entry and under the store's
        // own key, and both must agree.
        Assert.Equal(NumberText.Format(paid), saved[GameContent.Store.store.idStore + "money"]);
        Assert.True(saved.ContainsKey("idPlayer"));
        Until(() => TextOf("Save status") == SettingsStartGame.SavedText, 120);

        // From here the screens can only show what was written to the data folder, since the
        // static state of the first run is gone.
        Restart();
        SceneManager.LoadNow(SessionScenes.ModesName);
        loop.Frame();
        // The saved corridor 1 is the kitchen, titled "2 · The kitchen": the line counts as the titles do.
        Assert.StartsWith("Continue — corridor 2", TextOf("House session"));
        Press("House");
        In(SessionScenes.HouseStartName);
        Frames(2);
        // The pre-game screen shows the stored corridor number as it is, 1, while the session line
        // above counts it as 2.
        Assert.Equal(("1", NumberText.Format(lives), "$" + NumberText.Format(paid), "1"),
            (TextOf("Corridor"), TextOf("Lives"), TextOf("Money"), TextOf("Score")));

        // Every life lost: replays, then the result screen.
        Press("Start");
        // One pass for each life. Each pass makes one kill before dying, so the two earlier kills
        // grow to 2 + lives by the result screen, while the score stays 1 for the one corridor
        // passed.
        for (int life = lives; life > 0; life--)
        {
            In(SessionContent.Settings.devScene);
            Frames(2);
            Tap(DevCorridor.KillKey);
            Tap(DevCorridor.DeathKey);
            Assert.True(Player.IsDead);
            // Allows 64 frames for each second of deathDelay and 64 more, so a delay of 3 gives
            // 256. IsDead must turn false after the last life too, before the result scene is
            // awaited.
            Until(() => !Player.IsDead, limit: (int)(64 * SessionContent.Settings.deathDelay) + 64);
        }
        In(SessionScenes.ResultName);
        Frames(2);
        Assert.True(Shown("Result panel"));
        Assert.Equal(("1", NumberText.Format(2 + lives), "1"), (TextOf("Result scores"), TextOf("Result kills"), TextOf("Result house")));
        Assert.EndsWith(" sec.", TextOf("Result timeLives"), StringComparison.Ordinal);
        Assert.False(Shown("No result"));
        Assert.True(GameObject.Find("Send score")!.GetComponent<Button>()!.Interactable);   // the menu's form may send this score
        Assert.Equal(1, Highscores.scores);

        saved = Save();
        // The finished session's entries are gone, so it cannot be continued. Only house_timeGame
        // may remain among the house_ names, and the total time is still shown on the modes screen
        // below.
        Assert.DoesNotContain(saved.Keys, k => k.StartsWith("house_", StringComparison.Ordinal) && k != "house_timeGame");
        Assert.Equal("1", saved["attempt"]);
        Assert.True(saved.ContainsKey("idPlayer"));
        Press("Menu");
        In(SessionScenes.ModesName);
        Assert.Equal("A new session · Новая сессия", TextOf("House session"));
        // The bests outlive the session whose entries were just removed.
        Assert.Equal(("1", "1"), (TextOf("Best score"), TextOf("Best corridor")));
        Assert.EndsWith(" sec.", TextOf("Total time"), StringComparison.Ordinal);
        Assert.Empty(logs.Errors);
    }

    /// <summary>Into the developer corridor by the menu's New game, or by Play → House → Start.</summary>
    void IntoTheCorridorBy(string way)
    {
        // Any value other than "Play" takes the New game way, which goes from the menu straight to
        // the corridor without the modes and pre-game screens.
        if (way == "Play")
        {
            IntoTheCorridor();
            return;
        }
        SceneManager.LoadNow(ScreensScene.Name);
        loop.Frame();
        Press("New game");
        In(SessionContent.Settings.devScene);
        Frames(2);
    }

    [Theory]
    [InlineData("New game")]
    [InlineData("Play")]
    public void New_game_and_the_modes_Start_begin_the_same_session_and_end_it_the_same_way(string way)
    {
        int lives = SessionContent.House.startNumLives;
        string moneyKey = GameContent.Store.store.idStore + "money";
        PlayerPrefsFile.SetInt(moneyKey, 40);   // money the store kept from before
        PlayerPrefsFile.Save();

        IntoTheCorridorBy(way);
        // Both ways must begin with the same mode, lives, corridor and money. With no saved game
        // to give up, the 40 already in the store is kept, and the pay is added to it below.
        Assert.Equal((SessionContent.House.nameGameMode, lives, SessionContent.House.currentGameLevel, 40),
            (SettingsStartGame.gameMode, Player.numOfLives, SettingsStartGame.currentCorridor, StoreWeapons.money));
        Tap(DevCorridor.KillKey);
        Tap(DevCorridor.KillKey);
        Tap(DevCorridor.ExitKey);
        Tap(DevCorridor.CorridorKey);
        int paid = (int)MathF.Ceiling(2 * SessionContent.Settings.devKillMoney);
        Assert.Equal((1, 1, 40 + paid), (SettingsStartGame.currentCorridor, SettingsStartGame.scores, StoreWeapons.money));

        for (int life = lives; life > 0; life--)
        {
            In(SessionContent.Settings.devScene);
            Frames(2);
            // No kill is made before dying here, so the result screen must still show the 2 kills
            // from the first corridor.
            Tap(DevCorridor.DeathKey);
            Until(() => !Player.IsDead, limit: (int)(64 * SessionContent.Settings.deathDelay) + 64);
        }
        In(SessionScenes.ResultName);
        Frames(2);
        Assert.Equal(("1", "2", "1"), (TextOf("Result scores"), TextOf("Result kills"), TextOf("Result house")));
        Assert.Equal(1, Highscores.scores);
        var saved = Save();
        Assert.DoesNotContain(saved.Keys, k => k.StartsWith("house_", StringComparison.Ordinal) && k != "house_timeGame");
        Assert.Equal("1", saved["attempt"]);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void New_game_over_a_saved_game_asks_first_starting_over_forgets_it_and_continue_goes_on_with_it()
    {
        IntoTheCorridor();
        Tap(DevCorridor.KillKey);
        Tap(DevCorridor.ExitKey);
        Tap(DevCorridor.CorridorKey);
        In(SessionContent.Settings.devScene);
        Frames(2);
        Tap(GamePause.BackKey);
        Press("To the menu");
        In(SessionScenes.HouseStartName);
        Frames(2);
        Press("Back");
        In(SessionScenes.ModesName);
        Press("Back");
        In(ScreensScene.Name);
        Frames(2);
        // Makes sure there is money to lose, so that the zero after starting over means something.
        Assert.NotEqual(0, StoreWeapons.money);

        // Continue: the saved game's pre-game screen.
        Press("Continue");
        In(SessionScenes.HouseStartName);
        Frames(2);
        Assert.Equal("1", TextOf("Corridor"));
        Press("Back");
        In(SessionScenes.ModesName);
        Press("Back");
        In(ScreensScene.Name);
        Frames(2);

        // New game asks; keeping the saved game changes nothing.
        Press("New game");
        Assert.True(Shown("Start over panel"));
        // Nothing may begin to load until the question is answered.
        Assert.False(Shown("Loading"));
        Press("Keep the saved game");
        Assert.False(Shown("Start over panel"));
        Assert.Equal("1", Save()["house_idGameLevel"]);

        Press("New game");
        Press("Start over");
        Assert.True(Shown("Loading"));
        In(SessionContent.Settings.devScene);
        Frames(2);
        // Starting over also empties the store's money, unlike a New game without a saved game,
        // which keeps it.
        Assert.Equal((SessionContent.House.currentGameLevel, 0, SessionContent.House.startNumLives, 0),
            (SettingsStartGame.currentCorridor, SettingsStartGame.scores, Player.numOfLives, StoreWeapons.money));
        var saved = Save();
        Assert.False(saved.ContainsKey("house_idGameLevel"));
        Assert.False(saved.ContainsKey("attempt"));   // an abandoned game is no attempt, and sends no score
        Assert.Equal(0, Highscores.scores);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Without_the_developer_switch_and_without_its_game_scene_the_start_button_cannot_be_pressed()
    {
        // Turned off after the constructor turned it on, and before the scene is loaded, so the
        // screen is built with the switch off.
        SessionContent.Developer = false;
        SceneManager.LoadNow(SessionScenes.HouseStartName);
        Frames(2);
        Assert.False(GameObject.Find("Start")!.GetComponent<Button>()!.Interactable);
    }
}
