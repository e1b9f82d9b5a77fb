using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Plays a rig clip on an assembled figure in place; a clip that does not loop holds its last
/// pose for <see cref="rest"/> seconds and starts again.
/// </summary>
public sealed class GalleryPoser : Behaviour
{
    public RigFigure? figure;
    public RigClip? clip;
    public float rest = 0.9f;
    public float offset;

    float clock;

    protected override void Start() => clock = offset;

    protected override void Update()
    {
        if (figure is null || clip is null) return;
        clock += Time.deltaTime;
        float t = clip.Loop ? clock : clock % (clip.Duration + rest);
        var pose = clip.PoseAt(t);
        if (!ReferenceEquals(pose, figure.CurrentPose)) figure.Apply(pose);
    }
}
