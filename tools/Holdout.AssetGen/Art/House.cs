/*
 * Paints the house's backgrounds and props in code and registers them on sheets. Build first
 * paints one full picture per room through PaintRoom, then strips that extend it sideways,
 * downwards and upwards, then hands two more sheets to Furniture and Decor, which ends with
 * Barricade. Pictures and strips share PaintWall, PaintFloor, Ceiling and Light; the strips get
 * the picture's light from its outermost column or rows, so the seams match. Within a piece the
 * order of drawing is the depth, and random details come from an Rng used up in call order, so an
 * added draw shifts the ones after it.
 */
using Holdout.AssetGen.Core;
using SkiaSharp;
using static Holdout.AssetGen.Art.G;

namespace Holdout.AssetGen.Art;

/// <summary>The house at night: rooms, tiles to extend them, furniture, decorations, the door and the barricade.</summary>
public static class House
{
    /// <summary>
    /// FloorY is the row where wall and floor meet, which leaves 820 px of wall and 260 px of
    /// floor. With 16 by 9 world units to a picture, one unit is 120 px. The strips are 480 px
    /// wide, so four of them span RoomW; a new width should stay a multiple of that.
    /// </summary>
    public const int RoomW = 1920, RoomH = 1080, FloorY = 820;

    /// <summary>
    /// Pattern picks the wallpaper: 0 is the leaf motif, 1 light stripes every 40 px, any other
    /// value dark stripes every 60 px. Tiles changes both the lower wall and the floor. Window and
    /// Door just switch these on; their positions are chosen by Id in PaintRoom.
    /// </summary>
    private sealed record Room(string Id, SKColor Wall, SKColor Trim, SKColor Floor, int Pattern, bool Window, bool Door, bool Tiles, string Note);

    /// <summary>
    /// The order matters, because Build makes side floor strips for the first two entries. A new
    /// room with an unknown Id falls into the else branch of the position choices, with its window
    /// at 760 and its door at 420.
    /// </summary>
    private static readonly Room[] Rooms =
    [
        new("hall", new SKColor(62, 58, 66), new SKColor(58, 44, 36), new SKColor(70, 50, 36), 0, true, true, false, "living room: damask wallpaper, wainscot, a window and a door"),
        new("kitchen", new SKColor(70, 74, 70), new SKColor(54, 52, 50), new SKColor(64, 60, 56), 1, true, false, true, "kitchen: tiled lower wall, striped paper, a window"),
        new("corridor", new SKColor(54, 50, 44), new SKColor(46, 36, 30), new SKColor(58, 42, 30), 2, false, true, false, "corridor: faded striped paper, two doors, no window"),
    ];

    public static void Build(Ctx ctx)
    {
        foreach (var room in Rooms)
        {
            var sheet = ctx.NewSheet("room_" + room.Id, $"Room background, {room.Note}; 16 x 9 world units, pivot at the left end of the floor line (y = 0 is where the wall meets the floor).");
            sheet.Padding = 0;
            var r = ctx.R("room." + room.Id);
            var img = Pixmap.Draw(RoomW, RoomH, c => PaintRoom(c, room, r, ctx));
            // The pivot is the left end of the floor line, so the picture and the wall strips line
            // up when they are placed at the same height.
            var picture = sheet.AddImage("room." + room.Id, img, 0, FloorY);
            if (room.Id == "hall")
            {
                // The bare wall left of the window, between the cornice's shadow and the door's
                // frame: where a title can sit on the picture without covering anything drawn.
                picture.Anchors["wall.bare.min"] = new SKPoint(24, 496);
                // Picture y grows downwards, so min is the lower left corner and max the upper
                // right. The door frame's top is at 506, 10 px below the 496 used here; the
                // curtain rod starts at 1180 - 100 = 1080, 20 px right of 1060; and the cornice
                // ends at 88, above 100.
                picture.Anchors["wall.bare.max"] = new SKPoint(1060, 100);
            }
        }
        var tiles = ctx.NewSheet("room_tiles", "Pieces that tile sideways to extend a room: wall strips (floor line at the pivot), a floor strip and a ceiling strip, 4 units wide.");
        // The strips go on from the picture's right edge: its ceiling runs along the top of the wall,
        // and the room's light as it falls on that edge lies over the whole strip, so no seam shows.
        foreach (var room in Rooms)
        {
            var r = ctx.R("tile." + room.Id);
            // The light is rendered once per room and laid on last, over wall and ceiling, in the
            // same order as in PaintRoom. Adding it before the ceiling would leave the beams
            // brighter than those in the picture.
            using var edge = EdgeLight(room);
            var wall = Pixmap.Draw(480, FloorY, c =>
            {
                c.ClipRect(new SKRect(0, 0, 480, FloorY));
                PaintWall(c, room, r, 480, FloorY, tileable: true);
                Ceiling(c, 480, r);
                LightAcross(c, edge, 480);
            });
            tiles.AddImage("wall." + room.Id, wall, 0, FloorY);
        }
        foreach (var room in Rooms.Take(2))
        {
            var r = ctx.R("floor." + room.Id);
            using var edge = EdgeLight(room);
            var floor = Pixmap.Draw(480, RoomH - FloorY, c =>
            {
                // The shift lets PaintFloor and LightAcross work in room coordinates: row 820
                // lands on the strip's first row, and the light for rows 820 to 1079 falls where
                // it does in the picture.
                c.Translate(0, -FloorY);
                PaintFloor(c, room, r, 480);
                LightAcross(c, edge, 480);
            });
            tiles.AddImage("floor." + room.Id, floor, 0, 0);
        }
        // Below and above the picture (a view taller than it): boards and ceiling beams lit as the
        // picture's lowest and highest rows are, one piece for each strip's width along the picture
        // and one for beyond it (lit as its corner), so they join the picture and each other.
        foreach (var room in Rooms)
        {
            using var lowest = RowLight(room, RoomH - 1);
            using var highest = RowLight(room, 0);
            // One generator serves the whole row of pieces. The boards of piece k follow on from
            // the draws for piece k - 1, so the pieces differ, and making another number of them
            // changes those that come later.
            var r = ctx.R("below." + room.Id);
            for (int k = 0; k <= RoomW / 480; k++)
            {
                // For k from 0 to 3 this is a 480 px slice of the picture, such as 1440 to 1919
                // for k = 3. At k = 4 the slice would start past the right edge, so x0 is held at
                // 1919 and w is 1: the corner's light, stretched over the piece.
                int x0 = Math.Min(k * 480, RoomW - 1), w = k * 480 < RoomW ? 480 : 1;
                var below = Pixmap.Draw(480, RoomH - FloorY, c =>
                {
                    c.Translate(0, -FloorY);
                    PaintFloor(c, room, r, 480);
                    LightDown(c, lowest, x0, w, FloorY, RoomH);
                });
                tiles.AddImage($"floor.{room.Id}.below.{k}", below, 0, 0);
                // The pivot is at the bottom, as the piece sits on top of the picture. The drawing
                // uses highest, which is disposed when this room's turn ends, so it has to have
                // run by then.
                tiles.Add($"ceiling.{room.Id}.{k}", 480, 100, 0, 100, c =>
                {
                    Ceiling(c, 480, r);
                    LightDown(c, highest, x0, w, 0, 100);
                });
            }
        }
        Furniture(ctx.NewSheet("furniture", "Furniture to mix in the rooms, standing on the floor (pivot at the bottom centre); variants differ in colour and wear."), ctx);
        Decor(ctx.NewSheet("decor", "Wall and room decorations, windows, the door with its cleared mark, light glows and the barricade frames (1 whole ... 6 broken)."), ctx);
    }

    // ---------------- rooms ----------------

    private static void PaintRoom(SKCanvas c, Room room, Rng r, Ctx ctx)
    {
        c.Save();
        // The clip keeps the wall off the floor: the last row of kitchen tiles starts at y = 804
        // and is 37 px high, so it would reach 841.
        c.ClipRect(new SKRect(0, 0, RoomW, FloorY));
        PaintWall(c, room, r, RoomW, FloorY, tileable: false);
        c.Restore();
        PaintFloor(c, room, r, RoomW);
        Ceiling(c, RoomW, r);
        // The window's x is repeated in Light, where the moonbeam starts from it. Move one and the
        // other has to follow.
        if (room.Window) WindowInWall(c, room.Id == "hall" ? 1180 : 760, 210, r);
        if (room.Door)
        {
            DoorInWall(c, room.Id == "hall" ? 300 : 420, r, open: false);
            if (room.Id == "corridor") DoorInWall(c, 1380, r, open: true);
        }
        // Light comes last so that it falls on window, door and ceiling too. It takes no Rng, and
        // that is why EdgeLight and RowLight can call it again and get the same light.
        Light(c, room);
    }

