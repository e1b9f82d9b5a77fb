/*
 * Tests the pause component: what triggers it, what it changes and how resuming or leaving puts
 * things back. BuildGame registers a menu and a game scene and loads the latter, filling the
 * fields with the objects of the newest build. Tap then pauses through a key, and a test resumes
 * by button, by scene change or by mouse. Time scale and audio pause are global, so each way out
 * of a pause has to restore them, and most tests end by checking that.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class GamePauseTests : GameTest
{
    GamePause pause = null!;
    GameObject panel = null!;
    GameObject controls = null!;
    Button resume = null!;
    Button toMenu = null!;

    void BuildGame()
    {
        // Registered first, so the menu has index 0, which the test that loads by index uses.
        SceneManager.Register("menu", _ => new GameObject("menu marker"));
        SceneManager.Register("game", _ =>
        {
            panel = new GameObject("pause panel");
            // Panel and controls start in opposite states, and pausing flips each one, so resuming
            // has to flip them both back.
            panel.SetActive(false);
            controls = new GameObject("controls");
            resume = new GameObject("resume").AddComponent<Button>();
            toMenu = new GameObject("to menu").AddComponent<Button>();
            pause = new GameObject("pause").AddComponent<GamePause>();
            // Created after the pause object, so that the pause is not the last root until pausing
            // moves it there.
            new GameObject("hud");
            pause.resumeButton = resume;
            pause.exitInMenu = toMenu;
            pause.sceneMenu = "menu";
            pause.switchingActive = [panel, controls];
        });
        SceneManager.LoadNow("game");
        Frames(1);
    }

    /// <summary>Holds the key for a frame and lets go: the release is what pauses.</summary>
    void Tap(KeyCode key)
    {
        Input.Feed.Press(key);
        Frames(1);
        Input.Feed.Release(key);
        Frames(1);
    }

    [Theory]
    [InlineData(GamePause.BackKey, false)]
    [InlineData(GamePause.MenuKey, false)]
    [InlineData(KeyCode.Menu, true)]
    public void A_key_pauses_and_the_resume_button_restores_time_and_audio(KeyCode key, bool audioWasPaused)
    {
        BuildGame();
        // A scale other than 1 shows that resuming restores the earlier value and does not just
        // set normal speed.
        Time.timeScale = 0.5f;
        AudioListener.pause = audioWasPaused;

        Tap(key);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(panel.ActiveSelf);
        Assert.False(controls.ActiveSelf);
        // The component switches itself off during the pause, and the second tap below changes
        // nothing.
        Assert.False(pause.Enabled);
        Assert.Equal(SceneManager.ActiveScene.Roots.Count - 1, pause.Transform.GetSiblingIndex());   // on top of the scene's roots
        Assert.Contains("pause:300.400", Logs.Infos);
        Assert.Empty(Logs.Warnings);

        Tap(key);                                               // keys only pause
        Assert.True(panel.ActiveSelf);

        resume.Press();
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(audioWasPaused, AudioListener.pause);
        Assert.False(panel.ActiveSelf);
        Assert.True(controls.ActiveSelf);
        Assert.True(pause.Enabled);
        Assert.Contains("resume:300", Logs.Infos);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Leaving_the_window_pauses_only_when_the_player_asked_for_it(bool option, bool paused)
    {
        BuildGame();
        DesktopSettings.PauseOnFocusLoss = option;
        Application.ReportFocus(false);
        Frames(2);
        Assert.Equal(paused, panel.ActiveSelf);
        // With the option off, losing the focus leaves both the panel and the time scale alone.
        Assert.Equal(paused, Time.timeScale == 0f);

        Application.ReportFocus(true);
        Frames(2);
        Assert.Equal(paused, panel.ActiveSelf);   // coming back does not resume by itself
    }

    [Fact]
    public void Once_the_player_on_stage_is_dead_the_keys_no_longer_pause()
    {
        BuildGame();
        var player = new GameObject("player").AddComponent<Player>();
        player.isDead = true;

        Tap(GamePause.BackKey);

        Assert.False(panel.ActiveSelf);
        Assert.NotEqual(0f, Time.timeScale);
        // The tap does not open the panel, but it does leave the component disabled.
        Assert.False(pause.Enabled);
    }

    [Fact]
    public void Back_while_another_panel_has_stopped_time_flips_the_pause_panel_only()
    {
        BuildGame();
        Time.timeScale = 0f;       // the store, say, stopped the game

        Tap(GamePause.BackKey);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, Time.timeScale);
        // Time was already at 0, so this counts as no pause of its own: the audio goes on and
        // nothing is logged.
        Assert.False(AudioListener.pause);
        Assert.DoesNotContain("pause:300.400", Logs.Infos);

        resume.Press();
        Assert.False(panel.ActiveSelf);
        // Resuming must not start time again, because the other panel that stopped it is still in
        // charge.
        Assert.Equal(0f, Time.timeScale);
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void Leaving_for_the_menu_restores_time_saves_and_loads_the_menu()
    {
        BuildGame();
        Tap(GamePause.BackKey);
        PlayerPrefsFile.SetInt("corridor", 3);

        toMenu.Press();
        // Time, audio and the saved file are checked before any frame runs, so they are settled by
        // the press itself; the scene changes in the next frame.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Contains("resume:400", Logs.Infos);
        Assert.True(Data.Exists("cache.zk"));
        Frames(1);
        Assert.Equal("menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Resetting_the_scene_restores_time_and_reloads_without_saving()
    {
        BuildGame();
        Tap(GamePause.MenuKey);
        PlayerPrefsFile.SetInt("corridor", 3);
        // Kept because the reload overwrites the field; a different object afterwards proves that
        // the scene was built anew.
        var before = pause;

        pause.ResetScene();
        Assert.Equal(1f, Time.timeScale);
        Frames(1);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.NotSame(before, pause);
        // The value set above is still unsaved, unlike on the way to the menu.
        Assert.False(Data.Exists("cache.zk"));
    }

    [Fact]
    public void A_pause_ends_with_its_scene()
    {
        BuildGame();
        Tap(GamePause.BackKey);
        // The pause component is not called here, so the end of the scene alone has to bring time
        // and audio back.
        SceneManager.LoadScene("menu");   // from anywhere but the pause panel
        Frames(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void Loading_by_index_from_the_pause_restores_time_first()
    {
        BuildGame();
        Tap(GamePause.BackKey);
        pause.Load(0);
        // Checked before the frame, so time runs again before the menu is loaded.
        Assert.Equal(1f, Time.timeScale);
        Frames(1);
        Assert.Equal("menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_mouse_click_on_the_resume_button_resumes()
    {
        // Takes the whole route of a real click, from mouse position through the canvas to the
        // button, where the other tests call Press directly.
        Button button = null!;
        LoadScene(_ =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var panel = new GameObject("pause panel", canvas.Transform);
            panel.AddComponent<RectTransform>().Size = new System.Numerics.Vector2(400, 300);
            // The button's panel is hidden until the pause opens it, so the button cannot be
            // clicked before that.
            panel.SetActive(false);
            var go = new GameObject("resume", panel.Transform);
            go.AddComponent<Image>();
            go.AddComponent<RectTransform>().Size = new System.Numerics.Vector2(200, 80);
            button = go.AddComponent<Button>();
            var p = new GameObject("pause").AddComponent<GamePause>();
            p.resumeButton = button;
            p.switchingActive = [panel];
        });
        Frames(1);
        Tap(GamePause.BackKey);
        Assert.Equal(0f, Time.timeScale);

        // The panel has only just appeared, so the layout is brought up to date before the
        // button's screen position is read.
        Canvas.ForceUpdateCanvases();
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Input.Feed.MousePosition = centre;
        // Press and release fall in separate frames, with the pointer staying on the button, and
        // together make one click.
        Input.Feed.SetMouseButton(0, true);
        Frames(1);
        Input.Feed.SetMouseButton(0, false);
        Frames(1);

        Assert.Equal(1f, Time.timeScale);
        // The button itself is not switched off; it is hidden because its parent panel is, hence
        // the check through the hierarchy.
        Assert.False(button.GameObject.ActiveInHierarchy);
    }
}
