using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>
/// Reads the UI of the scene shown now as a player sees it: every graphic drawn, in drawing
/// order, with its rectangle on the screen, and finds what a player would call broken — widgets
/// past the window's edges, widgets over each other, text too small to read and text that does
/// not stand out from what is behind it.
/// </summary>
public static class LayoutCheck
{
    /// <summary>A graphic as drawn: its rectangle on the screen (a text's inked lines) and its place in the drawing order.</summary>
    public sealed record Shown(Graphic Graphic, Rect Rect, float Alpha, bool Masked, int Layer);

    /// <summary>Every graphic drawn now, in drawing order; a graphic over the whole window (a backdrop, a shade under a dialog) starts a new layer.</summary>
    public static List<Shown> Visible(int w, int h)
    {
        Canvas.ForceUpdateCanvases();
        var list = new List<Shown>();
        int layer = 0;
        var roots = World.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas && c.IsActiveAndEnabled).OrderBy(c => c.SortingOrder).ToList();
        foreach (var canvas in roots) Walk(canvas.Transform, 1f, false);
        return list;

        void Walk(Transform t, float alpha, bool masked)
        {
            var go = t.GameObject;
            if (go.IsDestroyed || !go.ActiveSelf) return;
            bool masks = false;
            foreach (var b in go.Behaviours)
            {
                if (b is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
                if (b is RectMask m && m.Enabled) masks = true;
            }
            foreach (var b in go.Behaviours)
            {
                if (b is not Graphic g || !g.IsActiveAndEnabled) continue;
                float a = g.Color.A * alpha;
                if (a <= 0.01f) continue;
                if (g is Text text && text.ContentChars.IsEmpty) continue;
                var r = Drawn(g);
                if (r.Width <= 0.5f || r.Height <= 0.5f) continue;
                bool whole = Covers(r, w, h);
                if (whole && a >= 0.3f) layer++;
                list.Add(new Shown(g, r, a, masked, layer));
            }
            foreach (var child in t.Children) Walk(child, alpha, masked || masks);
        }
    }

    /// <summary>The rectangle a graphic paints: a text's lines, not its whole box; a picture kept in proportion inside its box.</summary>
    public static Rect Drawn(Graphic g)
    {
        var box = g.RectTransform.ScreenRect;
        if (g is Text text) return Inked(text, box);
        if (g is Image { PreserveAspect: true, ActiveSprite: { } sprite })
        {
            float aspect = sprite.Rect.Width / sprite.Rect.Height, w = box.Width, h = box.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            return new Rect(box.Center.X - w / 2, box.Center.Y - h / 2, w, h);
        }
        return box;
    }

    static Rect Inked(Text text, Rect box)
    {
        float scale = ScaleOf(text);
        var size = text.PreferredSize * scale;
        // A line longer than the box wraps onto more lines (as many as it takes, about).
        float lines = text.Wrap && box.Width > 0 ? MathF.Max(1, MathF.Ceiling(size.X / box.Width)) : 1;
        float w = MathF.Min(box.Width, size.X), h = MathF.Min(box.Height, size.Y * lines);
        string a = text.Alignment.ToString();
        float x = a.EndsWith("Left", StringComparison.Ordinal) ? box.XMin : a.EndsWith("Right", StringComparison.Ordinal) ? box.XMax - w : box.Center.X - w / 2;
        float y = a.StartsWith("Upper", StringComparison.Ordinal) ? box.YMax - h : a.StartsWith("Lower", StringComparison.Ordinal) ? box.YMin : box.Center.Y - h / 2;
        return new Rect(x, y, w, h);
    }

    /// <summary>Screen pixels per canvas unit where the graphic is drawn (its canvas and any scale on the way).</summary>
    public static float ScaleOf(Graphic g)
    {
        var rt = g.RectTransform;
        var size = rt.Size;
        var screen = rt.ScreenRect;
        return size.Y > 0.01f ? screen.Height / size.Y : g.Canvas?.ScaleFactor ?? 1f;
    }

    static bool Covers(Rect r, int w, int h) => r.XMin <= 0.5f && r.YMin <= 0.5f && r.XMax >= w - 0.5f && r.YMax >= h - 0.5f;

    public static string NameOf(Transform t) => t.Parent is null ? t.GameObject.Name : NameOf(t.Parent) + "/" + t.GameObject.Name;

