using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The three weapons of the armory, built from the generated weapon sheet: a pistol (magazine,
/// slide worked after an empty one), a pump shotgun loaded round by round, and an automatic
/// rifle with a laser sight. Each sits under the arm at its grip, drawn at the arm's scale.
/// </summary>
public static class ArmoryWeapons
{
    /// <summary>Where wall meets floor in the hall picture.</summary>
    public const float FloorY = -4.5f + 260f / 120f;

    /// <summary>The layer of the targets the rays and the laser stop at.</summary>
    public const int TargetLayer = 10;

    /// <summary>The weapons are drawn this many times their size in the hands; cases and magazines too.</summary>
    public const float Scale = 2.5f;

    const int WeaponOrder = 300;

    static SpriteSheet Weapons => ContentArt.Sheet("weapons");

    public static Weapon Pistol(Transform arm)
    {
        const int speed = 24;
        var (weapon, line) = Frame(arm, "pistol", speed, ["fire", "reload", "bolt", "draw"]);
        line.magazineMax = 12;
        line.shotsInMinute = 400;
        line.damage = 20f;
        line.audioShot = ContentArt.Sounds["pistol_shot_1"];
        weapon.addBulletAnim = "reload";
        weapon.boltAfterShot = "bolt";
        weapon.addBullets = 12;
        weapon.onEnableAnim = "draw";
        Sounds(weapon, ("pistol.reload.1", "pistol_mag_out"), ("pistol.reload.4", "pistol_mag_in"), ("pistol.bolt.1", "pistol_slide"), ("pistol.draw.1", "weapon_draw"));
        // The case flies at the shot; the magazine falls once it is out.
        weapon.shell = Source("pistol", null, "eject", "case.pistol", impulse: 4, angle: 105, scatter: 30, spin: 900, pool: 6);
        weapon.magazine = Source("pistol", "pistol.reload.2", "magazine", "mag.pistol", impulse: 1, angle: -90, scatter: 10, spin: 120, pool: 2, slide: 0.2f);
        Flash(weapon, "pistol");
        return weapon;
    }

    public static Weapon Shotgun(Transform arm)
    {
        const int speed = 14;
        var (weapon, line) = Frame(arm, "shotgun", speed, ["fire", "reload.start", "reload.shell", "reload.end", "draw"]);
        line.magazineMax = 6;
        line.shotsInMinute = 70;
        line.bullets = 8;
        line.angleScatter = 6f;
        line.evenlySpread = true;
        line.damage = 80f;
        line.audioShot = ContentArt.Sounds["shotgun_shot_1"];
        // Round by round: lift, a shell at a time until full or the trigger, then a pump.
        weapon.addBulletAnim = "reload.start";
        weapon.anotherBulletAnim = "reload.shell";
        weapon.completeReloadAnim = "reload.end";
        weapon.addBullets = 1;
        weapon.onEnableAnim = "draw";
        Sounds(weapon, ("shotgun.pump.1", "shotgun_pump"), ("shotgun.load.2", "shotgun_shell_in"), ("shotgun.draw.1", "weapon_draw"));
        // The pump throws the spent shell out.
        weapon.shell = Source("shotgun", "shotgun.pump.2", "eject", "shell.shotgun", impulse: 4, angle: 110, scatter: 25, spin: 600, pool: 4);
        Flash(weapon, "shotgun");
        return weapon;
    }

    public static Weapon Rifle(Transform arm)
    {
        const int speed = 30;
        var (weapon, line) = Frame(arm, "rifle", speed, ["fire", "reload", "bolt", "draw"]);
        line.magazineMax = 30;
        line.shotsInMinute = 600;
        line.automat = true;
        line.damage = 25f;
        line.audioShot = ContentArt.Sounds["rifle_shot_1"];
        weapon.addBulletAnim = "reload";
        weapon.boltAfterShot = "bolt";
        weapon.addBullets = 30;
        weapon.onEnableAnim = "draw";
        Sounds(weapon, ("rifle.reload.1", "rifle_mag_out"), ("rifle.reload.4", "rifle_mag_in"), ("rifle.bolt.1", "rifle_bolt"), ("rifle.draw.1", "weapon_draw"));
        // The case flies when the bolt is back.
        weapon.shell = Source("rifle", "rifle.fire.2", "eject", "case.rifle", impulse: 5, angle: 100, scatter: 30, spin: 900, pool: 12);
        weapon.magazine = Source("rifle", "rifle.reload.2", "magazine", "mag.rifle", impulse: 1, angle: -90, scatter: 10, spin: 90, pool: 2, slide: 0.25f);
        Flash(weapon, "rifle");
        Laser(weapon, line);
        return weapon;
    }

    /// <summary>The weapon object: its frames, the line weapon at the muzzle and the handling, idle on frame 1 of "fire".</summary>
    static (Weapon, WeaponLine) Frame(Transform arm, string kind, int speed, string[] animations)
    {
        var go = new GameObject(Title(kind), arm);
        var idle = Weapons[kind + ".fire.1"];
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = idle;
        renderer.SortingOrder = WeaponOrder;

        var animator = go.AddComponent<AnimatorSprite>();
        animator.speed = speed;
        animator.playStart = false;
        animator.initialAnimation = "fire";
        animator.animations = animations.Select(a => AtSpeed(Weapons.Animation(kind + "." + a), a, speed)).ToArray();

        var line = go.AddComponent<WeaponLine>();
        var muzzle = Weapons.Entry(kind + ".fire.1").Anchor("muzzle");
        line.boltX = muzzle.X;
        line.boltY = muzzle.Y;
        line.distance = 30f;
        line.layerBodies = LayerMask.Of(TargetLayer);

        var weapon = go.AddComponent<Weapon>();
        weapon.idString = kind;
        weapon.spriteInSpare = Weapons[kind + ".spare"];
        return (weapon, line);
    }

    /// <summary>
    /// A sheet animation for an animator running at <paramref name="speed"/> frames a second:
    /// each frame is repeated so the animation keeps its own pace.
    /// </summary>
    static AnimationSprite AtSpeed(SheetAnimation animation, string name, int speed)
    {
        int repeat = Math.Max(1, MathX.RoundToInt(speed / animation.Fps));
        var frames = new Sprite?[animation.Frames.Count * repeat];
        for (int i = 0; i < frames.Length; i++) frames[i] = animation.Frames[i / repeat];
        return new AnimationSprite(name, frames);
    }

    /// <summary>A sheet animation's frames as they are, then an empty one: a flash that goes out.</summary>
    static AnimationSprite GoingOut(SheetAnimation animation, string name) => new(name, [.. animation.Frames, null]);

    static string Title(string kind) => char.ToUpperInvariant(kind[0]) + kind[1..];

    static void Sounds(Weapon weapon, params (string Frame, string Sound)[] pairs)
    {
        foreach (var (frame, sound) in pairs)
            weapon.soundsAnimation.Add(new SoundFrameAnimation { frame = Weapons[frame], sound = ContentArt.Sounds[sound] });
    }

    /// <summary>A muzzle flash under the weapon at its muzzle: two looks, each going out after three frames.</summary>
    static void Flash(Weapon weapon, string kind)
    {
        var go = new GameObject("Flash", weapon.Transform);
        var muzzle = Weapons.Entry(kind + ".fire.1").Anchor("muzzle");
        go.Transform.LocalPosition = new Vector3(muzzle, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = WeaponOrder + 10;
        var flash = go.AddComponent<AnimatorSprite>();
        flash.speed = 30;
        flash.loop = false;
        flash.playStart = false;
        var flashes = ContentArt.Sheet("muzzle");
        flash.animations = [GoingOut(flashes.Animation($"flash.{kind}.a"), "a"), GoingOut(flashes.Animation($"flash.{kind}.b"), "b")];
        weapon.shotAnimations.Add(new NameAnimationFire { animation = "fire", fire = flash });
    }

    static void Laser(Weapon weapon, WeaponLine line)
    {
        var go = new GameObject("Laser", weapon.Transform);
        var laser = go.AddComponent<LineRenderer>();
        laser.UseWorldSpace = false;
        laser.SetPositions([new Vector3(line.boltX, line.boltY, 0f), new Vector3(line.distance, line.boltY, 0f)]);
        laser.StartWidth = 0.018f;
        laser.EndWidth = 0.012f;
        laser.StartColor = new Color(1f, 0.12f, 0.08f, 0.85f);
        laser.EndColor = new Color(1f, 0.12f, 0.08f, 0.55f);
        weapon.laser = laser;
    }

    /// <summary>An ejection source at a sprite anchor with a pool of cases of one look.</summary>
    static SourceWeaponShell Source(string kind, string? frame, string anchor, string skin, int impulse, int angle, int scatter, int spin, int pool, float slide = 0.9f)
    {
        var look = Weapons[skin];
        var template = Template.Create(skin, root =>
        {
            root.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
            var renderer = root.AddComponent<SpriteRenderer>();
            renderer.Sprite = look;
            renderer.SortingOrder = WeaponOrder + 20;
            var shell = root.AddComponent<WeaponShell>();
            // In front of the wall, a little below its foot, where the floor is seen.
            shell.ground = FloorY - 0.35f;
            shell.slideOnGround = -slide;
            shell.timeSlide = 0.45f;
        }).GetComponent<WeaponShell>()!;
        var source = new SourceWeaponShell
        {
            frame = frame is null ? null : Weapons[frame],
            position = Weapons.Entry(kind + ".fire.1").Anchor(anchor),
            skin = look,
            impulse = impulse,
            angle = angle,
            angleScatter = scatter,
            speedRotate = spin,
        };
        for (int i = 0; i < pool; i++) source.shells.Add(template);
        return source;
    }
}
