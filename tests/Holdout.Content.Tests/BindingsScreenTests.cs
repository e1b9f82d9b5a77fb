/*
 * Goes from the menu through Settings to the key bindings, binds inputs to slots and reads the
 * outcome from the slot's label, the status line and the list kept by InputActions. Slots are
 * found by an action's name and a column number, such as "kick 0"; the tests put keys and mouse
 * buttons in columns 0 and 1 and pad inputs in column 2. Start walks the whole route, and a test
 * calls it again to stand for a restart, with the data folder unchanged in between.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The rebinding screen from the menu's Settings, played headless through the input feed.</summary>
public sealed class BindingsScreenTests : ContentSceneTest
{
    public BindingsScreenTests() => Start();

    /// <summary>
    /// Settings are applied before the menu is loaded. Each button press is followed by a frame, so
    /// that the panel it opens is there before the next Find, which throws on a missing name.
    /// </summary>
    void Start()
    {
        Application.SystemLanguage = "en";
        GameContent.Register();
        GameContent.ApplySettings();
        SceneManager.LoadNow(ScreensScene.Name);
        Frames(2);
        Find<Button>("Open settings").Press();
        Frames(1);
        Find<Button>("Key bindings").Press();
        Frames(1);
    }


    static T Find<T>(string name) where T : class => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Reads the label a player sees: the tests expect "…" while a slot waits for input and "—"
    /// once it has nothing bound.
    /// </summary>
    static string Shown(string slot) => Find<Button>(slot).GetComponentInChildren<Text>()!.Content;

    static string Status => Find<Text>("Status").Content;

    /// <summary>Chooses a slot with Enter, as the keyboard alone would, then gives the input to bind.</summary>
    void Rebind(string slot, Action<InputSnapshot> press, Action<InputSnapshot> release)
    {
        // The frame after choosing keeps that press apart from the input to bind, which then
        // arrives while the slot is waiting. The release gets its own frame, so nothing is still
        // held when the next slot is chosen.
        Find<Button>(slot).Press();
        Frames(1);
        press(Input.Feed);
        Frames(1);
        release(Input.Feed);
        Frames(1);
    }

    [Fact]
    public void A_key_pressed_for_a_slot_binds_it_there_and_the_binding_is_kept_across_a_restart()
    {
        Assert.Equal("W", Shown("kick 0"));
        Assert.Equal("(A)", Shown("kick 2"));
        Rebind("kick 0", f => f.Press(KeyCode.K), f => f.Release(KeyCode.K));
        Assert.Equal("K", Shown("kick 0"));
        // Two entries for three columns: K has replaced W, the pad's button is untouched, and
        // column 1 adds nothing while it is unbound.
        Assert.Equal([InputBinding.Key(KeyCode.K), InputBinding.Pad(PadButton.South)], InputActions.BindingsOf(GameActions.Kick));
        Rebind("kick 1", f => f.Press(KeyCode.UpArrow), f => f.Release(KeyCode.UpArrow));   // an arrow binds, it does not move the focus away
        Assert.Equal("Up", Shown("kick 1"));
        Start();
        Assert.Equal("K", Shown("kick 0"));
        Assert.Equal("Up", Shown("kick 1"));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void An_input_another_action_had_moves_here_and_the_screen_names_the_loser()
    {
        // E starts out on "use", so giving it to the kick must empty "use 0" as well as fill "kick
        // 0". The pad's North button is taken from "switch 2" in the same way.
        Rebind("kick 0", f => f.Press(KeyCode.E), f => f.Release(KeyCode.E));
        Assert.Equal("E", Shown("kick 0"));
        Assert.Equal("—", Shown("use 0"));
        Assert.Contains("Use", Status);
        Rebind("kick 2", f => f.SetPadButton(PadButton.North, true), f => f.SetPadButton(PadButton.North, false));
        Assert.Equal("(Y)", Shown("kick 2"));
        Assert.Equal("—", Shown("switch 2"));
        Assert.Contains("Switch weapon", Status);
        // A stick binds through its axis value, pushed to 1 and let back to 0. The binding sits in
        // column 2 on screen but comes first in the list, since unbound columns leave no gap.
        Rebind("aimUp 2", f => f.SetPadAxis(PadAxis.LeftY, 1f), f => f.SetPadAxis(PadAxis.LeftY, 0f));
        Assert.Equal(InputBinding.Axis(PadAxis.LeftY, true), InputActions.BindingsOf(GameActions.AimUp)[0]);
    }

    [Fact]
    public void Any_mouse_button_binds_to_any_action_and_the_click_that_binds_presses_nothing_under_the_pointer()
    {
        Rebind("fire 0", f => f.SetMouseButton(1, true), f => f.SetMouseButton(1, false));
        Assert.Equal("Right mouse", Shown("fire 0"));

        // The left button, clicked over Reset to defaults, goes to the kick; nothing is reset.
        Find<Button>("kick 1").Press();
        Frames(1);
        // With the pointer over Reset while "kick 1" waits, a click that leaked through would
        // restore the defaults. "fire 0" would then lose the right button bound above, which is
        // why both labels are compared.
        Input.Feed.MousePosition = Find<RectTransform>("Reset bindings").ScreenRect.Center;
        Input.Feed.SetMouseButton(0, true);
        Frames(1);
        Input.Feed.SetMouseButton(0, false);
        Frames(1);
        Assert.Equal(("Left mouse", "Right mouse"), (Shown("kick 1"), Shown("fire 0")));

        Rebind("use 1", f => f.SetMouseButton(3, true), f => f.SetMouseButton(3, false));
        Assert.Equal("Mouse back", Shown("use 1"));
        Assert.Contains(InputBinding.Mouse(3), InputActions.BindingsOf(GameActions.Use));
    }

    [Fact]
    public void Esc_cancels_a_wait_then_closes_the_screen_and_reset_brings_back_every_default()
    {
        Rebind("reload 0", f => f.Press(KeyCode.T), f => f.Release(KeyCode.T));
        Find<Button>("fire 0").Press();
        Frames(1);
        Assert.Equal("…", Shown("fire 0"));
        // This first Esc only ends the wait: the slot shows its old label again and the screen
        // stays. The one at the end of the test comes with no wait open, so it closes the bindings
        // and leaves the settings active.
        Input.Feed.Press(KeyCode.Escape);
        Frames(1);
        Input.Feed.Release(KeyCode.Escape);
        Frames(1);
        Assert.Equal("Left mouse", Shown("fire 0"));
        Assert.NotNull(GameObject.Find("Bindings"));

        Find<Button>("Reset bindings").Press();
        Frames(1);
        Assert.Equal("R", Shown("reload 0"));
        // Loading everything again shows that the reset was kept, and that the T bound at the
        // start does not return.
        Start();
        Assert.Equal("R", Shown("reload 0"));
        Input.Feed.Press(KeyCode.Escape);
        Frames(1);
        Input.Feed.Release(KeyCode.Escape);
        Frames(1);
        Assert.Null(GameObject.Find("Bindings"));
        Assert.True(GameObject.Find("Settings")!.ActiveInHierarchy);
    }
}
