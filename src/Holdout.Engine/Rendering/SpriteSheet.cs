using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;

namespace Holdout.Engine;

/// <summary>
/// A sprite sheet in the art's "holdout-sheet/1" form: one PNG and a JSON file listing its named
/// rectangles (origin at the sheet's top-left corner, y down) with pivots (0..1 of the rectangle
/// from its bottom-left corner, y up), pixels per unit, nine-slice borders, anchors and frame
/// animations. The rectangles are turned into sprites on the engine's bottom-up texture rows.
/// A sprite marked "ownTexture" is cut out into a texture of its own, because damage painting
/// copies whole textures. Malformed metadata throws an <see cref="InvalidDataException"/>
/// naming the file and the entry.
/// </summary>
public sealed class SpriteSheet : EngineObject
{
    public const string FormatName = "holdout-sheet/1";

    /// <summary>Pixels per unit of a sheet and sprite that say nothing about it.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    readonly List<SheetSprite> sprites = new();
    readonly Dictionary<string, SheetSprite> byName = new(StringComparer.Ordinal);
    readonly List<SheetAnimation> animations = new();
    readonly Dictionary<string, SheetAnimation> animationByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> cutOuts = new(StringComparer.Ordinal);

    SpriteSheet(string file, Texture texture, string description, float pixelsPerUnit)
    {
        File = file;
        Texture = texture;
        Description = description;
        PixelsPerUnit = pixelsPerUnit;
        Name = Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>The metadata file as it was named when loaded (the asset path, e.g. "sprites/ui.json").</summary>
    public string File { get; }

    /// <summary>The whole sheet; sprites without a texture of their own show parts of it.</summary>
    public Texture Texture { get; }

    public string Description { get; }

    /// <summary>The sheet's pixels per unit, used by sprites that give none of their own.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Every sprite in the order the file lists them.</summary>
    public IReadOnlyList<SheetSprite> Sprites => sprites;

    /// <summary>Every animation in the order the file lists them.</summary>
    public IReadOnlyList<SheetAnimation> Animations => animations;

    /// <summary>The sprite <paramref name="name"/>; a name the sheet lacks throws, naming the sheet.</summary>
    public Sprite this[string name] => Entry(name).Sprite;

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>The sprite <paramref name="name"/>, or null.</summary>
    public Sprite? Find(string name) => byName.TryGetValue(name, out var e) ? e.Sprite : null;

    public SheetSprite Entry(string name)
        => byName.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"{File} has no sprite \"{name}\".");

    public bool TryGetEntry(string name, [MaybeNullWhen(false)] out SheetSprite entry) => byName.TryGetValue(name, out entry);

    /// <summary>
    /// The sprite <paramref name="name"/> on a texture of its own, for code that works on a
    /// sprite's whole texture (a painting stamp): the sprite itself when the metadata marks it
    /// "ownTexture", else a cut-out made on the first call and handed out again after.
    /// </summary>
    public Sprite SpriteOnOwnTexture(string name)
    {
        var e = Entry(name);
        if (e.OwnTexture) return e.Sprite;
        if (cutOuts.TryGetValue(name, out var done)) return done;
        var s = e.Sprite;
        var rect = s.Rect;
        var own = Sprite.Create(CutOut(Texture, (int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, name),
            new Rect(0, 0, rect.Width, rect.Height), s.NormalizedPivot, s.PixelsPerUnit, border: s.Border, name: name);
        cutOuts[name] = own;
        return own;
    }

    public SheetAnimation Animation(string name)
        => animationByName.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"{File} has no animation \"{name}\".");

    public SheetAnimation? FindAnimation(string name) => animationByName.GetValueOrDefault(name);

    // ---- loading ----

    /// <summary>Loads a sheet from the game's assets (e.g. "sprites/weapons.json"); its PNG lies beside it.</summary>
    public static SpriteSheet Load(string assetPath) => Read(ContentFiles.AssetPath(assetPath), assetPath);

