using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Builds a weapon in the hands from its section of "weapons.table": the frames from its sheet,
/// the line weapon at the muzzle the picture's metadata gives, the handling, the frame sounds,
/// the pools of cases and magazines, the muzzle flash and the laser. Every number comes from the
/// table; the builder only puts the parts together.
/// </summary>
public static class WeaponTemplates
{
    public const string TableFile = "weapons.table";

    /// <summary>The weapons the game builds; each must have its section.</summary>
    public static readonly string[] Built = ["pistol", "shotgun", "rifle", "bow", "launcher"];

    /// <summary>Bare line weapons (no hands, no animations) the showcase scenes build; sections of behaviour keys only.</summary>
    public static readonly string[] BareLines = ["range.rifle"];

    // Drawing order of a weapon in the hands; its flash and cases are drawn over it.
    const int WeaponOrder = 300, FlashOrder = WeaponOrder + 10, CaseOrder = WeaponOrder + 20;

    static TuningTable? table;

    static WeaponTemplates()
    {
        StaticState.Register(static () => table = null);
    }

    /// <summary>The weapons table, read once.</summary>
    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    /// <summary>Reads the table at start, so that a malformed one stops the start with its line.</summary>
    public static void Load() => _ = Table;

    /// <summary>The builder's record of a weapon's section.</summary>
    public static WeaponArt Art(string name) => Art(Table[name]);

    static WeaponArt Art(TuningSection section)
    {
        var art = new WeaponArt();
        TemplateTuning.BindRecord(section, art);
        if (art.kind.Length == 0) art.kind = section.Name;
        return art;
    }

    /// <summary>Builds the weapon named <paramref name="name"/> under <paramref name="arm"/>; its rays stop at <paramref name="bodies"/>.</summary>
    public static Weapon Build(string name, Transform arm, LayerMask bodies) => Build(Table[name], arm, bodies);

    public static Weapon Build(TuningSection section, Transform arm, LayerMask bodies)
    {
        var art = Art(section);
        var sheet = ContentArt.Sheet(art.sheet);
        var names = new ContentNames(sheet);
        string kind = art.kind;
        var idle = Entry(section, sheet, kind + ".fire.1");

        var go = new GameObject(char.ToUpperInvariant(kind[0]) + kind[1..], arm);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = idle.Sprite;
        renderer.SortingOrder = WeaponOrder;
        var animator = go.AddComponent<AnimatorSprite>();
        animator.playStart = false;
        animator.initialAnimation = "fire";
        var line = go.AddComponent<WeaponLine>();
        Weapon weapon = art.arrow.Length > 0 ? go.AddComponent<WeaponWithArrow>()
            : art.rocket.Length > 0 ? go.AddComponent<WeaponRocketLaucher>()
            : go.AddComponent<Weapon>();
        TemplateTuning.BindBehaviours(section, go, names);

        // What the art already knows: where the muzzle is, what the weapon looks like on the back.
        var muzzle = idle.Anchor("muzzle");
        line.boltX = muzzle.X;
        line.boltY = muzzle.Y;
        line.layerBodies = bodies;
        weapon.idString = kind;
        weapon.spriteInSpare ??= sheet.Find(kind + ".spare");
        // A bow and a launcher loose their projectile where the picture's muzzle is.
        if (weapon is WeaponWithArrow bow)
        {
            bow.arrow = ProjectileTemplates.Get(Projectile(section, "arrow", art.arrow), bodies);
            bow.bolt = muzzle;
        }
        if (weapon is WeaponRocketLaucher launcher)
        {
            launcher.rocket = ProjectileTemplates.Get(Projectile(section, "rocket", art.rocket), bodies);
            launcher.bolt = muzzle;
        }

        animator.animations = art.animations
            .Select(a => AtSpeed(Animation(section, sheet, kind + "." + a), a, animator.speed)).ToArray();
        weapon.shell = Pool(section, art, art.cases, weapon.shell, idle, sheet, "cases");
        weapon.magazine = Pool(section, art, art.magazines, weapon.magazine, idle, sheet, "magazines");
        if (art.flash.looks.Length > 0) Flash(section, weapon, kind, muzzle, art.flash);
        if (art.laser.on) weapon.laser = Laser(weapon, line, art.laser);
        if (art.tracer.seconds > 0f) ShotTracer.Build(line, line.bullets, art.tracer.seconds, art.tracer.width, art.tracer.color, CaseOrder);
        return weapon;
    }

    /// <summary>Adds the line weapon of section <paramref name="name"/> to <paramref name="go"/>, filled from the table.</summary>
    public static WeaponLine BuildLine(string name, GameObject go) => BuildLine(Table[name], go);

    static WeaponLine BuildLine(TuningSection section, GameObject go)
    {
        // A bare line weapon has no builder's record: every key must be a behaviour's.
        TemplateTuning.BindRecord(section, new object());
        var line = go.AddComponent<WeaponLine>();
        TemplateTuning.BindBehaviours(section, go, new ContentNames(null));
        return line;
    }

