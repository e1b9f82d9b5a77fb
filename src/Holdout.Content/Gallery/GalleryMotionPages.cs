using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Pages of frame animations playing in a grid: every animation of the weapons, then every
/// animation of the effects (muzzle flashes, mines, blood, dust, smoke, the blasts, the
/// barricade). Tiny effects are enlarged to be seen, large ones shrunk to fit their cell; the
/// label says by how much.
/// </summary>
public static class GalleryMotionPages
{
    const float Top = 3.35f, Bottom = -4.0f, Left = -7.75f, Right = 7.75f;

    public static IEnumerable<GalleryPage> All()
    {
        yield return new GalleryPage
        {
            Title = "Weapons in motion",
            Caption = "Every animation of the weapons sheet: fire (frame 1 is idle), reloads round by round or by magazine, bolts, draws, the rocket's flame",
            Room = "room.corridor",
            Dim = 0.62f,
            World = (art, parent) => Grid(art, parent, art.Sprites.Sheet("weapons").Animations, columns: 7),
        };
        yield return new GalleryPage
        {
            Title = "Effects in motion",
            Caption = "Muzzle flashes, the backblast, mines, blood drops with the stain each frame leaves, blood mist, dust, sparks, smoke, a blast's core flash and fire, the barricade breaking, loading",
            Room = "room.kitchen",
            Dim = 0.62f,
            World = (art, parent) => Grid(art, parent,
                new[] { "muzzle", "mines", "blood", "effects", "blasts", "decor", "ui" }.SelectMany(s => art.Sprites.Sheet(s).Animations).ToList(), columns: 7),
        };
    }

    static void Grid(GalleryArt art, Transform parent, IReadOnlyList<SheetAnimation> animations, int columns)
    {
        int rows = (animations.Count + columns - 1) / columns;
        float cellW = (Right - Left) / columns, cellH = (Top - Bottom) / rows;
        for (int i = 0; i < animations.Count; i++)
        {
            var a = animations[i];
            int col = i % columns, row = i / columns;
            var cell = new Rect(Left + col * cellW, Top - (row + 1) * cellH, cellW, cellH);
            Cell(art, parent, a, cell, i);
        }
    }

    static void Cell(GalleryArt art, Transform parent, SheetAnimation a, Rect cell, int index)
    {
        const float labelSpace = 0.5f;
        var bounds = Bounds(a);
        var room = new Vector2(cell.Width - 0.2f, cell.Height - labelSpace - 0.15f);
        float scale = MathF.Min(room.X / bounds.Width, room.Y / bounds.Height);
        // Whole steps so enlarged effects keep crisp texels; at most four times.
        scale = scale >= 1f ? MathF.Min(3f, MathF.Floor(scale)) : scale;
        var centre = new Vector2(cell.Center.X, cell.YMin + labelSpace + (cell.Height - labelSpace) / 2f);
        var at = centre - bounds.Center * scale;

        // Effects that vanish in the game hold their last frame here for a moment, so they can be seen.
        GalleryFrames frames = GalleryWorld.Animated(parent, a, at, 10 + index, scale, offset: (index % 5) * 0.13f, rest: 0.35f);
        if (a.Name.StartsWith("blood.drop.", StringComparison.Ordinal)) Stains(art, parent, a, at, frames);

        string size = scale == 1f ? "" : scale > 1f ? $" ×{NumberText.Format(scale)}" : $" ×{NumberText.Format(scale, "0.##")}";
        GalleryWorld.Label(parent, a.Name, new Vector2(cell.Center.X, cell.YMin + labelSpace - 0.04f), 0.15f);
        GalleryWorld.Label(parent, $"{a.Frames.Count} frames · {NumberText.Format(a.Fps)} fps{(a.Loop ? " · loop" : "")}{size}",
            new Vector2(cell.Center.X, cell.YMin + labelSpace - 0.25f), 0.115f, GalleryWorld.DimLabelColor);
    }

    /// <summary>
    /// Under a flying drop, the floor stain that drop leaves when it lands on this frame
    /// ("blood.stain.&lt;drop&gt;.&lt;frame&gt;"), beside it.
    /// </summary>
    static void Stains(GalleryArt art, Transform parent, SheetAnimation drop, Vector2 at, GalleryFrames frames)
    {
        string id = drop.Name["blood.drop.".Length..];
        var stains = Enumerable.Range(1, drop.Frames.Count).Select(f => art.Sprites.Find($"blood.stain.{id}.{NumberText.Format(f)}")).ToArray();
        if (stains.Any(s => s is null)) return;
        // The stain at its own size: it lies on the floor, where nothing enlarges it.
        var stain = GalleryWorld.Sprite(parent, stains[0]!, at + new Vector2(0f, -0.3f), 9);
        frames.FrameChanged += f => stain.Sprite = stains[f];
    }

    /// <summary>The rectangle all frames cover, in the animation's units (pivot at the origin).</summary>
    static Rect Bounds(SheetAnimation a)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var f in a.Frames)
        {
            var b = f.LocalBounds;
            x0 = MathF.Min(x0, b.XMin); y0 = MathF.Min(y0, b.YMin);
            x1 = MathF.Max(x1, b.XMax); y1 = MathF.Max(y1, b.YMax);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
