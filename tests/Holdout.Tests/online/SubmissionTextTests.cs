/*
 * Checks the text and digests that SendHighscores prepares for a score submission, and the
 * whole-second clock in TimeMark. The digest tests pass literal inputs to static functions and
 * compare fixed MD5 strings. The entry tests call AddonInfo and GameOver in sequence and read the
 * static addonStringInfo that those calls build up, so the order of calls is part of what is
 * tested.
 */
using Holdout.Engine;

namespace Holdout.Tests.Online;

public sealed class SubmissionTextTests : GameTest
{
    // Expected digests computed with coreutils md5sum over the same text (printf '%s' TEXT | md5sum).
    [Theory]
    [InlineData("game", "1.0", 600, 1200, 73129, "54dec9be57d1140905972ddb56816c69")]          // "game1.074929"
    [InlineData("game", "1.0", int.MaxValue, 1, 73129, "d818367636c54de2bae689eab972bf35")]     // wraps: "game1.0-2147410519"
    [InlineData("game", "1.0", int.MaxValue, 0, 0, "93330a2b9a9f8d494745a5d95faa4727")]         // "game1.02147483647"
    public void The_score_digest_is_md5_over_game_version_and_the_wrapping_sum(string game, string version, int time, int scores, int constant, string md5)
        => Assert.Equal(md5, SendHighscores.ScoreHash(game, version, time, scores, constant));

    /// <summary>
    /// An empty data text still gives a digest, that of game and version alone. The Cyrillic row
    /// fails if the text is encoded as anything but UTF-8.
    /// </summary>
    [Theory]
    [InlineData("game", "1.0", "version: 1.0,kills: 40,", "8b2f7bb324bca6fbe4bf310179874af6")]
    [InlineData("game", "1.0", "", "f63293ddade7d3d2d90c33868ddadd2c")]
    [InlineData("игра", "1.0", "имя: Вася. Петя,", "960557edca27ad6a9335c3d56ac9261c")]   // UTF-8 bytes
    public void The_data_digest_is_md5_over_game_version_and_the_data_text(string game, string version, string data, string md5)
        => Assert.Equal(md5, SendHighscores.DataHash(game, version, data));

    /// <summary>
    /// A value of blanks trims to nothing and drops its entry, as does an empty name. Commas
    /// separate entries, so one inside a name or value has to be replaced.
    /// </summary>
    [Fact]
    public void Entries_are_trimmed_commas_become_full_stops_and_empty_ones_are_left_out()
    {
        SendHighscores.AddonInfo("version", "1.0");
        SendHighscores.AddonInfo("  weapon ", " rifle, scoped ");
        SendHighscores.AddonInfo("time", "   ");
        SendHighscores.AddonInfo("", "lost");
        SendHighscores.AddonInfo("a,b", 3);
        SendHighscores.AddonInfo("rate", 1.5f);
        SendHighscores.AddonInfo("kills", -1);
        Assert.Equal("version: 1.0,weapon: rifle. scoped,a.b: 3,rate: 1.5,kills: -1,", SendHighscores.addonStringInfo);
    }

    [Fact]
    public void After_a_game_over_the_first_named_entry_starts_a_new_text_while_a_raw_one_appends_to_the_old()
    {
        SendHighscores.AddonInfo("old", "1");
        SendHighscores.GameOver(500, "game");
        SendHighscores.AddonInfo("raw;");
        Assert.Equal("old: 1,raw;", SendHighscores.addonStringInfo);
        // GameOver leaves the old text readable. The named overload clears it once, so "kills"
        // then joins "mode" instead of replacing it.
        SendHighscores.AddonInfo("mode", "game");
        SendHighscores.AddonInfo("kills", 4);
        Assert.Equal("mode: game,kills: 4,", SendHighscores.addonStringInfo);
        Assert.Equal(500, Highscores.scores);
        Assert.Equal("game", SendHighscores.idForm);

        SendHighscores.GameOver(0);
        Assert.Equal("", SendHighscores.idForm);
    }

    [Fact]
    public void The_time_mark_is_whole_seconds_of_game_time_over_the_time_scale_and_survives_a_pause()
    {
        // 202 frames at 64 a second are 3.16 s, cut to 3; at half scale 3.16 / 0.5 = 6.3 gives 6.
        Frames(64 * 3 + 10);
        Assert.Equal(3, TimeMark.Now());
        Time.timeScale = 0.5f;
        Assert.Equal(6, TimeMark.Now());
        Time.timeScale = 0;
        Assert.Equal(3, TimeMark.Now());   // the stopped clock is the mark
    }
}
