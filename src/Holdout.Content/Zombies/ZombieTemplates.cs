using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Builds the zombie kinds from their sections of "zombies.table": the figure of the kind's rig
/// in one variant of its look (every part a sprite on a texture of its own over its raw flesh,
/// with a hit collider of flesh or armour and zones that paint wounds and bleed), the ragdoll
/// of "ragdoll.table" lying in wait beside it, the animator, the sounds and the variation.
/// Every number comes from the tables; the builder only puts the parts together.
/// </summary>
public static class ZombieTemplates
{
    public const string TableFile = "zombies.table";

    /// <summary>The kinds the game builds; each must have its section.</summary>
    public static readonly string[] Built = ["walker", "worker", "office", "soldier", "heavy", "thrower"];

    /// <summary>The surface kinds of the zombies' hit colliders: flesh wounds, armour holds.</summary>
    public static readonly PhysicsMaterial2D Flesh = new("flesh"), Armour = new("metal");

    static TuningTable? table;
    static readonly Dictionary<string, Template> built = new(StringComparer.Ordinal);
    static readonly Dictionary<Sprite, Rect> shapes = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<string, Template> drops = new(StringComparer.Ordinal);

    static ZombieTemplates()
    {
        StaticState.Register(static () =>
        {
            table = null;
            built.Clear();
            shapes.Clear();
            drops.Clear();
        });
    }

    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    /// <summary>Reads the tables at start, so that a malformed one stops the start with its line.</summary>
    public static void Load()
    {
        _ = Table;
        _ = RagdollRig.Table;
    }

    public static ZombieArt Art(TuningSection section)
    {
        var art = new ZombieArt();
        TemplateTuning.BindRecord(section, art, new ContentNames(null));
        return art;
    }

    /// <summary>The template of a kind in one variant for a room whose floor line is <paramref name="floor"/>; made once.</summary>
    public static Template Get(string kind, string variant, float floor)
    {
        string key = kind + "." + variant + "@" + NumberText.Format(floor);
        if (!built.TryGetValue(key, out var t))
        {
            var section = Table[kind];
            built[key] = t = Template.Create(kind + "." + variant, root => Build(section, variant, floor, root));
        }
        return t;
    }

    static Rect Shape(Sprite sprite)
    {
        if (!shapes.TryGetValue(sprite, out var r)) shapes[sprite] = r = RangeFigure.OpaqueBounds(sprite);
        return r;
    }

