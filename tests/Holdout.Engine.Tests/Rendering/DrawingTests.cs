/*
 * Checks the order in which sprites are drawn, the conversion between screen pixels and world
 * units, and the way materials keep and share their property values. Tests build objects inside
 * LoadScene and then read the sorted renderers, the built frame's command list or the camera's
 * conversions, so results are compared as data and not as pictures. Sorting layers are shared
 * static state: the sorting tests define four of them before each test and go back to Default
 * alone afterwards.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Rendering;

public sealed class SortingTests : EngineTest
{
    /// <summary>
    /// A picture of 4 by 4 pixels at 4 pixels per unit makes a sprite exactly 1 unit square.
    /// </summary>
    readonly Sprite sprite = Sprite.Create(new Texture(4, 4, name: "px"), 4f);

    public SortingTests() => SortingLayers.Define("Background", "Default", "Characters", "Foreground");

    public override void Dispose()
    {
        SortingLayers.Define("Default");
        base.Dispose();
    }

    /// <summary>
    /// The z value is local to the parent. The order of calls matters, because renderers equal in
    /// layer, order and depth are drawn in the order they were enabled.
    /// </summary>
    SpriteRenderer Add(string name, string layer = "Default", int order = 0, float z = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    string DrawOrder() => string.Join(",", Graphics.SortedRenderers().Select(r => r.Name));

    [Fact]
    public void Overlapping_renderers_draw_by_layer_then_order_then_depth_then_enable_order()
    {
        LoadScene(_ =>
        {
            Add("front", "Foreground", -100);
            Add("high", "Default", 5);
            Add("low", "Default", -5);
            Add("back", "Background", 100);
            Add("far", "Characters", 0, z: 2);
            Add("near", "Characters", 0, z: -1);
            Add("first", "Characters", 1);
            Add("second", "Characters", 1);
        });
        // The layer outweighs everything, so "back" at order 100 comes first and "front" at -100
        // last. Within Characters, the two at order 0 go by depth, larger z first, and the two at
        // order 1 tie on depth as well and keep the order in which they were added.
        Assert.Equal("back,low,high,far,near,first,second,front", DrawOrder());
    }

    [Fact]
    public void A_renderer_at_a_position_that_is_not_a_number_does_not_upset_the_order_of_the_rest()
    {
        LoadScene(_ =>
        {
            // Every seventh renderer, six of the 40, gets NaN as its depth. NaN is neither less
            // than, greater than nor equal to any number, so a plain comparison would give a sort
            // contradictory answers and could scramble the valid entries too.
            for (int i = 0; i < 40; i++) Add($"r{i}", order: i % 5, z: i % 7 == 0 ? float.NaN : i % 3);
        });
        var order = Graphics.SortedRenderers().ToList();
        Assert.Equal(40, order.Count);
        // Where the NaN renderers end up is left open; only the other 34 must be in order among
        // themselves.
        var sane = order.Where(r => !float.IsNaN(r.Transform.Position.Z)).ToList();
        for (int i = 1; i < sane.Count; i++)
        {
            var (a, b) = (sane[i - 1], sane[i]);
            // Neighbours must rise in sorting order or, at the same order, not rise in z.
            Assert.True(a.SortingOrder < b.SortingOrder
                || (a.SortingOrder == b.SortingOrder && a.Transform.Position.Z >= b.Transform.Position.Z), $"{a.Name} before {b.Name}");
        }
    }

    [Fact]
    public void A_sorting_group_draws_its_figure_together_and_orders_inside_by_own_orders()
    {
        LoadScene(_ =>
        {
            var zombieA = new GameObject("A");
            var groupA = zombieA.AddComponent<SortingGroup>();
            groupA.SortingOrder = 10;
            Add("A.body", order: 0, parent: zombieA.Transform);
            Add("A.arm", order: 50, parent: zombieA.Transform);

            var zombieB = new GameObject("B");
            zombieB.AddComponent<SortingGroup>().SortingOrder = 20;
            Add("B.arm", order: -50, parent: zombieB.Transform);
            Add("B.body", order: -60, parent: zombieB.Transform);

            Add("between", order: 15);
        });
        // Outside a group only the group's order counts: A at 10, the loose sprite at 15, B at 20.
        // That is why A.arm at 50 still draws before "between", and B.body at -60 after it.
        Assert.Equal("A.body,A.arm,between,B.body,B.arm", DrawOrder());

        // A child added at run time (a stuck arrow) joins its figure's group at its own order.
        var arrow = Add("A.arrow", order: 49, parent: World.FindByName("A")!.Transform);
        // At order 49 the arrow falls between the body at 0 and the arm at 50.
        Assert.Equal("A.body,A.arrow,A.arm,between,B.body,B.arm", DrawOrder());

        // Detached (a thrown cudgel), it sorts on its own again.
        arrow.Transform.SetParent(null);
        // Without a parent its 49 is compared with 10, 15 and 20 directly, so it now draws last.
        Assert.Equal("A.body,A.arm,between,B.body,B.arm,A.arrow", DrawOrder());
    }

    [Fact]
    public void Shifting_sorting_orders_reorders_the_next_frame_and_hidden_renderers_are_left_out()
    {
        SpriteRenderer a = null!, b = null!, c = null!;
        LoadScene(_ => { a = Add("a", order: 1); b = Add("b", order: 2); c = Add("c", order: 3); });
        a.SortingOrder += 10;
        b.Enabled = false;
        c.GameObject.SetActive(false);
        Assert.Equal("a", DrawOrder());
        c.GameObject.SetActive(true);
        // A renderer that is enabled and active but has no sprite is left out as well.
        c.Sprite = null;
        Assert.Equal("a", DrawOrder());
    }

    [Fact]
    public void Building_a_steady_frame_of_sorted_sprites_and_sorting_groups_allocates_nothing()
    {
        LoadScene(_ =>
        {
            new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            for (int i = 0; i < 40; i++) Add("s" + i, i % 2 == 0 ? "Characters" : "Default", order: i % 5, z: i * 0.1f);
            for (int f = 0; f < 5; f++)
            {
                var figure = new GameObject("figure" + f);
                figure.AddComponent<SortingGroup>();
                for (int p = 0; p < 4; p++) Add("part" + p, order: p, parent: figure.Transform);
            }
        });
        // Warm-up frames let buffers that are kept between frames reach their size before the
        // measurement starts.
        for (int i = 0; i < 3; i++) Graphics.BuildFrame();

        // The counter covers the current thread only, so allocations made by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Graphics.BuildFrame();
        // The difference is taken before the asserts, which may allocate themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // 40 loose sprites and 5 figures of 4 parts make 60; this shows that the frames measured
        // were full and not empty.
        Assert.Equal(60, Graphics.Frame.World.Count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void An_unknown_sorting_layer_is_reported_and_drawn_on_default()
    {
        LoadScene(_ => Add("lost", "Nowhere"));
        Assert.Contains(Logs.Warnings, w => w.Contains("Nowhere"));
        // The fallback shows in the property too: the layer name reads back as Default, not as the
        // name that was assigned.
        Assert.Equal("Default", Graphics.SortedRenderers().Single().SortingLayerName);
    }

    [Fact]
    public void The_world_list_holds_the_quads_in_draw_order_with_the_tint_and_mirroring()
    {
        SpriteRenderer top = null!;
        LoadScene(_ =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            top = Add("top", order: 2);
            top.Color = new Color(1, 0, 0, 0.5f);
            top.FlipX = true;
            top.Transform.LocalPosition = new Vector3(3, 0, 0);
            Add("bottom", order: 1);
        });
        var frame = Graphics.BuildFrame();
        Assert.Equal(2, frame.World.Count);
        // "top" was added first but has the higher order, so it is the second command.
        var quad = frame.World.Commands[1];
        // The tint is converted to bytes with rounding: 0.5 × 255 = 127.5 becomes 128.
        Assert.Equal(new Color32(255, 0, 0, 128), quad.Color);
        // 4 px at 4 px per unit, pivot centred: x from 2.5 to 3.5, mirrored so P0 (lower left corner of the picture) is on the right.
        Assert.Equal(3.5f, quad.P0.X, 4);
        Assert.Equal(2.5f, quad.P1.X, 4);
        // Mirroring swaps the corner positions and leaves the texture coordinates alone, so P0
        // keeps u = 0 although it now lies on the right.
        Assert.Equal(0f, quad.Uv0.X, 4);
        // Flipping about a centred pivot does not change the area covered: still 1 by 1 around (3,
        // 0).
        Assert.Equal(new Rect(2.5f, -0.5f, 1, 1), top.Bounds);
    }
}

public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// Loads a scene with a single tagged camera. The size is half the height of the view in world
    /// units.
    /// </summary>
    Camera MakeCamera(float size, Vector3 position)
    {
        Camera cam = null!;
        LoadScene(_ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.LocalPosition = position;
            cam = go.AddComponent<Camera>();
            cam.OrthographicSize = size;
        });
        return cam;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    [InlineData(333, 111)]
    public void Screen_and_world_points_convert_both_ways_at_any_window_size(int w, int h)
    {
        Screen.SetResolution(w, h);
        var cam = MakeCamera(5.62f, new Vector3(12.5f, -3f, -10f));
        Assert.Equal((w, h), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal((float)w / h, cam.Aspect, 5);

        // The screen centre is the camera position; the bottom-left corner is the view's corner.
        var centre = cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 0));
        Assert.Equal(12.5f, centre.X, 3);
        Assert.Equal(-3f, centre.Y, 3);
        var corner = cam.ScreenToWorldPoint(Vector3.Zero);
        // The half-width is the size times the aspect. At 1280 by 720 that is 5.62 × 1.778 ≈ 9.99,
        // which puts the left edge near x = 2.51; the bottom edge is at -8.62 for each window
        // size.
        Assert.Equal(12.5f - 5.62f * w / h, corner.X, 3);
        Assert.Equal(-3f - 5.62f, corner.Y, 3);

        // Two opposite corners and two points off the centre go to the world and back, and must
        // return to within about a hundredth of a pixel.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(w, h, 0), new Vector3(17.25f, h - 3, 0), new Vector3(w * 0.3f, h * 0.9f, 0) })
        {
            var world = cam.ScreenToWorldPoint(p);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Fact]
    public void A_shake_on_the_local_position_moves_the_view_and_the_main_camera_is_the_tagged_one()
    {
        Screen.SetResolution(1000, 500);
        Camera other = null!, main = null!;
        LoadScene(_ =>
        {
            // The untagged camera is created first, so a lookup that took the first camera would
            // pick the wrong one.
            other = new GameObject("Overlay").AddComponent<Camera>();
            var rig = new GameObject("Rig");
            rig.Transform.LocalPosition = new Vector3(10, 0, 0);
            var go = new GameObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
            main = go.AddComponent<Camera>();
            main.OrthographicSize = 5;
        });
        Assert.Same(main, Camera.main);
        Assert.Equal(new[] { "Overlay", "Main Camera" }, Camera.allCameras.Select(c => c.Name));
        // The shake is local to the rig at x = 10, so the view centre moves to 10.5 and the rig
        // itself stays put.
        main.Transform.LocalPosition = new Vector3(0.5f, -0.25f, 0);
        var centre = main.ScreenToWorldPoint(new Vector3(500, 250, 0));
        Assert.Equal(10.5f, centre.X, 4);
        Assert.Equal(-0.25f, centre.Y, 4);
        // 10 world units of height on 500 pixels: 50 pixels a unit.
        Assert.Equal(550f, main.WorldToScreenPoint(new Vector3(11.5f, -0.25f, 0)).X, 3);
        // With the tagged camera off, the remaining enabled camera takes over even though it has
        // no tag.
        main.Enabled = false;
        Assert.Same(other, Camera.main);
    }
}

public sealed class MaterialTests : EngineTest
{
    [Fact]
    public void The_hole_shader_declares_the_hole_properties_and_the_default_one_does_not()
    {
        var holes = new Material(Shader.SpriteHoles);
        foreach (var name in new[] { "CurrentHole", "PositionHole1", "_WidthMainTex", "_HeightMainTex", "_HoleTex", "_BloodTex", "_Color", "_MainTex" })
            Assert.True(holes.HasProperty(name), name);
        var plain = new Material(Shader.SpriteDefault);
        Assert.False(plain.HasProperty("PositionHole1"));
        Assert.False(plain.HasProperty("CurrentHole"));
        Assert.Equal("Holdout/SpriteHoles", holes.Shader.Name);
        // Looking a shader up by name gives the shared instance itself, not an equal copy, and an
        // unknown name gives null and does not throw.
        Assert.Same(Shader.Find("Holdout/SpriteHoles"), holes.Shader);
        Assert.Null(Shader.Find("No/Such"));
    }

    [Fact]
    public void Property_values_read_back_with_their_type_and_unset_ones_give_the_declared_default()
    {
        var m = new Material(Shader.SpriteHoles);
        var hole = new Texture(8, 8, name: "hole");
        m.SetInt("CurrentHole", 3);
        m.SetFloat("_Glow", 0.25f);
        m.SetColor("_Color", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        m.SetVector("PositionHole1", new Vector4(10, 20, 45, 0));
        m.SetTexture("_HoleTex", hole);

        Assert.Equal(3, m.GetInt("CurrentHole"));
        Assert.Equal(0.25f, m.GetFloat("_Glow"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), m.GetColor("_Color"));
        Assert.Equal(new Vector4(10, 20, 45, 0), m.GetVector("PositionHole1"));
        Assert.Same(hole, m.GetTexture("_HoleTex"));
        // Properties that are declared but were never set read as null for a texture and 0 for an
        // integer.
        Assert.Null(m.GetTexture("_BloodTex"));
        Assert.Equal(0, m.GetInt("_WidthMainTex"));
        Assert.Equal(Color.White, new Material(Shader.SpriteDefault).Color);
        // Set but undeclared: readable, but the shader does not have it.
        Assert.False(m.HasProperty("_Glow"));
    }

    [Fact]
    public void A_renderers_own_material_instance_leaves_the_shared_material_and_other_renderers_alone()
    {
        var shared = new Material(Shader.SpriteHoles, "ZombieHoles");
        SpriteRenderer a = null!, b = null!;
        LoadScene(_ =>
        {
            a = new GameObject("a").AddComponent<SpriteRenderer>();
            b = new GameObject("b").AddComponent<SpriteRenderer>();
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;
        });

        // Reading Material gives this renderer a copy of the shared material and keeps it, so both
        // writes land on the same instance.
        a.Material.SetInt("CurrentHole", 1);
        a.Material.SetInt("_WidthMainTex", 64);

        Assert.NotSame(shared, a.Material);
        Assert.Same(a.Material, a.Material);
        // Once the instance exists, SharedMaterial returns it too, so the original can no longer
        // be reached through this renderer.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(1, a.Material.GetInt("CurrentHole"));
        // The hole count written through the first renderer must not show here, or each figure
        // using this material would get the same hole.
        Assert.Equal(0, shared.GetInt("CurrentHole"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(shared.Shader, a.Material.Shader);

        // A copy of a figure gets an instance of its own as well.
        var clone = World.Instantiate(a.GameObject).GetComponent<SpriteRenderer>()!;
        // Writing 4 to the clone must leave the 1 of the renderer it was copied from; a shared
        // instance would show 4 in both.
        clone.Material.SetInt("CurrentHole", 4);
        Assert.Equal(1, a.Material.GetInt("CurrentHole"));
        Assert.Equal(4, clone.Material.GetInt("CurrentHole"));
    }

    [Fact]
    public void A_material_texture_shader_draws_the_materials_texture_in_place_of_the_sprites()
    {
        var own = new Texture(4, 4, name: "own");
        var damaged = new Texture(4, 4, name: "damaged");
        LoadScene(_ =>
        {
            new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
            var r = new GameObject("leg").AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Create(own);
            r.Material = new Material(Shader.SpriteMaterialTexture);
            r.Material.MainTexture = damaged;
        });
        // The sprite and the material carry different textures, so checking for the same object
        // tells which of them the draw command took.
        Assert.Same(damaged, Graphics.BuildFrame().World.Commands[0].Texture);
    }
}
