using System.Text.Json;

namespace Holdout.Engine;

/// <summary>
/// The game's sound list ("sounds/sounds.json", format "holdout-sounds/1") with every sound
/// decoded into an <see cref="AudioClip"/>. What the list claims is checked against each file:
/// its sample rate, and its length to the millisecond. A file that is missing, damaged or
/// different throws an <see cref="InvalidDataException"/> naming the list and the entry.
/// </summary>
public sealed class SoundCatalogue
{
    public const string FormatName = "holdout-sounds/1";
    public const string DefaultPath = "sounds/sounds.json";

    /// <summary>How far a listed length may be from the file's: the list gives milliseconds.</summary>
    const float LengthTolerance = 0.001f;

    readonly List<SoundEntry> entries = new();
    readonly Dictionary<string, SoundEntry> byName = new(StringComparer.Ordinal);

    SoundCatalogue(string file) => File = file;

    public string File { get; }

    /// <summary>Every sound in the order of the list.</summary>
    public IReadOnlyList<SoundEntry> Entries => entries;

    /// <summary>The categories in the order they first appear.</summary>
    public IReadOnlyList<string> Categories => entries.Select(e => e.Category).Distinct().ToList();

    /// <summary>The clip of sound <paramref name="name"/>; a name the list lacks throws.</summary>
    public AudioClip this[string name] => Entry(name).Clip;

    public SoundEntry Entry(string name)
        => byName.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"{File} has no sound \"{name}\".");

    public AudioClip? Find(string name) => byName.TryGetValue(name, out var e) ? e.Clip : null;

    public IEnumerable<SoundEntry> InCategory(string category) => entries.Where(e => e.Category == category);

    public static SoundCatalogue Load(string assetPath = DefaultPath) => Read(ContentFiles.AssetPath(assetPath), assetPath);

    /// <summary>Reads the list at <paramref name="path"/> and decodes every sound it names beside it.</summary>
    public static SoundCatalogue Read(string path, string? file = null)
    {
        file ??= path;
        using var doc = MetadataReader.Parse(MetadataReader.ReadFile(path, file), file);
        var root = doc.RootElement;
        MetadataReader.CheckFormat(root, FormatName, file);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var catalogue = new SoundCatalogue(file);
        int index = 0;
        foreach (var e in MetadataReader.RequiredArray(root, "sounds", file).EnumerateArray())
        {
            index++;
            string entry = $"{file}: sound entry {index}";
            MetadataReader.CheckObject(e, entry);
            string name = MetadataReader.RequiredString(e, "name", entry);
            var sound = ReadSound(e, name, $"{file}: sound \"{name}\"", folder);
            if (!catalogue.byName.TryAdd(name, sound)) throw new InvalidDataException($"{file}: sound \"{name}\" is listed twice.");
            catalogue.entries.Add(sound);
        }
        return catalogue;
    }

    static SoundEntry ReadSound(JsonElement e, string name, string where, string folder)
    {
        string fileName = MetadataReader.RequiredString(e, "file", where);
        string full = MetadataReader.Beside(folder, fileName, where);
        byte[] bytes = MetadataReader.ReadFile(full, $"{where}: its file \"{fileName}\"");
        AudioClip clip;
        try
        {
            clip = Path.GetExtension(fileName).ToLowerInvariant() switch
            {
                ".wav" => AudioClip.FromWav(bytes, name),
                ".ogg" => AudioClip.FromOgg(bytes, name),
                var ext => throw new InvalidDataException($"'{ext}' files are not supported (use .wav or .ogg)."),
            };
        }
        catch (InvalidDataException x)
        {
            throw new InvalidDataException($"{where}: its file \"{fileName}\" cannot be decoded: {x.Message}", x);
        }
        if (clip.Samples == 0) throw new InvalidDataException($"{where}: its file \"{fileName}\" holds no samples.");

        float rate = MetadataReader.Number(e, "rate", where, clip.Frequency);
        if (rate != clip.Frequency)
            throw new InvalidDataException($"{where}: listed at {MetadataReader.Text(rate)} Hz, but \"{fileName}\" plays at {clip.Frequency} Hz.");
        float seconds = MetadataReader.Number(e, "seconds", where, clip.Length);
        if (MathF.Abs(seconds - clip.Length) > LengthTolerance)
            throw new InvalidDataException($"{where}: listed as {MetadataReader.Text(seconds)} s long, but \"{fileName}\" lasts {NumberText.Format(clip.Length, "0.000")} s.");

        return new SoundEntry(name, fileName, MetadataReader.OptionalString(e, "category", where) ?? "",
            clip, MetadataReader.OptionalBool(e, "loop", where, false), MetadataReader.OptionalString(e, "note", where));
    }
}
