using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Fades a sound out between two points of its clip (fractions of its length) and, with a
/// once-only key, plays only the first time in a run.
/// </summary>
public class SoundFadeOut : Behaviour
{
    public const int OnceKeys = 5;
    /// <summary>Volume at or below which the sound is cut.</summary>
    public const float Silent = 0.05f;

    /// <summary>Keys of the once-only sounds already played in this run.</summary>
    public static readonly string?[] isRun = new string?[OnceKeys];

    public string onceScene = "";
    public AudioSource? sound;
    public float startTime = 0.5f;
    public float endTime = 1f;

    static SoundFadeOut()
    {
        StaticState.Register(static () => Array.Clear(isRun));
    }

    protected override void Awake()
    {
        if (sound.Exists()) sound.Loop = false;
        if (IsActiveAndEnabledOrPending && onceScene.Length > 0 && Array.IndexOf(isRun, onceScene) >= 0)
        {
            onceScene = "";
            Enabled = false;
            // Not yet switched on, so no deactivation call comes: silence it here.
            Silence();
        }
    }

    void Silence()
    {
        if (!sound.Exists()) return;
        sound.Volume = 0f;
        sound.Stop();
        sound.Enabled = false;
    }

    bool IsActiveAndEnabledOrPending => Enabled && GameObject.ActiveInHierarchy;

    protected override void Start()
    {
        float length = sound.Exists() && sound.Clip is not null ? sound.Clip.Length : 0f;
        startTime *= length;
        endTime *= length;
    }

    /// <summary>The volume at <paramref name="time"/> seconds into the clip: full before the start, none at the end, thousandths.</summary>
    public float VolumeAt(float time)
    {
        float v;
        // A fade that starts where it ends is a cut at that time.
        if (endTime <= startTime) v = time < startTime ? 1f : 0f;
        else
        {
            float t = (time - startTime) / (endTime - startTime);
            v = t < 0f ? 1f : 1f - MathF.Min(t, 1f);
        }
        return MathF.Floor(v * 1000f) / 1000f;
    }

    protected override void Update()
    {
        if (!sound.Exists()) return;
        float time = sound.Time;
        float v = VolumeAt(time);
        sound.Volume = v;
        if (v <= Silent || time >= endTime) Enabled = false;
    }

    protected override void OnDisable() => Silence();

    protected override void OnDestroy()
    {
        if (onceScene.Length == 0) return;
        int free = Array.IndexOf(isRun, null);
        if (free >= 0 && Array.IndexOf(isRun, onceScene) < 0) isRun[free] = onceScene;
    }
}
