namespace Holdout;

/// <summary>A shot animation of a weapon's sprite animator and the muzzle-flash animator that goes with it (may be none).</summary>
public sealed class NameAnimationFire
{
    public string animation = "";
    public AnimatorSprite? fire;
}
