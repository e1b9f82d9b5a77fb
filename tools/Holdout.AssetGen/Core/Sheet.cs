/*
 * Collects named sprites, packs them into one image and writes the metadata that tells where each
 * one lies. Add and AddImage store sprites, Pack picks a sheet width, sets each sprite's X and Y
 * and copies its pixels into Image, and MetadataJson writes out the result. Pack must run after
 * the last sprite is added and before MetadataJson, which reads W, H and the positions it set.
 * Sprites use their own pixels with y down, while the metadata gives pivots and anchors with y up.
 */
using System.Text.Json;
using SkiaSharp;

namespace Holdout.AssetGen.Core;

/// <summary>One named picture on a sheet. Pivot and anchors are kept in the sprite's own pixels (x right, y down).</summary>
public sealed class SpriteDef
{
    public required string Name { get; init; }
    public required Pixmap Image { get; init; }
    public float PivotX { get; init; }
    public float PivotY { get; init; }
    public int Ppu { get; init; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public int[]? Border { get; set; }
    public SortedDictionary<string, SKPoint> Anchors { get; } = new(StringComparer.Ordinal);
    /// <summary>Meant to be cut out into a texture of its own at load (damage painting copies whole textures).</summary>
    public bool OwnTexture { get; set; }
    /// <summary>Sprites of one swap group must share size and pivot, so a skin can replace another.</summary>
    public string? SwapGroup { get; set; }
    /// <summary>
    /// Top-left corner on the sheet, set when Pack places the sprites.
    /// </summary>
    public int X { get; set; }
    public int Y { get; set; }
    public int W => Image.W;
    public int H => Image.H;
}

public sealed record AnimDef(string Name, int Fps, bool Loop, string[] Frames);

public sealed class Sheet
{
    public string Name { get; }
    public int Ppu { get; }
    public string Description { get; }
    public List<SpriteDef> Sprites { get; } = [];
    public List<AnimDef> Anims { get; } = [];
    public int Padding { get; set; } = 2;
    public int W { get; private set; }
    public int H { get; private set; }
    /// <summary>
    /// Stays null until Pack has run.
    /// </summary>
    public Pixmap? Image { get; private set; }

    public Sheet(string name, int ppu, string description)
    {
        Name = name; Ppu = ppu; Description = description;
    }

    public SpriteDef Add(string name, int w, int h, float pivotX, float pivotY, Action<SKCanvas> draw, bool bleed = true)
    {
        var img = Pixmap.Draw(w, h, draw);
        if (bleed) img.Bleed();
        return AddImage(name, img, pivotX, pivotY);
    }

    public SpriteDef AddImage(string name, Pixmap img, float pivotX, float pivotY)
    {
        var s = new SpriteDef { Name = name, Image = img, PivotX = pivotX, PivotY = pivotY, Ppu = Ppu };
        Sprites.Add(s);
        return s;
    }

    public SpriteDef Get(string name) => Sprites.First(s => s.Name == name);

    public void Anim(string name, int fps, bool loop, params string[] frames) => Anims.Add(new AnimDef(name, fps, loop, frames));

    /// <summary>Shelf packing, tallest first; the sheet width with the smallest area wins, long thin ones penalised.</summary>
    public void Pack()
    {
        // Name is the last sort key, so sprites of equal size with different names are laid out
        // the same way whatever order they were added in.
        var order = Sprites.OrderByDescending(s => s.H).ThenByDescending(s => s.W).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        // Needs at least one sprite, as Max throws on an empty list.
        int widest = order.Max(s => s.W) + 2 * Padding;
        long bestArea = long.MaxValue; int bestW = 0;
        foreach (int w in new[] { 256, 512, 1024, 2048, 4096 })
        {
            if (w < widest) continue;
            int h = Layout(order, w, place: false);
            // long thin sheets waste nothing but are awkward for graphics cards: prefer squarer ones
            long area = (long)w * h * (h > 2 * w ? 2 : 1);
            // A sheet of 256 by 600 counts double, 307200, because 600 exceeds 512, so 512 by 400
            // with 204800 beats it. On a tie the narrower width stays.
            if (area < bestArea) { bestArea = area; bestW = w; }
        }
        // A lone sprite without padding gets a sheet exactly as wide as itself; its height is
        // still rounded up by Layout.
        if (Sprites.Count == 1 && Padding == 0) bestW = order[0].W;
        W = bestW;
        // Repeats the layout at the winning width, this time storing positions, which Blit needs
        // below.
        H = Layout(order, W, place: true);
        var img = new Pixmap(W, H);
        foreach (var s in Sprites) img.Blit(s.Image, s.X, s.Y);
        Image = img;
    }

