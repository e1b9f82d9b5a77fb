/*
 * Checks the sprite animator by stepping a scene tick by tick and comparing the frame on screen
 * with a written-out sequence. Load builds a figure through the generic Animator helper inside a
 * scene load, and Shown advances it and records the frame numbers. Other tests call the goto,
 * switch and random methods directly and read the state back at once, since those act without
 * waiting for a tick. Frame numbers count from 1 in the goto methods and currentFrame, while
 * position counts from 0.
 */
using Holdout.Engine;

namespace Holdout.Tests.Presentation;

/// <summary>Frame positions, ends and loops, gotos, switching and the frame events of the sprite animator.</summary>
public sealed class AnimatorSpriteTests : GameTest
{
    // Frames tick every 1/64 s: 32 frames per second shows each frame for exactly two ticks.
    static T Animator<T>(Action<T> configure, params AnimationSprite[] animations) where T : AnimatorSprite, new()
    {
        // The renderer is added before the animator, so it is there for the animator to find.
        // configure runs last and can therefore override the defaults set here, such as the
        // initial animation.
        var go = new GameObject("Figure");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = animations[0].frames[0];   // the designer shows frame 1 before the first tick
        var animator = go.AddComponent<T>();
        animator.animations = animations;
        animator.initialAnimation = animations[0].name;
        configure(animator);
        return animator;
    }

    /// <summary>
    /// The scene callback builds the animator, and the captured variable carries it out. Settings
    /// given through configure are thus in place before any tick that the test runs.
    /// </summary>
    AnimatorSprite Load(Action<AnimatorSprite> configure, params AnimationSprite[] animations)
    {
        AnimatorSprite? a = null;
        LoadScene(_ => a = Animator(configure, animations));
        return a!;
    }

    /// <summary>The frame number on screen after each of <paramref name="ticks"/> frame ticks.</summary>
    string Shown(AnimatorSprite a, int ticks)
    {
        // The picture is read after the tick, so the first number is what the first tick left on
        // screen, not the sprite set by the builder.
        var shown = new List<int>();
        for (int i = 0; i < ticks; i++)
        {
            Frames(1);
            shown.Add(TestSprites.Number(a.render!.Sprite));
        }
        return string.Join(" ", shown);
    }

    /// <summary>
    /// A tick moves the position by speed * time scale / 64 frames: 32 at scale 1 gives 0.5, as do
    /// 16 at scale 2 and 64 at scale 0.5. With 20 the step is 0.3125, so frame 1 covers positions 0
    /// to 0.9375 and lasts four ticks, frame 2 covers 1.25 to 1.875 and lasts three, and 4.0625
    /// wraps to frame 1.
    /// </summary>
    [Theory]
    // speed, time scale, loop: the frame on screen tick by tick, and whether it still plays
    [InlineData(32, 1f, true, "1 1 2 2 3 3 4 4 1 1 2", true)]       // the last frame keeps its full time, then wraps
    [InlineData(32, 1f, false, "1 1 2 2 3 3 4 4 4 4 4", false)]     // stops on the last frame
    [InlineData(64, 1f, true, "1 2 3 4 1 2 3", true)]
    [InlineData(16, 2f, true, "1 1 2 2 3 3 4 4 1", true)]           // the time scale multiplies the speed
    [InlineData(64, 0.5f, false, "1 1 2 2 3 3 4 4 4", false)]
    [InlineData(20, 1f, true, "1 1 1 1 2 2 2 3 3 3 4 4 4 1", true)] // a step of 0.3125 frames
    [InlineData(30, 0f, true, "1 1 1 1", true)]                      // time scale 0 holds the frame
    public void A_playing_animation_shows_each_frame_for_its_share_of_time(int speed, float timeScale, bool loop, string expected, bool playing)
    {
        var a = Load(x => { x.speed = speed; x.timeScale = timeScale; x.loop = loop; }, new AnimationSprite("walk", TestSprites.Frames("walk", 4)));

        Assert.Equal(expected, Shown(a, expected.Split(' ').Length));
        Assert.Equal(playing, a.isPlaying);
    }

    [Theory]
    [InlineData(true, "3 3 2 2 1 1 4 4 3", true)]
    [InlineData(false, "3 3 2 2 1 1 1 1", false)]   // stops on the first frame
    public void Backwards_the_position_runs_down_to_the_first_frame(bool loop, string expected, bool playing)
    {
        var a = Load(x => { x.speed = 32; x.reverse = true; x.loop = loop; }, new AnimationSprite("walk", TestSprites.Frames("walk", 4)));
        // The goto itself draws frame 4, so the first tick already shows 3. At half a frame a tick
        // the others last two ticks, and frame 4 gets its two ticks after the wrap.
        a.GotoAndPlay(4);
        Assert.Equal(4, a.currentFrame);

        Assert.Equal(expected, Shown(a, expected.Split(' ').Length));
        Assert.Equal(playing, a.isPlaying);
    }

