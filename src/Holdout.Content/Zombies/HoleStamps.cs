using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The hole stamps of the stamps sheet for the hole shader: the variants of one size laid side by
/// side on one texture, which the shader's holes take in turn.
/// </summary>
public static class HoleStamps
{
    static readonly Dictionary<string, Texture> strips = new(StringComparer.Ordinal);

    static HoleStamps() => StaticState.Register(static () => strips.Clear());

    /// <summary>
    /// The stamps in a row on one texture, made once per list. <paramref name="report"/> names
    /// what is wrong with the list: no stamp, a missing one or one of another size than the first.
    /// </summary>
    public static Texture Strip(IReadOnlyList<string> names, Func<string, Exception> report)
    {
        if (names.Count == 0) throw report("names no stamp");
        string key = string.Join(",", names);
        if (strips.TryGetValue(key, out var done)) return done;
        var stamps = ContentArt.Sheet("stamps");
        var cells = new Texture[names.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            if (!stamps.Contains(names[i])) throw report($"no stamp '{names[i]}' in {stamps.File}");
            cells[i] = stamps.SpriteOnOwnTexture(names[i]).Texture;
            if (cells[i].Width != cells[0].Width || cells[i].Height != cells[0].Height)
                throw report($"'{names[i]}' is {NumberText.Format(cells[i].Width)}×{NumberText.Format(cells[i].Height)}, not the {NumberText.Format(cells[0].Width)}×{NumberText.Format(cells[0].Height)} of '{names[0]}'");
        }
        if (cells.Length == 1) return strips[key] = cells[0];
        int w = cells[0].Width, h = cells[0].Height;
        var strip = new Texture(w * cells.Length, h, name: key) { FilterMode = cells[0].FilterMode };
        for (int i = 0; i < cells.Length; i++)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    strip.SetPixel32(i * w + x, y, cells[i].GetPixel32(x, y));
        return strips[key] = strip;
    }
}
