using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Plays named lists of frames on the sprite renderer of its object, frame by frame: a
/// fractional play position advanced each frame tick by <see cref="speed"/> frames per second,
/// forward or backward, looping or stopping at the end. Frame numbers given to it are 1-based.
/// <para>
/// The renderer's sprite is assigned only when the frame index changes, so switching to another
/// animation keeps the old picture until a different index is shown; the art is laid out so
/// animations that follow one another start on the picture the last one ended on.
/// </para>
/// </summary>
public class AnimatorSprite : Behaviour
{
    /// <summary>Animation selected at creation; afterwards the name of the current one.</summary>
    public string initialAnimation = "";
    public bool playStart = true;
    public AnimationSprite[] animations = Array.Empty<AnimationSprite>();
    /// <summary>Multiplies <see cref="speed"/>.</summary>
    public float timeScale = 1f;
    /// <summary>Frames per second.</summary>
    public int speed = 30;
    public bool reverse;
    public bool loop = true;

    /// <summary>The animation playing (a copy of the list's record).</summary>
    [Runtime] public AnimationSprite currentAnimation;
    /// <summary>Index of the frame last given to the renderer.</summary>
    [Runtime] public int preSetFrame;

    float _currentFrame;
    bool _playing;
    SpriteRenderer? _render;

    /// <summary>The 1-based number of the frame shown.</summary>
    public int currentFrame => preSetFrame + 1;

    public bool isPlaying => _playing;

    /// <summary>Frames of the current animation; 0 when there is none.</summary>
    public int totalFrames => currentAnimation.Count;

    /// <summary>The play position in frames (0-based, fractional).</summary>
    public float position => _currentFrame;

    /// <summary>The renderer whose sprite is set, looked up on the same object on first use.</summary>
    public SpriteRenderer? render => _render.Exists() ? _render : _render = GetComponent<SpriteRenderer>();

    protected override void Awake()
    {
        _ = render;
        _currentFrame = 0f;
        _playing = playStart;
        if (!string.IsNullOrEmpty(initialAnimation)) SwitchAnimation(initialAnimation);
    }

    protected override void Update()
    {
        if (!_playing) return;
        if (!reverse)
        {
            NextFrame(true);
            if (loop && _currentFrame >= totalFrames) _currentFrame = 0f;
        }
        else
        {
            PrevFrame(true);
            if (loop && _currentFrame <= 0f) _currentFrame = totalFrames;
        }
    }

    // ---- choosing the animation ----

    /// <summary>Makes the named animation current from its start; the picture changes with the next different index.</summary>
    public void SwitchAnimation(string name)
    {
        if (name == currentAnimation.name) return;
        for (int i = 0; i < animations.Length; i++)
        {
            if (animations[i].name != name) continue;
            _currentFrame = 0f;
            initialAnimation = name;
            currentAnimation = animations[i];
            return;
        }
        Log.Warning("Can't find animation \"" + name + "\".");
    }

    public void SwitchRandomAnimation()
    {
        if (animations.Length == 0) return;
        SwitchAnimation(animations[GameRandom.Range(0, animations.Length)].name);
    }

    /// <summary>The animation after the current one in the list, the first after the last.</summary>
    public void SwitchNextAnimation()
    {
        for (int i = 0; i < animations.Length; i++)
        {
            if (animations[i].name != currentAnimation.name) continue;
            SwitchAnimation(animations[(i + 1) % animations.Length].name);
            return;
        }
    }

    public AnimationSprite GetAnimationSprite(string name)
    {
        for (int i = 0; i < animations.Length; i++)
            if (animations[i].name == name) return animations[i];
        return default;
    }

    public int GetTotalFrames(string name) => GetAnimationSprite(name).Count;

    // ---- playing ----

    public void Play() => _playing = totalFrames > 1;

    public void Play(string nameAnimation)
    {
        SwitchAnimation(nameAnimation);
        Play();
    }

