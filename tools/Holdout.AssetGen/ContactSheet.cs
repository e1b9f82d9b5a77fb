using Holdout.AssetGen.Art;
using Holdout.AssetGen.Core;
using SkiaSharp;

namespace Holdout.AssetGen;

/// <summary>
/// Review pictures for people, not for the game: every sheet on the game's dark background and the
/// figures assembled from their parts. Written outside assets/ and never committed.
/// </summary>
public static class ContactSheet
{
    private static readonly SKColor Back = new(30, 32, 38);

    public static void Write(Ctx ctx, string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string stem = Path.GetFileNameWithoutExtension(path);
        Directory.CreateDirectory(dir);
        var pages = new List<(string Name, Pixmap Img)>();
        pages.AddRange(Figures(ctx));
        pages.Add(("zoom", Zoom(ctx)));
        foreach (var sh in ctx.Sheets) pages.Add((sh.Name, OnBackground(sh.Image!, sh.Name)));
        foreach (var (name, img) in pages) File.WriteAllBytes(Path.Combine(dir, $"{stem}-{name}.png"), Png.Encode(img));
        File.WriteAllBytes(path, Png.Encode(Overview(ctx)));
    }

    private static Pixmap OnBackground(Pixmap sheet, string title)
    {
        int pad = 24;
        return Pixmap.Draw(sheet.W + pad * 2, sheet.H + pad * 2 + 20, c =>
        {
            c.Clear(Back);
            Checker(c, new SKRect(pad, pad + 20, pad + sheet.W, pad + 20 + sheet.H));
            using var bmp = sheet.ToSkia();
            c.DrawBitmap(bmp, pad, pad + 20);
            Label(c, title, pad, pad + 12);
        });
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = G.Fill(new SKColor(40, 42, 50));
        using var b = G.Fill(new SKColor(48, 50, 58));
        c.Save();
        c.ClipRect(r);
        for (float y = r.Top; y < r.Bottom; y += 16)
        {
            for (float x = r.Left; x < r.Right; x += 16)
            {
                c.DrawRect(x, y, 16, 16, ((int)((x - r.Left) / 16) + (int)((y - r.Top) / 16)) % 2 == 0 ? a : b);
            }
        }
        c.Restore();
    }

    private static void Label(SKCanvas c, string text, float x, float y)
    {
        using var font = new SKFont(SKTypeface.Default, 14);
        using var p = G.Fill(new SKColor(220, 220, 210));
        c.DrawText(text, x, y, font, p);
    }

    /// <summary>Every rig in its poses, every zombie look, the player holding each grip.</summary>
    private static IEnumerable<(string, Pixmap)> Figures(Ctx ctx)
    {
        var rows = new List<(Rig Rig, string Skin, string[] Poses)>();
        foreach (var rig in ctx.Rigs.Where(r => r.Name.StartsWith("zombie", StringComparison.Ordinal)))
        {
            foreach (var skin in rig.Skins)
            {
                rows.Add((rig, skin, ["stand", "walk.1", "walk.3", "walk.5", "run.2", "strike.2", "strike.4", "eat.1", "hit.2", "throw.2", "throw.4", "corpse.1", "corpse.3"]));
            }
        }
        var player = ctx.Rigs.First(r => r.Name == "player");
        rows.Add((player, "player", ["stand", "walk.1", "walk.3", "walk.5", "walk.7", "kick.2", "kick.4", "death.3", "death.5", "death.8"]));
        var dummy = ctx.Rigs.First(r => r.Name == "dummy");
        rows.Add((dummy, "dummy", ["stand", "fallen"]));
        const int cellW = 260, cellH = 280, perPage = 3;
        int cols = rows.Max(r => r.Poses.Length);
        for (int page = 0; page * perPage < rows.Count; page++)
        {
            var chunk = rows.Skip(page * perPage).Take(perPage).ToList();
            yield return ("figures" + (page + 1), Pixmap.Draw(cols * cellW + 40, chunk.Count * cellH + 40, c =>
        {
            c.Clear(Back);
            for (int ri = 0; ri < chunk.Count; ri++)
            {
                var (rig, skin, poses) = chunk[ri];
                for (int pi = 0; pi < poses.Length; pi++)
                {
                    var pose = rig.Poses.First(p => p.Name == poses[pi]);
                    float ox = 20 + pi * cellW + cellW / 2f, oy = 20 + ri * cellH + cellH - 20;
                    using (var floor = G.Fill(new SKColor(22, 20, 22))) c.DrawRect(ox - cellW / 2f + 4, oy, cellW - 8, 14, floor);
                    c.Save();
                    c.Translate(ox, oy);
                    rig.Draw(c, pose, part => TryFind(ctx, skin + "." + part));
                    c.Restore();
                    Label(c, $"{skin} {poses[pi]}", ox - cellW / 2f + 8, oy - cellH + 40);
                }
            }
        }));
        }
    }

    /// <summary>A few figures at two and a half times their size, to judge the painting.</summary>
    private static Pixmap Zoom(Ctx ctx)
    {
        var picks = new List<(Rig, string, string)>();
        foreach (var rig in ctx.Rigs.Where(r => r.Name.StartsWith("zombie", StringComparison.Ordinal)))
        {
            foreach (var skin in rig.Skins.Where(s => s.EndsWith(".a", StringComparison.Ordinal))) picks.Add((rig, skin, "walk.2"));
        }
        picks.Add((ctx.Rigs.First(r => r.Name == "player"), "player", "stand"));
        const float k = 2.5f;
        return Pixmap.Draw((int)(picks.Count * 130 * k), (int)(300 * k), c =>
        {
            c.Clear(Back);
            for (int i = 0; i < picks.Count; i++)
            {
                var (rig, skin, pose) = picks[i];
                c.Save();
                c.Translate((i * 130 + 70) * k, 285 * k);
                c.Scale(k);
                rig.Draw(c, rig.Poses.First(p => p.Name == pose), part => TryFind(ctx, skin + "." + part));
                c.Restore();
            }
        });
    }

    private static SpriteDef? TryFind(Ctx ctx, string name)
    {
        foreach (var sh in ctx.Sheets)
        {
            foreach (var s in sh.Sprites)
            {
                if (s.Name == name) return s;
            }
        }
        return null;
    }

    /// <summary>A small picture of the whole set for a first look.</summary>
    private static Pixmap Overview(Ctx ctx)
    {
        const int W = 2400;
        var placed = new List<(Sheet Sheet, float X, float Y, float Scale)>();
        float x = 10, y = 10, rowH = 0;
        foreach (var sh in ctx.Sheets)
        {
            float scale = MathF.Min(1f, 560f / MathF.Max(sh.W, sh.H));
            float w = sh.W * scale, h = sh.H * scale;
            if (x + w > W - 10) { x = 10; y += rowH + 30; rowH = 0; }
            placed.Add((sh, x, y + 20, scale));
            x += w + 20;
            rowH = MathF.Max(rowH, h + 20);
        }
        int H = (int)(y + rowH + 40);
        return Pixmap.Draw(W, H, c =>
        {
            c.Clear(Back);
            foreach (var (sh, px, py, sc) in placed)
            {
                Checker(c, new SKRect(px, py, px + sh.W * sc, py + sh.H * sc));
                using var bmp = sh.Image!.ToSkia();
                using var img = SKImage.FromBitmap(bmp);
                c.DrawImage(img, new SKRect(px, py, px + sh.W * sc, py + sh.H * sc), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                Label(c, sh.Name, px, py - 6);
            }
        });
    }
}
