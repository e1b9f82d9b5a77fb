namespace Holdout.Engine;

/// <summary>
/// Where sound comes out. The engine keeps the play positions and decides what plays; the device
/// mirrors voices it is told about. Without a device (headless, or no sound card) the silent one
/// is used and everything else behaves the same.
/// </summary>
public interface IAudioDevice
{
    string Name { get; }

    /// <summary>Starts a voice and returns its handle (≥ 0), or −1 when it cannot play the clip.</summary>
    int Start(AudioClip clip, float volume, bool loop, float startSeconds, bool stream);

    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);

    /// <summary>Once per frame: feed streams.</summary>
    void Update();
}

/// <summary>Plays nothing; voices are still timed by the engine.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    int next;
    public string Name => "silent";
    public int Start(AudioClip clip, float volume, bool loop, float startSeconds, bool stream) => next++;
    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
}
