/*
 * Checks text, glyphs, screen layers and lines through what the engine would hand to a renderer.
 * The font tests read measurements and texture pixels straight from the default font. The other
 * two load a scene holding a camera tagged MainCamera, call Graphics.BuildFrame and then inspect
 * the draw commands of the returned frame, so scene and layers must be in place before that call.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Rendering;

public sealed class TextAndLineTests : EngineTest
{
    /// <summary>
    /// Turns a lambda into a screen layer, so a test can choose the order and note when it is
    /// drawn.
    /// </summary>
    sealed class Layer(int order, Action<DrawList> draw) : IScreenLayer
    {
        public int SortingOrder => order;
        public void DrawScreen(DrawList screen) => draw(screen);
    }

    [Fact]
    public void The_shipped_font_has_latin_and_cyrillic_and_measures_consistently()
    {
        var font = Font.Default;
        foreach (var c in "AZaz09ÀéАБВЁЖЯабвёжя") Assert.True(font.HasCharacter(c), $"missing '{c}'");
        float w1 = font.MeasureLine("Жук", 20);
        // Width grows in proportion to size, and joining two words adds no spacing at the seam.
        Assert.Equal(w1 * 2, font.MeasureLine("Жук", 40), 3);
        Assert.Equal(font.MeasureLine("ЖукЖук", 20), 2 * w1, 3);
        var block = font.MeasureText("Жук\nЖ", 20);
        Assert.Equal(w1, block.X, 3);
        Assert.Equal(2 * font.LineHeight(20), block.Y, 3);
        // The limit is one unit wider than "three four", so that pair fits on a line while "one
        // two three" must overrun it.
        var wrapped = font.WrapLines("one two three four", 20, font.MeasureLine("three four", 20) + 1);
        Assert.Equal(new[] { "one two", "three four" }, wrapped);
    }

    [Fact]
    public void A_glyph_is_rasterised_with_coverage_where_the_letter_is_and_none_around_it()
    {
        var g = Font.Default.GetGlyph('Г', 64);
        Assert.NotNull(g.Texture);
        // Г: a vertical stem on the left and a bar along the top.
        int ox = (int)(g.Uv.X * g.Texture!.Width), oy = (int)(g.Uv.Y * g.Texture.Height);
        // Reads alpha relative to the glyph's corner in the shared texture. Rows count upwards, so
        // Height - 5 lies near the top of the letter.
        byte A(int x, int y) => g.Texture.GetPixel32(ox + x, oy + y).A;
        Assert.True(A(4, g.Height / 2) > 200, "stem");
        Assert.True(A(g.Width - 6, g.Height - 5) > 200, "bar");
        Assert.True(A(g.Width - 4, g.Height / 3) < 20, "open lower right");
        // A pixel of padding all round keeps bilinear sampling from bleeding in neighbours.
        Assert.Equal(0, A(0, g.Height / 2) + A(g.Width - 1, g.Height - 1));
    }

    [Fact]
    public void Screen_layers_draw_after_the_world_in_order_and_clip_rectangles_nest()
    {
        LoadScene(_ => new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>());
        var calls = new List<string>();
        // Added first but with the higher order, so the call list shows sorting and not insertion
        // order.
        Graphics.AddScreenLayer(new Layer(10, l => { calls.Add("top"); l.DrawRect(new Rect(0, 0, 5, 5), Color.Red); }));
        Graphics.AddScreenLayer(new Layer(-1, l =>
        {
            calls.Add("bottom");
            l.PushClip(new Rect(0, 0, 100, 100));
            // Nested clips intersect: 0 to 100 and 50 to 150 leave 50 to 100, which is Rect(50,
            // 50, 50, 50).
            l.PushClip(new Rect(50, 50, 100, 100));
            l.DrawText(Font.Default, "Ок", new Vector2(60, 60), 16, Color.White, TextAnchor.LowerLeft);
            // left unpopped on purpose: the next layer must not be clipped by it
        }));
        var frame = Graphics.BuildFrame();
        Assert.Equal(new[] { "bottom", "top" }, calls);
        Assert.Equal(new Rect(50, 50, 50, 50), frame.Screen.ClipRects[frame.Screen.Commands[0].Clip]);
        // A command stores an index into ClipRects, and -1 means it is not clipped.
        Assert.Equal(-1, frame.Screen.Commands[^1].Clip);
        Assert.Equal(3, frame.Screen.Count);   // two glyphs and the rectangle
    }

    [Fact]
    public void A_local_space_line_follows_its_object_and_sits_one_order_below_the_weapon()
    {
        SpriteRenderer gun = null!;
        LineRenderer laser = null!;
        LoadScene(_ =>
        {
            new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
            var weapon = new GameObject("weapon");
            weapon.Transform.LocalPosition = new Vector3(1, 2, 0);
            weapon.Transform.LocalRotation = 90;
            gun = weapon.AddComponent<SpriteRenderer>();
            gun.Sprite = Sprite.Create(new Texture(8, 8), 8);
            gun.SortingOrder = 7;
            laser = new GameObject("laser", weapon.Transform).AddComponent<LineRenderer>();
            laser.UseWorldSpace = false;
            laser.SetPositions([Vector3.Zero, new Vector3(10, 0, 0)]);
            laser.Width = 0.1f;
            laser.SortingOrder = gun.SortingOrder - 1;
        });
        // Moved after loading, so the frame must use the new end at 4 and not the earlier 10.
        laser.SetPosition(1, new Vector3(4, 0, 0));
        var frame = Graphics.BuildFrame();
        // The laser has order 6 against the weapon's 7, so its quad is the first command.
        var quad = frame.World.Commands[0];
        Assert.Same(Texture.White, quad.Texture);
        Assert.Equal("laser,weapon", string.Join(",", Graphics.SortedRenderers().Select(r => r.Name)));
        // Point 1 at local (4, 0) turned 90° lands straight above the weapon.
        Assert.Equal(1f, (quad.P1.X + quad.P2.X) / 2, 3);
        // Averaging the two far corners cancels the line's width. Local (4, 0) turns to (0, 4),
        // and the weapon's position (1, 2) makes it (1, 6).
        Assert.Equal(6f, (quad.P1.Y + quad.P2.Y) / 2, 3);
        var b = laser.Bounds;
        // Bounds are in world space: the line runs from (1, 2) to (1, 6), and (1, 4) is its
        // middle.
        Assert.True(b.Contains(new Vector2(1, 4)));
    }
}
