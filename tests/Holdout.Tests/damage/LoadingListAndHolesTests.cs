/*
 * Covers damage prepared by a loading list, and holes drawn by a shader from material properties.
 * The list tests compute an entry from an unstarted template, run the list through the loading
 * screen or by hand, then start a level and check that its zone finds the copy already registered.
 * That works only if entry and started zone produce the same id. The hole tests call
 * SpriteHoles.AddHole on a renderer and read the numbered properties back from its material.
 * Counts are absolute, so a test has to begin with an empty damage registry.
 */
using System.Numerics;
using Holdout.Engine;
using static Holdout.Tests.Damage.DamageFixtures;

namespace Holdout.Tests.Damage;

public class LoadingListAndHolesTests : GameTest
{
    static readonly Color32 Skin = new(200, 160, 140, 255);

    [Fact]
    public void The_loading_screen_registers_the_listed_damages_for_the_sprite_and_its_skins_so_the_level_makes_none()
    {
        var look = Engine.Sprite.Create(Texture("walker", 64, 64, Skin), 100f, "walker");
        var green = Engine.Sprite.Create(Texture("walker-green", 64, 64, Skin), 100f, "walker-green");
        var grey = Engine.Sprite.Create(Texture("walker-grey", 64, 64, Skin), 100f, "walker-grey");
        var hole = Engine.Sprite.Create(Texture("hole", 8, 8, new Color32(0, 0, 0, 255)), 100f, "hole");

        // The zombie as the level editor sees it; the loading entry is computed from it.
        var zombie = Template.Create("Walker", root =>
        {
            var part = new GameObject("Head", root.Transform);
            // An offset on the part, to show that it does not enter the id: the entry below
            // carries the zone's own position, 0.1;0.05.
            part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var render = part.AddComponent<SpriteRenderer>();
            render.Sprite = look;
            var zone = part.AddComponent<AreaDamage>();
            zone.position = new Vector2(0.1f, 0.05f);
            var comp = part.AddComponent<DamageOfSprite>();
            comp.nameDamage = "head";
            comp.group = "walker";
            comp.hole = hole;
            comp.list = [render];
            comp.area = zone;
            zone.listComps.Add(comp);
        });
        var head = zombie.Root.Transform.Find("Head")!.GameObject;
        // Read from the template itself, before any instance exists or any component has started.
        var entry = new ParametersDamageSprites(head.GetComponent<AreaDamage>()!, head.GetComponent<DamageOfSprite>()!, head.GetComponent<SpriteRenderer>()!);
        Assert.Equal("head:0.1;0.05", entry.idDamage);
        Assert.Equal(new Vector2(0.1f, 0.05f), entry.localPositionRender);
        Assert.True(entry.IsSource(head.GetComponent<DamageOfSprite>()!));
        // A blank entry must not claim a component as its own.
        Assert.False(new ParametersDamageSprites().IsSource(head.GetComponent<DamageOfSprite>()!));

        // Position 5 is beyond the single entry, so loading has to start again from 0 to do
        // anything. Of the two skin sets, the second is the one for the entry's sprite and brings
        // in green and grey; the first is for green and adds no skins.
        var list = new ListDamagesSprites
        {
            listToCreate = [entry],
            sprites = [new SpriteSkins(green), new SpriteSkins(look, green, grey)],
            current = 5,
        };

        SceneManager.Register("Loading", _ =>
        {
            var screen = new GameObject("Loading").AddComponent<LoadingGameObject>();
            screen.timerStart = 0f;
            screen.openScene = "Level";
            screen.objects = [list];
        });
        GameObject walker = null!;
        SceneManager.Register("Level", _ => walker = World.Instantiate(zombie));
        SceneManager.LoadNow("Loading");
        // Waits for the scene change, as the number of frames that the loading steps take is not
        // fixed here.
        FramesUntil(() => SceneManager.ActiveScene.Name == "Level");

        Assert.Contains("ListDamagesSprites.OnLoad:0", Logs.Warnings);
        // One entry is one step, and the skins are made within that same step.
        Assert.Equal(1, list.current);
        // Three families: the sprite and its two skins.
        Assert.Equal([1, 1, 1], new[] { look, green, grey }.Select(SpriteWithDamage.Count));
        // Gives the level's zone time to start; a copy it made for itself would raise the count
        // above 3.
        Frames(2);
        Assert.Equal(3, SpriteWithDamage.Count());   // the level's zone found its copy made

        var zoneInLevel = walker.Transform.Find("Head")!.GameObject.GetComponent<AreaDamage>()!;
        Assert.True(zoneInLevel.HitTestPoint(zoneInLevel.GetWorldPosition(), 1f));
        // The hit shows the very copy made during loading, not an equal one made in the level.
        Assert.Same(SpriteWithDamage.GetSprites(look)[0], walker.GetComponentInChildren<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void An_entry_taken_from_a_zone_before_it_starts_carries_the_id_the_started_zone_uses()
    {
        var look = Engine.Sprite.Create(Texture("walker", 64, 64, Skin), 100f, "walker");
        var hole = Engine.Sprite.Create(Texture("hole", 8, 8, new Color32(0, 0, 0, 255)), 100f, "hole");
        // A centre off the thousandths: the zone rounds it up when it starts.
        var zombie = Template.Create("Walker", root =>
        {
            var render = root.AddComponent<SpriteRenderer>();
            render.Sprite = look;
            var zone = root.AddComponent<AreaDamage>();
            // Neither coordinate is a whole number of thousandths, so an entry that copied the raw
            // values would get a different id from the started zone.
            zone.position = new Vector2(0.1234f, -0.0566f);
            var comp = root.AddComponent<DamageOfSprite>();
            comp.nameDamage = "head";
            comp.hole = hole;
            comp.list = [render];
            comp.area = zone;
            zone.listComps.Add(comp);
        });
        var editing = zombie.Root;
        var entry = new ParametersDamageSprites(editing.GetComponent<AreaDamage>()!, editing.GetComponent<DamageOfSprite>()!, editing.GetComponent<SpriteRenderer>()!);
        // Rounding goes upwards, not away from zero: 0.1234 becomes 0.124, and -0.0566 becomes
        // -0.056.
        Assert.Equal("head:0.124;-0.056", entry.idDamage);
        Assert.True(entry.IsSource(editing.GetComponent<DamageOfSprite>()!));

        var list = new ListDamagesSprites { listToCreate = [entry] };
        Assert.Equal(1, list.GetNumSteps());
        // Done by hand in place of the loading screen, and before the level loads, so that the
        // copy exists when the zone starts.
        list.OnStepLoad();
        GameObject walker = null!;
        LoadScene(_ => walker = World.Instantiate(zombie));
        Frames(1);

        var started = walker.GetComponent<DamageOfSprite>()!;
        Assert.Equal(entry.idDamage, started.IdDamage());
        // The entry has to recognise its component both before the start, with the raw position,
        // and after it, with the rounded one.
        Assert.True(entry.IsSource(started));
        // The level's zone found its copy made: one copy, not a second family member.
        Assert.Equal(1, SpriteWithDamage.Count());
        Assert.True(walker.GetComponent<AreaDamage>()!.HitTestPoint(walker.GetComponent<AreaDamage>()!.GetWorldPosition(), 1f));
        Assert.Same(SpriteWithDamage.GetSprites(look)[0], walker.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Extra_steps_and_empty_entries_register_nothing()
    {
        // A default entry names no sprite but still counts as a step.
        var list = new ListDamagesSprites { listToCreate = [default] };
        Assert.Equal(1, list.GetNumSteps());
        list.OnStepLoad();
        // One call more than there are entries: it logs its index and returns without registering
        // or throwing.
        list.OnStepLoad();
        Assert.Equal(0, SpriteWithDamage.Count());
        Assert.Equal(["ListDamagesSprites.OnLoad:0", "ListDamagesSprites.OnLoad:1"], Logs.Warnings);
    }

    [Fact]
    public void A_renderer_is_switched_to_the_hole_material_once_and_each_hole_is_drawn_at_its_point()
    {
        var holes = new Material(Shader.SpriteHoles, "Holes");
        SpriteRenderer render = null!;
        LoadScene(_ =>
        {
            render = new GameObject("Leg").AddComponent<SpriteRenderer>();
            render.Sprite = Engine.Sprite.Create(new Texture(48, 24), 100f, "leg");
            render.Transform.Position = new Vector3(2f, 1f, 0f);
            // After a quarter turn the leg's own x axis points along world y, so a position that
            // ignored the rotation would land on the wrong pixel.
            render.Transform.Rotation = 90f;
        });
        // A renderer that is not on the hole material yet counts as having no holes.
        Assert.Equal(0, SpriteHoles.GetCurrentHole(render));

        // World (2, 1.1) is 0.1 along the turned leg's own x: texture pixel (24 + 10, 12).
        Assert.Equal(0, SpriteHoles.AddHole(render, new Vector2(2f, 1.1f), holes));
        var m = render.Material;
        Assert.NotSame(holes, m);
        Assert.Same(Shader.SpriteHoles, m.Shader);
        Assert.Equal((1, 48, 24), (m.GetInt("CurrentHole"), m.GetInt("_WidthMainTex"), m.GetInt("_HeightMainTex")));
        // Holes are numbered from 1. X and Y are the texture pixel, Z is the turn in degrees and W
        // is the decal variant.
        var first = m.GetVector("PositionHole1");
        Assert.Equal(34f, first.X, 3);
        Assert.Equal(12f, first.Y, 3);
        Assert.True(first.Z % 15f == 0f && first.Z is >= 0f and < 360f, $"turn {first.Z}");
        // The shared material keeps its count of 0, because the hole was written to the renderer's
        // own instance.
        Assert.Equal(0, SpriteHoles.GetCurrentHole(holes));

        // Already on the hole material: the same instance, one more hole, given in pixels here.
        Assert.Equal(0, SpriteHoles.AddHole(render, new Vector2(5f, 6f), true, holes));
        Assert.Same(m, render.Material);
        Assert.Equal(2, SpriteHoles.GetCurrentHole(render));
        // Coordinates given in pixels are stored as they are, with no conversion from world space.
        Assert.Equal(new Vector2(5f, 6f), new Vector2(m.GetVector("PositionHole2").X, m.GetVector("PositionHole2").Y));
        Assert.Equal(first, m.GetVector("PositionHole1"));

        // The shader shows eight; more are not drawn and change nothing.
        for (int i = 3; i <= Shader.MaxHoles + 1; i++) SpriteHoles.AddHole(render, new Vector2(i, i), true, holes);
        Assert.Equal(Shader.MaxHoles, SpriteHoles.GetCurrentHole(render));
        // The loop above adds holes 3 to 9 at (i, i). The ninth is over the limit, and an 8 here
        // shows that it did not overwrite the last slot.
        Assert.Equal(8f, m.GetVector("PositionHole8").X);

        // One part's holes take the decals' variants in turn; the next part starts further on.
        var variants = Enumerable.Range(1, Shader.MaxHoles).Select(i => m.GetVector("PositionHole" + i).W).ToList();
        Assert.Equal(Enumerable.Range(0, Shader.MaxHoles).Select(i => variants[0] + i), variants);
        var other = new GameObject("Arm").AddComponent<SpriteRenderer>();
        other.Sprite = render.Sprite;
        SpriteHoles.AddHole(other, Vector2.Zero, true, holes);
        // The second part begins one variant after the first part's starting one, not after the
        // eight that the first part used.
        Assert.Equal(variants[0] + 1, other.Material.GetVector("PositionHole1").W);

        holes.SetTexture("_HoleTex", render.Sprite!.Texture);
        Assert.Same(render.Sprite.Texture, SpriteHoles.GetTextureHole(holes));
        Assert.Null(SpriteHoles.GetTextureBlood(holes));
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void A_shader_without_hole_properties_is_refused_with_one_warning()
    {
        var plain = new Material(Shader.SpriteDefault, "Plain");
        SpriteRenderer render = null!;
        LoadScene(_ =>
        {
            render = new GameObject("Leg").AddComponent<SpriteRenderer>();
            render.Sprite = Engine.Sprite.Create(new Texture(8, 8), 100f, "leg");
            // Starts on a shader that is neither the default nor the hole shader, so the check
            // below can tell an untouched renderer from one switched to the refused material.
            render.SharedMaterial = new Material(Shader.SpriteMaterialTexture);
        });
        // Asked twice on purpose, and once more through AddHole: the refusal has to be repeated
        // while the warning is not.
        Assert.False(SpriteHoles.TestMaterial(plain));
        Assert.False(SpriteHoles.TestMaterial(plain));
        // Zero is also what AddHole returns above for holes it draws, so the refusal has to be
        // read from the unchanged shader.
        Assert.Equal(0, SpriteHoles.AddHole(render, Vector2.Zero, plain));
        Assert.Same(Shader.SpriteMaterialTexture, render.DrawMaterial.Shader);
        Assert.Equal(["[SpriteHoles] Sprites/Default.isSupported: false"], Logs.Warnings);

        Assert.True(SpriteHoles.TestMaterial(new Material(Shader.SpriteHoles)));
        Assert.Equal(Shader.SpriteHolesName, SpriteHoles.testedNameShader);
    }

    [Theory]
    [InlineData(0, 0, 0)]     // no hole texture
    [InlineData(48, 0, 48)]   // one stamp, the count not given
    [InlineData(48, 1, 48)]
    [InlineData(48, 4, 12)]   // four variants side by side: the reach of a start-up wound is one stamp's
    public void A_hole_stamp_is_as_wide_as_one_of_the_variants_its_texture_holds(int textureWidth, int variants, int width)
    {
        // Zeros in the rows stand for properties that are left unset, so the first two rows test
        // the fallbacks: no texture gives 0, and no count is treated as one variant.
        var m = new Material(Shader.SpriteHoles);
        if (textureWidth > 0) m.SetTexture("_HoleTex", new Texture(textureWidth, 12));
        if (variants > 0) m.SetInt("_HoleVariants", variants);
        // The texture's width is divided by the number of variants: 48 / 4 = 12.
        Assert.Equal(width, SpriteHoles.GetHoleWidth(m));
    }
}
