/*
 * Checks how a hit on a damage zone makes a renderer show a prepared copy of its look with hole
 * and blood stamped on it, for sprites and for textures shown through a material. Figure builds a
 * target with two zones, LoadScene and Frames let the components start and register their copies,
 * Hit fires a zone, and Shows asks the registry which copy is on screen. Other tests call
 * DamageOfSprite.Create directly, without a scene. The registry SpriteWithDamage and the rotation
 * DamageOfSprite.currentAngle are static, so the absolute counts and indices asserted here assume
 * that a test begins with an empty registry.
 */
using System.Numerics;
using Holdout.Engine;
using static Holdout.Tests.Damage.DamageFixtures;

namespace Holdout.Tests.Damage;

public class DamageOfSpriteTests : GameTest
{
    /// <summary>
    /// Fully opaque, and unlike any decal colour used here, so alpha 0 can come only from a hole
    /// and a changed colour only from a decal.
    /// </summary>
    static readonly Color32 Skin = new(200, 160, 140, 255);

    // 64 x 64 at 100 pixels per unit, pivot in the middle: local (x, y) is pixel (32 + 100x, 32 + 100y).
    readonly Sprite look = Engine.Sprite.Create(Texture("head", 64, 64, Skin), 100f, "head");
    /// <summary>
    /// The stamp's own opaque black does not reach the copy: where it is opaque, the copy becomes
    /// transparent.
    /// </summary>
    readonly Sprite hole = Engine.Sprite.Create(Texture("hole", 8, 8, new Color32(0, 0, 0, 255)), 100f, "hole");
    /// <summary>
    /// Twice the width of the hole, so a ring of blood stays visible at whatever angle the pair is
    /// stamped. Six pixels from the centre is outside the 8-pixel hole even along its diagonal
    /// (about 5.7) and inside the 16-pixel blood even along its side (8).
    /// </summary>
    readonly Sprite blood = Engine.Sprite.Create(Texture("blood", 16, 16, new Color32(120, 0, 0, 255)), 100f, "blood");

    /// <summary>
    /// Handles to the parts of one figure. The fields are null until Figure has filled them, so a
    /// setup action may use them but code that runs before Figure may not.
    /// </summary>
    sealed class Target
    {
        public GameObject root = null!;
        public SpriteRenderer render = null!;
        public AreaDamage a = null!, b = null!;
        public DamageOfSprite da = null!, db = null!;
    }

    /// <summary>A head with zone A up left (pixel 17, 42) and zone B down right (pixel 47, 22).</summary>
    Target Figure(string name, float x, Action<Target>? setup = null)
    {
        var t = new Target { root = new GameObject(name) };
        // Moves the root only. Zone positions are relative to the part, so figures at x = 0 and x
        // = 3 have the same damage ids and share their copies.
        t.root.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var part = new GameObject("Head", t.root.Transform);
        t.render = part.AddComponent<SpriteRenderer>();
        t.render.Sprite = look;
        (t.a, t.da) = Zone(part, "A", new Vector2(-0.15f, 0.1f), t.render);
        (t.b, t.db) = Zone(part, "B", new Vector2(0.15f, -0.1f), t.render);
        // Runs last, when both zones are wired, but still inside the scene's load callback, so a
        // test can change fields that the components read when they start.
        setup?.Invoke(t);
        return t;
    }

    (AreaDamage, DamageOfSprite) Zone(GameObject part, string name, Vector2 at, SpriteRenderer render)
    {
        var zone = part.AddComponent<AreaDamage>();
        zone.position = at;
        zone.radius = 0.05f;
        var comp = part.AddComponent<DamageOfSprite>();
        comp.nameDamage = name;
        comp.hole = hole;
        comp.blood = blood;
        comp.list = [render];
        comp.area = zone;
        // The zone reaches its component through this list. The texture zones further down set no
        // area on the component and still react to hits, so this is the link that a hit travels
        // along.
        zone.listComps.Add(comp);
        return (zone, comp);
    }