    /// <summary>
    /// Measuring and placing share this one walk, so the height that was compared is the height
    /// that results. Returns the sheet height.
    /// </summary>
    private int Layout(List<SpriteDef> order, int width, bool place)
    {
        int x = Padding, y = Padding, shelf = 0;
        foreach (var s in order)
        {
            // Opens a new shelf when the sprite and the padding to its right no longer fit. The
            // shelf starts below the tallest sprite of the previous one.
            if (x + s.W + Padding > width)
            {
                x = Padding; y += shelf + Padding; shelf = 0;
            }
            if (place) { s.X = x; s.Y = y; }
            x += s.W + Padding;
            shelf = Math.Max(shelf, s.H);
        }
        int h = y + shelf + Padding;
        // Rounds up to a multiple of 4: 101 becomes 104, while 100 stays.
        return (h + 3) / 4 * 4;
    }

    public byte[] MetadataJson()
    {
        using var ms = new MemoryStream();
        using (var j = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            j.WriteString("format", "holdout-sheet/1");
            j.WriteString("sheet", Name + ".png");
            j.WriteString("description", Description);
            j.WriteNumber("width", W);
            j.WriteNumber("height", H);
            j.WriteString("rectOrigin", "top-left, y down, pixels");
            j.WriteString("pivotOrigin", "bottom-left of the rect, y up, 0..1");
            j.WriteString("anchorUnits", "world units from the pivot, y up");
            j.WriteNumber("pixelsPerUnit", Ppu);
            j.WriteStartArray("sprites");
            // Sorted by name, so the order of adding does not show in the sprite list; animations
            // keep the order they were added in.
            foreach (var s in Sprites.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                j.WriteStartObject();
                j.WriteString("name", s.Name);
                j.WriteStartArray("rect");
                j.WriteNumberValue(s.X); j.WriteNumberValue(s.Y); j.WriteNumberValue(s.W); j.WriteNumberValue(s.H);
                j.WriteEndArray();
                j.WriteStartArray("pivot");
                j.WriteNumberValue(Math.Round(s.PivotX / s.W, 4));
                // Turns a distance from the top into a fraction from the bottom: PivotY 48 in a
                // sprite 64 high gives 1 - 0.75 = 0.25.
                j.WriteNumberValue(Math.Round(1.0 - s.PivotY / s.H, 4));
                j.WriteEndArray();
                j.WriteNumber("ppu", s.Ppu);
                if (s.Border is { } b)
                {
                    j.WriteStartArray("border");
                    foreach (int v in b) j.WriteNumberValue(v);
                    j.WriteEndArray();
                }
                if (s.OwnTexture) j.WriteBoolean("ownTexture", true);
                if (s.SwapGroup is { } g) j.WriteString("swapGroup", g);
                if (s.Anchors.Count > 0)
                {
                    j.WriteStartObject("anchors");
                    foreach (var (name, p) in s.Anchors)
                    {
                        j.WriteStartArray(name);
                        j.WriteNumberValue(Math.Round((p.X - s.PivotX) / s.Ppu, 4));
                        // Subtracting from the pivot flips y: with PivotY 40, an anchor at y = 10
                        // and Ppu 100, the result is 0.3, above the pivot.
                        j.WriteNumberValue(Math.Round((s.PivotY - p.Y) / s.Ppu, 4));
                        j.WriteEndArray();
                    }
                    j.WriteEndObject();
                }
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteStartArray("animations");
            foreach (var a in Anims)
            {
                j.WriteStartObject();
                j.WriteString("name", a.Name);
                j.WriteNumber("fps", a.Fps);
                j.WriteBoolean("loop", a.Loop);
                j.WriteStartArray("frames");
                foreach (var f in a.Frames) j.WriteStringValue(f);
                j.WriteEndArray();
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteEndObject();
        }
        // The JSON writer is already disposed here, which flushes its buffered text, so the line
        // feed lands after the closing brace.
        ms.WriteByte((byte)'\n');
        return JsonText.Compact(ms.ToArray());
    }
}
