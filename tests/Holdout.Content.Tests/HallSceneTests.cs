/*
 * Plays the hall scene frame by frame and checks what the player sees and can do there: weapons,
 * keys, death, the opening fade, the pause, the way to the kitchen and the stored button places.
 * Tests that need a scene load it with LoadNow and then run frames, because input given to
 * Input.Feed, fades and animations only take effect as frames pass. Results are read from
 * Player.onStage and from objects found by name, so renaming an object in a scene breaks the
 * lookups here. The scene tests also require an empty error log at the end.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The hall with the player, its controls, its door, and the layout screen of the buttons.</summary>
public sealed class HallSceneTests : ContentSceneTest
{
    /// <summary>
    /// LoadNow is given only a name, so the scenes are registered before a test asks for them. The
    /// kitchen is not among them; the door test registers it itself.
    /// </summary>
    public HallSceneTests()
    {
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(HouseScene.Hall, HouseScene.BuildHall);
        SceneManager.Register(ScreensScene.Name, ScreensScene.Build);
        SceneManager.Register(ControlsScene.Name, ControlsScene.Build);
    }

    /// <summary>
    /// Throws when the object is missing or inactive to the lookup, which ends the test at that
    /// call.
    /// </summary>
    static RectTransform Rect(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!;

    [Fact]
    public void The_hall_puts_the_player_at_the_left_with_two_weapons_the_spare_on_his_back_and_the_states_his_behaviours_play()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(60);
        var player = Player.onStage!;
        Assert.Equal(2, player.weapons.Count(w => w.Exists()));
        Assert.Same(player.weapons[player.mainWeapon], player.hands);
        Assert.True(player.renderSpareWeapon!.GameObject.ActiveInHierarchy);
        // The sprite on his back is the backup weapon's own spare picture, so it has to follow
        // backupWeapon and not the weapon in the hands.
        Assert.Same(player.weapons[player.backupWeapon]!.spriteInSpare, player.renderSpareWeapon.Sprite);
        var animator = player.GetComponent<Animator>()!;
        // The state name is also the failure message, so a missing state names itself.
        foreach (var state in PlayerTemplate.States) Assert.True(animator.HasState(0, state), state);
        Assert.Equal("Stand", animator.GetCurrentStateInfo().Name);
        var camera = Camera.main!;
        Assert.True(player.Transform.Position.X < camera.Transform.Position.X, "the player stands left of the view's middle");
        Assert.Empty(logs.Errors);
        Assert.Empty(logs.Warnings);
    }

    /// <summary>
    /// Holds the key for one frame and runs another after the release, so that a second Tap of the
    /// same key counts as a new press.
    /// </summary>
    void Tap(KeyCode key)
    {
        Input.Feed.Press(key);
        loop.Frame();
        Input.Feed.Release(key);
        loop.Frame();
    }

    [Fact]
    public void The_keys_go_through_the_players_own_buttons_and_moves()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(60);
        var player = Player.onStage!;
        var main = player.weapons[player.mainWeapon]!;
        var backup = player.weapons[player.backupWeapon]!;

        Tap(KeyCode.Alpha1);                          // the main weapon is in the hands: its button is hidden, nothing happens
        Assert.Same(main, player.hands);
        Tap(KeyCode.Alpha2);
        Assert.Same(backup, player.hands);
        // A swap has to turn both buttons over: the one for the weapon now in the hands hides, the
        // other shows.
        Assert.False(player.buttonAddonWeapon!.GameObject.ActiveSelf);
        Assert.True(player.buttonMainWeapon!.GameObject.ActiveSelf);
        Input.Feed.ScrollDelta = new Vector2(0f, 1f);  // the wheel takes the other one
        // With two weapons a second swap would land on the backup again, so the check after two
        // frames also holds that one turn of the wheel swaps once.
        Frames(2);
        Assert.Same(main, player.hands);

        Frames(60);
        main.GetWeapon()!.magazine = 1;
        Tap(KeyCode.R);
        // Read straight after the two frames of the tap, so the key has to start the reload within
        // them.
        Assert.True(main.reload);

        float x = player.Transform.Position.X;
        Input.Feed.Press(KeyCode.RightArrow);
        Frames(30);
        Input.Feed.Release(KeyCode.RightArrow);
        // The mover learns of the release in this frame; the check for Move.NONE below depends on
        // it.
        loop.Frame();
        Assert.True(player.Transform.Position.X > x + 0.5f);
        Assert.Equal(Move.NONE, player.mover!.move);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void At_death_the_figure_gives_way_to_the_death_frames_and_the_controls_go()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(30);
        var player = Player.onStage!;
        // Found through the player's transform and kept, because the object is still inactive here
        // and is looked at again after the death.
        var dead = player.Transform.Find("Death")!.GameObject;
        var figure = player.Transform.Find("Figure")!.GameObject;
        Assert.False(dead.ActiveSelf);
        // Bounded by StartHealth, so strikes that stop hurting end in the failed assertion below
        // and not in an endless loop.
        for (int i = 0; i < player.StartHealth && !player.isDead; i++) player.StrikeZombie();
        Assert.True(player.isDead);
        Frames(64);
        Assert.True(dead.ActiveSelf);
        Assert.False(figure.ActiveSelf);
        // After 64 frames the sprite must be the animation's last frame, so the death plays once
        // and holds there; a looping one would move on.
        Assert.Equal(ContentArt.Sheet("player").Animation("player.death").Frames[^1], dead.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Null(GameObject.Find("Controls"));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_fallen_player_leaves_the_room_after_the_sessions_death_delay()
    {
        SessionContent.Load();
        try
        {
            // Set before the scene loads, so the room is built and played with this delay. The
            // settings are shared, so the finally block loads the content again for later tests.
            SessionContent.Settings.deathDelay = 1.5f;
            SceneManager.LoadNow(HouseScene.Hall);
            Frames(30);
            var player = Player.onStage!;
            for (int i = 0; i < player.StartHealth && !player.isDead; i++) player.StrikeZombie();
            Assert.True(player.isDead);
            int frames = 0;
            // Leaving is noticed when Player.onStage stops being this very player. The limit of
            // 512 frames is 8 seconds at 64 frames a second.
            while (frames < 64 * 8 && ReferenceEquals(Player.onStage, player)) { loop.Frame(); frames++; }
            // Between 96 and 102 frames pass this check: 96 / 64 = 1.5 and 102 / 64 = 1.59.
            Assert.InRange(frames / 64f, 1.5f, 1.6f);
            Assert.Empty(logs.Errors);
        }
        finally { SessionContent.Load(); }
    }

    /// <summary>
    /// A point at 60% of the width and height, where the aim button takes the pointer once nothing
    /// lies over it. It is worked out from the screen size at each use.
    /// </summary>
    static Vector2 OverTheRoom => new(Screen.width * 0.6f, Screen.height * 0.6f);

    [Fact]
    public void The_rooms_opening_fade_holds_the_pointer_only_while_the_scene_is_still_covered()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(2);
        var aim = Player.onStage!.buttonAimShot!.GameObject;
        Assert.Equal("Room fade", EventSystem.Current.Raycast(OverTheRoom)?.Name);
        int frames = 2;
        // Waits for the scene's own overlay to go, for at most 192 frames including the two
        // already run. The room's fade is a separate object and may last longer.
        while (frames < 64 * 3 && ScreenApperance.main is { } overlay && overlay.GameObject.ActiveSelf) { loop.Frame(); frames++; }
        // Gives the room's fade one frame to react to the overlay being gone before the pointer is
        // tried again.
        loop.Frame();
        // The scene has faded in while the room's own darkening still lingers: clicks reach the room.
        Assert.NotNull(GameObject.Find("Room fade"));
        Assert.Same(aim, EventSystem.Current.Raycast(OverTheRoom));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_pause_hides_every_button_of_the_room_the_weapons_one_too_and_resuming_brings_them_back()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        // Two seconds let the opening fade release the pointer, which would otherwise take the
        // raycast meant for the weapons button.
        Frames(64 * 2);
        var weapons = Rect("Open weapons");
        // Kept from before the pause, since the click below aims at this place while the button is
        // hidden.
        var at = weapons.ScreenRect.Center;
        Assert.Same(weapons.GameObject, EventSystem.Current.Raycast(at));

        Tap(GamePause.BackKey);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(weapons.GameObject.ActiveInHierarchy);
        Assert.Null(GameObject.Find("Controls"));
        // A click where the weapons button stood opens nothing under the pause.
        Input.Feed.MousePosition = at;
        // Press and release each get a frame, so a button still listening here would receive a
        // whole click.
        Input.Feed.SetMouseButton(0, true);
        loop.Frame();
        Input.Feed.SetMouseButton(0, false);
        Frames(2);
        Assert.Null(GameObject.Find("Weapons panel"));

        Tap(GamePause.BackKey);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(weapons.GameObject.ActiveInHierarchy);
        Assert.NotNull(GameObject.Find("Controls"));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Walking_to_the_door_of_a_cleared_hall_offers_the_use_button_and_using_it_leads_on_to_the_kitchen()
    {
        SceneManager.Register(HouseScene.Kitchen, HouseScene.BuildKitchen);
        SceneManager.LoadNow(HouseScene.Hall);
        // The wave is over: the door opens.
        foreach (var m in World.FindObjectsOfType<ManagerZombies>()) World.Destroy(m.GameObject);
        // The count is static and not part of the destroyed managers, so it is set to zero too
        // before the frames in which the door opens.
        ManagerZombies.totalCurrentScene = 0;
        Frames(40);
        var player = Player.onStage!;
        Assert.False(player.buttonUse!.GameObject.ActiveSelf);
        Input.Feed.Press(KeyCode.A);
        // Walks left until the use button shows, giving up after 400 frames; the assertion below
        // then reports it.
        for (int i = 0; i < 400 && !player.buttonUse.GameObject.ActiveSelf; i++) loop.Frame();
        Input.Feed.Release(KeyCode.A);
        Assert.True(player.buttonUse.GameObject.ActiveSelf);
        Input.Feed.Press(KeyCode.E);
        loop.Frame();
        Input.Feed.Release(KeyCode.E);
        // The change of scene takes some frames, so this runs until the active scene is no longer
        // the hall, at most 200.
        for (int i = 0; i < 200 && SceneManager.ActiveScene.Name == HouseScene.Hall; i++) loop.Frame();
        Assert.Equal(HouseScene.Kitchen, SceneManager.ActiveScene.Name);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_layout_saved_on_the_layout_screen_moves_the_buttons_of_the_hall_and_reset_brings_them_back()
    {
        SceneManager.LoadNow(HouseScene.Hall);   // the game places its buttons first
        loop.Frame();
        var kickAt = Rect("Button.Kick").AnchoredPosition;

        SceneManager.LoadNow(ControlsScene.Name);
        Frames(2);
        // Brings the rectangles up to date, so the drag starts from where the button really is.
        Canvas.ForceUpdateCanvases();
        var area = Rect("Button.Kick");
        var centre = area.ScreenRect.Center;
        Input.Feed.MousePosition = centre;
        Input.Feed.SetMouseButton(0, true);
        loop.Frame();
        Input.Feed.MousePosition = centre + new Vector2(203, 117);
        Frames(2);
        Input.Feed.SetMouseButton(0, false);
        loop.Frame();
        var moved = area.AnchoredPosition;
        // Snap leaves a place already on its grid unchanged, so equality shows that the dropped
        // button was snapped.
        Assert.Equal(EditorControlls.Snap(moved), moved);
        Assert.NotEqual(kickAt, moved);
        GameObject.Find("Save layout")!.GetComponent<Button>()!.Press();

        SceneManager.LoadNow(HouseScene.Hall);
        loop.Frame();
        Assert.Equal(moved, Rect("Button.Kick").AnchoredPosition);

        SceneManager.LoadNow(ControlsScene.Name);
        loop.Frame();
        GameObject.Find("Reset layout")!.GetComponent<Button>()!.Press();
        // No frame runs after the press, so reset must move the button on the layout screen at
        // once. The hall is then loaded again to show that the stored place is gone too.
        Assert.Equal(kickAt, Rect("Button.Kick").AnchoredPosition);
        SceneManager.LoadNow(HouseScene.Hall);
        loop.Frame();
        Assert.Equal(kickAt, Rect("Button.Kick").AnchoredPosition);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_buttons_whose_places_are_stored_have_names_of_their_own_apart_from_every_other_save_key()
    {
        // Two buttons sharing a name would share one stored place, so the count must not shrink
        // when duplicates are removed.
        Assert.Equal(PlayerHud.LayoutButtons.Length, PlayerHud.LayoutButtons.Distinct().Count());
        Assert.All(PlayerHud.LayoutButtons, n => Assert.True(EditorControlls.IsLayoutKey(n), n));
        // The session, settings and store keys are plain words; none starts like a layout key.
        string[] others = ["idPlayer", "version", "kills", "maxRagdolls", "attempt", EditorControlls.VersionKey, Door.KeyBlocked];
        Assert.All(others, k => Assert.False(EditorControlls.IsLayoutKey(k), k));
    }
}
