using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Damage;

/// <summary>Small textures and sprites for the damage tests.</summary>
public static class DamageFixtures
{
    public static Texture Texture(string name, int w, int h, Color32 fill)
    {
        var t = new Texture(w, h, TextureFormat.RGBA32, false, name);
        t.Fill(fill);
        return t;
    }

    public static Sprite Sprite(string name, int w = 8, int h = 8, float ppu = 100f)
        => Engine.Sprite.Create(Texture(name, w, h, new Color32(200, 200, 200, 255)), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), ppu, name: name);

    /// <summary>
    /// Reads a picture drawn in text, top row first: each character is looked up in
    /// <paramref name="palette"/>.
    /// </summary>
    public static Texture FromText(string name, string[] rows, IReadOnlyDictionary<char, Color32> palette)
    {
        int h = rows.Length, w = rows[0].Length;
        var t = new Texture(w, h, TextureFormat.RGBA32, false, name);
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, h - 1 - row, palette[rows[row][x]]);
        return t;
    }

    /// <summary>The texture as text, top row first, through <paramref name="symbol"/>.</summary>
    public static string[] ToText(Texture t, Func<Color32, char> symbol)
    {
        var rows = new string[t.Height];
        for (int row = 0; row < t.Height; row++)
        {
            var chars = new char[t.Width];
            for (int x = 0; x < t.Width; x++) chars[x] = symbol(t.GetPixel32(x, t.Height - 1 - row));
            rows[row] = new string(chars);
        }
        return rows;
    }
}