    /// <summary>Builds the kind of <paramref name="section"/> in <paramref name="variant"/> on <paramref name="root"/>.</summary>
    public static ZombieInHome Build(TuningSection section, string variant, float floor, GameObject root)
    {
        var art = Art(section);
        if (Array.IndexOf(art.variants, variant) < 0)
            throw new TuningException(section.Table.File, section.Get("variants")?.Line ?? section.Line, "variants", $"[{section.Name}] has no variant '{variant}'");
        var rig = ContentArt.Rigs.Find(art.rig)
            ?? throw new TuningException(section.Table.File, section.Get("rig")?.Line ?? section.Line, "rig", $"no rig '{art.rig}' in sprites/rigs.json");
        var ragdoll = RagdollRig.Read(RagdollRig.Table, rig);
        var look = ContentArt.Sheet(art.sheet);
        var meats = ContentArt.Sheet("zombie_meat");
        var stamps = ContentArt.Sheet("stamps");
        var bloodSheet = ContentArt.Sheet("blood");
        string skin = art.look + "." + variant;

        root.Tag = "Zombie";
        root.AddComponent<SortingGroup>();
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        var animator = root.AddComponent<Animator>();
        var zombie = root.AddComponent<ZombieInHome>();
        zombie.materialBody = Flesh;
        zombie.floor = floor;

        zombie.materialHolesSkin = HoleMaterial(section, art, art.look + " holes");
        var holeStamps = Stamps(section, stamps, art.holeStamp, "holeStamp");
        var bloodStamps = Stamps(section, stamps, art.bloodStamp, "bloodStamp");

        // The figure in the rig's straight pose first (every angle 0): the ragdoll's bodies and joints are laid out in it.
        var parts = new Dictionary<string, SpriteRenderer>(StringComparer.Ordinal);
        var stand = rig.Pose("stand");
        foreach (var part in rig.Parts)
        {
            var parent = part.Parent is null ? root.Transform : parts[part.Parent].Transform;
            var go = new GameObject(art.ObjectName(part.Name), parent) { Tag = "Zombie" };
            go.Transform.LocalPosition = new Vector3(part.Parent is null ? stand.Root : part.Joint, 0f);
            string spriteName = Rig.SpriteName(skin, part.Name);
            if (!look.Contains(spriteName))
                throw new TuningException(section.Table.File, section.Get("look")?.Line ?? section.Line, "look", $"no sprite '{spriteName}' in {look.File}");
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = look.SpriteOnOwnTexture(spriteName);
            r.SortingOrder = part.Order * 2 + 1;
            parts[part.Name] = r;
        }

        var bodies = new Dictionary<string, Rigidbody2D>(StringComparer.Ordinal);
        var container = new GameObject("Ragdoll", root.Transform);
        foreach (var part in rig.Parts)
        {
            if (ragdoll.IsAttached(part.Name)) continue;
            var row = ragdoll.parts[part.Name];
            var sprite = parts[part.Name];
            var body = new GameObject(part.Name + ".body", container.Transform) { Layer = art.ragdollLayer };
            body.SetActive(false);
            body.Transform.Position = sprite.Transform.Position;
            var shape = Shape(sprite.Sprite!);
            var box = body.AddComponent<BoxCollider2D>();
            box.Size = shape.Size;
            box.Offset = shape.Center;
            var rb = body.AddComponent<Rigidbody2D>();
            rb.Mass = row.mass;
            rb.Simulated = false;
            if (part.Parent is not null && bodies.TryGetValue(part.Parent, out var parentBody))
            {
                var hinge = body.AddComponent<HingeJoint2D>();
                hinge.ConnectedBody = parentBody;
                hinge.Anchor = Vector2.Zero;
                hinge.UseLimits = true;
                hinge.SetLimits(row.limits[0], row.limits[1]);
            }
            bodies[part.Name] = rb;
            zombie.rigidbodies.Add(rb);
            zombie.spritesRigidbodies.Add(sprite);
        }

        // Then the standing pose, the flesh beneath, the hit colliders and the zones.
        foreach (var part in rig.Parts)
        {
            var t = parts[part.Name].Transform;
            t.LocalRotation = (part.Parent is null ? stand.RootAngle : 0f) + stand.Angle(part.Name);
        }
        int sourceIndex = 0, paintIndex = 0;
        foreach (var part in rig.Parts)
        {
            var r = parts[part.Name];
            var go = r.GameObject;
            string meatName = "zombie.meat." + art.meat + "." + part.Name;
            if (meats.Contains(meatName))
            {
                var meat = new GameObject("meat", go.Transform);
                var mr = meat.AddComponent<SpriteRenderer>();
                mr.Sprite = meats.SpriteOnOwnTexture(meatName);
                mr.SortingOrder = part.Order * 2;
                meat.SetActive(false);
            }
            if (ragdoll.IsAttached(part.Name) && Array.IndexOf(art.armour, part.Name) < 0) continue;

            var shape = Shape(r.Sprite!);
            var hit = go.AddComponent<BoxCollider2D>();
            hit.IsTrigger = true;
            hit.SharedMaterial = Array.IndexOf(art.armour, part.Name) >= 0 ? Armour : Flesh;
            hit.Size = shape.Size;
            hit.Offset = shape.Center;
            go.Layer = art.hitLayer;
            HitEffectsArt.Flinch(go);
            if (part.Name == "head" && art.headDamage != 1f) zombie.coefficientDamageBody.Add(new PartBodyDamage { partBody = hit, coefficient = art.headDamage });

            if (hit.SharedMaterial == Armour || Array.IndexOf(art.noZones, part.Name) >= 0) continue;
            bool bleeds = Array.IndexOf(art.bleeding, part.Name) >= 0;
            bool paints = Array.IndexOf(art.painted, part.Name) >= 0;
            Zones(go, r, part.Name, shape, art, paints ? holeStamps : [], paints ? bloodStamps : [], paintIndex++,
                bleeds ? Drop(section, bloodSheet, art, sourceIndex++) : null, root.Transform);
        }

        foreach (var name in new[] { "torso", "head", "upperarm_near", "forearm_near", "hand_near", "upperarm_far", "forearm_far", "hand_far" })
            if (parts.TryGetValue(name, out var r)) zombie.spritesOfBody.Add(r);
        foreach (var name in new[] { "thigh_near", "shin_near", "foot_near", "thigh_far", "shin_far", "foot_far" })
            if (parts.TryGetValue(name, out var r)) zombie.spritesOfLegs.Add(r);

        var loose = new List<string>();
        if (parts.TryGetValue("cudgel", out var club))
        {
            var cudgel = club.GameObject.AddComponent<CudgelZombie>();
            cudgel.floor = floor;
            cudgel.speedRotate = art.cudgel.spin;
            cudgel.scaleGravity = art.cudgel.gravity;
            zombie.cudgel = cudgel;
            zombie.handOfCudgel = club.Transform.Parent!.GameObject.GetComponent<SpriteRenderer>();
            zombie.cudgelPosition = club.Transform.LocalPosition;
            loose.Add("cudgel");
        }

        var names = new ContentNames(look);
        animator.controller = ZombieAnimator.Build(rig, art, Sound(section, art.strikeSound, "strikeSound"), Sound(section, art.eatSound, "eatSound"), loose);
        TemplateTuning.BindBehaviours(section, root, names);
        var character = art.character;
        character.Name = section.Name;
        zombie.character = character;
        zombie.Name = section.Name + "." + variant;
        return zombie;
    }

