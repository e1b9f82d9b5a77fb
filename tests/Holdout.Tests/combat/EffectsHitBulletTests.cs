/*
 * Checks how EffectsHitBullet turns a bullet hit into visible effects: pooled objects chosen by
 * the surface's material, or one shared default object when effects are off. Tests build a world,
 * usually through Scene, run one frame so the pools exist, then pass hand-made HitBullet records
 * to AddObjectsOnStage. They inspect the returned objects, the container's children and the logged
 * warnings, while EffectProbe on each template records activation and notifications. The static
 * settings multiplyAmount and enabledComponents have to be set before Scene, because they shape
 * what is built there.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Combat;

/// <summary>An effect object that notes its creation and the hits it is told of.</summary>
public class EffectProbe : Behaviour
{
    public static int created;
    [Runtime] public List<HitBullet> told = new();

    /// <summary>
    /// Awake runs when an object first becomes active, so dormant pool copies do not count, and
    /// using a copy again does not raise the number.
    /// </summary>
    protected internal override void Awake() => created++;

    public void OnEffectHitBullet(HitBullet hit) => told.Add(hit);
}

public class EffectsHitBulletTests : GameTest
{
    static readonly PhysicsMaterial2D Wood = new("wood");

    EffectsHitBullet effects = null!;
    Collider2D fleshWall = null!, woodWall = null!, bareWall = null!;

    /// <summary>
    /// xUnit makes a new instance of this class for each test, so the static count starts from zero
    /// every time.
    /// </summary>
    public EffectsHitBulletTests() => EffectProbe.created = 0;

    /// <summary>
    /// The rotation decides the behaviour under test: a template left at 0 is turned to the hit's
    /// normal, while one with its own angle keeps it.
    /// </summary>
    static Template Effect(string name, float rotation = 0f) => Template.Create(name, root =>
    {
        root.AddComponent<EffectProbe>();
        root.Transform.LocalRotation = rotation;
    });

    /// <summary>
    /// The pools are filled in after AddComponent but still inside the load callback, so the
    /// component has to read them later than its own creation. Called without arguments, it leaves
    /// only the default effect.
    /// </summary>
    void Scene(params (PhysicsMaterial2D material, Template drops, int max)[] pools)
    {
        LoadScene(_ =>
        {
            var go = new GameObject("Effects");
            effects = go.AddComponent<EffectsHitBullet>();
            effects.defaultEffect = Effect("Puff");
            foreach (var (material, drops, max) in pools)
                effects.effects.Add(new EffectHit { material = material, drops = drops, max = max });
            fleshWall = Figures.HitBox(new GameObject("Flesh"), Vector2.One, Vector2.Zero, Figures.Flesh);
            woodWall = Figures.HitBox(new GameObject("Wood"), Vector2.One, Vector2.Zero, Wood);
            // The parent gives this collider the path Crate/Bare, which the missing-material
            // warning prints.
            bareWall = Figures.HitBox(new GameObject("Bare", new GameObject("Crate").Transform), Vector2.One, Vector2.Zero, null);
        });
        Frames(1);
    }

    static HitBullet Hit(Collider2D collider, Vector2 point, Vector2 normal)
        => new() { raycastHit = new RaycastHit2D(collider, point, normal, 1f, 0.1f), raycastAll = new List<RaycastHit2D>() };

    [Fact]
    public void Pools_start_dormant_and_are_used_round_robin()
    {
        var blood = Effect("Blood");
        Scene((Figures.Flesh, blood, 3));
        var container = World.FindByName("effectsHitBullet")!;
        // Pooled names are the material, the template and an index joined by dots. The ordinal
        // prefix test keeps out other children of the container.
        var pooled = container.Transform.Children.Select(c => c.GameObject).Where(g => g.Name.StartsWith("flesh", StringComparison.Ordinal)).ToList();
        Assert.Equal(["flesh.Blood.0", "flesh.Blood.1", "flesh.Blood.2"], pooled.Select(g => g.Name));
        Assert.All(pooled, g => Assert.False(g.ActiveSelf));
        Assert.Equal(0, EffectProbe.created);   // nothing plays before it is used

        var placed = new List<GameObject>();
        // Four hits on a pool of three: hits 0 to 2 take copies 0 to 2, and hit 3 wraps round to
        // copy 0, so placed[0] and placed[3] are one object and only three were ever woken.
        for (int i = 0; i < 4; i++)
        {
            var hit = Hit(fleshWall, new Vector2(i, 2f), new Vector2(0f, 1f));
            var list = effects.AddObjectsOnStage(hit);
            var obj = Assert.Single(list);
            placed.Add(obj);
            Assert.True(obj.ActiveSelf);
            Assert.Equal(new Vector3(i, 2f, 0f), obj.Transform.Position);
            // The normal (0, 1) points straight up, which is 90 degrees from the +x axis.
            Assert.Equal(90f, obj.Transform.Rotation, 3);
            // The last entry is checked because copy 0 is told twice, by hits 0 and 3.
            Assert.Same(hit, obj.GetComponent<EffectProbe>()!.told[^1]);
        }
        Assert.Same(placed[0], placed[3]);
        Assert.Equal(3, placed.Distinct().Count());
        Assert.Equal(3, EffectProbe.created);
        Assert.Same(effects, EffectsHitBullet.main);
    }

    [Fact]
    public void Two_pools_of_one_surface_place_two_objects_and_other_surfaces_none()
    {
        // The third pool's material is a different object from Figures.Flesh that only shares its
        // name.
        Scene((Figures.Flesh, Effect("Blood"), 2), (Wood, Effect("Splinters", 30f), 2), (new PhysicsMaterial2D("flesh"), Effect("Chunk"), 2));
        var list = effects.AddObjectsOnStage(Hit(fleshWall, Vector2.Zero, new Vector2(-1f, 0f)));
        // Matched by the material's name, listed in reverse order of the pools.
        Assert.Equal(["flesh.Chunk.0", "flesh.Blood.0"], list.Select(g => g.Name));

        var wood = Assert.Single(effects.AddObjectsOnStage(Hit(woodWall, Vector2.Zero, new Vector2(-1f, 0f))));
        Assert.Equal(30f, wood.Transform.Rotation, 3);   // its template's own rotation is kept
        // A second normal, pointing down instead of left, shows that the 30 degrees do not depend
        // on the direction of the hit.
        wood = Assert.Single(effects.AddObjectsOnStage(Hit(woodWall, Vector2.Zero, new Vector2(0f, -1f))));
        Assert.Equal(30f, wood.Transform.Rotation, 3);

        // An explicit material: flesh effects for a hit on wood.
        Assert.Equal(2, effects.AddObjectsOnStage(Hit(woodWall, Vector2.Zero, Vector2.UnitX), Figures.Flesh).Count);
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void An_empty_slot_in_the_pools_is_reported_and_the_other_pools_still_place_effects()
    {
        LoadScene(_ =>
        {
            effects = new GameObject("Effects").AddComponent<EffectsHitBullet>();
            effects.effects.Add(null!);
            effects.effects.Add(new EffectHit { material = Figures.Flesh, drops = Effect("Blood"), max = 2 });
            // This entry has a material but no template, so it shares the flesh surface with the
            // valid pool yet must add nothing to the hit below.
            effects.effects.Add(new EffectHit { material = Figures.Flesh, max = 2 });
            fleshWall = Figures.HitBox(new GameObject("Flesh"), Vector2.One, Vector2.Zero, Figures.Flesh);
        });
        Frames(1);
        Assert.Equal(["EffectsHitBullet 'Effects': effects[0] is empty; skipped.",
            "EffectsHitBullet 'Effects': effects[2] lacks a material or a drops template; it places nothing."], Logs.Warnings);
        var placed = Assert.Single(effects.AddObjectsOnStage(Hit(fleshWall, Vector2.Zero, Vector2.UnitX)));
        Assert.Equal("flesh.Blood.0", placed.Name);
    }

    [Fact]
    public void Pool_sizes_follow_the_shared_factor()
    {
        // The sizes are scaled and the fraction dropped: 3 × 1.5 = 4.5 gives 4 copies, and 1 × 1.5
        // = 1.5 gives 1. Rounding to the nearest would give 2 for the second.
        EffectsHitBullet.multiplyAmount = 1.5f;
        Scene((Figures.Flesh, Effect("Blood"), 3), (Wood, Effect("Splinters"), 1));
        var names = World.FindByName("effectsHitBullet")!.Transform.Children.Select(c => c.Name).ToList();
        Assert.Equal(4, names.Count(n => n.StartsWith("flesh.", StringComparison.Ordinal)));
        Assert.Equal(1, names.Count(n => n.StartsWith("wood.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hit_on_a_collider_without_a_material_is_reported_and_places_nothing()
    {
        Scene((Figures.Flesh, Effect("Blood"), 2));
        Assert.Empty(effects.AddObjectsOnStage(Hit(bareWall, Vector2.Zero, Vector2.UnitX)));
        Assert.Equal(["AddObjectsOnStage: material is NULL.\nCollider:Crate/Bare"], Logs.Warnings);
        Assert.Equal(0, EffectProbe.created);
    }

    [Fact]
    public void With_effects_off_one_default_effect_follows_the_hits_and_hides_half_a_second_after_the_last()
    {
        EffectsHitBullet.enabledComponents = false;
        Scene((Figures.Flesh, Effect("Blood"), 2));
        Assert.False(effects.Enabled);
        // With effects off no surface pools are made at all; only the default object is prepared,
        // and it stays inactive until a hit.
        Assert.DoesNotContain(World.FindByName("effectsHitBullet")!.Transform.Children, c => c.Name.StartsWith("flesh", StringComparison.Ordinal));
        var puff = effects.DefaultEffectObject!;
        Assert.False(puff.ActiveSelf);

        // The default effect is shown but not returned, so callers get an empty list.
        Assert.Empty(effects.AddObjectsOnStage(Hit(fleshWall, new Vector2(1f, 1f), new Vector2(0f, -1f))));
        Assert.True(puff.ActiveSelf);
        // The normal (0, -1) is -90 degrees, expressed as 270.
        Assert.Equal(270f, puff.Transform.Rotation, 3);
        Frames(19);   // 0.297 s
        // This hit must restart the half second. The next check comes 45 frames, about 0.703 s,
        // after the first hit, so a delay still counted from there would already have hidden the
        // object.
        effects.AddObjectsOnStage(Hit(fleshWall, new Vector2(2f, 1f), new Vector2(-1f, 0f)));
        Assert.Equal(new Vector3(2f, 1f, 0f), puff.Transform.Position);
        Frames(26);   // 0.406 s after the last hit
        Assert.True(puff.ActiveSelf);
        Frames(7);    // 0.516 s
        Assert.False(puff.ActiveSelf);
        Assert.Equal(1, EffectProbe.created);   // only the default effect ever played
    }

    [Fact]
    public void The_first_instance_stays_the_shared_one()
    {
        Scene();
        // Created after the first instance has become main, so it must not replace it.
        var second = new GameObject("More").AddComponent<EffectsHitBullet>();
        Assert.Same(effects, EffectsHitBullet.main);
        Assert.NotSame(effects, second);
    }
}
