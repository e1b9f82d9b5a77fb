/*
 * Drives buttons, toggles, sliders, drop-downs, input fields and scroll views through simulated
 * mouse, wheel and keyboard input, then checks their values, looks and events. A test creates its
 * widgets inside Build, or after it when creation during play is the point, and acts through the
 * input feed or the widget's own properties. Input written to the feed takes effect only when a
 * frame runs, so typed text, wheel and key steps are followed by Frames; the mouse helpers run
 * their own. Most tests collect events in a list or counter, which exposes missing, repeated or
 * misordered calls as well as wrong final values.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

using Input = Holdout.Engine.Input;

public sealed class WidgetTests : UiTest
{
    [Fact]
    public void A_button_clicks_only_while_usable_and_enabled_and_keeps_designer_calls_when_listeners_are_removed()
    {
        // Counts the two kinds of call apart: the holder counts the persistent call, which is
        // found by method name, and byCode counts the listener added in code. Each expected pair
        // is (persistent, code).
        Button button = null!;
        Build(c => button = DefaultControls.CreateButton(c, "Go"));
        var holder = new GameObject("Holder").AddComponent<ClickTarget>();
        button.OnClick.persistentCalls.Add(new PersistentCall(holder, nameof(ClickTarget.Hit)));
        int byCode = 0;
        button.OnClick.AddListener(() => byCode++);

        Click(At(button));
        Assert.Equal((1, 1), (holder.hits, byCode));

        // Clicking while not interactable must leave both counters at 1. Interactable is then
        // restored before Enabled is cleared, so the second click is blocked by Enabled alone.
        button.Interactable = false;
        Click(At(button));
        Assert.Equal(SelectionState.Disabled, button.State);
        button.Interactable = true;
        button.Enabled = false;
        Click(At(button));
        Assert.Equal((1, 1), (holder.hits, byCode));

        // Removing the listeners drops the one added in code but not the persistent call, so this
        // click moves only the first counter and the pair becomes (2, 1).
        button.Enabled = true;
        button.OnClick.RemoveAllListeners();
        Click(At(button));
        Assert.Equal((2, 1), (holder.hits, byCode));
    }

    [Fact]
    public void A_failing_listener_is_logged_with_its_objects_name_and_the_rest_of_the_frame_goes_on()
    {
        // The journal is static and outlives a single test, so it is emptied before the count of
        // updates at the end.
        Recorder.Journal.Clear();
        Button button = null!;
        Toggle toggle = null!;
        Build(c =>
        {
            button = DefaultControls.CreateButton(c, "Go", name: "Start button");
            toggle = DefaultControls.CreateToggle(c, "Sound", name: "Sound toggle");
            // Moves the toggle 200 units down, away from the button, so that the click meant for
            // the button cannot land on it.
            toggle.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -200);
        });
        int after = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("no save slot"));   // a closure: put down to the button
        var menu = new GameObject("Menu logic").AddComponent<FailingListener>();
        button.OnClick.AddListener(menu.Fail);                                                  // a behaviour's method: its own object
        // Added after the two throwing listeners, so it reaches 1 only if each exception is caught
        // per listener and the rest of the list still runs.
        button.OnClick.AddListener(() => after++);
        toggle.OnValueChanged.AddListener(_ => throw new InvalidOperationException("mixer gone"));
        var settings = new GameObject("Settings").AddComponent<Recorder>();
        // Flips the toggle on every update, so its listener throws during this object's tick. The
        // log entry is therefore expected to name 'Settings', the object being updated, and not
        // 'Sound toggle'.
        settings.onUpdate = _ => toggle.IsOn = !toggle.IsOn;                                    // raised from a frame tick

        // A click takes two frames, one for the press and one for the release. That is why at
        // least two Settings updates are expected below: the exception in one frame must not stop
        // the next.
        Click(At(button));

        Assert.Equal(1, after);
        var errors = Logs.Errors.ToList();
        Assert.Contains(errors, e => e.Contains("no save slot") && e.Contains("'Start button'"));
        Assert.Contains(errors, e => e.Contains("listener fails") && e.Contains("'Menu logic'"));
        Assert.Contains(errors, e => e.Contains("mixer gone") && e.Contains("'Settings'"));
        Assert.True(Recorder.Journal.Count(j => j == "Settings.Update") >= 2);                 // later frames run
    }

    public sealed class FailingListener : Behaviour
    {
        /// <summary>
        /// Passed as a method group, so the delegate's target is this behaviour, which lets the log
        /// name its object. A lambda's target is no behaviour, and the error is then put down to
        /// the button.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("listener fails");
    }

    public sealed class ClickTarget : Behaviour
    {
        /// <summary>
        /// Raised by Hit, which the button reaches through a persistent call holding this object
        /// and the method's name.
        /// </summary>
        public int hits;
        public void Hit() => hits++;
    }

    [Fact]
    public void A_button_looks_highlighted_under_the_mouse_and_pushed_in_while_pressed()
    {
        Button button = null!, tinted = null!;
        Build(c =>
        {
            button = DefaultControls.CreateButton(c, "Go");
            tinted = DefaultControls.CreateButton(c, "Tint");
            // Places the second button in the upper left, clear of the first, so the mouse can be
            // over one without touching the other.
            tinted.RectTransform().Place(Vector2.Zero, new Vector2(10, 600), new Vector2(200, 50));
            // With no hover or pressed sprite the button has only its colours to show a state
            // with, which is the case checked in the second half.
            tinted.HighlightedSprite = tinted.PressedSprite = null;
            tinted.Colors = ColorBlock.Default;
        });
        var centre = At(button).ScreenCentre;
        var image = (Image)button.TargetGraphic!;
        var skin = UiSkin.Default;

        // Rests the mouse in the corner, outside both buttons, to see the plain sprite before any
        // hover.
        MouseMove(5, 5);
        Assert.Same(skin.Button, image.ActiveSprite);
        MouseMove(centre.X, centre.Y);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Same(skin.ButtonHover, image.ActiveSprite);
        MouseDown(centre.X, centre.Y);
        Assert.Same(skin.ButtonPressed, image.ActiveSprite);
        MouseUp(centre.X, centre.Y);
        // Releasing over the button goes back to highlighted and not to normal, because the mouse
        // is still there.
        Assert.Equal(SelectionState.Highlighted, button.State);

        // Without state sprites the look is a tint over the graphic's own colour.
        var t = At(tinted).ScreenCentre;
        MouseMove(t.X, t.Y);
        Assert.Equal(ColorBlock.Default.Highlighted, tinted.TargetGraphic!.tint);
        MouseDown(t.X, t.Y);
        Assert.Equal(ColorBlock.Default.Pressed, tinted.TargetGraphic.tint);
        MouseUp(t.X, t.Y);
        // The disabled tint is checked without running a frame, so setting Interactable has to
        // update the look itself.
        tinted.Interactable = false;
        Assert.Equal(ColorBlock.Default.Disabled, tinted.TargetGraphic.tint);
    }

    [Fact]
    public void A_button_hidden_and_shown_again_within_a_frame_under_the_resting_mouse_looks_highlighted_again()
    {
        Button button = null!;
        Build(c => button = DefaultControls.CreateButton(c, "Go"));
        var centre = At(button).ScreenCentre;
        MouseMove(centre.X, centre.Y);
        Assert.Equal(SelectionState.Highlighted, button.State);

        // The mouse does not move after this. Hiding must clear the old hover state, yet the next
        // frame has to find the button under the resting pointer again, or it would look normal
        // until the mouse moved.
        button.GameObject.SetActive(false);        // a menu rebuilt within one frame
        button.GameObject.SetActive(true);
        Frames(1);

        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void A_toggle_group_raises_each_change_once_and_keeps_one_toggle_on()
    {
        Toggle a = null!, b = null!, c = null!;
        ToggleGroup group = null!;
        Build(canvas =>
        {
            group = canvas.GameObject.AddComponent<ToggleGroup>();
            a = DefaultControls.CreateToggle(canvas, "A");
            b = DefaultControls.CreateToggle(canvas, "B");
            c = DefaultControls.CreateToggle(canvas, "C");
            // The toggles are stacked 100 apart and are 34 high, so they do not overlap and a
            // click at one's centre hits only that one.
            a.RectTransform().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 34));
            b.RectTransform().Place(Vector2.Zero, new Vector2(100, 200), new Vector2(200, 34));
            c.RectTransform().Place(Vector2.Zero, new Vector2(100, 300), new Vector2(200, 34));
            foreach (var t in new[] { a, b, c }) t.Group = group;
        });
        var changes = new List<string>();
        foreach (var (t, n) in new[] { (a, "A"), (b, "B"), (c, "C") }) t.OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));

        Click(At(a));
        Assert.Equal(new[] { "A:True" }, changes);
        // Choosing B first switches A off and then B on, so a listener sees "A:False" before
        // "B:True".
        Click(At(b));
        Assert.Equal(new[] { "A:True", "A:False", "B:True" }, changes);
        Click(At(b));                 // the last one on stays on
        // The group refuses to let its last active toggle go off, so this raises nothing and B is
        // still on when the next line sets it to true.
        b.IsOn = false;
        b.IsOn = true;                // no change, no event
        Assert.Equal(3, changes.Count);
        Assert.True(b.IsOn);
        Assert.Single(group.ActiveToggles());

        // Once switching off is allowed, the same click that did nothing before turns B off and
        // leaves the group with no active toggle.
        group.AllowSwitchOff = true;
        Click(At(b));
        Assert.Equal("B:False", changes[^1]);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_toggle_shows_its_mark_by_visibility_and_leaves_the_marks_colour_to_the_program()
    {
        Toggle t = null!, on = null!;
        Build(c =>
        {
            t = DefaultControls.CreateToggle(c, "Buy");
            on = DefaultControls.CreateToggle(c, "Owned", isOn: true);
        });
        var mark = t.Graphic!;
        Assert.Equal(0f, mark.shownAlpha);   // made off: no tick from the first frame
        Assert.Equal(1f, on.Graphic!.shownAlpha);
        // Gives the mark its own colour before toggling. The toggle may change only shownAlpha, so
        // this exact colour must still be there after going on and off.
        mark.Color = new Color(0, 1, 0, 1);
        int raised = 0;
        t.OnValueChanged.AddListener(_ => raised++);

        t.IsOn = true;
        Assert.Equal(1f, mark.shownAlpha);
        t.IsOn = false;
        Assert.Equal(0f, mark.shownAlpha);
        Assert.Equal(new Color(0, 1, 0, 1), mark.Color);
        // The silent set raises nothing, so the total of 3 is made up of on, off and the Invoke by
        // hand.
        t.SetIsOnWithoutNotify(true);
        t.OnValueChanged.Invoke(t.IsOn);   // raised by hand, as a store does after loading
        Assert.Equal(3, raised);

        // A mark given later shows the toggle's state at once.
        var other = DefaultControls.CreateImage(t.Transform, "Other mark", null, Color.White);
        // The same image is handed first to a toggle that is on and then to one that is off. Each
        // assignment must apply that toggle's state at once, so the alpha goes to 1 and then to 0.
        on.Graphic = other;
        Assert.Equal(1f, other.shownAlpha);
        t.SetIsOnWithoutNotify(false);
        t.Graphic = other;
        Assert.Equal(0f, other.shownAlpha);
    }

    [Fact]
    public void A_slider_clamps_rounds_and_raises_value_changed_once_per_change()
    {
        Slider s = null!;
        Build(c => s = DefaultControls.CreateSlider(c, 0, 1, 0));
        var seen = new List<float>();
        s.OnValueChanged.AddListener(v =>
        {
            seen.Add(v);
            s.Value = v;   // a listener that writes the value back must not loop
        });

        // From 0 the writes give 0.5, no change, 7 clamped to 1, -1 clamped to 0, and no change:
        // three events for five writes.
        s.Value = 0.5f;
        s.Value = 0.5f;
        s.Value = 7f;
        s.Value = -1f;
        s.Value = -1f;
        Assert.Equal(new[] { 0.5f, 1f, 0f }, seen);

        // Raising the limit leaves the value at 0 and raises nothing. The later 3.4 is rounded to
        // 3, and lowering the limit to 2 pulls the value down and raises one more event.
        s.MaxValue = 10;
        s.WholeNumbers = true;
        s.Value = 3.4f;
        Assert.Equal(3f, s.Value);
        s.MaxValue = 2;               // the value follows the new limit
        Assert.Equal(new[] { 0.5f, 1f, 0f, 3f, 2f }, seen);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value_and_moves_fill_and_handle()
    {
        Slider s = null!;
        Build(c =>
        {
            s = DefaultControls.CreateSlider(c, 0, 10, 0, wholeNumbers: true, width: 222);
            s.RectTransform().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(222, 34));
        });
        int events = 0;
        s.OnValueChanged.AddListener(_ => events++);
        // The track runs from x = 111 to x = 311 (handle area inset by 11 on each side).
        MouseDown(171, 117);
        Assert.Equal(3f, s.Value);   // 60 of 200
        // 264 is 153 of 200 along the track, or 7.65 on the 0 to 10 scale, which rounds to 8.
        MouseMove(264, 117);
        Assert.Equal(8f, s.Value);
        MouseMove(264, 300);         // off the slider: still its drag
        // Past the right end the value is held at 10. The move before it changed only the height,
        // so the value stayed 8 and the three events are 3, 8 and 10.
        MouseMove(400, 300);
        Assert.Equal(10f, s.Value);
        MouseUp(400, 300);
        Assert.Equal(3, events);
        Assert.Equal(1f, s.FillRect!.AnchorMax.X);
        Assert.Equal(1f, s.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void Parts_given_to_a_slider_and_a_drop_down_after_their_values_show_those_values_at_once()
    {
        Build(_ => { });
        var root = DefaultControls.CreateRect(Canvas.Transform, "Volume");
        var slider = root.GameObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        // The value is set while the slider has neither fill nor handle. Assigning them later must
        // place them at 4 / 10 = 0.4 without another change of value.
        slider.Value = 4;
        var fill = DefaultControls.CreateRect(root.Transform, "Fill");
        var handle = DefaultControls.CreateRect(root.Transform, "Handle");
        slider.FillRect = fill;
        slider.HandleRect = handle;
        Assert.Equal(0.4f, fill.AnchorMax.X, 4);
        Assert.Equal(0.4f, handle.AnchorMin.X, 4);
        // Reversing the direction mirrors the handle's anchor to 1 - 0.4 = 0.6 while the value
        // stays 4.
        slider.Direction = SliderDirection.RightToLeft;
        Assert.Equal(0.6f, handle.AnchorMin.X, 4);

        var bg = DefaultControls.CreateRect(Canvas.Transform, "Limit");
        var dropdown = bg.GameObject.AddComponent<Dropdown>();
        dropdown.AddOptions(new[] { "5", "10", "15" });
        dropdown.Value = 1;
        var caption = DefaultControls.CreateText(bg.Transform, "");
        dropdown.CaptionText = caption;
        Assert.Equal("10", caption.Content);
    }

    [Fact]
    public void A_drop_down_opens_a_list_and_picking_an_option_sets_the_chosen_index()
    {
        Dropdown d = null!;
        Build(c =>
        {
            d = DefaultControls.CreateDropdown(c, new[] { "3", "6", "9" });
            d.RectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(260, 40));
        });
        var chosen = new List<int>();
        d.OnValueChanged.AddListener(chosen.Add);

        Assert.Equal("3", d.CaptionText!.Content);
        Click(At(d));
        Assert.True(d.IsExpanded);
        Frames(1);
        // List items are found by a name made of index and text, here the third option.
        var item = GameObject.Find("Item 2: 9")!;
        Click(new Component(item.GetComponent<RectTransform>()!));
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("9", d.ChosenText);
        Assert.Equal("9", d.CaptionText.Content);
        Assert.True(NumberText.TryParse(d.ChosenText, out int n) && n == 9);

        Click(At(d));
        Click(20, 20);               // outside the list: closes it, nothing chosen
        Assert.False(d.IsExpanded);
        // The chosen index is already 2, the last one, so 9 clamps to the same value. Only the
        // pick and the later 0 appear in the recorded list.
        d.Value = 9;                 // clamped to the last option: no change
        d.Value = 0;
        Assert.Equal(new[] { 2, 0 }, chosen);
    }

    [Fact]
    public void An_input_field_takes_typed_text_cyrillic_included_and_refuses_it_when_read_only()
    {
        InputField field = null!;
        Build(c => field = DefaultControls.CreateInputField(c, "Имя"));
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);

        // The frame runs before the click, so this text is read while the field has no focus and
        // must be dropped, not kept for later.
        Input.Feed.TypedText = "ignored";   // not focused yet
        Frames(1);
        Click(At(field));
        Assert.True(field.IsFocused);
        Input.Feed.TypedText = "Вася";
        Frames(1);
        Input.Feed.TypedText = " Pupkin\t";   // control characters stay out
        Frames(1);
        Assert.Equal("Вася Pupkin", field.Text);
        Assert.Equal("Вася Pupkin", field.TextComponent!.Content);

        Input.Feed.Press(KeyCode.Backspace);
        Frames(1);
        Input.Feed.Release(KeyCode.Backspace);
        Frames(1);
        Assert.Equal("Вася Pupki", field.Text);
        // Text that arrives in one frame raises one change however many characters it has, and
        // each entry holds the whole text so far.
        Assert.Equal(new[] { "Вася", "Вася Pupkin", "Вася Pupki" }, changes);

        // The key stays down for a frame before it is released, so the field sees it. The caret is
        // then at the start, and the next character goes in front of the text.
        Input.Feed.Press(KeyCode.Home);
        Frames(1);
        Input.Feed.Release(KeyCode.Home);
        Input.Feed.TypedText = "«";
        Frames(1);
        Assert.Equal("«Вася Pupki", field.Text);

        Input.Feed.Press(KeyCode.Return);
        Frames(1);
        Input.Feed.Release(KeyCode.Return);
        Frames(1);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "«Вася Pupki" }, ended);

        field.ReadOnly = true;
        Click(At(field));
        // Read-only blocks typing but not assignment from code, which the last two lines show.
        Input.Feed.TypedText = "x";
        Frames(1);
        Assert.Equal("«Вася Pupki", field.Text);
        field.Text = "Счёт: 120";    // the program may still write it
        Assert.Equal("Счёт: 120", field.TextComponent.Content);
    }

    [Fact]
    public void An_empty_input_field_made_during_play_shows_its_caret_when_pressed_and_its_label_follows_it()
    {
        Build(_ => { });
        var field = DefaultControls.CreateInputField(Canvas.Transform, "Имя");
        Frames(1);
        Click(At(field));
        Assert.True(field.IsFocused);
        Assert.True(field.CaretShown);
        Assert.NotNull(field.TextComponent!.GetComponentInChildren<InputCaret>());

        // A label given to a field that already holds text shows that text at once.
        field.SetTextWithoutNotify("Вася");
        var label = DefaultControls.CreateText(field.Transform, "");
        field.TextComponent = label;
        Assert.Equal("Вася", label.Content);
    }

    [Fact]
    public void An_input_field_keeps_to_its_character_limit_and_shows_its_placeholder_only_when_empty()
    {
        InputField field = null!;
        Build(c => field = DefaultControls.CreateInputField(c, "Name"));
        field.CharacterLimit = 5;
        Assert.Equal(1f, field.Placeholder!.shownAlpha);
        // Takes focus from code, so the typed text is accepted without a click. Of its seven
        // letters the first five are kept.
        field.ActivateInputField();
        Input.Feed.TypedText = "Zombies";
        Frames(1);
        Assert.Equal("Zombi", field.Text);
        Assert.Equal(0f, field.Placeholder.shownAlpha);
        field.Text = "";
        Assert.Equal(1f, field.Placeholder.shownAlpha);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_holds_its_content_in_bounds_and_scrolls_to_the_top()
    {
        ScrollRect scroll = null!;
        var clicks = new List<int>();
        Build(c =>
        {
            scroll = DefaultControls.CreateScrollView(c, 400, 200);
            scroll.RectTransform().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
            scroll.Inertia = false;
            var content = scroll.Content!;
            content.AnchoredPosition = Vector2.Zero;
            content.Height = 10 * 40;   // ten rows of 40
            for (int i = 0; i < 10; i++)
            {
                var row = DefaultControls.CreateButton(content.Transform, $"Row {i}", 300, 40, $"Row {i}");
                // A for loop shares one variable across its passes. Without this copy every row's
                // listener would add 10, the value after the loop.
                int index = i;
                row.OnClick.AddListener(() => clicks.Add(index));
                var rt = row.RectTransform();
                rt.Place(new Vector2(0, 1), new Vector2(0, -i * 40), new Vector2(300, 40));
            }
        });
        Frames(1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        MouseTo(250, 200);
        Input.Feed.ScrollDelta = new Vector2(0, -2);   // wheel down two notches: 80 units
        Frames(2);
        Assert.Equal(80f, scroll.Content!.AnchoredPosition.Y, 3);

        // A drag that starts on a row scrolls the list and does not click the row.
        MouseDown(250, 150);
        // The mouse rises 40 pixels in two steps and the content follows it one for one, from 80
        // to 120.
        MouseMove(250, 170);
        MouseMove(250, 190);
        MouseUp(250, 190);
        Assert.Equal(120f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Empty(clicks);

        Input.Feed.ScrollDelta = new Vector2(0, -20);  // far past the end: held at the bottom
        Frames(2);
        Assert.Equal(208f, scroll.Content.AnchoredPosition.Y, 3);   // 400 of content in a 192 high viewport
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        scroll.ScrollToTop();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
        // The viewport's top is near y = 300 and a row is 40 high, so 280 falls in the first row
        // only if the list is really back at the top.
        Click(250, 280);   // the first row's place near the top of the viewport
        Assert.Equal(new[] { 0 }, clicks);
    }
}

static class WidgetExtensions
{
    /// <summary>
    /// The null-forgiving mark only quiets the compiler: for a behaviour without a RectTransform
    /// the result is null, and the caller fails on first use.
    /// </summary>
    public static RectTransform RectTransform(this Behaviour b) => b.GetComponent<RectTransform>()!;
}