    /// <summary>The room's light over its picture: moonlight from the window, a lamp's warmth, the night at the edges.</summary>
    private static void Light(SKCanvas c, Room room)
    {
        // moonlight from the window falls on the floor; a lamp somewhere warms the left
        if (room.Window)
        {
            float wx = room.Id == "hall" ? 1180 : 760;
            using var beam = Fill(new SKColor(150, 170, 210, 26));
            beam.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20);
            // The beam starts at y = 560, below the glass that ends at 542, and slants to the
            // left: 300 px wide at the top, and from wx - 260 to wx + 120 at the bottom of the
            // picture.
            c.DrawPath(Poly(P(wx, 560), P(wx + 300, 560), P(wx + 120, RoomH), P(wx - 260, RoomH)), beam);
        }
        using (var warm = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(P(room.Id == "corridor" ? 960 : 160, 520), 900,
                [new SKColor(200, 140, 70, 34), new SKColor(200, 140, 70, 0)], SKShaderTileMode.Clamp),
        })
        {
            // The lamp has no drawn source: its glow is centred at x = 960 in the corridor and at
            // 160 elsewhere, and fades to nothing 900 px away. The rectangle covers the picture,
            // and the gradient alone gives the shape.
            c.DrawRect(0, 0, RoomW, RoomH, warm);
        }
        // the dark of the night presses in from the edges
        using (var vig = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(P(RoomW / 2f, RoomH * 0.55f), RoomW * 0.62f,
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 6, 70), new SKColor(0, 0, 8, 170)], [0, 0.6f, 1], SKShaderTileMode.Clamp),
        })
        {
            // The gradient is centred at (960, 594) with a radius of about 1190. A picture corner
            // is at most 1129 px away, so the darkest stop is not quite reached. Halfway down the
            // side edges the alpha is about 122, and that darkness is what the strips must match.
            c.DrawRect(0, 0, RoomW, RoomH, vig);
        }
    }

    /// <summary>The room's light on the picture's last column, top to bottom, on its own (transparent where none falls).</summary>
    private static SKBitmap EdgeLight(Room room)
        => Pixmap.Draw(1, RoomH, c =>
        {
            // Moving the canvas by 1919 px puts the picture's last column on the only column of
            // this image, so Light needs no special case. The caller owns the bitmap and disposes
            // it.
            c.Translate(-(RoomW - 1), 0);
            Light(c, room);
        }).ToSkia();

    /// <summary>Lays the edge's light over the canvas, the same in every column of its <paramref name="w"/> (it stays tileable).</summary>
    private static void LightAcross(SKCanvas c, SKBitmap edge, int w)
    {
        using var paint = new SKPaint { IsAntialias = false };
        using var image = SKImage.FromBitmap(edge);
        // The one source column is stretched to w with nearest sampling, so no blending varies it
        // along x. Source and target are both RoomH high, which keeps rows one to one; on a
        // shorter canvas the rest falls outside.
        c.DrawImage(image, new SKRect(0, 0, 1, RoomH), new SKRect(0, 0, w, RoomH), new SKSamplingOptions(SKFilterMode.Nearest), paint);
    }

    /// <summary>The room's light on one row of the picture, left to right, on its own.</summary>
    private static SKBitmap RowLight(Room room, int y)
        => Pixmap.Draw(RoomW, 1, c =>
        {
            // The same trick for a row: moving up by y puts that row of the room on the image's
            // single line. Build asks for rows 0 and 1079.
            c.Translate(0, -y);
            Light(c, room);
        }).ToSkia();

    /// <summary>Lays the columns <paramref name="x0"/> .. + <paramref name="w"/> of a row's light over a 480-wide piece, the same in every row from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    private static void LightDown(SKCanvas c, SKBitmap row, int x0, int w, float top, float bottom)
    {
        using var paint = new SKPaint { IsAntialias = false };
        using var image = SKImage.FromBitmap(row);
        // With w = 480 the columns map one to one, and with w = 1 a single column fills the piece.
        // The target is 480 wide in either case, so x0 + w must not go past the end of the row.
        c.DrawImage(image, new SKRect(x0, 0, x0 + w, 1), new SKRect(0, top, 480, bottom), new SKSamplingOptions(SKFilterMode.Nearest), paint);
    }

    private static void Ceiling(SKCanvas c, int w, Rng r)
    {
        // The parts stack without gaps: beam to 78, a dark edge from 72 to 82 over its foot, the
        // cornice to 88, and a shadow that fades out at 160. A canvas 100 px high, as for the
        // ceiling pieces, cuts the shadow short.
        using var beam = Rect(0, 0, w, 78);
        Shaded(c, beam, new SKColor(40, 32, 28), new Shade(Outline: 0, Grain: 0.35f, Light: 0.1f, Dark: 0.5f, Rim: 0));
        using var edge = Fill(new SKColor(26, 20, 18));
        c.DrawRect(0, 72, w, 10, edge);
        using var cornice = Fill(new SKColor(70, 60, 52));
        c.DrawRect(0, 82, w, 6, cornice);
        using var shadow = new SKPaint { Shader = SKShader.CreateLinearGradient(P(0, 88), P(0, 160), [new SKColor(0, 0, 0, 110), new SKColor(0, 0, 0, 0)], SKShaderTileMode.Clamp) };
        c.DrawRect(0, 88, w, 72, shadow);
    }

    private static void PaintWall(SKCanvas c, Room room, Rng r, int w, int floorY, bool tileable)
    {
        using (var bg = Fill(room.Wall)) c.DrawRect(0, 0, w, floorY, bg);
        // The tiled wall starts 40 px higher than the panelling. Paper, panels and rail below take
        // their heights from this one value.
        int wainscot = room.Tiles ? 520 : 560;
        // wallpaper motif, repeating every 120 px so tiles line up
        c.Save();
        c.ClipRect(new SKRect(0, 0, w, wainscot));
        var light = Col.Mul(room.Wall, 1.18f);
        var dark = Col.Mul(room.Wall, 0.82f);
        if (room.Pattern == 0)
        {
            using var motif = Fill(Col.A(light, 0.55f));
            using var motifDark = Stroke(Col.A(dark, 0.8f), 2);
            // The loop includes x = w on purpose: a leaf centred on the right edge is cut in half
            // there, and the one at x = 0 of the next strip supplies the other half.
            for (int x = 0; x <= w; x += 120)
            {
                for (int y = 100; y < wainscot; y += 140)
                {
                    // Integer division numbers the rows: y = 100, 240, 380, 520 give 0, 1, 2, 3,
                    // and the odd rows move by half a repeat, 60 px, so the leaves stand in a
                    // staggered pattern.
                    float ox = x + ((y / 140) % 2) * 60;
                    using var leaf = Smooth(P(ox, y - 30), P(ox + 16, y - 6), P(ox + 8, y + 20), P(ox, y + 30), P(ox - 8, y + 20), P(ox - 16, y - 6));
                    c.DrawPath(leaf, motif);
                    c.DrawPath(leaf, motifDark);
                    c.DrawLine(ox, y - 30, ox, y + 30, motifDark);
                    c.DrawCircle(ox + 30, y - 40, 3, motif);
                }
            }
        }
        else
        {
            // Both steps divide 480, into 12 and 8 stripes, so the paper runs on from strip to
            // strip. Another step has to divide it too. The thin pin lines sit half a step in,
            // between the broad stripes.
            float step = room.Pattern == 1 ? 40 : 60;
            using var stripe = Fill(Col.A(room.Pattern == 1 ? light : dark, 0.5f));
            for (float x = 0; x < w; x += step) c.DrawRect(x, 0, step * 0.35f, wainscot, stripe);
            using var pin = Stroke(Col.A(light, 0.35f), 1.2f);
            for (float x = step * 0.5f; x < w; x += step) c.DrawLine(x, 0, x, wainscot, pin);
        }
        Grain(c, new SKRect(0, 0, w, wainscot), 0.35f, 1.2f, 101, 0);
        Grain(c, new SKRect(0, 0, w, wainscot), 0.3f, 3f, 102, 2);
        c.Restore();
        // lower wall: wood panels or tiles
        var panel = new SKRect(0, wainscot, w, floorY);
        if (room.Tiles)
        {
            using var grout = Fill(new SKColor(40, 42, 40));
            c.DrawRect(panel, grout);
            for (float y = wainscot + 4; y < floorY; y += 40)
            {
                // A tile is 37 px on a 40 px grid, leaving 3 px of grout. Starting at x = 2 splits
                // the joint over the strip's ends, 2 px on the left and 1 px on the right, so 12
                // tiles fill 480 px and the joint at a seam is of normal width.
                for (float x = 2; x < w; x += 40)
                {
                    using var tile = Rect(x, y, 37, 37, 2);
                    var col = Col.Jitter(new SKColor(120, 128, 122), r, 0.06f);
                    Shaded(c, tile, col, new Shade(Outline: 0, Light: 0.12f, Dark: 0.25f, Grain: 0.12f, Rim: 1, RimAlpha: 0.25f, Seed: 103));
                }
            }
        }
        else
        {
            using var wood = Fill(room.Trim);
            c.DrawRect(panel, wood);
            c.Save();
            c.ClipRect(panel);
            Grain(c, panel, 0.55f, 0.6f, 104, 1);
            // A panel of 120 px with 20 px free on each side repeats every 160 px, three to a
            // strip. Its height leaves it ending 50 px above the floor, clear of the 34 px
            // skirting board.
            for (float x = 20; x < w; x += 160)
            {
                using var inset = Rect(x, wainscot + 40, 120, floorY - wainscot - 90, 3);
                using var ink = Stroke(Col.Mul(room.Trim, 0.6f), 3);
                using var hi = Stroke(Col.A(Col.Mul(room.Trim, 1.5f), 0.5f), 1.5f);
                c.DrawPath(inset, ink);
                // A light copy moved by 2 px down and right of the dark outline makes the line
                // look carved into the wood.
                using var inset2 = Moved(inset, 2, 2);
                c.DrawPath(inset2, hi);
            }
            c.Restore();
        }
        // The rail reaches from 10 px above the wainscot line to 4 px below it, so it hides the
        // join of paper and lower wall. It has to be drawn after both.
        using (var rail = Rect(0, wainscot - 10, w, 14))
        {
            Shaded(c, rail, Col.Mul(room.Trim, 1.1f), new Shade(Outline: 0, Light: 0.3f, Dark: 0.5f, Grain: 0.3f, Rim: 2, Angle: 90));
        }
        using (var board = Rect(0, floorY - 34, w, 34))
        {
            Shaded(c, board, Col.Mul(room.Trim, 0.85f), new Shade(Outline: 0, Light: 0.25f, Dark: 0.5f, Grain: 0.3f, Rim: 2, Angle: 90));
        }
        // age: damp stains, cracks, scuffs; the tiles leave them out at their edges so they still join
        int margin = tileable ? 60 : 0;
        // The w / 160 argument follows the width, 12 for a picture and 3 for a strip, so stains
        // lie equally thick on both.
        Blotches(c, new SKRect(margin, 100, w - margin, floorY - 40), r, Col.A(new SKColor(30, 26, 20), 0.22f), w / 160, 20, 70, 30);
        Blotches(c, new SKRect(margin, 120, w - margin, wainscot), r, Col.A(new SKColor(90, 86, 60), 0.12f), w / 240, 30, 80, 30);
        using var crack = Stroke(Col.A(new SKColor(18, 16, 16), 0.6f), 1.3f);
        // This gives 5 cracks on a picture and 2 on a strip. x wanders by a small random step
        // while y only grows, so a crack runs down the wall without turning back.
        for (int i = 0; i < w / 480 + 1; i++)
        {
            float x = r.F(margin + 20, w - margin - 20), y = r.F(120, 300);
            var pts = new List<SKPoint> { P(x, y) };
            for (int k = 0; k < 6; k++) { x += r.S(14); y += r.F(10, 26); pts.Add(P(x, y)); }
            using var path = Line(pts.ToArray());
            c.DrawPath(path, crack);
        }
        // darker towards the floor and the ceiling
        using var shade = new SKPaint { Shader = SKShader.CreateLinearGradient(P(0, 0), P(0, floorY), [new SKColor(0, 0, 0, 90), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 80)], [0, 0.45f, 1], SKShaderTileMode.Clamp) };
        // The shade depends on y alone. That keeps strips joinable; anything that varied along x
        // would show at the seam.
        c.DrawRect(0, 0, w, floorY, shade);
    }

    private static void PaintFloor(SKCanvas c, Room room, Rng r, int w)
    {
        var area = new SKRect(0, FloorY, w, RoomH);
        using (var bg = Fill(room.Floor)) c.DrawRect(area, bg);
        c.Save();
        c.ClipRect(area);
        if (room.Tiles)
        {
            for (int row = 0; row < 8; row++)
            {
                // The rows get deeper towards the viewer: their tops lie 0, 17.5, 42, 73.5, 112,
                // 157.5 and 210 px below the floor line, 7 px more for each step. The seventh ends
                // at 269.5, past the 260 px of floor, and the clip cuts it.
                float y0 = FloorY + row * row * 3.5f + row * 14, y1 = FloorY + (row + 1) * (row + 1) * 3.5f + (row + 1) * 14;
                for (int col = 0; col * 80 < w + 80; col++)
                {
                    // Six tiles of 80 px fit a strip of 480. As six is even, the dark and light
                    // squares go on in turn across a seam.
                    var tc = ((row + col) % 2 == 0) ? new SKColor(74, 70, 64) : new SKColor(40, 38, 36);
                    using var t = Fill(Col.Jitter(tc, r, 0.05f));
                    c.DrawRect(col * 80, y0, 80, y1 - y0, t);
                }
            }
        }
        else
        {
            // planks running sideways, narrower towards the wall
            float y = FloorY;
            for (int row = 0; y < RoomH; row++)
            {
                // Seven rows of 16, 23, 30 up to 58 px add up to 259, one short of the floor's
                // 260. An eighth row fills the last pixel and is clipped, so the background does
                // not show as a line.
                float h = 16 + row * 7;
                // A fresh offset for each row keeps the joints of neighbouring rows from lining
                // up. The planks start left of 0 by this amount, so the row begins with a cut
                // plank and not with a hole.
                float off = r.F(0, 300);
                using var joint = Fill(new SKColor(20, 14, 11));
                for (float x = -off; x < w; x += 300)
                {
                    using var plank = Rect(x, y, 298, h - 2);
                    var col = Col.Jitter(room.Floor, r, 0.08f);
                    using var p = Fill(col);
                    c.DrawPath(plank, p);
                    c.DrawRect(x + 298, y, 2, h - 2, joint);
                }
                using var gap = Fill(new SKColor(18, 12, 10));
                c.DrawRect(0, y + h - 2.5f, w, 2.5f, gap);
                y += h;
            }
            Grain(c, area, 0.55f, 0.8f, 105, 1);
        }
        Blotches(c, area, r, Col.A(new SKColor(20, 14, 10), 0.3f), w / 200, 20, 60, 20);
        using var shade = new SKPaint { Shader = SKShader.CreateLinearGradient(P(0, FloorY), P(0, RoomH), [new SKColor(0, 0, 0, 130), new SKColor(0, 0, 0, 20), new SKColor(0, 0, 0, 110)], [0, 0.4f, 1], SKShaderTileMode.Clamp) };
        c.DrawRect(area, shade);
        c.Restore();
    }

    private static void NightSky(SKCanvas c, SKRect glass, Rng r, bool moon)
    {
        using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(P(0, glass.Top), P(0, glass.Bottom), [new SKColor(26, 36, 60), new SKColor(48, 62, 88)], SKShaderTileMode.Clamp) };
        c.DrawRect(glass, sky);
        if (moon)
        {
            using var halo = Fill(new SKColor(190, 205, 230, 70));
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
            c.DrawCircle(glass.Left + glass.Width * 0.7f, glass.Top + 60, 40, halo);
            using var disc = Fill(new SKColor(225, 230, 235));
            c.DrawCircle(glass.Left + glass.Width * 0.7f, glass.Top + 60, 20, disc);
        }
        using var star = Fill(new SKColor(220, 225, 240, 180));
        // Stars are placed in the upper half of the glass, and the limbs and treetops drawn later
        // may cover them. The three arguments per star are taken from r in this order, so another
        // number of stars also changes the branches.
        for (int i = 0; i < 18; i++) c.DrawCircle(r.F(glass.Left, glass.Right), r.F(glass.Top, glass.MidY), r.F(0.6f, 1.4f), star);
        // bare branches against the sky
        using var branch = Stroke(new SKColor(12, 14, 20), 4);
        using var twig = Stroke(new SKColor(12, 14, 20), 1.6f);
        // The limbs come in from 10 px left of the glass, each rooted 30 px higher than the last.
        // The first root, 40 px above the bottom, disappears behind the treetops drawn at the end,
        // which are 50 px high on that side.
        float bx = glass.Left - 10, by = glass.Bottom - 40;
        for (int i = 0; i < 3; i++)
        {
            float ex = bx + r.F(80, 200), ey = by - r.F(60, 180);
            c.DrawLine(bx, by, ex, ey, branch);
            for (int k = 0; k < 5; k++)
            {
                // t is the place on the limb where a twig starts, and the start point is
                // interpolated between the limb's ends, so twigs stay attached whatever its slope.
                // Their ends lie higher than their starts.
                float t = r.F(0.3f, 1f), sx = bx + (ex - bx) * t, sy = by + (ey - by) * t;
                c.DrawLine(sx, sy, sx + r.S(40), sy - r.F(10, 40), twig);
            }
            by -= 30;
        }
        using var tree = Fill(new SKColor(10, 12, 16));
        c.DrawPath(Poly(P(glass.Left, glass.Bottom), P(glass.Left, glass.Bottom - 50), P(glass.Left + glass.Width * 0.3f, glass.Bottom - 30), P(glass.Right, glass.Bottom - 60), P(glass.Right, glass.Bottom)), tree);
    }

    private static void WindowInWall(SKCanvas c, float x, float y, Rng r)
    {
        // x and y are the corner of the opening, and the parts are placed from there: frame 340 by
        // 360, glass 304 by 324 set in by 8 px. The upright bar is centred at x + 160, the middle
        // of the glass.
        var frame = new SKRect(x - 10, y - 10, x + 330, y + 350);
        using (var f = Rect(frame.Left, frame.Top, frame.Width, frame.Height, 3))
        {
            Shaded(c, f, new SKColor(62, 52, 44), new Shade(Outline: 3, Grain: 0.4f, Seed: 110));
        }
        var glass = new SKRect(x + 8, y + 8, x + 312, y + 332);
        NightSky(c, glass, r, moon: true);
        using var mull = Fill(new SKColor(56, 46, 40));
        c.DrawRect(x + 152, y + 8, 16, 324, mull);
        c.DrawRect(x + 8, y + 162, 304, 14, mull);
        using var sheen = Fill(new SKColor(200, 210, 230, 26));
        c.DrawPath(Poly(P(glass.Left + 20, glass.Top), P(glass.Left + 90, glass.Top), P(glass.Left + 10, glass.Bottom), P(glass.Left - 60, glass.Bottom)), sheen);
        using var sill = Rect(x - 26, y + 346, 372, 18, 2);
        Shaded(c, sill, new SKColor(70, 58, 48), new Shade(Outline: 2, Grain: 0.4f, Seed: 111, Angle: 90));
        // curtains hang either side
        foreach (var side in new[] { -1, 1 })
        {
            // side is -1 for the left curtain and 1 for the right. It also shifts the curtain's
            // waist by 10 px outwards, so one formula draws both as mirrored drapes.
            float cx = side < 0 ? x - 40 : x + 340;
            using var curtain = Smooth(P(cx - 44, y - 40), P(cx + 44, y - 40), P(cx + 40 + side * 10, y + 200), P(cx + 50, y + 420), P(cx - 50, y + 420), P(cx - 40 + side * 10, y + 200));
            Shaded(c, curtain, new SKColor(66, 30, 36), new Shade(Outline: 2, Grain: 0.4f, Seed: 112));
            c.Save();
            // The folds are straight lines from top to bottom while the curtain curves, so they
            // are clipped to its outline. The clip is undone before the next curtain, which it
            // would otherwise hide.
            c.ClipPath(curtain, SKClipOperation.Intersect, true);
            using var fold = Stroke(Col.A(SKColors.Black, 0.3f), 6);
            for (int k = -2; k <= 2; k++) c.DrawLine(cx + k * 16, y - 40, cx + k * 18 + side * 6, y + 420, fold);
            c.Restore();
        }
        // The rod lies on the curtains' top edge at y - 40. Drawn last, it covers that edge and
        // the curtains seem to hang from it.
        using var rod = Stroke(new SKColor(110, 90, 60), 6);
        c.DrawLine(x - 100, y - 40, x + 420, y - 40, rod);
    }

    private static void DoorInWall(SKCanvas c, float x, Rng r, bool open)
    {
        // The door is 300 px high and stands on the floor line, so its top is at 520. The frame
        // starts 14 px above and is 314 high, which ends it flush with the floor.
        float top = FloorY - 300, w = 150;
        using var frame = Rect(x - 14, top - 14, w + 28, 314);
        Shaded(c, frame, new SKColor(56, 42, 34), new Shade(Outline: 3, Grain: 0.4f, Seed: 120));
        if (open)
        {
            using var dark = Fill(new SKColor(10, 9, 10));
            c.DrawRect(x, top, w, 300, dark);
            // The open leaf is hinged on the left and seen nearly edge on: 40 px wide, its free
            // side 14 px lower at the top and 8 px higher at the bottom. The door.open sprite
            // repeats these numbers from a corner at (16, 16), so the two should change together.
            using var leaf = Poly(P(x, top), P(x + 40, top + 14), P(x + 40, FloorY - 8), P(x, FloorY));
            Shaded(c, leaf, new SKColor(74, 54, 40), new Shade(Outline: 2, Grain: 0.4f, Seed: 121));
        }
        else
        {
            DoorLeaf(c, x, top, w, 300);
        }
    }

    private static void DoorLeaf(SKCanvas c, float x, float top, float w, float h)
    {
        using var leaf = Rect(x, top, w, h, 2);
        Shaded(c, leaf, new SKColor(84, 60, 44), new Shade(Outline: 2.5f, Grain: 0.5f, Seed: 122, Light: 0.18f));
        c.Save();
        c.ClipPath(leaf, SKClipOperation.Intersect, true);
        Grain(c, leaf.Bounds, 0.5f, 0.6f, 123, 1, 90);
        c.Restore();
        using var ink = Stroke(new SKColor(40, 28, 20), 3);
        using var hi = Stroke(new SKColor(130, 100, 76, 120), 1.5f);
        // For a height of 300 the panels are 114 and 135 px high, starting 20 and 154 px below the
        // top: 20 px lie between them and 11 px remain below. Only h scales them; the fixed gaps
        // suit a leaf of about this size.
        foreach (var (py, ph) in new[] { (top + 20, h * 0.38f), (top + 40 + h * 0.38f, h * 0.45f) })
        {
            c.DrawRect(x + 18, py, w - 36, ph, ink);
            c.DrawRect(x + 20, py + 2, w - 36, ph, hi);
        }
        using var knob = Fill(new SKColor(170, 140, 80));
        c.DrawCircle(x + w - 20, top + h * 0.52f, 6, knob);
        using var knobInk = Stroke(new SKColor(40, 30, 20), 1.5f);
        c.DrawCircle(x + w - 20, top + h * 0.52f, 6, knobInk);
    }

    // ---------------- furniture ----------------

    private static void Furniture(Sheet s, Ctx ctx)
    {
        // The sofas use the three fabrics in order and the armchairs the second and third, so
        // armchair.1 matches sofa.2 and armchair.2 matches sofa.3.
        var fabrics = new[] { new SKColor(76, 60, 70), new SKColor(60, 70, 62), new SKColor(86, 70, 50) };
        for (int i = 0; i < 3; i++)
        {
            var col = fabrics[i];
            var r = ctx.R("sofa" + i);
            s.Add($"sofa.{i + 1}", 270, 130, 135, 126, c =>
            {
                // After the shift y = 0 is the floor and furniture is drawn upwards with negative
                // y. The cell is 4 px deeper than the pivot, which leaves room for outlines along
                // the floor. The other pieces on this sheet are set up in much the same way.
                c.Translate(135, 126);
                using var back = Rect(-120, -110, 240, 70, 18);
                // Seeds step by 3 between back, seat and arms, one for each of the three sofas, so
                // no two parts share a seed. A fourth sofa would need wider steps.
                Shaded(c, back, col, new Shade(Outline: 2.5f, Grain: 0.55f, GrainScale: 0.6f, Seed: 130 + i));
                using var seat = Rect(-126, -56, 252, 40, 10);
                Shaded(c, seat, Col.Mul(col, 1.08f), new Shade(Outline: 2.5f, Grain: 0.55f, GrainScale: 0.6f, Seed: 133 + i));
                foreach (int sx in new[] { -1, 1 })
                {
                    using var arm = Rect(sx < 0 ? -132 : 102, -80, 30, 66, 12);
                    Shaded(c, arm, Col.Mul(col, 0.95f), new Shade(Outline: 2.5f, Grain: 0.55f, GrainScale: 0.6f, Seed: 136 + i));
                }
                using var leg = Fill(new SKColor(30, 22, 18));
                c.DrawRect(-120, -16, 10, 16, leg); c.DrawRect(110, -16, 10, 16, leg);
                using var seam = Stroke(Col.A(SKColors.Black, 0.35f), 2);
                c.DrawLine(-40, -108, -40, -44, seam); c.DrawLine(40, -108, 40, -44, seam);
                // Wear tells the variants apart: the second sofa is torn and the third is stained.
                // Both draws come before the blotches and use r, so they affect where the blotches
                // fall.
                if (i == 1)
                {
                    using var tear = Fill(new SKColor(180, 170, 140));
                    c.DrawPath(Blob(60, -80, 9, r, 7, 0.4f), tear);
                }
                if (i == 2) BloodStain(c, -60, -50, 14, r, 0.3f, true);
                Blotches(c, new SKRect(-120, -110, 120, -20), r, Col.A(SKColors.Black, 0.18f), 5, 8, 20, 8);
            });
        }
        for (int i = 0; i < 2; i++)
        {
            var col = fabrics[i + 1];
            s.Add($"armchair.{i + 1}", 140, 140, 70, 136, c =>
            {
                c.Translate(70, 136);
                using var back = Rect(-46, -126, 92, 80, 16);
                Shaded(c, back, col, new Shade(Outline: 2.5f, Grain: 0.55f, GrainScale: 0.6f, Seed: 140 + i));
                using var seat = Rect(-56, -60, 112, 40, 10);
                Shaded(c, seat, Col.Mul(col, 1.08f), new Shade(Outline: 2.5f, Grain: 0.55f, GrainScale: 0.6f, Seed: 142 + i));
                using var leg = Fill(new SKColor(30, 22, 18));
                c.DrawRect(-52, -20, 10, 20, leg); c.DrawRect(42, -20, 10, 20, leg);
            });
        }
        var woods = new[] { new SKColor(92, 64, 44), new SKColor(70, 52, 40), new SKColor(110, 84, 58) };
        for (int i = 0; i < 2; i++)
        {
            var col = woods[i];
            s.Add($"table.{i + 1}", 220, 100, 110, 96, c =>
            {
                c.Translate(110, 96);
                using var top = Rect(-104, -92, 208, 14, 3);
                Wooden(c, top, col, 150 + i);
                foreach (float lx in new[] { -90f, 80f })
                {
                    using var leg = Rect(lx, -80, 10, 80, 2);
                    Wooden(c, leg, Col.Mul(col, 0.85f), 152 + i);
                }
                if (i == 0)
                {
                    // The cloth hangs from just below the table's top edge to y = -50 and covers
                    // the upper part of the legs, so it is drawn after them.
                    using var cloth = Poly(P(-100, -90), P(100, -90), P(108, -50), P(-108, -50));
                    Shaded(c, cloth, new SKColor(150, 140, 120), new Shade(Outline: 2, Grain: 0.4f, Seed: 154));
                    BloodStain(c, 30, -70, 10, ctx.R("tablecloth"), 0.4f, true);
                }
            });
        }
        for (int i = 0; i < 3; i++)
        {
            var col = woods[i];
            bool fallen = i == 2;
            // Draws an upright chair standing on y = 0, with its back on the right at x = 10 to 20
            // and its seat reaching left to -30. It sets no position itself; the caller moves or
            // turns the canvas first, and so one drawing serves the standing and the fallen chair.
            void Chair(SKCanvas c)
            {
                using var back = Rect(10, -140, 10, 90, 2);
                Wooden(c, back, col, 160 + i);
                using var rail = Rect(-20, -132, 38, 8, 2);
                Wooden(c, rail, col, 161 + i);
                using var seat = Rect(-30, -58, 52, 10, 2);
                Wooden(c, seat, Col.Mul(col, 1.1f), 162 + i);
                foreach (float lx in new[] { -28f, 12f })
                {
                    using var leg = Rect(lx, -48, 8, 48, 2);
                    Wooden(c, leg, Col.Mul(col, 0.85f), 163 + i);
                }
            }
            if (fallen)
            {
                // knocked over, lying on its back
                s.Add("chair.fallen", 170, 74, 85, 70, c =>
                {
                    // Turning by -90 degrees sends (x, y) to (y, -x). The chair's height of 140
                    // then runs left from x = 157 to 17, and the seat's front edge at x = -30
                    // comes down to 44 + 30 = 74, the bottom of the cell, close to the pivot line
                    // at 70.
                    c.Translate(157, 44);
                    c.RotateDegrees(-90);
                    Chair(c);
                });
            }
            else
            {
                s.Add($"chair.{i + 1}", 80, 150, 40, 146, c =>
                {
                    c.Translate(40, 146);
                    Chair(c);
                });
            }
        }
        s.Add("bookshelf.1", 140, 250, 70, 246, c =>
        {
            c.Translate(70, 246);
            var r = ctx.R("bookshelf");
            using var box = Rect(-62, -240, 124, 240, 2);
            Wooden(c, box, woods[1], 170);
            using var back = Fill(new SKColor(30, 22, 18));
            c.DrawRect(-54, -232, 108, 224, back);
            for (int shelf = 0; shelf < 4; shelf++)
            {
                // y is the top of the board that carries the shelf's books: -178, -120, -62 and
                // -4. Books are drawn up from it, at most 50 px in the 58 px between boards.
                float y = -232 + shelf * 58 + 54;
                using var board = Rect(-56, y, 112, 6);
                Wooden(c, board, woods[0], 171);
                float x = -52;
                // Books are added until one would start at x = 46 or later. The third shelf stops
                // once x is above 0, which leaves its right half empty.
                while (x < 46 && !(shelf == 2 && x > 0))
                {
                    float bw = r.F(6, 12), bh = r.F(34, 50);
                    bool lean = r.Chance(0.1);
                    var bc = Col.Desat(Col.Jitter(r.Pick(new[] { new SKColor(110, 40, 36), new SKColor(40, 60, 80), new SKColor(60, 80, 50), new SKColor(120, 100, 60), new SKColor(70, 50, 70) }), r, 0.15f), 0.3f);
                    using var book = Rect(x, y - bh, bw, bh, 1);
                    // A leaning book turns round its lower left corner, so it keeps standing on
                    // the board. The turn is undone right after the book; otherwise the rest of
                    // the shelf would tilt with it. x moves on by the upright width.
                    if (lean) { c.Save(); c.RotateDegrees(12, x, y); }
                    Shaded(c, book, bc, new Shade(Outline: 1.2f, Grain: 0.3f, Rim: 1));
                    if (lean) c.Restore();
                    x += bw + 1;
                }
            }
        });
        s.Add("wardrobe.1", 170, 280, 85, 276, c =>
        {
            c.Translate(85, 276);
            using var box = Rect(-78, -270, 156, 262, 3);
            Wooden(c, box, woods[0], 180);
            using var ink = Stroke(new SKColor(30, 20, 16), 3);
            c.DrawLine(0, -262, 0, -16, ink);
            c.DrawRect(-68, -256, 60, 236, ink);
            c.DrawRect(8, -256, 60, 236, ink);
            using var knob = Fill(new SKColor(160, 130, 80));
            c.DrawCircle(-10, -140, 4, knob); c.DrawCircle(10, -140, 4, knob);
            using var foot = Fill(new SKColor(30, 22, 18));
            c.DrawRect(-74, -10, 14, 10, foot); c.DrawRect(60, -10, 14, 10, foot);
        });
        s.Add("dresser.1", 150, 130, 75, 126, c =>
        {
            c.Translate(75, 126);
            using var box = Rect(-70, -120, 140, 110, 3);
            Wooden(c, box, woods[2], 185);
            using var ink = Stroke(new SKColor(30, 20, 16), 2.5f);
            using var knob = Fill(new SKColor(160, 130, 80));
            for (int k = 0; k < 3; k++)
            {
                // Drawers are 30 px high and repeat every 34 px. The last one ends at -14, just
                // inside the box that ends at -10, and the knobs at -97 sit in the middle of the
                // first and move along with k.
                c.DrawRect(-62, -112 + k * 34, 124, 30, ink);
                c.DrawCircle(-30, -97 + k * 34, 3.5f, knob); c.DrawCircle(30, -97 + k * 34, 3.5f, knob);
            }
            using var foot = Fill(new SKColor(30, 22, 18));
            c.DrawRect(-66, -10, 12, 10, foot); c.DrawRect(54, -10, 12, 10, foot);
        });
        s.Add("fridge.1", 110, 230, 55, 226, c =>
        {
            c.Translate(55, 226);
            using var box = Rect(-50, -222, 100, 220, 12);
            Shaded(c, box, new SKColor(150, 150, 140), new Shade(Outline: 2.5f, Grain: 0.2f, Seed: 190, Light: 0.3f));
            using var line = Stroke(new SKColor(50, 50, 48), 2);
            c.DrawLine(-50, -150, 50, -150, line);
            using var handle = Rect(34, -190, 6, 30, 3);
            Shaded(c, handle, new SKColor(90, 90, 88), new Shade(Outline: 1.5f));
            using var handle2 = Rect(34, -130, 6, 50, 3);
            Shaded(c, handle2, new SKColor(90, 90, 88), new Shade(Outline: 1.5f));
            BloodStain(c, -10, -120, 12, ctx.R("fridge"), 0.4f, true);
            Blotches(c, new SKRect(-44, -215, 44, -10), ctx.R("fridge2"), Col.A(new SKColor(60, 50, 30), 0.25f), 6, 6, 16, 6);
        });
        s.Add("stove.1", 120, 130, 60, 126, c =>
        {
            c.Translate(60, 126);
            using var box = Rect(-54, -110, 108, 108, 6);
            Shaded(c, box, new SKColor(120, 118, 110), new Shade(Outline: 2.5f, Grain: 0.25f, Seed: 191, Light: 0.3f));
            using var oven = Rect(-42, -76, 84, 60, 4);
            Shaded(c, oven, new SKColor(30, 30, 32), new Shade(Outline: 2, Grain: 0.1f, Light: 0.4f));
            using var top = Rect(-56, -120, 112, 12, 3);
            Shaded(c, top, new SKColor(60, 60, 62), new Shade(Outline: 2));
            using var knob = Fill(new SKColor(30, 30, 30));
            for (int k = 0; k < 4; k++) c.DrawCircle(-36 + k * 24, -96, 4, knob);
        });
        s.Add("tv.1", 150, 200, 75, 196, c =>
        {
            c.Translate(75, 196);
            using var stand = Rect(-60, -90, 120, 90, 3);
            Wooden(c, stand, woods[1], 192);
            using var body = Rect(-56, -190, 112, 96, 10);
            Shaded(c, body, new SKColor(54, 48, 44), new Shade(Outline: 2.5f, Grain: 0.3f, Seed: 193));
            using var screen = Rect(-44, -180, 76, 74, 14);
            // The gradient's centre (-6, -143) is the middle of the screen rectangle, 76 by 74
            // from (-44, -180). If the screen moves, the centre has to move with it.
            using var glow = new SKPaint { Shader = SKShader.CreateRadialGradient(P(-6, -143), 50, [new SKColor(80, 100, 110), new SKColor(24, 30, 34)], SKShaderTileMode.Clamp), IsAntialias = true };
            c.DrawPath(screen, glow);
            using var crack = Stroke(new SKColor(200, 210, 220, 140), 1);
            c.DrawLine(-20, -170, 0, -140, crack); c.DrawLine(0, -140, 20, -150, crack); c.DrawLine(0, -140, -8, -115, crack);
            using var knob = Fill(new SKColor(30, 26, 24));
            c.DrawCircle(44, -165, 4, knob); c.DrawCircle(44, -150, 4, knob);
        });
        s.Add("lamp.floor.1", 80, 230, 40, 226, c =>
        {
            c.Translate(40, 226);
            using var glow = Fill(new SKColor(255, 200, 120, 70));
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16);
            // The glow goes down first, so that pole and shade stand out against it and are not
            // washed over.
            c.DrawCircle(0, -180, 34, glow);
            using var pole = Stroke(new SKColor(40, 36, 30), 4);
            c.DrawLine(0, -4, 0, -170, pole);
            using var foot = Rect(-22, -8, 44, 8, 3);
            Shaded(c, foot, new SKColor(40, 36, 30), new Shade(Outline: 1.5f));
            using var shade = Poly(P(-20, -216), P(20, -216), P(30, -176), P(-30, -176));
            Shaded(c, shade, new SKColor(200, 160, 100), new Shade(Outline: 2, Grain: 0.3f, Light: 0.4f, Dark: 0.2f));
        });
        s.Add("plant.1", 90, 150, 45, 146, c =>
        {
            c.Translate(45, 146);
            var r = ctx.R("plant");
            using var stem = Stroke(new SKColor(60, 54, 36), 2.5f);
            for (int k = 0; k < 7; k++)
            {
                // An angle of -pi / 2 points straight up on this canvas, and the random part
                // spreads the stems to both sides. They start at y = -40, below the pot's rim at
                // -44, and the pot drawn last hides where they meet.
                float a = -MathF.PI / 2 + r.S(0.9f), l = r.F(50, 100);
                float ex = MathF.Cos(a) * l, ey = -40 + MathF.Sin(a) * l;
                c.DrawLine(0, -40, ex, ey, stem);
                using var leaf = Ellipse(ex, ey, 10, 5);
                Shaded(c, leaf, new SKColor(90, 80, 44), new Shade(Outline: 1.2f, Grain: 0.2f, Rim: 1));
            }
            using var pot = Poly(P(-26, -44), P(26, -44), P(20, 0), P(-20, 0));
            Shaded(c, pot, new SKColor(120, 70, 50), new Shade(Outline: 2, Grain: 0.4f, Seed: 194));
        });
        for (int i = 0; i < 3; i++)
        {
            // The boxes measure 90 by 70, 110 by 84 and 130 by 98. The cell is 10 px larger both
            // ways, and the pivot at h + 6 leaves 6 px above the box and 4 px below.
            int w = 90 + i * 20, h = 70 + i * 14;
            var r = ctx.R("box" + i);
            s.Add($"box.{i + 1}", w + 10, h + 10, (w + 10) / 2f, h + 6, c =>
            {
                c.Translate((w + 10) / 2f, h + 6);
                using var box = Rect(-w / 2f, -h, w, h, 2);
                Shaded(c, box, new SKColor(140, 110, 74), new Shade(Outline: 2.2f, Grain: 0.5f, Seed: 195 + i));
                using var tape = Fill(new SKColor(170, 150, 110, 200));
                c.DrawRect(-6, -h, 12, h * 0.4f, tape);
                using var print = Stroke(Col.A(new SKColor(40, 30, 20), 0.5f), 1.5f);
                c.DrawRect(-w / 2f + 10, -h * 0.5f, 24, 14, print);
                if (i == 1) BloodStain(c, w * 0.2f, -h * 0.3f, 8, r, 0.4f, true);
            });
        }
        s.Add("crate.1", 110, 110, 55, 106, c =>
        {
            c.Translate(55, 106);
            using var box = Rect(-50, -100, 100, 100, 2);
            Wooden(c, box, new SKColor(110, 84, 56), 198);
            using var ink = Stroke(new SKColor(40, 28, 20), 3);
            c.DrawRect(-44, -94, 88, 88, ink);
            c.DrawLine(-44, -94, 44, -6, ink);
        });
        s.Add("bed.1", 300, 130, 150, 126, c =>
        {
            c.Translate(150, 126);
            using var frame = Rect(-140, -50, 280, 34, 4);
            Wooden(c, frame, woods[0], 199);
            using var head = Rect(-146, -120, 18, 120, 4);
            Wooden(c, head, woods[0], 200);
            using var foot = Rect(128, -80, 16, 80, 4);
            Wooden(c, foot, woods[0], 201);
            using var mattress = Rect(-128, -74, 256, 28, 10);
            Shaded(c, mattress, new SKColor(150, 144, 130), new Shade(Outline: 2, Grain: 0.4f, Seed: 202));
            // Bedding is laid on in order: the mattress, the blanket over it and over the frame's
            // upper edge, then the pillow. The blanket stops at x = -70, so the pillow, which ends
            // at -64, lies almost wholly on the bare mattress.
            using var blanket = Smooth(P(-60, -80), P(126, -82), P(130, -40), P(60, -30), P(-70, -44));
            Shaded(c, blanket, new SKColor(70, 74, 96), new Shade(Outline: 2, Grain: 0.5f, Seed: 203));
            using var pillow = Rect(-124, -92, 60, 22, 10);
            Shaded(c, pillow, new SKColor(170, 164, 150), new Shade(Outline: 2, Grain: 0.3f, Seed: 204));
            BloodStain(c, -20, -60, 18, ctx.R("bed"), 0.3f, true);
        });
    }

    private static void Wooden(SKCanvas c, SKPath p, SKColor col, int seed)
    {
        // Fills the shape without grain, since the grain is added next with its own direction and
        // clipped to p, so it cannot spill over the outline. The caller keeps ownership of p, and
        // the canvas state is restored.
        Shaded(c, p, col, new Shade(Outline: 2.2f, Grain: 0, Seed: seed, Light: 0.22f, Dark: 0.45f, Rim: 1.6f));
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        var b = p.Bounds;
        // The grain follows the longer side: a leg of 10 by 80 gets 90 degrees, a table top of 208
        // by 14 gets 0, and a square shape counts as lying. Its seed is offset by 3 from that of
        // the shading.
        Grain(c, b, 0.6f, 0.55f, seed + 3, 1, b.Height > b.Width ? 90 : 0);
        c.Restore();
    }

    // ---------------- decorations, door, barricade ----------------

    private static void Decor(Sheet s, Ctx ctx)
    {
        string[] scenes = ["landscape", "portrait", "family", "mirror"];
        for (int i = 0; i < scenes.Length; i++)
        {
            string kind = scenes[i];
            var r = ctx.R("picture" + i);
            // The landscape and family pictures are 110 by 80, the portrait is an upright 70 by
            // 96, and the mirror's 80 by 110 is set on the next line. A new scene in the list gets
            // the wide format, and the mirror drawing unless it has a case of its own.
            int w = i == 1 ? 70 : 110, h = i == 1 ? 96 : 80;
            if (kind == "mirror") { w = 80; h = 110; }
            // The pivot is the middle of the frame's top edge, 4 px into the cell, so pictures of
            // different heights placed at one level hang with their tops in line.
            s.Add($"picture.{kind}", w + 8, h + 8, (w + 8) / 2f, 4, c =>
            {
                c.Translate(4, 4);
                using var frame = Rect(0, 0, w, h, 2);
                Wooden(c, frame, new SKColor(110, 84, 40), 210 + i);
                var inner = new SKRect(8, 8, w - 8, h - 8);
                switch (kind)
                {
                    case "landscape":
                        {
                            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(P(0, inner.Top), P(0, inner.Bottom), [new SKColor(110, 120, 120), new SKColor(70, 80, 60)], SKShaderTileMode.Clamp) };
                            c.DrawRect(inner, sky);
                            using var hill = Fill(new SKColor(50, 60, 40));
                            c.DrawPath(Poly(P(inner.Left, inner.Bottom), P(inner.Left, inner.MidY + 10), P(inner.MidX, inner.MidY - 4), P(inner.Right, inner.MidY + 14), P(inner.Right, inner.Bottom)), hill);
                            break;
                        }
                    case "portrait":
                        {
                            using var bg = Fill(new SKColor(50, 40, 34)); c.DrawRect(inner, bg);
                            using var head = Fill(new SKColor(150, 120, 100)); c.DrawOval(new SKRect(inner.MidX - 12, inner.Top + 14, inner.MidX + 12, inner.Top + 44), head);
                            using var body = Fill(new SKColor(40, 40, 50)); c.DrawOval(new SKRect(inner.Left + 6, inner.Top + 46, inner.Right - 6, inner.Bottom + 20), body);
                            using var slash = Stroke(new SKColor(110, 12, 14, 220), 3);
                            c.DrawLine(inner.Left + 6, inner.Top + 20, inner.Right - 6, inner.Top + 40, slash);
                            break;
                        }
                    case "family":
                        {
                            using var bg = Fill(new SKColor(120, 110, 90)); c.DrawRect(inner, bg);
                            using var fig = Fill(new SKColor(60, 50, 44));
                            for (int k = 0; k < 4; k++)
                            {
                                // The figures stand 22 px apart on the picture's lower edge. The
                                // first two are 40 px tall and the others 26, which reads as two
                                // adults and two children.
                                float x = inner.Left + 14 + k * 22, hh = k < 2 ? 40 : 26;
                                c.DrawCircle(x, inner.Bottom - hh - 6, 6, fig);
                                c.DrawRect(x - 7, inner.Bottom - hh, 14, hh, fig);
                            }
                            // The brown wash has to cover both ground and figures, so it comes
                            // last, and it is thin enough at alpha 60 for them to show through.
                            using var sep = Fill(new SKColor(140, 110, 70, 60)); c.DrawRect(inner, sep);
                            break;
                        }
                    default:
                        {
                            using var glass = new SKPaint { Shader = SKShader.CreateLinearGradient(P(inner.Left, inner.Top), P(inner.Right, inner.Bottom), [new SKColor(90, 100, 110), new SKColor(40, 46, 54)], SKShaderTileMode.Clamp) };
                            c.DrawRect(inner, glass);
                            using var crack = Stroke(new SKColor(210, 220, 230, 170), 1);
                            var o = P(inner.MidX + 6, inner.MidY - 10);
                            for (int k = 0; k < 7; k++)
                            {
                                float a = r.F(0, MathF.Tau), l = r.F(18, 50);
                                c.DrawLine(o.X, o.Y, o.X + MathF.Cos(a) * l, o.Y + MathF.Sin(a) * l, crack);
                            }
                            break;
                        }
                }
                // The ink line is drawn after the scene, so it covers the edge where picture and
                // frame meet.
                using var ink = Stroke(new SKColor(30, 22, 14), 2);
                c.DrawRect(inner, ink);
                using var nail = Stroke(new SKColor(30, 26, 20), 1.2f);
                c.DrawLine(w / 2f, 0, w * 0.3f, 4, nail); c.DrawLine(w / 2f, 0, w * 0.7f, 4, nail);
            });
        }
        s.Add("clock.wall", 80, 80, 40, 40, c =>
        {
            using var rim = Ellipse(40, 40, 34, 34);
            Wooden(c, rim, new SKColor(90, 64, 40), 220);
            using var face = Fill(new SKColor(190, 180, 150));
            c.DrawCircle(40, 40, 27, face);
            using var tick = Stroke(new SKColor(40, 34, 28), 2);
            for (int k = 0; k < 12; k++)
            {
                // Twelve ticks stand 30 degrees apart, from 22 to 25 px out, inside the face with
                // its radius of 27.
                float a = k * MathF.Tau / 12;
                c.DrawLine(40 + MathF.Cos(a) * 22, 40 + MathF.Sin(a) * 22, 40 + MathF.Cos(a) * 25, 40 + MathF.Sin(a) * 25, tick);
            }
            using var hand = Stroke(new SKColor(30, 26, 22), 3);
            c.DrawLine(40, 40, 40, 24, hand); c.DrawLine(40, 40, 52, 46, hand);
            using var crack = Stroke(new SKColor(240, 240, 230, 150), 1);
            c.DrawLine(22, 30, 50, 60, crack);
        });
        for (int i = 0; i < 2; i++)
        {
            var r = ctx.R("cobweb" + i);
            s.Add($"cobweb.{i + 1}", 120, 120, 0, 0, c =>
            {
                using var thread = Stroke(new SKColor(200, 200, 200, 90), 1);
                var spokes = new List<SKPoint>();
                for (int k = 0; k < 7; k++)
                {
                    // Seven spokes have six gaps between them, so k / 6 covers the quarter turn
                    // from 0 to 90 degrees, both ends included. The pivot (0, 0) is the corner,
                    // and the web grows right and down from it.
                    float a = k / 6f * MathF.PI / 2, l = r.F(80, 115);
                    spokes.Add(P(MathF.Cos(a) * l, MathF.Sin(a) * l));
                    c.DrawLine(0, 0, spokes[^1].X, spokes[^1].Y, thread);
                }
                for (float t = 0.2f; t < 1; t += 0.16f)
                {
                    for (int k = 0; k < spokes.Count - 1; k++)
                    {
                        var a = P(spokes[k].X * t, spokes[k].Y * t);
                        var b = P(spokes[k + 1].X * t, spokes[k + 1].Y * t);
                        // Half the sum would be the exact middle of the two points. The factor
                        // 0.45 pulls it a tenth of the way back to the corner, so the thread sags
                        // inwards between its spokes.
                        var mid = P((a.X + b.X) * 0.45f, (a.Y + b.Y) * 0.45f);
                        using var sag = Smooth(false, 0.5f, a, mid, b);
                        c.DrawPath(sag, thread);
                    }
                }
            });
        }
        for (int i = 0; i < 2; i++)
        {
            var r = ctx.R("hand" + i);
            s.Add($"blood.hand.{i + 1}", 90, 130, 45, 30, c =>
            {
                c.Translate(45, 30);
                c.RotateDegrees(r.S(15));
                using var p = Fill(new SKColor(90, 8, 10, 215));
                c.DrawOval(new SKRect(-16, -4, 16, 26), p);
                // The two outer fingers end 8 px lower than the middle ones, at -14 instead of
                // -22, which gives the print the shape of a hand.
                for (int k = 0; k < 4; k++) c.DrawPath(Capsule(P(-12 + k * 8, 0), 3.5f, P(-14 + k * 8.5f, -22 + (k == 0 || k == 3 ? 8 : 0)), 3f), p);
                c.DrawPath(Capsule(P(-14, 14), 3.5f, P(-28, 2), 3f), p);
                using var smear = Stroke(new SKColor(80, 6, 8, 180), 14);
                c.DrawLine(0, 20, 4, 90, smear);
                using var run = Stroke(new SKColor(80, 6, 8, 200), 2.5f);
                c.DrawLine(-6, 26, -5, 96, run);
            });
        }
        for (int i = 0; i < 2; i++)
        {
            var r = ctx.R("rug" + i);
            var col = i == 0 ? new SKColor(96, 40, 40) : new SKColor(50, 60, 80);
            s.Add($"rug.{i + 1}", 340, 50, 170, 46, c =>
            {
                c.Translate(170, 46);
                // The rug is wider at the front, 330 px against 300 at the back, so it seems to
                // lie flat on the floor. The border below repeats the shape, drawn in on all
                // sides.
                using var rug = Poly(P(-150, -30), P(150, -30), P(165, -4), P(-165, -4));
                Shaded(c, rug, col, new Shade(Outline: 2, Grain: 0.55f, Seed: 230 + i, Angle: 90));
                using var border = Stroke(Col.A(new SKColor(190, 160, 100), 0.6f), 2);
                c.DrawPath(Poly(P(-138, -25), P(138, -25), P(150, -9), P(-150, -9)), border);
            });
        }
        s.Add("shelf.wall", 150, 80, 75, 20, c =>
        {
            c.Translate(75, 20);
            // The pivot is the board's top surface. Jar, can and book are placed by minus their
            // own height, so their bottoms rest on y = 0.
            using var board = Rect(-70, 0, 140, 10, 2);
            Wooden(c, board, new SKColor(96, 70, 46), 240);
            using var jar = Rect(-50, -28, 22, 28, 4);
            Shaded(c, jar, new SKColor(110, 120, 110, 220), new Shade(Outline: 1.6f, Light: 0.4f));
            using var can = Rect(-10, -22, 18, 22, 2);
            Shaded(c, can, new SKColor(140, 60, 40), new Shade(Outline: 1.6f));
            using var book = Rect(20, -14, 40, 14, 2);
            Shaded(c, book, new SKColor(60, 70, 90), new Shade(Outline: 1.6f));
            using var bracket = Stroke(new SKColor(40, 34, 30), 3);
            c.DrawLine(-56, 10, -56, 40, bracket); c.DrawLine(56, 10, 56, 40, bracket);
        });
        s.Add("lamp.ceiling", 120, 200, 60, 0, c =>
        {
            using var cord = Stroke(new SKColor(30, 28, 26), 2);
            // The cord starts on the pivot at the very top of the cell, so the lamp hangs from
            // whatever height it is placed at.
            c.DrawLine(60, 0, 60, 120, cord);
            using var shade = Poly(P(40, 120), P(80, 120), P(100, 150), P(20, 150));
            Shaded(c, shade, new SKColor(70, 80, 70), new Shade(Outline: 2, Light: 0.35f));
            using var bulb = Fill(new SKColor(255, 230, 170));
            c.DrawOval(new SKRect(52, 146, 68, 160), bulb);
            using var glow = Fill(new SKColor(255, 200, 120, 80));
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
            c.DrawCircle(60, 160, 30, glow);
        });
        s.Add("glow.warm", 256, 256, 128, 128, c =>
        {
            // The last stop has alpha 0 and is reached at 126 px, 2 px before the side of the
            // cell, so the square outline of the sprite stays invisible. The moon glow uses the
            // same measures.
            using var p = new SKPaint { Shader = SKShader.CreateRadialGradient(P(128, 128), 126, [new SKColor(255, 190, 110, 110), new SKColor(255, 170, 90, 30), new SKColor(255, 160, 80, 0)], [0, 0.5f, 1], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, 256, 256, p);
        });
        s.Add("glow.moon", 256, 256, 128, 128, c =>
        {
            using var p = new SKPaint { Shader = SKShader.CreateRadialGradient(P(128, 128), 126, [new SKColor(170, 190, 230, 90), new SKColor(150, 170, 220, 24), new SKColor(150, 170, 220, 0)], [0, 0.5f, 1], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, 256, 256, p);
        });
        s.Add("crack.wall.1", 140, 180, 70, 10, c =>
        {
            var r = ctx.R("crack");
            using var crack = Stroke(new SKColor(16, 14, 14, 200), 2);
            float x = 70, y = 10;
            for (int k = 0; k < 10; k++)
            {
                // Each piece starts where the last one ended, which keeps the crack joined, and a
                // side branch leaves from the new point without moving the main line.
                float nx = x + r.S(16), ny = y + r.F(10, 18);
                c.DrawLine(x, y, nx, ny, crack);
                if (r.Chance(0.4)) c.DrawLine(nx, ny, nx + r.S(30), ny + r.F(4, 20), crack);
                x = nx; y = ny;
            }
        });
        // windows as separate pieces, to place in any wall
        for (int i = 0; i < 2; i++)
        {
            var r = ctx.R("window" + i);
            bool broken = i == 1;
            s.Add(broken ? "window.broken" : "window.night", 220, 280, 110, 276, c =>
            {
                using var frame = Rect(4, 4, 212, 250, 3);
                Shaded(c, frame, new SKColor(62, 52, 44), new Shade(Outline: 3, Grain: 0.4f, Seed: 250 + i));
                var glass = new SKRect(16, 16, 204, 242);
                // The broken window has no moon. NightSky draws its halo and disc with fixed
                // measures and not from r, so leaving them out does not shift the stars and
                // branches.
                NightSky(c, glass, r, moon: !broken);
                using var mull = Fill(new SKColor(56, 46, 40));
                c.DrawRect(104, 16, 12, 226, mull);
                c.DrawRect(16, 124, 188, 10, mull);
                if (broken)
                {
                    using var hole = Fill(new SKColor(8, 10, 14));
                    c.DrawPath(Poly(P(30, 40), P(80, 30), P(96, 80), P(60, 110), P(40, 90)), hole);
                    using var shard = Stroke(new SKColor(200, 210, 230, 150), 1.2f);
                    c.DrawLine(30, 40, 60, 70, shard); c.DrawLine(80, 30, 70, 60, shard);
                    using var plank = Rect(-2, 150, 224, 22, 2);
                    // The plank is tilted about (110, 160), close to its middle, and the canvas is
                    // put back at once, since the sill drawn next has to stay level.
                    c.Save(); c.RotateDegrees(-8, 110, 160);
                    Wooden(c, plank, new SKColor(120, 92, 62), 252);
                    c.Restore();
                }
                using var sill = Rect(0, 252, 220, 16, 2);
                Shaded(c, sill, new SKColor(70, 58, 48), new Shade(Outline: 2, Grain: 0.4f, Seed: 253, Angle: 90));
            });
        }
        s.Add("door.closed", 182, 320, 91, 316, c =>
        {
            using var frame = Rect(2, 2, 178, 314);
            Shaded(c, frame, new SKColor(56, 42, 34), new Shade(Outline: 3, Grain: 0.4f, Seed: 260));
            // The leaf is centred on the pivot, 16 + 75 = 91, and ends at 16 + 300 = 316, the
            // floor line. It is the same DoorLeaf and size as in the room pictures, so the sprite
            // can stand in for a painted door.
            DoorLeaf(c, 16, 16, 150, 300);
        });
        s.Add("door.open", 182, 320, 91, 316, c =>
        {
            using var frame = Rect(2, 2, 178, 314);
            Shaded(c, frame, new SKColor(56, 42, 34), new Shade(Outline: 3, Grain: 0.4f, Seed: 261));
            using var dark = Fill(new SKColor(10, 9, 10));
            c.DrawRect(16, 16, 150, 300, dark);
            using var leaf = Poly(P(16, 16), P(56, 30), P(56, 308), P(16, 316));
            Shaded(c, leaf, new SKColor(74, 54, 40), new Shade(Outline: 2, Grain: 0.4f, Seed: 262));
        });
        s.Add("door.mark.cleared", 100, 100, 50, 50, c =>
        {
            using var chalk = Stroke(new SKColor(170, 220, 150, 230), 8);
            using var path = Line(P(18, 52), P(42, 78), P(84, 20));
            c.DrawPath(path, chalk);
            // A thin pale line over the broad stroke, on the same path, gives the mark a lighter
            // streak down its middle.
            using var rough = Stroke(new SKColor(230, 250, 220, 120), 2);
            c.DrawPath(path, rough);
        });
        s.Add("door.mark.locked", 100, 100, 50, 50, c =>
        {
            using var board = Rect(6, 38, 88, 22, 2);
            // Both boards use the same rectangle and get their cross shape from the canvas turn,
            // -20 and 22 degrees about the cell's centre. Without the restore between them the
            // second turn would be added to the first.
            c.Save(); c.RotateDegrees(-20, 50, 50);
            Wooden(c, board, new SKColor(120, 92, 62), 263);
            c.Restore();
            using var board2 = Rect(6, 38, 88, 22, 2);
            c.Save(); c.RotateDegrees(22, 50, 50);
            Wooden(c, board2, new SKColor(110, 84, 56), 264);
            c.Restore();
        });
        Barricade(s, ctx);
    }

    private static void Barricade(Sheet s, Ctx ctx)
    {
        // one layout of planks; each frame breaks more of it, the last shows only stubs
        var rl = ctx.R("barricade.layout");
        // The planks are laid out once, before the frames, so a plank keeps its height, angle,
        // length and colour through the clip. They rise in steps of 34 px from 40 px above the
        // floor.
        var planks = new List<(float Y, float Angle, float Len, SKColor Col)>();
        for (int i = 0; i < 7; i++)
        {
            planks.Add((-40 - i * 34 + rl.S(4), rl.S(10), rl.F(130, 160), Col.Jitter(new SKColor(120, 90, 60), rl, 0.12f)));
        }
        // This is a random order in which the planks break. Turning it into an array fixes it: the
        // bare query would draw new keys whenever it was read and shuffle the order again between
        // frames.
        var order = Enumerable.Range(0, planks.Count).OrderBy(_ => rl.Next()).ToArray();
        const int frames = 6;
        var names = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            string name = "barricade." + (f + 1);
            var r = ctx.R(name);
            // Over the six frames 0, 1, 3, 4, 5 and 7 of the planks are broken: f * 1.3 rounded,
            // with the last frame set to the full number, as 6.5 would round to 6.
            int broken = f == frames - 1 ? planks.Count : (int)MathF.Round(f * 1.3f);
            s.Add(name, 200, 300, 100, 294, c =>
            {
                c.Translate(100, 294);
                // posts on both sides
                foreach (float px in new[] { -70f, 60f })
                {
                    using var post = Rect(px, -270, 14, 270, 2);
                    Wooden(c, post, new SKColor(86, 64, 44), 270);
                }
                for (int i = 0; i < planks.Count; i++)
                {
                    var (y, angle, len, col) = planks[i];
                    // rank is the plank's place in the breaking order. It stays the same while
                    // broken grows from frame to frame, so a plank that has gone does not come
                    // back.
                    int rank = Array.IndexOf(order, i);
                    bool gone = rank < broken;
                    // The two planks next in line show a crack before they break: in the second
                    // frame rank 0 is gone and ranks 1 and 2 are cracked, and in the third all
                    // three are gone. The test on f keeps the first frame whole.
                    bool cracked = rank < broken + 2 && f > 0;
                    c.Save();
                    c.RotateDegrees(angle, 0, y);
                    if (gone)
                    {
                        // splintered stubs stay nailed to the posts
                        foreach (float sx in new[] { -1f, 1f })
                        {
                            // A stub is 26 px long, and x0 is its left end: -len / 2 on the left
                            // side, len / 2 - 26 on the right. The edge towards the gap takes
                            // random offsets, so it looks splintered.
                            float x0 = sx < 0 ? -len / 2 : len / 2 - 26;
                            using var stub = Poly(P(x0, y - 9), P(x0 + 26, y - 9 + r.S(3)), P(x0 + 18 + r.S(5), y), P(x0 + 24, y + 9), P(x0, y + 9));
                            Wooden(c, stub, col, 271 + i);
                        }
                    }
                    else
                    {
                        using var plank = Rect(-len / 2, y - 10, len, 20, 2);
                        Wooden(c, plank, col, 272 + i);
                        if (cracked)
                        {
                            using var crack = Stroke(new SKColor(26, 18, 12), 1.6f);
                            float cx = r.S(len * 0.3f);
                            c.DrawLine(cx, y - 10, cx + 6, y, crack);
                            c.DrawLine(cx + 6, y, cx + 2, y + 10, crack);
                        }
                    }
                    // Nails are drawn for whole and broken planks alike. They sit 8 px from the
                    // plank's ends, inside the 26 px stubs, so they hold in the same spot when the
                    // middle is gone.
                    using var nail = Fill(new SKColor(150, 150, 150));
                    c.DrawCircle(-len / 2 + 8, y, 2, nail);
                    c.DrawCircle(len / 2 - 8, y, 2, nail);
                    c.Restore();
                }
                if (f == frames - 1)
                {
                    using var debris = Fill(new SKColor(100, 76, 50));
                    for (int k = 0; k < 8; k++) c.DrawPath(Poly(P(r.S(80), 0), P(r.S(80) + 20, -3), P(r.S(80) + 16, 4)), debris);
                }
            });
            // The names are collected in frame order, which is the order of the clip: first whole,
            // last broken.
            names.Add(name);
        }
        s.Anim("barricade", 12, false, names.ToArray());
    }
}
