using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The session of a game mode: the corridor reached, score, kills, money earned and play time,
/// kept in static fields across scene loads. Game scenes report to it through
/// <see cref="ResultGame"/>, <see cref="NextCorridor"/> and <see cref="GameOver"/>.
/// <para>
/// Not built yet: the pre-game screen that restores and saves the session, the statistics, the
/// favourite-weapon vote and the score submission at a final game over. What a game scene needs
/// of the session works: results add up, corridors advance, and a final game over books the
/// results, forgets the mode's session keys and starts the next session afresh.
/// </para>
/// </summary>
public class SettingsStartGame : Behaviour
{
    /// <summary>No session in memory.</summary>
    public const string NoMode = "asd";

    public static string gameMode = NoMode;
    public static string idFormHigscores = "";
    public static int currentCorridor;
    public static int scores;
    public static int kills;
    public static int allMoney;
    public static int timeGame;
    public static int timeLives;
    public static int markStartTime;

    static SettingsStartGame()
    {
        StaticState.Register(static () =>
        {
            gameMode = NoMode;
            idFormHigscores = "";
            currentCorridor = scores = kills = allMoney = timeGame = timeLives = markStartTime = 0;
        });
    }

    /// <summary>Adds a room's result to the session; the money goes to the store.</summary>
    public static void ResultGame(int kills, int scores, int money)
    {
        StoreWeapons.AddMoney(money);
        SettingsStartGame.kills += kills;
        allMoney += money;
        SettingsStartGame.scores += scores;
    }

    /// <summary>Advances to the next corridor and returns it.</summary>
    public static int NextCorridor() => ++currentCorridor;

    /// <summary>
    /// A death of the player was handled by the scene. With lives left the session goes on;
    /// without, the results are booked for the result screen, the mode's session keys are
    /// deleted and the file saved, and the next session starts from the defaults.
    /// <paramref name="resetWeapon"/> also empties the store: money, selection and purchases.
    /// </summary>
    public static void GameOver(bool resetWeapon)
    {
        PlayerPrefsFile.SetInt(gameMode + "_deaths", PlayerPrefsFile.GetInt(gameMode + "_deaths", 0) + 1);
        if (Player.numOfLives > 0 || gameMode == NoMode) return;

        PlayerPrefsFile.SetInt("attempt", PlayerPrefsFile.GetInt("attempt", 0) + 1);
        if (resetWeapon) StoreWeapons.Reset();

        GameResult.ResetAll();
        GameResult.SetParametr("scores", scores);
        GameResult.SetParametr("timeLives", GameResult.FullTime(timeLives, russian: false));
        GameResult.SetParametr("kills", kills);
        GameResult.SetParametr(gameMode, currentCorridor);

        foreach (var suffix in SessionKeysDeletedAtGameOver) PlayerPrefsFile.DeleteKey(gameMode + suffix);
        PlayerPrefsFile.DeleteKey("version");
        PlayerPrefsFile.Save();

        currentCorridor = 0;
        scores = 0;
        gameMode = NoMode;
    }

    static readonly string[] SessionKeysDeletedAtGameOver =
    [
        "_numOfLives", "_currentHealth", "_totalDamageHealth", "_barricadeHealth", "_deaths", "_idGameLevel",
        "_scores", "_hash", "_kills", "_allMoney", "_timeLives", "_version",
    ];
}
