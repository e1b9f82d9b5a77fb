using System.Numerics;
using System.Text.Json;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The generated art and sound of the armory, read from the sheets' metadata: sprites share
/// their sheet's texture, frame lists come from the sheet's animations, sounds from sounds/.
/// A sheet that cannot be read, or a name it does not hold, stops the scene with a message
/// naming the file and the entry.
/// </summary>
public static class ArmoryArt
{
    sealed record SheetEntry(Rect Rect, Vector2 Pivot, float Ppu, Dictionary<string, Vector2> Anchors);

    sealed class Sheet(string name, Texture texture)
    {
        public readonly string Name = name;
        public readonly Texture Texture = texture;
        public readonly Dictionary<string, SheetEntry> Entries = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (string[] Frames, float Fps)> Animations = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    }

    static readonly Dictionary<string, Sheet> sheets = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);

    static ArmoryArt()
    {
        StaticState.Register(static () =>
        {
            sheets.Clear();
            sounds.Clear();
        });
    }

    /// <summary>The sprite <paramref name="name"/> of sheet <paramref name="sheet"/> ("weapons").</summary>
    public static Sprite Sprite(string sheet, string name)
    {
        var s = Load(sheet);
        if (s.Sprites.TryGetValue(name, out var done)) return done;
        var e = Entry(s, name);
        var sprite = Engine.Sprite.Create(s.Texture, e.Rect, e.Pivot, e.Ppu, name: name);
        s.Sprites[name] = sprite;
        return sprite;
    }

    /// <summary>A named anchor of a sprite in world units from its pivot; zero when the sprite has none of that name.</summary>
    public static Vector2 Anchor(string sheet, string name, string anchor)
        => Entry(Load(sheet), name).Anchors.TryGetValue(anchor, out var a) ? a : Vector2.Zero;

    /// <summary>
    /// The frames of a sheet animation for a player running at <paramref name="speed"/> frames per
    /// second: each frame is repeated so the animation keeps its own pace.
    /// </summary>
    public static AnimationSprite Animation(string sheet, string animation, string name, int speed)
    {
        var s = Load(sheet);
        if (!s.Animations.TryGetValue(animation, out var a))
            throw new InvalidDataException($"sprites/{sheet}.json: no animation \"{animation}\".");
        int repeat = Math.Max(1, MathX.RoundToInt(speed / a.Fps));
        var frames = new Sprite?[a.Frames.Length * repeat];
        for (int i = 0; i < frames.Length; i++) frames[i] = Sprite(sheet, a.Frames[i / repeat]);
        return new AnimationSprite(name, frames);
    }

    /// <summary>A sheet animation's frames as they are, with an empty frame at the end (a flash that goes out).</summary>
    public static AnimationSprite Flash(string sheet, string animation, string name)
    {
        var s = Load(sheet);
        if (!s.Animations.TryGetValue(animation, out var a))
            throw new InvalidDataException($"sprites/{sheet}.json: no animation \"{animation}\".");
        var frames = new Sprite?[a.Frames.Length + 1];
        for (int i = 0; i < a.Frames.Length; i++) frames[i] = Sprite(sheet, a.Frames[i]);
        return new AnimationSprite(name, frames);
    }

    /// <summary>The sound sounds/<paramref name="name"/>.wav.</summary>
    public static AudioClip Sound(string name)
    {
        if (!sounds.TryGetValue(name, out var clip)) sounds[name] = clip = AudioClip.Load("sounds/" + name + ".wav");
        return clip;
    }

    static SheetEntry Entry(Sheet s, string name)
        => s.Entries.TryGetValue(name, out var e) ? e : throw new InvalidDataException($"sprites/{s.Name}.json: no sprite \"{name}\".");

    static Sheet Load(string sheet)
    {
        if (sheets.TryGetValue(sheet, out var loaded)) return loaded;
        string file = $"sprites/{sheet}.json";
        var texture = Texture.Load($"sprites/{sheet}.png");
        var s = new Sheet(sheet, texture);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Assets.PathOf(file)));
            var root = doc.RootElement;
            float sheetPpu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
            foreach (var sprite in root.GetProperty("sprites").EnumerateArray())
            {
                string name = sprite.GetProperty("name").GetString() ?? "";
                var r = sprite.GetProperty("rect");
                int x = r[0].GetInt32(), yTop = r[1].GetInt32(), w = r[2].GetInt32(), h = r[3].GetInt32();
                var pivot = sprite.GetProperty("pivot");
                float ppu = sprite.TryGetProperty("ppu", out var own) ? own.GetSingle() : sheetPpu;
                var anchors = new Dictionary<string, Vector2>(StringComparer.Ordinal);
                if (sprite.TryGetProperty("anchors", out var list))
                    foreach (var a in list.EnumerateObject()) anchors[a.Name] = new Vector2(a.Value[0].GetSingle(), a.Value[1].GetSingle());
                // Sheet rectangles count rows from the top; textures count them from the bottom.
                s.Entries[name] = new SheetEntry(new Rect(x, texture.Height - yTop - h, w, h),
                    new Vector2(pivot[0].GetSingle(), pivot[1].GetSingle()), ppu, anchors);
            }
            if (root.TryGetProperty("animations", out var animations))
                foreach (var a in animations.EnumerateArray())
                {
                    var frames = a.GetProperty("frames").EnumerateArray().Select(f => f.GetString() ?? "").ToArray();
                    s.Animations[a.GetProperty("name").GetString() ?? ""] = (frames, a.GetProperty("fps").GetSingle());
                }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException($"{file}: unreadable sheet metadata: {e.Message}", e);
        }
        sheets[sheet] = s;
        return s;
    }
}
