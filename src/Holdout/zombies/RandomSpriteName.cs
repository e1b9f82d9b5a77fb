using Holdout.Engine;

namespace Holdout;

/// <summary>A sprite variant rule: a renderer showing <see cref="replace"/> gets one of <see cref="sprites"/>.</summary>
public sealed class RandomSpriteName
{
    public Sprite? replace;
    public List<Sprite?> sprites = new();
}
