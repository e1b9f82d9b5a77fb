using Holdout.Engine;

namespace Holdout;

/// <summary>A child object (by name) whose active state flips when a part shows one of <see cref="sprites"/>.</summary>
public sealed class NameSprites
{
    public string name = "";
    public List<Sprite?> sprites = new();
}
