/*
 * Draws a scene of plain coloured sprites and compares chosen points with the colours that flips,
 * pivots, sorting and alpha should give. Build lays out the scene and Probes lists world points
 * with their expected colours, so the two must be changed together. Each point is checked on the
 * frame read back from the backend and on a capture of the window itself. A second test checks the
 * edges of a clip rectangle on the screen layer, and WindowId finds the window for this and other
 * tests.
 */
using System.Diagnostics;
using System.Numerics;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.Window.Tests;

public sealed class SpriteDrawingTests : WindowTest
{
    static readonly Color32 Bg = new(30, 30, 40, 255);
    /// <summary>
    /// Every channel is 0 or 255, so no two of these colours can be confused within the small
    /// tolerance of Near.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255),
        Yellow = new(255, 255, 0, 255), White = new(255, 255, 255, 255), Magenta = new(255, 0, 255, 255), Cyan = new(0, 255, 255, 255);


    /// <summary>A texture split into two colours: left and right halves, or bottom and top when <paramref name="vertical"/>.</summary>
    static Texture Halves(int w, int h, Color32 first, Color32 second, bool vertical = false)
    {
        var t = new Texture(w, h, name: "halves") { FilterMode = FilterMode.Point };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, y, (vertical ? y < h / 2 : x < w / 2) ? first : second);
        return t;
    }

    static Texture Solid(Color32 c)
    {
        var t = new Texture(32, 32, name: "solid");
        t.Fill(c);
        return t;
    }

    /// <summary>
    /// Adds a sprite at a position that is local to the parent when there is one. The parent is set
    /// first, without keeping the world position: the yellow child at (0.3, 0.3) in the group at
    /// (5.5, 0) ends up at (5.8, 0.3).
    /// </summary>
    static SpriteRenderer Add(string name, Sprite sprite, Vector2 at, Transform? parent = null, int order = 0)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    static SortingGroup Group(string name, Vector2 at, int order)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var g = go.AddComponent<SortingGroup>();
        g.SortingOrder = order;
        return g;
    }

    /// <summary>
    /// Ten units over 720 pixels make 72 pixels a unit, so a 1280-pixel-wide window shows x from
    /// about -8.9 to 8.9. Sprites and probes have to stay within that.
    /// </summary>
    static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Bg;
        return cam;
    }

    static void Build()
    {
        // The order of the names is the drawing order, so Front comes after Default. It is defined
        // before a renderer below asks for it by name.
        SortingLayers.Define("Default", "Front");
        MainCamera();
        var redGreen = Halves(32, 16, Red, Green);
        Add("plain", Sprite.Create(redGreen, 16), new(-6, 3));
        Add("flip x", Sprite.Create(redGreen, 16), new(-6, 1)).FlipX = true;
        // Covers y from 1 to 3 with blue in its lower half, so after the flip blue must show at
        // the top.
        Add("flip y", Sprite.Create(Halves(16, 32, Blue, Yellow, vertical: true), 16), new(-3, 2)).FlipY = true;

        // A 2×1 sprite with its pivot at its lower-left corner, turned a quarter anticlockwise about it.
        var pivoted = Add("pivot", Sprite.Create(Solid(White), new Rect(0, 0, 32, 16), Vector2.Zero, 16), new(2, -1));
        // White times this colour gives cyan, so the probe on this sprite tests the tint along
        // with the turn. Unturned it would cover x 2 to 4 and y -1 to 0; turned about (2, -1) it
        // covers x 1 to 2 and y -1 to 1.
        pivoted.Color = new Color(0, 1, 1, 1);
        pivoted.Transform.LocalRotation = 90;

        // A later layer wins over a higher order on an earlier one.
        Add("front layer", Sprite.Create(Solid(White), 32), new(5, 3), order: -10).SortingLayerName = "Front";
        // Overlaps the white sprite between 4.8 and 5.5 in x and 2.8 and 3.5 in y. If order
        // counted before layer, magenta would win there with its 50 against -10.
        Add("default layer", Sprite.Create(Solid(Magenta), 32), new(5.3f, 3.3f), order: 50);

        // Groups draw whole at their own order; inside, their renderers by their own orders.
        var low = Group("low group", new(5, 0), 1);
        // Order 100 would put red above both sprites of the other group if the children were
        // sorted without regard to their groups.
        Add("low child", Sprite.Create(Solid(Red), 32), Vector2.Zero, low.Transform, order: 100);
        var high = Group("high group", new(5.5f, 0), 2);
        Add("high under", Sprite.Create(Solid(Green), 32), Vector2.Zero, high.Transform, order: -100);
        // Covers x from 5.3 and y from -0.2, so the probe at (5.25, -0.25) still meets green,
        // while the one at (5.9, 0.2) lies on both children and must show the higher order.
        Add("high over", Sprite.Create(Solid(Yellow), 32), new(0.3f, 0.3f), high.Transform, order: -99);

        // Half-transparent white over the background.
        Add("glass", Sprite.Create(Solid(White), 32), new(-3, -3)).Color = new Color(1, 1, 1, 0.5f);
    }

    public static TheoryData<string, float, float, Color32> Probes()
    {
        // Half of white plus half of the background: (255 + 30) / 2 = 142 for red and 147 for
        // blue. The division rounds down, and the tolerance in Near takes up the difference.
        var half = new Color32((byte)((255 + Bg.R) / 2), (byte)((255 + Bg.G) / 2), (byte)((255 + Bg.B) / 2), 255);
        return new()
        {
            { "unflipped left half", -6.5f, 3f, Red },
            { "unflipped right half", -5.5f, 3f, Green },
            { "flipped x: left shows the right half", -6.5f, 1f, Green },
            { "flipped x: right shows the left half", -5.5f, 1f, Red },
            { "flipped y: top shows the bottom half", -3f, 2.5f, Blue },
            { "flipped y: bottom shows the top half", -3f, 1.5f, Yellow },
            { "turned about its pivot", 1.5f, 0.5f, Cyan },
            { "where it lay before the turn", 3.5f, -0.5f, Bg },
            { "front layer over a higher order", 5.15f, 3.15f, White },
            { "earlier layer outside the overlap", 5.7f, 3.7f, Magenta },
            { "the later group over a higher child order", 5.25f, -0.25f, Green },
            { "the earlier group outside the overlap", 4.6f, 0f, Red },
            { "inside a group by the children's orders", 5.9f, 0.2f, Yellow },
            { "half-transparent over the background", -3f, -3f, half },
        };
    }

    /// <summary>
    /// All probes share one window and one frame. Mismatches are gathered in a list and asserted at
    /// the end, so one run names every wrong point and not just the first.
    /// </summary>
    [WindowFact]
    public void Flips_pivots_layers_groups_and_alpha_reach_the_window_directly_and_the_read_back_frame_as_the_draw_list_orders_them()
    {
        var failures = WindowThread.Run(() =>
        {
            const string title = "Holdout sprite drawing test";
            using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Title = title, VSync = false, Audio = false });
            SceneManager.Register("Sprites", _ => Build());
            SceneManager.LoadNow("Sprites");
            new GameLoop(backend).Run(3);
            // Frames the size of the window go straight into it; only reading one back draws it offscreen.
            Assert.False(backend.HasOffscreenTarget, "a frame the window's size was drawn offscreen");
            // The offscreen check has to stay ahead of this call, because reading back is what
            // brings an offscreen target into being.
            var frame = backend.ReadFrame();
            var shown = XScreen.Capture(WindowId(title), 1280, 720);
            var cam = Camera.main!;
            var list = new List<string>();
            foreach (var row in Probes())
            {
                var (what, x, y, expected) = ((string)row[0], (float)row[1], (float)row[2], (Color32)row[3]);
                var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
                int px = (int)MathF.Floor(s.X), py = (int)MathF.Floor(s.Y);
                var read = frame.GetPixelOrClear(px, py);
                // The window is compared with the read-back, not with the expected colour, so the
                // messages tell a drawing mistake from one that only the direct path to the window
                // has.
                var seen = shown.GetPixelOrClear(px, py);
                if (!Near(expected, read)) list.Add($"{what}: read back {read}, expected {expected}");
                if (!Near(read, seen)) list.Add($"{what}: the window shows {seen}, the read-back {read}");
            }
            Assert.Empty(logs.Errors);
            return list;
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>A screen layer that fills the screen through a clip rectangle, then draws a small square unclipped.</summary>
    sealed class ClippedLayer : IScreenLayer
    {
        public int SortingOrder => 0;

        public void DrawScreen(DrawList screen)
        {
            // Lets through x 100 to 299 and y 100 to 149. The white rectangle covers the whole
            // screen, so the clip alone decides where it ends.
            screen.PushClip(new Rect(100, 100, 200, 50));
            screen.DrawRect(new Rect(0, 0, 1280, 720), Color.White);
            screen.PopClip();
            // Lies outside the clip, so it shows only if PopClip has really lifted it.
            screen.DrawRect(new Rect(600, 400, 20, 20), new Color(1, 0, 0, 1));
        }
    }

    [WindowFact]
    public void A_clip_rectangle_on_the_screen_layer_cuts_its_drawing_at_its_edges_and_no_further()
    {
        WindowThread.Run(() =>
        {
            using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Audio = false });
            SceneManager.Register("Clip", _ => MainCamera());
            SceneManager.LoadNow("Clip");
            Graphics.AddScreenLayer(new ClippedLayer());
            new GameLoop(backend).Run(2);
            var f = backend.ReadFrame();
            // The corners (100, 100) and (299, 149) are the first and last pixels inside the clip.
            // The four background probes after them lie one pixel beyond each edge, so a clip that
            // is off by one or flipped in y fails.
            Assert.Equal(White, f.GetPixelOrClear(100, 100));
            Assert.Equal(White, f.GetPixelOrClear(299, 149));
            Assert.Equal(Bg, f.GetPixelOrClear(99, 120));
            Assert.Equal(Bg, f.GetPixelOrClear(300, 120));
            Assert.Equal(Bg, f.GetPixelOrClear(200, 99));
            Assert.Equal(Bg, f.GetPixelOrClear(200, 150));
            Assert.Equal(Red, f.GetPixelOrClear(610, 410));
            Assert.Equal(Bg, f.GetPixelOrClear(700, 500));
        });
    }

    /// <summary>
    /// Allows three steps per channel for rounding and ignores alpha.
    /// </summary>
    static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    /// <summary>The X window id of the window with this title.</summary>
    internal static ulong WindowId(string title)
    {
        string pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // With --all, a window has to match both the process id and the title, so a window of
        // another process with the same title is not taken. xdotool reads the title as a regular
        // expression, so titles should keep to characters without a special meaning there.
        using var p = Process.Start(new ProcessStartInfo("xdotool") { ArgumentList = { "search", "--all", "--pid", pid, "--name", title }, RedirectStandardOutput = true })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        // When nothing matches, the output is empty and first is null; the message then shows what
        // xdotool printed.
        Assert.True(first is not null && ulong.TryParse(first, out _), $"no window titled '{title}' (xdotool said '{output}')");
        return ulong.Parse(first!, System.Globalization.CultureInfo.InvariantCulture);
    }
}