    /// <summary>Stops where it is; the position stays.</summary>
    public void Stop() => _playing = false;

    /// <summary>Shows frame <paramref name="aFrame"/> (1-based, clamped into the animation) and plays on from it.</summary>
    public void GotoAndPlay(int aFrame)
    {
        int index = FrameIndex(aFrame);
        SetFrame(index);
        _currentFrame = index;
        _playing = totalFrames > 1;
    }

    public void GotoAndStop(int aFrame)
    {
        GotoAndPlay(aFrame);
        _playing = false;
    }

    /// <summary>
    /// Finds the animation and frame that show <paramref name="sprite"/> and plays from there;
    /// when several animations hold it, the last in the list wins.
    /// </summary>
    public void GotoAndPlay(Sprite? sprite)
    {
        bool found = false;
        for (int a = 0; a < animations.Length; a++)
        {
            var frames = animations[a].frames;
            if (frames is null) continue;
            int index = Array.IndexOf(frames, sprite);
            if (index < 0) continue;
            found = true;
            currentAnimation = animations[a];
            initialAnimation = currentAnimation.name;
            _currentFrame = index;
            SetFrame(index);
            _playing = totalFrames > 1;
        }
        if (!found) Log.Warning("Анимация не найдена, со спрайтом: " + (sprite?.Name ?? ""));
    }

    public void PlayRandomFrame() => PlayRandomFrame(totalFrames);
    public void PlayRandomFrame(int totalFrames) => GotoAndPlay(RandomFrame(totalFrames));
    public void PlayRandomFrame(int start, int totalFrames) => GotoAndPlay(start + RandomFrame(totalFrames));

    public void StopRandomFrame() => StopRandomFrame(totalFrames);
    public void StopRandomFrame(int totalFrames) => GotoAndStop(RandomFrame(totalFrames));
    public void StopRandomFrame(int start, int totalFrames) => GotoAndStop(start + RandomFrame(totalFrames));

    // The value lies in [0, 1], so this gives 0 … count; the goto clamps it.
    static int RandomFrame(int count) => (int)MathF.Ceiling(GameRandom.Value * count);

    /// <summary>
    /// Shows the frame for the position, then moves the position on (by the frame time when
    /// <paramref name="aUseSpeed"/>, else by one frame); past the end it stops on the last frame.
    /// </summary>
    public void NextFrame(bool aUseSpeed)
    {
        if (_currentFrame < totalFrames)
        {
            SetFrame((int)MathF.Floor(_currentFrame));
            _currentFrame += aUseSpeed ? Step : 1f;
        }
        else
        {
            _playing = false;
            SetFrame(totalFrames - 1);
        }
    }

    /// <summary>Moves the position back, then shows its frame; at 0 it stops on the first frame.</summary>
    public void PrevFrame(bool aUseSpeed)
    {
        if (_currentFrame > 0f)
        {
            _currentFrame = MathF.Max(_currentFrame - (aUseSpeed ? Step : 1f), 0f);
            SetFrame((int)MathF.Floor(_currentFrame));
        }
        else
        {
            _playing = false;
            SetFrame(0);
        }
    }

    float Step => Time.deltaTime * speed * timeScale;

    /// <summary>Gives the renderer the current animation's frame at the 0-based <paramref name="frame"/> when it is not the index shown.</summary>
    public virtual void SetFrame(int frame)
    {
        // An index outside the animation (an empty one, a zero step landing on the end) shows nothing new.
        if ((uint)frame >= (uint)totalFrames || frame == preSetFrame) return;
        var r = render;
        if (r is not null) r.Sprite = currentAnimation.frames[frame];
        preSetFrame = frame;
    }

    int FrameIndex(int aFrame)
    {
        if (aFrame <= 1) return 0;
        return Math.Max(Math.Min(aFrame - 1, totalFrames - 1), 0);
    }
}
