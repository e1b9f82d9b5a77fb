/*
 * Covers two components that show frames without being a sprite animator: one copies the frame of
 * another animator onto its own renderer, the other plays a list of sprites on a UI image. The
 * follower tests move the leading animator and then look at the follower's renderer after a tick.
 * The UI tests build their widget through Widget, which also fills the image field they read. The
 * UI player counts currentFrame from 0, yet its goto takes numbers from 1.
 */
using Holdout.Engine;

namespace Holdout.Tests.Presentation;

/// <summary>A second renderer following an animator's frames, and the frame player of UI images.</summary>
public sealed class FrameFollowerTests : GameTest
{
    [Fact]
    public void A_follower_shows_the_same_frame_number_of_its_own_animation_of_that_name()
    {
        var gunWalk = TestSprites.Frames("gun.walk", 4);
        var gunFire = TestSprites.Frames("gun.fire", 3);
        var handWalk = TestSprites.Frames("hand.walk", 4);
        var handFire = TestSprites.Frames("hand.fire", 3);
        AnimatorSprite? gun = null;
        SpriteRenderer? hand = null;
        LoadScene(_ =>
        {
            var g = new GameObject("Gun");
            g.AddComponent<SpriteRenderer>().Sprite = gunWalk[0];
            gun = g.AddComponent<AnimatorSprite>();
            gun.animations = [new AnimationSprite("walk", gunWalk), new AnimationSprite("fire", gunFire)];
            gun.initialAnimation = "walk";
            gun.speed = 64;

            var h = new GameObject("Hand", g.Transform);
            hand = h.AddComponent<SpriteRenderer>();
            var synch = h.AddComponent<AnimatorSynch>();
            synch.animator = gun;
            // The follower lists its animations in another order than the gun, so matching them by
            // index instead of by name would show the wrong sprite.
            synch.animations = [new AnimationSprite("fire", handFire), new AnimationSprite("walk", handWalk)];
        });

        // At one frame a tick the gun shows frame 3 after three ticks. The hand must reach index 2
        // in the same tick, not one later.
        Frames(3);
        Assert.Same(handWalk[2], hand!.Sprite);

        gun!.Play("fire");
        gun.GotoAndStop(2);
        Frames(1);
        Assert.Same(handFire[1], hand.Sprite);

        gun.Play("missing");   // the animator stays on "fire"; so does the follower
        Frames(1);
        Assert.Same(handFire[1], hand.Sprite);
    }

