using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Builds a standing target from a zombie look's body parts, posed by the rig: every part is a
/// sprite over its raw-flesh underlay, a hit collider of flesh, and hit zones along its length
/// whose <see cref="DamageOfSprite"/> paint a hole and blood into the part.
/// </summary>
public static class RangeFigure
{
    public const string Sheet = "zombie_walker";
    /// <summary>The zombie kind whose stamps and bleeding the targets have.</summary>
    public const string Kind = "walker";
    public const string Skin = "zombie.walker.a";
    public const string Rig = "zombie.standard";
    public const string Group = "range";

    /// <summary>The surface kind of every hit collider of the targets.</summary>
    public static readonly PhysicsMaterial2D Flesh = new("flesh");

    /// <summary>Parts without zones: too small to show a hole.</summary>
    static readonly HashSet<string> noZones = new(StringComparer.Ordinal) { "hand_near", "hand_far", "foot_near", "foot_far" };

    /// <summary>A target standing with its feet at <paramref name="floor"/>.</summary>
    public static RangeTarget Build(string name, Vector2 floor)
    {
        var root = new GameObject(name);
        root.Transform.LocalPosition = new Vector3(floor, 0f);
        var target = root.AddComponent<RangeTarget>();
        target.health = 1_000_000f;

        // Painting stamps a whole texture, so the stamps and the parts are on textures of their own.
        // The stamps and the bleeding are the walkers'.
        var section = ZombieTemplates.Table[Kind];
        var art = ZombieTemplates.Art(section);
        var stamps = ContentArt.Sheet("stamps");
        var holes = art.holeStamp.Select(stamps.SpriteOnOwnTexture).ToArray();
        var bloods = art.bloodStamp.Select(stamps.SpriteOnOwnTexture).ToArray();
        var bloodSheet = ContentArt.Sheet("blood");
        int zonedParts = 0;
        var look = ContentArt.Sheet(Sheet);
        var meats = ContentArt.Sheet("zombie_meat");
        var rig = ContentArt.Rigs[Rig];
        var pose = rig.Pose("stand");
        var placed = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var part in rig.Parts)
        {
            var parent = part.Parent is null ? root.Transform : placed[part.Parent];
            var go = new GameObject(part.Name, parent);
            go.Transform.LocalPosition = new Vector3(part.Parent is null ? pose.Root : part.Joint, 0f);
            go.Transform.LocalRotation = (part.Parent is null ? pose.RootAngle : 0f) + pose.Angle(part.Name);
            placed[part.Name] = go.Transform;

            var sprite = look.SpriteOnOwnTexture(Engine.Rig.SpriteName(Skin, part.Name));
            var skin = go.AddComponent<SpriteRenderer>();
            skin.Sprite = sprite;
            skin.SortingOrder = part.Order * 2 + 1;
            var meat = new GameObject("meat", go.Transform).AddComponent<SpriteRenderer>();
            meat.Sprite = meats.SpriteOnOwnTexture("zombie.meat.standard." + part.Name);
            meat.SortingOrder = part.Order * 2;

            var bounds = OpaqueBounds(sprite);
            var box = go.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.SharedMaterial = Flesh;
            box.Size = bounds.Size;
            box.Offset = bounds.Center;
            HitEffectsArt.Flinch(go);

            if (noZones.Contains(part.Name)) continue;
            var drop = Array.IndexOf(art.bleeding, part.Name) >= 0 ? ZombieTemplates.Drop(section, bloodSheet, art, zonedParts) : null;
            Zones(go, skin, part.Name, bounds, holes, bloods, zonedParts++, drop, art.blood, root.Transform);
        }
        return target;
    }

    /// <summary>
    /// Zones in a row along the part's longer side, about as long as the part is wide (one to
    /// three), each reaching over the whole of its share of the part, with a component that
    /// paints the hole and blood at the zone centre (the stamps' variants in turn) and, on the
    /// parts that bleed, a wound that bleeds. A hit near the border of two shares fires both.
    /// </summary>
    static void Zones(GameObject part, SpriteRenderer skin, string partName, Rect bounds, Sprite[] holes, Sprite[] bloods, int first, Blood? drop, ZombieArt.Bleeding bleeding, Transform figure)
    {
        bool tall = bounds.Height >= bounds.Width;
        float length = tall ? bounds.Height : bounds.Width;
        float across = tall ? bounds.Width : bounds.Height;
        int n = Math.Clamp((int)MathF.Round(length / across), 1, 3);
        float cell = length / n;
        for (int i = 0; i < n; i++)
        {
            float along = (tall ? bounds.YMax : bounds.XMin) + (tall ? -1f : 1f) * cell * (i + 0.5f);
            var zone = part.AddComponent<AreaDamage>();
            zone.areaName = partName;
            zone.position = tall ? new Vector2(bounds.Center.X, along) : new Vector2(along, bounds.Center.Y);
            zone.radius = 0.5f * MathF.Sqrt(cell * cell + across * across);
            zone.health = 0.25f;
            zone.reuse = true;

            var damage = part.AddComponent<DamageOfSprite>();
            damage.group = Group;
            damage.nameDamage = partName + "." + NumberText.Format(i + 1);
            damage.hole = holes[(first + i) % holes.Length];
            damage.blood = bloods[(first + i) % bloods.Length];
            damage.list = [skin];
            damage.area = zone;
            zone.listComps.Add(damage);

            if (drop is not null) ZombieTemplates.Bleed(part, zone, partName, drop, bleeding, figure);
        }
    }

    /// <summary>The part of the sprite that is not transparent, in its local units.</summary>
    internal static Rect OpaqueBounds(Sprite sprite)
    {
        var t = sprite.Texture;
        int minX = t.Width, minY = t.Height, maxX = -1, maxY = -1;
        var pixels = t.RawPixels;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                if (pixels[y * t.Width + x].A < 32) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        if (maxX < 0) return sprite.LocalBounds;
        float ppu = sprite.PixelsPerUnit;
        return Rect.MinMax((minX - sprite.Pivot.X) / ppu, (minY - sprite.Pivot.Y) / ppu, (maxX + 1 - sprite.Pivot.X) / ppu, (maxY + 1 - sprite.Pivot.Y) / ppu);
    }
}
