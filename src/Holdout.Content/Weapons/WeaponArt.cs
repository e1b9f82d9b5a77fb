using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// What a weapon template's builder needs beyond the behaviours' own fields: which pictures,
/// which animations, the pools of cases and magazines, the muzzle flash and the laser. The
/// lower-case keys of a [weapon] section; upper-case keys (<c>WeaponLine.damage</c>) go to the
/// behaviours.
/// </summary>
public sealed class WeaponArt
{
    /// <summary>The sprite sheet of the weapon's pictures ("weapons": sprites/weapons.json).</summary>
    [TuningRequired] public string sheet = "";
    /// <summary>Prefix of the weapon's sheet entries ("pistol": "pistol.fire.1"); the section's name when empty.</summary>
    public string kind = "";
    /// <summary>Sheet animations "kind.name" the weapon plays; the first frame of "fire" is its idle look.</summary>
    public string[] animations = [];
    /// <summary>The weapon is drawn this many times its size in the hands; its cases and magazines too.</summary>
    [TuningRange(0.1, 10)] public float scale = 1f;
    /// <summary>Cases come to rest this far below the floor line, in front of the wall's foot.</summary>
    [TuningRange(0, 2)] public float restBelowFloor;
    /// <summary>Thrown-out cases; none when <see cref="Ejection.pool"/> is 0.</summary>
    public Ejection cases = new();
    /// <summary>Dropped magazines; none when <see cref="Ejection.pool"/> is 0.</summary>
    public Ejection magazines = new();
    public MuzzleFlash flash = new();
    /// <summary>A bow: the section of the arrow it looses from its muzzle; empty = none.</summary>
    public string arrow = "";
    /// <summary>A launcher: the section of the rocket it fires from its muzzle; empty = none.</summary>
    public string rocket = "";
    public LaserSight laser = new();
    public BulletTracer tracer = new();

    /// <summary>A pool of cases or magazines leaving the weapon at one of its picture's anchors.</summary>
    public sealed class Ejection
    {
        /// <summary>Anchor of the weapon's idle picture they leave from ("eject", "magazine").</summary>
        public string anchor = "";
        /// <summary>How many can be in the air or on the floor at once.</summary>
        [TuningRange(0, 64)] public int pool;
        /// <summary>How far one slides on the floor after landing.</summary>
        [TuningRange(0, 5)] public float slide;
        /// <summary>Seconds the slide lasts.</summary>
        [TuningRange(0, 5)] public float slideTime;
    }

    /// <summary>Muzzle flashes from the "muzzle" sheet: animations "flash.kind.look".</summary>
    public sealed class MuzzleFlash
    {
        public string[] looks = [];
        [TuningRange(1, 120)] public int speed = 30;
    }

    /// <summary>The streak from the muzzle to where each bullet ended; none when <see cref="seconds"/> is 0.</summary>
    public sealed class BulletTracer
    {
        [TuningRange(0, 1)] public float seconds;
        [TuningRange(0, 1)] public float width;
        public Color color = Color.White;
    }

    public sealed class LaserSight
    {
        public bool on;
        [TuningRange(0, 1)] public float startWidth, endWidth;
        public Color startColor = Color.White, endColor = Color.White;
    }
}
