using Holdout.Engine;

namespace Holdout;

/// <summary>The look of a zombie carried from one scene to the next: per renderer its sprite, colour and whether it shows.</summary>
public sealed class ZombieDetails
{
    public List<Sprite?> sprites = new();
    public List<Color> colors = new();
    public List<bool> enabled = new();
}
