using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The handling side of a weapon in the character's hands: it owns the line weapon on the same
/// object and fires it. The line weapon needs nothing back from this class; what it exposes to
/// it is <see cref="WeaponLine.Shot"/>, <see cref="WeaponLine.IsReady(bool)"/>,
/// <see cref="WeaponLine.AddBullets"/>, the magazine fields and the <see cref="WeaponLine.shot"/>
/// event that the shot animation listens to. Animations, reloads, shells and the laser sight
/// are built on this.
/// </summary>
public class Weapon : Behaviour
{
    /// <summary>The line weapon; found on the same object at first use when not set.</summary>
    public WeaponLine? weapon;

    public WeaponLine? GetWeapon()
    {
        if (!weapon.Exists()) weapon = GetComponent<WeaponLine>();
        return weapon;
    }

    /// <summary>Fires one shot; every hit of it is passed to <paramref name="onHitBullet"/>.</summary>
    public virtual void Shot(float distToAim, MethodHitsBullets onHitBullet) => GetWeapon()?.Shot(distToAim, onHitBullet);
}
