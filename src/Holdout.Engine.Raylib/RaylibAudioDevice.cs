using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Holdout.Engine.Raylib;

/// <summary>
/// Sound through the window library's audio device. Effects are decoded once per clip and
/// played through aliases (many at once); music, looping clips and clips started part-way stream
/// from a copy of the file.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    sealed class Voice
    {
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public void* Memory;
    }

    sealed class Decoded
    {
        public Sound Sound;
        public int Revision;
    }

    static bool warnedSilent;
    // Counted across devices: a source still holding a voice of a closed device must not reach
    // the voice that got the same number on the next one.
    static int next;
    readonly Dictionary<int, Voice> voices = new();
    readonly Dictionary<AudioClip, Decoded> decoded = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<AudioClip> failed = new(ReferenceEqualityComparer.Instance);

    RaylibAudioDevice() { }

    public string Name => "audio device";

    /// <summary>Opens the audio device, or says once in the log that the game runs silently and returns null.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (MayHaveSound())
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        if (!warnedSilent)
        {
            warnedSilent = true;
            Log.Warning("No audio device: the game runs silently.");
        }
        return null;
    }

    /// <summary>
    /// On Linux, only try the device when there is a sound card or a sound server: without one
    /// the sound libraries fill the console with errors before giving up.
    /// </summary>
    static bool MayHaveSound()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime)
                && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    static byte[] FileOf(AudioClip clip) => clip.HasSamples ? clip.ToWav() : clip.EncodedData.ToArray();

    public int Start(AudioClip clip, float volume, bool loop, float startSeconds, bool stream)
    {
        if (failed.Contains(clip)) return -1;
        var v = new Voice();
        // Only a stream can start part-way into its clip; a decoded effect always starts at its beginning.
        if (stream || loop || startSeconds > 0)
        {
            var file = FileOf(clip);
            // The stream decodes from this memory while it plays, so it lives outside the managed heap.
            v.Memory = NativeMemory.Alloc((nuint)file.Length);
            file.CopyTo(new Span<byte>(v.Memory, file.Length));
            var type = Marshal.StringToHGlobalAnsi(clip.FileType);
            try { v.Music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)v.Memory, file.Length); }
            finally { Marshal.FreeHGlobal(type); }
            if (v.Music.FrameCount == 0)
            {
                NativeMemory.Free(v.Memory);
                return Fail(clip);
            }
            v.IsMusic = true;
            v.Music.Looping = loop;
            RL.PlayMusicStream(v.Music);
            if (startSeconds > 0) RL.SeekMusicStream(v.Music, startSeconds);
            RL.SetMusicVolume(v.Music, volume);
        }
        else
        {
            var d = DecodedOf(clip);
            if (d is null) return Fail(clip);
            v.Sound = RL.LoadSoundAlias(d.Sound);
            RL.SetSoundVolume(v.Sound, volume);
            RL.PlaySound(v.Sound);
        }
        voices[next] = v;
        return next++;
    }

    int Fail(AudioClip clip)
    {
        failed.Add(clip);
        Log.Error($"Sound '{clip.Name}' could not be decoded; it stays silent.");
        return -1;
    }

    Decoded? DecodedOf(AudioClip clip)
    {
        if (decoded.TryGetValue(clip, out var d) && d.Revision == clip.Revision) return d;
        if (d is not null) { RL.UnloadSound(d.Sound); decoded.Remove(clip); }
        var wave = RL.LoadWaveFromMemory(clip.FileType, FileOf(clip));
        if (wave.SampleCount == 0) return null;
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        d = new Decoded { Sound = sound, Revision = clip.Revision };
        decoded[clip] = d;
        return d;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
            NativeMemory.Free(v.Memory);
        }
        else
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) { if (paused) RL.PauseMusicStream(v.Music); else RL.ResumeMusicStream(v.Music); }
        else { if (paused) RL.PauseSound(v.Sound); else RL.ResumeSound(v.Sound); }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) RL.SetMusicVolume(v.Music, volume); else RL.SetSoundVolume(v.Sound, volume);
    }

    public void Update()
    {
        foreach (var v in voices.Values) if (v.IsMusic) RL.UpdateMusicStream(v.Music);
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var d in decoded.Values) RL.UnloadSound(d.Sound);
        decoded.Clear();
        RL.CloseAudioDevice();
    }
}
