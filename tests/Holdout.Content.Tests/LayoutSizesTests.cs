using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>
/// Every screen laid out at 1000×800, 1280×720, 1920×1080 and 2560×1080 at every UI size step:
/// no widget a player sees leaves the window. A full-window backdrop may reach past the edges,
/// and a list's rows scroll under their mask.
/// </summary>
[Collection(ShippedArtCollection.Name)]
public sealed class LayoutSizesTests : IDisposable
{
    readonly LogCapture logs;
    readonly string data = Path.Combine(Path.GetTempPath(), "holdout-layout-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public LayoutSizesTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        Directory.CreateDirectory(data);
        PersistentData.Folder = data;
        logs = Log.Capture();
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>The widgets of the scene shown now that reach outside a <paramref name="w"/>×<paramref name="h"/> window, by name and rectangle.</summary>
    public static List<string> OffScreen(int w, int h)
    {
        var found = new List<string>();
        foreach (var g in World.FindObjectsOfType<Graphic>())
        {
            if (!g.IsActiveAndEnabled || g.Canvas is null) continue;
            if (g is Text t && t.ContentChars.IsEmpty) continue;
            if (g.Color.A <= 0.01f) continue;
            if (Masked(g.Transform)) continue;
            var r = g.GetComponent<RectTransform>()!.ScreenRect;
            // A text shows its lines, not its whole box: the box a wide caption is given may overhang.
            if (g is Text text) r = Inked(text, r);
            // A backdrop that covers the whole window may be cut by its edges.
            if (r.XMin <= 0.5f && r.YMin <= 0.5f && r.XMax >= w - 0.5f && r.YMax >= h - 0.5f) continue;
            const float slack = 1f;
            if (r.XMin < -slack || r.YMin < -slack || r.XMax > w + slack || r.YMax > h + slack)
                found.Add($"{NameOf(g.Transform)} at {r.XMin:0},{r.YMin:0}..{r.XMax:0},{r.YMax:0}");
        }
        return found;
    }

    static Rect Inked(Text text, Rect box)
    {
        float scale = text.Canvas!.ScaleFactor;
        var size = text.PreferredSize * scale;
        float w = MathF.Min(box.Width, size.X), h = MathF.Min(box.Height, size.Y);
        string a = text.Alignment.ToString();
        float x = a.EndsWith("Left", StringComparison.Ordinal) ? box.XMin : a.EndsWith("Right", StringComparison.Ordinal) ? box.XMax - w : box.Center.X - w / 2;
        float y = a.StartsWith("Upper", StringComparison.Ordinal) ? box.YMax - h : a.StartsWith("Lower", StringComparison.Ordinal) ? box.YMin : box.Center.Y - h / 2;
        return new Rect(x, y, w, h);
    }

    static bool Masked(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<RectMask>() is { } m && m.IsActiveAndEnabled) return true;
        return false;
    }

    static string NameOf(Transform t) => t.Parent is null ? t.GameObject.Name : NameOf(t.Parent) + "/" + t.GameObject.Name;