    [Fact]
    public void A_follower_without_a_list_of_that_name_keeps_its_picture()
    {
        var walk = TestSprites.Frames("walk", 3);
        SpriteRenderer? shadow = null;
        AnimatorSprite? a = null;
        LoadScene(_ =>
        {
            var g = new GameObject("Figure");
            g.AddComponent<SpriteRenderer>();
            a = g.AddComponent<AnimatorSprite>();
            // Only "walk" has a counterpart on the shadow. "jump" is longer as well, so using its
            // frame index 4 on the shadow's three sprites would run past the end.
            a.animations = [new AnimationSprite("walk", walk), new AnimationSprite("jump", TestSprites.Frames("jump", 5))];
            a.initialAnimation = "walk";
            var s = new GameObject("Shadow");
            shadow = s.AddComponent<SpriteRenderer>();
            var synch = s.AddComponent<AnimatorSynch>();
            synch.animator = a;
            synch.animations = [new AnimationSprite("walk", TestSprites.Frames("shadow", 3))];
        });
        // Gives the shadow a picture of its own to keep; without it the later comparison could
        // pass on two empty sprites.
        Frames(2);
        var before = shadow!.Sprite;
        Assert.NotNull(before);

        a!.Play("jump");
        a.GotoAndStop(5);   // beyond the follower's three frames
        Frames(2);
        Assert.Same(before, shadow.Sprite);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Set by Widget on each call, so a test must build its widget before it reads the image.
    /// </summary>
    Image? image;

    /// <summary>
    /// Sets the frames and the first picture before configure runs, so a test can change the
    /// defaults while nothing has started yet.
    /// </summary>
    AnimationImageUI Widget(Action<AnimationImageUI> configure, int frameCount = 4)
    {
        AnimationImageUI? w = null;
        LoadScene(_ =>
        {
            var go = new GameObject("Icon");
            image = go.AddComponent<Image>();
            w = go.AddComponent<AnimationImageUI>();
            w.frames = TestSprites.Frames("icon", frameCount);
            image.Sprite = w.frames[0];
            configure(w);
        });
        return w!;
    }

    /// <summary>
    /// The speed is divided by the time scale at start: 32 / 0.5 = 64, and 64 * 0.5 / 64 is again
    /// half a frame a tick. At scale 0 the division is left out, as it would make the speed
    /// infinite. In that row the first tick does not advance, so frame 1 stays one tick longer in
    /// the list.
    /// </summary>
    [Theory]
    // time scale at start, time scale while playing, speed after start, frames on screen tick by tick
    [InlineData(1f, 1f, 32f, "1 2 2 3 3 4 4 1 1")]
    [InlineData(0.5f, 0.5f, 64f, "1 2 2 3 3 4 4 1 1")]   // slowed game: the widget keeps its pace
    [InlineData(0f, 1f, 32f, "1 1 2 2 3")]               // paused at start: nothing to undo, the speed stays
    public void A_ui_animation_that_uses_the_time_scale_undoes_it_once_at_start(float atStart, float later, float speed, string expected)
    {
        Time.timeScale = atStart;
        var w = Widget(x => { x.speed = 32f; x.useTimeScale = true; });
        // This tick performs the start and counts as the first showing of frame 1, which is why
        // the sequences of the running rows have a single 1 in front.
        Frames(1);
        Assert.Equal(speed, w.speed);
        Assert.Equal(0, w.currentFrame);   // 0-based here
        Assert.Equal(4, w.totalFrames);

        Time.timeScale = later;
        var shown = new List<int>();
        foreach (var _ in expected.Split(' '))
        {
            Frames(1);
            shown.Add(TestSprites.Number(image!.Sprite));
        }
        Assert.Equal(expected, string.Join(" ", shown));
        Assert.True(float.IsFinite(w.curFrame));
    }

    [Fact]
    public void A_ui_animation_without_the_time_scale_flag_slows_with_the_game()
    {
        Time.timeScale = 0.5f;
        var w = Widget(x => { x.speed = 64f; x.loop = false; });
        // Speed 64 at scale 0.5 gives two ticks to each of the four frames. The eighth tick is the
        // last one's full share, so playback ends on the ninth, with the last picture kept.
        Frames(8);
        Assert.Equal(64f, w.speed);
        Assert.Equal(3, w.currentFrame);
        Assert.True(w.isPlaying);
        Frames(1);
        Assert.False(w.isPlaying);
        Assert.Equal(3, TestSprites.Number(image!.Sprite) - 1);
    }

    [Theory]
    [InlineData(true, "3 3 2 2 1 1 4 4 3", true)]
    [InlineData(false, "3 3 2 2 1 1 1 1", false)]   // stops on the first frame
    public void A_ui_animation_played_backwards_runs_down_to_its_first_frame(bool loop, string expected, bool playing)
    {
        var w = Widget(x => { x.speed = 32f; x.reverse = true; x.loop = loop; x.playStart = false; });
        // Lets the widget start before the goto, so that starting cannot undo the frame chosen by
        // the test.
        Frames(1);
        w.GotoAndPlay(4);
        Assert.Equal(3, w.currentFrame);
        var shown = new List<int>();
        foreach (var _ in expected.Split(' '))
        {
            Frames(1);
            shown.Add(TestSprites.Number(image!.Sprite));
        }
        Assert.Equal(expected, string.Join(" ", shown));
        Assert.Equal(playing, w.isPlaying);
    }

    /// <summary>
    /// Differs from the sprite animator, where a single frame is shown but isPlaying stays false.
    /// Frame 5 of a one-frame list must not fail either.
    /// </summary>
    [Fact]
    public void A_ui_goto_plays_even_a_single_frame()
    {
        var w = Widget(x => x.playStart = false, frameCount: 1);
        Frames(1);
        Assert.False(w.isPlaying);
        w.GotoAndPlay(5);
        Assert.True(w.isPlaying);
        w.Stop();
        w.Play();
        Assert.True(w.isPlaying);
    }

    [Fact]
    public void Random_ui_frames_stay_in_the_list()
    {
        var w = Widget(x => x.playStart = false, frameCount: 6);
        var seen = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            w.StopRandomFrame();
            Assert.InRange(w.currentFrame, 0, 5);
            Assert.False(w.isPlaying);
            w.PlayRandomFrame();
            Assert.True(w.isPlaying);
            // No tick runs in this loop, so the random methods have to put the sprite on the image
            // themselves.
            Assert.Same(w.frames[w.currentFrame], image!.Sprite);
            seen.Add(w.currentFrame);
        }
        Assert.Equal(6, seen.Count);
    }
}
