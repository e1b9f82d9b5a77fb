/*
 * Checks where rectangles, canvases, images and texts end up on screen. A test hands Build a
 * callback that creates controls under the canvas root, then reads positions and sizes back from
 * the rectangles, or calls Graphics.BuildFrame and inspects the draw commands. Coordinates have
 * their origin at the bottom left with y up, so expected numbers can be worked out by hand from
 * anchors, pivot and size. Screen and UiScale are set through static members, and the scaling test
 * sets them before it builds its canvas.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    // A parent 400 × 200 centred on a 1280 × 720 canvas.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 640f, 360f, 100f, 50f)]   // centred, fixed size
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 450f, 280f, 100f, 50f)]             // lower-left anchor and pivot
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 30f, 30f, 830f, 450f, 30f, 30f)]             // upper-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 640f, 360f, 380f, 160f)]         // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 30f, 640f, 455f, 400f, 30f)]              // a top bar
    public void Anchors_pivot_anchored_position_and_size_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float dX, float dY,
        float pivotX, float pivotY, float width, float height)
    {
        RectTransform child = null!;
        Build(c =>
        {
            // Centred on the canvas, the parent covers x 440 to 840 and y 260 to 460, and the
            // expected numbers are measured from those edges. The lower-left case gives 440 + 10 =
            // 450 and 260 + 20 = 280; the top bar gives 460 - 5 = 455.
            var parent = DefaultControls.CreateRect(c, "Parent").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            child = DefaultControls.CreateRect(parent.Transform, "Child");
            child.SetAnchors(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY));
            child.Pivot = new Vector2(pX, pY);
            child.AnchoredPosition = new Vector2(posX, posY);
            child.SizeDelta = new Vector2(dX, dY);
        });

        // Position is the pivot point, not a corner. Size is the anchor span plus SizeDelta, so
        // the stretched case gives 400 - 20 = 380 by 200 - 40 = 160, while anchors that coincide
        // leave SizeDelta alone.
        Assert.Equal(new Vector3(pivotX, pivotY, 0), child.Transform.Position);
        Assert.Equal(new Vector2(width, height), child.Size);
        var r = child.ScreenRect;
        // The lower-left corner lies back from the pivot by the pivot's share of the size: the
        // upper-right case gives 830 - 1 × 30 = 800.
        Assert.Equal(pivotX - pX * width, r.X, 3);
        Assert.Equal(pivotY - pY * height, r.Y, 3);
    }

    [Fact]
    public void Offsets_and_size_setters_agree_and_a_local_position_written_by_a_program_is_kept()
    {
        RectTransform rt = null!;
        Build(c => rt = DefaultControls.CreateRect(c, "Bar").Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 20)));

        Assert.Equal(new Vector2(100, 100), rt.OffsetMin);
        Assert.Equal(new Vector2(300, 120), rt.OffsetMax);
        // Moving the upper-right offset must leave the lower-left one where it is, so the size
        // becomes 400 - 100 = 300 by 130 - 100 = 30.
        rt.OffsetMax = new Vector2(400, 130);
        Assert.Equal(new Vector2(300, 30), rt.Size);
        Assert.Equal(new Vector2(100, 100), rt.OffsetMin);
        rt.Width = 50;
        Assert.Equal(50, rt.Size.X);

        // Rows moved down by their local position, as a list fills itself.
        rt.Transform.LocalPosition = rt.Transform.LocalPosition + new Vector3(0, -40, 0);
        // The frames give layout the chance to overwrite the written position. It has to be taken
        // over into AnchoredPosition instead, 100 - 40 = 60.
        Frames(2);
        Assert.Equal(new Vector2(100, 60), rt.AnchoredPosition);
        // The copy starts from the moved place, y 60, and is moved again before it has seen a
        // frame, so both moves must count: 60 - 40 = 20.
        var copy = World.Instantiate(rt.GameObject, Canvas.Transform);
        copy.Transform.LocalPosition += new Vector3(0, -40, 0);
        Frames(1);
        Assert.Equal(new Vector2(100, 20), copy.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    /// <summary>
    /// Step 2 is the neutral size. 1920 × 1080 is 1.5 times the 1280 × 720 reference both ways, and
    /// step 0 multiplies that by 0.75 to give 1.125. The wide window has ratios 2 and 1.5, blended
    /// as √(2 × 1.5) = √3.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2, 1f)]
    [InlineData(1920, 1080, 2, 1.5f)]
    [InlineData(2560, 1080, 2, 1.7320508f)]   // wider than the reference: width and height blended (√3)
    [InlineData(1920, 1080, 5, 1.5f)]     // the player's largest UI step: no larger than the reference layout fits the window
    [InlineData(2560, 1440, 5, 2f)]       // 1440 lines: the reference grows to fit them, no further
    [InlineData(1920, 1080, 0, 1.125f)]   // smaller steps always shrink
    [InlineData(1280, 720, 0, 0.75f)]
    public void The_canvas_scales_its_reference_resolution_to_the_window_and_by_the_ui_size_step(int w, int h, int step, float scale)
    {
        Screen.SetResolution(w, h);
        UiScale.Step = step;
        RectTransform corner = null!;
        Build(c => corner = DefaultControls.CreateRect(c, "Corner").Place(Vector2.One, Vector2.Zero, new Vector2(100, 100)));

        Assert.Equal(scale, Canvas.ScaleFactor, 3);
        // The canvas measures itself in its own units, so a 1920 pixel window at scale 1.5 is
        // still 1280 wide. ScreenRect below is in window pixels, which is why 100 units become 100
        // × scale.
        Assert.Equal(w / scale, Canvas.Size.X, 2);
        var r = corner.ScreenRect;   // pinned to the upper-right corner of the window at every size
        Assert.Equal(w, r.XMax, 2);
        Assert.Equal(h, r.YMax, 2);
        Assert.Equal(100 * scale, r.Width, 2);
    }

    /// <summary>
    /// Steps above 2 are left out when the canvas already fills the window, since choosing them
    /// would change nothing the player can see.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, new[] { 0, 1, 2 })]     // the reference fills a 16:9 window already
    [InlineData(2560, 1080, false, new[] { 0, 1, 2 })]
    [InlineData(1280, 720, true, new[] { 0, 1, 2, 3, 4, 5 })]   // a canvas of constant pixels grows at every step
    public void Only_the_ui_steps_that_change_a_canvas_in_the_window_are_offered(int w, int h, bool constant, int[] steps)
    {
        Build(_ => { });
        if (constant) Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var shown = UiScale.StepsThatShow(Canvas, w, h);
        Assert.Equal(steps, shown);
        // ShownAs turns a stored step into an index in the offered list: with steps 0, 1 and 2
        // offered, a stored 5 reads as index 2.
        Assert.Equal(shown.Count - 1, UiScale.ShownAs(shown, UiScale.Steps.Length - 1));   // a stored larger step shows as the largest offered
        Assert.Equal(0, UiScale.ShownAs(shown, 0));
    }

    [Fact]
    public void Ui_scale_snaps_to_its_steps()
    {
        // 1.3 is not a step, so the nearest one, 1.25, is stored and read back.
        UiScale.Value = 1.3f;
        Assert.Equal(1.25f, UiScale.Value);
        UiScale.Larger();
        UiScale.Larger();
        Assert.Equal(1.5f, UiScale.Value);
        // A step below the range is held at the first one, 0.75, instead of failing on a negative
        // index.
        UiScale.Step = -3;
        Assert.Equal(0.75f, UiScale.Value);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_inside_one_in_hierarchy_order_clipped_by_masks()
    {
        Image first = null!, second = null!, inside = null!, overlay = null!;
        Build(c =>
        {
            // Created before the other images but on a canvas with sort order 10, so it must still
            // come last in the frame.
            overlay = DefaultControls.CreateImage(DefaultControls.CreateCanvas("Overlay", 10).Transform, "Overlay", null, Color.Red);
            first = DefaultControls.CreateImage(c, "First", null, Color.Green);
            second = DefaultControls.CreateImage(c, "Second", null, Color.Blue);
            var view = DefaultControls.CreateRect(c, "View").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
            view.GameObject.AddComponent<RectMask>();
            inside = DefaultControls.CreateImage(view.Transform, "Inside", null, Color.White);
            inside.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 500));
        });

        var frame = Graphics.BuildFrame();
        var colours = frame.Screen.Commands.ToArray().Select(cmd => cmd.Color).ToList();
        Assert.Equal(new Color32[] { Color.Green, Color.Blue, Color.White, Color.Red }, colours);
        // Index 2 is the white image. It is 500 × 500, yet its clip is the 50 × 50 rectangle of
        // the masked parent.
        var clipped = frame.Screen.Commands[2];
        Assert.Equal(new Rect(100, 100, 50, 50), frame.Screen.ClipRects[clipped.Clip]);

        // Green now follows blue and the masked white image but stays under the overlay, because
        // sibling order counts inside its own canvas; that puts it at index 2.
        first.Transform.SetAsLastSibling();
        frame = Graphics.BuildFrame();
        Assert.Equal(Color.Green, (Color)frame.Screen.Commands[2].Color);
    }

    [Fact]
    public void A_turned_and_scaled_image_draws_turned_about_its_pivot_and_is_hit_where_it_is_drawn()
    {
        Image bar = null!;
        Build(c =>
        {
            bar = DefaultControls.CreateImage(c, "Bar", null, Color.White);
            bar.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20));
            bar.Transform.LocalRotation = 90;
            bar.Transform.LocalScale = new Vector3(0.5f, 1, 1);   // a bar filled by its x scale
        });

        var quad = Graphics.BuildFrame().Screen.Commands[0];
        var xs = new[] { quad.P0.X, quad.P1.X, quad.P2.X, quad.P3.X };
        var ys = new[] { quad.P0.Y, quad.P1.Y, quad.P2.Y, quad.P3.Y };
        // The x scale applies along the bar before the turn: 200 × 0.5 = 100 long and 20 thick,
        // and the quarter turn swaps the two on screen.
        Assert.Equal(20, xs.Max() - xs.Min(), 2);    // 100 long, now upright
        Assert.Equal(100, ys.Max() - ys.Min(), 2);
        // 40 above the centre is inside the upright bar, which reaches 50, but outside a level
        // one, which would reach 10.
        Assert.Same(bar.GameObject, EventSystem.Current.Raycast(new Vector2(640, 400)));
        // 60 to the right would hit the bar if the test used its unturned, unscaled 200 width.
        Assert.Null(EventSystem.Current.Raycast(new Vector2(700, 360)));
    }

    [Fact]
    public void Texts_draw_with_the_default_font_which_has_cyrillic_letters()
    {
        Text text = null!;
        Build(c =>
        {
            text = DefaultControls.CreateText(c, "Жрать мозги", 24);
            text.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        });

        var font = text.ActiveFont!;
        // Ё and ё are checked here because the drawn phrase does not contain them.
        foreach (var ch in "ЖрмзгиЁё") Assert.True(font.HasCharacter(ch), $"no glyph for {ch}");
        int quads = Graphics.BuildFrame().Screen.Count;
        // A space draws no quad, so the eleven characters give ten.
        Assert.Equal("Жрать мозги".Count(ch => ch != ' '), quads);
        Assert.Empty(Logs.Errors);

        text.FontSize = 48;   // doubling the size doubles the measured width
        Assert.Equal(2 * font.MeasureLine("Жрать мозги", 24), text.PreferredSize.X, 2);
    }
}
