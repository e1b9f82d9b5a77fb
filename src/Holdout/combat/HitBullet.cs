using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// One accepted hit of a line-weapon bullet, handed to the entity it hit. The weapon keeps and
/// refills its records from shot to shot, so a receiver that wants to keep one copies what it needs.
/// </summary>
public sealed class HitBullet
{
    /// <summary>Index of the bullet (pellet) within the shot, from 0.</summary>
    public int bullet;
    public RaycastHit2D raycastHit;
    /// <summary>The bullet's whole hit list, reordered and filtered; shared by all hits of the bullet.</summary>
    public List<RaycastHit2D> raycastAll = null!;
    /// <summary>2^-n for the n-th hit of the bullet: 1, 0.5, 0.25, …</summary>
    public float power;
    public float damage;
    /// <summary>Hits this bullet made before this one.</summary>
    public int countHits;
    /// <summary>The weapon that fired; empty marks an unused record.</summary>
    public WeaponLine? weapon;
    public Entity? entity;
    /// <summary>Whole seconds of game time plus 100 × the magazine count at the shot.</summary>
    public int idShot;

    public void Reset() => weapon = null;

    /// <summary>The push a hit body receives: into the surface, scaled by the hit's power.</summary>
    public Vector2 GetForceImpulse() => raycastHit.Normal * -(power * (weapon?.ImpulseOfBullet ?? 0f));
}
