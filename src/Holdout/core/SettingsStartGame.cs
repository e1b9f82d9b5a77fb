using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The session of a game mode and its pre-game screen. The session (corridor reached, score,
/// kills, money earned, play time) lives in static fields across scene loads; game scenes report
/// to it through <see cref="ResultGame"/>, <see cref="NextCorridor"/> and <see cref="GameOver"/>.
/// The pre-game screen restores a mode's session from the save file on the first visit and
/// writes it back each time the player returns to it from a game scene.
/// </summary>
public class SettingsStartGame : Behaviour
{
    /// <summary>No session in memory.</summary>
    public const string NoMode = "asd";
    public const string SavedText = "✓";
    public const string SaveErrorText = "Error 1486: Could not execute writing a file to your device";
    public const string KeyIdPlayer = "idPlayer";
    public const string KeyAttempt = "attempt";
    public const string KeyVersion = "version";
    public const string KeySelectedManagerRoom = "selectedManagerRoom";
    public const int IdPlayerMin = 10, IdPlayerMax = 9_999_999;

    public static string gameMode = NoMode;
    public static string idFormHigscores = "";
    public static int currentCorridor;
    public static int scores;
    public static int kills;
    public static int allMoney;
    public static int timeGame;
    public static int timeLives;
    public static int markStartTime;
    /// <summary>Added into a saved session's integrity value "_hash" (score × version + this).</summary>
    public static int integrityOffset;
    /// <summary>The integrity multiplier of the mode in memory, for a save away from its pre-game screen.</summary>
    public static int sessionVersion = 1;

    // ---- designer-set ----
    public string nameGameMode = "";
    public string formHigscores = "";
    /// <summary>Multiplier of the integrity value "_hash".</summary>
    public int version = 1;
    public int startNumLives = 1;
    /// <summary>Corridor of a new session; shows the session's corridor once the screen is up.</summary>
    public int currentGameLevel;
    public Button? startGameButton;
    public string sceneGameLevel = "";
    public Image? imageMainWeapon, imageBackupWeapon;
    public IconWeapon[] iconsWeapons = [];
    public StoreWeapons? storeWeapon;
    public Text? moneyDisplay, gameLevelDisplay, scoresDisplay, healthPlayer, numLivesText, healthBarricade;
    /// <summary>The save-status indicator.</summary>
    public Text? statusSaved;
    /// <summary>One image per life.</summary>
    public Image?[] showImageNumLives = [];
    /// <summary>Seconds before the indicator shows the result of the save, and how long the tick stays.</summary>
    public float statusDelay = 0.5f, statusTickTime = 1.5f;
    /// <summary>Money a rewarded video gives.</summary>
    public int rewardMoney = 1000;

    bool saved;
    int statusFontSize;
    Color firstLifeColor = Color.White;
    bool firstLifeColorKept;

    /// <summary>The first life image's tint when only one life is left.</summary>
    public static readonly Color LastLifeColor = new(0.8f, 0f, 0f);

    static SettingsStartGame()
    {
        StaticState.Register(static () =>
        {
            gameMode = NoMode;
            idFormHigscores = "";
            currentCorridor = scores = kills = allMoney = timeGame = timeLives = markStartTime = 0;
            integrityOffset = 0;
            sessionVersion = 1;
        });
    }

    // ---- the pre-game screen ----

    protected override void Awake()
    {
        int now = TimeMark.Now();
        timeGame = unchecked(timeGame + now - markStartTime);
        timeLives = unchecked(timeLives + now - markStartTime);

        // The mode's store sells the weapons shown here: a reset must forget their purchases even
        // when no store screen was opened since the game started.
        if (storeWeapon.Exists()) StoreWeapons.SetCatalogue(storeWeapon.idStore, iconsWeapons.Select(i => i.name));

        if (gameMode != nameGameMode) Restore();
        else SaveSession();
        sessionVersion = version;

        if (startGameButton.Exists()) startGameButton.OnClick.AddListener(LoadScene);
    }

    void Restore()
    {
        StoreWeapons.ResetSelectWeapon();
        gameMode = nameGameMode;
        idFormHigscores = formHigscores;

        currentCorridor = PlayerPrefsFile.GetInt(gameMode + "_idGameLevel", currentGameLevel);
        scores = PlayerPrefsFile.GetInt(gameMode + "_scores", 0);
        kills = PlayerPrefsFile.GetInt(gameMode + "_kills", 0);
        timeGame = PlayerPrefsFile.GetInt(gameMode + "_timeGame", 0);
        timeLives = PlayerPrefsFile.GetInt(gameMode + "_timeLives", 0);
        allMoney = PlayerPrefsFile.GetInt(gameMode + "_allMoney", 0);
        Player.numOfLives = PlayerPrefsFile.GetInt(gameMode + "_numOfLives", startNumLives);
        Player.currentHealth = PlayerPrefsFile.GetInt(gameMode + "_currentHealth", 0);
        Player.totalDamageHealth = PlayerPrefsFile.GetInt(gameMode + "_totalDamageHealth", 0);
        ZombieBarricade.currentHealth = PlayerPrefsFile.GetFloat(gameMode + "_barricadeHealth", ZombieBarricade.maxHealth);

        // A stored score that does not match its integrity value was edited: it is dropped, and
        // the money in memory becomes 123 (a store that has not read its money yet in this run
        // still reads the stored amount over it).
        if (scores != 0 && PlayerPrefsFile.GetInt(gameMode + "_hash", 0) != Hash(scores))
        {
            StoreWeapons.money = 123;
            scores = 0;
        }

        Log.Info("timeGame: " + GameResult.FullTime(timeGame));
        Log.Info("timeLives: " + GameResult.FullTime(timeLives));
        Log.Info("kills: " + NumberText.Format(kills));

        var history = PlayerPrefsFile.GetString(KeyVersion, PlayerPrefsFile.GetString(gameMode + "_version", ""));
        var current = Application.Version;
        if (history.Length == 0) history = current;
        else if (!history.Contains(current, StringComparison.Ordinal)) history += ";" + current;
        PlayerPrefsFile.SetString(gameMode + "_version", history);
        Log.Info("version:" + history);
        // Drawn at the first visit already, so that a session ended before any return still
        // reports the install's id with its score.
        EnsurePlayerId();
    }

    int Hash(int value) => Hash(value, version);

    static int Hash(int value, int version) => unchecked(value * version + integrityOffset);

    /// <summary>Writes the session in memory to the save file and shows whether that worked.</summary>
    void SaveSession()
    {
        WriteSession(version);
        // The money earned in the game scenes is only in memory until the store writes it.
        WriteMoney();
        DisplayStatusSave(SaveFile());
    }

    /// <summary>
    /// The game is closing in a game scene: the session in memory is written as it stands (the
    /// corridor and the score change only at exits, so it is a checkpoint), with the play time
    /// up to now. Nothing happens without a session or with the player dead: his death is booked
    /// as the scene goes.
    /// </summary>
    public static void SaveAtShutdown()
    {
        if (gameMode == NoMode || Player.onStage is { isDead: true }) return;
        int now = TimeMark.Now();
        timeGame = unchecked(timeGame + now - markStartTime);
        timeLives = unchecked(timeLives + now - markStartTime);
        markStartTime = now;
        WriteSession(sessionVersion);
        StoreWeapons.WriteMoney();
        SaveFile();
    }

    static void WriteSession(int version)
    {
        PlayerPrefsFile.SetInt(gameMode + "_idGameLevel", currentCorridor);
        PlayerPrefsFile.SetInt(gameMode + "_numOfLives", Player.numOfLives);
        PlayerPrefsFile.SetInt(gameMode + "_currentHealth", Player.currentHealth);
        PlayerPrefsFile.SetInt(gameMode + "_totalDamageHealth", Player.totalDamageHealth);
        PlayerPrefsFile.SetFloat(gameMode + "_barricadeHealth", ZombieBarricade.currentHealth);
        PlayerPrefsFile.SetInt(gameMode + "_kills", kills);
        PlayerPrefsFile.SetInt(gameMode + "_timeLives", timeLives);
        PlayerPrefsFile.SetInt(gameMode + "_timeGame", timeGame);
        PlayerPrefsFile.SetInt(gameMode + "_scores", scores);
        PlayerPrefsFile.SetInt(gameMode + "_hash", Hash(scores, version));
        PlayerPrefsFile.SetInt(gameMode + "_allMoney", allMoney);
        EnsurePlayerId();
    }

    /// <summary>The player id of this install: drawn once, from outside the game's seeded dice, and kept.</summary>
    public static int EnsurePlayerId()
    {
        int id = PlayerPrefsFile.GetInt(KeyIdPlayer, -1);
        if (!PlayerPrefsFile.HasKey(KeyIdPlayer)) id = InstallIds.Next(IdPlayerMin, IdPlayerMax);
        PlayerPrefsFile.SetInt(KeyIdPlayer, id);
        return id;
    }

    void WriteMoney()
    {
        if (storeWeapon.Exists()) storeWeapon.UpdateMoney();
        else StoreWeapons.WriteMoney();
    }

    /// <summary>
    /// Saves the file; true when the file holds the table afterwards. The store's save answers
    /// false also when nothing had changed, and that is no failure.
    /// </summary>
    public static bool SaveFile()
    {
        bool changed = ParametrFile.makeSaveFile;
        bool written = PlayerPrefsFile.Save();
        return written || !changed;
    }

    protected override void OnEnable() => Display();

    /// <summary>Shows lives, money, corridor, score, health, barricade and the selected weapons.</summary>
    public void Display()
    {
        if (storeWeapon.Exists()) storeWeapon.Load();
        int lives = Player.numOfLives;
        for (int i = 0; i < showImageNumLives.Length; i++)
        {
            var image = showImageNumLives[i];
            if (!image.Exists()) continue;
            image.GameObject.SetActive(lives >= i + 1);
            if (i != 0) continue;
            if (!firstLifeColorKept) { firstLifeColor = image.Color; firstLifeColorKept = true; }
            image.Color = lives == 1
                ? new Color(LastLifeColor.R, LastLifeColor.G, LastLifeColor.B, firstLifeColor.A)
                : firstLifeColor;
        }
        if (numLivesText.Exists()) numLivesText.Content = NumberText.Format(lives);
        if (moneyDisplay.Exists())
            moneyDisplay.Content = storeWeapon.Exists() ? storeWeapon.GetMoney() : "$" + NumberText.Format(StoreWeapons.money);
        currentGameLevel = currentCorridor;
        if (gameLevelDisplay.Exists()) gameLevelDisplay.Content = NumberText.Format(currentGameLevel);
        if (scoresDisplay.Exists()) scoresDisplay.Content = NumberText.Format(scores);
        if (healthPlayer.Exists() && Player.currentHealth != 0) healthPlayer.Content = NumberText.Format(Player.currentHealth);
        if (healthBarricade.Exists()) healthBarricade.Content = NumberText.Format((int)MathF.Floor(ZombieBarricade.currentHealth));

        if (imageMainWeapon.Exists())
        {
            var icon = IconOf(StoreWeapons.mainWeapon);
            imageMainWeapon.Sprite = icon;
            imageMainWeapon.GameObject.SetActive(icon is not null);
        }
        if (imageBackupWeapon.Exists())
        {
            var backup = StoreWeapons.backupWeapon;
            bool shown = backup.Length > 0 && backup != StoreWeapons.mainWeapon;
            var icon = shown ? IconOf(backup) : null;
            if (icon is not null) imageBackupWeapon.Sprite = icon;
            imageBackupWeapon.GameObject.SetActive(shown && icon is not null);
        }
    }

    Sprite? IconOf(string id)
    {
        foreach (var icon in iconsWeapons)
            if (icon.name == id) return icon.sprite;
        return null;
    }

    protected override void OnDestroy()
    {
        if (startGameButton.Exists()) startGameButton.OnClick.RemoveListener(LoadScene);
        Player.ResetWeapon();
        markStartTime = TimeMark.Now();
        PlayerPrefsFile.Save();
    }

    /// <summary>Loads the mode's game scene.</summary>
    public void LoadScene() => SceneManager.LoadScene(sceneGameLevel);

    /// <summary>Leaves the session in memory (the saved one stays for the next visit) and loads <paramref name="scene"/>.</summary>
    public void ExitMainMenu(string scene)
    {
        Player.numOfLives = 0;
        Player.currentHealth = 0;
        gameMode = NoMode;
        SceneManager.LoadScene(scene);
    }

    /// <summary>Asks for a rewarded video; watched to the end, it gives <see cref="rewardMoney"/>.</summary>
    public void ADAddMoney() => QZADManager.ShowVideo = RewardMoney;

    /// <summary>The reward of a rewarded video: money, written at once and shown.</summary>
    public void RewardMoney()
    {
        StoreWeapons.AddMoney(rewardMoney);
        WriteMoney();
        SaveFile();
        if (moneyDisplay.Exists())
            moneyDisplay.Content = storeWeapon.Exists() ? storeWeapon.GetMoney() : "$" + NumberText.Format(StoreWeapons.money);
    }

    // ---- the save-status indicator ----

    public void DisplayStatusSave(bool status)
    {
        saved = status;
        if (!statusSaved.Exists() || statusSaved.GameObject.ActiveSelf) return;
        statusSaved.GameObject.SetActive(true);
        Invoke(nameof(DisplayStatusSave), statusDelay);
    }

    public void DisplayStatusSave()
    {
        if (!statusSaved.Exists()) return;
        if (statusSaved.Content == SavedText)
        {
            statusSaved.GameObject.SetActive(false);
            if (statusFontSize > 0) statusSaved.FontSize = statusFontSize;
            return;
        }
        if (!saved)
        {
            statusSaved.Content = SaveErrorText;
            return;
        }
        statusSaved.Content = SavedText;
        statusFontSize = statusSaved.FontSize;
        statusSaved.FontSize *= 2;
        Invoke(nameof(DisplayStatusSave), statusTickTime);
    }

    // ---- what game scenes report ----

    /// <summary>Adds a room's result to the session; the money goes to the store.</summary>
    public static void ResultGame(int kills, int scores, int money)
    {
        StoreWeapons.AddMoney(money);
        SettingsStartGame.kills += kills;
        allMoney += money;
        SettingsStartGame.scores += scores;
        StatisticsGame.UpdateData(SettingsStartGame.scores, StoreWeapons.money, SettingsStartGame.kills);
    }

    /// <summary>Advances to the next corridor, records the mode's best corridor and votes for the weapons carried; returns the new corridor.</summary>
    public static int NextCorridor()
    {
        currentCorridor++;
        StatisticsGame.UpdateMaxLevel(gameMode, currentCorridor);
        var main = StoreWeapons.mainWeapon;
        var backup = StoreWeapons.backupWeapon;
        if (backup != StoreWeapons.defaultBackupWeapon && backup != StoreWeapons.defaultMainWeapon) StatisticsGame.FavoriteWeapon(gameMode, backup);
        if (main != StoreWeapons.defaultMainWeapon) StatisticsGame.FavoriteWeapon(gameMode, main);
        return currentCorridor;
    }

    /// <summary>One more life, written at once (the lives store). Outside a session there is nothing to write.</summary>
    public static void AddLive()
    {
        Player.numOfLives++;
        if (gameMode != NoMode) PlayerPrefsFile.SetInt(gameMode + "_numOfLives", Player.numOfLives);
    }

    /// <summary>The int stored under <paramref name="nameLevel"/>; −1 when there is none.</summary>
    public static int CurrentLevel(string nameLevel) => PlayerPrefsFile.GetInt(nameLevel, -1);

    /// <summary>
    /// A death of the player was handled by the scene. With lives left the session goes on;
    /// without, the score submission is prepared, the results are booked for the result screen,
    /// the mode's session keys are deleted and the file saved, and the next session starts from
    /// the defaults. <paramref name="resetWeapon"/> also empties the store: money, selection and purchases.
    /// </summary>
    public static void GameOver(bool resetWeapon)
    {
        // Outside a session a death belongs to no mode: an "asd_deaths" key would only hold a slot.
        if (gameMode == NoMode) return;
        PlayerPrefsFile.SetInt(gameMode + "_deaths", PlayerPrefsFile.GetInt(gameMode + "_deaths", 0) + 1);
        if (Player.numOfLives > 0) return;

        // The play time since the pre-game screen was left belongs to this session too.
        int now = TimeMark.Now();
        timeGame = unchecked(timeGame + now - markStartTime);
        timeLives = unchecked(timeLives + now - markStartTime);
        markStartTime = now;
        PlayerPrefsFile.SetInt(gameMode + "_timeGame", timeGame);

        PlayerPrefsFile.SetInt(KeyAttempt, PlayerPrefsFile.GetInt(KeyAttempt, 0) + 1);

        // The score submission: the session's report, then the score and the form that may send it.
        SendHighscores.ResetAddonInfo();
        foreach (var (name, value) in GameOverInfo()) SendHighscores.AddonInfo(name, value);
        SendHighscores.GameOver(scores, idFormHigscores);

        StatisticsGame.ResetFavoriteWeapon(gameMode);
        if (resetWeapon) StoreWeapons.Reset();

        GameResult.ResetAll();
        GameResult.SetParametr("scores", scores);
        GameResult.SetParametr("timeLives", GameResult.ResultTime(timeLives));
        GameResult.SetParametr("kills", kills);
        GameResult.SetParametr(gameMode, currentCorridor);

        foreach (var suffix in SessionKeysDeletedAtGameOver) PlayerPrefsFile.DeleteKey(gameMode + suffix);
        PlayerPrefsFile.DeleteKey(KeyVersion);
        SaveFile();

        currentCorridor = 0;
        scores = 0;
        gameMode = NoMode;
    }

    /// <summary>The mode has a session to continue: one saved in the file, or the one in memory.</summary>
    public static bool HasSession(string mode) => gameMode == mode || CurrentLevel(mode + "_idGameLevel") >= 0;

    /// <summary>
    /// A new game over a session the player leaves unfinished: the session's keys go as at a final
    /// game over, and so do the store's money, selection and purchases, so the new session starts
    /// as one after a game over does. Nothing is booked or sent: an abandoned session has no
    /// result. The mode's total play time, the player id and the attempts stay.
    /// </summary>
    public static void ForgetSession(string mode)
    {
        foreach (var suffix in SessionKeysDeletedAtGameOver) PlayerPrefsFile.DeleteKey(mode + suffix);
        PlayerPrefsFile.DeleteKey(KeyVersion);
        StoreWeapons.Reset();
        StatisticsGame.ResetFavoriteWeapon(mode);
        if (gameMode == mode)
        {
            gameMode = NoMode;
            currentCorridor = scores = kills = allMoney = 0;
        }
        Player.numOfLives = Player.currentHealth = Player.totalDamageHealth = 0;
        Player.ResetWeapon();
        SaveFile();
        Log.Info("session left for a new game: " + mode);
    }

    /// <summary>What a final game over reports of the session with its score, in this order.</summary>
    static (string name, string value)[] GameOverInfo() =>
    [
        ("version", PlayerPrefsFile.GetString(gameMode + "_version", "null")),
        ("idPlayer", NumberText.Format(PlayerPrefsFile.GetInt(KeyIdPlayer, -1))),
        ("attempt", NumberText.Format(PlayerPrefsFile.GetInt(KeyAttempt, -1))),
        ("mode", gameMode),
        ("time", GameResult.FullTime(timeLives, russian: false)),
        ("kills", NumberText.Format(kills)),
        ("money", NumberText.Format(allMoney)),
        ("corridor", NumberText.Format(currentCorridor)),
        ("weapon", StatisticsGame.GetIdFavoriteWeapon(gameMode)),
        ("deaths", NumberText.Format(PlayerPrefsFile.GetInt(gameMode + "_deaths", -1))),
        ("damageHealth", NumberText.Format(Player.totalDamageHealth)),
    ];

    static readonly string[] SessionKeysDeletedAtGameOver =
    [
        "_numOfLives", "_currentHealth", "_totalDamageHealth", "_barricadeHealth", "_deaths", "_idGameLevel",
        "_scores", "_hash", "_kills", "_allMoney", "_timeLives", "_version",
    ];
}
