using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Every sound of the sound list in columns by kind, each with its length; the chosen one is
/// lit. Clicking a row plays it; so does Space for the chosen one, on any page.
/// </summary>
public static class GallerySoundPage
{
    const float RowHeight = 22f, HeaderHeight = 34f, Gap = 10f;

    /// <summary>Kinds that share a column, in reading order; kinds not named here join the last column.</summary>
    static readonly string[][] columns = [["weapon", "music"], ["reload"], ["hit", "player"], ["zombie"], ["house", "ui"]];

    public static GalleryPage Page(GalleryArt art) => new()
    {
        Title = "Sounds",
        Caption = $"{art.Sounds.Entries.Count} sounds made by our own synthesis: ↑ ↓ or a click chooses, Space plays (loops start and stop), S stops",
        Room = "room.kitchen",
        Dim = 0.55f,
        Canvas = Build,
    };

    /// <summary>The kinds of each column.</summary>
    static List<List<string>> Plan(GalleryArt art)
    {
        var plan = columns.Select(c => c.ToList()).ToList();
        foreach (var category in art.Sounds.Categories)
            if (!plan.Any(c => c.Contains(category))) plan[^1].Add(category);
        return plan;
    }

    /// <summary>The sounds (indices into the list) in the order the page shows them: column by column, top to bottom.</summary>
    public static List<int> Order(GalleryArt art)
    {
        var index = art.Sounds.Entries.Select((e, i) => (e, i)).ToDictionary(x => x.e, x => x.i);
        return Plan(art).SelectMany(c => c).SelectMany(art.Sounds.InCategory).Select(e => index[e]).ToList();
    }

    static void Build(GalleryArt art, RectTransform root, GalleryController controller)
    {
        var skin = art.Sprites.Sheet("ui");
        var plan = Plan(art);

        var area = DefaultControls.CreateRect(root.Transform, "Columns");
        area.Stretch(14 - Gap / 2, 0, 14 - Gap / 2, 0);
        var index = art.Sounds.Entries.Select((e, i) => (e, i)).ToDictionary(x => x.e, x => x.i);
        for (int c = 0; c < plan.Count; c++)
        {
            var panel = DefaultControls.CreateImage(area.Transform, "Column", skin["panel"], Color.White);
            panel.RaycastTarget = false;
            panel.RectTransform.SetAnchors(new Vector2((float)c / plan.Count, 0), new Vector2((float)(c + 1) / plan.Count, 1));
            panel.RectTransform.SizeDelta = new Vector2(-Gap, -16);
            panel.RectTransform.AnchoredPosition = Vector2.Zero;

            float y = -12;
            foreach (var category in plan[c])
            {
                var sounds = art.Sounds.InCategory(category).ToList();
                if (sounds.Count == 0) continue;
                var bar = DefaultControls.CreateImage(panel.Transform, "Kind", skin["panel.title"], Color.White);
                bar.RaycastTarget = false;
                Row(bar.RectTransform, y, 20, HeaderHeight - 4);
                var name = DefaultControls.CreateText(bar.Transform, $"{category}  ({sounds.Count})", 17, TextAnchor.MiddleLeft);
                name.RectTransform.Stretch(12, 0, 8, 0);
                name.Shadow = true;
                y -= HeaderHeight;
                foreach (var s in sounds)
                {
                    var row = DefaultControls.CreateImage(panel.Transform, s.Name, null, new Color(1, 1, 1, 0));
                    Row(row.RectTransform, y, 24, RowHeight);
                    var button = row.GameObject.AddComponent<Button>();
                    button.TargetGraphic = row;
                    var label = DefaultControls.CreateText(row.Transform, s.Name, 15, TextAnchor.MiddleLeft, UiSkin.DimTextColor);
                    label.RectTransform.Stretch(8, 0, 52, 0);
                    label.Wrap = false;
                    var length = DefaultControls.CreateText(row.Transform, NumberText.Format(s.Clip.Length, "0.00") + (s.Loop ? " ∞" : ""), 13, TextAnchor.MiddleRight, UiSkin.DimTextColor);
                    length.RectTransform.Stretch(0, 0, 8, 0);
                    controller.AddSoundRow(index[s], row, label, button);
                    y -= RowHeight;
                }
                y -= 8;
            }
        }
    }

    /// <summary>Across the column, inset by <paramref name="inset"/> in all, its top <paramref name="y"/> below the column's top.</summary>
    static void Row(RectTransform rt, float y, float inset, float height)
    {
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-inset, height);
        rt.AnchoredPosition = new Vector2(0, y);
    }
}
