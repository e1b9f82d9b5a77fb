/*
 * Tests the animator through small figures built in code: a root with an Animator and an
 * EventSink, and children that the clips pose. Each test makes a controller, builds the figure
 * inside LoadScene, steps whole frames and then compares the state records, the children's
 * transforms or the logged calls. A frame lasts 1/64 s, a fraction that floats hold exactly, so
 * times such as 0.25 s are reached on a whole frame. Expected values therefore follow from frame
 * counts, and changing a clip's length, a fade or a count means working the others out again.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Animation;

/// <summary>Receives animation events the way game behaviours do: by method name.</summary>
public sealed class EventSink : Behaviour
{
    /// <summary>
    /// One list for events and ticks alike, so their order can be compared. Tests that care only
    /// for events filter out Update and LateUpdate.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Runs inside the event call itself, so a test can change the animator while it is still
    /// firing events.
    /// </summary>
    public Action<EventSink, string>? onCall;

    void Note(string call)
    {
        calls.Add(call);
        onCall?.Invoke(this, call);
    }

    public void Step() => Note("Step");
    public void Strike() => Note("Strike");
    /// <summary>
    /// The argument goes into the text, so a test sees both the call and the value that reached it.
    /// </summary>
    public void StartMove(float speed) => Note($"StartMove({NumberText.Format(speed)})");
    public void AnimatorPlay(string state) => Note($"AnimatorPlay({state})");
    public void PlaySound(AnimationClip clip) => Note($"PlaySound({clip.Name})");
    public void Begin() => Note("Begin");
    public void End() => Note("End");
    public void Tick() => Note($"Tick@{NumberText.Format(Time.time, "0.000")}");
    /// <summary>
    /// The ticks are logged without Note, so onCall hears of animation events only.
    /// </summary>
    protected internal override void Update() => calls.Add("Update");
    protected internal override void LateUpdate() => calls.Add("LateUpdate");
}

public sealed class AnimatorTests : EngineTest
{
    // A figure: the root carries the animator and the event sink, "arm" and "arm/hand" are posed.
    static (Animator Animator, EventSink Sink, Transform Arm) Figure(AnimatorController controller)
    {
        var root = new GameObject("Figure");
        var arm = new GameObject("arm", root.Transform);
        _ = new GameObject("hand", arm.Transform);
        var sink = root.AddComponent<EventSink>();
        var animator = root.AddComponent<Animator>();
        // Set after the component is added. This still comes before the first evaluation as long
        // as Figure is called inside LoadScene.
        animator.controller = controller;
        return (animator, sink, arm.Transform);
    }

    /// <summary>
    /// A clip that holds one pose from start to end, so the arm's position tells which state is
    /// showing, or how far two are blended. Rotation is animated even when it is 0.
    /// </summary>
    static AnimationClip Hold(string name, float length, float x, float rotation = 0)
        => new AnimationClip(name, length)
            .Curve("arm", ClipProperty.PositionX, (0, x), (length, x))
            .Curve("arm", ClipProperty.Rotation, (0, rotation), (length, rotation));

    [Theory]
    [InlineData(1f, 1f, 64, 1.0f)]      // speed 1 over a 1 s clip: one pass per second
    [InlineData(2f, 0.5f, 64, 1.0f)]    // speed × multiplier = 1
    [InlineData(1f, 3f, 32, 1.5f)]      // the multiplier alone speeds the state up
    [InlineData(1f, 0f, 64, 0f)]        // a multiplier of 0 holds the state
    [InlineData(1f, 1f, 160, 2.5f)]     // normalised time is not wrapped
    public void Normalised_time_advances_by_speed_times_the_multiplier_parameter(float speed, float multiplier, int frames, float expected)
    {
        var c = new AnimatorController("Zombie").AddParameter("speedMove", AnimatorParameterType.Float, 1f);
        // The first state added is the one the figure starts in, so Walk has to be asked for.
        c.BaseLayer.AddState("Stand", Hold("stand", 1f, 0));
        c.BaseLayer.AddState("Walk", Hold("walk", 1f, 1), tag: "move", speed: speed, speedParameter: "speedMove");
        Animator? a = null;
        LoadScene(scene => a = Figure(c).Animator);

        a!.Play("Walk", 0, 0);
        a.SetFloat("speedMove", multiplier);
        Frames(frames);

        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Walk"));
        Assert.True(info.IsTag("move"));
        // The value is frames / 64 × speed × multiplier over a clip of 1 s: for the third case 32
        // / 64 × 1 × 3 = 1.5.
        Assert.Equal(expected, info.NormalizedTime, 4);
        Assert.Equal(speed, info.Speed);
        Assert.Equal(multiplier, info.SpeedMultiplier);
        Assert.Equal(speed * multiplier, info.EffectiveSpeed);
        Assert.Equal(1f, info.Length);
    }

    [Fact]
    public void The_state_record_is_a_copy_and_a_non_looping_state_keeps_counting_past_its_end()
    {
        // Stand is there to give the stored record a state that differs from the one played later.
        var c = new AnimatorController();
        c.BaseLayer.AddState("Stand", Hold("stand", 1f, 0));
        c.BaseLayer.AddState("Death", Hold("death", 0.5f, 5), tag: "dead", loop: false);
        Animator? a = null;
        Transform? arm = null;
        LoadScene(scene => (a, _, arm) = Figure(c));

        Frames(1);
        var kept = a!.GetCurrentStateInfo();
        a.Play("Death", 0, 0);
        // 64 frames are 1 s, and 1 s over a clip of 0.5 s gives the normalised time 2 expected
        // below.
        Frames(64);   // two lengths of the clip

        Assert.True(kept.IsName("Stand"));           // the stored record did not follow the animator
        var now = a.GetCurrentStateInfo();
        Assert.True(now.IsTag("dead"));
        Assert.Equal(2f, now.NormalizedTime, 4);
        Assert.Equal(0.5f, now.Length);
        Assert.Equal(5f, arm!.LocalPosition.X);      // held on its last pose
    }

    /// <summary>
    /// The expected values are points on the keys. At 0.25 s the rotation is 90 × 0.25 = 22.5 and
    /// the scale is half way from 1 to 3. At 0.625 s the scale is a quarter of the way back, 3 - 2
    /// × 0.25 = 2.5. Stepped curves and flags keep the earlier key's value until the next key is
    /// reached.
    /// </summary>
    [Fact]
    public void Clips_pose_children_by_path_with_linear_keys_and_stepped_flags()
    {
        var swing = new AnimationClip("swing", 1f)
            .Curve("arm", ClipProperty.Rotation, (0, 0), (1, 90))
            .Curve("arm/hand", ClipProperty.ScaleY, (0, 1), (0.5f, 3), (1, 1))
            .Curve("arm", ClipProperty.PositionY, CurveInterpolation.Step, (0, 0), (0.5f, 2))
            .Curve("arm/hand", ClipProperty.Active, (0, 1), (0.75f, 0));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Swing", swing);
        Transform? arm = null;
        LoadScene(scene => (_, _, arm) = Figure(c));
        var hand = arm!.Find("hand")!;

        Frames(16);   // 0.25 s
        Assert.Equal(22.5f, arm.LocalRotation, 3);
        Assert.Equal(2f, hand.LocalScale.Y, 3);
        Assert.Equal(0f, arm.LocalPosition.Y);
        Assert.True(hand.GameObject.ActiveSelf);

        Frames(24);   // 0.625 s
        Assert.Equal(56.25f, arm.LocalRotation, 3);
        Assert.Equal(2.5f, hand.LocalScale.Y, 3);
        Assert.Equal(2f, arm.LocalPosition.Y);
        Assert.True(hand.GameObject.ActiveSelf);

        Frames(16);   // 0.875 s
        Assert.False(hand.GameObject.ActiveSelf);
    }

    [Fact]
    public void Events_fire_exactly_once_per_loop_with_their_arguments()
    {
        // The event at 0.5 is added after the one at 0.75, yet it is expected between the two
        // steps: events fire by time, not in the order they were added.
        var walk = Hold("walk", 1f, 0)
            .Event(0f, "StartMove", -2.5f)
            .Event(0.25f, "Step")
            .Event(0.75f, "Step")
            .Event(0.5f, "AnimatorPlay", "Бег")
            .Event(0.9f, "StartMove", 3);   // a whole number in the data reaches a float parameter
        var sound = new AnimationClip("growl");
        walk.Event(0.95f, "PlaySound", sound);
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", walk);
        EventSink? sink = null;
        LoadScene(scene => (_, sink, _) = Figure(c));
        sink!.calls.RemoveAll(x => x is "Update" or "LateUpdate");

        // Three whole passes, ending exactly on the start of the fourth.
        Frames(64 * 3);
        var calls = sink.calls.Where(x => x is not ("Update" or "LateUpdate")).ToList();
        var onePass = new[] { "StartMove(-2.5)", "Step", "AnimatorPlay(Бег)", "Step", "StartMove(3)", "PlaySound(growl)" };
        // The start of each pass is the end of the one before: the event at 0 fires at 0, 1, 2 and 3.
        Assert.Equal(onePass.Concat(onePass).Concat(onePass).Append("StartMove(-2.5)"), calls);
    }

    [Theory]
    [InlineData(0.3f, 0.2f)]    // each frame skips more than a whole pass
    [InlineData(0.1f, 0.25f)]   // frames that do not divide the clip
    [InlineData(1f / 64, 1f)]
    public void Events_a_frame_skips_over_still_fire_once_for_every_pass(float frame, float clipLength)
    {
        var clip = Hold("c", clipLength, 0).Event(clipLength * 0.5f, "Step");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Loop", clip);
        EventSink? sink = null;
        LoadScene(scene => (_, sink, _) = Figure(c));

        // Raises the limit on a frame's length, so the long frames of the first case reach the
        // animator uncut.
        Time.maximumDeltaTime = 1f;
        float total = 0;
        for (int i = 0; i < 20; i++) { Loop.Frame(frame); total += frame; }

        // Counts the passes whose middle has been reached. Twenty frames of 0.3 s are 6 s, or 30
        // passes of 0.2 s, and floor(29.5) + 1 = 30. In the last case 0.3125 of a pass gives
        // floor(-0.1875) + 1 = 0. The small addend absorbs rounding in the summed time.
        int passes = (int)MathF.Floor(total / clipLength - 0.5f + 1e-4f) + 1;
        Assert.Equal(passes, sink!.calls.Count(x => x == "Step"));
    }

    [Fact]
    public void A_trigger_drives_a_transition_and_is_used_up_and_an_exit_time_brings_the_state_back()
    {
        var c = new AnimatorController()
            .AddParameter("pain", AnimatorParameterType.Trigger)
            .AddParameter("move", AnimatorParameterType.Bool, defaultBool: true);
        var stand = c.BaseLayer.AddState("Stand", Hold("stand", 1f, 0));
        var hurt = c.BaseLayer.AddState("Hurt", Hold("hurt", 0.5f, 4), tag: "pain", loop: false);
        // A duration of 0 changes state within one frame, with no blend between.
        stand.AddTransition("Hurt", duration: 0).When("pain", ConditionMode.If);
        // Both must hold: the clip has played to its end and move is set. Move is true by default,
        // so only the time matters here.
        hurt.AddTransition("Stand", duration: 0).AtExitTime(1f).When("move", ConditionMode.If);
        Animator? a = null;
        Transform? arm = null;
        LoadScene(scene => (a, _, arm) = Figure(c));

        Frames(4);
        Assert.True(a!.GetCurrentStateInfo().IsName("Stand"));
        // Clearing a trigger that is not set must not swallow the one set next.
        a.ResetTrigger("pain");
        a.SetTrigger("pain");
        Assert.True(a.IsTriggerSet("pain"));
        Frames(1);
        Assert.True(a.GetCurrentStateInfo().IsName("Hurt"));
        Assert.False(a.IsTriggerSet("pain"));   // used by the transition
        Frames(1);
        Assert.Equal(4f, arm!.LocalPosition.X);

        // Together with the frame before, this makes 31 frames since the change; the next one
        // completes 32 / 64 = 0.5 s and meets the exit time.
        Frames(30);   // 31/64 s into a 0.5 s state: not finished yet
        Assert.True(a.GetCurrentStateInfo().IsName("Hurt"));
        Frames(1);
        Assert.True(a.GetCurrentStateInfo().IsName("Stand"));
        Frames(10);
        Assert.True(a.GetCurrentStateInfo().IsName("Stand"));   // no trigger left to fire again
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it_and_a_reset_clears_it()
    {
        var c = new AnimatorController()
            .AddParameter("pain", AnimatorParameterType.Trigger)
            .AddParameter("lame", AnimatorParameterType.Bool);
        var walk = c.BaseLayer.AddState("Walk", Hold("walk", 1f, 0));
        var limp = c.BaseLayer.AddState("Limp", Hold("limp", 1f, 1));
        c.BaseLayer.AddState("Hurt", Hold("hurt", 1f, 2));
        // The two transitions form a chain, so the trigger set in Walk can be used only after lame
        // has led to Limp.
        walk.AddTransition("Limp", 0).When("lame", ConditionMode.If);
        limp.AddTransition("Hurt", 0).When("pain", ConditionMode.If);
        Animator? a = null;
        LoadScene(scene => a = Figure(c).Animator);

        a!.SetTrigger("pain");   // no transition out of "Walk" uses it
        Frames(10);
        Assert.True(a.IsTriggerSet("pain"));
        // One transition is taken per frame: the first frame leads to Limp, and the next uses the
        // waiting trigger to reach Hurt.
        a.SetBool("lame", true);
        Frames(1);
        Assert.True(a.GetCurrentStateInfo().IsName("Limp"));
        Frames(1);
        Assert.True(a.GetCurrentStateInfo().IsName("Hurt"));

        // Going back to Limp puts the figure where a set trigger would take it away, so staying
        // there proves the reset.
        a.Play("Limp", 0, 0);
        a.SetTrigger("pain");
        a.ResetTrigger("pain");
        Frames(5);
        Assert.True(a.GetCurrentStateInfo().IsName("Limp"));
    }

    [Fact]
    public void A_cross_fade_blends_both_poses_half_way_and_keeps_the_source_current_until_it_completes()
    {
        // The two clips hold poses far apart, 0 and 8 in position and 10 and 90 in rotation, so
        // the blend can be read off directly.
        var walk = new AnimationClip("walk", 1f)
            .Curve("arm", ClipProperty.PositionX, (0, 0), (1, 0))
            .Curve("arm", ClipProperty.Rotation, (0, 10), (1, 10))
            .Curve("arm/hand", ClipProperty.Active, (0, 1));
        var strike = new AnimationClip("strike", 2f)
            .Curve("arm", ClipProperty.PositionX, (0, 8), (2, 8))
            .Curve("arm", ClipProperty.Rotation, (0, 90), (2, 90))
            .Curve("arm/hand", ClipProperty.Active, (0, 0));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", walk, tag: "move");
        c.BaseLayer.AddState("Strike", strike, tag: "attack", loop: false);
        Animator? a = null;
        Transform? arm = null;
        LoadScene(scene => (a, _, arm) = Figure(c));
        var hand = arm!.Find("hand")!.GameObject;

        Frames(8);
        a!.CrossFade("Strike", 0.25f);   // 0.25 of the target's 2 s = 0.5 s
        // The fade lasts 32 frames, and this one already counts as the first.
        Frames(1);
        Assert.True(a.IsInTransition());
        // Frame 15 of 32, just short of half.
        Frames(14);
        Assert.True(hand.ActiveSelf);    // flags switch at half way, not before
        // Frame 16 of 32: position (0 + 8) / 2 = 4 and rotation (10 + 90) / 2 = 50.
        Frames(1);                       // 0.25 s into the fade
        Assert.Equal(4f, arm.LocalPosition.X, 3);
        Assert.Equal(50f, arm.LocalRotation, 3);
        Assert.False(hand.ActiveSelf);
        Assert.True(a.GetCurrentStateInfo().IsTag("move"));
        Assert.True(a.GetNextStateInfo().IsName("Strike"));

        // Frame 31 of 32; the next one completes the fade and makes the target current.
        Frames(15);
        Assert.True(a.GetCurrentStateInfo().IsName("Walk"));   // still fading
        Frames(1);
        Assert.True(a.GetCurrentStateInfo().IsName("Strike"));
        Assert.False(a.IsInTransition());
        Assert.Equal(8f, arm.LocalPosition.X);
        // The target has been running since the fade began: 0.5 s of its 2 s.
        Assert.Equal(0.25f, a.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void A_property_only_one_clip_animates_blends_with_its_rest_value()
    {
        var idle = new AnimationClip("idle", 1f).Curve("arm", ClipProperty.Rotation, (0, 0), (1, 0));
        var wave = new AnimationClip("wave", 1f)
            .Curve("arm", ClipProperty.Rotation, (0, 0), (1, 0))
            .Curve("arm/hand", ClipProperty.PositionY, (0, 6), (1, 6));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", idle);
        c.BaseLayer.AddState("Wave", wave);
        Animator? a = null;
        Transform? arm = null;
        LoadScene(scene =>
        {
            (a, _, arm) = Figure(c);
            // Set before the figure's first evaluation, so 2 is the rest value of the hand.
            arm.Find("hand")!.LocalPosition = new Vector3(0, 2, 0);
        });

        Frames(1);
        a!.CrossFade("Wave", 0.5f);
        // 16 of the fade's 32 frames, so the hand stands midway between its rest value 2 and the
        // clip's 6.
        Frames(16);   // half way
        Assert.Equal(4f, arm!.Find("hand")!.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Both ways of leaving a state must put back what only the old state animated, so the same
    /// checks run for each.
    /// </summary>
    [Theory]
    [InlineData("cross-fade")]
    [InlineData("play")]
    public void A_property_the_next_state_leaves_alone_ends_at_its_rest_value(string how)
    {
        // A hit state knocks the body down; the walk that follows does not animate the body.
        var pain = new AnimationClip("pain", 0.5f)
            .Curve("body", ClipProperty.PositionY, (0, -1), (0.5f, -1))
            .Curve("body/head", ClipProperty.Active, (0, 0));
        var walk = new AnimationClip("walk", 1f).Curve("leg", ClipProperty.Rotation, (0, 10), (1, 10));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", walk, tag: "move");
        c.BaseLayer.AddState("Pain", pain, loop: false);
        Animator? a = null;
        Transform body = null!;
        LoadScene(_ =>
        {
            // Built by hand because these clips pose other paths than the arm and hand of Figure.
            var root = new GameObject("Zombie");
            body = new GameObject("body", root.Transform).Transform;
            // The rest height that must come back once Pain is over.
            body.LocalPosition = new Vector3(0, 3, 0);
            new GameObject("head", body).SetActive(true);
            new GameObject("leg", root.Transform).SetActive(true);
            a = root.AddComponent<Animator>();
            a.controller = c;
        });
        var head = body.Find("head")!.GameObject;

        Frames(2);
        a!.Play("Pain", 0, 0);
        Frames(4);
        Assert.Equal(-1f, body.LocalPosition.Y);
        Assert.False(head.ActiveSelf);

        if (how == "play") a.Play("Walk", 0, 0);
        else a.CrossFade("Walk", 0.25f);
        // The fade takes 0.25 of a 1 s clip, which is 16 frames, so 20 frames leave it finished.
        Frames(20);
        Assert.False(a.IsInTransition());
        Assert.Equal(3f, body.LocalPosition.Y);
        Assert.True(head.ActiveSelf);

        // Put back once: the program may move what no clip animates now.
        body.LocalPosition = new Vector3(0, 5, 0);
        // If the animator wrote the rest value each frame, the 5 would be back at 3 after these
        // frames.
        Frames(2);
        Assert.Equal(5f, body.LocalPosition.Y);
    }

    [Fact]
    public void Plain_play_keeps_a_current_state_and_play_at_a_time_restarts_it()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Stand", Hold("s", 1f, 0));
        c.BaseLayer.AddState("Walk", Hold("w", 1f, 0));
        Animator? a = null;
        LoadScene(scene => a = Figure(c).Animator);

        // Without a time, Play starts Walk because it is not the current state; the same call 32
        // frames later changes nothing.
        a!.Play("Walk");
        Frames(32);
        a.Play("Walk");
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 4);
        a.Play("Walk", 0, 0);
        // Read without a frame between: a play at a given time takes effect at once.
        Assert.Equal(0f, a.GetCurrentStateInfo().NormalizedTime);
        a.Play("Walk", 0, 0.75f);
        // 0.75 + 16 / 64 = 1.
        Frames(16);
        Assert.Equal(1f, a.GetCurrentStateInfo().NormalizedTime, 4);

        // An unknown name leaves the current state alone and is reported as a warning, not as an
        // exception.
        a.Play("Nowhere");
        Assert.True(a.GetCurrentStateInfo().IsName("Walk"));
        Assert.Contains(Logs.Warnings, w => w.Contains("no state \"Nowhere\""));
    }

    [Fact]
    public void A_play_before_the_first_evaluation_sticks()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Stand", Hold("s", 1f, 0));
        c.BaseLayer.AddState("Run", Hold("r", 1f, 7));
        Animator? a = null;
        Transform? arm = null;
        LoadScene(scene =>
        {
            var f = Figure(c);
            (a, _, arm) = f;
            // A behaviour choosing the start state before the figure's first tick.
            f.Sink.onCall = null;
            // Added after the animator, so Start can find it on the same object.
            f.Animator.GameObject.AddComponent<StartChooser>();
        });

        Frames(1);
        Assert.True(a!.GetCurrentStateInfo().IsName("Run"));
        Assert.Equal(7f, arm!.LocalPosition.X);
    }

    /// <summary>
    /// Chooses a state in Start, that is, on the first frame but before the animator's first
    /// evaluation. The entry state must not replace that choice.
    /// </summary>
    sealed class StartChooser : Behaviour
    {
        protected internal override void Start() => GetComponent<Animator>()!.Play("Run", 0, 0);
    }

    /// <summary>Counts what the clips call, without garbage of its own.</summary>
    sealed class Blows : Behaviour
    {
        public int blows;
        public float thrown;
        public void Blow() => blows++;
        public void Hurl(float speed) => thrown += speed;
    }

    /// <summary>
    /// The work that finding states, receivers and arguments costs must be done while the figure is
    /// set up, since even the first use of an event later on may allocate nothing.
    /// </summary>
    [Fact]
    public void A_figures_first_blow_and_throw_long_after_it_came_and_a_blow_struck_again_make_no_garbage()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", Hold("walk", 1f, 0));
        c.BaseLayer.AddState("Strike", Hold("strike", 0.5f, 1).Event(0.25f, "Blow"));
        // The whole number 3 goes to a float parameter, so this also covers the conversion of an
        // argument without garbage.
        c.BaseLayer.AddState("Throw", Hold("throw", 0.5f, 2).Event(0.25f, "Hurl", 3));
        Animator? a = null;
        Blows? blows = null;
        LoadScene(_ =>
        {
            var root = new GameObject("Figure");
            new GameObject("arm", root.Transform).SetActive(true);
            blows = root.AddComponent<Blows>();
            a = root.AddComponent<Animator>();
            a.controller = c;
        });
        // The frames in which the figure may still allocate; the count begins after them.
        Frames(2);

        // A running total for this thread alone, so work on other threads does not disturb the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        a!.Play("Strike", 0, 0f);
        // The blow sits at 0.25 s, which is frame 16, so it has fallen by the time the state is
        // restarted at frame 20.
        Frames(20);
        a.Play("Strike", 0, 0f);     // struck again while the first blow still plays
        Frames(20);
        a.CrossFade("Throw", 0.2f);
        // The fade takes 0.2 of 0.5 s, about 6 frames. Strike ends at roughly frame 27 of its 32,
        // before it could come round to another blow, and Throw passes its event at frame 16.
        Frames(24);
        a.CrossFade("Walk", 0.1f);
        Frames(8);
        // Read before the assertions, which may allocate themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(2, blows!.blows);
        Assert.Equal(3f, blows.thrown);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator_and_a_disabled_animator_does_not_advance()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", Hold("w", 1f, 0).Event(0.5f, "Step"));
        Animator? a = null;
        EventSink? sink = null;
        LoadScene(scene => (a, sink, _) = Figure(c));

        Frames(16);
        // Frames go on but game time stands still, so the state must stay at the 0.25 reached
        // before.
        Time.timeScale = 0;
        Frames(64);
        Assert.Equal(0.25f, a!.GetCurrentStateInfo().NormalizedTime, 4);
        Time.timeScale = 1;

        a.Enabled = false;
        Frames(64);
        Assert.Equal(0.25f, a.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.DoesNotContain("Step", sink!.calls);
        a.Enabled = true;
        // 16 more frames bring the state from 0.25 to 0.5, exactly where the event lies, so it
        // fires once and on arrival.
        Frames(16);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Single(sink.calls, "Step");
    }

    [Fact]
    public void Animation_runs_after_the_frame_tick_and_before_the_late_tick()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", Hold("w", 1f, 3).Event(0f, "Begin"));
        EventSink? sink = null;
        Transform? arm = null;
        LoadScene(scene => (_, sink, arm) = Figure(c));

        // The value -1 is one the clip never gives, so a tick that did not run cannot pass for one
        // that saw the pose.
        float seenInUpdate = -1, seenInLate = -1;
        sink!.onCall = (_, _) => { };
        // Sits on the figure's root and reads the arm in both ticks, to show on which side of the
        // animation each of them runs.
        var watcher = arm!.Parent!.GameObject.AddComponent<PoseWatcher>();
        watcher.onUpdate = () => seenInUpdate = arm.LocalPosition.X;
        watcher.onLate = () => { seenInLate = arm.LocalPosition.X; arm.LocalRotation = 45; };
        Frames(2);

        // The first three entries are the first frame: its tick, the event at time 0, then its
        // late tick.
        Assert.Equal(new[] { "Update", "Begin", "LateUpdate" }, sink.calls.Take(3));
        Assert.Equal(3f, seenInUpdate);   // the second frame's tick sees the first frame's pose
        Assert.Equal(3f, seenInLate);
        // The clip writes the rotation 0 in every frame, so 45 can last only because the late tick
        // runs after it.
        Assert.Equal(45f, arm.LocalRotation);   // late ticks write over the animated pose (this clip animates rotation)
    }

    sealed class PoseWatcher : Behaviour
    {
        public Action? onUpdate, onLate;
        protected internal override void Update() => onUpdate?.Invoke();
        protected internal override void LateUpdate() => onLate?.Invoke();
    }

    /// <summary>
    /// The fade lasts 32 frames. Counted from its start, Begin comes at 0, Step after 8 frames as
    /// Walk goes from 0.375 to 0.5, Strike after 16 and End after 24, so the two clips' events
    /// interleave.
    /// </summary>
    [Fact]
    public void During_a_cross_fade_both_states_fire_their_events()
    {
        var walk = Hold("walk", 1f, 0).Event(0.5f, "Step").Event(0.75f, "End");
        var strike = Hold("strike", 1f, 1).Event(0f, "Begin").Event(0.25f, "Strike");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", walk);
        c.BaseLayer.AddState("Strike", strike, loop: false);
        Animator? a = null;
        EventSink? sink = null;
        LoadScene(scene => (a, sink, _) = Figure(c));

        Frames(24);                   // walk at 0.375
        a!.CrossFade("Strike", 0.5f); // half a second of fade
        Frames(32);
        var events = sink!.calls.Where(x => x is not ("Update" or "LateUpdate")).ToList();
        Assert.Equal(new[] { "Begin", "Step", "Strike", "End" }, events);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once_and_an_event_that_disables_the_animator_stops_the_rest()
    {
        // Strike and Step share one time and fire in the order they were added. Swapping them
        // would let Step through before the animator is disabled.
        var clip = Hold("c", 1f, 0).Event(0.1f, "Nobody").Event(0.5f, "Strike").Event(0.5f, "Step");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Loop", clip);
        Animator? a = null;
        EventSink? sink = null;
        LoadScene(scene => (a, sink, _) = Figure(c));
        // Disables the animator from inside its own event, while Step is still due in the same
        // frame.
        sink!.onCall = (s, call) => { if (call == "Strike") s.GetComponent<Animator>()!.Enabled = false; };

        Frames(64 * 2);
        Assert.Single(Logs.Warnings, w => w.Contains("\"Nobody\"") && w.Contains("no receiver"));
        Assert.Empty(Logs.Errors);
        Assert.Contains("Strike", sink.calls);
        Assert.DoesNotContain("Step", sink.calls);
        Assert.False(a!.Enabled);
    }

    [Fact]
    public void A_copy_of_a_figure_plays_on_its_own_from_the_entry_state()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Stand", Hold("s", 1f, 0));
        c.BaseLayer.AddState("Walk", Hold("w", 1f, 2));
        Animator? a = null;
        LoadScene(scene => a = Figure(c).Animator);
        a!.Play("Walk", 0, 0);
        Frames(10);

        // Copying the component copies the whole figure and returns the animator of the copy.
        var copy = World.Instantiate(a);
        // The controller is shared data; the current state and its time belong to each animator.
        Assert.Same(c, copy.controller);
        Frames(2);
        Assert.True(copy.GetCurrentStateInfo().IsName("Stand"));
        // The original's arm stands at 2 when it is copied, so 0 shows that the copy is posed by
        // its own Stand state.
        Assert.Equal(0f, copy.Transform.Find("arm")!.LocalPosition.X);
        Assert.Equal(2f, a.Transform.Find("arm")!.LocalPosition.X);
    }

    [Fact]
    public void Mistakes_in_controller_data_are_reported_once_and_missing_paths_are_warned()
    {
        // Declared as a Bool but used below as a speed parameter, which is the first of the four
        // mistakes.
        var c = new AnimatorController("Broken").AddParameter("speed", AnimatorParameterType.Bool);
        var s = c.BaseLayer.AddState("Stand", new AnimationClip("s", 1f).Curve("leg", ClipProperty.Rotation, (0, 1)), speedParameter: "speed");
        // Holds two mistakes in one transition: the target state and the parameter do not exist.
        s.AddTransition("Gone").When("nothing", ConditionMode.If);
        s.AddTransition("Stand");
        // Two figures share the controller. Its own mistakes are logged once for both, which makes
        // 4 errors and not 8, while the missing child is warned about for each figure.
        LoadScene(scene => { Figure(c); Figure(c); });
        Frames(2);

        var errors = Logs.Errors.ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.Contains("speed parameter \"speed\""));
        Assert.Contains(errors, e => e.Contains("no parameter \"nothing\""));
        Assert.Contains(errors, e => e.Contains("\"Gone\": no such state"));
        Assert.Contains(errors, e => e.Contains("neither a condition nor an exit time"));
        Assert.Equal(2, Logs.Warnings.Count(w => w.Contains("animates \"leg\"")));
    }

    [Fact]
    public void A_higher_layer_overrides_what_it_animates_by_its_weight()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", Hold("walk", 1f, 2, rotation: 10));
        var upper = new AnimatorLayer("Upper") { weight = 0.5f };
        // Animates the rotation only, so the arm's position must still come from the base layer.
        upper.AddState("Aim", new AnimationClip("aim", 1f).Curve("arm", ClipProperty.Rotation, (0, 50), (1, 50)));
        c.layers.Add(upper);
        Transform? arm = null;
        LoadScene(scene => (_, _, arm) = Figure(c));
        Frames(3);
        Assert.Equal(2f, arm!.LocalPosition.X);
        // Half the weight takes the rotation half way from 10 to 50: 10 + 40 × 0.5 = 30.
        Assert.Equal(30f, arm.LocalRotation, 3);
    }

    [Fact]
    public void Sprite_curves_step_the_shown_sprite_of_a_renderer_or_a_ui_image()
    {
        var tex = new Texture(4, 4);
        Sprite Frame(string name) => Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: name);
        Sprite open = Frame("open"), shut = Frame("shut"), fist = Frame("fist");
        // One clip drives a SpriteRenderer on the arm and an Image on the icon through the same
        // kind of curve. Their second keys differ, so each has to change at its own time.
        var blink = new AnimationClip("blink", 1f)
            .Sprites("arm", (0f, open), (0.5f, shut))
            .Sprites("icon", (0f, open), (0.75f, shut));
        var punch = new AnimationClip("punch", 1f).Sprites("arm", (0f, fist));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Blink", blink);
        c.BaseLayer.AddState("Punch", punch);
        Animator? a = null;
        SpriteRenderer? renderer = null;
        Image? icon = null;
        // The components that show the sprites are added before the first evaluation, so the
        // animator finds them when it looks up the paths.
        LoadScene(scene =>
        {
            var f = Figure(c);
            a = f.Animator;
            renderer = f.Arm.GameObject.AddComponent<SpriteRenderer>();
            icon = new GameObject("icon", f.Animator.Transform).AddComponent<Image>();
        });

        Frames(16);
        Assert.Same(open, renderer!.Sprite);
        // Reaches 0.5 s: the arm's second key is due, the icon's at 0.75 s is not.
        Frames(16);
        Assert.Same(shut, renderer.Sprite);
        Assert.Same(open, icon!.Sprite);
        Frames(16);
        Assert.Same(shut, icon.Sprite);

        // Sprites cannot be blended, so the shown one changes when the target reaches half weight:
        // frame 16 of the fade's 32, not frame 15.
        a!.CrossFade("Punch", 0.5f);
        Frames(15);
        Assert.NotSame(fist, renderer.Sprite);
        Frames(1);
        Assert.Same(fist, renderer.Sprite);   // the weightier clip shows its sprite
    }
}
