/*
 * Tests sound playback on the headless frame loop: sources are built inside a scene callback, and
 * frames of 1/64 s move playback on. Tests that care about the device put a DeviceLog into
 * AudioSystem.Device before a source plays, then compare its text lines; the others read IsPlaying
 * and Time. The file-format tests work on bytes in memory, with FakeOgg writing the OGG ones. A
 * second class measures that a source's first one-shots allocate no memory.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests.Audio;

public sealed class AudioTests : EngineTest
{
    /// <summary>Remembers what the engine asks of the device.</summary>
    sealed class DeviceLog : IAudioDevice
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Voice numbers count up from 0 in start order, which is why tests can name a voice as
        /// "pause 0" or "volume 1".
        /// </summary>
        int next;
        public string Name => "log";
        /// <summary>
        /// Writes loop and stream only when they are set, so a plain start reads "start hit
        /// v=0.35"; startSeconds is not logged. The number returned is what later Stop, SetPaused
        /// and SetVolume calls carry.
        /// </summary>
        public int Start(AudioClip clip, float volume, bool loop, float startSeconds, bool stream)
        {
            Calls.Add($"start {clip.Name} v={NumberText.Format(volume, "0.##")}{(loop ? " loop" : "")}{(stream ? " stream" : "")}");
            return next++;
        }
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetPaused(int voice, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {NumberText.Format(volume, "0.##")}");
        public void Update() { }
    }

    /// <summary>
    /// Makes a mono clip of seconds * rate samples, so 0.25 s at 8000 Hz is 2000 samples, filled
    /// with a half-amplitude sine so that a round trip has real values to compare.
    /// </summary>
    static AudioClip Clip(string name, float seconds, int rate = 8000)
    {
        var c = AudioClip.Create(name, (int)(seconds * rate), 1, rate);
        var data = new float[c.Samples];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.1f) * 0.5f;
        c.SetData(data, 0);
        return c;
    }

    /// <summary>
    /// PlayOnAwake is turned off inside the build callback because sources wake after it returns;
    /// set later, a source with a clip would already be playing.
    /// </summary>
    AudioSource Source(AudioClip? clip = null)
    {
        AudioSource s = null!;
        LoadScene(_ =>
        {
            s = new GameObject("speaker").AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Clip = clip;
        });
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_and_restarts_on_play()
    {
        var s = Source(Clip("shot", 0.25f));
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Frames(8);  // 8/64 s
        Assert.Equal(0.125f, s.Time, 4);
        s.Play();
        Assert.Equal(0f, s.Time);
        Time.timeScale = 0;   // game time stops; sound does not
        // 17 frames are 0.266 s, just past the 0.25 s clip.
        Frames(17);
        Assert.False(s.IsPlaying);

        // A hitch longer than the game accepts for one frame: the device played on meanwhile.
        s.Clip = Clip("long", 1f);
        s.Play();
        Loop.Frame(0.1f);
        Loop.Frame(2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_play_alongside_the_main_clip_and_count_as_playing()
    {
        var device = new DeviceLog();
        AudioSystem.Device = device;
        var s = Source(Clip("music", 1f));
        s.Volume = 0.5f;
        s.Play();
        s.PlayOneShot(Clip("hit", 0.125f), 0.7f);
        // The one-shot's own volume multiplies the source's: 0.5 * 0.7 = 0.35.
        Assert.Equal(new[] { "start music v=0.5", "start hit v=0.35" }, device.Calls);
        // No frame has passed, so the 0.125 s one-shot is still running here; Stop must end it
        // along with the main clip.
        s.Stop();
        Assert.False(s.IsPlaying);
        s.PlayOneShot(Clip("hit", 0.125f));
        Assert.True(s.IsPlaying);
        Frames(9);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_listener_pause_holds_every_source_except_those_that_ignore_it()
    {
        var device = new DeviceLog();
        AudioSystem.Device = device;
        AudioSource sfx = null!, music = null!;
        LoadScene(_ =>
        {
            // sfx wakes first and gets voice 0, music gets voice 1; the device lines below depend
            // on this order.
            sfx = new GameObject("sfx").AddComponent<AudioSource>();
            music = new GameObject("bgm").AddComponent<AudioSource>();
            music.IgnoreListenerPause = true;
            music.Loop = true;
            music.Channel = AudioChannel.Music;
            sfx.Clip = Clip("zombie", 1f);
            music.Clip = Clip("theme", 0.5f);
        });
        // Both play on awake.
        Assert.True(sfx.IsPlaying && music.IsPlaying);
        Frames(8);
        AudioListener.pause = true;
        // 32 frames are 0.5 s, exactly one turn of the theme, so music is back at 0.125 s while
        // sfx has stayed there.
        Frames(32);
        Assert.Equal(0.125f, sfx.Time, 4);
        Assert.Equal(0.125f + 0.5f - 0.5f, music.Time, 4);   // looped once around
        Assert.True(music.IsPlaying);
        Assert.Contains("pause 0", device.Calls);
        Assert.DoesNotContain("pause 1", device.Calls);
        Assert.Contains("start theme v=1 loop stream", device.Calls);
        AudioListener.pause = false;
        Assert.Contains("resume 0", device.Calls);
        AudioListener.musicVolume = 0.3f;
        Assert.Contains("volume 1 0.3", device.Calls);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_says_so_once()
    {
        var s = Source(Clip("door", 1f));
        s.Enabled = false;
        s.Play();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Single(Logs.Warnings, w => w.Contains("speaker"));
        s.Enabled = true;
        s.Play();
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Wav_files_round_trip_and_ogg_headers_give_format_and_length()
    {
        var clip = Clip("beep", 0.5f, 22050);
        var back = AudioClip.FromWav(clip.ToWav(), "beep");
        Assert.Equal((1, 22050, clip.Samples), (back.Channels, back.Frequency, back.Samples));
        Assert.Equal(0.5f, back.Length, 3);
        var a = new float[100];
        var b = new float[100];
        clip.GetData(a, 1000);
        back.GetData(b, 1000);
        // 16-bit samples: within one quantisation step.
        for (int i = 0; i < a.Length; i++) Assert.InRange(MathF.Abs(a[i] - b[i]), 0f, 1f / 32000f);

        // 88200 samples at 44100 Hz give the 2 s expected below; no sound data is decoded, so
        // HasSamples is false.
        var ogg = FakeOgg(channels: 2, rate: 44100, totalSamples: 88200);
        var music = AudioClip.FromOgg(ogg, "theme");
        Assert.Equal((2, 44100, 2f, false, ".ogg"), (music.Channels, music.Frequency, music.Length, music.HasSamples, music.FileType));
    }

    [Theory]
    [InlineData("RIFF\0\0\0\0WAVE")]
    [InlineData("not a sound at all")]
    [InlineData("")]
    public void Damaged_sound_files_are_refused_with_a_message_naming_them(string content)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(content);
        Assert.Contains("bad.wav", Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bytes, "bad.wav")).Message);
        Assert.Contains("bad.ogg", Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg(bytes, "bad.ogg")).Message);
    }

    /// <summary>Two OGG pages: a Vorbis identification header and a last page carrying the end position.</summary>
    static byte[] FakeOgg(int channels, int rate, long totalSamples)
    {
        var f = new List<byte>();
        // A page is a 27-byte header, one byte of segment size and the packet. The size fits one
        // byte because both packets are shorter than 255 bytes; the 12 zero bytes stand where
        // serial number, sequence number and checksum go.
        void Page(long granule, byte[] packet)
        {
            f.AddRange("OggS"u8.ToArray());
            f.Add(0); f.Add(0);
            f.AddRange(BitConverter.GetBytes(granule));
            f.AddRange(new byte[12]);
            f.Add(1);
            f.Add((byte)packet.Length);
            f.AddRange(packet);
        }
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray());
        id.AddRange(new byte[4]);
        id.Add((byte)channels);
        id.AddRange(BitConverter.GetBytes(rate));
        id.AddRange(new byte[13]);
        Page(0, id.ToArray());
        // The last page's position is the total sample count, from which the length comes.
        Page(totalSamples, new byte[20]);
        return f.ToArray();
    }
}

public sealed class AudioSourceReuseTests : EngineTest
{
    [Fact]
    public void A_new_sources_first_sounds_and_their_ends_allocate_nothing()
    {
        var clip = AudioClip.Create("groan", 800, 1, 8000);
        AudioSource s = null!, warm = null!;
        LoadScene(_ =>
        {
            warm = new GameObject("warm").AddComponent<AudioSource>();
            warm.PlayOnAwake = false;
            s = new GameObject("speaker").AddComponent<AudioSource>();
            s.PlayOnAwake = false;
        });
        // Another source plays first, so the code on the way is ready.
        warm.PlayOneShot(clip);
        warm.PlayOneShot(clip);
        // The warm-up also runs to the end of its sounds, so the code that ends a voice has run
        // once before counting starts.
        Frames(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.PlayOneShot(clip);
        s.PlayOneShot(clip);
        Frames(20);   // 0.3 s: both 0.1 s sounds are over
        // Taken before the asserts, which may allocate themselves. The counter covers this thread
        // only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(s.IsPlaying);
        Assert.Equal(0, bytes);
    }
}
