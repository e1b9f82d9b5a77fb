using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The art and sound every scene draws on, read through the engine's loaders and kept until the
/// engine state is reset, so opening a scene again decodes no picture or sound a second time.
/// Sheets load one at a time as scenes ask for them; the whole library (the gallery's) takes
/// the ones already loaded. Damaged files throw <see cref="InvalidDataException"/> or an
/// <see cref="IOException"/> naming them.
/// </summary>
public static class ContentArt
{
    static readonly Dictionary<string, SpriteSheet> sheets = new(StringComparer.Ordinal);
    static SpriteLibrary? library;
    static RigSet? rigs;
    static SoundCatalogue? sounds;

    static ContentArt()
    {
        StaticState.Register(static () =>
        {
            sheets.Clear();
            library = null;
            rigs = null;
            sounds = null;
        });
    }

    /// <summary>The sheet of that name in the sprite folder ("weapons": sprites/weapons.json).</summary>
    public static SpriteSheet Sheet(string name) => SheetAt($"{SpriteLibrary.DefaultFolder}/{name}.json");

    /// <summary>A sheet by its asset path ("sprites/ui.json").</summary>
    public static SpriteSheet SheetAt(string assetPath) => Read(ContentFiles.AssetPath(assetPath), assetPath);

    /// <summary>Every sheet of the sprite folder.</summary>
    public static SpriteLibrary Library => library ??= SpriteLibrary.Load(readSheet: Read);

    public static RigSet Rigs => rigs ??= RigSet.Load();

    public static SoundCatalogue Sounds => sounds ??= SoundCatalogue.Load();

    static SpriteSheet Read(string path, string file)
    {
        if (!sheets.TryGetValue(file, out var sheet)) sheets[file] = sheet = SpriteSheet.Read(path, file);
        return sheet;
    }
}
