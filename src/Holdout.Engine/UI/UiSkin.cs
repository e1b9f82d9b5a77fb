/*
 * Builds the sprites and shared colours that dress the built-in controls. The constructor paints a
 * picture for each slot that may not be null, handing Paint a size, a border and a function that
 * colours one pixel, with y counting up from the bottom row. Load then lets TakeFrom replace some
 * of them from the sheet, so a missing sheet still leaves a whole skin. Default keeps the result
 * in a static field until the callback given to StaticState clears it. The pixel functions depend
 * only on their arguments and fixed colours.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The look of the built-in controls: worn dark panels, rust-red buttons with hover and pressed
/// pictures, sunken fields, a blood-red fill and bone-coloured text. The pictures come from the
/// art's UI sheet ("sprites/ui.json" in the assets) when it is there; otherwise — and for
/// pictures the sheet lacks — they are painted here, deterministically, into small nine-slice
/// textures, so the controls work without any file.
/// </summary>
public sealed class UiSkin
{
    public const string SheetPath = "sprites/ui.json";

    /// <summary>
    /// Also painted into the arrow picture, so a change here shows there only in skins made
    /// afterwards.
    /// </summary>
    public static readonly Color TextColor = new(0.87f, 0.83f, 0.74f);
    public static readonly Color DimTextColor = new(0.68f, 0.64f, 0.57f);
    /// <summary>
    /// Shared by the painted hover rims, the tick and the keyboard focus ring, which all change
    /// with it.
    /// </summary>
    public static readonly Color AccentColor = new(0.94f, 0.63f, 0.2f);
    public static readonly Color BloodColor = new(0.62f, 0.1f, 0.07f);
    public static readonly Color PanelColor = Color.White;

    public Sprite Panel { get; private set; }
    public Sprite Header { get; private set; }
    public Sprite Button { get; private set; }
    public Sprite ButtonHover { get; private set; }
    public Sprite ButtonPressed { get; private set; }
    /// <summary>
    /// Stays null in a painted skin, and also when the sheet has the three button pictures but no
    /// disabled one.
    /// </summary>
    public Sprite? ButtonDisabled { get; private set; }
    public Sprite Field { get; private set; }
    /// <summary>A field under the pointer; null when the look is a tint instead.</summary>
    public Sprite? FieldHover { get; private set; }
    public Sprite CheckBox { get; private set; }
    /// <summary>
    /// Null once the sheet's check box pair is taken.
    /// </summary>
    public Sprite? CheckBoxHover { get; private set; }
    public Sprite CheckMark { get; private set; }
    public Sprite Track { get; private set; }
    public Sprite Fill { get; private set; }
    public Sprite Handle { get; private set; }
    /// <summary>
    /// This one, Arrow and Row are painted in every skin: TakeFrom has no sheet name for them.
    /// </summary>
    public Sprite ScrollHandle { get; private set; }
    public Sprite Arrow { get; private set; }
    public Sprite Row { get; private set; }

    /// <summary>
    /// Scales the nine-slice borders into canvas units: the sheet's pictures are drawn for
    /// 1080 lines, the canvas reference has 720.
    /// </summary>
    public float BorderScale { get; private set; } = 1f;

    /// <summary>Where the pictures came from: "sheet" or "painted".</summary>
    public string Source { get; private set; } = "painted";

    static UiSkin? current;

    /// <summary>
    /// After the callback runs, the next read of Default loads the skin again; whoever still holds
    /// the old one keeps its pictures.
    /// </summary>
    static UiSkin() => StaticState.Register(() => current = null);

    /// <summary>The skin the built-in controls use, made on first use.</summary>
    public static UiSkin Default => current ??= Load();

    /// <summary>The painted pictures only.</summary>
    public static UiSkin Painted() => new();

    static UiSkin Load()
    {
        // Painting comes first so that each exit below, the early return and the caught failure
        // included, has a complete skin to return.
        var skin = new UiSkin();
        string path = Assets.PathOf(SheetPath);
        if (!File.Exists(path)) return skin;
        try
        {
            // The sheet is read to its end before the skin is touched, so a failure while reading
            // leaves the painted pictures, BorderScale and Source as they were.
            var sheet = SpriteSheet.Read(path, SheetPath);
            skin.TakeFrom(sheet);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // Default caches the painted skin after this, so the warning isn't repeated on each
            // use. An exception of another type goes up to the caller and nothing is cached, so
            // the next read of Default tries again.
            Log.Warning($"The UI sheet '{SheetPath}' could not be used, the built-in pictures are drawn instead: {e.Message}");
        }
        return skin;
    }

    /// <summary>Takes every picture the sheet has; the painted ones stay for the rest.</summary>
    void TakeFrom(SpriteSheet sheet)
    {
        Panel = sheet.Find("panel") ?? Panel;
        Header = sheet.Find("panel.title") ?? Header;
        var button = sheet.Find("button.normal");
        var hover = sheet.Find("button.hover");
        var pressed = sheet.Find("button.pressed");
        // All three or none: a control swaps these as the pointer comes and goes, and a mix would
        // jump between two styles.
        if (button is not null && hover is not null && pressed is not null)
        {
            Button = button;
            ButtonHover = hover;
            ButtonPressed = pressed;
            ButtonDisabled = sheet.Find("button.disabled");
        }
        var inset = sheet.Find("panel.inset");
        // The painted hover picture would not match the sheet's inset, so it is dropped along with
        // the painted field.
        if (inset is not null) { Field = inset; FieldHover = null; }
        var off = sheet.Find("checkbox.off");
        var on = sheet.Find("checkbox.on");
        // Box and mark are taken as a pair for the same reason, and the painted hover box goes
        // with them.
        if (off is not null && on is not null) { CheckBox = off; CheckBoxHover = null; CheckMark = on; }
        Track = sheet.Find("slider.track") ?? Track;
        Fill = sheet.Find("bar.fill.health") ?? Fill;
        Handle = sheet.Find("slider.handle") ?? Handle;
        // Two thirds: an 18 pixel border comes out 12 canvas units wide.
        BorderScale = 720f / 1080f;
        // Tells that a sheet was read, not that each picture came from it.
        Source = "sheet";
    }

    UiSkin()
    {
        // The border must hold whatever may not stretch. Here the rivets, centred 8 pixels in and
        // 4.2 in radius, end before 18, and the rust fades out at 14.
        Panel = Paint("ui-panel", 96, 96, 18, PanelPixel);
        Header = Paint("ui-header", 64, 28, 10, HeaderPixel);
        // The three button states share size and border, so swapping them leaves the slices in
        // place.
        Button = Paint("ui-button", 96, 40, 12, ButtonPixel);
        ButtonHover = Paint("ui-button-hover", 96, 40, 12, ButtonHoverPixel);
        ButtonPressed = Paint("ui-button-pressed", 96, 40, 12, ButtonPressedPixel);
        Field = Paint("ui-field", 48, 32, 8, FieldPixel);
        FieldHover = Paint("ui-field-hover", 48, 32, 8, FieldHoverPixel);
        CheckBox = Paint("ui-checkbox", 32, 32, 9, FieldPixel);
        CheckBoxHover = Paint("ui-checkbox-hover", 32, 32, 9, FieldHoverPixel);
        // Border 0, as for the handle and the arrow: the shape fills the picture and has no middle
        // to stretch.
        CheckMark = Paint("ui-checkmark", 32, 32, 0, CheckPixel);
        Track = Paint("ui-track", 32, 14, 6, FieldPixel);
        Fill = Paint("ui-fill", 32, 14, 6, FillPixel);
        Handle = Paint("ui-handle", 22, 34, 0, HandlePixel);
        ScrollHandle = Paint("ui-scroll", 12, 32, 5, ScrollPixel);
        Arrow = Paint("ui-arrow", 16, 16, 0, ArrowPixel);
        Row = Paint("ui-row", 32, 16, 4, RowPixel);
    }

    static Sprite Paint(string name, int w, int h, int border, Func<int, int, int, int, Color> pixel)
    {
        // Clamp keeps bilinear filtering at the rim from blending in pixels of the opposite edge.
        var tex = new Texture(w, h, name: name) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = pixel(x, y, w, h);
        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border: new Vector4(border, border, border, border), name: name);
    }

    // ---- noise ----

    static float Hash(int x, int y, int seed)
    {
        // Overflow has to wrap here, even in a build that checks arithmetic. The same x, y and
        // seed give the same value, so each layer of a picture uses a seed of its own to keep its
        // pattern apart from the others.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 24 bits over their largest value: 0 to 1, both ends included.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>
    /// Noise in soft blotches about one cell wide: the four surrounding grid corners are hashed and
    /// blended. With x = 13 and cell = 9, fx is 1.44, so the blend runs from corner 1 to corner 2
    /// with tx = 0.44, eased to 0.42.
    /// </summary>
    static float Smooth(float x, float y, float cell, int seed)
    {
        float fx = x / cell, fy = y / cell;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        // The easing is flat at 0 and 1, so neighbouring cells meet without a visible crease.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        // Bilinear blend multiplied out: tx = ty = 0 gives a, and tx = ty = 1 gives d.
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>
    /// Alpha is kept. A factor above 1 brightens, and nothing is clamped here.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Distance from the nearest edge, in pixels (0 on the outermost ring).</summary>
    static int Edge(int x, int y, int w, int h) => Math.Min(Math.Min(x, y), Math.Min(w - 1 - x, h - 1 - y));

    // ---- pictures ----

    static Color PanelPixel(int x, int y, int w, int h)
    {
        var baseColor = new Color(0.1f, 0.095f, 0.088f);
        float grime = Smooth(x, y, 9, 11) * 0.5f + Smooth(x, y, 3, 12) * 0.5f;
        float grain = Hash(x, y, 13) - 0.5f;
        // The factor runs from 0.74 to 1.31, as grime is 0 to 1 and grain is -0.5 to 0.5.
        var c = Shade(baseColor, 0.8f + grime * 0.45f + grain * 0.12f);
        // Rust creeping in from the rim.
        float rust = MathX.Clamp01(1 - Edge(x, y, w, h) / 14f) * Smooth(x, y, 5, 14);
        c = Mix(c, new Color(0.3f, 0.13f, 0.06f), rust * 0.55f);
        int e = Edge(x, y, w, h);
        if (e == 0) return new Color(0.02f, 0.02f, 0.02f);
        if (e == 1) return new Color(0.05f, 0.048f, 0.045f);
        // Lit on the top and left, dark on the bottom and right, which makes the plate look
        // raised.
        if (e == 2) return y >= h - 3 || x <= 2 ? Shade(c, 1.9f) : Shade(c, 0.55f);
        // Rivets in the corners.
        foreach (var (rx, ry) in new[] { (8, 8), (w - 9, 8), (8, h - 9), (w - 9, h - 9) })
        {
            float d = MathF.Sqrt((x - rx) * (x - rx) + (y - ry) * (y - ry));
            if (d < 3.2f)
            {
                // Brightest at the rivet's top and left: 3 pixels above the centre gives 1, 3
                // below gives 0, 3 to the right 0.2.
                float light = MathX.Clamp01(0.5f + ((ry - y) * -0.5f + (rx - x) * 0.3f) / 3f);
                return Mix(new Color(0.16f, 0.15f, 0.13f), new Color(0.5f, 0.47f, 0.42f), light);
            }
            if (d < 4.2f) return new Color(0.03f, 0.03f, 0.03f);
        }
        return c;
    }

    static Color HeaderPixel(int x, int y, int w, int h)
    {
        float t = (float)y / (h - 1);
        var c = Mix(new Color(0.22f, 0.06f, 0.045f), new Color(0.4f, 0.1f, 0.06f), t);
        c = Shade(c, 0.85f + Smooth(x, y, 4, 21) * 0.3f + (Hash(x, y, 22) - 0.5f) * 0.1f);
        int e = Edge(x, y, w, h);
        if (e == 0) return new Color(0.03f, 0.01f, 0.01f);
        if (e == 1 && y == h - 2) return Shade(c, 1.6f);
        return c;
    }

    /// <summary>
    /// Also the base for the hover and pressed pictures, so scratches and specks stay put when the
    /// state changes. A scratch follows x - y, which is constant along a diagonal, and the 6 pixel
    /// blocks cut it into short strokes.
    /// </summary>
    static Color ButtonPixel(int x, int y, int w, int h)
    {
        float t = (float)y / (h - 1);
        var c = Mix(new Color(0.13f, 0.12f, 0.11f), new Color(0.27f, 0.25f, 0.22f), t * t);
        c = Shade(c, 0.88f + Smooth(x, y, 6, 31) * 0.22f + (Hash(x, y, 32) - 0.5f) * 0.1f);
        // Scratches: short bright diagonal strokes.
        if (Hash(x - y, 0, 33) > 0.93f && Hash(x / 6, y / 6, 34) > 0.6f) c = Shade(c, 1.35f);
        // Rust specks.
        if (Hash(x, y, 35) > 0.985f) c = new Color(0.38f, 0.16f, 0.07f);
        // The rim comes last so that no scratch or speck breaks it.
        int e = Edge(x, y, w, h);
        if (e == 0) return new Color(0.015f, 0.015f, 0.015f);
        if (e == 1) return y >= h - 3 ? new Color(0.5f, 0.46f, 0.4f) : y <= 2 ? new Color(0.06f, 0.055f, 0.05f) : Shade(c, 1.15f);
        return c;
    }

    /// <summary>Under the pointer: brighter metal behind an amber rim.</summary>
    static Color ButtonHoverPixel(int x, int y, int w, int h)
    {
        int e = Edge(x, y, w, h);
        // Ring 1 gets a blend of 0, the pure accent; ring 2 gets 1, the darker amber.
        if (e == 1 || e == 2) return Mix(AccentColor, new Color(0.55f, 0.3f, 0.08f), e - 1);
        var c = ButtonPixel(x, y, w, h);
        return e == 0 ? c : new Color(c.R * 1.45f + 0.03f, c.G * 1.35f + 0.02f, c.B * 1.2f, c.A);
    }

    /// <summary>Pressed: pushed in, darker, with a shadow along its top.</summary>
    static Color ButtonPressedPixel(int x, int y, int w, int h)
    {
        int e = Edge(x, y, w, h);
        var c = ButtonPixel(x, y, w, h);
        if (e == 0) return c;
        if (e == 1) return new Color(0.45f, 0.26f, 0.08f);
        var dark = Shade(c, 0.6f);
        // The shadow fades downwards over the top rows: 0.63 at y = h - 3, the highest row not
        // taken by the rim, to 0.9 at y = h - 6.
        return y >= h - 6 ? Shade(dark, 0.45f + (h - 1 - y) * 0.09f) : dark;
    }

    /// <summary>
    /// Paints the check box and the slider track as well as the field.
    /// </summary>
    static Color FieldPixel(int x, int y, int w, int h)
    {
        var c = Shade(new Color(0.045f, 0.043f, 0.04f), 0.9f + (Hash(x, y, 41) - 0.5f) * 0.25f);
        int e = Edge(x, y, w, h);
        if (e == 0) return new Color(0.3f, 0.28f, 0.24f);
        if (e == 1) return y >= h - 2 ? new Color(0.0f, 0.0f, 0.0f) : new Color(0.02f, 0.02f, 0.02f);
        if (y >= h - 4) return Shade(c, 0.5f);   // the sunken top edge's shadow
        return c;
    }

    /// <summary>A sunken field under the pointer: its rim turns amber.</summary>
    static Color FieldHoverPixel(int x, int y, int w, int h)
    {
        int e = Edge(x, y, w, h);
        if (e == 0) return AccentColor;
        var c = FieldPixel(x, y, w, h);
        return e == 1 ? new Color(0.35f, 0.2f, 0.06f) : Shade(c, 1.3f);
    }

    static Color FillPixel(int x, int y, int w, int h)
    {
        float t = (float)y / (h - 1);
        var c = Mix(new Color(0.3f, 0.04f, 0.03f), new Color(0.7f, 0.13f, 0.08f), t);
        c = Shade(c, 0.9f + (Hash(x, y, 51) - 0.5f) * 0.2f);
        int e = Edge(x, y, w, h);
        if (e == 0) return new Color(0.08f, 0.01f, 0.01f);
        if (y == h - 2) return Shade(c, 1.5f);
        return c;
    }

    /// <summary>
    /// Lit from the left. At the 22 by 34 size used, the grooves fall on rows 8, 14, 20 and 26,
    /// evenly about the middle, in columns 5 to 16.
    /// </summary>
    static Color HandlePixel(int x, int y, int w, int h)
    {
        int e = Edge(x, y, w, h);
        if (e == 0) return new Color(0.02f, 0.02f, 0.02f);
        float t = (float)x / (w - 1);
        var c = Mix(new Color(0.55f, 0.52f, 0.46f), new Color(0.2f, 0.19f, 0.17f), t);
        c = Shade(c, 0.9f + (Hash(x, y, 61) - 0.5f) * 0.15f);
        // Grip grooves.
        if (x > 4 && x < w - 5 && (y - h / 2 + 9) % 6 == 0 && Math.Abs(y - h / 2) < 10) return Shade(c, 0.45f);
        return c;
    }

    static Color ScrollPixel(int x, int y, int w, int h)
    {
        int e = Edge(x, y, w, h);
        if (e == 0) return new Color(0.02f, 0.02f, 0.02f);
        float t = (float)x / (w - 1);
        return Shade(Mix(new Color(0.42f, 0.39f, 0.34f), new Color(0.18f, 0.17f, 0.15f), t), 0.9f + (Hash(x, y, 71) - 0.5f) * 0.15f);
    }

    static Color RowPixel(int x, int y, int w, int h)
    {
        if (y == 0) return new Color(0.3f, 0.27f, 0.22f, 0.5f);
        // The grain goes into the alpha, 0.05 to 0.07, so a row only lightens what lies behind it.
        return new Color(1, 1, 1, 0.06f + (Hash(x, y, 81) - 0.5f) * 0.02f);
    }

    static Color CheckPixel(int x, int y, int w, int h)
    {
        // A thick tick from lower left to the upper right, with a dark rim.
        var p = new Vector2(x + 0.5f, y + 0.5f);
        // The points are fixed for a 32 by 32 picture; w and h are not used, so another size needs
        // new points.
        float d = MathF.Min(Segment(p, new(7, 16), new(13, 9)), Segment(p, new(13, 9), new(25, 24)));
        if (d < 2.6f) return Mix(new Color(1f, 0.82f, 0.45f), UiSkin.AccentColor, MathX.Clamp01(d / 2.6f));
        if (d < 4f) return new Color(0.05f, 0.02f, 0.0f, 0.9f);
        return Color.Clear;
    }

    static Color ArrowPixel(int x, int y, int w, int h)
    {
        // A downward triangle.
        float cx = w / 2f, top = h - 4f, bottom = 4f;
        float fy = y + 0.5f, fx = x + 0.5f;
        if (fy < bottom || fy > top) return Color.Clear;
        // Half the width at this height, growing upwards. At 16 by 16, row 11 gives 5.6 and fills
        // 12 pixels, row 5 gives 1.1 and fills 2, and row 4 stays empty.
        float half = (fy - bottom) / (top - bottom) * (w / 2f - 2);
        return MathF.Abs(fx - cx) <= half ? TextColor : Color.Clear;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping makes points beyond an end measure to that end, which rounds the tick's tips.
        // The ends a and b must differ, or this divides by zero.
        float t = MathX.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }
}