    /// <summary>
    /// The start position is already the end when running backwards. Without looping, playback
    /// begins with the load and is over after one tick, still on frame 1.
    /// </summary>
    [Fact]
    public void Played_backwards_from_its_start_an_animation_stops_at_once()
    {
        var a = Load(x => x.reverse = true, new AnimationSprite("walk", TestSprites.Frames("walk", 4)));
        Assert.True(a.isPlaying);
        Frames(1);
        Assert.False(a.isPlaying);
        Assert.Equal(1, a.currentFrame);
    }

    /// <summary>
    /// With ten frames, 0 and -5 are raised to 1 and 99 is lowered to 10. Both goto methods must
    /// clamp alike, and the picture changes without a tick.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    [InlineData(99, 10)]
    [InlineData(-5, 1)]
    public void Goto_frame_numbers_count_from_1_and_are_clamped(int aFrame, int shown)
    {
        var a = Load(x => x.playStart = false, new AnimationSprite("run", TestSprites.Frames("run", 10)));

        a.GotoAndPlay(aFrame);
        Assert.Equal(shown, a.currentFrame);
        Assert.Equal(shown, TestSprites.Number(a.render!.Sprite));
        Assert.Equal((float)(shown - 1), a.position);
        Assert.True(a.isPlaying);

        a.GotoAndStop(aFrame);
        Assert.Equal(shown, a.currentFrame);
        Assert.False(a.isPlaying);
        // Ticks after a stop must not move the frame.
        Frames(3);
        Assert.Equal(shown, a.currentFrame);
    }

    [Fact]
    public void A_one_frame_animation_is_shown_but_not_played()
    {
        var still = TestSprites.One("still.1");
        var a = Load(x => x.playStart = false, new AnimationSprite("walk", TestSprites.Frames("walk", 3)), new AnimationSprite("still", still));
        // Moves the walk off index 0 first. A picture is replaced when the index changes, so from
        // index 2 the still's index 0 counts as new and is drawn.
        a.GotoAndStop(3);

        a.Play("still");
        Assert.False(a.isPlaying);
        a.GotoAndPlay(1);
        Assert.Same(still, a.render!.Sprite);
        Assert.False(a.isPlaying);
        Assert.Equal(1, a.totalFrames);
    }

    [Fact]
    public void Switching_keeps_the_old_picture_until_a_different_index_is_shown()
    {
        var walk = TestSprites.Frames("walk", 4);
        var run = TestSprites.Frames("run", 4);
        var a = Load(x => { x.playStart = false; x.speed = 64; }, new AnimationSprite("walk", walk), new AnimationSprite("run", run));
        a.GotoAndStop(1);

        // Switching changes the name and the frame list but draws nothing. Both lists are at index
        // 0 here, so the goto leaves the walk picture up; the first tick stays on index 0 and the
        // second reaches index 1.
        a.SwitchAnimation("run");
        Assert.Equal("run", a.initialAnimation);
        a.GotoAndPlay(1);
        Assert.Same(walk[0], a.render!.Sprite);   // index 0 was shown already
        Frames(2);
        Assert.Same(run[1], a.render.Sprite);
    }

    [Fact]
    public void An_unknown_animation_is_reported_and_changes_nothing()
    {
        var a = Load(x => x.speed = 64, new AnimationSprite("walk", TestSprites.Frames("walk", 4)));
        // Brings the position to 2, away from its start value, so that a failed switch which reset
        // it would be noticed. The picture is then frame 2, index 1: it shows where the position
        // stood before the latest step.
        Frames(2);

        a.SwitchAnimation("fly");
        a.Play("fly");

        Assert.Equal(new[] { "Can't find animation \"fly\".", "Can't find animation \"fly\"." }, Logs.Warnings);
        Assert.Equal("walk", a.currentAnimation.name);
        Assert.Equal("walk", a.initialAnimation);
        Assert.Equal(2f, a.position);
        Assert.Equal(0, a.GetTotalFrames("fly"));
        // A lookup that finds nothing still returns an entry that can be read, with a null name;
        // callers must test the name.
        Assert.Null(a.GetAnimationSprite("fly").name);
    }