    /// <summary>
    /// Zones along the part's longer side, about as many as it is long for its width (at most
    /// the table's number), each reaching over its share; on a painted part each paints a hole
    /// and blood into the part (the stamps' variants in turn, from the part's place in the
    /// figure on), and on a bleeding part the wound bleeds.
    /// </summary>
    static void Zones(GameObject part, SpriteRenderer skin, string partName, Rect bounds, ZombieArt art, Sprite[] holes, Sprite[] bloods, int first, Blood? drop, Transform zombie)
    {
        bool tall = bounds.Height >= bounds.Width;
        float length = tall ? bounds.Height : bounds.Width;
        float across = tall ? bounds.Width : bounds.Height;
        int n = Math.Clamp((int)MathF.Round(length / across), 1, art.zones.perPart);
        float cell = length / n;
        for (int i = 0; i < n; i++)
        {
            float along = (tall ? bounds.YMax : bounds.XMin) + (tall ? -1f : 1f) * cell * (i + 0.5f);
            var zone = part.AddComponent<AreaDamage>();
            zone.areaName = partName;
            zone.position = tall ? new Vector2(bounds.Center.X, along) : new Vector2(along, bounds.Center.Y);
            zone.radius = 0.5f * MathF.Sqrt(cell * cell + across * across);
            zone.health = art.zones.health;

            if (holes.Length > 0 || bloods.Length > 0)
            {
                var damage = part.AddComponent<DamageOfSprite>();
                damage.group = art.look;
                damage.nameDamage = partName + "." + NumberText.Format(i + 1);
                damage.hole = holes.Length > 0 ? holes[(first + i) % holes.Length] : null;
                damage.blood = bloods.Length > 0 ? bloods[(first + i) % bloods.Length] : null;
                damage.list = [skin];
                damage.area = zone;
                zone.listComps.Add(damage);
            }

            if (drop is not null) Bleed(part, zone, partName, drop, art.blood, zombie);
        }
    }

    /// <summary>A wound at the zone's centre that bleeds drops once the zone fires, landing on <paramref name="entity"/>'s floor.</summary>
    internal static SourceOfBlood Bleed(GameObject part, AreaDamage zone, string partName, Blood drop, ZombieArt.Bleeding b, Transform entity)
    {
        var source = part.AddComponent<SourceOfBlood>();
        source.nameSource = partName;
        source.drops = drop;
        source.localPosition = zone.position;
        source.angle = b.angle;
        source.deviationAngle = b.spread;
        source.elementsInSeconds = b.rate;
        source.totalElements = b.total;
        source.speedMin = b.speedMin;
        source.speedMax = b.speedMax;
        source.scale = b.scale;
        source.timePulse = b.pulse;
        source.entity = entity;
        source.area = zone;
        zone.listComps.Add(source);
        return source;
    }

