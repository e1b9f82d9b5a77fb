namespace Holdout.Engine;

/// <summary>
/// Times every playing source once per frame in real time and holds the audio device. The
/// window backend installs its device at start; with none the silent device plays nothing.
/// </summary>
public static class AudioSystem
{
    static readonly List<AudioSource> playing = new();
    static IAudioDevice device = new SilentAudioDevice();
    static readonly FrameHook hook = new();

    public static IAudioDevice Device
    {
        get => device;
        set => device = value ?? new SilentAudioDevice();
    }

    /// <summary>Sources with something playing.</summary>
    public static int PlayingCount => playing.Count;

    internal static void Track(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
        if (World.GetSystem<FrameHook>() is null) World.AddSystem(hook);
    }

    internal static void Untrack(AudioSource s) => playing.Remove(s);

    internal static void Refresh()
    {
        foreach (var s in playing.ToArray()) s.Refresh();
    }

    /// <summary>Advances all sources by one frame of real time.</summary>
    internal static void Step(float dt)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed || !s.Advance(dt)) playing.RemoveAt(i);
        }
        device.Update();
    }

    sealed class FrameHook : IEngineSystem
    {
        public int Order => -100;

        // Start of frame: a clip started during frame N reads position 0 all through N. The
        // device plays on in real time through a long frame, so the positions follow the real clock.
        public void BeginFrame() => Step(Time.RealFrameDelta);

        public void Reset() { }
    }

    static AudioSystem() => StaticState.Register(() => playing.Clear());
}
