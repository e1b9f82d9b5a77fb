/*
 * Tests the on-screen controls: TouchButton and TouchButtonPointer, the stored button layout of
 * ButtonsControll and EditorControlls, and the InteractionArea behind the use button. Pointer
 * input is either passed straight to the callbacks or fed through Input.Feed and carried by
 * running frames. Layout tests share PlayerPrefsFile and the static startDefaultPosition, which
 * ButtonsControll fills when a scene is built and EditorControlls later resets to. Interaction
 * tests build a room with a player and a door, wait for the use button to show and press it.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Controls;

/// <summary>Touch areas, the stored layout of the buttons, and the interaction areas' use button.</summary>
public sealed class TouchAndAreaTests : GameTest
{
    /// <summary>
    /// A reference type, so the listeners go on changing the same counts that the test reads later.
    /// </summary>
    sealed class Counts
    {
        public int down, up, begin, drag, end;
    }

    /// <summary>
    /// Listeners go on the area's own events, so what is counted is what passed its filtering and
    /// not the raw callbacks.
    /// </summary>
    static Counts Count(TouchButton b)
    {
        var c = new Counts();
        b.pointerDown.baseEvent.AddListener(() => c.down++);
        b.pointerUp.baseEvent.AddListener(() => c.up++);
        b.beginDrag.baseEvent.AddListener(() => c.begin++);
        b.drag.baseEvent.AddListener(() => c.drag++);
        b.endDrag.baseEvent.AddListener(() => c.end++);
        return c;
    }

    /// <summary>A touch area over the whole screen of a canvas.</summary>
    TouchButton Area()
    {
        TouchButton area = null!;
        LoadScene(_ =>
        {
            var canvas = DefaultControls.CreateCanvas("Canvas");
            var image = DefaultControls.CreateImage(canvas.Transform, "Area", null, Color.White);
            image.RectTransform.Stretch();
            area = image.GameObject.AddComponent<TouchButton>();
        });
        // The area gets a frame to start and be laid out before pointer input reaches it.
        Frames(1);
        return area;
    }

    [Fact]
    public void Repeated_callbacks_of_one_kind_raise_once_and_a_release_with_nothing_pressed_passes_once()
    {
        var area = Area();
        var c = Count(area);
        var data = new PointerEventData();
        // Nothing is pressed yet. The first release still passes, the second does not, and with
        // the release that ends the later press the total becomes 2.
        area.OnPointerUp(data);
        area.OnPointerUp(data);
        Assert.Equal(1, c.up);
        area.OnPointerDown(data);
        area.OnPointerDown(data);
        Assert.Equal(1, c.down);
        // The area remembers whether a drag is running, so doubled begins and ends raise one event
        // each, while both drag calls pass because each one is a movement.
        area.OnBeginDrag(data);
        area.OnBeginDrag(data);
        area.OnDrag(data);
        area.OnDrag(data);
        area.OnEndDrag(data);
        area.OnEndDrag(data);
        area.OnPointerUp(data);
        Assert.Equal((1, 2, 1, 2), (c.begin, c.drag, c.end, c.up));
    }

    /// <summary>Counts the calls a touch area's designer wired to it.</summary>
    sealed class Presses : Behaviour
    {
        /// <summary>
        /// Marked as run-time state, so a copy starts from 0 and does not take over the original's
        /// count.
        /// </summary>
        [Runtime] public int count;
        public void Pressed() => count++;
    }

    [Fact]
    public void A_copied_area_keeps_its_wired_calls_but_not_a_press_held_on_the_original()
    {
        var area = Area();
        var target = area.GameObject.AddComponent<Presses>();
        area.pointerDown.baseEvent.persistentCalls.Add(new PersistentCall(target, nameof(Presses.Pressed)));
        area.beginDrag.baseEvent.persistentCalls.Add(new PersistentCall(target, nameof(Presses.Pressed)));
        var data = new PointerEventData();
        // The original now has a count of 1 and is held down. The copy must start unpressed, or
        // its own press below would be swallowed as a repeat.
        area.OnPointerDown(data);
        var copy = World.Instantiate(area.GameObject);
        var copiedArea = copy.GetComponent<TouchButton>()!;
        Assert.False(copiedArea.IsPressed);
        copiedArea.OnPointerDown(data);
        copiedArea.OnBeginDrag(data);
        // The copied calls point at the copy's own Presses, so the original stays at 1. The copy
        // reads 2 for its press and drag; with the count carried over it would read 3.
        Assert.Equal((1, 2), (target.count, copy.GetComponent<Presses>()!.count));
    }

    [Fact]
    public void Hiding_a_held_area_ends_its_drag_and_releases_it_once_even_when_the_pointer_lets_go_later()
    {
        var area = Area();
        var c = Count(area);
        Input.Feed.MousePosition = new Vector2(640, 360);
        Input.Feed.SetMouseButton(0, true);
        Frames(1);
        // Moving 60 pixels with the button down turns the press into a drag, so there are both a
        // drag and a press to end when the area is hidden.
        Input.Feed.MousePosition = new Vector2(700, 360);
        Frames(2);
        Assert.Equal((1, 1), (c.down, c.begin));
        area.GameObject.SetActive(false);
        Frames(1);
        Assert.Equal((1, 1), (c.end, c.up));
        // The real release comes after the area has already let go, and must not raise a second
        // one.
        Input.Feed.SetMouseButton(0, false);
        Frames(2);
        Assert.Equal((1, 1), (c.end, c.up));
    }

    [Fact]
    public void A_hold_button_switched_off_while_held_releases_once()
    {
        TouchButtonPointer button = null!;
        LoadScene(_ =>
        {
            var canvas = DefaultControls.CreateCanvas("Canvas");
            var image = DefaultControls.CreateImage(canvas.Transform, "Button.Left", null, Color.White);
            image.RectTransform.Stretch();
            button = image.GameObject.AddComponent<TouchButtonPointer>();
        });
        int ups = 0;
        button.pointerUp.baseEvent.AddListener(() => ups++);
        Input.Feed.MousePosition = new Vector2(100, 100);
        Input.Feed.SetMouseButton(0, true);
        Frames(1);
        Assert.True(button.IsPressed);
        // Disabling, hiding and the real release could each raise pointerUp. The first one ends
        // the press, and the others find nothing held.
        button.Enabled = false;
        button.Enabled = true;
        button.GameObject.SetActive(false);
        Input.Feed.SetMouseButton(0, false);
        Frames(2);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void Hiding_the_aim_area_while_firing_lets_go_of_the_trigger()
    {
        var f = new PlayerFixture();
        LoadScene(_ =>
        {
            f.Build();
            var image = DefaultControls.CreateImage(f.Player.canvas!.Transform, "Aim area", null, Color.White);
            image.RectTransform.Stretch();
            f.Player.buttonAimShot = image.GameObject.AddComponent<TouchButton>();
        });
        Frames(1);
        // The trigger is tried with a raised, enabled weapon, so a false TriggerHeld later cannot
        // come from the rise after a switch.
        FramesUntil(() => f.Player.hands!.Enabled && !f.Player.IsInvoking("RotateAfterSwitch"), 200);
        Input.Feed.MousePosition = new Vector2(900, 400);
        Input.Feed.SetMouseButton(0, true);
        Frames(1);
        Assert.True(f.Player.TriggerHeld);
        // The trigger is let go within SetActive itself: no frame runs before the check.
        f.Player.buttonAimShot!.GameObject.SetActive(false);
        Assert.False(f.Player.TriggerHeld);
    }

    // ---- the stored layout ----

    Button LayoutButton(string name, Vector2 at, int version)
    {
        // Builds one button at its scene default under a ButtonsControll of the given version. The
        // stored layout is applied during the scene load, so anything the test wants found in the
        // save file must be written before this call.
        Button button = null!;
        LoadScene(_ =>
        {
            var canvas = DefaultControls.CreateCanvas("Canvas");
            button = DefaultControls.CreateButton(canvas.Transform, "", 90, 90, name);
            button.GetComponent<RectTransform>()!.AnchoredPosition = at;
            var layout = canvas.GameObject.AddComponent<ButtonsControll>();
            layout.version = version;
            layout.buttons = [button];
        });
        return button;
    }

    /// <summary>
    /// The stored place, x = 300, is used when the saved version equals the scene's. A saved value
    /// of 0 means that no key is written at all.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 300f)]      // saved with this version: the stored place
    [InlineData(2, 3, 100f)]      // saved with another: the default
    [InlineData(0, 3, 100f)]      // never saved
    public void A_stored_layout_counts_only_for_its_version(int saved, int scene, float x)
    {
        if (saved != 0)
        {
            PlayerPrefsFile.SetInt(EditorControlls.VersionKey, saved);
            PlayerPrefsFile.SetVector3("Button.Kick", new Vector3(300, 40, 0));
        }
        var button = LayoutButton("Button.Kick", new Vector2(100, 40), scene);
        Assert.Equal(x, button.GetComponent<RectTransform>()!.AnchoredPosition.X);
        // The scene's own place is recorded as the default in every row, also where the stored
        // place has moved the button. Otherwise a reset would lead back to the moved place.
        Assert.Equal("Button.Kick", EditorControlls.startDefaultPosition[0].name);
        Assert.Equal(new Vector2(100, 40), EditorControlls.startDefaultPosition[0].anchoredPosition);
    }

    /// <summary>
    /// The button's name doubles as its save key. Here "kills" already holds a number, so reading
    /// it as a place or writing one over it would harm other saved data; the button is left alone
    /// and a warning is logged.
    /// </summary>
    [Fact]
    public void A_button_named_like_another_key_of_the_save_file_is_neither_placed_nor_stored()
    {
        PlayerPrefsFile.SetInt(EditorControlls.VersionKey, 1);
        PlayerPrefsFile.SetInt("kills", 17);
        var button = LayoutButton("kills", new Vector2(100, 40), 1);
        Assert.Equal(new Vector2(100, 40), button.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(17, PlayerPrefsFile.GetInt("kills"));
        Assert.Contains(Logs.Warnings, w => w.Contains("'kills'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value is divided by ten, rounded half to even and multiplied back: 15 gives 1.5, then 2,
    /// then 20, while 25 gives 2.5, then 2, then 20 as well.
    /// </summary>
    [Theory]
    [InlineData(14f, 10f)]
    [InlineData(15f, 20f)]     // a half goes to the even ten
    [InlineData(25f, 20f)]
    [InlineData(-36f, -40f)]
    public void Dragged_places_snap_to_tens(float v, float snapped) => Assert.Equal(snapped, EditorControlls.Snap(v));

    [Fact]
    public void The_layout_screen_drags_snaps_saves_and_resets_to_the_scene_defaults()
    {
        // This scene has to load first. The defaults it records are static and outlast the change
        // to the layout scene, where ResetPositions needs them.
        var kick = LayoutButton("Button.Kick", new Vector2(100, 40), 1);   // records the default
        EditorControlls editor = null!;
        LoadScene(_ =>
        {
            var canvas = DefaultControls.CreateCanvas("Canvas");
            var screen = DefaultControls.CreateRect(canvas.Transform, "Layout");
            screen.Stretch();
            var grab = DefaultControls.CreateImage(canvas.Transform, "Grab", null, Color.White);
            grab.GameObject.AddComponent<TouchButtonPointer>();
            grab.GameObject.SetActive(false);
            var b = DefaultControls.CreateButton(screen.Transform, "", 90, 90, "Button.Kick");
            b.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 40), new Vector2(90, 90));
            editor = screen.GameObject.AddComponent<EditorControlls>();
            editor.canvas = canvas;
            editor.areaButton = grab.GameObject.GetComponent<TouchButtonPointer>();
            editor.buttons = [b];
            editor.version = 1;
        }, "Layout");
        Frames(1);
        // Sound is paused while the layout screen is open, and the load of the empty scene at the
        // end must let it go on.
        Assert.True(AudioListener.pause);
        var area = editor.Transform.Find("Button.Kick")!.GameObject.GetComponent<RectTransform>()!;

        Input.Feed.MousePosition = new Vector2(110, 50);
        Input.Feed.SetMouseButton(0, true);
        Frames(1);
        // The pointer moves by (63, 48) from where it took hold, so the button goes from (100, 40)
        // to (163, 88) and snaps to (160, 90). It keeps its offset to the pointer and does not
        // jump under it.
        Input.Feed.MousePosition = new Vector2(173, 98);
        Frames(2);
        Input.Feed.SetMouseButton(0, false);
        Frames(1);
        Assert.Equal(new Vector2(160, 90), area.AnchoredPosition);

        editor.SavePositions();
        Assert.Equal(1, PlayerPrefsFile.GetInt(EditorControlls.VersionKey));
        Assert.Equal(new Vector3(160, 90, 0), PlayerPrefsFile.GetVector3("Button.Kick"));

        editor.ResetPositions();
        Assert.Equal(new Vector2(100, 40), area.AnchoredPosition);
        // A reset also removes the stored place, so the next scene load falls back to its own
        // default.
        Assert.False(PlayerPrefsFile.HasKey("Button.Kick"));
        _ = kick;
        SceneManager.Register("Empty", _ => { });
        SceneManager.LoadNow("Empty");
        Assert.False(AudioListener.pause);
    }

    // ---- interaction areas ----

    sealed class Opened : Behaviour, IInteractionArea
    {
        /// <summary>
        /// Counts activations. The component sits on the same object as the InteractionArea, which
        /// reaches it through IInteractionArea.
        /// </summary>
        public int count;
        public void OnActivationArea() => count++;
    }

    (PlayerFixture Fixture, InteractionArea Area, Opened Door) Room(string name)
    {
        // Builds a player at the origin with a use button, and a door 1 unit away, within reach.
        // The scene name is a parameter so that a test can load several rooms one after another.
        var f = new PlayerFixture();
        InteractionArea area = null!;
        Opened door = null!;
        LoadScene(_ =>
        {
            f.Build();
            var use = DefaultControls.CreateButton(f.Player.canvas!.Transform, "", 90, 90, "Use");
            f.Player.buttonUse = use;
            var go = new GameObject("Door");
            go.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            area = go.AddComponent<InteractionArea>();
            door = go.AddComponent<Opened>();
        }, name);
        return (f, area, door);
    }

    [Fact]
    public void The_use_button_shows_within_a_quarter_second_in_the_first_room_and_in_the_next()
    {
        // The second pass repeats everything after a scene change, because InteractionArea.player
        // is static and has to point at the new room's player and not at the one from the first.
        foreach (var name in new[] { "First room", "Second room" })
        {
            var (f, area, door) = Room(name);
            Assert.False(f.Player.buttonUse!.GameObject.ActiveSelf);
            int frames = FramesUntil(() => f.Player.buttonUse!.GameObject.ActiveSelf, 64);
            // The areas look for the player at intervals of 0.25 s, so the button may take up to
            // 16 frames, with one more for the start.
            Assert.InRange(frames, 1, 17);           // 0.25 s is 16 frames
            Assert.Same(f.Player, InteractionArea.player);

            f.Player.buttonUse!.Press();
            Assert.Equal(1, door.count);
            Assert.Contains("Door.InteractionArea.Activation()", Logs.Infos);
            FramesUntil(() => !f.Player.buttonUse!.GameObject.ActiveSelf, 64);   // a once-only area is spent
            // A full second gives a spent area several more checks in which it might wrongly show
            // the button again. The press after it must leave the count at 1.
            Frames(64);
            f.Player.buttonUse!.Press();
            Assert.Equal(1, door.count);
            Assert.False(f.Player.buttonUse!.GameObject.ActiveSelf);
            _ = area;
        }
    }

    [Fact]
    public void The_use_button_goes_when_the_player_walks_away_and_areas_switch_off_when_he_dies()
    {
        var (f, area, _) = Room("Room");
        // A once-only area would hide the button after use. With that off, it is the distance that
        // hides it.
        area.onceActivate = false;
        FramesUntil(() => f.Player.buttonUse!.GameObject.ActiveSelf, 64);
        // From x = 5 the door at 1 is 4 units away and out of reach, and the button must go within
        // one check interval.
        f.Player.Transform.Position = new Vector3(5f, 0f, 0f);
        int frames = FramesUntil(() => !f.Player.buttonUse!.GameObject.ActiveSelf, 64);
        Assert.InRange(frames, 1, 17);
        f.Player.Death();
        Frames(1);
        Assert.False(area.GameObject.ActiveSelf);
    }

    [Fact]
    public void Of_two_areas_in_reach_the_first_to_show_the_button_keeps_its_icon_and_its_press()
    {
        var f = new PlayerFixture();
        Opened first = null!, second = null!;
        // Two different sprites let the test tell which of the areas owns the button.
        Sprite iconA = Presentation.TestSprites.One("icon.a"), iconB = Presentation.TestSprites.One("icon.b");
        LoadScene(_ =>
        {
            f.Build();
            var use = DefaultControls.CreateButton(f.Player.canvas!.Transform, "", 90, 90, "Use");
            var icon = DefaultControls.CreateImage(use.Transform, "Icon", null, Color.White);
            // The area's icon is shown through the button's target graphic, so that graphic is
            // made the icon image here.
            use.TargetGraphic = icon;
            f.Player.buttonUse = use;
            (first, second) = (Area("Door", 0.5f, iconA), Area("Chest", 1.2f, iconB));
        });
        FramesUntil(() => f.Player.buttonUse!.GameObject.ActiveSelf, 64);
        // Forty frames are more than two check intervals, enough for the second area to take the
        // button over if it could. Icon and press must both stay with the door.
        Frames(40);
        Assert.Same(iconA, ((Image)f.Player.buttonUse!.TargetGraphic!).Sprite);
        f.Player.buttonUse.Press();
        Assert.Equal((1, 0), (first.count, second.count));
    }

    static Opened Area(string name, float x, Sprite icon)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        // Both components go on one object, so a press on this area reaches the counter returned
        // here and not the other area's.
        go.AddComponent<InteractionArea>().icon = icon;
        return go.AddComponent<Opened>();
    }

    [Fact]
    public void An_area_in_a_room_without_a_player_stays_idle()
    {
        InteractionArea area = null!;
        LoadScene(_ => area = new GameObject("Door").AddComponent<InteractionArea>());
        // Half a second covers two check intervals. The area must neither log an error nor switch
        // itself off as it does when a player dies.
        Frames(32);
        Assert.True(area.GameObject.ActiveSelf);
        Assert.Empty(Logs.Errors);
    }
}
