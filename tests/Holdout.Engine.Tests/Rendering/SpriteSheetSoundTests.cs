/*
 * Checks that a sound list is accepted only when it agrees with the audio files beside it. Wav
 * writes real files into the fixture's folder and List wraps entries into a list file;
 * SoundCatalogue.Load then reads the list and decodes what it names. The files and the list must
 * be written before Load is called. Faulty entries end in InvalidDataException, while an absent
 * file ends in FileNotFoundException.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests.Rendering;

/// <summary>The sound list that travels with the sheets: every entry decoded and checked against its file.</summary>
public sealed class SpriteSheetSoundTests : EngineTest
{
    /// <summary>
    /// Writes a one-channel sine wave that lasts samples / rate seconds. With 0 samples the loop is
    /// skipped and the file has a header but no sound, which the "quiet" row relies on.
    /// </summary>
    static void Wav(SpriteSheetFixture dir, string name, int samples, int rate)
    {
        var clip = AudioClip.Create(name, samples, 1, rate);
        var data = new float[samples];
        for (int i = 0; i < samples; i++) data[i] = MathF.Sin(i * 0.1f) * 0.5f;
        clip.SetData(data, 0);
        File.WriteAllBytes(dir.AssetFile("sounds/" + name + ".wav"), clip.ToWav());
    }

    static string List(string entries) => $$"""{ "format": "holdout-sounds/1", "sounds": [ {{entries}} ] }""";

    /// <summary>
    /// The length has to match the file written by the tests: 11025 samples / 44100 Hz = 0.25 s.
    /// </summary>
    const string Shot = """{ "name": "shot", "file": "shot.wav", "category": "weapon", "rate": 44100, "seconds": 0.25 }""";
    /// <summary>
    /// 44100 samples / 22050 Hz = 2 s. The rate differs from that of the shot, so a catalogue that
    /// assumed one rate for all would fail.
    /// </summary>
    const string Music = """{ "name": "music", "file": "music.wav", "category": "music", "rate": 22050, "seconds": 2, "loop": true, "note": "seamless" }""";

    [Fact]
    public void Every_listed_sound_is_decoded_into_a_clip_of_the_listed_rate_and_length()
    {
        using var dir = new SpriteSheetFixture();
        Wav(dir, "shot", 11025, 44100);
        Wav(dir, "music", 44100, 22050);
        dir.Write("sounds/sounds.json", List(Shot + "," + Music));

        var sounds = SoundCatalogue.Load();

        Assert.Equal(["shot", "music"], sounds.Entries.Select(e => e.Name));
        // Categories come in the order of their first use in the list, not sorted by name.
        Assert.Equal(["weapon", "music"], sounds.Categories);
        Assert.Equal(0.25f, sounds["shot"].Length, 4);
        Assert.Equal((22050, 2f), (sounds["music"].Frequency, sounds["music"].Length));
        Assert.True(sounds.Entry("music").Loop);
        Assert.Equal("seamless", sounds.Entry("music").Note);
        Assert.Equal("music", Assert.Single(sounds.InCategory("music")).Name);
        // Find answers an unknown name with null, whereas the indexer throws and names the list.
        Assert.Null(sounds.Find("scream"));
        Assert.Contains("sounds/sounds.json has no sound \"scream\"", Assert.Throws<KeyNotFoundException>(() => sounds["scream"]).Message);
    }

    /// <summary>
    /// Rate, seconds and category may be left out, so each row gives just the fields it needs to
    /// reach its own fault. The row that points at "../sprites/sheet.png" names a file the fixture
    /// really creates, so it is refused for its place and not for being absent.
    /// </summary>
    public static TheoryData<string, string> BrokenLists => new()
    {
        { List("""{ "name": "shot", "file": "shot.wav", "rate": 22050 }"""), "sound \"shot\": listed at 22050 Hz, but \"shot.wav\" plays at 44100 Hz" },
        { List("""{ "name": "shot", "file": "shot.wav", "seconds": 0.3 }"""), "sound \"shot\": listed as 0.3 s long, but \"shot.wav\" lasts 0.250 s" },
        { List("""{ "name": "shot", "file": "broken.wav" }"""), "sound \"shot\": its file \"broken.wav\" cannot be decoded" },
        { List("""{ "name": "quiet", "file": "empty.wav" }"""), "sound \"quiet\": its file \"empty.wav\" holds no samples" },
        { List("""{ "name": "shot", "file": "../sprites/sheet.png" }"""), "sound \"shot\": the file \"../sprites/sheet.png\" lies outside the folder" },
        { List("""{ "name": "shot", "file": "shot.mp3" }"""), "sound \"shot\": its file \"shot.mp3\" cannot be decoded: '.mp3' files are not supported" },
        { List(Shot + "," + Shot), "sound \"shot\" is listed twice" },
        { List("""{ "file": "shot.wav" }"""), "sound entry 1: \"name\"" },
        { List("""{ "name": "shot" }"""), "sound \"shot\": \"file\"" },
        { """{ "format": "holdout-sheet/1", "sounds": [] }""", "not a \"holdout-sounds/1\" file" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_list_that_does_not_match_its_files_is_refused_naming_the_entry(string json, string expected)
    {
        using var dir = new SpriteSheetFixture();
        // Every row gets the same set of files, whichever of them its list names, so a row fails
        // on what a file holds and not because it is missing.
        Wav(dir, "shot", 11025, 44100);
        Wav(dir, "empty", 0, 44100);
        // The first bytes look like a WAV file but no usable chunks follow, so the decoder has to
        // fail on the content.
        File.WriteAllBytes(dir.AssetFile("sounds/broken.wav"), "RIFF????WAVEjunk"u8.ToArray());
        File.WriteAllBytes(dir.AssetFile("sounds/shot.mp3"), [1, 2, 3]);
        dir.Write("sounds/sounds.json", json);

        var e = Assert.Throws<InvalidDataException>(() => SoundCatalogue.Load());

        Assert.StartsWith("sounds/sounds.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_listed_file_that_is_not_there_is_reported_with_the_list_and_the_entry()
    {
        using var dir = new SpriteSheetFixture();
        // No sound file is written here, and the message must still lead back to the list and the
        // entry that asked for it.
        dir.Write("sounds/sounds.json", List("""{ "name": "shot", "file": "gone.wav" }"""));
        var e = Assert.Throws<FileNotFoundException>(() => SoundCatalogue.Load());
        Assert.Contains("sounds/sounds.json: sound \"shot\": its file \"gone.wav\"", e.Message);
    }
}
