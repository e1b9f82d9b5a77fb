/*
 * Plays each clip of each rig in ContentArt.Rigs on a freshly assembled figure, in a headless game
 * stepped at 64 frames a second, and compares each bone's final rotation with the pose the clip
 * should end on. Per clip, the scene name Bake is registered again with a builder that captures
 * that clip, then loaded and run past the clip's end. Static engine state is reset before and
 * after.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>Every clip of the shipped rigs bakes into an animator clip that drives its assembled figure.</summary>
[Collection(ContentCollection.Name)]
public sealed class RigClipArtTests : IDisposable
{
    public RigClipArtTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
    }

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void Every_shipped_rig_clip_animates_every_part_of_its_figure_and_ends_on_the_pose_it_goes_on_from()
    {
        using var logs = Log.Capture();
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        var checkedClips = new List<string>();
        foreach (var rig in ContentArt.Rigs.Rigs)
        {
            foreach (var rigClip in rig.Clips)
            {
                // Assigned by the scene builder, which runs during LoadNow, so it may be read only
                // after that call.
                RigFigure figure = null!;
                SceneManager.Register("Bake", _ =>
                {
                    var holder = new GameObject("Holder");
                    figure = rig.Assemble(rig.Skins[0], ContentArt.Library.Find, holder.Transform, "Figure");
                    var controller = new AnimatorController(rig.Name);
                    // Looping clips are also played once, so that they stop on their end pose
                    // instead of starting over.
                    controller.BaseLayer.AddState(rigClip.Name, RigClips.Bake(rig, rigClip, "Figure"), loop: false);
                    holder.AddComponent<Animator>().controller = controller;
                });
                SceneManager.LoadNow("Bake");
                // Two spare frames carry the clip past its end: 0.5 s gives 32 + 2 = 34 frames.
                int frames = (int)MathF.Ceiling(rigClip.Duration * 64f) + 2;
                for (int i = 0; i < frames; i++) loop.Frame();

                // A looping clip ends where it starts again; any other holds its last pose.
                var last = rigClip.Loop ? rigClip.Poses[0] : rigClip.Poses[^1];
                foreach (var part in rig.Parts)
                {
                    // A part without a parent also carries the pose's root angle.
                    float expected = last.Angle(part.Name) + (part.Parent is null ? last.RootAngle : 0f);
                    float shown = figure.Bone(part.Name).LocalRotation;
                    Assert.True(MathF.Abs(MathX.DeltaAngle(expected, shown)) < 0.01f, $"{rig.Name}.{rigClip.Name}: {part.Name} at {shown}°, its end pose says {expected}°");
                }
                checkedClips.Add(rig.Name + "." + rigClip.Name);
            }
        }
        // These two names fail the test if the loops above skipped the rigs.
        Assert.Contains("player.StrikeLeg", checkedClips);
        Assert.Contains("zombie.standard.walk", checkedClips);
        Assert.Empty(logs.Warnings);
        Assert.Empty(logs.Errors);
    }
}
