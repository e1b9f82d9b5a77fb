/*
 * Tests action bindings and pad input by writing to Input.Feed and stepping a frame, after which
 * the new state can be read. InputActionTests defines three actions, and their bindings are stored
 * through Preferences in a temporary folder of the test's own. Restart resets the statics and
 * points back to that folder, so what is read next comes from the file; the action definitions
 * themselves outlive it. PadInputTests covers axis ranges, the merging of devices with the feed,
 * and which device was used last.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests.Input;

using Input = Holdout.Engine.Input;

public sealed class InputActionTests : EngineTest
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "holdout-actions-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public InputActionTests()
    {
        Directory.CreateDirectory(folder);
        PersistentData.Folder = folder;
        // Definitions survive StaticState.ResetAll, as Restart relies on, so they are cleared by
        // hand here and in Dispose.
        InputActions.Clear();
        // fire fills slots 0 to 2, so binding to slot 3 in later tests adds a binding.
        InputActions.Define("fire", [InputBinding.Mouse(0), InputBinding.Key(KeyCode.F), InputBinding.Axis(PadAxis.RightTrigger, true)]);
        InputActions.Define("kick", [InputBinding.Key(KeyCode.W), InputBinding.Pad(PadButton.South)]);
        // The flag is the direction of push: true binds the positive side, false the negative one.
        InputActions.Define("walkLeft", [InputBinding.Key(KeyCode.A), InputBinding.Axis(PadAxis.LeftX, false)]);
    }

    public override void Dispose()
    {
        InputActions.Clear();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>Starts the program again: the bindings come back from the preferences file alone.</summary>
    void Restart()
    {
        StaticState.ResetAll();
        // Set again after the reset and before anything reads a preference, or the bindings would
        // be looked for elsewhere.
        PersistentData.Folder = folder;
    }

    /// <summary>
    /// Pairs of press and release steps, one per binding of fire. The trigger goes to 0.9 and then
    /// only back to 0.1, so release depends on the press point and not on reaching zero.
    /// </summary>
    public static TheoryData<string, Action<InputSnapshot>, Action<InputSnapshot>> EachBinding => new()
    {
        { "mouse", f => f.SetMouseButton(0, true), f => f.SetMouseButton(0, false) },
        { "key", f => f.Press(KeyCode.F), f => f.Release(KeyCode.F) },
        { "trigger", f => f.SetPadAxis(PadAxis.RightTrigger, 0.9f), f => f.SetPadAxis(PadAxis.RightTrigger, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(EachBinding))]
    public void An_action_goes_down_is_held_and_goes_up_through_any_of_its_bindings(string _, Action<InputSnapshot> press, Action<InputSnapshot> release)
    {
        Frames(1);
        press(Input.Feed);
        Frames(1);
        Assert.True(InputActions.Down("fire"));
        Assert.True(InputActions.Held("fire"));
        Frames(1);
        Assert.False(InputActions.Down("fire"));
        Assert.True(InputActions.Held("fire"));
        release(Input.Feed);
        Frames(1);
        Assert.True(InputActions.Up("fire"));
        Assert.False(InputActions.Held("fire"));
        Assert.False(InputActions.Held("kick"));
    }

    [Fact]
    public void Letting_go_of_one_binding_while_another_still_holds_the_action_is_no_release()
    {
        Frames(1);
        Input.Feed.Press(KeyCode.F).SetMouseButton(0, true);
        Frames(1);
        Input.Feed.Release(KeyCode.F);
        Frames(1);
        // The mouse button still holds the action, so Up must wait until the last binding is let
        // go.
        Assert.False(InputActions.Up("fire"));
        Assert.True(InputActions.Held("fire"));
        Input.Feed.SetMouseButton(0, false);
        Frames(1);
        Assert.True(InputActions.Up("fire"));
    }

    [Fact]
    public void A_stick_holds_its_action_only_past_the_press_point_and_reports_how_far_it_is_pushed()
    {
        Frames(1);
        Input.Feed.SetPadAxis(PadAxis.LeftX, -0.3f);
        Frames(1);
        Assert.False(InputActions.Held("walkLeft"));
        // Value is the push in the bound direction as a positive number, given even below the
        // press point: -0.3 on the left side reads 0.3. Pushed right, it is 0, not negative.
        Assert.Equal(0.3f, InputActions.Value("walkLeft"), 4);
        Input.Feed.SetPadAxis(PadAxis.LeftX, -0.8f);
        Frames(1);
        Assert.True(InputActions.Down("walkLeft"));
        Input.Feed.SetPadAxis(PadAxis.LeftX, 0.8f);   // pushed the other way: walkLeft lets go
        Frames(1);
        Assert.True(InputActions.Up("walkLeft"));
        Assert.Equal(0f, InputActions.Value("walkLeft"));
    }

    [Fact]
    public void A_rebinding_is_kept_across_a_restart_and_the_old_key_no_longer_fires()
    {
        InputActions.Bind("fire", 1, InputBinding.Key(KeyCode.G));
        // No Preferences.Save is called first, so Bind itself has to store the change.
        Restart();
        Assert.Equal([InputBinding.Mouse(0), InputBinding.Key(KeyCode.G), InputBinding.Axis(PadAxis.RightTrigger, true)], InputActions.BindingsOf("fire"));
        Frames(1);
        Input.Feed.Press(KeyCode.F);
        Frames(1);
        Assert.False(InputActions.Held("fire"));
        Input.Feed.Release(KeyCode.F).Press(KeyCode.G);
        Frames(1);
        Assert.True(InputActions.Down("fire"));
    }

    [Fact]
    public void Binding_an_input_another_action_has_takes_it_from_that_action_and_names_it()
    {
        // W belongs to kick, which loses it; the result is the loser's name, or null when no other
        // action had the input.
        string? lost = InputActions.Bind("fire", 3, InputBinding.Key(KeyCode.W));
        Assert.Equal("kick", lost);
        Assert.Equal("fire", InputActions.OwnerOf(InputBinding.Key(KeyCode.W)));
        Assert.Equal([InputBinding.Pad(PadButton.South)], InputActions.BindingsOf("kick"));
        Restart();
        Assert.Equal([InputBinding.Pad(PadButton.South)], InputActions.BindingsOf("kick"));
        Assert.Contains(InputBinding.Key(KeyCode.W), InputActions.BindingsOf("fire"));
        // Binding what the action already has in another slot moves it instead of doubling it.
        Assert.Null(InputActions.Bind("fire", 0, InputBinding.Key(KeyCode.W)));
        Assert.Equal(1, InputActions.BindingsOf("fire").Count(b => b == InputBinding.Key(KeyCode.W)));
    }

    [Fact]
    public void Reset_puts_every_action_back_to_its_defaults_and_forgets_the_stored_ones()
    {
        InputActions.Bind("fire", 3, InputBinding.Key(KeyCode.W));
        InputActions.Unbind("walkLeft", 0);
        InputActions.ResetToDefaults();
        Assert.Equal(InputActions.DefaultsOf("kick"), InputActions.BindingsOf("kick"));
        Assert.Equal(InputActions.DefaultsOf("walkLeft"), InputActions.BindingsOf("walkLeft"));
        Restart();
        // The reset removes the stored entry instead of writing the defaults into it.
        Assert.False(Preferences.HasKey(InputActions.PreferencePrefix + "fire"));
        Assert.Equal([InputBinding.Key(KeyCode.W), InputBinding.Pad(PadButton.South)], InputActions.BindingsOf("kick"));
    }

    [Fact]
    public void A_stored_binding_that_names_no_input_is_left_out_with_a_warning_and_the_rest_kept()
    {
        // Entries are separated by commas; the middle one names no key and is dropped, and its
        // neighbours keep their order.
        Preferences.SetString(InputActions.PreferencePrefix + "kick", "key:Q, key:NoSuchKey, pad:North");
        Preferences.Save();
        Restart();
        Assert.Equal([InputBinding.Key(KeyCode.Q), InputBinding.Pad(PadButton.North)], InputActions.BindingsOf("kick"));
        Assert.Contains(Logs.Warnings, w => w.Contains("key:NoSuchKey"));
        Preferences.SetInt(InputActions.PreferencePrefix + "fire", 3);
        Restart();
        Assert.Equal(InputActions.DefaultsOf("fire"), InputActions.BindingsOf("fire"));
    }

    /// <summary>
    /// Names alone count, so key:5 is refused, as are None and Count, which stand for no input.
    /// Mouse buttons run from 0 to 4, and an axis needs its direction, + or -, at the end.
    /// </summary>
    [Theory]
    [InlineData("key:W", true)]
    [InlineData("mouse:2", true)]
    [InlineData("pad:Start", true)]
    [InlineData("axis:RightY-", true)]
    [InlineData("axis:LeftTrigger+", true)]
    [InlineData("key:5", false)]
    [InlineData("key:None", false)]
    [InlineData("mouse:4", true)]
    [InlineData("mouse:5", false)]
    [InlineData("mouse:-1", false)]
    [InlineData("pad:Count", false)]
    [InlineData("axis:LeftX", false)]
    [InlineData("stick:LeftX+", false)]
    [InlineData("W", false)]
    public void Bindings_read_back_from_the_text_they_write(string text, bool valid)
    {
        Assert.Equal(valid, InputBinding.TryParse(text, out var b));
        if (valid) Assert.Equal(text, b.ToString());
    }

    [Fact]
    public void The_run_can_take_a_described_map_without_changing_the_stored_one()
    {
        InputActions.Bind("kick", 0, InputBinding.Key(KeyCode.K));
        string described = InputActions.Describe();
        InputActions.ResetToDefaults();
        // The map now has K for kick while the store holds the defaults; the unknown action on the
        // extra line must not stop the rest from being applied.
        InputActions.UseForThisRun(described + "\nnoSuchAction=key:A\n");
        Assert.Equal(InputBinding.Key(KeyCode.K), InputActions.BindingsOf("kick")[0]);
        Restart();
        Assert.Equal(InputBinding.Key(KeyCode.W), InputActions.BindingsOf("kick")[0]);
    }
}

public sealed class PadInputTests : EngineTest
{
    [Fact]
    public void Pad_state_from_the_feed_reads_through_the_input_with_its_ranges_kept()
    {
        Frames(1);
        Input.Feed.PadConnected = true;
        // Values outside the range are brought into it rather than refused: the stick's 3 becomes
        // 1, the trigger's -0.5 becomes 0, and NaN becomes 0.
        Input.Feed.SetPadButton(PadButton.Start, true).SetPadAxis(PadAxis.RightX, 3f).SetPadAxis(PadAxis.LeftTrigger, -0.5f).SetPadAxis(PadAxis.LeftY, float.NaN);
        Frames(1);
        Assert.True(Input.padConnected);
        Assert.True(Input.GetPadButtonDown(PadButton.Start));
        Assert.Equal(1f, Input.GetPadAxis(PadAxis.RightX));
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.LeftTrigger));
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.LeftY));
        Frames(1);
        Assert.False(Input.GetPadButtonDown(PadButton.Start));
        Input.Feed.SetPadButton(PadButton.Start, false);
        Frames(1);
        Assert.True(Input.GetPadButtonUp(PadButton.Start));
    }

    [Fact]
    public void Of_the_devices_and_the_feed_the_axis_pushed_further_wins_and_buttons_add_up()
    {
        var devices = new InputSnapshot().SetPadAxis(PadAxis.LeftX, 0.4f).SetPadButton(PadButton.North, true);
        Input.Feed.SetPadAxis(PadAxis.LeftX, -0.9f).SetPadAxis(PadAxis.RightY, 0.2f).SetPadButton(PadButton.South, true);
        // Advance is called directly, standing for one frame in which devices holds the hardware's
        // state. The larger size wins with its sign kept: 0.9 beats 0.4, so LeftX is -0.9.
        Input.Advance(devices);
        Assert.Equal(-0.9f, Input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal(0.2f, Input.GetPadAxis(PadAxis.RightY));
        Assert.True(Input.GetPadButton(PadButton.North) && Input.GetPadButton(PadButton.South));
    }

    [Fact]
    public void The_last_device_follows_what_the_player_touched_last()
    {
        Frames(1);
        Assert.Equal(InputDevice.KeyboardMouse, Input.lastDevice);
        Input.Feed.SetPadButton(PadButton.South, true);
        Frames(1);
        Assert.Equal(InputDevice.Pad, Input.lastDevice);
        // South is let go in the same frame; the key press decides, and the release does not count
        // as touching the pad.
        Input.Feed.SetPadButton(PadButton.South, false).Press(KeyCode.E);
        Frames(1);
        Assert.Equal(InputDevice.KeyboardMouse, Input.lastDevice);
        Input.Feed.SetPadAxis(PadAxis.RightTrigger, 1f);
        Frames(1);
        Assert.Equal(InputDevice.Pad, Input.lastDevice);
        Frames(1);   // a trigger held still does not hand it back
        Assert.Equal(InputDevice.Pad, Input.lastDevice);
    }
}
