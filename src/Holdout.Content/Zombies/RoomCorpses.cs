using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>A room's corpses in "corpses.table": posed bodies on the floor and flat pictures at the back.</summary>
public sealed class CorpseLayout
{
    /// <summary>Where posed corpses lie, in units from the room's left edge; each is a zombie kind of <see cref="kinds"/> in turn.</summary>
    public float[] bodies = [];
    public string[] kinds = [];
    /// <summary>How far behind the floor line they lie (a corpse drawn further back is drawn higher).</summary>
    [TuningRange(-2, 2)] public float depth = -0.2f;
    /// <summary>How many of the rig's corpse poses each corpse may show (2 to 4).</summary>
    [TuningRange(1, 4)] public int poses = 4;
    /// <summary>Wounds painted into each posed corpse at start (different parts; 0 = none).</summary>
    [TuningRange(0, 10)] public int wounds = 5;
    /// <summary>Drawing order of the posed corpses (behind the living).</summary>
    public int order = 100;
    /// <summary>Flat corpse pictures at the back of the room (the corpses sheet), their places and look.</summary>
    public float[] flats = [];
    public string[] flatPictures = [];
    [TuningRange(0.1, 4)] public float flatScale = 0.7f;
    /// <summary>Where the flat pictures lie, from the floor line: at the back of the floor, never up on the wall behind it.</summary>
    [TuningRange(-2, 0.1)] public float flatDepth;
    public Color flatTint = new(0.55f, 0.55f, 0.6f, 1f);
    public int flatOrder = -50;
}

/// <summary>Lays the corpses of a room: posed bodies from the rig's corpse poses, varied per visit, and flat pictures far back.</summary>
public static class RoomCorpses
{
    public const string TableFile = "corpses.table";
    // Tinted and wounded as on a living zombie: the flesh and clothes, not a helmet, a vest or a club.
    static readonly string[] BodyParts = ["torso", "head", "upperarm_near", "forearm_near", "hand_near", "upperarm_far", "forearm_far", "hand_far"];
    static readonly string[] LegParts = ["thigh_far", "shin_far", "foot_far", "thigh_near", "shin_near", "foot_near"];

    static TuningTable? table;

    static RoomCorpses()
    {
        StaticState.Register(static () => table = null);
    }

    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    public static CorpseLayout Layout(TuningSection section)
    {
        var layout = new CorpseLayout();
        TemplateTuning.BindRecord(section, layout);
        return layout;
    }

    /// <summary>The corpses of the room <paramref name="scene"/> (none when the table has no section for it).</summary>
    public static void Place(string scene, float floor)
    {
        var section = Table.Find(scene);
        if (section is null) return;
        var layout = Layout(section);
        for (int i = 0; i < layout.bodies.Length && layout.kinds.Length > 0; i++)
            Corpse(layout, layout.kinds[i % layout.kinds.Length], new Vector2(layout.bodies[i], floor + layout.depth), i, floor);
        var sheet = ContentArt.Sheet("corpses");
        for (int i = 0; i < layout.flats.Length && layout.flatPictures.Length > 0; i++)
        {
            var r = new GameObject("Far corpse " + NumberText.Format(i + 1)).AddComponent<SpriteRenderer>();
            r.Sprite = sheet[layout.flatPictures[i % layout.flatPictures.Length]];
            r.Color = layout.flatTint;
            r.SortingOrder = layout.flatOrder;
            r.Transform.LocalPosition = new Vector3(layout.flats[i], floor + layout.flatDepth, 0f);
            r.Transform.LocalScale = new Vector3(layout.flatScale, layout.flatScale, 1f);
        }
    }

    /// <summary>One posed corpse of zombie kind <paramref name="kind"/>: the rig's parts without colliders, its poses recorded from the rig's corpse poses.</summary>
    public static DeadZombie Corpse(CorpseLayout layout, string kind, Vector2 at, int index, float floor)
    {
        var kindSection = ZombieTemplates.Table[kind];
        var art = ZombieTemplates.Art(kindSection);
        // The kind's own rig: a heavy's joints sit wider than a walker's, a soldier has his vest and helmet.
        var rig = ContentArt.Rigs[art.rig];
        var look = ContentArt.Sheet(art.sheet);
        string skin = art.look + "." + art.variants[index % art.variants.Length];

        var root = new GameObject("Corpse " + NumberText.Format(index + 1));
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector3(at, 0f);
        var dead = root.AddComponent<DeadZombie>();
        var parts = new Dictionary<string, SpriteRenderer>(StringComparer.Ordinal);
        var stand = rig.Pose("stand");
        var meats = ContentArt.Sheet("zombie_meat");
        foreach (var part in rig.Parts)
        {
            var parent = part.Parent is null ? root.Transform : parts[part.Parent].Transform;
            var go = new GameObject(art.ObjectName(part.Name), parent);
            go.Transform.LocalPosition = new Vector3(part.Parent is null ? stand.Root : part.Joint, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = look.SpriteOnOwnTexture(Rig.SpriteName(skin, part.Name));
            // No sorting group: the zombies' depth sorter orders every group each frame, and a
            // corpse never moves; its parts are drawn at the corpses' own order instead.
            r.SortingOrder = layout.order + part.Order * 2 + 1;
            // The flesh under the part, shown where a wound is painted (as on a living zombie).
            string meatName = "zombie.meat." + art.meat + "." + part.Name;
            if (meats.Contains(meatName))
            {
                var meat = new GameObject("meat", go.Transform);
                var mr = meat.AddComponent<SpriteRenderer>();
                mr.Sprite = meats.SpriteOnOwnTexture(meatName);
                mr.SortingOrder = layout.order + part.Order * 2;
                meat.SetActive(false);
            }
            parts[part.Name] = r;
            if (LegParts.Contains(part.Name)) dead.spritesOfLegs.Add(r);
            else if (BodyParts.Contains(part.Name)) dead.spritesOfBody.Add(r);
        }
        dead.materialHolesSkin = ZombieTemplates.HoleMaterial(kindSection, art, skin + " corpse holes");
        dead.wounds = layout.wounds;
        // The kind's variation comes from the room's own zombie template (the one its managers use).
        var template = ZombieTemplates.Get(kind, art.variants[index % art.variants.Length], floor).GetComponent<ZombieInHome>();
        dead.character = template?.character;

        // Each of the rig's corpse poses becomes one recorded posture; one of them is drawn at start.
        var corpsePoses = rig.Poses.Where(p => p.Name.StartsWith("corpse.", StringComparison.Ordinal)).Take(layout.poses).ToList();
        foreach (var pose in corpsePoses)
        {
            foreach (var part in rig.Parts)
            {
                var t = parts[part.Name].Transform;
                if (part.Parent is null)
                {
                    t.LocalPosition = new Vector3(pose.Root, 0f);
                    t.LocalRotation = pose.RootAngle + pose.Angle(part.Name);
                }
                else t.LocalRotation = pose.Angle(part.Name);
            }
            root.AddComponent<DeadZombieBodyPosture>().Record();
        }
        root.SetActive(true);
        return dead;
    }

    public static void CheckTable(TuningTable t)
    {
        foreach (var section in t.Sections)
        {
            var layout = Layout(section);
            foreach (var kind in layout.kinds) _ = ZombieTemplates.Art(ZombieTemplates.Table[kind]);
            var sheet = ContentArt.Sheet("corpses");
            foreach (var name in layout.flatPictures)
                if (sheet.Find(name) is null) throw new TuningException(t.File, section.Get("flatPictures")?.Line ?? section.Line, "flatPictures", $"no picture '{name}' in {sheet.File}");
        }
    }
}
