/*
 * Drives the menu, loading, pause and fade screens the way a player would, by pressing buttons
 * found by name and feeding keys to the input. Each test loads a starting scene, acts, steps the
 * inherited loop and then looks at which objects are shown and which scene is active. Waits of
 * unknown length go through Until, which bounds them by a number of frames. Scene changes, time
 * scale and the current fade are static state, so the order of presses and frames matters.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The menu, the loading screen, the pause and the fades played headless through their buttons and keys.</summary>
public sealed class ScreensSceneTests : ContentSceneTest
{
    public ScreensSceneTests()
    {
        // StartScene is registered ahead of the others; the door test expects build index 0 after
        // going back to the start.
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(ScreensScene.Name, ScreensScene.Build);
        SceneManager.Register(ScreensScene.GameName, ScreensScene.BuildGame);
        SceneManager.Register(HouseScene.Hall, HouseScene.BuildHall);
        SessionContent.Load();
        SceneManager.Register(SessionScenes.ModesName, SessionScenes.BuildModes);
        SceneManager.Register(SessionScenes.HouseStartName, SessionScenes.BuildHouseStart);
    }

    /// <summary>
    /// A missing object or button throws here, so a press can't silently do nothing.
    /// </summary>
    static void Press(string name) => GameObject.Find(name)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// False for an inactive object and also for one that isn't found, as when its scene has been
    /// left.
    /// </summary>
    static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    void Until(Func<bool> done, int limit = 600)
    {
        // The condition is tested before each frame, so one that already holds costs no frame.
        for (int i = 0; i < limit && !done(); i++) loop.Frame();
        Assert.True(done(), $"not reached within {limit} frames");
    }

    void Tap(KeyCode key)
    {
        // The key is held for one frame and up for the next, so a second tap is again a fresh
        // press.
        Input.Feed.Press(key);
        loop.Frame();
        Input.Feed.Release(key);
        loop.Frame();
    }

    [Fact]
    public void A_new_game_loads_the_hall_through_the_loading_screen_pauses_and_comes_back_to_the_menu()
    {
        SceneManager.LoadNow(ScreensScene.Name);
        loop.Frame();
        Assert.True(Shown("Main"));
        Assert.False(Shown("About"));
        Assert.False(Shown("Welcome back"));                  // the first menu after start
        Press("Tab About");
        Assert.True(Shown("About"));
        Assert.False(Shown("Main"));
        Press("Tab Main");

        Press("New game");
        Assert.True(Shown("Loading"));
        var screen = World.FindObjectOfType<LoadingGameObject>()!;
        // Waits for the first step so that the loading screen is seen at work before the hall
        // replaces it.
        Until(() => screen.CurrentStep > 0);
        Assert.True(screen.TotalSteps > 1);
        Assert.False(Shown("Ready"));
        Until(() => SceneManager.ActiveScene.Name == HouseScene.Hall);
        Assert.Contains(logs.Infos, i => i == "IScreenLoadingGame:Loading work");

        // The first room fades in with the player in it.
        loop.Frame();
        var fade = ScreenApperance.main!;
        // Makes sure the fade belongs to the hall and isn't left from the menu.
        Assert.Equal(HouseScene.Hall, fade.GameObject.Scene?.Name);
        Until(() => !fade.GameObject.ActiveSelf);
        Assert.True(Player.onStage.Exists());

        Tap(GamePause.BackKey);
        // Frames still run at a time scale of zero, which is why the panel's buttons keep working.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Shown("Pause panel"));
        Assert.False(Shown("Controls"));
        Press("Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown("Pause panel"));
        Assert.True(Shown("Controls"));

        Tap(GamePause.MenuKey);
        // Gives the preferences a value before leaving, ahead of the check for their file below.
        PlayerPrefsFile.SetInt("corridor", 2);
        Press("To the menu");
        Assert.Equal(1f, Time.timeScale);
        loop.Frame();
        // A game scene's menu is its mode's pre-game screen; from there the way back leads to the main menu.
        Assert.Equal(SessionScenes.HouseStartName, SceneManager.ActiveScene.Name);
        Assert.True(File.Exists(Path.Combine(data, PlayerPrefsFile.FileName)));
        Press("Back");
        // The frame lets the scene change take place before the next Back is looked up by name.
        loop.Frame();
        Press("Back");
        loop.Frame();
        Assert.Equal(ScreensScene.Name, SceneManager.ActiveScene.Name);
        loop.Frame();
        Assert.True(Shown("Welcome back"));                   // every return to the menu

        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_door_fades_the_game_out_and_opens_the_menu_once_covered()
    {
        SceneManager.LoadNow(ScreensScene.GameName);
        loop.Frame();
        Until(() => !ScreenApperance.main!.GameObject.ActiveSelf);
        Assert.False(Shown("New game banner"));

        Press("Door button");
        var fade = ScreenApperance.main!;
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.Equal("Door", ScreenApperance.nameObject);
        // Ten frames are fewer than the fade needs, so the scene must not have changed yet.
        Frames(10);
        Assert.Equal(ScreensScene.GameName, SceneManager.ActiveScene.Name);   // still fading
        Until(() => SceneManager.ActiveScene.Name == ScreensScene.Name);

        Press("Back to the start");
        loop.Frame();
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Quit_from_the_menu_ends_the_game()
    {
        SceneManager.LoadNow(ScreensScene.Name);
        loop.Frame();
        Press("Quit");
        // Only the request is recorded, so the test can read it after the press.
        Assert.True(Application.QuitRequested);
    }
}