    static string Describe(Shown s) => $"{NameOf(s.Graphic.Transform)} at {s.Rect.XMin:0},{s.Rect.YMin:0}..{s.Rect.XMax:0},{s.Rect.YMax:0}";

    /// <summary>Widgets that reach outside the window. A backdrop over the whole window may be cut by its edges, and a list's rows scroll under their mask.</summary>
    public static List<string> OffScreen(int w, int h)
    {
        const float slack = 1f;
        return Visible(w, h)
            .Where(s => !s.Masked && !Covers(s.Rect, w, h))
            .Where(s => s.Rect.XMin < -slack || s.Rect.YMin < -slack || s.Rect.XMax > w + slack || s.Rect.YMax > h + slack)
            .Select(Describe).ToList();
    }

    /// <summary>
    /// Pairs of widgets over each other that should not be: two panels or buttons, two labels,
    /// a label half on a panel or on another widget's button. Allowed: what lies inside its own
    /// widget (a label in its button, an icon on its panel, the parts of a slider), a label or
    /// a picture drawn wholly on a plain panel, and everything under a window-wide shade that a
    /// dialog brings (a new layer).
    /// </summary>
    /// <param name="deliberate">Pairs of names (of the graphics or of what holds them) meant to lie over each other.</param>
    public static List<string> Overlaps(int w, int h, IReadOnlyList<(string A, string B)>? deliberate = null)
    {
        var shown = Visible(w, h).Where(s => !s.Masked && !Covers(s.Rect, w, h)).ToList();
        var holders = new HashSet<Transform>();
        foreach (var s in shown)
            for (var p = s.Graphic.Transform.Parent; p is not null; p = p.Parent) holders.Add(p);
        var found = new List<string>();
        for (int j = 0; j < shown.Count; j++)
            for (int i = 0; i < j; i++)
            {
                Shown under = shown[i], over = shown[j];
                if (under.Layer != over.Layer) continue;
                const float slack = 2f;
                float ix = MathF.Min(under.Rect.XMax, over.Rect.XMax) - MathF.Max(under.Rect.XMin, over.Rect.XMin);
                float iy = MathF.Min(under.Rect.YMax, over.Rect.YMax) - MathF.Max(under.Rect.YMin, over.Rect.YMin);
                if (ix <= slack || iy <= slack) continue;
                Transform a = under.Graphic.Transform, b = over.Graphic.Transform;
                if (Within(a, b) || Within(b, a)) continue;
                var control = ControlOf(a);
                if (control is not null && control == ControlOf(b)) continue;
                bool underHolds = holders.Contains(a), overHolds = holders.Contains(b);
                bool plainPanel = under.Graphic is Image && control is null;
                bool inside = Contains(under.Rect, over.Rect, slack);
                if (plainPanel && inside && !(underHolds && overHolds)) continue;
                if (deliberate is not null && deliberate.Any(d => (Names(a, d.A) && Names(b, d.B)) || (Names(a, d.B) && Names(b, d.A)))) continue;
                found.Add($"{Describe(over)} over {Describe(under)}");
            }
        return found;
    }