    /// <summary>
    /// Matches by sprite instance and skips the empty entries of the table. "source" therefore
    /// means no more than that the sprite shown is not a registered copy.
    /// </summary>
    static string Shows(SpriteRenderer render)
        => SpriteWithDamage.sprites.FirstOrDefault(r => r is not null && r.sprite == render.Sprite)?.GetListID() ?? "source";

    /// <summary>
    /// Aims at the zone's centre and asserts that the hit was accepted, so a sprite that stays the
    /// same afterwards cannot be explained by a miss.
    /// </summary>
    static void Hit(AreaDamage zone) => Assert.True(zone.HitTestPoint(zone.GetWorldPosition(), 1f));

    [Fact]
    public void Zones_firing_swap_in_the_copy_that_adds_their_damage_shared_by_targets_of_the_same_look()
    {
        Target first = null!, second = null!;
        LoadScene(_ =>
        {
            // Zone A is the one hit twice below, so it alone is made reusable.
            first = Figure("First", 0f, t => t.a.reuse = true);
            second = Figure("Second", 3f);
        });
        Frames(1);

        // Both targets' zones have started; the second found every copy made.
        Assert.Equal(3, SpriteWithDamage.Count());
        string idA = first.da.IdDamage(first.a), idB = first.db.IdDamage(first.b);
        Assert.Equal(("A:-0.15;0.1", "B:0.15;-0.1"), (idA, idB));
        // Two damages give 2 x 2 - 1 = 3 copies, one for each non-empty combination. A starts
        // first and adds [A]; B then adds [B] and [A][B]. Later assertions rely on this order of
        // indices.
        Assert.Equal(["[" + idA + "]", "[" + idB + "]", "[" + idA + "][" + idB + "]"],
            SpriteWithDamage.sprites.Take(3).Select(r => r!.GetListID()));
        Assert.All(SpriteWithDamage.sprites.Take(3), r => Assert.True(r!.sprite.Texture.IsDirty));

        Hit(first.b);
        // B is hit before A, yet the combined id below still lists A first: the id follows the
        // order of registration, not the order of hits.
        Assert.Equal($"[{idB}]", Shows(first.render));
        Hit(first.a);
        Assert.Equal($"[{idA}][{idB}]", Shows(first.render));
        Hit(first.a);   // a reusable zone fires again: nothing more to add
        Assert.Equal($"[{idA}][{idB}]", Shows(first.render));
        // Sharing copies does not share state: the second target keeps its source sprite until one
        // of its own zones fires.
        Assert.Equal("source", Shows(second.render));

        Hit(second.a);
        // Index 0 is the copy with A alone. The same instance is expected, not an equal picture,
        // which shows that the hit looked the copy up and did not stamp a new one.
        Assert.Same(SpriteWithDamage.sprites[0]!.sprite, second.render.Sprite);
        Assert.Equal(3, SpriteWithDamage.Count());
        Assert.Empty(Logs.Errors);
        Assert.Empty(Logs.Warnings);

        // The shown copy carries both holes, in blood, where the zones are; the source is untouched.
        var both = first.render.Sprite!.Texture;
        Assert.Equal(0, both.GetPixel32(17, 42).A);
        Assert.Equal(0, both.GetPixel32(47, 22).A);
        Assert.Equal(new Color32(120, 0, 0, 255), both.GetPixel32(17 + 6, 42));
        Assert.Equal(Skin, both.GetPixel32(32, 32));
        var onlyA = second.render.Sprite!.Texture;
        Assert.Equal(0, onlyA.GetPixel32(17, 42).A);
        Assert.Equal(Skin, onlyA.GetPixel32(47, 22));
        // Stamping must write into the copies alone, because other objects may show the same
        // source texture.
        Assert.All(look.Texture.GetPixels32(), c => Assert.Equal(Skin, c));
    }

