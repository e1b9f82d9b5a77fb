using System.Numerics;
using System.Text.Json;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The generated art the target range uses, read from the sheets' metadata. Every sprite is cut
/// out of its sheet into a texture of its own, because damage painting copies whole textures.
/// </summary>
public static class RangeArt
{
    static readonly Dictionary<string, Sprite> cut = new(StringComparer.Ordinal);
    static readonly Dictionary<string, (Texture texture, JsonDocument meta)> sheets = new(StringComparer.Ordinal);
    static JsonDocument? rigs;

    static RangeArt()
    {
        StaticState.Register(static () =>
        {
            cut.Clear();
            foreach (var s in sheets.Values) s.meta.Dispose();
            sheets.Clear();
            rigs?.Dispose();
            rigs = null;
        });
    }

    /// <summary>The sprite <paramref name="name"/> of sheet <paramref name="sheet"/> ("zombie_walker"), on a texture of its own.</summary>
    public static Sprite Sprite(string sheet, string name)
    {
        if (cut.TryGetValue(name, out var done)) return done;
        var (texture, meta) = Sheet(sheet);
        foreach (var entry in meta.RootElement.GetProperty("sprites").EnumerateArray())
        {
            if (entry.GetProperty("name").GetString() != name) continue;
            var r = entry.GetProperty("rect");
            int x = r[0].GetInt32(), yTop = r[1].GetInt32(), w = r[2].GetInt32(), h = r[3].GetInt32();
            var p = entry.GetProperty("pivot");
            float ppu = entry.TryGetProperty("ppu", out var ppuValue) ? ppuValue.GetSingle() : meta.RootElement.GetProperty("pixelsPerUnit").GetSingle();

            // Sheet rectangles count rows from the top; texture rows count from the bottom.
            var own = new Texture(w, h, TextureFormat.RGBA32, false, name);
            var pixels = texture.RawPixels;
            var block = new Color32[w * h];
            int yBottom = texture.Height - yTop - h;
            for (int row = 0; row < h; row++)
                pixels.Slice((yBottom + row) * texture.Width + x, w).CopyTo(block.AsSpan(row * w, w));
            own.SetPixels32(block);
            var sprite = Engine.Sprite.Create(own, new Rect(0, 0, w, h), new Vector2(p[0].GetSingle(), p[1].GetSingle()), ppu, name: name);
            cut[name] = sprite;
            return sprite;
        }
        throw new InvalidDataException($"Sheet '{sheet}' has no sprite '{name}'.");
    }

    /// <summary>A named anchor of a sprite (world units from its pivot), or zero.</summary>
    public static Vector2 Anchor(string sheet, string name, string anchor)
    {
        foreach (var entry in Sheet(sheet).meta.RootElement.GetProperty("sprites").EnumerateArray())
        {
            if (entry.GetProperty("name").GetString() != name) continue;
            if (entry.TryGetProperty("anchors", out var anchors) && anchors.TryGetProperty(anchor, out var a))
                return new Vector2(a[0].GetSingle(), a[1].GetSingle());
        }
        return Vector2.Zero;
    }

    /// <summary>One bone of a rig: where its pivot sits on the parent's, and its draw order.</summary>
    public readonly record struct RigPart(string Name, string? Parent, Vector2 Joint, int Order);

    /// <summary>The parts of <paramref name="rig"/>, parents before children, and the angles and root height of one pose.</summary>
    public static (List<RigPart> parts, Dictionary<string, float> angles, Vector2 root) Pose(string rig, string pose)
    {
        rigs ??= JsonDocument.Parse(File.ReadAllBytes(Assets.PathOf("sprites/rigs.json")));
        foreach (var r in rigs.RootElement.GetProperty("rigs").EnumerateArray())
        {
            if (r.GetProperty("name").GetString() != rig) continue;
            var parts = new List<RigPart>();
            foreach (var p in r.GetProperty("parts").EnumerateArray())
            {
                var parent = p.GetProperty("parent");
                var joint = p.GetProperty("joint");
                parts.Add(new RigPart(p.GetProperty("name").GetString()!, parent.ValueKind == JsonValueKind.Null ? null : parent.GetString(),
                    new Vector2(joint[0].GetSingle(), joint[1].GetSingle()), p.GetProperty("order").GetInt32()));
            }
            foreach (var p in r.GetProperty("poses").EnumerateArray())
            {
                if (p.GetProperty("name").GetString() != pose) continue;
                var angles = new Dictionary<string, float>(StringComparer.Ordinal);
                foreach (var a in p.GetProperty("angles").EnumerateObject()) angles[a.Name] = a.Value.GetSingle();
                var root = p.GetProperty("root");
                return (parts, angles, new Vector2(root[0].GetSingle(), root[1].GetSingle()));
            }
        }
        throw new InvalidDataException($"The rigs have no pose '{pose}' of '{rig}'.");
    }

    static (Texture texture, JsonDocument meta) Sheet(string sheet)
    {
        if (sheets.TryGetValue(sheet, out var loaded)) return loaded;
        var meta = JsonDocument.Parse(File.ReadAllBytes(Assets.PathOf("sprites/" + sheet + ".json")));
        var texture = Texture.Load("sprites/" + sheet + ".png");
        sheets[sheet] = (texture, meta);
        return (texture, meta);
    }
}
