/*
 * Drives ScreenApperance frame by frame and checks the overlay's alpha, its active state and the
 * notices it sends. Build makes a scene with the overlay and one FadeListener, whose list records
 * calls in order. Since one frame moves alpha by 1/64, the tests can state exact values after a
 * count of frames. The requester's name is held in a static field that decides who may turn a
 * running fade around.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class ScreenApperanceTests : GameTest
{
    /// <summary>Notes every fade notification as "Call(name)".</summary>
    public class FadeListener : Behaviour, IScreenApperance, IScreenApperanceExit, IScreenApperancePlayExit
    {
        /// <summary>
        /// Kept in call order, so a test can compare the whole sequence and catch repeated notices.
        /// </summary>
        public readonly List<string> heard = new();
        public void OnScreenApperance(string nameObject) => heard.Add($"Apperance({nameObject})");
        public void OnScreenExit(string nameObject) => heard.Add($"Exit({nameObject})");
        public void OnScreenPlayExit(string nameObject) => heard.Add($"PlayExit({nameObject})");
    }

    ScreenApperance fade = null!;
    Image image = null!;
    FadeListener listener = null!;

    public ScreenApperanceTests()
    {
        // One physics tick a frame, so alpha moves by exactly 1/64 per frame with a 1 s fade.
        Time.fixedDeltaTime = FrameSeconds;
    }

    /// <summary>
    /// The first fade direction and alpha are set while the scene is being built, before any frame
    /// runs.
    /// </summary>
    void Build(ScreenApperance.Action action, float startAlpha)
    {
        LoadScene(_ =>
        {
            var canvas = new GameObject("canvas");
            new GameObject("hud", canvas.Transform);
            var go = new GameObject("fade", canvas.Transform);
            // Starts the overlay beneath "hud", so that finding it at index 1 later proves it
            // moved itself on top.
            go.Transform.SetAsFirstSibling();
            image = go.AddComponent<Image>();
            image.Color = Color.Black.WithAlpha(startAlpha);
            fade = go.AddComponent<ScreenApperance>();
            fade.action = action;
            listener = new GameObject("door").AddComponent<FadeListener>();
        });
    }

    [Fact]
    public void A_scene_starts_covered_fades_in_and_tells_the_scene_once_revealed()
    {
        Build(ScreenApperance.Action.Enter, 1f);
        Frames(1);
        Assert.Same(fade, ScreenApperance.main);
        Assert.Equal(fade.Transform, fade.Transform.Parent!.GetChild(1));   // moved on top of its siblings

        // With the frame above this makes 63 steps: 1 - 63/64 = 1/64. The next frame reaches 0,
        // hides the overlay and sends the notice.
        Frames(62);
        Assert.Equal(1f / 64f, image.Color.A, 5);
        Assert.Empty(listener.heard);
        Frames(1);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(["Apperance()"], listener.heard);
        Frames(10);
        Assert.Single(listener.heard);
    }

    [Fact]
    public void A_reversed_fade_continues_from_the_current_alpha()
    {
        Build(ScreenApperance.Action.Enter, 1f);
        // 16 frames down give 1 - 16/64 = 0.75, 8 up give 0.875 and 4 down give 0.8125; a fade
        // that restarted from either end would miss these values.
        Frames(16);
        Assert.Equal(0.75f, image.Color.A, 5);

        fade.PlayExit("door");
        Frames(8);
        Assert.Equal(0.875f, image.Color.A, 5);
        fade.PlayEnter("door");
        Frames(4);
        Assert.Equal(0.8125f, image.Color.A, 5);
    }

    [Fact]
    public void A_second_requester_is_ignored_until_the_first_fade_ends()
    {
        Build(ScreenApperance.Action.Enter, 0.5f);
        Frames(1);
        fade.PlayExit("door A");
        Assert.Equal(["PlayExit(door A)"], listener.heard);

        // Both directions are tried under another name; neither may change the owner, the action
        // or the notices.
        fade.PlayExit("door B");
        fade.PlayEnter("door B");
        Assert.Equal("door A", ScreenApperance.nameObject);
        Assert.Equal(ScreenApperance.Action.Exit, fade.action);
        Assert.Single(listener.heard);

        FramesUntil(() => image.Color.A >= 1f);
        Assert.Equal(["PlayExit(door A)", "Exit(door A)"], listener.heard);
        // The name is cleared once the fade has ended, which is what lets "door B" ask below.
        Assert.Equal("", ScreenApperance.nameObject);

        // Covered: the notice repeats every tick, now without a name, and the other door may ask.
        Frames(2);
        Assert.Equal(["PlayExit(door A)", "Exit(door A)", "Exit()", "Exit()"], listener.heard);
        fade.PlayEnter("door B");
        Assert.Equal("door B", ScreenApperance.nameObject);
        FramesUntil(() => !fade.GameObject.ActiveSelf);
        Assert.Equal("Apperance(door B)", listener.heard[^1]);
        Assert.Equal("", ScreenApperance.nameObject);
    }

    [Fact]
    public void The_same_requester_may_turn_its_own_fade_around()
    {
        Build(ScreenApperance.Action.Enter, 0f);
        Frames(1);                                   // revealed at once and hidden
        // The overlay is inactive by now, so PlayExit has to activate it again before it can fade.
        fade.PlayExit("player");
        Assert.True(fade.GameObject.ActiveSelf);
        Frames(8);
        fade.PlayEnter("player");
        Assert.Equal(ScreenApperance.Action.Enter, fade.action);
    }

    [Fact]
    public void With_no_action_the_overlay_clears_and_reports_at_once()
    {
        Build(ScreenApperance.Action.None, 1f);
        Frames(1);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(ScreenApperance.Action.Enter, fade.action);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(["Apperance()"], listener.heard);
    }

    [Fact]
    public void The_fade_stands_still_while_time_is_stopped()
    {
        Build(ScreenApperance.Action.Enter, 1f);
        Frames(8);
        Time.timeScale = 0f;
        // The 8 frames before the stop took alpha to 1 - 8/64 = 0.875; these 30 must not move it.
        Frames(30);
        Assert.Equal(0.875f, image.Color.A, 5);
    }

    [Fact]
    public void A_listener_that_fails_does_not_keep_the_others_from_hearing()
    {
        // From 0.9 the cover is complete after about 7 frames. No PlayExit was called, so the
        // notice carries an empty name.
        Build(ScreenApperance.Action.Exit, 0.9f);
        var failing = new GameObject("failing").AddComponent<Failing>();
        var second = new GameObject("second").AddComponent<FadeListener>();
        FramesUntil(() => image.Color.A >= 1f);
        Frames(1);
        Assert.Contains("Exit()", second.heard);
        // The failure is logged with the object's name instead of being thrown out of the frame.
        Assert.Contains(Logs.Errors, e => e.Contains("'failing'"));
        _ = failing;
    }

    public class Failing : Behaviour, IScreenApperanceExit
    {
        public void OnScreenExit(string nameObject) => throw new InvalidOperationException("boom");
    }
}
