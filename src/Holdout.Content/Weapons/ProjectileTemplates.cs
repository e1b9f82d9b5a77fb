/*
 * Turns a projectile section into a reusable template whose flight is run by the arrow or rocket
 * behaviour. Get is the cached way in; Build does the work, reading the record through Art and
 * then assembling the shared picture, body and line weapon before the parts of one kind. Flame and
 * Blast add a rocket's optional visuals. A bad name or value throws a TuningException pointing at
 * its key's line, or at the section's line when the key is absent.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Builds the templates of the projectiles the bow and the launcher fire from their sections of
/// "weapons.table": the arrow (its flight, its own line weapon, the stuck picture) and the
/// rocket (its body, its flame, the explosion's burst of rays, its blast and sound).
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>The surface kind a stuck arrow needs: the zombies' flesh.</summary>
    public const string Flesh = "flesh";

    /// <summary>
    /// Keyed by section name and mask value, since the mask is built into the template: "arrow"
    /// with mask 5 is stored as "arrow|5".
    /// </summary>
    static readonly Dictionary<string, Template> built = new();

    static ProjectileTemplates()
    {
        StaticState.Register(static () => built.Clear());
    }

    public static ProjectileArt Art(TuningSection section)
    {
        var art = new ProjectileArt();
        // No sheet can be given here, because its name is one of the keys being bound.
        TemplateTuning.BindRecord(section, art, new ContentNames(null));
        // Build relies on this check: it treats whatever is not an arrow as a rocket, and reads
        // the first letter of the kind.
        if (art.kind is not ("arrow" or "rocket"))
            throw new TuningException(section.Table.File, section.Get("kind")?.Line ?? section.Line, "kind", $"a projectile is an arrow or a rocket, not '{art.kind}'");
        return art;
    }

    /// <summary>The template of projectile section <paramref name="section"/>, built once; its rays stop at <paramref name="bodies"/>.</summary>
    public static Template Get(TuningSection section, LayerMask bodies)
    {
        string key = section.Name + "|" + bodies.Value;
        // A cached template may have been destroyed since; it is then built again and its entry
        // replaced.
        if (built.TryGetValue(key, out var t) && t.Exists()) return t;
        t = Build(section, bodies);
        built[key] = t;
        return t;
    }

    public static Template Build(TuningSection section, LayerMask bodies)
    {
        var art = Art(section);
        var sheet = ContentArt.Sheet(art.sheet);
        var names = new ContentNames(sheet);
        var look = sheet.Find(art.look)
            ?? throw new TuningException(section.Table.File, section.Get("look")?.Line ?? section.Line, "look", $"no sprite '{art.look}' in {sheet.File}");
        // The projectile starts inside its own body, so its layer is taken out of the mask to keep
        // its rays from stopping there.
        var mask = bodies.Without(art.layer);
        string title = char.ToUpperInvariant(art.kind[0]) + art.kind[1..];
        return Template.Create(title, root =>
        {
            root.Layer = art.layer;
            // Set before the blast is added, which reads this scale to cancel it.
            root.Transform.LocalScale = new Vector3(art.scale, art.scale, 1f);
            // A child of its own, so that a rocket can hide its picture and flame while the root,
            // with blast and sound, stays active.
            var picture = new GameObject("Look", root.Transform);
            var renderer = picture.AddComponent<SpriteRenderer>();
            renderer.Sprite = look;
            renderer.SortingOrder = art.order;
            var body = root.AddComponent<Rigidbody2D>();
            body.Mass = art.mass;
            var line = root.AddComponent<WeaponLine>();
            line.layerBodies = mask;
            if (art.kind == "arrow")
            {
                var box = root.AddComponent<BoxCollider2D>();
                // The root's scale multiplies the collider, so it is divided out: 0.5 wide at
                // scale 2 is stored as 0.25 and measures 0.5 again.
                box.Size = art.bodySize / art.scale;
                var arrow = root.AddComponent<ArrowWeapon>();
                arrow.layerBodies = mask;
                arrow.materialBody = new PhysicsMaterial2D(Flesh);
                // Bound once the components are on the root, so that the section's behaviour keys
                // have something to fill.
                TemplateTuning.BindBehaviours(section, root, names);
            }
            else
            {
                body.GravityScale = 0f;
                var rocket = root.AddComponent<Rocket>();
                rocket.layerBodies = mask;
                rocket.hideOnExplode.Add(picture);
                if (art.explosionSound is not null)
                {
                    var audio = root.AddComponent<AudioSource>();
                    audio.PlayOnAwake = false;
                    audio.Clip = art.explosionSound;
                }
                if (art.flightSound is not null)
                {
                    // On an object of its own: the rocket's own source is the explosion's.
                    var motor = new GameObject("Motor", root.Transform).AddComponent<AudioSource>();
                    motor.PlayOnAwake = false;
                    motor.Loop = true;
                    motor.Clip = art.flightSound;
                    rocket.flightSound = motor;
                }
                if (art.flame.Length > 0) Flame(section, sheet, picture, art);
                if (art.blast.Length > 0) rocket.blasts.Add(Blast(section, root, art));
                TemplateTuning.BindBehaviours(section, root, names);
                // Checked only now because the binding above sets the count. A fifth of 5 bullets
                // is one hit; a fifth of 4 is less than one.
                if (line.bullets < 5)
                    throw new TuningException(section.Table.File, section.Get("WeaponLine.bullets")?.Line ?? section.Line, "WeaponLine.bullets",
                        $"an explosion needs at least 5 bullets (its hits are credited with a fifth of them), not {line.bullets}");
            }
        });
    }

    static void Flame(TuningSection section, SpriteSheet sheet, GameObject picture, ProjectileArt art)
    {
        var animation = sheet.FindAnimation(art.flame)
            ?? throw new TuningException(section.Table.File, section.Get("flame")?.Line ?? section.Line, "flame", $"no animation '{art.flame}' in {sheet.File}");
        var go = new GameObject("Flame", picture.Transform);
        var renderer = go.AddComponent<SpriteRenderer>();
        // One step behind the picture: 319 for the default order of 320.
        renderer.SortingOrder = art.order - 1;
        var animator = go.AddComponent<AnimatorSprite>();
        // The animator takes the sheet's own pace, rounded to whole frames a second, so no frame
        // needs repeating.
        animator.speed = MathX.RoundToInt(animation.Fps);
        animator.animations = [new AnimationSprite("flame", [.. animation.Frames])];
        animator.initialAnimation = "flame";
    }

    static BlastEffect Blast(TuningSection section, GameObject root, ProjectileArt art)
    {
        // The blast is looked up in the effects table, but the error names the projectile's
        // section, where the wrong name was written.
        if (BlastTemplates.Table.Find(art.blast) is not { } blast)
            throw new TuningException(section.Table.File, section.Get("blast")?.Line ?? section.Line, "blast", $"no blast [{art.blast}] in {BlastTemplates.TableFile}");
        return BlastTemplates.Build(blast, root.Transform);
    }
}
