/*
 * Checks a switcher that shows one of several panels, chosen by button, index, name or object, and
 * the modes in which it shows a default by itself. Make builds the panels, buttons and switcher,
 * and stores the first two in fields that Shown and the tests read. Because Make overwrites those
 * fields, Shown describes the switcher made last. A static name, SwitchUI.nameDefault, carries a
 * default from one scene into the next.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class SwitchUITests : GameTest
{
    static readonly string[] PanelNames = ["Main", "Store", "Settings"];

    RectTransform[] panels = null!;
    Button[] buttons = null!;

    /// <summary>Three panels under one parent, three buttons, and a switcher over them made by <paramref name="setup"/>.</summary>
    SwitchUI Make(Action<SwitchUI> setup, GameObject? parent = null)
    {
        parent ??= new GameObject("screens");
        panels = PanelNames.Select(n =>
        {
            var go = new GameObject(n, parent.Transform);
            return go.AddComponent<RectTransform>();
        }).ToArray();
        buttons = PanelNames.Select(n => new GameObject("button " + n).AddComponent<Button>()).ToArray();

        // Set up on an inactive object, as a designer would before the object comes alive.
        var holder = new GameObject("switch");
        holder.SetActive(false);
        var ui = holder.AddComponent<SwitchUI>();
        ui.list = panels;
        ui.buttons = buttons;
        // Runs after the list and buttons are assigned and before activation, so a test can set
        // the mode, or disable the component, in time for the creation step.
        setup(ui);
        holder.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Reads each panel's own active flag, in the order of PanelNames, so [false, true, false]
    /// means that only Store is shown.
    /// </summary>
    bool[] Shown() => panels.Select(p => p.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void Only_the_chosen_panel_shows_and_button_i_shows_panel_i()
    {
        LoadScene(_ => { });
        var ui = Make(u => { u.showDefault = ShowUIDefault.None; u.slideToFront = true; });

        buttons[2].Press();
        Assert.Equal([false, false, true], Shown());
        buttons[0].Press();
        Assert.Equal([true, false, false], Shown());
        // The three panels share one parent, so index 2 is the last place among them.
        Assert.Equal(2, panels[0].Transform.GetSiblingIndex());   // slid to the front

        ui.Show("Store");
        Assert.Equal([false, true, false], Shown());
        ui.Show(panels[2].GameObject);
        Assert.Equal([false, false, true], Shown());
        ui.Show(panels[0]);
        Assert.Equal([true, false, false], Shown());
        ui.HideAll();
        Assert.Equal([false, false, false], Shown());
    }

    [Fact]
    public void With_hide_not_selected_false_the_chosen_panel_hides_and_all_others_show()
    {
        LoadScene(_ => { });
        var ui = Make(u => { u.showDefault = ShowUIDefault.None; u.hideNotSelected = false; });

        ui.Show(1);
        // The choice is inverted: panel 1 is the hidden one, and HideAll below therefore leaves
        // all three showing.
        Assert.Equal([true, false, true], Shown());
        ui.HideAll();
        Assert.Equal([true, true, true], Shown());
    }

    [Fact]
    public void An_unknown_panel_leaves_the_screen_as_it_is()
    {
        LoadScene(_ => { });
        var ui = Make(u => { u.showDefault = ShowUIDefault.None; });
        ui.Show(1);
        ui.Show("Missing");
        Assert.Equal([false, true, false], Shown());
        Assert.Single(Logs.Warnings, w => w.Contains("Missing"));
    }

    /// <summary>
    /// Columns after the mode: default shown right after Make, after one frame, and again after the
    /// switcher is turned off and on.
    /// </summary>
    [Theory]
    [InlineData(ShowUIDefault.AtCreation, true, true, false)]
    [InlineData(ShowUIDefault.BeforeFirstTick, false, true, false)]
    [InlineData(ShowUIDefault.OnActivation, true, true, true)]
    [InlineData(ShowUIDefault.None, false, false, false)]
    public void The_default_panel_shows_by_itself_when_its_mode_says(
        ShowUIDefault mode, bool atCreation, bool afterFirstFrame, bool onReactivation)
    {
        LoadScene(_ => { });
        var ui = Make(u => { u.showDefault = mode; u.idDefault = 1; });
        bool[] defaultShown = [false, true, false];
        // New panels are active, so all true means the switcher has not acted yet.
        bool[] untouched = [true, true, true];

        Assert.Equal(atCreation ? defaultShown : untouched, Shown());
        Frames(1);
        Assert.Equal(afterFirstFrame ? defaultShown : untouched, Shown());

        // Moves away from default panel 1, so that a return to it after reactivation can be told
        // from no change.
        ui.Show(2);
        ui.GameObject.SetActive(false);
        ui.GameObject.SetActive(true);
        Assert.Equal(onReactivation ? defaultShown : [false, false, true], Shown());
    }

    [Fact]
    public void A_disabled_switcher_does_not_show_its_default_at_creation()
    {
        LoadScene(_ => { });
        Make(u => { u.showDefault = ShowUIDefault.AtCreation; u.idDefault = 1; u.Enabled = false; });
        Assert.Equal([true, true, true], Shown());
    }

    [Fact]
    public void The_default_named_for_the_next_scene_serves_the_first_switcher_only()
    {
        LoadScene(_ => { });
        var first = Make(u => { u.showDefault = ShowUIDefault.None; });
        Frames(1);
        // Stores the name for a later scene; this switcher's own mode is None, so it does not use
        // it up itself.
        first.SetDefaultScene("Settings");   // a button in the current scene

        SceneManager.Register("menu", _ => Make(u => { u.showDefault = ShowUIDefault.BeforeFirstTick; u.idDefault = 0; }));
        SceneManager.LoadScene("menu");
        Frames(2);
        // The carried name "Settings" is panel 2 and wins over the idDefault of 0.
        Assert.Equal([false, false, true], Shown());

        // The name has been used up by now, so this second switcher falls back to its own
        // idDefault.
        Make(u => { u.showDefault = ShowUIDefault.BeforeFirstTick; u.idDefault = 0; });
        Frames(1);
        Assert.Equal([true, false, false], Shown());
        Assert.Equal("", SwitchUI.nameDefault);
    }

    [Fact]
    public void Set_default_picks_the_first_matching_panel_and_ignores_unknown_ones()
    {
        LoadScene(_ => { });
        var ui = Make(u => { u.showDefault = ShowUIDefault.None; });
        ui.SetDefault(panels[2]);
        Assert.Equal(2, ui.idDefault);
        ui.SetDefault("Store");
        Assert.Equal(1, ui.idDefault);
        ui.SetDefault("Nowhere");
        // A panel outside the list, like the unknown name before it, must leave idDefault at 1.
        ui.SetDefault(new GameObject("stranger").AddComponent<RectTransform>());
        Assert.Equal(1, ui.idDefault);
        ui.ShowDefault();
        Assert.Equal([false, true, false], Shown());
    }
}