    static bool Names(Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent) if (p.Name.StartsWith(name, StringComparison.Ordinal)) return true;
        return false;
    }

    static bool Within(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>The widget (button, toggle, slider, field) a graphic is part of, if any.</summary>
    static Selectable? ControlOf(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Selectable>() is { } s) return s;
        return null;
    }

    static bool Contains(Rect outer, Rect inner, float slack)
        => inner.XMin >= outer.XMin - slack && inner.YMin >= outer.YMin - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>Texts drawn smaller than <paramref name="minPixels"/> screen pixels.</summary>
    public static List<string> SmallText(int w, int h, float minPixels)
        => Visible(w, h).Where(s => s.Graphic is Text && !s.Masked)
            .Select(s => (s, px: ((Text)s.Graphic).FontSize * ScaleOf(s.Graphic)))
            .Where(x => x.px < minPixels - 0.01f)
            .Select(x => $"{Describe(x.s)}: {x.px:0.#} px").ToList();

    /// <summary>
    /// Texts whose colour stands out from what is drawn behind them by less than the contrast
    /// ratio a reader needs (4.5 : 1 below 24 px, 3 : 1 from there). What is behind is read from
    /// the pictures' own pixels and colours, at points across the text; a text with nothing of the
    /// UI wholly behind it (the world shows through) is left out.
    /// </summary>
    public static List<string> LowContrast(int w, int h)
    {
        var shown = Visible(w, h);
        var found = new List<string>();
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].Graphic is not Text text || shown[i].Masked) continue;
            var r = shown[i].Rect;
            float sum = 0;
            int n = 0;
            for (int sy = 0; sy < 3; sy++)
                for (int sx = 0; sx < 5; sx++)
                {
                    var p = new Vector2(r.XMin + r.Width * (sx + 0.5f) / 5, r.YMin + r.Height * (sy + 0.5f) / 3);
                    if (Behind(shown, i, p) is not { } bg) continue;
                    sum += Luminance(bg);
                    n++;
                }
            if (n < 15) continue;
            float back = sum / n;
            var c = text.Color;
            float front = Luminance(new Vector3(c.R, c.G, c.B)) * shown[i].Alpha + back * (1 - shown[i].Alpha);
            float ratio = (MathF.Max(front, back) + 0.05f) / (MathF.Min(front, back) + 0.05f);
            float px = text.FontSize * ScaleOf(text);
            float need = px >= 24f ? 3f : 4.5f;
            if (ratio < need) found.Add($"{Describe(shown[i])}: {ratio:0.0} : 1 at {px:0} px");
        }
        return found;
    }

    /// <summary>The colour the UI has drawn at <paramref name="p"/> before graphic <paramref name="index"/>; null when nothing opaque is under it.</summary>
    static Vector3? Behind(List<Shown> shown, int index, Vector2 p)
    {
        var layers = new List<(Vector3 Colour, float Alpha)>();
        for (int j = index - 1; j >= 0; j--)
        {
            var s = shown[j];
            if (s.Graphic is not Image image || !s.Rect.Contains(p)) continue;
            var (colour, alpha) = ColourAt(image, s.Rect, p);
            alpha *= s.Alpha;
            if (alpha <= 0.01f) continue;
            layers.Add((colour, alpha));
            if (alpha >= 0.95f)
            {
                var result = colour;
                for (int k = layers.Count - 2; k >= 0; k--) result = Vector3.Lerp(result, layers[k].Colour, layers[k].Alpha);
                return result;
            }
        }
        return null;
    }

    /// <summary>An image's colour and cover at a screen point: its sprite's pixel there (through the nine slices) times its colour.</summary>
    static (Vector3, float) ColourAt(Image image, Rect box, Vector2 p)
    {
        var tint = image.Color;
        var sprite = image.ActiveSprite;
        if (sprite is null) return (new Vector3(tint.R, tint.G, tint.B), 1f);
        var r = sprite.Rect;
        float u, v;
        if (image.Type == ImageType.Sliced && !image.PreserveAspect && sprite.Border != Vector4.Zero)
        {
            float scale = image.BorderScale * ScaleOf(image);
            var b = sprite.Border;
            u = Slice(p.X - box.XMin, box.Width, b.X * scale, b.Z * scale, b.X, b.Z, r.Width);
            v = Slice(p.Y - box.YMin, box.Height, b.Y * scale, b.W * scale, b.Y, b.W, r.Height);
        }
        else
        {
            u = (p.X - box.XMin) / box.Width * r.Width;
            v = (p.Y - box.YMin) / box.Height * r.Height;
        }
        var px = sprite.Texture.GetPixel((int)(r.X + u), (int)(r.Y + v));
        return (new Vector3(px.R * tint.R, px.G * tint.G, px.B * tint.B), px.A * tint.A);
    }

    /// <summary>Where a point <paramref name="d"/> along a nine-sliced span falls in the sprite's pixels.</summary>
    static float Slice(float d, float span, float low, float high, float lowPx, float highPx, float pixels)
    {
        if (low + high > span && low + high > 0) { float k = span / (low + high); low *= k; high *= k; }
        if (d < low) return d / low * lowPx;
        if (d > span - high) return pixels - (span - d) / high * highPx;
        float middle = span - low - high;
        return lowPx + (middle > 0 ? (d - low) / middle : 0.5f) * (pixels - lowPx - highPx);
    }

    static float Luminance(Vector3 c)
    {
        static float Linear(float x) => x <= 0.04045f ? x / 12.92f : MathF.Pow((x + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.X) + 0.7152f * Linear(c.Y) + 0.0722f * Linear(c.Z);
    }
}