    /// <summary>A drop of one of the kind's flights, with the floor stain of each of its frames; shared by every kind.</summary>
    internal static Blood Drop(TuningSection section, SpriteSheet sheet, ZombieArt art, int index)
    {
        var b = art.blood;
        if (b.drops.Length == 0) throw new TuningException(section.Table.File, section.Line, "blood.drops", $"[{section.Name}] bleeds but names no drops");
        string name = b.drops[index % b.drops.Length];
        string key = name + "/" + NumberText.Format(b.dropSpeed) + "/" + NumberText.Format(b.gravity.Y) + "/" + NumberText.Format(b.dropFps);
        if (!drops.TryGetValue(key, out var t))
        {
            var flight = sheet.FindAnimation(name)
                ?? throw new TuningException(section.Table.File, section.Get("blood.drops")?.Line ?? section.Line, "blood.drops", $"no animation '{name}' in {sheet.File}");
            var stains = new Sprite?[flight.Frames.Count];
            for (int i = 0; i < stains.Length; i++)
            {
                string stain = name.Replace("blood.drop.", "blood.stain.", StringComparison.Ordinal) + "." + NumberText.Format(i + 1);
                stains[i] = sheet.Find(stain) ?? throw new TuningException(section.Table.File, section.Line, "blood.drops", $"no stain '{stain}' in {sheet.File}");
            }
            drops[key] = t = Template.Create(name, root =>
            {
                var r = root.AddComponent<SpriteRenderer>();
                r.Sprite = flight.Frames[0];
                r.SortingOrder = 400;
                var anim = root.AddComponent<AnimatorSprite>();
                anim.animations = [new AnimationSprite(name, [.. flight.Frames])];
                anim.initialAnimation = name;
                anim.speed = b.dropFps;
                anim.loop = false;
                var blood = root.AddComponent<Blood>();
                blood.gravity = b.gravity;
                blood.speed = b.dropSpeed;
                blood.angle = 90;
                blood.sprites = stains;
                var floor = new GameObject("stain", root.Transform).AddComponent<SpriteRenderer>();
                floor.SortingOrder = 0;
                blood.renderOnFloor = floor;
                blood.Enabled = false;
            });
        }
        return t.GetComponent<Blood>()!;
    }

    static Sprite[] Stamps(TuningSection section, SpriteSheet stamps, string[] names, string field)
        => [.. names.Select(name => stamps.Contains(name) ? stamps.SpriteOnOwnTexture(name)
            : throw new TuningException(section.Table.File, section.Get(field)?.Line ?? section.Line, field, $"no stamp '{name}' in {stamps.File}"))];

    /// <summary>The hole-shader material of a kind's look (or its corpses): the kind's shader stamps in turn.</summary>
    internal static Material HoleMaterial(TuningSection section, ZombieArt art, string name)
    {
        var holes = HoleStamps.Strip(art.shaderHole, why => new TuningException(section.Table.File, section.Get("shaderHole")?.Line ?? section.Line, "shaderHole", why));
        var bloods = HoleStamps.Strip(art.shaderBlood, why => new TuningException(section.Table.File, section.Get("shaderBlood")?.Line ?? section.Line, "shaderBlood", why));
        var m = new Material(Shader.SpriteHoles, name);
        m.SetTexture("_HoleTex", holes);
        m.SetInt("_HoleVariants", art.shaderHole.Length);
        m.SetTexture("_BloodTex", bloods);
        m.SetInt("_BloodVariants", art.shaderBlood.Length);
        return m;
    }

    static AudioClip? Sound(TuningSection section, string name, string field)
    {
        if (name.Length == 0) return null;
        return ContentArt.Sounds.Find(name)
            ?? throw new TuningException(section.Table.File, section.Get(field)?.Line ?? section.Line, field, $"no sound '{name}' in {ContentArt.Sounds.File}");
    }

    /// <summary>
    /// The content lint of the zombies table: every kind the game builds has its section and
    /// builds in every variant, and every other section is one that such a section inherits from
    /// or a population manager's.
    /// </summary>
    public static void CheckTable(TuningTable zombies)
    {
        foreach (var kind in Built)
        {
            var section = zombies.Find(kind)
                ?? throw new TuningException(zombies.File, 0, null, $"the game builds the zombie kind '{kind}', but the table has no [{kind}]");
            foreach (var variant in Art(section).variants)
                Template.Create(kind + "." + variant, root => Build(section, variant, 0f, root));
        }
        foreach (var section in zombies.Sections)
        {
            if (ZombieManagers.IsManager(section)) { ZombieManagers.Check(section); continue; }
            bool used = Built.Any(name => Inherits(zombies[name], section));
            if (!used)
                throw new TuningException(zombies.File, section.Line, null, $"[{section.Name}] is no zombie kind the game builds ({string.Join(", ", Built)}), none of them inherits from it, and it is no manager");
        }
    }

    static bool Inherits(TuningSection? section, TuningSection ancestor)
    {
        for (var s = section; s is not null; s = s.Parent)
            if (s == ancestor) return true;
        return false;
    }
}