    [Fact]
    public void A_zone_whose_id_the_registry_does_not_know_changes_no_sprite()
    {
        Target t = null!;
        // The hit below lands 0.01 from the centre, well inside the radius of 0.05, so it is
        // accepted while the id it yields differs from the registered A:-0.15;0.1.
        LoadScene(_ => t = Figure("Target", 0f, t => t.a.usePointHit = true));
        Frames(1);
        // While the zone fires its centre is the hit point, so the id is one nobody registered.
        Assert.True(t.a.HitTestPoint(t.a.GetWorldPosition() + new Vector2(0.01f, 0f), 1f));
        Assert.Same(look, t.render.Sprite);
        // An unknown id is passed over silently, unlike a missing combination of known damages,
        // which the full-table test expects to be logged.
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void With_the_damage_setting_off_at_level_start_no_copies_are_made_and_hits_change_nothing()
    {
        // Has to be set before the scene loads, because the components take their decision when
        // they start.
        DamageOfSprite.enabledComponents = false;
        Target t = null!;
        LoadScene(_ => t = Figure("Target", 0f));
        Frames(1);
        Assert.Equal(0, SpriteWithDamage.Count());
        Assert.False(t.da.Enabled);

        // Turning the setting back on does not revive a component that was disabled at start, so
        // the accepted hit finds nothing to swap in.
        DamageOfSprite.enabledComponents = true;
        Hit(t.a);
        Assert.Same(look, t.render.Sprite);
    }

    [Fact]
    public void An_unreadable_decal_is_reported_and_the_copies_take_the_other_one()
    {
        var locked = Texture("locked", 8, 8, new Color32(0, 0, 0, 255));
        locked.IsReadable = false;
        Target t = null!;
        // The inner t is the figure being built and hides the outer one, which is still null until
        // Figure returns. Only A's hole is locked; its blood and both decals of B stay readable.
        LoadScene(_ => t = Figure("Target", 0f, t => t.da.hole = Engine.Sprite.Create(locked, 100f, "locked")));
        Frames(1);
        // A's hole belongs to two of the three copies, [A] and [A][B], yet it is reported once.
        Assert.Equal(["DamageOfSprite: текстура locked недоступна для чтения и не наносится"], Logs.Errors);
        Assert.Equal(3, SpriteWithDamage.Count());

        Hit(t.a);
        Assert.Equal($"[{t.da.IdDamage(t.a)}]", Shows(t.render));
        // Blood only: the skin under zone A keeps its alpha.
        Assert.Equal(255, t.render.Sprite!.Texture.GetPixel32(17, 42).A);
        // Alpha alone would also pass if nothing had been stamped; the changed colour proves that
        // the blood was applied.
        Assert.NotEqual(Skin, t.render.Sprite.Texture.GetPixel32(17, 42));
    }

    [Fact]
    public void A_component_without_hole_or_blood_switches_itself_off()
    {
        Target t = null!;
        // Both decals have to go, since one is enough to work with: other tests here register
        // damage with a hole alone or blood alone.
        LoadScene(_ => t = Figure("Target", 0f, t => { t.db.hole = null; t.db.blood = null; }));
        Frames(1);
        Assert.True(t.da.IsReady());
        Assert.False(t.db.Enabled);
        // Just the copy for A: the switched-off B adds neither its own copy nor a combination.
        Assert.Equal(1, SpriteWithDamage.Count());
    }

    [Fact]
    public void Each_damage_registered_is_stamped_at_the_next_step_of_fifteen_degrees()
    {
        // A fixed seed makes the random starting angle, and so this test, repeatable.
        GameRandom.Seed(7);
        DamageOfSprite.Create(Sprite("s1"), "", "x", Vector2.Zero, false, true, hole, null);
        int first = DamageOfSprite.currentAngle;
        Assert.InRange(first, 15, 150);
        Assert.Equal(0, first % 15);

        var angles = new List<int>();
        // Starts near the end of the circle so that the three calls cross it.
        DamageOfSprite.currentAngle = 330;
        for (int i = 0; i < 3; i++)
        {
            // A new sprite on each pass is needed because the damage id is the same; on one sprite
            // the second call would find its damage registered and would not turn.
            DamageOfSprite.Create(Sprite("s" + (i + 2)), "", "x", Vector2.Zero, false, true, hole, null);
            angles.Add(DamageOfSprite.currentAngle);
        }
        // 330 + 15 = 345. The next step would be 360, which wraps to 15 and not to 0, so an
        // unrotated stamp does not occur here.
        Assert.Equal([345, 15, 30], angles);

        // A damage already registered makes nothing and leaves the rotation where it is.
        DamageOfSprite.Create(SpriteWithDamage.sprites[0]!.source, "", "x", Vector2.Zero, false, true, hole, null);
        Assert.Equal(30, DamageOfSprite.currentAngle);
        Assert.Equal(4, SpriteWithDamage.Count());
    }

    [Fact]
    public void On_the_edge_a_zone_inside_the_body_is_stamped_where_the_silhouette_ends()
    {
        // Opaque only in columns and rows 20..43.
        var tex = Texture("torso", 64, 64, new Color32(0, 0, 0, 0));
        // Leaves an opaque square of 24 x 24 pixels with a transparent border, so the silhouette
        // ends well inside the texture's bounds.
        for (int y = 20; y < 44; y++)
            for (int x = 20; x < 44; x++) tex.SetPixel32(x, y, Skin);
        var torso = Engine.Sprite.Create(tex, 100f, "torso");

        // Local (-0.04, 0) is pixel (28, 32): inside, left of the centre; the ray outward ends at x = 20.
        DamageOfSprite.Create(torso, "", "edge", new Vector2(-0.04f, 0f), true, true, hole, null);
        var copy = SpriteWithDamage.sprites[0]!.sprite.Texture;
        // The hole is centred near x = 20 and reaches at least 4 pixels to each side at any angle,
        // which covers 20 and 22. The zone's own pixel at 28 is 8 away, beyond the hole's half
        // diagonal of about 5.7, and must stay opaque.
        Assert.Equal(0, copy.GetPixel32(20, 32).A);
        Assert.Equal(0, copy.GetPixel32(22, 32).A);
        Assert.Equal(255, copy.GetPixel32(28, 32).A);
    }

    [Fact]
    public void A_source_whose_pixels_cannot_be_read_is_reported_even_when_its_damage_slides_to_the_edge()
    {
        var locked = Texture("torso", 64, 64, Skin);
        locked.IsReadable = false;
        var torso = Engine.Sprite.Create(locked, 100f, "torso");
        // Covers both routes: stamping at the zone itself, and first searching the pixels for the
        // silhouette's edge. The two names keep the runs apart as separate damages, so two errors
        // are expected.
        foreach (var onEdge in new[] { false, true })
            DamageOfSprite.Create(torso, "", onEdge ? "edge" : "centre", new Vector2(-0.04f, 0f), onEdge, true, hole, null);
        Assert.Equal(0, SpriteWithDamage.Count());
        Assert.Equal(2, Logs.Errors.Count());
        Assert.All(Logs.Errors, e => Assert.Contains("torso", e));
    }

    [Fact]
    public void A_missing_renderer_is_reported_and_the_rest_of_the_list_is_skipped()
    {
        var other = Engine.Sprite.Create(Texture("arm", 16, 16, Skin), 100f, "arm");
        LoadScene(_ => Figure("Target", 0f, t =>
        {
            var arm = new GameObject("Arm", t.root.Transform).AddComponent<SpriteRenderer>();
            arm.Sprite = other;
            // The gap sits between two valid renderers to show that the walk stops at it: the head
            // before it gets a copy, the arm after it does not.
            t.da.list = [t.render, null, arm];
            // Emptied so that B contributes nothing and the counts below come from A's list alone.
            t.db.list = [];
        }));
        Frames(1);
        Assert.Equal(["Head: SpriteRenderer не найден в list[1]"], Logs.Warnings);
        Assert.Equal(1, SpriteWithDamage.Count(look));
        Assert.Equal(0, SpriteWithDamage.Count(other));
    }

    [Fact]
    public void A_combination_the_full_table_could_not_hold_is_reported_and_the_part_keeps_its_sprite()
    {
        // Stamps nothing, since this test needs filled table entries and not pictures.
        static void Blank(Texture t, Vector2 p) { }
        // Two families of six damages leave two entries free.
        foreach (var name in new[] { "f1", "f2" })
        {
            var filler = Sprite(name, 2, 2);
            // The k-th damage adds itself alone and joined to each existing combination: 1 + 2 + 4
            // + 8 + 16 + 32 = 63 entries for a sprite, 126 for the two.
            for (int k = 1; k <= 6; k++) SpriteWithDamage.Create(filler, "", "d" + k, Blank, Vector2.Zero);
        }
        Target t = null!;
        LoadScene(_ => t = Figure("Target", 0f));
        Frames(1);
        // 126 + [A] + [B] = 128, which is the full table.
        Assert.Equal(128, SpriteWithDamage.Count());
        Assert.Single(Logs.Errors);   // {A, B} did not fit

        Hit(t.a);
        var onlyA = t.render.Sprite;
        Assert.Equal($"[{t.da.IdDamage(t.a)}]", Shows(t.render));
        Hit(t.b);
        // With A shown, a hit on B asks for [A][B]. As that is not in the table, the part keeps
        // the damage it already shows instead of falling back to [B] or to the source.
        Assert.Same(onlyA, t.render.Sprite);
        Assert.Equal("DamageOfSprite:\nSpriteWithDamage.GetSprite: NULL /" + t.db.IdDamage(t.b), Logs.Errors.Last());
    }

    [Fact]
    public void A_texture_shown_through_a_material_property_takes_the_decals_of_its_zones()
    {
        var skin = Texture("skin", 64, 64, Skin);
        var decal = Texture("bruise", 8, 8, new Color32(0, 0, 255, 255));
        var material = new Material(Shader.SpriteMaterialTexture, "Damaged");
        // Declared ahead of the local function that captures it. The scene callback assigns it
        // before it calls Zone, which puts it in the component's list.
        SpriteRenderer render = null!;
        (AreaDamage zone, DamageTextureMaterial comp) Zone(GameObject part, string name, Vector2 at, DamageTextureMaterial.Action rule)
        {
            var zone = part.AddComponent<AreaDamage>();
            zone.position = at;
            var comp = part.AddComponent<DamageTextureMaterial>();
            comp.nameDamage = name;
            comp.decal = decal;
            comp.overlay = rule;
            comp.texture = skin;
            comp.material = material;
            comp.renders = [render];
            zone.listComps.Add(comp);
            return (zone, comp);
        }
        AreaDamage a = null!, b = null!;
        DamageTextureMaterial ca = null!;
        LoadScene(_ =>
        {
            var part = new GameObject("Body");
            render = part.AddComponent<SpriteRenderer>();
            render.Sprite = look;
            render.Color = new Color(1f, 0.5f, 0.5f, 1f);
            (a, ca) = Zone(part, "A", new Vector2(-0.15f, 0.1f), DamageTextureMaterial.Action.Default);
            (b, var _) = Zone(part, "B", new Vector2(0.15f, -0.1f), DamageTextureMaterial.Action.Multiply);
        });
        Frames(1);

        // The test never sets group; the component fills it in with the name of the texture
        // property.
        Assert.Equal("_MainTex", ca.group);
        Assert.Equal(3, SpriteWithDamage.CountTextures());
        var m = render.Material;
        // The renderer gets its own instance, so swapping the texture on a hit leaves the shared
        // material alone. The renderer's tint is carried over to that instance.
        Assert.NotSame(material, m);
        Assert.Same(Shader.SpriteMaterialTexture, m.Shader);
        Assert.Same(skin, m.MainTexture);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), m.Color);

