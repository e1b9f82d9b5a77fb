/*
 * Builds the showcase in one pass: camera, textured room, animated figure, then a canvas with
 * three panels. The figure has to exist before the panels, because the speed slider, the Strike
 * button and the Walk toggle are wired straight to its Animator and DemoWalker. Wall, skirting and
 * floor are computed pixel by pixel from an integer hash, so they come out the same on each run.
 * In the left panel a falling y cursor places the rows, so the order of the statements is the
 * order on screen. Live text is not pushed by the widgets: two DemoReadout components, set up with
 * different fields, refresh it every frame.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A showcase of the engine's UI and animation, reachable with "--scene demo": every widget in
/// the built-in dark look, and an animated figure that walks between two walls and strikes,
/// driven by its state machine and answering its clips' events.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0.3f, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = new Color(0.05f, 0.05f, 0.06f);

        Room();
        var figure = DemoFigure.Build(new Vector3(0.2f, -2.55f, 0));
        var walker = figure.GetComponent<DemoWalker>()!;

        var canvas = DefaultControls.CreateCanvas("Demo Canvas");
        var c = canvas.Transform;
        Supplies(c, figure);
        Highscores(c);
        FigurePanel(c, figure, walker);
    }

    /// <summary>A dim plank wall with a skirting board and a stained floor the figure walks on.</summary>
    static void Room()
    {
        // The wall is eight vertical planks of 32 pixels. Column 0 of each is a dark seam and
        // column 1 a lit edge: x = 64 opens plank 2 at 0.45 of its brightness, and x = 65 gets
        // 1.25.
        var wall = Solid("wall", 256, 128, (x, y) =>
        {
            int plank = x / 32;
            float seam = x % 32 == 0 ? 0.45f : x % 32 == 1 ? 1.25f : 1f;
            // Dividing y by 9 but x by only 2 stretches the noise into upright streaks. The plank
            // * 17 offset shifts the pattern for each plank, so the grain breaks at the seams.
            float grain = Noise(x / 2, y / 9 + plank * 17, 1) * 0.18f + Noise(x, y, 2) * 0.08f;
            float tone = 0.85f + Noise(plank, 0, 3) * 0.3f;
            // Row 0 is the bottom: there damp is 0.35, at y = 20 it is 0.175, and from y = 40 up
            // the clamp holds it at 0.
            float damp = MathX.Clamp01((40 - y) / 40f) * 0.35f;   // darker near the floor
            float k = seam * tone * (1 - damp) * (0.9f + grain);
            return new Color(0.14f * k, 0.105f * k, 0.08f * k);
        });
        // The wall spans y -3.4 to 5.6 and the floor below spans -5.1 to -3.3, so they overlap by
        // 0.1 and the skirting covers the joint. Together they fill the camera's -5 to 5. The
        // width of 18 just covers a 16:9 view, about 17.8 units; a wider window would show the
        // background at the sides.
        Quad("Wall", wall, new Vector3(0.3f, 1.1f, 5), new Vector2(18f, 9f), -10);
        var skirting = Solid("skirting", 128, 8, (x, y) =>
        {
            float k = (y == 7 ? 1.5f : y == 0 ? 0.4f : 1f) * (0.9f + Noise(x, y, 4) * 0.2f);
            return new Color(0.09f * k, 0.07f * k, 0.055f * k);
        });
        Quad("Skirting", skirting, new Vector3(0.3f, -3.25f, 4.5f), new Vector2(18f, 0.3f), -9);
        // Boards are 8 rows high, with a dark line at the bottom of each. The noise thresholds set
        // how common the marks are: above 0.82 stains roughly 18% of the 12 by 4 blocks, above
        // 0.985 bloodies about 1.5% of the 2 by 2 ones.
        var floor = Solid("floor", 256, 32, (x, y) =>
        {
            float board = y % 8 == 0 ? 0.5f : 1f;
            float stain = Noise(x / 12, y / 4, 5) > 0.82f ? 0.55f : 1f;
            float blood = Noise(x / 2, y / 2, 6) > 0.985f ? 1f : 0f;
            float k = board * stain * (0.85f + Noise(x / 3, y, 7) * 0.25f);
            // Blood is mixed in at 0.8, so a fifth of the wood colour stays, and its red is scaled
            // by k to keep the board's shading.
            return Color.Lerp(new Color(0.12f * k, 0.095f * k, 0.075f * k), new Color(0.28f * k, 0.03f, 0.02f), blood * 0.8f);
        });
        Quad("Floor", floor, new Vector3(0.3f, -4.2f, 4), new Vector2(18f, 1.8f), -9);
    }

    /// <summary>
    /// Hashes a pixel position to a number from 0 to 1, both ends included. The same arguments give
    /// the same result, and each caller passes its own seed so that the patterns do not line up.
    /// </summary>
    static float Noise(int x, int y, int seed)
    {
        // The products overflow int by design and must wrap; in a checked context they would
        // throw.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h >> 8) & 0xFFFF) / 65535f;
        }
    }

    /// <summary>
    /// Makes a texture by asking the callback for each pixel, row by row from y = 0. Clamping stops
    /// bilinear filtering from mixing in the opposite edge at the borders. Apply follows the last
    /// SetPixel, so the finished picture is what it takes over.
    /// </summary>
    static Texture Solid(string name, int w, int h, Func<int, int, Color> pixel)
    {
        var t = new Texture(w, h, name: name) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Shows a texture at an exact world size, centred on position. Pixels per unit are taken from
    /// the width alone, so the sprite is size.X wide without scaling, and only the height needs
    /// correcting.
    /// </summary>
    static void Quad(string name, Texture texture, Vector3 position, Vector2 size, int order)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), texture.Width / size.X);
        // The floor, 256 by 32 pixels at 18 units wide, has 14.22 pixels per unit and a natural
        // height of 2.25, so a wanted height of 1.8 gives a y scale of 0.8.
        go.Transform.LocalScale = new Vector3(1, size.Y / (texture.Height / (texture.Width / size.X)), 1);
        r.SortingOrder = order;
    }

    // ---- the left panel: every kind of widget ----

    static void Supplies(Transform canvas, Animator figure)
    {
        var panel = DefaultControls.CreateTitledPanel(canvas, "Barricade supplies · Снаряжение");
        panel.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(440, 688));
        var p = panel.Transform;
        // Measured down from the panel's top, hence negative. Label lowers it by 30 itself through
        // ref, while the other rows subtract their own height afterwards: -62 for the money, -92
        // for the buttons, -154 for the next label. A new row must do the same or it lands on its
        // neighbour.
        float y = -62;

        Label(p, "Money: $1 250", ref y, UiSkin.AccentColor, 24);

        var repair = DefaultControls.CreateButton(p, "Repair ($300)", 196, 50);
        Put(repair, 20, y);
        var mines = DefaultControls.CreateButton(p, "Buy mines", 196, 50);
        Put(mines, 224, y);
        mines.Interactable = false;   // not enough money: shown dimmed
        y -= 62;

        Label(p, "Main weapon", ref y, UiSkin.DimTextColor);
        // The group sits on the panel and ties the three weapon toggles together. Exactly one, the
        // Rifle at i == 1, is created switched on, so the group starts with a single choice. The
        // blood toggle below joins no group and stays independent.
        var group = p.GameObject.AddComponent<ToggleGroup>();
        string[] weapons = { "Shotgun", "Rifle", "Crossbow" };
        for (int i = 0; i < weapons.Length; i++)
        {
            var t = DefaultControls.CreateToggle(p, weapons[i], i == 1, 130);
            t.Group = group;
            Put(t, 20 + i * 136, y);
        }
        y -= 42;
        var blood = DefaultControls.CreateToggle(p, "Blood on the walls", true, 380);
        Put(blood, 20, y);
        y -= 46;

        Label(p, "Walk speed (speedMove)", ref y, UiSkin.DimTextColor);
        var speed = DefaultControls.CreateSlider(p, 0, 2, 1, width: 300);
        Put(speed, 20, y);
        var speedText = DefaultControls.CreateText(p, "×1.0", alignment: TextAnchor.MiddleRight);
        Put(speedText, 330, y, 90, 34);
        // The listener runs on changes only. Slider and text agree before that because both are
        // created at 1. The parameter name must match the one in the figure's state machine.
        speed.OnValueChanged.AddListener(v =>
        {
            figure.SetFloat("speedMove", v);
            speedText.Content = "×" + NumberText.Format(v, "0.0");
        });
        y -= 48;

        Label(p, "Max ragdolls", ref y, UiSkin.DimTextColor);
        var ragdolls = DefaultControls.CreateDropdown(p, new[] { "3", "6", "9", "12" }, 200);
        ragdolls.Value = 1;
        Put(ragdolls, 20, y);
        y -= 54;

        Label(p, "Player name · Имя", ref y, UiSkin.DimTextColor);
        var name = DefaultControls.CreateInputField(p, "Введите имя…", 400);
        name.Text = "Выживший";
        Put(name, 20, y);
        y -= 50;
        var score = DefaultControls.CreateInputField(p, "", 400);
        score.Text = "Счёт: 12 450 (read-only)";
        score.ReadOnly = true;
        Put(score, 20, y);
        y -= 56;

        var smaller = DefaultControls.CreateButton(p, "A−", 60, 40);
        Put(smaller, 20, y);
        // The size buttons change only UiScale. The percentage beside them follows because the
        // readout added below reads the value every frame.
        smaller.OnClick.AddListener(() => { UiScale.Smaller(); });
        var larger = DefaultControls.CreateButton(p, "A+", 60, 40);
        Put(larger, 88, y);
        larger.OnClick.AddListener(() => { UiScale.Larger(); });
        var scaleText = DefaultControls.CreateText(p, "", alignment: TextAnchor.MiddleLeft);
        Put(scaleText, 160, y, 240, 40);
        // Only scale is assigned. DemoReadout checks each target separately, so this instance
        // writes the percentage and skips the state text, the reverse of the one in FigurePanel.
        panel.GameObject.AddComponent<DemoReadout>().scale = scaleText;
    }

    /// <summary>
    /// Writes one line of text at y and then moves y on by 30: 28 for the line and 2 for the gap.
    /// </summary>
    static void Label(Transform parent, string text, ref float y, Color color, int size = DefaultControls.FontSize)
    {
        var t = DefaultControls.CreateText(parent, text, size, TextAnchor.MiddleLeft, color);
        t.Shadow = true;
        Put(t, 20, y, 400, 28);
        y -= 30;
    }

    /// <summary>Places a widget by its upper-left corner, measured from the parent's upper-left corner.</summary>
    static void Put(Behaviour widget, float x, float y, float? w = null, float? h = null)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        // Read before Place overwrites it: a width or height left null keeps the size the widget
        // was created with.
        var size = rt.SizeDelta;
        rt.Place(new Vector2(0, 1), new Vector2(x, y), new Vector2(w ?? size.X, h ?? size.Y));
    }

    // ---- the right panel: a scrolling list ----

    static void Highscores(Transform canvas)
    {
        var panel = DefaultControls.CreateTitledPanel(canvas, "Highscores · Рекорды");
        panel.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(400, 420));
        var scroll = DefaultControls.CreateScrollView(panel.Transform, 368, 360);
        var rt = scroll.GetComponent<RectTransform>()!;
        rt.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(368, 358));
        string[] names = { "Вася", "Tank", "Мясник", "Rookie", "Бабка с обрезом", "Doc", "Лёха", "Shade", "Ирина", "Crowbar", "Молот", "Ghost", "Сова", "Patch", "Гриша" };
        const float row = 34;
        var content = scroll.Content!;
        content.AnchoredPosition = Vector2.Zero;
        // Fifteen rows of 34 make 510, more than the 358 of the view, so the list has something to
        // scroll. The height must follow the number of names or the last rows cannot be reached.
        content.Height = names.Length * row;
        for (int i = 0; i < names.Length; i++)
        {
            var r = DefaultControls.CreateListRow(content.Transform, $"{i + 1}. {names[i]}", row, $"Score {i + 1}");
            r.RectTransform.Place(new Vector2(0, 1), new Vector2(0, -i * row), new Vector2(350, row));
            // Sample scores fall by 1370 a row, from 24800 to 5620 in the fifteenth. A list of 20
            // names or more would run below zero.
            var pts = DefaultControls.CreateText(r.Transform, NumberText.Format(24800 - i * 1370), alignment: TextAnchor.MiddleRight, color: i == 0 ? UiSkin.AccentColor : UiSkin.TextColor);
            pts.RectTransform.Stretch(10, 0, 12, 0);
        }
        // Comes last, once the content has its full height and rows.
        scroll.ScrollToTop();
    }

    // ---- the lower right: what the figure's state machine is doing ----

    static void FigurePanel(Transform canvas, Animator figure, DemoWalker walker)
    {
        var panel = DefaultControls.CreatePanel(canvas, "Figure Panel");
        panel.RectTransform.Place(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(400, 236));
        var state = DefaultControls.CreateText(panel.Transform, "", 18, TextAnchor.UpperLeft);
        // The bottom inset of 80 keeps the text clear of the button under it, whose top edge is at
        // 20 + 48 = 68.
        state.RectTransform.Stretch(22, 80, 18, 20);
        state.Shadow = true;
        var readout = panel.GameObject.AddComponent<DemoReadout>();
        readout.animator = figure;
        readout.walker = walker;
        readout.state = state;
        panel.GameObject.AddComponent<DeveloperText>();

        var strike = DefaultControls.CreateButton(panel.Transform, "Strike!", 170, 48);
        strike.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(22, 20), new Vector2(170, 48));
        // This is the same method the walker's repeating timer calls, so a click adds a strike and
        // leaves the timer running. The counter goes up only when the walker's Hit is called, not
        // on the click.
        strike.OnClick.AddListener(walker.Strike);
        // Starts on to agree with DemoWalker.Start, which sets "move" to true. If one changes, the
        // other must too.
        var walk = DefaultControls.CreateToggle(panel.Transform, "Walk", true, 150);
        walk.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(220, 27), new Vector2(150, 34));
        walk.OnValueChanged.AddListener(walker.SetWalking);
    }
}
