namespace Holdout.Engine;

/// <summary>
/// Plays clips: one main clip (play restarts it, with a position and loop flag) and any number
/// of one-shots alongside. Sounds are not placed in space. Positions advance in real time and
/// stop while the listener is paused (unless this source ignores the pause) or the source is paused.
/// </summary>
public sealed class AudioSource : Behaviour
{
    sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Position;
        public float VolumeScale = 1f;
        public bool Loop;
        public int Handle = -1;
        public bool DevicePaused;
    }

    const int PreparedVoices = 2;

    Voice? main;
    readonly List<Voice> oneShots = new(PreparedVoices);
    // Finished voices are kept for the next play, so steady firing allocates nothing; a few are
    // made with the source, so that its first sounds (a figure that came in a while ago) do not either.
    readonly Stack<Voice> spare = MakeSpare();

    static Stack<Voice> MakeSpare()
    {
        var s = new Stack<Voice>(PreparedVoices * 2);
        for (int i = 0; i < PreparedVoices; i++) s.Push(new Voice());
        return s;
    }
    bool paused;
    [Designer] float volume = 1f;
    bool warnedDisabled;

    [field: Designer] public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = MathX.Clamp01(value); ApplyVolume(); }
    }

    [field: Designer] public bool Loop { get; set; }
    [field: Designer] public bool Mute { get; set; }
    [field: Designer] public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps playing while the listener is paused (background music).</summary>
    [field: Designer] public bool IgnoreListenerPause { get; set; }

    [field: Designer] public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Playing the main clip or a one-shot (paused sources count as playing).</summary>
    public bool IsPlaying => main is not null || oneShots.Count > 0;

    /// <summary>The main clip's play position in seconds.</summary>
    public float Time
    {
        get => main?.Position ?? 0f;
        set
        {
            if (main is null) return;
            main.Position = Math.Clamp(value, 0f, main.Clip.Length);
            Restart(main);
        }
    }

    public bool IsPaused => paused;

    /// <summary>Starts the clip from the beginning (a playing clip restarts).</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        Release(main);
        main = null;
        paused = false;
        if (!Clip.Exists()) return;
        main = Rent(Clip, 1f, Loop);
        StartVoice(main);
    }

    /// <summary>Plays a clip once alongside whatever plays, at the source volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay() || !clip.Exists()) return;
        var v = Rent(clip, Math.Max(0f, volumeScale), loop: false);
        oneShots.Add(v);
        StartVoice(v);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        Release(main);
        main = null;
        foreach (var v in oneShots) Release(v);
        oneShots.Clear();
        paused = false;
        AudioSystem.Untrack(this);
    }

    public void Pause()
    {
        paused = true;
        SyncPause();
    }

    public void UnPause()
    {
        paused = false;
        SyncPause();
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled) { warnedDisabled = false; return true; }
        if (!warnedDisabled && !IsDestroyed)
        {
            warnedDisabled = true;
            Log.Warning($"AudioSource '{Name}': cannot play while disabled or inactive.");
        }
        return false;
    }

    /// <summary>Whether the positions advance now.</summary>
    internal bool Running => !paused && (IgnoreListenerPause || !AudioListener.pause);

    float EffectiveVolume(Voice v)
    {
        if (Mute) return 0f;
        float channel = Channel == AudioChannel.Music ? AudioListener.musicVolume : AudioListener.effectsVolume;
        return volume * v.VolumeScale * AudioListener.volume * channel;
    }

    void StartVoice(Voice v)
    {
        AudioSystem.Track(this);
        v.Handle = AudioSystem.Device.Start(v.Clip, EffectiveVolume(v), v.Loop, v.Position, Channel == AudioChannel.Music);
        v.DevicePaused = false;
        if (!Running) { AudioSystem.Device.SetPaused(v.Handle, true); v.DevicePaused = true; }
    }

    void Restart(Voice v)
    {
        StopVoice(v);
        StartVoice(v);
    }

    Voice Rent(AudioClip clip, float volumeScale, bool loop)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.Loop = loop;
        v.Position = 0f;
        v.Handle = -1;
        v.DevicePaused = false;
        return v;
    }

    void Release(Voice? v)
    {
        if (v is null) return;
        StopVoice(v);
        v.Clip = null!;
        spare.Push(v);
    }

    static void StopVoice(Voice? v)
    {
        if (v is null || v.Handle < 0) return;
        AudioSystem.Device.Stop(v.Handle);
        v.Handle = -1;
    }

    void ApplyVolume()
    {
        if (main is { Handle: >= 0 }) AudioSystem.Device.SetVolume(main.Handle, EffectiveVolume(main));
        foreach (var v in oneShots) if (v.Handle >= 0) AudioSystem.Device.SetVolume(v.Handle, EffectiveVolume(v));
    }

    internal void SyncPause()
    {
        bool pause = !Running;
        if (main is { Handle: >= 0 } && main.DevicePaused != pause) { AudioSystem.Device.SetPaused(main.Handle, pause); main.DevicePaused = pause; }
        foreach (var v in oneShots)
            if (v.Handle >= 0 && v.DevicePaused != pause) { AudioSystem.Device.SetPaused(v.Handle, pause); v.DevicePaused = pause; }
    }

    /// <summary>Volume, mute and pause changes from the listener.</summary>
    internal void Refresh()
    {
        ApplyVolume();
        SyncPause();
    }

    /// <summary>Advances the positions by <paramref name="dt"/> real seconds; finished voices end. Returns whether anything still plays.</summary>
    internal bool Advance(float dt)
    {
        if (Running && dt > 0)
        {
            if (main is not null)
            {
                main.Position += dt;
                float len = main.Clip.Length;
                if (main.Position >= len)
                {
                    if (main.Loop && len > 0) main.Position %= len;
                    else { Release(main); main = null; }
                }
            }
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                var v = oneShots[i];
                v.Position += dt;
                if (v.Position >= v.Clip.Length) { Release(v); oneShots.RemoveAt(i); }
            }
        }
        return IsPlaying;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip.Exists() && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();
}
