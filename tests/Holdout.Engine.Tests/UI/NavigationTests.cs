/*
 * Drives a five-widget menu by simulated keys and pad buttons and checks which widget holds the
 * focus and what it does in response. BuildMenu has to run first in a test, as it fills the widget
 * fields and hooks up the press counter. Key and Pad then feed input and run frames, after which
 * Focus reads the result from the event system. xUnit makes a new instance of the class for each
 * test, so the counter starts at zero.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

using Input = Holdout.Engine.Input;

/// <summary>A menu worked with the keyboard and the pad alone: a button, a toggle, a slider and a drop-down.</summary>
public sealed class NavigationTests : UiTest
{
    Button button = null!;
    Toggle toggle = null!;
    Slider slider = null!;
    Dropdown dropdown = null!;
    Button beside = null!;
    int pressed;

    void BuildMenu()
    {
        Build(root =>
        {
            // Laid out out of order on purpose: the focus follows the screen, not the hierarchy.
            slider = DefaultControls.CreateSlider(root, 0, 10, 5, wholeNumbers: true);
            slider.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 400), new Vector2(260, 40));
            dropdown = DefaultControls.CreateDropdown(root, ["low", "middle", "high"]);
            dropdown.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 300), new Vector2(260, 44));
            button = DefaultControls.CreateButton(root, "Play");
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 600), new Vector2(220, 52));
            // Ten pixels higher than Play but overlapping it in height, so the two count as one
            // row and Play, further left, comes first.
            beside = DefaultControls.CreateButton(root, "Quit");
            beside.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(400, 610), new Vector2(220, 52));
            toggle = DefaultControls.CreateToggle(root, "Sound");
            toggle.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(260, 40));
        });
        button.OnClick.AddListener(() => pressed++);
    }

    /// <summary>
    /// Null until navigation input has picked a widget, and again after a pointer click.
    /// </summary>
    Selectable? Focus => EventSystem.Current.NavigationFocus;

    /// <summary>
    /// The press and the release get a frame each, so calling this twice with the same key makes
    /// two separate presses and not one long hold. Shift is released even when it was not pressed.
    /// </summary>
    void Key(KeyCode key, bool shift = false)
    {
        if (shift) Input.Feed.Press(KeyCode.LeftShift);
        Input.Feed.Press(key);
        Frames(1);
        Input.Feed.Release(key).Release(KeyCode.LeftShift);
        Frames(1);
    }

    /// <summary>
    /// Holds the button for one frame and lets go for one, so that repeated calls count as separate
    /// presses.
    /// </summary>
    void Pad(PadButton b)
    {
        Input.Feed.SetPadButton(b, true);
        Frames(1);
        Input.Feed.SetPadButton(b, false);
        Frames(1);
    }

    [Fact]
    public void Tab_and_the_arrows_go_top_to_bottom_and_left_to_right_and_wrap_round()
    {
        BuildMenu();
        var order = new List<Selectable?>();
        // Five widgets and six presses: the last one wraps from the drop-down at the bottom to the
        // button at the top.
        for (int i = 0; i < 6; i++) { Key(KeyCode.Tab); order.Add(Focus); }
        Assert.Equal<Selectable?>([button, beside, toggle, slider, dropdown, button], order);
        Key(KeyCode.Tab, shift: true);
        Assert.Same(dropdown, Focus);
        Key(KeyCode.UpArrow);
        Assert.Same(slider, Focus);
        Pad(PadButton.DpadUp);
        Assert.Same(toggle, Focus);
        // Negative is down. The stick is held for three frames but may move the focus once, from
        // toggle to slider; a move per frame would run past it.
        Input.Feed.SetPadAxis(PadAxis.LeftY, -1f);   // the left stick, once per push
        Frames(3);
        Input.Feed.SetPadAxis(PadAxis.LeftY, 0f);
        Frames(1);
        Assert.Same(slider, Focus);
    }

    [Fact]
    public void The_focused_widget_shows_highlighted_in_a_ring_that_moves_with_it_and_goes_at_a_click()
    {
        BuildMenu();
        // With nothing focused, the first arrow press picks the first widget instead of moving
        // past it.
        Key(KeyCode.DownArrow);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.NotNull(button.Transform.Find("Focus ring"));
        // Down follows the same order as Tab, so it goes to the button on the right in the same
        // row, not to the toggle below.
        Key(KeyCode.DownArrow);
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.NotNull(beside.Transform.Find("Focus ring"));
        Assert.Null(button.Transform.Find("Focus ring"));
        Click(At(toggle));
        Assert.Null(Focus);
        Assert.Null(beside.Transform.Find("Focus ring"));
        Assert.Equal(SelectionState.Normal, beside.State);
    }

    [Fact]
    public void Enter_presses_toggles_and_picks_and_the_sides_move_a_slider()
    {
        BuildMenu();
        Key(KeyCode.Return);                  // nothing focused: nothing pressed
        Assert.Equal(0, pressed);
        Key(KeyCode.Tab);
        Key(KeyCode.Return);
        Assert.Equal(1, pressed);
        Pad(PadButton.South);
        Assert.Equal(2, pressed);

        // The first Tab lands on Quit, the second on the toggle.
        Key(KeyCode.Tab); Key(KeyCode.Tab);   // the toggle
        Key(KeyCode.Space);
        Assert.True(toggle.IsOn);
        Key(KeyCode.Return);
        Assert.False(toggle.IsOn);

        Key(KeyCode.DownArrow);               // the slider
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        Pad(PadButton.DpadLeft);
        // 5 + 1 + 1 - 1 = 6. Left and right change the value here and must not carry the focus
        // away.
        Assert.Equal(6f, slider.Value);
        Assert.Same(slider, Focus);

        Key(KeyCode.DownArrow);               // the drop-down: open, down a row, pick
        Key(KeyCode.Return);
        Assert.True(dropdown.IsExpanded);
        // Opening focuses the row of the current value, 0, so one press down and a pick give 1.
        Key(KeyCode.DownArrow);
        Key(KeyCode.Return);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Same(dropdown, Focus);
    }

    [Fact]
    public void An_open_drop_down_keeps_the_focus_on_its_rows_and_Esc_closes_it_unchanged()
    {
        BuildMenu();
        Key(KeyCode.Tab, shift: true);
        Assert.Same(dropdown, Focus);
        Key(KeyCode.Return);
        // Four presses over three rows cross the end of the list, where the focus could slip out
        // to the widgets behind.
        for (int i = 0; i < 4; i++)
        {
            Key(KeyCode.DownArrow);
            Assert.Same(dropdown, (Focus as DropdownItem)?.owner);   // never back on the widgets under the sheet
        }
        Key(KeyCode.Escape);
        Assert.False(dropdown.IsExpanded);
        // Moving over the rows does not choose one; the value stays 0 until a row is picked.
        Assert.Equal(0, dropdown.Value);
        Assert.Same(dropdown, Focus);
        Pad(PadButton.South);
        Assert.True(dropdown.IsExpanded);
        Pad(PadButton.East);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void Widgets_out_of_use_and_canvases_of_game_controls_are_passed_over()
    {
        BuildMenu();
        beside.Interactable = false;
        toggle.GameObject.SetActive(false);
        var order = new List<Selectable?>();
        // Quit cannot be used and the toggle is inactive, so three presses reach the three widgets
        // that are left.
        for (int i = 0; i < 3; i++) { Key(KeyCode.Tab); order.Add(Focus); }
        Assert.Equal<Selectable?>([button, slider, dropdown], order);
        // The drop-down held the focus until now; a canvas closed to navigation must lose it, not
        // just refuse new moves.
        Canvas.Navigable = false;
        Key(KeyCode.Tab);
        Assert.Null(Focus);
    }
}
