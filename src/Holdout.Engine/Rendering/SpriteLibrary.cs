using System.Diagnostics.CodeAnalysis;

namespace Holdout.Engine;

/// <summary>
/// Every sprite sheet of one folder, with sprites and animations found by name across all of
/// them (a name may appear in one sheet only). Other metadata beside the sheets (the rigs) is
/// left to its own reader.
/// </summary>
public sealed class SpriteLibrary
{
    public const string DefaultFolder = "sprites";

    readonly List<SpriteSheet> sheets = new();
    readonly Dictionary<string, SpriteSheet> sheetByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, (SpriteSheet Sheet, SheetSprite Entry)> spriteIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, SheetAnimation> animationIndex = new(StringComparer.Ordinal);

    /// <summary>The sheets by file name, in ordinal order.</summary>
    public IReadOnlyList<SpriteSheet> Sheets => sheets;

    /// <summary>Loads every sheet under the assets' <paramref name="assetFolder"/>.</summary>
    /// <param name="readSheet">Reads one sheet from its path and its asset name ("sprites/ui.json"); <see cref="SpriteSheet.Read"/> when null, a cache's lookup where sheets are shared.</param>
    public static SpriteLibrary Load(string assetFolder = DefaultFolder, Func<string, string, SpriteSheet>? readSheet = null)
        => Read(ContentFiles.AssetPath(assetFolder), assetFolder, readSheet);

    /// <summary>Loads every sheet of <paramref name="folder"/>; <paramref name="folderName"/> names it in errors.</summary>
    /// <param name="readSheet">Reads one sheet from its path and the name errors give it; <see cref="SpriteSheet.Read"/> when null.</param>
    public static SpriteLibrary Read(string folder, string? folderName = null, Func<string, string, SpriteSheet>? readSheet = null)
    {
        readSheet ??= static (path, file) => SpriteSheet.Read(path, file);
        folderName ??= folder;
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"The sprite folder {folderName} does not exist ({folder}).");
        var library = new SpriteLibrary();
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            string file = folderName.TrimEnd('/', '\\') + "/" + Path.GetFileName(path);
            if (!IsSheet(path, file)) continue;
            library.Add(readSheet(path, file));
        }
        return library;
    }

    /// <summary>A library of sheets already loaded.</summary>
    public static SpriteLibrary Of(IEnumerable<SpriteSheet> sheets)
    {
        var library = new SpriteLibrary();
        foreach (var s in sheets) library.Add(s);
        return library;
    }

    /// <summary>True for a sheet; false for the other "holdout-…" metadata kept beside sheets; an error for anything else.</summary>
    static bool IsSheet(string path, string file)
    {
        using var doc = MetadataReader.Parse(MetadataReader.ReadFile(path, file), file);
        var root = doc.RootElement;
        string? format = root.ValueKind == System.Text.Json.JsonValueKind.Object && root.TryGetProperty("format", out var f) && f.ValueKind == System.Text.Json.JsonValueKind.String
            ? f.GetString() : null;
        if (format == SpriteSheet.FormatName) return true;
        if (format is not null && format.StartsWith("holdout-", StringComparison.Ordinal)) return false;
        throw new InvalidDataException($"{file}: not a \"{SpriteSheet.FormatName}\" file (its \"format\" must be \"{SpriteSheet.FormatName}\").");
    }

    void Add(SpriteSheet sheet)
    {
        if (!sheetByName.TryAdd(sheet.Name, sheet)) throw new InvalidDataException($"{sheet.File}: a sheet named \"{sheet.Name}\" is already loaded.");
        foreach (var s in sheet.Sprites)
        {
            if (spriteIndex.TryGetValue(s.Name, out var other))
                throw new InvalidDataException($"{sheet.File}: sprite \"{s.Name}\" is also in {other.Sheet.File}; names must be unique across sheets.");
            spriteIndex[s.Name] = (sheet, s);
        }
        foreach (var a in sheet.Animations)
            if (!animationIndex.TryAdd(a.Name, a))
                throw new InvalidDataException($"{sheet.File}: animation \"{a.Name}\" is also in another sheet; names must be unique across sheets.");
        sheets.Add(sheet);
    }

    public SpriteSheet Sheet(string name)
        => sheetByName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite sheet \"{name}\" is loaded.");

    public SpriteSheet? FindSheet(string name) => sheetByName.GetValueOrDefault(name);

    /// <summary>The sprite <paramref name="name"/> from whichever sheet has it; a name none has throws.</summary>
    public Sprite this[string name] => Entry(name).Sprite;

    public Sprite? Find(string name) => spriteIndex.TryGetValue(name, out var e) ? e.Entry.Sprite : null;

    public bool Contains(string name) => spriteIndex.ContainsKey(name);

    public SheetSprite Entry(string name)
        => spriteIndex.TryGetValue(name, out var e) ? e.Entry : throw new KeyNotFoundException($"No sprite sheet has a sprite \"{name}\".");

    public bool TryGetEntry(string name, [MaybeNullWhen(false)] out SheetSprite entry)
    {
        bool found = spriteIndex.TryGetValue(name, out var e);
        entry = e.Entry;
        return found;
    }

    /// <summary>The sheet holding sprite <paramref name="name"/>, or null.</summary>
    public SpriteSheet? SheetOf(string name) => spriteIndex.TryGetValue(name, out var e) ? e.Sheet : null;

    public SheetAnimation Animation(string name)
        => animationIndex.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"No sprite sheet has an animation \"{name}\".");

    public SheetAnimation? FindAnimation(string name) => animationIndex.GetValueOrDefault(name);
}
