/*
 * Makes an inspection page for each sprite sheet. All yields the page descriptions, and Build
 * later lays out one page: the sheet view on the left, and on the right an info panel with facts
 * about the sheet, the chosen sprite and a preview. The two sides are joined by the view's Chose
 * event, whose handler fills the name, the text from Describe and the preview. Until it is raised
 * these stay empty. The private helpers Image and Text share the names of the types they return
 * and hold the settings common to the panel's pieces.
 */
using System.Numerics;
using System.Text;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// One page per sprite sheet: the whole sheet with every named rectangle outlined, and beside
/// it what the metadata says about the sheet and about the sprite chosen (by the pointer, or
/// with "," and "."), with an enlarged view of it.
/// </summary>
public static class GallerySheetPages
{
    /// <summary>
    /// InfoWidth sets the panel's width, the sheet view's right margin and the preview's box, so
    /// these move together when it changes.
    /// </summary>
    const float InfoWidth = 350f, PreviewHeight = 186f;

    public static IEnumerable<GalleryPage> All(GalleryArt art)
    {
        // Rooms repeat in turn: the fourth sheet is back in the hall.
        string[] rooms = ["room.hall", "room.kitchen", "room.corridor"];
        int i = 0;
        foreach (var sheet in art.Sprites.Sheets)
        {
            // The lambda below runs when the page is built, after the loop has moved on, so it
            // must hold this iteration's sheet.
            var s = sheet;
            yield return new GalleryPage
            {
                Title = $"Sheet {s.Name}",
                Caption = s.Description,
                Room = rooms[i++ % rooms.Length],
                Dim = 0.5f,
                Canvas = (a, root, controller) => Build(a, root, s),
            };
        }
    }

    static void Build(GalleryArt art, RectTransform root, SpriteSheet sheet)
    {
        var skin = art.Sprites.Sheet("ui");
        var frame = Image(root.Transform, "Sheet frame", skin["panel.inset"]);
        // The right margin is the panel's width plus 26: the panel's own 14 from the edge and a
        // gap of 12 between the two.
        frame.RectTransform.Stretch(14, 8, InfoWidth + 26, 8);
        var view = new GameObject("Sheet view", frame.Transform).AddComponent<GallerySheetView>();
        view.RectTransform.Stretch(12, 12, 12, 12);
        view.RaycastTarget = false;
        view.sheet = sheet;

        var info = Image(root.Transform, "Sheet info", skin["panel"]);
        info.RectTransform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        info.RectTransform.Pivot = new Vector2(1, 0.5f);
        // The anchors span the parent's height at its right edge, so the width is absolute while
        // -16 is relative: with the centred pivot it leaves 8 above and below, like the sheet
        // frame.
        info.RectTransform.SizeDelta = new Vector2(InfoWidth, -16);
        info.RectTransform.AnchoredPosition = new Vector2(-14, 0);
        var bar = Image(info.Transform, "Title", skin["panel.title"]);
        bar.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(-20, 38);
        bar.RectTransform.AnchoredPosition = new Vector2(0, -10);
        var title = DefaultControls.CreateText(bar.Transform, sheet.Texture.Name + ".png", 20, TextAnchor.MiddleLeft);
        title.RectTransform.Stretch(14, 0, 10, 0);
        title.Shadow = true;

        // Counts sprites on separate textures for three wordings: nothing when there are none,
        // "each on a texture of its own" when all are, or a number, as in "12 sprites, 3 on
        // textures of their own".
        int own = sheet.Sprites.Count(s => s.OwnTexture);
        var stats = new StringBuilder()
            .Append(sheet.Texture.Width).Append(" × ").Append(sheet.Texture.Height).Append(" px · ")
            .Append(NumberText.Format(sheet.PixelsPerUnit)).Append(" px per unit\n")
            .Append(sheet.Sprites.Count).Append(sheet.Sprites.Count == 1 ? " sprite" : " sprites");
        if (own > 0) stats.Append(own == sheet.Sprites.Count ? ", each on a texture of its own" : $", {own} on textures of their own");
        if (sheet.Animations.Count > 0) stats.Append(" · ").Append(sheet.Animations.Count).Append(sheet.Animations.Count == 1 ? " animation" : " animations");
        // The text blocks sit at fixed heights and do not push each other down: statistics from 56
        // to 100, name 106 to 132, details 134 to 250, animations 256 to 386. When one grows, the
        // tops below it must move as well.
        Text(info.Transform, stats.ToString(), 14, UiSkin.DimTextColor, top: 56, height: 44);

        var chosenName = Text(info.Transform, "", 18, UiSkin.AccentColor, top: 106, height: 26);
        var details = Text(info.Transform, "", 14, UiSkin.TextColor, top: 134, height: 116);
        if (sheet.Animations.Count > 0)
            Text(info.Transform, "Animations — " + Animations(sheet), 13, UiSkin.DimTextColor, top: 256, height: 130);

        // Pinned to the panel's bottom edge, unlike the texts, which are measured from the top.
        var previewFrame = Image(info.Transform, "Preview", skin["panel.inset"]);
        previewFrame.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        previewFrame.RectTransform.Pivot = new Vector2(0.5f, 0);
        previewFrame.RectTransform.SizeDelta = new Vector2(-28, PreviewHeight);
        previewFrame.RectTransform.AnchoredPosition = new Vector2(0, 16);
        var preview = DefaultControls.CreateImage(previewFrame.Transform, "Sprite", null, Color.White);
        preview.Type = ImageType.Simple;
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        preview.RectTransform.Stretch(14, 14, 14, 14);

        // Subscribed last because the handler writes to the texts and the preview created above.
        view.Chose += s =>
        {
            chosenName.Content = s.Name;
            details.Content = Describe(sheet, s);
            preview.Sprite = s.Sprite;
            // Shown at a whole multiple of its size at 1080 lines (where the art has one texel per
            // pixel), so small pictures stay crisp; large ones shrink to fit.
            var box = new Vector2(InfoWidth - 56, PreviewHeight - 28);
            // Turns texels into canvas units, with 720 units to 1080 lines. A sprite of 60 by 90
            // becomes 40 by 60; the box is 294 by 158, so fit is min(7.35, 2.63) = 2.63, which is
            // floored to 2 and gives 80 by 120. A sprite of 300 by 300 becomes 200 by 200 and
            // shrinks by 0.79 to 158. Enlargement stops at 6.
            var native = new Vector2(s.Sprite.Rect.Width, s.Sprite.Rect.Height) * (720f / 1080f);
            float fit = MathF.Min(box.X / native.X, box.Y / native.Y);
            var size = native * (fit >= 1f ? MathF.Floor(MathF.Min(fit, 6f)) : fit);
            // Replaces the stretched layout set at creation with a centred box of the computed
            // size.
            preview.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        };
    }

