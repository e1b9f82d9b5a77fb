/*
 * Works the menu's settings and statistics screens through their named controls and checks the
 * values the game reads as well as what the screens show. Start loads the menu on the test's data
 * folder; the constructor calls it once, and the tests call it again after a change to see what
 * was kept. Settings, progress and statistics share one save file, which is why resetting progress
 * has to be checked against the settings too.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The Settings screen of the menu played headless: choices kept across a restart, the language switch.</summary>
public sealed class SettingsScreenTests : ContentSceneTest
{
    public SettingsScreenTests() => Start();

    /// <summary>A program start on the same data folder: everything in memory forgotten, the stored settings applied.</summary>
    void Start()
    {
        // Set to English at each start, so Russian after a second Start can only come from the
        // stored choice.
        Application.SystemLanguage = "en";
        GameContent.Register();
        GameContent.ApplySettings();
        SceneManager.LoadNow(ScreensScene.Name);
        Frames(2);
    }


    static T Find<T>(string name) where T : class => GameObject.Find(name)!.GetComponent<T>()!;

    static void Press(string name) => Find<Button>(name).Press();

    [Fact]
    public void Choices_made_in_settings_are_applied_and_kept_across_a_restart()
    {
        Press("Open settings");
        Frames(1);
        Assert.True(GameObject.Find("Settings")!.ActiveInHierarchy);
        Find<Toggle>("Sound").IsOn = false;
        Find<Toggle>("Shells").IsOn = false;
        Find<Dropdown>("Ragdolls").Value = 0;
        // The slider counts in tenths: 4 is read back below as a master volume of 0.4.
        Find<Slider>("Master volume").Value = 4;
        // A step above 100 % cannot grow a layout that already fills the 16:9 window: not offered.
        Assert.Equal(["75 %", "87.5 %", "100 %"], Find<Dropdown>("UI size").Options.Select(o => o.text));
        // The value is an index into the options, so 1 picks "87.5 %" and is read back as
        // UiScale.Step 1.
        Find<Dropdown>("UI size").Value = 1;
        Find<Toggle>("Pause on focus loss").IsOn = true;
        Press("Apply");
        Application.Shutdown();

        Start();

        // The Sound toggle silences only effectsVolume; the master volume keeps its own value,
        // checked on the next line. Ragdolls index 0 becomes the first entry of ragdollChoices.
        Assert.Equal((0f, false, GameContent.GameSettings.ragdollChoices[0]), (AudioListener.effectsVolume, Weapon.shells, ZombieInHome.maxRagdolls));
        Assert.Equal((0.4f, 1, true), (AudioListener.volume, UiScale.Step, DesktopSettings.PauseOnFocusLoss));
        Press("Open settings");
        Assert.Equal(1, Find<Dropdown>("UI size").Value);
        Assert.False(Find<Toggle>("Sound").IsOn);
        Assert.Equal(0, Find<Dropdown>("Ragdolls").Value);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Choosing_Russian_rebuilds_the_menu_in_Russian_and_keeps_it()
    {
        Press("Open settings");
        // Index 1 is Russian. Apply is not pressed: the choice alone changes the language and is
        // kept.
        Find<Dropdown>("Language").Value = 1;
        Frames(2);
        // Looked up anew, since the menu is rebuilt and an object found before the switch would
        // belong to the old one.
        Assert.Equal("Настройки", GameObject.Find("Settings")!.Transform.Find("Title")!.GameObject.GetComponentInChildren<Text>()!.Content);

        Start();
        Assert.True(SimpleLocalisation.isRussia());
        Assert.Equal("Настройки", GameObject.Find("Open settings")!.GetComponentInChildren<Text>()!.Content);   // "Settings · Настройки"
        Press("Open settings");
        Assert.Equal("Применить", GameObject.Find("Apply")!.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void Reset_progress_asks_first_and_then_empties_the_save_but_keeps_the_settings()
    {
        PlayerPrefsFile.SetInt("story_scores", 900);
        PlayerPrefsFile.Save();
        Press("Open settings");
        Find<Toggle>("Sound").IsOn = false;
        Press("Apply");

        Press("Reset progress");
        Assert.True(GameObject.Find("Confirm reset")!.ActiveInHierarchy);
        // Refusing must leave the progress alone; the question is then opened a second time and
        // accepted.
        Press("No");
        Assert.True(PlayerPrefsFile.HasKey("story_scores"));
        Press("Reset progress");
        Press("Yes");

        Start();
        Assert.False(PlayerPrefsFile.HasKey("story_scores"));
        Assert.Equal(0f, AudioListener.effectsVolume);        // the settings in the same file stay
        Press("Open settings");
        Assert.False(Find<Toggle>("Sound").IsOn);
    }

    [Fact]
    public void The_statistics_screen_shows_what_the_save_file_gathered()
    {
        PlayerPrefsFile.SetInt("statisticMaxScores", 1200);
        // 3725 seconds are 3600 + 120 + 5, shown as "1 h. 2 min." with the 5 seconds dropped.
        PlayerPrefsFile.SetInt("statisticTotalTime", 3725);
        PlayerPrefsFile.SetInt("statisticTotalMoney", 450);
        PlayerPrefsFile.SetInt("statisticTotalKills", 77);
        PlayerPrefsFile.SetInt("statisticMax." + SessionContent.House.nameGameMode, 4);
        StatisticsGame.FavoriteWeapon(SessionContent.House.nameGameMode, "shotgun");
        PlayerPrefsFile.Save();
        // The menu is loaded again after the values are written, so its texts are built from them.
        Start();

        Find<Button>("Tab Statistics").Press();
        Frames(1);

        Assert.Equal(("1200", "1 h. 2 min.", "$450", "77"),
            (Find<Text>("Best score").Content, Find<Text>("Time played").Content, Find<Text>("Money earned").Content, Find<Text>("Kills").Content));
        Assert.Equal("4", Find<Text>("Best corridor " + SessionContent.House.nameGameMode).Content);
        Assert.Equal("Shotgun", Find<Text>("Favourite " + SessionContent.House.nameGameMode).Content);
    }
}
