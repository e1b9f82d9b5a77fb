namespace Holdout;

/// <summary>
/// The mines the player owns, counted per game mode and mine kind in the save file under
/// mode + ".mine." + kind. The minefield screen buys them; the mine button of a game scene
/// lays them with <see cref="Take"/>.
/// </summary>
public static class MineStock
{
    public static string Key(string gameMode, string mineId) => gameMode + ".mine." + mineId;

    /// <summary>How many mines of the kind are owned; 0 when none were ever bought.</summary>
    public static int Count(string gameMode, string mineId) => Math.Max(PlayerPrefsFile.GetInt(Key(gameMode, mineId), 0), 0);

    /// <summary>Sets the count (written by the next save).</summary>
    public static void Set(string gameMode, string mineId, int count) => PlayerPrefsFile.SetInt(Key(gameMode, mineId), Math.Max(count, 0));

    /// <summary>Uses up one mine of the kind; false, and nothing changes, when there is none.</summary>
    public static bool Take(string gameMode, string mineId)
    {
        int n = Count(gameMode, mineId);
        if (n <= 0) return false;
        Set(gameMode, mineId, n - 1);
        return true;
    }
}