    public static TheoryData<string> Screens => new()
    {
        StartScene.Name, ScreensScene.Name, HouseScene.Hall, StoreScene.Name, ControlsScene.Name, "modes", TrainingScene.MenuName, TrainingScene.ResultName,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_widget_leaves_the_window_at_any_size_or_ui_step(string scene)
    {
        var problems = new List<string>();
        foreach (var (w, h) in new[] { (1000, 800), (1280, 720), (1920, 1080), (2560, 1080) })
        {
            for (int step = 0; step < UiScale.Steps.Length; step++)
            {
                StaticState.ResetAll();
                SceneManager.ClearBuildList();
                PersistentData.Folder = data;
                GameContent.Register();
                SessionContent.Load();
                Screen.SetResolution(w, h);
                UiScale.Step = step;
                var loop = new GameLoop(new HeadlessBackend(1f / 64f));
                // The game modes' scene is named in the session table.
                SceneManager.LoadNow(scene == "modes" ? SessionScenes.ModesName : scene);
                for (int i = 0; i < 3; i++) loop.Frame();
                foreach (var p in OffScreen(w, h)) problems.Add($"{w}×{h} at {UiScale.Steps[step] * 100:0}%: {p}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)));
    }

    [Fact]
    public void A_panel_moved_off_the_window_is_found()
    {
        Screen.SetResolution(1280, 720);
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        var canvas = DefaultControls.CreateCanvas();
        var inside = DefaultControls.CreatePanel(canvas.Transform, "Inside");
        inside.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        var panel = DefaultControls.CreatePanel(canvas.Transform, "Moved");
        panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(300, 200));
        loop.Frame();
        Assert.Empty(OffScreen(1280, 720));

        panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(120, -20), new Vector2(300, 200));   // its right part past the edge
        loop.Frame();
        Assert.Contains(OffScreen(1280, 720), p => p.Contains("Moved", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("armory", 1000, 800, 8f)]
    [InlineData("armory", 2560, 1080, 8f)]
    [InlineData("range", 1000, 800, 2.6f * 16f / 9f)]
    public void A_showcase_keeps_its_whole_width_in_a_narrow_window(string scene, int w, int h, float halfWidth)
    {
        SceneManager.Register(scene, scene == "armory" ? ArmoryScene.Build : RangeScene.Build);
        Screen.SetResolution(w, h);
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.LoadNow(scene);
        loop.Frame();
        var camera = Camera.main!;
        Assert.True(camera.OrthographicSize * w / h >= halfWidth - 1e-3f, $"half width {camera.OrthographicSize * w / h}");
        Assert.True(camera.OrthographicSize >= (scene == "armory" ? 4.5f : 2.6f) - 1e-3f);
    }

    [Theory]
    [InlineData(1000, 800)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_menu_sits_on_the_house_with_the_logo_clear_of_its_panel(int w, int h)
    {
        GameContent.Register();
        SessionContent.Load();
        Screen.SetResolution(w, h);
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.LoadNow(ScreensScene.Name);
        for (int i = 0; i < 3; i++) loop.Frame();
        Image Named(string name) => World.FindObjectsOfType<Image>().Single(i => i.GameObject.Name == name && i.Canvas?.GameObject.Name == "Menu Canvas");
        var backdrop = Named("Backdrop");
        Assert.Same(RoomArt.Picture("hall"), backdrop.Sprite);
        Assert.Equal(0, backdrop.Transform.GetSiblingIndex());   // behind everything else
        var logo = Named("Logo").RectTransform.ScreenRect;
        var main = Named("Main").RectTransform.ScreenRect;
        Assert.True(logo.XMax <= main.XMin || logo.YMin >= main.YMax, $"logo {logo.XMin:0}..{logo.XMax:0} over the panel from {main.XMin:0}");
    }

    [Fact]
    public void The_loading_picture_is_the_house_coming_in_band_by_band()
    {
        var picture = new Texture(384, 192, name: "loading picture");
        var hall = RoomArt.Picture("hall");
        var go = new GameObject("Loading work");
        var work = go.AddComponent<ScreensLoadStep>();
        work.picture = picture;
        work.source = hall;
        Assert.Equal(work.bands, work.GetSizeData());
        work.OnLoad();
        int bandRows = picture.Height / work.bands;
        Assert.NotEqual(picture.GetPixel(200, 0), picture.GetPixel(200, picture.Height - 1));   // one band painted, the rest not yet
        for (int i = 1; i < work.bands; i++) work.OnLoad();

        // Every pixel is the hall's, dimmed: sample the middle of the window's pane and a dark corner.
        var r = hall.Rect;
        float h = MathF.Min(r.Height, r.Width * picture.Height / picture.Width), y0 = r.Y + (r.Height - h) / 2;
        foreach (var (x, y) in new[] { (10, 10), (192, 96), (300, 150), (380, bandRows) })
        {
            var p = hall.Texture.GetPixel((int)(r.X + (x + 0.5f) * r.Width / picture.Width), (int)(y0 + (y + 0.5f) * h / picture.Height));
            var got = picture.GetPixel(x, y);
            Assert.Equal(p.R * 0.75f, got.R, 1);
            Assert.Equal(p.B * 0.8f, got.B, 1);
        }
    }
}
