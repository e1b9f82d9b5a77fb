using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>Actions bound to mouse buttons in a room: fire on the button the player chose, any action on any button.</summary>
public sealed class MouseBindingTests : ContentSceneTest
{
    public MouseBindingTests() => Start();

    void Start()
    {
        GameContent.Register();
    }

    /// <summary>The hall, once the room's opening fade no longer covers it.</summary>
    void Hall()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(2);
        for (int i = 0; i < 900 && !ReferenceEquals(EventSystem.Current.Raycast(OverTheRoom), Player.onStage!.buttonAimShot!.GameObject); i++) loop.Frame();
        Assert.Same(Player.onStage!.buttonAimShot!.GameObject, EventSystem.Current.Raycast(OverTheRoom));
    }

    /// <summary>A point of the room where nothing but the aim area is under the pointer.</summary>
    static Vector2 OverTheRoom => new(Screen.width * 0.6f, Screen.height * 0.6f);

    /// <summary>Holds <paramref name="button"/> at <paramref name="at"/> for a few frames; true when a round left the magazine.</summary>
    bool Fires(int button, Vector2 at)
    {
        var line = Player.onStage!.hands!.GetWeapon()!;
        int before = line.magazine;
        Input.Feed.MousePosition = at;
        Input.Feed.SetMouseButton(button, true);
        Frames(3);
        Input.Feed.SetMouseButton(button, false);
        Frames(2);
        return line.magazine < before;
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]   // the right button is not fire unless it is bound to it
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(3, 3, true)]    // a side button, which is no pointer of the UI
    public void Fire_goes_with_the_mouse_button_it_is_bound_to(int bound, int pressed, bool fires)
    {
        InputActions.Bind(GameActions.Fire, 0, InputBinding.Mouse(bound));
        Hall();
        Assert.Equal(fires, Fires(pressed, OverTheRoom));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Mouse_bindings_are_kept_across_a_restart_and_a_press_on_a_button_of_the_screen_acts_for_the_button_only()
    {
        InputActions.Bind(GameActions.Fire, 0, InputBinding.Mouse(1));
        InputActions.Bind(GameActions.Kick, 1, InputBinding.Mouse(4));
        InputActions.Bind(GameActions.Reload, 1, InputBinding.Mouse(0));
        Start();
        Hall();
        var player = Player.onStage!;
        Assert.Equal([InputBinding.Mouse(1), InputBinding.Axis(PadAxis.RightTrigger, true)], InputActions.BindingsOf(GameActions.Fire));
        Assert.True(Fires(1, OverTheRoom));

        Input.Feed.SetMouseButton(4, true);
        Frames(2);
        Assert.Equal(Move.STRIKE, player.mover!.move);
        Input.Feed.SetMouseButton(4, false);
        Frames(60);

        // The left button, now the reload, clicks the weapons button: the panel opens, nothing reloads.
        var weapons = GameObject.Find("Open weapons")!.GetComponent<RectTransform>()!;
        var line = player.hands!.GetWeapon()!;
        int rounds = line.magazine;
        Input.Feed.MousePosition = weapons.ScreenRect.Center;
        Input.Feed.SetMouseButton(0, true);
        Frames(1);
        Input.Feed.SetMouseButton(0, false);
        Frames(2);
        Assert.True(GameObject.Find("Weapons panel") is { ActiveInHierarchy: true });
        Assert.False(player.hands!.reload);
        Assert.Equal(rounds, line.magazine);
        Assert.Empty(logs.Errors);
    }
}
