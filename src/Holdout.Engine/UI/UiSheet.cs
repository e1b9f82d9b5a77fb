using System.Numerics;
using System.Text.Json;

namespace Holdout.Engine;

/// <summary>
/// Reads a sprite sheet in the art's "holdout-sheet/1" form: one PNG and a JSON list of named
/// rectangles (top-left origin, y down) with pivots, pixels per unit and nine-slice borders.
/// Only what the UI skin needs.
/// </summary>
internal sealed class UiSheet
{
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public Sprite? Get(string name) => sprites.TryGetValue(name, out var s) ? s : null;

    public static UiSheet Read(string jsonPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(jsonPath));
        var root = doc.RootElement;
        if (!root.TryGetProperty("format", out var format) || format.GetString() != "holdout-sheet/1")
            throw new InvalidDataException($"{jsonPath}: not a \"holdout-sheet/1\" file.");
        string png = root.GetProperty("sheet").GetString() ?? throw new InvalidDataException($"{jsonPath}: no \"sheet\".");
        var pngPath = Path.Combine(Path.GetDirectoryName(jsonPath) ?? ".", png);
        var texture = Texture.FromPng(File.ReadAllBytes(pngPath), Path.GetFileNameWithoutExtension(png));
        texture.FilterMode = FilterMode.Bilinear;

        var sheet = new UiSheet();
        foreach (var e in root.GetProperty("sprites").EnumerateArray())
        {
            string name = e.GetProperty("name").GetString() ?? "";
            var r = e.GetProperty("rect");
            float x = r[0].GetSingle(), yTop = r[1].GetSingle(), w = r[2].GetSingle(), h = r[3].GetSingle();
            float y = texture.Height - yTop - h;
            if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > texture.Width || y + h > texture.Height)
                throw new InvalidDataException($"{jsonPath}: sprite \"{name}\" lies outside its sheet.");
            var pivot = e.TryGetProperty("pivot", out var p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : new Vector2(0.5f, 0.5f);
            float ppu = e.TryGetProperty("ppu", out var u) ? u.GetSingle() : 100f;
            var border = Vector4.Zero;
            // Borders are listed left, bottom, right, top, as sprites keep them.
            if (e.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            sheet.sprites[name] = Sprite.Create(texture, new Rect(x, y, w, h), pivot, ppu, border: border, name: name);
        }
        return sheet;
    }
}
