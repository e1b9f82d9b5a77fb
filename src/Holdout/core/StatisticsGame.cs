using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Long-term statistics in the save file: best score, total money, total kills, total play time,
/// the best corridor of each mode, and each mode's favourite weapon by a running majority vote.
/// Only the statics do anything; the behaviour marks a statistics screen.
/// </summary>
public class StatisticsGame : Behaviour
{
    public const string KeyMaxScores = "statisticMaxScores";
    public const string KeyTotalMoney = "statisticTotalMoney";
    public const string KeyTotalKills = "statisticTotalKills";
    public const string KeyTotalTime = "statisticTotalTime";
    public const string KeyMaxRoom = "statisticMaxRoom";
    public const string PrefixMaxLevel = "statisticMax.";
    public const string SuffixFavorite = ".favoriteWeapon";
    public const string SuffixFavoriteNum = ".favoriteWeaponNum";

    /// <summary>
    /// The total play time of earlier runs, read once in this process (0: not read yet). The
    /// total is this plus the run's own clock, so a run that updates the total many times never
    /// adds its time twice.
    /// </summary>
    public static int lastTime;
    static bool lastTimeRead;

    static StatisticsGame()
    {
        StaticState.Register(static () =>
        {
            lastTime = 0;
            lastTimeRead = false;
        });
    }

    /// <summary>After each result: the best score, and the store's balance and the session kills added to the totals.</summary>
    public static void UpdateData(int scores, int money, int kills)
    {
        PlayerPrefsFile.SetInt(KeyMaxScores, Math.Max(PlayerPrefsFile.GetInt(KeyMaxScores, 0), scores));
        PlayerPrefsFile.SetInt(KeyTotalMoney, unchecked(PlayerPrefsFile.GetInt(KeyTotalMoney, 0) + money));
        PlayerPrefsFile.SetInt(KeyTotalKills, unchecked(PlayerPrefsFile.GetInt(KeyTotalKills, 0) + kills));
        // Read once per run, whether or not it was 0: a total of 0 read again after the first
        // update would be this run's own time, and the run would count it twice.
        if (!lastTimeRead)
        {
            lastTime = PlayerPrefsFile.GetInt(KeyTotalTime, 0);
            lastTimeRead = true;
        }
        PlayerPrefsFile.SetInt(KeyTotalTime, unchecked(lastTime + TimeMark.Now()));
    }

    /// <summary>The best corridor of a mode: the larger of the stored one and <paramref name="currentValue"/>.</summary>
    public static void UpdateMaxLevel(string nameLevel, int currentValue)
    {
        var key = PrefixMaxLevel + nameLevel;
        PlayerPrefsFile.SetInt(key, Math.Max(PlayerPrefsFile.GetInt(key, 0), currentValue));
    }

    /// <summary>
    /// One vote for the mode's favourite weapon: the candidate gains a vote for itself and loses
    /// one for any other weapon; at 0 the weapon voted for takes over. An empty id is no vote.
    /// </summary>
    public static void FavoriteWeapon(string gameMode, string idWeapon)
    {
        if (string.IsNullOrEmpty(idWeapon)) return;
        var candidate = PlayerPrefsFile.GetString(gameMode + SuffixFavorite, idWeapon);
        int count = PlayerPrefsFile.GetInt(gameMode + SuffixFavoriteNum, 0);
        count = candidate == idWeapon ? count + 1 : Math.Max(count - 1, 0);
        PlayerPrefsFile.SetInt(gameMode + SuffixFavoriteNum, count);
        PlayerPrefsFile.SetString(gameMode + SuffixFavorite, count != 0 ? candidate : idWeapon);
    }

    public static string GetIdFavoriteWeapon(string gameMode) => PlayerPrefsFile.GetString(gameMode + SuffixFavorite, "");

    public static void ResetFavoriteWeapon(string gameMode)
    {
        PlayerPrefsFile.DeleteKey(gameMode + SuffixFavorite);
        PlayerPrefsFile.DeleteKey(gameMode + SuffixFavoriteNum);
    }

    public static int GetMaxScores() => PlayerPrefsFile.GetInt(KeyMaxScores, 0);
    public static int GetTotalMoney() => PlayerPrefsFile.GetInt(KeyTotalMoney, 0);
    public static int GetTotalKills() => PlayerPrefsFile.GetInt(KeyTotalKills, 0);
    public static int GetTotalTime() => PlayerPrefsFile.GetInt(KeyTotalTime, 0);
    public static int GetMaxRoom() => PlayerPrefsFile.GetInt(KeyMaxRoom, 0);
}
