using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The builder's keys of a projectile's section in "weapons.table" (an arrow or a rocket): its
/// picture, its body, and for a rocket the flame and the blast. Upper-case keys go to the
/// behaviours (<c>ArrowWeapon.speed</c>, <c>WeaponLine.bullets</c>, <c>Rocket.timeSnake</c>).
/// </summary>
public sealed class ProjectileArt
{
    /// <summary>"arrow" or "rocket".</summary>
    [TuningRequired] public string kind = "";
    /// <summary>The sheet of the projectile's pictures.</summary>
    [TuningRequired] public string sheet = "";
    /// <summary>The flying projectile's picture.</summary>
    [TuningRequired] public string look = "";
    /// <summary>Drawn this many times its size.</summary>
    [TuningRange(0.1, 10)] public float scale = 1f;
    /// <summary>Drawing order of the flying projectile.</summary>
    public int order = 320;
    /// <summary>Size of the falling arrow's body.</summary>
    public Vector2 bodySize = new(0.5f, 0.05f);
    [TuningRange(0.001, 100)] public float mass = 0.05f;
    /// <summary>Layer of the projectile's own body; the projectile's rays never see it.</summary>
    [TuningRange(0, 31)] public int layer = 14;
    /// <summary>A rocket's flame: a looping animation of <see cref="sheet"/>; empty = none.</summary>
    public string flame = "";
    /// <summary>What a rocket's explosion looks like: a blast section of "effects.table"; empty = nothing shows.</summary>
    public string blast = "";
    /// <summary>The explosion's sound.</summary>
    public AudioClip? explosionSound;
    /// <summary>A rocket's motor: a loop played from the launch until the rocket explodes or is removed.</summary>
    public AudioClip? flightSound;
}
