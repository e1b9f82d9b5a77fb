using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The builder's keys of a mine's section in "weapons.table": its pictures from the mines sheet.</summary>
public sealed class MineArt
{
    [TuningRequired] public string sheet = "";
    /// <summary>The armed mine's blinking animation.</summary>
    [TuningRequired] public string armed = "";
    /// <summary>What the mine's blast looks like: a blast section of "effects.table"; empty = nothing shows.</summary>
    public string blast = "";
    [TuningRange(0.1, 10)] public float scale = 1f;
    public int order = 290;
}

/// <summary>Builds a mine from its section of "weapons.table": the blinking mine, its burst of rays and its blast.</summary>
public static class MineTemplates
{
    /// <summary>The mines the game builds; each must have its section.</summary>
    public static readonly string[] Built = ["mine"];

    static readonly Dictionary<string, Template> built = new();

    static MineTemplates()
    {
        StaticState.Register(static () => built.Clear());
    }

    public static Template Get(string name, LayerMask bodies)
    {
        string key = name + "|" + bodies.Value;
        if (built.TryGetValue(key, out var t) && t.Exists()) return t;
        return built[key] = Build(WeaponTemplates.Table[name], bodies);
    }

    public static Template Build(TuningSection section, LayerMask bodies)
    {
        var art = new MineArt();
        TemplateTuning.BindRecord(section, art);
        var sheet = ContentArt.Sheet(art.sheet);
        var names = new ContentNames(sheet);
        return Template.Create("Mine", root =>
        {
            root.Transform.LocalScale = new Vector3(art.scale, art.scale, 1f);
            var look = root.AddComponent<SpriteRenderer>();
            look.SortingOrder = art.order;
            var blink = root.AddComponent<AnimatorSprite>();
            var armed = Animation(section, sheet, art.armed, "armed");
            blink.animations = [new AnimationSprite("armed", [.. armed.Frames])];
            blink.initialAnimation = "armed";
            blink.speed = MathX.RoundToInt(armed.Fps);
            look.Sprite = armed.Frames[0];

            var line = root.AddComponent<WeaponLine>();
            line.layerBodies = bodies;
            // Shot at the floor line, the rays start a little above it so that they go over the floor.
            line.boltY = 0.1f / art.scale;
            var mine = root.AddComponent<WeaponMine>();
            mine.offOnActivation.Add(look);
            mine.offOnActivation.Add(blink);

            if (art.blast.Length > 0)
            {
                var blast = BlastTemplates.Table.Find(art.blast)
                    ?? throw new TuningException(section.Table.File, section.Get("blast")?.Line ?? section.Line, "blast", $"no blast [{art.blast}] in {BlastTemplates.TableFile}");
                mine.blasts.Add(BlastTemplates.Build(blast, root.Transform));
            }
            TemplateTuning.BindBehaviours(section, root, names);
        });
    }

    static SheetAnimation Animation(TuningSection section, SpriteSheet sheet, string name, string key)
        => sheet.FindAnimation(name)
            ?? throw new TuningException(section.Table.File, section.Get(key)?.Line ?? section.Line, key, $"no animation '{name}' in {sheet.File}");

    /// <summary>The content lint of the mine sections.</summary>
    public static void CheckTable(TuningTable weapons)
    {
        foreach (var name in Built)
        {
            var section = weapons.Find(name)
                ?? throw new TuningException(weapons.File, 0, null, $"the game builds the mine '{name}', but the table has no [{name}]");
            Build(section, LayerMask.All);
        }
    }
}
