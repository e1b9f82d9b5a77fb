using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Frame-by-frame animation of a UI image, the same scheme as <see cref="AnimatorSprite"/> with
/// one frame list. With <see cref="useTimeScale"/> the speed is divided once, before the first
/// tick, by the game's time scale then in force, so a slowed game does not slow the widget.
/// </summary>
public class AnimationImageUI : Behaviour
{
    public bool playStart = true;
    /// <summary>Frames per second.</summary>
    public float speed = 30f;
    public bool reverse;
    public bool useTimeScale;
    public bool loop = true;
    public Sprite?[] frames = Array.Empty<Sprite?>();
    /// <summary>The image shown; found on the object before the first tick.</summary>
    [Runtime] public Image? image;
    [Runtime] public bool isPlaying;
    [Runtime] public float curFrame;
    [Runtime] public int preSetFrame;

    /// <summary>The 0-based index of the frame shown.</summary>
    public int currentFrame => preSetFrame;

    public int totalFrames => frames?.Length ?? 0;

    protected override void Start()
    {
        image = GetComponent<Image>();
        curFrame = 0f;
        isPlaying = playStart;
        // Paused at creation there is no scale to undo: dividing by 0 would leave the position
        // undefined for good, so the speed stays as set.
        if (useTimeScale && Time.timeScale > 0f) speed /= Time.timeScale;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        if (!reverse)
        {
            NextFrame(true);
            if (loop && curFrame >= totalFrames) curFrame = 0f;
        }
        else
        {
            PrevFrame(true);
            if (loop && curFrame <= 0f) curFrame = totalFrames;
        }
    }

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    /// <summary>Shows frame <paramref name="aFrame"/> (1-based, clamped) and plays on from it.</summary>
    public void GotoAndPlay(int aFrame)
    {
        int index = aFrame <= 1 ? 0 : Math.Max(Math.Min(aFrame - 1, totalFrames - 1), 0);
        SetFrame(index);
        curFrame = index;
        isPlaying = true;
    }

    public void GotoAndStop(int aFrame)
    {
        GotoAndPlay(aFrame);
        isPlaying = false;
    }

    public void PlayRandomFrame() => GotoAndPlay((int)MathF.Ceiling(GameRandom.Value * totalFrames));

    public void StopRandomFrame() => GotoAndStop((int)MathF.Ceiling(GameRandom.Value * totalFrames));

    public void NextFrame(bool aUseSpeed)
    {
        if (curFrame < totalFrames)
        {
            SetFrame((int)MathF.Floor(curFrame));
            curFrame += aUseSpeed ? Time.deltaTime * speed : 1f;
        }
        else
        {
            isPlaying = false;
            SetFrame(totalFrames - 1);
        }
    }

    public void PrevFrame(bool aUseSpeed)
    {
        if (curFrame > 0f)
        {
            curFrame = MathF.Max(curFrame - (aUseSpeed ? Time.deltaTime * speed : 1f), 0f);
            SetFrame((int)MathF.Floor(curFrame));
        }
        else
        {
            isPlaying = false;
            SetFrame(0);
        }
    }

    /// <summary>Gives the image the frame at the 0-based <paramref name="frame"/> when it is not the index shown.</summary>
    public void SetFrame(int frame)
    {
        if ((uint)frame >= (uint)totalFrames || frame == preSetFrame) return;
        if (!image.Exists()) image = GetComponent<Image>();
        if (image.Exists()) image.Sprite = frames[frame];
        preSetFrame = frame;
    }
}
