using Holdout.Engine;

namespace Holdout;

/// <summary>A sprite and its alternative skins of the same size and pivot, which take the same damages.</summary>
public struct SpriteSkins
{
    public Sprite? sprite;
    public Sprite?[] skins;

    public SpriteSkins(Sprite sprite, params Sprite?[] skins)
    {
        this.sprite = sprite;
        this.skins = skins;
    }
}
