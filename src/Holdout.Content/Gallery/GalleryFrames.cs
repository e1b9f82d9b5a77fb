using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Plays a sheet animation on the sprite renderer beside it: a looping one runs on, one that
/// does not loop is shown again after <see cref="rest"/> seconds on its last frame.
/// </summary>
public sealed class GalleryFrames : Behaviour
{
    public SheetAnimation? animation;
    public float rest = 0.8f;
    /// <summary>Seconds into the cycle at start, so neighbours do not move in step.</summary>
    public float offset;
    /// <summary>Hidden and still until <see cref="Restart"/>; then plays once and hides again (muzzle flashes).</summary>
    public bool playWhenTold;

    float clock;
    bool told;
    SpriteRenderer? render;

    /// <summary>The frame shown (0-based).</summary>
    public int Frame { get; private set; }

    /// <summary>Raised with the new frame (0-based) whenever it changes.</summary>
    public event Action<int>? FrameChanged;

    protected override void Awake() => render = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        clock = offset;
        Show(0, visible: !playWhenTold, force: true);
    }

    protected override void Update()
    {
        var a = animation;
        if (a is null || render is null) return;
        if (playWhenTold && !told) return;
        clock += Time.deltaTime;
        if (playWhenTold)
        {
            if (clock < a.Duration) Show(Math.Min((int)(clock * a.Fps), a.Frames.Count - 1), true);
            else { told = false; Show(Frame, false); }
            return;
        }
        if (a.Loop)
        {
            Show((int)(clock * a.Fps) % a.Frames.Count, true);
            return;
        }
        float t = clock % (a.Duration + rest);
        if (t < a.Duration) Show(Math.Min((int)(t * a.Fps), a.Frames.Count - 1), true);
        else Show(a.Frames.Count - 1, true);
    }

    /// <summary>Starts the animation over from its first frame.</summary>
    public void Restart()
    {
        clock = 0f;
        told = true;
        Show(0, true, force: true);
    }

    void Show(int frame, bool visible, bool force = false)
    {
        if (render is null || animation is null) return;
        if (render.Enabled != visible) render.Enabled = visible;
        if (frame == Frame && !force) return;
        Frame = frame;
        render.Sprite = animation.Frames[frame];
        FrameChanged?.Invoke(frame);
    }
}