        Hit(b);
        // Textures are registered in the same order as sprites: A at 0, B at 1, both at 2.
        var onlyB = SpriteWithDamage.textures[1]!;
        // m was taken before the hit, so this also shows that the texture is swapped inside the
        // same material instance.
        Assert.Same(onlyB.texture, m.MainTexture);
        Hit(a);
        var both = SpriteWithDamage.textures[2]!;
        Assert.Same(both.texture, m.MainTexture);
        Assert.Equal($"[{ca.IdDamage(a)}][{IdB()}]", both.GetListID());
        // Default covers with the decal's colour; Multiply keeps only the blue of the skin.
        Assert.Equal(new Color32(0, 0, 255, 255), both.texture.GetPixel32(17, 42));
        Assert.Equal(new Color32(0, 0, 140, 255), both.texture.GetPixel32(47, 22));
        Assert.Equal(Skin, skin.GetPixel32(17, 42));
        Assert.Empty(Logs.Errors);

        // B's component was discarded, so its id is rebuilt from the damage name and the zone's
        // position.
        string IdB() => DamageIds.Build("B", b.position);
    }

    [Fact]
    public void A_texture_component_without_a_material_switches_itself_off_and_a_missing_renderer_is_an_error()
    {
        DamageTextureMaterial off = null!, broken = null!, locked = null!;
        LoadScene(_ =>
        {
            var part = new GameObject("Body");
            var zone = part.AddComponent<AreaDamage>();
            off = part.AddComponent<DamageTextureMaterial>();
            off.texture = Texture("skin", 8, 8, Skin);
            off.decal = Texture("decal", 4, 4, Skin);
            broken = part.AddComponent<DamageTextureMaterial>();
            broken.texture = off.texture;
            broken.decal = off.decal;
            broken.material = new Material(Shader.SpriteMaterialTexture);
            broken.renders = [null];
            locked = part.AddComponent<DamageTextureMaterial>();
            locked.texture = off.texture;
            locked.decal = Texture("locked", 4, 4, Skin);
            locked.decal.IsReadable = false;
            locked.material = broken.material;
            locked.renders = [part.AddComponent<SpriteRenderer>()];
            // The expected errors come in the order of this list, locked before broken, and not in
            // the order in which the components were added.
            zone.listComps.Add(off);
            zone.listComps.Add(locked);
            zone.listComps.Add(broken);
        });
        Frames(1);
        Assert.False(off.Enabled);
        Assert.False(locked.Enabled);
        // A null renderer is logged but does not disable the component, while a missing material
        // disables it without a message.
        Assert.True(broken.Enabled);
        Assert.Equal(["DamageTextureMaterial Body: текстура locked недоступна для чтения", "SpriteRenderer не найден в Body.DamageTextureMaterial.renders[0]"], Logs.Errors);
        Assert.Equal(0, SpriteWithDamage.CountTextures());
    }

    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0.35f, 0.45f, 0.55f, 1f)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.7f, 1f, 0f, 0f, 0f, 0.2f, 0.4f, 0.6f, 0.7f)]
    public void The_overlay_rule_mixes_by_the_decal_s_alpha(float tr, float tg, float tb, float ta, float dr, float dg, float db, float da,
        float er, float eg, float eb, float ea)
    {
        // In the first row the decal's alpha is 0.5, so red becomes 0.2 x 0.5 + 0.5 x 0.5 = 0.35.
        // In the second it is 0 and the target comes back unchanged. The target's alpha is kept in
        // both.
        var c = DamageTextureMaterial.OverlayDecal(new Color(tr, tg, tb, ta), new Color(dr, dg, db, da));
        Assert.Equal((er, eg, eb, ea), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), c.A));
        var mul = DamageTextureMaterial.MultiplyColor(new Color(tr, tg, tb, ta), new Color(dr, dg, db, da));
        // Multiplying ignores the decal's alpha: the second row still loses green and blue to a
        // decal whose alpha is 0. Colours are rounded against float error; alpha passes through
        // and is compared exactly.
        Assert.Equal((MathF.Round(tr * dr, 4), MathF.Round(tg * dg, 4), MathF.Round(tb * db, 4), ta),
            (MathF.Round(mul.R, 4), MathF.Round(mul.G, 4), MathF.Round(mul.B, 4), mul.A));
    }
}