    /// <summary>
    /// The content lint of a weapons table: every weapon the game builds has its section and
    /// builds from it (every field binds, every name it gives exists), and every other section
    /// is one that such a section inherits from.
    /// </summary>
    public static void CheckTable(TuningTable weapons)
    {
        foreach (var name in Built)
        {
            var section = weapons.Find(name)
                ?? throw new TuningException(weapons.File, 0, null, $"the game builds the weapon '{name}', but the table has no [{name}]");
            Template.Create(name, root => Build(section, root.Transform, LayerMask.All));
        }
        foreach (var name in BareLines)
        {
            var section = weapons.Find(name)
                ?? throw new TuningException(weapons.File, 0, null, $"the game builds the line weapon '{name}', but the table has no [{name}]");
            Template.Create(name, root => BuildLine(section, root));
        }
        MineTemplates.CheckTable(weapons);
        foreach (var section in weapons.Sections)
        {
            bool used = Built.Concat(BareLines).Any(name => Inherits(weapons[name], section))
                || Projectiles(weapons).Any(p => Inherits(p, section))
                || MineTemplates.Built.Any(name => Inherits(weapons.Find(name), section));
            if (!used)
                throw new TuningException(weapons.File, section.Line, null, $"[{section.Name}] is no weapon the game builds ({string.Join(", ", Built)}) and none of them inherits from it");
        }
    }

    static TuningSection Projectile(TuningSection section, string key, string name)
        => section.Table.Find(name)
            ?? throw new TuningException(section.Table.File, section.Get(key)?.Line ?? section.Line, key, $"no projectile [{name}] in {section.Table.File}");

    /// <summary>The projectile sections the weapons the game builds name.</summary>
    static IEnumerable<TuningSection> Projectiles(TuningTable weapons)
    {
        foreach (var name in Built)
        {
            var art = Art(weapons[name]);
            foreach (var p in new[] { art.arrow, art.rocket })
                if (p.Length > 0 && weapons.Find(p) is { } s) yield return s;
        }
    }

    static bool Inherits(TuningSection? section, TuningSection ancestor)
    {
        for (var s = section; s is not null; s = s.Parent)
            if (s == ancestor) return true;
        return false;
    }

    static SheetSprite Entry(TuningSection section, SpriteSheet sheet, string name)
        => sheet.TryGetEntry(name, out var entry) ? entry
            : throw new TuningException(section.Table.File, section.Line, "kind", $"no sprite '{name}' in {sheet.File}");

    static SheetAnimation Animation(TuningSection section, SpriteSheet sheet, string name)
        => sheet.FindAnimation(name)
            ?? throw new TuningException(section.Table.File, section.Get("animations")?.Line ?? section.Line, "animations", $"no animation '{name}' in {sheet.File}");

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

    /// <summary>The ejection source bound from the table, placed at its anchor, with its pool of cases.</summary>
    static SourceWeaponShell Pool(TuningSection section, WeaponArt art, WeaponArt.Ejection pool, SourceWeaponShell source,
        SheetSprite idle, SpriteSheet sheet, string key)
    {
        if (pool.pool == 0) return source;
        if (!idle.Anchors.TryGetValue(pool.anchor, out var position))
            throw new TuningException(section.Table.File, section.Get(key + ".anchor")?.Line ?? section.Line, key + ".anchor",
                $"the picture '{idle.Name}' has no anchor '{pool.anchor}'; it has {string.Join(", ", idle.Anchors.Keys)}");
        var look = source.skin
            ?? throw new TuningException(section.Table.File, section.Line, key, $"{key} need a look: Weapon.{(key == "cases" ? "shell" : "magazine")}.skin");
        float floor = RoomArt.HallFloor;
        var template = Template.Create(look.Name, root =>
        {
            root.Transform.LocalScale = new Vector3(art.scale, art.scale, 1f);
            var renderer = root.AddComponent<SpriteRenderer>();
            renderer.Sprite = look;
            renderer.SortingOrder = CaseOrder;
            var shell = root.AddComponent<WeaponShell>();
            shell.ground = floor - art.restBelowFloor;
            shell.slideOnGround = -pool.slide;
            shell.timeSlide = pool.slideTime;
        }).GetComponent<WeaponShell>()!;
        source.position = position;
        for (int i = 0; i < pool.pool; i++) source.shells.Add(template);
        return source;
    }

    /// <summary>A muzzle flash at the muzzle: each look plays its frames and then goes out.</summary>
    static void Flash(TuningSection section, Weapon weapon, string kind, Vector2 muzzle, WeaponArt.MuzzleFlash art)
    {
        var flashes = ContentArt.Sheet("muzzle");
        var go = new GameObject("Flash", weapon.Transform);
        go.Transform.LocalPosition = new Vector3(muzzle, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = FlashOrder;
        var flash = go.AddComponent<AnimatorSprite>();
        flash.speed = art.speed;
        flash.loop = false;
        flash.playStart = false;
        flash.animations = art.looks.Select(look =>
        {
            var animation = flashes.FindAnimation($"flash.{kind}.{look}")
                ?? throw new TuningException(section.Table.File, section.Get("flash.looks")?.Line ?? section.Line, "flash.looks", $"no animation 'flash.{kind}.{look}' in {flashes.File}");
            return new AnimationSprite(look, [.. animation.Frames, null]);
        }).ToArray();
        weapon.shotAnimations.Add(new NameAnimationFire { animation = "fire", fire = flash });
    }

    static LineRenderer Laser(Weapon weapon, WeaponLine line, WeaponArt.LaserSight art)
    {
        var laser = new GameObject("Laser", weapon.Transform).AddComponent<LineRenderer>();
        laser.UseWorldSpace = false;
        laser.SetPositions([new Vector3(line.boltX, line.boltY, 0f), new Vector3(line.distance, line.boltY, 0f)]);
        laser.StartWidth = art.startWidth;
        laser.EndWidth = art.endWidth;
        laser.StartColor = art.startColor;
        laser.EndColor = art.endColor;
        return laser;
    }
}
