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

    readonly string language = Application.SystemLanguage;

    public void Dispose()
    {
        Application.SystemLanguage = language;
        logs.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The screens a player reaches, each as a scene and what is done in it: the menu's panels
    /// are shown one by one, a game scene is paused.
    /// </summary>
    static readonly Dictionary<string, (string Scene, Action<GameLoop>? Open)> Reached = new()
    {
        ["start"] = (StartScene.Name, null),
        ["start loading"] = (StartScene.Name, l => GameObject.Find("Play")!.GetComponent<Button>()!.Press()),
        ["menu"] = (ScreensScene.Name, null),
        ["menu again"] = (ScreensScene.Name, l => Shown("Welcome back")),
        ["about"] = (ScreensScene.Name, l => MenuPanel("About")),
        ["menu loading"] = (ScreensScene.Name, l => MenuPanel("Loading")),
        ["settings"] = (ScreensScene.Name, l => MenuPanel("Settings")),
        ["keys and gamepad"] = (ScreensScene.Name, l => { MenuPanel("Settings"); BindingsScreen.Open(GameObject.Find("Menu Canvas")!.Transform); }),
        ["reset question"] = (ScreensScene.Name, l => { MenuPanel("Settings"); Press("Reset progress"); }),
        ["new game question"] = (ScreensScene.Name, l => Shown("Start over shade")),
        ["highscores"] = (ScreensScene.Name, l => MenuPanel("Highscores")),
        ["result form"] = (ScreensScene.Name, l => MenuPanel("Result")),
        ["statistics"] = (ScreensScene.Name, l => MenuPanel("Statistics")),
        ["hall"] = ("hall", null),
        ["hall paused"] = ("hall", l => World.FindObjectsOfType<GamePause>().Single().SwitchPause()),
        ["store"] = (StoreScene.Name, null),
        ["store bonus card"] = (StoreScene.Name, l => Press("Bonus")),
        ["controls"] = (ControlsScene.Name, null),
        ["modes"] = ("modes", null),
        ["pre-game"] = ("pre-game", null),
        ["game over"] = ("game over", null),
        ["training menu"] = (TrainingScene.MenuName, null),
        ["training result"] = (TrainingScene.ResultName, null),
    };

    public static TheoryData<string> Screens => new(Reached.Keys);

    /// <summary>Widgets drawn over each other on purpose.</summary>
    static readonly (string A, string B)[] Deliberate =
    [
        // The period's icons pack together for a short period and spread for a long one.
        ("Period icon", "Period icon"),
        // One weapon-switch button with two faces, one shown at a time; the layout editor shows both at their shared place.
        ("Button.MainWeapon", "Button.BackupWeapon"),
    ];

    static void Press(string button) => GameObject.Find(button)!.GetComponent<Button>()!.Press();

    static void Shown(string name) => World.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.GameObject.Name == name).GameObject.SetActive(true);

    /// <summary>Shows the menu's panel whose object is named <paramref name="name"/> (as its own button would).</summary>
    static void MenuPanel(string name)
    {
        var switcher = World.FindObjectsOfType<SwitchUI>().Single();
        var panel = switcher.list.Single(r => r is not null && r.GameObject.Name == name)!;
        switcher.Show(panel);
    }

    /// <summary>Opens one screen of <see cref="Reached"/> in a <paramref name="w"/>×<paramref name="h"/> window at UI step <paramref name="step"/>.</summary>
    GameLoop Open(string screen, int w, int h, int step)
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        PersistentData.Folder = data;
        // Each text in one language, as a player reads it.
        Application.SystemLanguage = "en";
        GameContent.Register();
        GameContent.LoadTables();
        GameContent.ApplySettings();
        Screen.SetResolution(w, h);
        UiScale.Step = step;
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        var (scene, open) = Reached[screen];
        // Some scenes are named in the session table.
        SceneManager.LoadNow(scene switch
        {
            "hall" => HouseScene.Hall,
            "modes" => SessionScenes.ModesName,
            "pre-game" => SessionScenes.HouseStartName,
            "game over" => SessionScenes.ResultName,
            _ => scene,
        });
        // Past the fade-in and the titles' first bounce.
        for (int i = 0; i < 40; i++) loop.Frame();
        if (open is not null)
        {
            open(loop);
            for (int i = 0; i < 2; i++) loop.Frame();
        }
        return loop;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_widget_leaves_the_window_or_lies_over_another_at_any_size_or_ui_step(string screen)
    {
        var problems = new List<string>();
        foreach (var (w, h) in new[] { (1000, 800), (1280, 720), (1920, 1080), (2560, 1080) })
        {
            for (int step = 0; step < UiScale.Steps.Length; step++)
            {
                Open(screen, w, h, step);
                string at = $"{w}×{h} at {UiScale.Steps[step] * 100:0}%";
                foreach (var p in LayoutCheck.OffScreen(w, h)) problems.Add($"{at}: off the window: {p}");
                foreach (var p in LayoutCheck.Overlaps(w, h, Deliberate)) problems.Add($"{at}: overlap: {p}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_reads_at_1280_by_720_large_enough_and_clear_of_its_background(string screen)
    {
        Open(screen, 1280, 720, UiScale.DefaultStep);
        var problems = LayoutCheck.SmallText(1280, 720, MinTextPixels).Select(p => "small: " + p)
            .Concat(LayoutCheck.LowContrast(1280, 720).Select(p => "low contrast: " + p)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));
    }

    /// <summary>The smallest text a player should have to read, in screen pixels of a 1280×720 window.</summary>
    const float MinTextPixels = 12f;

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
        Assert.Empty(LayoutCheck.OffScreen(1280, 720));

        panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(120, -20), new Vector2(300, 200));   // its right part past the edge
        loop.Frame();
        Assert.Contains(LayoutCheck.OffScreen(1280, 720), p => p.Contains("Moved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_panel_moved_onto_another_is_found_while_labels_in_their_own_widgets_are_not()
    {
        Screen.SetResolution(1280, 720);
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        var canvas = DefaultControls.CreateCanvas();
        var left = DefaultControls.CreateTitledPanel(canvas.Transform, "Left", "Left");
        left.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-250, 0), new Vector2(400, 300));
        var ok = DefaultControls.CreateButton(left.Transform, "OK", 200, 48, "OK");
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(200, 48));
        var note = DefaultControls.CreateText(canvas.Transform, "on the panel", 20, TextAnchor.MiddleCenter, UiSkin.TextColor, "Note");
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-250, 40), new Vector2(300, 30));   // drawn wholly on the left panel
        var right = DefaultControls.CreatePanel(canvas.Transform, "Right");
        right.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250, 0), new Vector2(400, 300));
        var slider = DefaultControls.CreateSlider(right.Transform, 0, 1, 0.5f, false, 260, "Slider");   // handle over its track
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 30));
        loop.Frame();
        Assert.Empty(LayoutCheck.Overlaps(1280, 720));

        right.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(400, 300));   // onto the left one
        loop.Frame();
        Assert.Contains(LayoutCheck.Overlaps(1280, 720), p => p.StartsWith("Canvas/Right ", StringComparison.Ordinal) && p.Contains("over Canvas/Left ", StringComparison.Ordinal));

        right.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250, 0), new Vector2(400, 300));
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-250, -126), new Vector2(300, 30));   // half over the button, not its own
        loop.Frame();
        Assert.Contains(LayoutCheck.Overlaps(1280, 720), p => p.StartsWith("Canvas/Note ", StringComparison.Ordinal));

        // A window-wide shade under a dialog: what lies beneath no longer counts.
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-250, 40), new Vector2(300, 30));
        var shade = DefaultControls.CreateImage(canvas.Transform, "Shade", null, new Color(0, 0, 0, 0.6f));
        shade.RectTransform.Stretch();
        var dialog = DefaultControls.CreatePanel(canvas.Transform, "Dialog");
        dialog.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 200));
        loop.Frame();
        Assert.Empty(LayoutCheck.Overlaps(1280, 720));
    }

    [Theory]
    [InlineData(20, 0.87f, 0.8f, false, false)]   // the skin's text on its panel
    [InlineData(10, 0.87f, 0.8f, true, false)]    // too small at 1280×720
    [InlineData(20, 0.2f, 0.8f, false, true)]     // dark grey on the dark panel
    [InlineData(20, 0.5f, 0.8f, false, true)]     // mid grey on the dark panel, under 4.5 : 1
    [InlineData(30, 0.5f, 0.8f, false, false)]    // large text needs 3 : 1
    [InlineData(20, 0.87f, 0.1f, false, true)]    // bone on a pale field
    public void Small_or_faint_text_is_found(int size, float grey, float fieldDarkness, bool small, bool faint)
    {
        Screen.SetResolution(1280, 720);
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        var canvas = DefaultControls.CreateCanvas();
        var panel = DefaultControls.CreatePanel(canvas.Transform, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        var field = DefaultControls.CreateImage(panel.Transform, "Field", null, new Color(1 - fieldDarkness, 1 - fieldDarkness, 1 - fieldDarkness));
        field.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        if (fieldDarkness > 0.5f) field.Enabled = false;   // the panel's own picture is behind the text
        var text = DefaultControls.CreateText(panel.Transform, "Zombies left", size, TextAnchor.MiddleCenter, new Color(grey, grey, grey), "Label");
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 60));
        loop.Frame();
        Assert.Equal(small, LayoutCheck.SmallText(1280, 720, MinTextPixels).Count > 0);
        Assert.Equal(faint, LayoutCheck.LowContrast(1280, 720).Count > 0);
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
