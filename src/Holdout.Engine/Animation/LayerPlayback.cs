namespace Holdout.Engine;

/// <summary>A state as one animator plays it: its unwrapped normalised time and its resolved clip.</summary>
internal sealed class StatePlayback(AnimatorState state, int speedParameter, ClipBinding? clip)
{
    public readonly AnimatorState State = state;
    public readonly int SpeedParameter = speedParameter;
    public readonly ClipBinding? Clip = clip;

    /// <summary>The state's length and the clip's, found once: clips do not change while played.</summary>
    public readonly float Length = state.Length;
    readonly float clipLength = clip?.Clip.Length ?? 0;

    public float Time;
    public float PreviousTime;

    /// <summary>Not yet evaluated since it was entered: its start point still counts for events and exit times.</summary>
    public bool Fresh = true;

    public float ClipLength => clipLength;

    /// <summary>Enters the state again, from <paramref name="normalizedTime"/>.</summary>
    public void Restart(float normalizedTime)
    {
        Time = PreviousTime = normalizedTime;
        Fresh = true;
    }

    /// <summary>Seconds into the clip to sample: wrapped when looping, held at the end otherwise.</summary>
    public float ClipTime
    {
        get
        {
            if (Clip is null) return 0;
            float nt = State.loop ? Time - MathF.Floor(Time) : MathX.Clamp01(Time);
            return nt * clipLength;
        }
    }
}

/// <summary>The play state of one layer: the current state and, during a cross-fade, the state it fades to.</summary>
internal sealed class LayerPlayback(AnimatorLayer layer)
{
    public readonly AnimatorLayer Layer = layer;
    public StatePlayback? Current;
    public StatePlayback? Next;
    public float FadeElapsed;
    public float FadeDuration;

    public float Blend => Next is null ? 0 : FadeDuration <= 0 ? 1 : MathX.Clamp01(FadeElapsed / FadeDuration);
}