    [Fact]
    public void The_next_animation_after_the_last_is_the_first()
    {
        var a = Load(x => x.playStart = false,
            new AnimationSprite("a", TestSprites.Frames("a", 2)), new AnimationSprite("b", TestSprites.Frames("b", 3)), new AnimationSprite("c", TestSprites.Frames("c", 4)));
        var names = new List<string>();
        // Four switches from "a" over three animations pass the end once and finish on "b", whose
        // three frames the last check counts.
        for (int i = 0; i < 4; i++)
        {
            a.SwitchNextAnimation();
            names.Add(a.currentAnimation.name);
        }
        Assert.Equal(new[] { "b", "c", "a", "b" }, names);
        Assert.Equal(3, a.totalFrames);
    }

    [Fact]
    public void Going_to_a_sprite_finds_its_animation_and_the_last_of_several_wins()
    {
        var shared = TestSprites.One("shared.1");
        var walk = TestSprites.Frames("walk", 3);
        var a = Load(x => x.playStart = false,
            new AnimationSprite("walk", walk),
            new AnimationSprite("aim", TestSprites.One("aim.1"), shared, TestSprites.One("aim.3")),
            new AnimationSprite("fire", TestSprites.One("fire.1"), TestSprites.One("fire.2"), shared));

        a.GotoAndPlay(walk[2]);
        Assert.Equal(("walk", 3, true), (a.currentAnimation.name, a.currentFrame, a.isPlaying));

        // The shared sprite is the second frame of "aim" and the third of "fire". The later
        // animation wins, so the position is 2, and the initial animation changes along with the
        // current one.
        a.GotoAndPlay(shared);
        Assert.Equal("fire", a.currentAnimation.name);
        Assert.Equal("fire", a.initialAnimation);
        Assert.Equal(2f, a.position);

        // A sprite that no animation holds gives one warning and leaves the current animation
        // alone.
        a.GotoAndPlay(TestSprites.One("lost"));
        Assert.Equal("Анимация не найдена, со спрайтом: lost", Assert.Single(Logs.Warnings));
        Assert.Equal("fire", a.currentAnimation.name);
    }

    [Fact]
    public void Random_frames_stay_inside_the_animation_and_reach_every_frame()
    {
        var a = Load(x => x.playStart = false, new AnimationSprite("walk", TestSprites.Frames("walk", 5)));
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            a.PlayRandomFrame();
            Assert.InRange(a.currentFrame, 1, 5);
            Assert.True(a.isPlaying);
            // Only the draws of PlayRandomFrame are collected, since StopRandomFrame is limited to
            // frames 2 to 5 here. If the draw is even, the chance that 200 rounds miss one of the
            // five frames is negligible.
            seen.Add(a.currentFrame);
            a.StopRandomFrame(2, 3);   // 2 + 0…3
            Assert.InRange(a.currentFrame, 2, 5);
            Assert.False(a.isPlaying);
        }
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void An_empty_animation_list_plays_nothing_and_does_not_fail()
    {
        AnimatorSprite? a = null;
        LoadScene(_ =>
        {
            // Built by hand because the Animator helper reads the first frame, which this
            // animation does not have. The list holds one named entry without frames.
            var go = new GameObject("Empty");
            go.AddComponent<SpriteRenderer>();
            a = go.AddComponent<AnimatorSprite>();
            a.animations = [new AnimationSprite("none")];
            a.initialAnimation = "none";
        });
        Frames(2);
        a!.GotoAndPlay(3);
        a.PlayRandomFrame();
        a.SwitchRandomAnimation();
        Frames(2);
        Assert.False(a.isPlaying);
        Assert.Equal(0, a.totalFrames);
        Assert.Null(a.render!.Sprite);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_frame_event_is_raised_on_every_tick_its_frame_is_shown()
    {
        var walk = TestSprites.Frames("walk", 4);
        AnimatorSpriteEvents? a = null;
        var raised = new List<int>();
        LoadScene(_ => a = Animator<AnimatorSpriteEvents>(x =>
        {
            x.speed = 32;
            x.loop = false;
            var step = new EventFrame { frame = walk[2] };
            // Storing the frame counter lets the test check that the two calls came on consecutive
            // ticks, not just that there were two.
            step.show.AddListener(() => raised.Add(Time.frameCount));
            x.events = [null!, new EventFrame { frame = TestSprites.One("other") }, step, new EventFrame { frame = walk[2] }];   // null: an empty designer slot
        }, new AnimationSprite("walk", walk)));

        Frames(12);
        // Frame 3 is on screen for ticks 5 and 6; only the first matching record answers.
        Assert.Equal(2, raised.Count);
        Assert.Equal(1, raised[1] - raised[0]);

        // Playback has stopped on frame 4 by now. Going back to frame 3 raises its event inside
        // the call, with no tick in between.
        a!.GotoAndStop(3);
        Assert.Equal(3, raised.Count);
    }
}
