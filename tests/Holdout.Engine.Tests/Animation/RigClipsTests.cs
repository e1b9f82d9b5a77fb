/*
 * Checks that rig clips, written as named poses at a frame rate, bake into animation clips that
 * move an assembled figure as the poses do. A small three-part rig in JSON feeds the tests. Some
 * tests read the baked curves, events and paths directly, while others load a scene, step frames
 * and compare the animated bones with a second figure posed by hand, or read the calls an event
 * sink recorded. The path given to the bake has to match where the figure hangs below the
 * animator, so the scene helper and the bakes it plays both use "Figure".
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Engine.Tests.Rendering;

namespace Holdout.Engine.Tests.Animation;

/// <summary>Rig clips baked into animator clips and played on an assembled figure.</summary>
public sealed class RigClipsTests : EngineTest
{
    // The body turns across 0° (350 → 10) and its root moves; the arm hangs from it, the hand from the arm.
    const string Rigs = """
        { "format": "holdout-rigs/1", "rigs": [ { "name": "stick", "skins": ["s"],
          "parts": [ { "name": "body", "joint": [0, 0], "order": 1 },
                     { "name": "arm", "parent": "body", "joint": [0, 1], "order": 2 },
                     { "name": "hand", "parent": "arm", "joint": [1, 0], "order": 3 } ],
          "poses": [ { "name": "a", "root": [0, 0.5, 350], "angles": { "arm": 20 } },
                     { "name": "b", "root": [0.4, 1, 0], "angles": { "body": 10, "arm": -40, "hand": 90 } },
                     { "name": "c", "root": [0.2, 0.7, 5], "angles": { "hand": 30 } } ],
          "clips": [ { "name": "Loop", "fps": 4, "loop": true, "poses": ["a", "b", "c"] },
                     { "name": "Once", "fps": 4, "poses": ["a", "b", "c", "b"] } ] } ] }
        """;

    /// <summary>
    /// Parses the JSON anew on each call, so a test gets its own rig and shares none with another
    /// test.
    /// </summary>
    static Rig Stick() => RigSet.FromJson(System.Text.Encoding.UTF8.GetBytes(Rigs), "rigs.json")["stick"];

    /// <summary>
    /// Sprite names are the skin, a dot and the part ("s.arm"), covering the three parts of the rig
    /// for skin "s".
    /// </summary>
    static SpriteSheet Skin()
        => SpriteSheet.FromJson(System.Text.Encoding.UTF8.GetBytes(SpriteSheetFixture.Sheet("""
            [ { "name": "s.body", "rect": [0, 0, 2, 2] }, { "name": "s.arm", "rect": [2, 0, 2, 2] }, { "name": "s.hand", "rect": [4, 0, 2, 2] } ]
            """)), new Texture(8, 6, name: "sheet"), "skin.json");

    // A figure under a holder object that carries the animator, as a character template does.
    (RigFigure Figure, Animator Animator, Animation.EventSink Sink) Figure(Rig rig, Dictionary<string, AnimationClip> clips, string entry)
    {
        // Assigned inside the scene callback and returned after it, so the callback has to have
        // run by the time LoadScene returns.
        RigFigure figure = null!;
        Animator animator = null!;
        Animation.EventSink sink = null!;
        var sheet = Skin();
        LoadScene(_ =>
        {
            var holder = new GameObject("Holder");
            figure = rig.Assemble("s", sheet.Find, holder.Transform, "Figure");
            var controller = new AnimatorController("stick");
            // The dictionary key serves as both state name and rig clip name: looping is looked up
            // in the rig by that key, so a key that is no clip of the rig won't do.
            foreach (var (name, clip) in clips) controller.BaseLayer.AddState(name, clip, loop: rig.Clip(name).Loop);
            controller.BaseLayer.entryState = entry;
            sink = holder.AddComponent<Animation.EventSink>();
            animator = holder.AddComponent<Animator>();
            animator.controller = controller;
        });
        return (figure, animator, sink);
    }

    // The world placement of every bone of a figure, for comparing two figures.
    static List<(Vector3 Position, float Rotation)> Placement(RigFigure f)
        => f.Rig.Parts.Select(p => (f.Bone(p.Name).Position, f.Bone(p.Name).Rotation)).ToList();

    /// <summary>
    /// Compares world placements, so a wrong angle on the body also shows up in the arm and hand
    /// below it. Both figures must come from rigs with the same parts in the same order, since
    /// bones are paired by index.
    /// </summary>
    static void AssertSamePlacement(RigFigure expected, RigFigure actual, string because)
    {
        var e = Placement(expected);
        var a = Placement(actual);
        for (int i = 0; i < e.Count; i++)
        {
            Assert.True(Vector3.Distance(e[i].Position, a[i].Position) < 1e-3f, $"{because}: part {i} at {a[i].Position}, expected {e[i].Position}");
            // Compared as a shortest turn, because a curve may run past a full circle: 370 and 10
            // are the same pose.
            Assert.True(MathF.Abs(MathX.DeltaAngle(e[i].Rotation, a[i].Rotation)) < 1e-2f, $"{because}: part {i} turned {a[i].Rotation}, expected {e[i].Rotation}");
        }
    }

    [Theory]
    [InlineData(CurveInterpolation.Step)]
    [InlineData(CurveInterpolation.Linear)]
    public void At_the_start_of_every_pose_the_animated_figure_stands_as_the_rig_clip_poses_it(CurveInterpolation interpolation)
    {
        var rig = Stick();
        var clips = new Dictionary<string, AnimationClip> { ["Once"] = RigClips.Bake(rig, rig.Clip("Once"), "Figure", interpolation) };
        var (figure, animator, _) = Figure(rig, clips, "Once");
        // The reference has no animator and no holder; it is posed directly. World placements can
        // be compared because the test never moves the holder.
        var reference = rig.Assemble("s", Skin().Find, name: "Reference");

        // 1/64 s frames: the state reaches the poses' starts (0.25, 0.5, 0.75 s) after 16, 32 and 48 frames; the last pose holds.
        for (int pose = 1; pose <= 4; pose++)
        {
            Frames(16);
            // "Once" has four poses at 4 a second, so it lasts 1 s and normalized time equals
            // seconds.
            float t = animator.GetCurrentStateInfo().NormalizedTime * 1f;
            Assert.Equal(pose * 0.25f, t, 4);
            // The index is zero-based: after 16 frames (0.25 s) pose 1, "b", has just begun. At 1
            // s the index would be 4, past the end, so it is held at 3, the last pose.
            reference.Apply(rig.Clip("Once").Poses[Math.Min(pose, 3)]);
            AssertSamePlacement(reference, figure, $"{interpolation} at {t}s");
        }
    }

    [Fact]
    public void Between_poses_a_linear_clip_turns_the_short_way_and_a_loop_comes_back_to_its_first_pose()
    {
        var rig = Stick();
        var loop = RigClips.Bake(rig, rig.Clip("Loop"), "Figure");
        var once = RigClips.Bake(rig, rig.Clip("Once"), "Figure", CurveInterpolation.Step);
        Assert.Equal(0.75f, loop.Length);   // three poses at 4 a second
        Assert.Equal(1f, once.Length);

        // The body's angle is the root's turn plus its own: a = 350 + 0, b = 0 + 10, c = 5 + 0.
        // Single also requires exactly one such curve.
        var body = loop.curves.Single(c => c.path == "Figure/body" && c.property == ClipProperty.Rotation);
        Assert.Equal(360f, body.Evaluate(0.125f), 3);          // half-way from 350 to 370 (= 10): through 0, not back through 180
        Assert.Equal(357.5f, body.Evaluate(0.625f), 3);        // from c (365 = 5) back towards a (350), the short way
        Assert.Equal(350f, body.Evaluate(0.75f), 3);           // the loop's closing key is its first pose

        var x = loop.curves.Single(c => c.path == "Figure/body" && c.property == ClipProperty.PositionX);
        Assert.Equal(0.2f, x.Evaluate(0.125f), 4);
        Assert.Equal(0.1f, x.Evaluate(0.625f), 4);             // from c (0.2) back towards a (0)

        // The hand's angles over "Once" are 0 (not named in a), 90, 30, 90, each lasting 0.25 s;
        // 0.49 s is still in the second and 0.6 s in the third.
        var hand = once.curves.Single(c => c.path == "Figure/body/arm/hand" && c.property == ClipProperty.Rotation);
        Assert.Equal(90f, hand.Evaluate(0.49f));               // stepped: the pose holds for its frame
        Assert.Equal(30f, hand.Evaluate(0.6f));
        Assert.Equal(3, once.curves.Count(c => c.property == ClipProperty.Rotation)); // every part, named in a pose or not
        // The root's movement lands on the body alone; the arm only turns about its joint, so it
        // gets no position curve.
        Assert.DoesNotContain(once.curves, c => c.path.EndsWith("arm", StringComparison.Ordinal) && c.property == ClipProperty.PositionX);
    }

    [Fact]
    public void Named_events_fire_when_their_pose_is_shown()
    {
        // Event frames count from 1 and may be fractional: time = (frame - 1) / fps. Frame 3 gives
        // 2 / 4 = 0.5 s and frame 2.5 gives 1.5 / 4 = 0.375 s.
        var rig = Stick();
        var clip = RigClips.Bake(rig, rig.Clip("Once"), "Figure", CurveInterpolation.Linear,
            new RigClipEvent("Step", 1), new RigClipEvent("Strike", 3), new RigClipEvent("StartMove", 2.5f, 1.5f));
        Assert.Equal([0f, 0.375f, 0.5f], clip.events.Select(e => e.time).OrderBy(t => t));

        var (_, _, sink) = Figure(rig, new() { ["Once"] = clip }, "Once");
        Frames(31);   // up to 30/64 s: before the third pose
        // The sink also records its Update and LateUpdate calls, which are filtered out to leave
        // the clip's events in firing order. The 1.5 is the argument given with the event.
        Assert.Equal(["Step", "StartMove(1.5)"], sink.calls.Where(c => c is not ("Update" or "LateUpdate")));
        // Two more frames bring the state to 0.5 s (32/64), where "Strike" is due.
        Frames(2);
        Assert.Equal(["Step", "StartMove(1.5)", "Strike"], sink.calls.Where(c => c is not ("Update" or "LateUpdate")));
    }

    /// <summary>
    /// Each row pairs an event with a fragment of the expected message. Frames 0 and 5 lie just
    /// outside the range 1 to 4 of the four-pose clip. NaN needs its own row because every ordered
    /// comparison with it is false, so a check such as "below 1 or above 4" would let it through.
    /// </summary>
    public static TheoryData<RigClipEvent, string> BadEvents => new()
    {
        { new RigClipEvent("Strike", 0), "\"Strike\" on rig clip \"stick.Once\" is at frame 0; the clip has frames 1 to 4" },
        { new RigClipEvent("Strike", 5), "is at frame 5; the clip has frames 1 to 4" },
        { new RigClipEvent("Strike", float.NaN), "is at frame NaN" },
        { new RigClipEvent("", 1), "has no function name" },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void An_event_off_the_clip_or_without_a_name_is_refused_naming_the_clip(RigClipEvent bad, string expected)
    {
        var rig = Stick();
        // ThrowsAny also accepts types derived from ArgumentException, so the message carries the
        // real check.
        var e = Assert.ThrowsAny<ArgumentException>(() => RigClips.Bake(rig, rig.Clip("Once"), "", CurveInterpolation.Linear, bad));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Part_paths_follow_the_assembled_figure()
    {
        var rig = Stick();
        Assert.Equal("body/arm/hand", RigClips.PartPath(rig, "hand"));
        Assert.Equal("Figure/body", RigClips.PartPath(rig, "body", "Figure"));
        // Baking the whole rig gives a dictionary keyed by clip name; the keys are sorted so that
        // the test doesn't depend on their order.
        Assert.Equal(["Loop", "Once"], RigClips.BakeAll(rig).Keys.Order());
        Assert.Throws<KeyNotFoundException>(() => RigClips.Bake(rig, "Jump"));
    }
}