    /// <summary>Reads a sheet's metadata file at <paramref name="jsonPath"/> and the PNG it names beside it.</summary>
    /// <param name="file">How errors name the file; the path itself when null.</param>
    public static SpriteSheet Read(string jsonPath, string? file = null)
    {
        file ??= jsonPath;
        using var doc = MetadataReader.Parse(MetadataReader.ReadFile(jsonPath, file), file);
        var root = doc.RootElement;
        MetadataReader.CheckFormat(root, FormatName, file);
        string png = MetadataReader.RequiredString(root, "sheet", file);
        string pngPath = MetadataReader.Beside(Path.GetDirectoryName(Path.GetFullPath(jsonPath)) ?? ".", png, file);
        Texture texture;
        try
        {
            texture = Texture.FromPng(MetadataReader.ReadFile(pngPath, $"{file}: its sheet \"{png}\""), Path.GetFileNameWithoutExtension(png));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{file}: its sheet \"{png}\" cannot be decoded: {e.Message}", e);
        }
        return Build(root, texture, file);
    }

    /// <summary>A sheet from metadata in memory and the sheet's texture (which must be readable).</summary>
    public static SpriteSheet FromJson(byte[] json, Texture texture, string file)
    {
        using var doc = MetadataReader.Parse(json, file);
        MetadataReader.CheckFormat(doc.RootElement, FormatName, file);
        return Build(doc.RootElement, texture, file);
    }

    static SpriteSheet Build(JsonElement root, Texture texture, string file)
    {
        int width = texture.Width, height = texture.Height;
        if (root.TryGetProperty("width", out _) || root.TryGetProperty("height", out _))
        {
            float w = MetadataReader.Number(root, "width", file), h = MetadataReader.Number(root, "height", file);
            if (w != width || h != height)
                throw new InvalidDataException($"{file}: says its sheet is {MetadataReader.Text(w)} × {MetadataReader.Text(h)} pixels, but the picture is {width} × {height}.");
        }
        float sheetPpu = MetadataReader.Number(root, "pixelsPerUnit", file, DefaultPixelsPerUnit);
        if (!(sheetPpu > 0)) throw new InvalidDataException($"{file}: \"pixelsPerUnit\" must be above zero.");
        var sheet = new SpriteSheet(file, texture, MetadataReader.OptionalString(root, "description", file) ?? "", sheetPpu);

        int index = 0;
        foreach (var e in MetadataReader.RequiredArray(root, "sprites", file).EnumerateArray())
        {
            index++;
            string entry = $"{file}: sprite entry {index}";
            MetadataReader.CheckObject(e, entry);
            string name = MetadataReader.RequiredString(e, "name", entry);
            var s = ReadSprite(e, name, $"{file}: sprite \"{name}\"", texture, sheetPpu);
            if (!sheet.byName.TryAdd(name, s)) throw new InvalidDataException($"{file}: sprite \"{name}\" is listed twice.");
            sheet.sprites.Add(s);
        }

        index = 0;
        if (MetadataReader.OptionalArray(root, "animations", file, out var list))
            foreach (var e in list.EnumerateArray())
            {
                index++;
                string entry = $"{file}: animation entry {index}";
                MetadataReader.CheckObject(e, entry);
                string name = MetadataReader.RequiredString(e, "name", entry);
                var a = ReadAnimation(e, name, $"{file}: animation \"{name}\"", sheet);
                if (!sheet.animationByName.TryAdd(name, a)) throw new InvalidDataException($"{file}: animation \"{name}\" is listed twice.");
                sheet.animations.Add(a);
            }
        return sheet;
    }

    static SheetSprite ReadSprite(JsonElement e, string name, string where, Texture texture, float sheetPpu)
    {
        var r = MetadataReader.WholeNumbers(e, "rect", 4, where, "[x, y, width, height]");
        int x = r[0], top = r[1], w = r[2], h = r[3];
        string rect = $"[{x}, {top}, {w}, {h}]";
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{where}: its rectangle {rect} is empty.");
        if (x < 0 || top < 0 || x + w > texture.Width || top + h > texture.Height)
            throw new InvalidDataException($"{where}: its rectangle {rect} lies outside its sheet ({texture.Width} × {texture.Height}).");

        var pivot = e.TryGetProperty("pivot", out _)
            ? MetadataReader.Vector(e, "pivot", where, "[x, y] (fractions of the rectangle)")
            : new Vector2(0.5f, 0.5f);
        float ppu = MetadataReader.Number(e, "ppu", where, sheetPpu);
        if (!(ppu > 0)) throw new InvalidDataException($"{where}: \"ppu\" must be above zero.");

        var border = Vector4.Zero;
        if (e.TryGetProperty("border", out var b) && b.ValueKind != JsonValueKind.Null)
        {
            var v = MetadataReader.Numbers(e, "border", 4, where, "[left, bottom, right, top]");
            if (v.Any(n => n < 0) || v[0] + v[2] > w || v[1] + v[3] > h)
                throw new InvalidDataException($"{where}: its nine-slice borders do not fit its {w} × {h} rectangle.");
            border = new Vector4(v[0], v[1], v[2], v[3]);
        }

        var anchors = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        if (e.TryGetProperty("anchors", out var a) && a.ValueKind != JsonValueKind.Null)
        {
            if (a.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: \"anchors\" must map names to points.");
            foreach (var p in a.EnumerateObject())
            {
                if (!MetadataReader.TryNumbers(p.Value, 2, out var point))
                    throw new InvalidDataException($"{where}: anchor \"{p.Name}\" must be 2 numbers [x, y].");
                anchors[p.Name] = new Vector2(point[0], point[1]);
            }
        }

        bool own = MetadataReader.OptionalBool(e, "ownTexture", where, false);
        string? group = MetadataReader.OptionalString(e, "swapGroup", where);

        // The metadata counts rows from the top; texture rows count from the bottom.
        int bottom = texture.Height - top - h;
        Sprite sprite = own
            ? Sprite.Create(CutOut(texture, x, bottom, w, h, name), new Rect(0, 0, w, h), pivot, ppu, border: border, name: name)
            : Sprite.Create(texture, new Rect(x, bottom, w, h), pivot, ppu, border: border, name: name);
        return new SheetSprite(name, sprite, new Rect(x, top, w, h), anchors, own, group);
    }

    /// <summary>A new readable texture holding a block of the sheet.</summary>
    static Texture CutOut(Texture sheet, int x, int y, int w, int h, string name)
    {
        var block = new Color32[w * h];
        var pixels = sheet.RawPixels;
        for (int row = 0; row < h; row++)
            pixels.Slice((y + row) * sheet.Width + x, w).CopyTo(block.AsSpan(row * w, w));
        var own = new Texture(w, h, TextureFormat.RGBA32, false, name)
        {
            FilterMode = sheet.FilterMode,
            WrapMode = TextureWrapMode.Clamp,
        };
        own.SetPixels32(block);
        return own;
    }

    static SheetAnimation ReadAnimation(JsonElement e, string name, string where, SpriteSheet sheet)
    {
        float fps = MetadataReader.Number(e, "fps", where);
        if (!(fps > 0)) throw new InvalidDataException($"{where}: \"fps\" must be above zero.");
        bool loop = MetadataReader.OptionalBool(e, "loop", where, false);
        var list = MetadataReader.RequiredArray(e, "frames", where);
        if (list.GetArrayLength() == 0) throw new InvalidDataException($"{where}: it has no frames.");
        var frames = new Sprite[list.GetArrayLength()];
        int i = 0;
        foreach (var f in list.EnumerateArray())
        {
            string? frame = f.ValueKind == JsonValueKind.String ? f.GetString() : null;
            if (frame is null || !sheet.byName.TryGetValue(frame, out var s))
                throw new InvalidDataException($"{where}: frame {i + 1} ({f.GetRawText()}) is not a sprite of this sheet.");
            frames[i++] = s.Sprite;
        }
        return new SheetAnimation(name, fps, loop, frames);
    }
}
