/*
 * Checks the running statistics: favourite weapon, best score, sums, best corridor and play time.
 * Most results are read back through StatisticsGame, while the vote count and best corridor are
 * read as raw PlayerPrefsFile keys, so those key names are part of what is tested. The last test
 * goes in through SettingsStartGame.NextCorridor, which casts the votes itself.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class StatisticsGameTests : GameTest
{
    /// <summary>
    /// For A,B,B the first A counts 1, the B then cancels it and takes over at 0, and the second B
    /// raises it to 1.
    /// </summary>
    [Theory]
    [InlineData("A,A,B", "A", 1)]
    [InlineData("A,B,A,B", "B", 0)]
    [InlineData("A,,A", "A", 2)]      // an empty id is no vote
    [InlineData("A,B,B", "B", 1)]
    public void The_favourite_weapon_is_a_running_majority_vote(string votes, string candidate, int count)
    {
        foreach (var v in votes.Split(',')) StatisticsGame.FavoriteWeapon("m", v);
        Assert.Equal(candidate, StatisticsGame.GetIdFavoriteWeapon("m"));
        Assert.Equal(count, PlayerPrefsFile.GetInt("m.favoriteWeaponNum"));
        StatisticsGame.ResetFavoriteWeapon("m");
        Assert.Equal("", StatisticsGame.GetIdFavoriteWeapon("m"));
    }

    [Fact]
    public void Results_keep_the_best_score_sum_money_and_kills_and_the_best_corridor()
    {
        StatisticsGame.UpdateData(50, 10, 3);
        StatisticsGame.UpdateData(20, 15, 4);
        StatisticsGame.UpdateMaxLevel("m", 4);
        StatisticsGame.UpdateMaxLevel("m", 2);
        // Score is the larger of 50 and 20; money is 10 + 15 and kills 3 + 4; a later corridor 2
        // does not lower 4.
        Assert.Equal((50, 25, 7, 4), (StatisticsGame.GetMaxScores(), StatisticsGame.GetTotalMoney(), StatisticsGame.GetTotalKills(),
            PlayerPrefsFile.GetInt("statisticMax.m")));
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(100, 120)]
    public void The_total_play_time_adds_this_run_once(int stored, int expected)
    {
        if (stored != 0) PlayerPrefsFile.SetInt("statisticTotalTime", stored);
        FramesUntil(() => Time.time >= 10);
        StatisticsGame.UpdateData(0, 0, 0);
        FramesUntil(() => Time.time >= 20);
        StatisticsGame.UpdateData(0, 0, 0);
        // The second update adds only the 10 seconds since the first; adding the whole run time
        // again would give 30.
        Assert.Equal(expected, StatisticsGame.GetTotalTime());
    }

    [Fact]
    public void A_corridor_votes_for_the_weapons_that_are_not_the_defaults()
    {
        SettingsStartGame.gameMode = "m";
        StoreWeapons.defaultMainWeapon = "pistol";
        StoreWeapons.defaultBackupWeapon = "axe";
        (StoreWeapons.mainWeapon, StoreWeapons.backupWeapon) = ("pistol", "axe");
        SettingsStartGame.NextCorridor();
        Assert.Equal("", StatisticsGame.GetIdFavoriteWeapon("m"));

        (StoreWeapons.mainWeapon, StoreWeapons.backupWeapon) = ("rifle", "shotgun");
        SettingsStartGame.NextCorridor();   // backup first, then main: shotgun 1, then rifle takes over at 0
        Assert.Equal(("rifle", 0), (StatisticsGame.GetIdFavoriteWeapon("m"), PlayerPrefsFile.GetInt("m.favoriteWeaponNum")));
        Assert.Equal(2, PlayerPrefsFile.GetInt("statisticMax.m"));
    }
}
