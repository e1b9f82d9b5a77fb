using Holdout.Engine;

namespace Holdout;

/// <summary>The physics material the colliders of a part get when it shows <see cref="sprite"/>.</summary>
public sealed class PhysicMaterialSprite
{
    public Sprite? sprite;
    public PhysicsMaterial2D? material;
}
