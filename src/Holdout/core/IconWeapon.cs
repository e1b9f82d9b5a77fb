using Holdout.Engine;

namespace Holdout;

/// <summary>A weapon id and the icon that shows it on the pre-game screen.</summary>
public sealed class IconWeapon
{
    public string name = "";
    public Sprite? sprite;
}
