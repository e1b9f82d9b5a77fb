using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A whole sprite sheet drawn into its rectangle (proportions kept) over a dark checkerboard
/// that shows what is transparent, with the outline of every named rectangle and, for the
/// chosen sprite, a bright outline, its pivot and its anchors. The pointer chooses the sprite
/// it is over; without one the keys choose (<see cref="Step"/>).
/// </summary>
public sealed class GallerySheetView : Graphic
{
    static readonly Color Outline = new(1f, 0.95f, 0.85f, 0.16f);
    static readonly Color Chosen = new(0.98f, 0.68f, 0.22f, 1f);
    static readonly Color PivotColor = new(1f, 0.25f, 0.2f, 1f);
    static readonly Color AnchorColor = new(0.4f, 0.85f, 1f, 1f);

    static Texture? checker;

    static GallerySheetView() => StaticState.Register(() => checker = null);

    public SpriteSheet? sheet;

    /// <summary>Raised when the chosen sprite changes.</summary>
    public event Action<SheetSprite>? Chose;

    int chosen;
    Rect image;   // where the sheet was drawn last, screen pixels
    Vector2 lastMouse = new(-1, -1);

    public SheetSprite? Current => sheet is { Sprites.Count: > 0 } s ? s.Sprites[chosen] : null;

    protected override void Start()
    {
        // The largest picture is chosen first: it shows the most of the sheet's style.
        if (sheet is { Sprites.Count: > 0 } s)
            chosen = s.Sprites.Select((e, i) => (Area: e.SheetRect.Width * e.SheetRect.Height, i)).MaxBy(x => x.Area).i;
        if (Current is { } c) Chose?.Invoke(c);
    }

    /// <summary>Chooses the next (+1) or previous (−1) sprite of the sheet.</summary>
    public void Step(int by)
    {
        if (sheet is not { Sprites.Count: > 0 } s) return;
        chosen = ((chosen + by) % s.Sprites.Count + s.Sprites.Count) % s.Sprites.Count;
        Chose?.Invoke(s.Sprites[chosen]);
    }

    protected override void Update()
    {
        if (sheet is null || image.Width <= 0) return;
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (mouse == lastMouse || !Input.mousePresent) return;
        lastMouse = mouse;
        if (!image.Contains(mouse)) return;
        // Back to the sheet's own pixels, counted from the top as the metadata counts them.
        float sx = (mouse.X - image.X) / image.Width * sheet.Texture.Width;
        float sy = (image.YMax - mouse.Y) / image.Height * sheet.Texture.Height;
        int best = -1;
        float bestArea = float.MaxValue;
        for (int i = 0; i < sheet.Sprites.Count; i++)
        {
            var r = sheet.Sprites[i].SheetRect;
            if (sx < r.X || sy < r.Y || sx >= r.XMax || sy >= r.YMax) continue;
            float area = r.Width * r.Height;
            if (area < bestArea) { best = i; bestArea = area; }
        }
        if (best >= 0 && best != chosen)
        {
            chosen = best;
            Chose?.Invoke(sheet.Sprites[chosen]);
        }
    }

    protected override void Draw(DrawList list, in UiGeometry geometry, Color color)
    {
        if (sheet is null) return;
        var box = geometry.Box;
        var tex = sheet.Texture;
        float k = MathF.Min(box.Width / tex.Width, box.Height / tex.Height);
        if (k > 1f) k = MathF.Floor(k);   // small sheets grow by whole steps, so their texels stay even
        float w = tex.Width * k, h = tex.Height * k;
        image = new Rect(MathF.Round(box.Center.X - w / 2), MathF.Round(box.Center.Y - h / 2), MathF.Round(w), MathF.Round(h));

        float cell = 12f * geometry.Scale;
        list.AddRect(Checker(), null, image, new Rect(0, 0, image.Width / (2 * cell), image.Height / (2 * cell)), color);
        list.DrawTexture(tex, image, color);

        float thin = MathF.Max(1f, MathF.Round(geometry.Scale * 0.75f));
        foreach (var s in sheet.Sprites) Frame(list, ToScreen(s.SheetRect, k), thin, Outline * color);

        if (Current is not { } c) return;
        var r = ToScreen(c.SheetRect, k);
        Frame(list, r, thin * 2, Chosen * color);
        // The pivot is counted from the rectangle's lower-left corner, y up.
        var pivot = new Vector2(r.X + c.Sprite.NormalizedPivot.X * r.Width, r.Y + c.Sprite.NormalizedPivot.Y * r.Height);
        Cross(list, pivot, 6f * geometry.Scale, thin * 1.5f, PivotColor * color);
        float pixelsPerUnit = c.Sprite.PixelsPerUnit * k;
        foreach (var a in c.Anchors.Values)
            Cross(list, pivot + a * pixelsPerUnit, 4f * geometry.Scale, thin, AnchorColor * color);
    }

    Rect ToScreen(Rect sheetRect, float k)
        => new(image.X + sheetRect.X * k, image.YMax - (sheetRect.Y + sheetRect.Height) * k, sheetRect.Width * k, sheetRect.Height * k);

    static void Frame(DrawList list, Rect r, float t, Color c)
    {
        list.DrawRect(new Rect(r.X, r.Y, r.Width, t), c);
        list.DrawRect(new Rect(r.X, r.YMax - t, r.Width, t), c);
        list.DrawRect(new Rect(r.X, r.Y + t, t, r.Height - 2 * t), c);
        list.DrawRect(new Rect(r.XMax - t, r.Y + t, t, r.Height - 2 * t), c);
    }

    static void Cross(DrawList list, Vector2 at, float half, float t, Color c)
    {
        list.DrawRect(new Rect(at.X - half, at.Y - t / 2, 2 * half, t), c);
        list.DrawRect(new Rect(at.X - t / 2, at.Y - half, t, 2 * half), c);
    }

    /// <summary>Two dark greys, one texel per square, repeated across the sheet's rectangle.</summary>
    static Texture Checker()
    {
        if (checker.Exists()) return checker!;
        checker = new Texture(2, 2, name: "gallery-checker") { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
        var a = new Color32(38, 37, 40, 255);
        var b = new Color32(52, 50, 54, 255);
        checker.SetPixels32([a, b, b, a]);
        return checker;
    }
}
