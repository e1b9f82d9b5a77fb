using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The bullet-hit effects of the rooms and the range from "hits.table": on a body, a spurt of
/// blood along the shot, a cloud of mist and drops that stain the floor (only the mist, once, with
/// hit effects off in the settings); and the flinch each body part that is hit gets.
/// </summary>
public static class HitEffectsArt
{
    public const string TableFile = "hits.table";

    static TuningTable? table;
    static Template? spurt, mist, drop, flinch;

    static HitEffectsArt() => StaticState.Register(static () => { table = null; spurt = mist = drop = flinch = null; });

    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    /// <summary>The [hits] section.</summary>
    public sealed class Pools
    {
        /// <summary>The physics material's name of the surfaces that bleed.</summary>
        [TuningRequired] public string surface = "";
        [TuningRange(0, 64)] public int spurts = 8, mists = 8, drops = 12;
    }

    /// <summary>The record keys of a template's section.</summary>
    public sealed class Look
    {
        /// <summary>Animations of the blood sheet, one picked for each use.</summary>
        [TuningRequired] public string[] animations = [];
        [TuningRange(0.05, 10)] public float scale = 1f;
        /// <summary>Frames a second.</summary>
        [TuningRange(1, 120)] public int fps = 20;
    }

    /// <summary>The scene's hit effects under <paramref name="parent"/>; the first made is the one the weapons use.</summary>
    public static EffectsHitBullet Build(Transform parent)
    {
        var pools = new Pools();
        TemplateTuning.BindRecord(Table["hits"], pools);
        var go = new GameObject("Hit effects", parent);
        go.SetActive(false);
        var effects = go.AddComponent<EffectsHitBullet>();
        var surface = new PhysicsMaterial2D(pools.surface);
        effects.effects.Add(new EffectHit { material = surface, drops = spurt ??= Spurt(Table["hits.spurt"]), max = pools.spurts });
        effects.effects.Add(new EffectHit { material = surface, drops = mist ??= Mist(Table["hits.mist"]), max = pools.mists });
        effects.effects.Add(new EffectHit { material = surface, drops = drop ??= Drop(Table["hits.drop"]), max = pools.drops });
        // With hit effects off in the settings, one cloud of mist shows at the last hit instead.
        effects.defaultEffect = mist;
        go.SetActive(true);
        return effects;
    }

    /// <summary>Gives a body part its flinch.</summary>
    public static HitFlinch Flinch(GameObject part)
    {
        var tuned = (flinch ??= FlinchTemplate(Table["hits.flinch"])).GetComponent<HitFlinch>()!;
        var f = part.AddComponent<HitFlinch>();
        f.degrees = tuned.degrees;
        f.seconds = tuned.seconds;
        return f;
    }

    static Template FlinchTemplate(TuningSection section)
        => Template.Create("flinch", root => { root.AddComponent<HitFlinch>(); TemplateTuning.BindBehaviours(section, root); });

    static Template Spurt(TuningSection section) => Template.Create("blood spurt", root =>
    {
        var look = Read(section);
        var picture = new GameObject("picture", root.Transform);
        var animator = Animator(picture, section, look);
        var spurt = root.AddComponent<BloodSpurt>();
        spurt.picture = animator;
        TemplateTuning.BindBehaviours(section, root, Names);
    });

    static Template Mist(TuningSection section) => Template.Create("blood mist", root =>
    {
        var look = Read(section);
        Animator(root, section, look);
        root.AddComponent<CloudBlood>();
        root.Transform.LocalScale = new System.Numerics.Vector3(look.scale, look.scale, 1f);
        TemplateTuning.BindBehaviours(section, root, Names);
    });

    static Template Drop(TuningSection section) => Template.Create("blood drop", root =>
    {
        var look = Read(section);
        var animator = Animator(root, section, look);
        animator.loop = false;
        var blood = root.AddComponent<Blood>();
        var stains = new List<Sprite?>();
        var sheet = ContentArt.Sheet("blood");
        // A landed drop shows the stain of the frame it landed in: the stains of the first flight's frames.
        var first = animator.animations[0];
        for (int i = 0; i < first.Count; i++)
        {
            string stain = first.name.Replace("blood.drop.", "blood.stain.", StringComparison.Ordinal) + "." + NumberText.Format(i + 1);
            stains.Add(sheet.Find(stain) ?? throw new TuningException(section.Table.File, section.Get("animations")?.Line ?? section.Line, "animations", $"no stain '{stain}' in {sheet.File}"));
        }
        blood.sprites = [.. stains];
        var floor = new GameObject("stain", root.Transform).AddComponent<SpriteRenderer>();
        floor.SortingOrder = DrawOrder.Stains;
        blood.renderOnFloor = floor;
        blood.Enabled = false;
        root.Transform.LocalScale = new System.Numerics.Vector3(look.scale, look.scale, 1f);
        TemplateTuning.BindBehaviours(section, root, Names);
    });

    static readonly ContentNames Names = new(null);

    static Look Read(TuningSection section)
    {
        var look = new Look();
        TemplateTuning.BindRecord(section, look);
        return look;
    }

    static AnimatorSprite Animator(GameObject go, TuningSection section, Look look)
    {
        var sheet = ContentArt.Sheet("blood");
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = DrawOrder.HitEffects;
        var animator = go.AddComponent<AnimatorSprite>();
        var list = new List<AnimationSprite>();
        foreach (var name in look.animations)
        {
            var anim = sheet.FindAnimation(name)
                ?? throw new TuningException(section.Table.File, section.Get("animations")?.Line ?? section.Line, "animations", $"no animation '{name}' in {sheet.File}");
            list.Add(new AnimationSprite(name, [.. anim.Frames]));
        }
        animator.animations = [.. list];
        animator.initialAnimation = list[0].name;
        animator.loop = false;
        animator.playStart = false;
        animator.speed = look.fps;
        r.Sprite = list[0].Frame(0);
        return animator;
    }

    /// <summary>The content lint of the table: every section binds and names what the sheets have.</summary>
    public static void CheckTable(TuningTable t)
    {
        TemplateTuning.BindRecord(t["hits"], new Pools());
        Spurt(t["hits.spurt"]);
        Mist(t["hits.mist"]);
        Drop(t["hits.drop"]);
        FlinchTemplate(t["hits.flinch"]);
    }
}
