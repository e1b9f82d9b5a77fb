/*
 * Covers the background music with its settings panel, and the bad-word filter. The music player
 * and the panel meet through saved preferences and the static instance: the panel's toggle and
 * slider change both, and a new player has to respect them. The filter reads its list from a
 * registered text resource, so each case registers the list before asking.
 */
using Holdout.Engine;

namespace Holdout.Tests.Shell;

public class MusicAndWordsTests : GameTest
{
    /// <summary>
    /// The object is inactive while the source and clip are wired, so the manager finds them
    /// complete when it is switched on.
    /// </summary>
    QZ_BgmManager Music()
    {
        var go = new GameObject(QZ_BgmManager.ObjectName);
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Channel = AudioChannel.Music;
        source.Loop = true;
        var music = go.AddComponent<QZ_BgmManager>();
        music._backGroundMusic = AudioClip.Create("music", 800, 1, 8000);
        go.SetActive(true);
        return music;
    }

    /// <summary>
    /// The controls are assigned after the component is added to an active object; the tests then
    /// run a frame before reading the panel.
    /// </summary>
    QZ_MusicSetting Settings()
    {
        var go = new GameObject("Music settings");
        var settings = go.AddComponent<QZ_MusicSetting>();
        settings._BGMController = new GameObject("Toggle", go.Transform).AddComponent<Toggle>();
        settings._volumeSlider = new GameObject("Slider", go.Transform).AddComponent<Slider>();
        settings._volumeValue = new GameObject("Value", go.Transform).AddComponent<Text>();
        return settings;
    }

    [Fact]
    public void At_first_launch_the_music_plays_at_six_of_ten_and_the_panel_shows_it()
    {
        var music = Music();
        var settings = Settings();
        Frames(1);

        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(settings._BGMController!.IsOn);
        Assert.Equal((6f, 10f), (settings._volumeSlider!.Value, settings._volumeSlider.MaxValue));
        Assert.Equal("音量：6", settings._volumeValue!.Content);
        // Slider position 6 of 10 becomes a volume of 0.6, compared to five decimals because 0.6
        // has no exact float form.
        Assert.Equal(0.6f, AudioListener.musicVolume, 5);
        Assert.Contains("BGM 开启", Logs.Infos);
    }

    [Fact]
    public void Music_off_and_its_volume_are_kept_and_a_second_player_removes_itself()
    {
        Music();
        var settings = Settings();
        Frames(1);
        // Changing the controls is enough to store the values; the test calls no save.
        settings._BGMController!.IsOn = false;
        settings._volumeSlider!.Value = 3;
        Assert.Equal((0, 3), (Preferences.GetInt(QZ_BgmManager.BGM_TYPE), Preferences.GetInt(QZ_BgmManager.BGM_VOLUME_TYPE)));

        var second = Music();
        Frames(1);
        Assert.False(second.Exists());
        Assert.True(QZ_BgmManager.instance.Exists());
        var source = QZ_BgmManager.instance!.GetComponent<AudioSource>()!;
        Assert.True(source.IsPaused || !source.IsPlaying);   // the second player's start did not switch it back on
    }

    /// <summary>
    /// Words may be split by "、", a comma or a line break, and match anywhere inside the text.
    /// Empty entries must be dropped: every string contains the empty one, so "bad,,worse" would
    /// otherwise flag "fine".
    /// </summary>
    [Theory]
    [InlineData("bad、worse,worst\n", "a fine text", false)]        // a trailing line break is no empty word
    [InlineData("bad\r\nworse\r\n", "much worse", true)]            // CRLF files match
    [InlineData("bad,,worse", "fine", false)]
    [InlineData("bad、worse", "this is bad", true)]
    public void The_word_filter_finds_words_of_its_list(string list, string text, bool found)
    {
        Engine.Resources.Register(BadWordTest.ResourceName, list);
        Assert.Equal(found, BadWordTest.HaveBadWord(text));
        Assert.True(BadWordTest.IsBadWord("worse"));
        Assert.True(BadWordTest.IsNotBadWord(""));
    }
}
