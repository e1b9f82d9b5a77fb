using Holdout.Engine;

namespace Holdout.Tests.Presentation;

/// <summary>Small named sprites for frame lists: "walk.1", "walk.2", … each on a texture of its own.</summary>
public static class TestSprites
{
    static readonly Texture texture = new(4, 4, TextureFormat.RGBA32, false, "frames");

    public static Sprite One(string name) => Sprite.Create(texture, 100f, name);

    public static Sprite[] Frames(string prefix, int count)
        => Enumerable.Range(1, count).Select(i => One(prefix + "." + i)).ToArray();

    /// <summary>The 1-based number at the end of a frame's name ("walk.3" → 3), 0 for none.</summary>
    public static int Number(Sprite? s) => s is null ? 0 : int.Parse(s.Name[(s.Name.LastIndexOf('.') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
}