    /// <summary>The sheet's animations, grouped by the first part of their names: "pistol: fire, reload · rifle: …".</summary>
    static string Animations(SpriteSheet sheet)
        => string.Join("  ·  ", sheet.Animations
            .GroupBy(a => a.Name.Split('.')[0])
            .Select(g => g.Count() == 1 && g.First().Name == g.Key
                ? g.Key
                : g.Key + ": " + string.Join(", ", g.Select(a => a.Name == g.Key ? "(itself)" : a.Name[(g.Key.Length + 1)..]))));

    /// <summary>
    /// Writes the details as lines: rectangle, pivot and density first, then the size in units,
    /// then swap group, anchors and animations only where the sprite has them.
    /// </summary>
    static string Describe(SpriteSheet sheet, SheetSprite s)
    {
        var r = s.SheetRect;
        var p = s.Sprite.NormalizedPivot;
        var b = new StringBuilder()
            .Append("rect [").Append(r.X).Append(", ").Append(r.Y).Append(", ").Append(r.Width).Append(", ").Append(r.Height).Append("]")
            .Append(" · pivot (").Append(NumberText.Format(p.X, "0.###")).Append(", ").Append(NumberText.Format(p.Y, "0.###")).Append(')')
            .Append(" · ").Append(NumberText.Format(s.Sprite.PixelsPerUnit)).Append(" ppu");
        var size = s.Sprite.WorldSize;
        b.Append("\n").Append(NumberText.Format(size.X, "0.00")).Append(" × ").Append(NumberText.Format(size.Y, "0.00")).Append(" units");
        // A border of all zeros means the sprite is not nine-sliced, so nothing is written.
        if (s.Sprite.Border != Vector4.Zero)
            b.Append(" · nine-slice ").Append(NumberText.Format(s.Sprite.Border.X)).Append('/').Append(NumberText.Format(s.Sprite.Border.Y))
             .Append('/').Append(NumberText.Format(s.Sprite.Border.Z)).Append('/').Append(NumberText.Format(s.Sprite.Border.W));
        if (s.OwnTexture) b.Append(" · own texture");
        if (s.SwapGroup is { } g) b.Append("\nswaps with ").Append(g);
        if (s.Anchors.Count > 0)
            b.Append("\nanchors: ").Append(string.Join(", ", s.Anchors.Select(a => $"{a.Key} ({NumberText.Format(a.Value.X, "0.##")}, {NumberText.Format(a.Value.Y, "0.##")})")));
        // A frame counts only if it is the very same Sprite object, not one that looks alike.
        // FindIndex gives -1 for animations without it, which the filter drops, and only the first
        // place in each animation is reported, counted from 1.
        var inAnimations = sheet.Animations
            .Select(a => (a.Name, Frame: a.Frames.ToList().FindIndex(f => ReferenceEquals(f, s.Sprite))))
            .Where(x => x.Frame >= 0).Select(x => $"{x.Name} ({NumberText.Format(x.Frame + 1)})").ToList();
        // Names at most six animations to keep the text short: with nine, six are listed, followed
        // by "and 3 more".
        if (inAnimations.Count > 0)
            b.Append("\nframe of ").Append(string.Join(", ", inAnimations.Take(6))).Append(inAnimations.Count > 6 ? $" and {inAnimations.Count - 6} more" : "");
        return b.ToString();
    }

    /// <summary>
    /// Raycasts are off so that these decorative pieces do not take pointer hits.
    /// </summary>
    static Image Image(Transform parent, string name, Sprite sprite)
    {
        var image = DefaultControls.CreateImage(parent, name, sprite, Color.White);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The block hangs from the parent's top edge, so the distance given as top is negated: 56
    /// becomes y = -56. It spans the parent's width less 40, which leaves 20 on each side and 310
    /// in this panel.
    /// </summary>
    static Text Text(Transform parent, string content, int size, Color color, float top, float height)
    {
        var t = DefaultControls.CreateText(parent, content, size, TextAnchor.UpperLeft, color);
        t.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        t.RectTransform.Pivot = new Vector2(0.5f, 1);
        t.RectTransform.SizeDelta = new Vector2(-40, height);
        t.RectTransform.AnchoredPosition = new Vector2(0, -top);
        t.Shadow = true;
        return t;
    }
}
