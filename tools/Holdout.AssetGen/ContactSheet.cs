/*
 * Renders the loaded sprites and rigs into PNG pages that sit side by side in one folder. Write is
 * the entry: it gathers the figure pages, four staged previews and one page per sheet, saves them,
 * then draws the small picture of all sheets to the given path itself. The previews place sprites
 * through Put, which works from pivots, and give rigs a lookup built on TryFind. Nearly everything
 * depends on paint order and on the canvas transform in force, so Save, Translate, Scale and
 * Restore must stay paired and in sequence.
 */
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

    /// <summary>
    /// The sheets in ctx must already have their images, since each one is read through Image! here
    /// and in Overview. For a path of out/review.png the pages become out/review-zoom.png,
    /// out/review-figures1.png and so on, and review.png itself holds the overview.
    /// </summary>
    public static void Write(Ctx ctx, string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string stem = Path.GetFileNameWithoutExtension(path);
        Directory.CreateDirectory(dir);
        var pages = new List<(string Name, Pixmap Img)>();
        // AddRange runs the lazy Figures iterator to its end. Pages are collected in memory first,
        // so an exception while drawing one leaves no page files written.
        pages.AddRange(Figures(ctx));
        pages.Add(("zoom", Zoom(ctx)));
        pages.Add(("armed", Armed(ctx)));
        pages.Add(("damage", Damage(ctx)));
        pages.Add(("scene", Scene(ctx)));
        // The sheet name becomes part of the file name, so it must differ from the fixed page
        // names above, or the later page overwrites the earlier one.
        foreach (var sh in ctx.Sheets) pages.Add((sh.Name, OnBackground(sh.Image!, sh.Name)));
        foreach (var (name, img) in pages) File.WriteAllBytes(Path.Combine(dir, $"{stem}-{name}.png"), Png.Encode(img));
        File.WriteAllBytes(path, Png.Encode(Overview(ctx)));
    }

    /// <summary>
    /// Adds a 24-pixel margin on each side and a 20-pixel strip for the title. A 100 by 50 sheet
    /// gives a 148 by 118 page, with the sheet's top at y 44 and the title's baseline at 36.
    /// </summary>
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

    /// <summary>
    /// Fills the rectangle with 16-pixel tiles in two dark tones, so transparent areas of a sprite
    /// can be told from painted ones.
    /// </summary>
    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = G.Fill(new SKColor(40, 42, 50));
        using var b = G.Fill(new SKColor(48, 50, 58));
        c.Save();
        // Tiles are drawn whole, so the clip is what trims the last row and column when the size
        // is not a multiple of 16.
        c.ClipRect(r);
        for (float y = r.Top; y < r.Bottom; y += 16)
        {
            for (float x = r.Left; x < r.Right; x += 16)
            {
                // Tile indices count from the rectangle's own corner, so the pattern starts with
                // the same tone wherever it is placed. The tile at column 1, row 0 sums to 1, is
                // odd and gets b.
                c.DrawRect(x, y, 16, 16, ((int)((x - r.Left) / 16) + (int)((y - r.Top) / 16)) % 2 == 0 ? a : b);
            }
        }
        c.Restore();
    }

    /// <summary>
    /// y is the text baseline, not its top, so callers leave room above it.
    /// </summary>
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
                // A pose name that the rig lacks makes the First call below throw, so each rig
                // whose name starts with "zombie" must have this whole list.
                rows.Add((rig, skin, ["stand", "walk.1", "walk.3", "walk.5", "run.2", "strike.2", "strike.4", "eat.1", "hit.2", "limp.1", "limp.3", "limp.5", "hit.crouch.2", "throw.2", "throw.4", "corpse.1", "corpse.3"]));
            }
        }
        var player = ctx.Rigs.First(r => r.Name == "player");
        rows.Add((player, "player", ["stand", "walk.1", "walk.3", "walk.5", "walk.7", "kick.2", "kick.4", "death.3", "death.5", "death.8"]));
        var dummy = ctx.Rigs.First(r => r.Name == "dummy");
        rows.Add((dummy, "dummy", ["stand", "fallen"]));
        const int cellW = 260, cellH = 280, perPage = 3;
        // The longest row sets the width for every page, so columns line up from page to page.
        // Shorter rows leave their right-hand cells empty.
        int cols = rows.Max(r => r.Poses.Length);
        for (int page = 0; page * perPage < rows.Count; page++)
        {
            // Pages hold three rows and the last takes what remains: seven rows give pages of 3, 3
            // and 1, the last one being less tall.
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
                    // The figure's origin is the middle of its cell, 20 pixels above the cell's
                    // bottom edge. The first cell puts it at (150, 280), on the top edge of the
                    // floor strip.
                    float ox = 20 + pi * cellW + cellW / 2f, oy = 20 + ri * cellH + cellH - 20;
                    using (var floor = G.Fill(new SKColor(22, 20, 22))) c.DrawRect(ox - cellW / 2f + 4, oy, cellW - 8, 14, floor);
                    c.Save();
                    c.Translate(ox, oy);
                    // Part sprites are named by skin plus part, such as "zombie.walker.a" and
                    // "torso", so one rig serves several skins. A part without a sprite comes back
                    // from TryFind as null.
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
            // Taking just the skins that end in ".a" keeps the page to one variant of each look.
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
                // Translate comes before Scale, so the offsets are multiplied by k by hand. Slots
                // are 130 units or 325 pixels wide, and the ground line lies at 712.5 of 750
                // pixels.
                c.Translate((i * 130 + 70) * k, 285 * k);
                c.Scale(k);
                rig.Draw(c, rig.Poses.First(p => p.Name == pose), part => TryFind(ctx, skin + "." + part));
                c.Restore();
            }
        });
    }

    /// <summary>The player assembled from legs, torso, head, arms and each weapon, as the game will put him together.</summary>
    private static Pixmap Armed(Ctx ctx)
    {
        var rig = ctx.Rigs.First(r => r.Name == "player");
        // Each pair is a weapon's sprite prefix and the grip that picks its arm sprites. The
        // shotgun, rifle and sniper share the "rifle" arms.
        var weapons = new[] { ("pistol", "pistol"), ("shotgun", "rifle"), ("rifle", "rifle"), ("sniper", "rifle"), ("bow", "bow"), ("launcher", "launcher"), ("axe", "melee") };
        const float k = 1.6f;
        return Pixmap.Draw((int)(weapons.Length * 240 * k), (int)(2 * 300 * k), c =>
        {
            c.Clear(Back);
            for (int row = 0; row < 2; row++)
            {
                for (int i = 0; i < weapons.Length; i++)
                {
                    var (w, grip) = weapons[i];
                    c.Save();
                    c.Translate((i * 240 + 90) * k, (row * 300 + 285) * k);
                    c.Scale(k);
                    // The top row shows the player standing with a level aim and the first firing
                    // frame. The bottom row shows him in mid-walk, aiming 12 degrees up, with the
                    // second frame, or a swing for the axe.
                    string legsName = row == 0 ? "player.legs.stand" : "player.legs.walk.3";
                    var legs = ctx.Find(legsName);
                    // Put lands the legs' pivot on the origin, so anchor minus pivot gives the
                    // hip's place from there. With an anchor of (40, 12) and a pivot of (38, 150)
                    // the hip lies at (2, -138). Shoulder and neck are then joint offsets added to
                    // the hip.
                    var hip = new SKPoint(legs.Anchors["hip"].X - legs.PivotX, legs.Anchors["hip"].Y - legs.PivotY);
                    var shoulder = hip + rig.Part("upperarm_near").Joint;
                    var neck = hip + rig.Part("head").Joint;
                    var far = ctx.Find($"player.arms.{grip}.far");
                    var near = ctx.Find($"player.arms.{grip}.near");
                    var weapon = ctx.Find(w + (row == 0 ? ".fire.1" : w == "axe" ? ".swing.2" : ".fire.2"));
                    float aim = row == 0 ? 0 : -12;
                    // Arm sprites turn about their pivot, which is placed on the shoulder. Both
                    // arms and the weapon must use the same aim, or the hands leave the weapon.
                    void Arm(SpriteDef arm)
                    {
                        c.Save();
                        c.Translate(shoulder.X, shoulder.Y);
                        c.RotateDegrees(aim);
                        Put(c, arm, 0, 0);
                        c.Restore();
                    }
                    // Painted from back to front: far arm, legs, torso, head, weapon, near arm.
                    // The near arm goes last so that its hand covers the grip.
                    Arm(far);
                    Put(c, legs, 0, 0);
                    Put(c, ctx.Find("player.torso"), hip.X, hip.Y);
                    Put(c, ctx.Find("player.head"), neck.X, neck.Y);
                    c.Save();
                    c.Translate(shoulder.X, shoulder.Y);
                    c.RotateDegrees(aim);
                    // The grip is measured in the near arm's own frame, so it holds only inside
                    // this shoulder translation and rotation, where the weapon turns along with
                    // the arm.
                    var g = new SKPoint(near.Anchors["grip"].X - near.PivotX, near.Anchors["grip"].Y - near.PivotY);
                    Put(c, weapon, g.X, g.Y);
                    // The flash is optional: it needs the muzzle sheet and a muzzle anchor on the
                    // weapon, and the axe and bow are left out.
                    if (row == 1 && ctx.Sheets.Any(sh => sh.Name == "muzzle") && weapon.Anchors.TryGetValue("muzzle", out var m) && w != "axe" && w != "bow")
                    {
                        var flash = ctx.Find($"flash.{(w == "launcher" ? "launcher" : w)}.a.2");
                        // Moves from the grip to the weapon's muzzle. A grip at (50, 10), a muzzle
                        // anchor at (90, 8) and a weapon pivot at (20, 12) put the flash at (120,
                        // 6).
                        Put(c, flash, g.X + m.X - weapon.PivotX, g.Y + m.Y - weapon.PivotY);
                    }
                    c.Restore();
                    Arm(near);
                    c.Restore();
                }
            }
        });
    }

    /// <summary>
    /// Paints holes and blood into copies of a few parts the way the game does (hole first: alpha times
    /// the stamp's red; then blood: colour towards the stamp's by its alpha) and shows the flesh under them.
    /// </summary>
    private static Pixmap Damage(Ctx ctx)
    {
        var parts = new[] { "zombie.walker.a.torso", "zombie.walker.a.head", "zombie.office.b.torso", "zombie.worker.c.thigh_near", "zombie.heavy.a.torso", "zombie.soldier.a.vest", "dummy.torso" };
        var holes = new[] { "hole.small.1", "hole.medium.2", "hole.large.1", "hole.exit.1", "hole.shotgun.1" };
        const float k = 2.5f;
        return Pixmap.Draw((int)(parts.Length * 2 * 130 * k), (int)(160 * k), c =>
        {
            c.Clear(Back);
            // All parts draw from this one generator in turn, so adding a part or another draw in
            // the middle moves the wounds that follow.
            var rng = Rng.For(1, "damage.preview");
            for (int i = 0; i < parts.Length; i++)
            {
                var src = ctx.Find(parts[i]);
                // The stamps write straight into pixels, so they go to a copy. The source sprite
                // is used by other pages and is also drawn untouched beside the damaged one.
                var copy = new Pixmap(src.W, src.H);
                Array.Copy(src.Image.Px, copy.Px, copy.Px.Length);
                for (int h = 0; h < 3; h++)
                {
                    // Adding i and h shifts the choice from part to part, and the remainder wraps
                    // it. For i = 6 and h = 2 the sum 8 gives index 3, "hole.exit.1", and
                    // "blood.skin.3".
                    var hole = ctx.Find(holes[(i + h) % holes.Length]);
                    var blood = ctx.Find("blood.skin." + (1 + (i + h) % 6));
                    int cx = (int)(src.W * rng.F(0.3f, 0.7f)), cy = (int)(src.H * rng.F(0.25f, 0.75f));
                    Stamp(copy, hole.Image, cx, cy, true);
                    Stamp(copy, blood.Image, cx, cy, false);
                }
                string build = parts[i].Contains(".heavy.", StringComparison.Ordinal) ? "heavy" : "standard";
                // Flesh sprites exist per build and body part, not per skin, and a vest borrows
                // the torso's. "zombie.soldier.a.vest" therefore looks up
                // "zombie.meat.standard.torso", while the dummy gets none.
                string basePart = parts[i].Split('.')[^1].Replace("vest", "torso", StringComparison.Ordinal);
                SpriteDef? meat = parts[i].StartsWith("zombie", StringComparison.Ordinal) ? ctx.Find($"zombie.meat.{build}.{basePart}") : null;
                c.Save();
                c.Translate((i * 2 * 130 + 20) * k, 10 * k);
                c.Scale(k);
                using (var bmp = src.Image.ToSkia()) c.DrawBitmap(bmp, 0, 0);
                // Flesh goes down first so that it shows through the transparent holes of the copy
                // drawn over it. Both are placed by their top left corner, not by pivot, so their
                // images must share one layout.
                if (meat != null) { using var mb = meat.Image.ToSkia(); c.DrawBitmap(mb, 130, 0); }
                using (var bmp = copy.ToSkia()) c.DrawBitmap(bmp, 130, 0);
                c.Restore();
            }
        });
    }

    /// <summary>
    /// Changes tex in place, with the decal centred on (cx, cy). Pixels are four bytes with alpha
    /// last. Holes touch only alpha and blood only colour, so blood neither fills a hole nor
    /// spreads beyond the part's outline.
    /// </summary>
    private static void Stamp(Pixmap tex, Pixmap decal, int cx, int cy, bool hole)
    {
        int x0 = cx - decal.W / 2, y0 = cy - decal.H / 2;
        for (int v = 1; v < decal.H; v++)
        {
            for (int u = 1; u < decal.W; u++)
            {
                int x = x0 + u, y = y0 + v;
                // A decal may hang over the edge. Without this test, a negative x would index into
                // the row above.
                if (x < 0 || y < 0 || x >= tex.W || y >= tex.H) continue;
                int t = (y * tex.W + x) * 4, d = (v * decal.W + u) * 4;
                if (hole)
                {
                    // The decal's red acts as a mask: 255 leaves the pixel alone, 0 clears it, and
                    // 128 turns an alpha of 200 into 100.
                    tex.Px[t + 3] = (byte)(tex.Px[t + 3] * decal.Px[d] / 255);
                }
                else
                {
                    float a = decal.Px[d + 3] / 255f;
                    // Moves each colour channel towards the decal by its alpha. From 100 towards
                    // 200 at alpha 128 the result is 150, with the fraction cut off.
                    for (int ch = 0; ch < 3; ch++) tex.Px[t + ch] = (byte)(tex.Px[t + ch] + (decal.Px[d + ch] - tex.Px[t + ch]) * a);
                }
            }
        }
    }

    /// <summary>A staged moment of play at 1080p: the room, props, the barricade, the player, zombies, blood and the HUD.</summary>
    private static Pixmap Scene(Ctx ctx)
    {
        // Depth comes from call order alone; nothing is sorted by y. Whatever should stand in
        // front must be drawn later, from the room and props through the zombies and player to the
        // HUD.
        return Pixmap.Draw(1920, 1080, c =>
        {
            Put(c, ctx.Find("room.hall"), 0, Art.House.FloorY);
            float floor = Art.House.FloorY;
            Put(c, ctx.Find("picture.family"), 620, 300);
            Put(c, ctx.Find("clock.wall"), 900, 260);
            Put(c, ctx.Find("cobweb.1"), 0, 88);
            Put(c, ctx.Find("blood.hand.1"), 1640, 420);
            Put(c, ctx.Find("bookshelf.1"), 820, floor + 14);
            Put(c, ctx.Find("sofa.2"), 1560, floor + 30);
            Put(c, ctx.Find("lamp.floor.1"), 120, floor + 20);
            Put(c, ctx.Find("chair.fallen"), 1080, floor + 60);
            Put(c, ctx.Find("blood.stain.2.4"), 1240, floor + 150);
            Put(c, ctx.Find("blood.stain.1.5"), 1380, floor + 175);
            Put(c, ctx.Find("corpse.office.1"), 1500, floor + 200);
            Put(c, ctx.Find("barricade.3"), 760, floor + 120);
            var rigs = ctx.Rigs;
            // Takes the rig and skin separately because several skins share a rig, and (x, y) is
            // where the rig's origin goes.
            void Zombie(string rig, string skin, string pose, float x, float y)
            {
                var r = rigs.First(q => q.Name == rig);
                c.Save();
                c.Translate(x, y);
                r.Draw(c, r.Poses.First(p => p.Name == pose), part => TryFind(ctx, skin + "." + part));
                c.Restore();
            }
            Zombie("zombie.standard", "zombie.walker.a", "strike.3", 930, floor + 150);
            Zombie("zombie.armoured", "zombie.soldier.b", "walk.3", 1180, floor + 120);
            Zombie("zombie.heavy", "zombie.heavy.c", "walk.6", 1420, floor + 140);
            Zombie("zombie.thrower", "zombie.thrower.b", "throw.2", 1700, floor + 110);
            Zombie("zombie.standard", "zombie.office.a", "walk.1", 1300, floor + 190);
            Put(c, ctx.Find("blood.cloud.a.3"), 1000, floor - 60);
            // the player with a rifle, firing
            c.Save();
            c.Translate(420, floor + 170);
            var legs = ctx.Find("player.legs.stand");
            var prig = rigs.First(q => q.Name == "player");
            // The same assembly as in Armed, at scale 1: joints are found from the hip, and the
            // sprites go from the far arm to the near arm.
            var hip = new SKPoint(legs.Anchors["hip"].X - legs.PivotX, legs.Anchors["hip"].Y - legs.PivotY);
            var shoulder = hip + prig.Part("upperarm_near").Joint;
            var neck = hip + prig.Part("head").Joint;
            var far = ctx.Find("player.arms.rifle.far");
            var near = ctx.Find("player.arms.rifle.near");
            var gun = ctx.Find("rifle.fire.2");
            void Arm(SpriteDef a) { c.Save(); c.Translate(shoulder.X, shoulder.Y); c.RotateDegrees(-6); Put(c, a, 0, 0); c.Restore(); }
            Arm(far);
            Put(c, legs, 0, 0);
            Put(c, ctx.Find("player.torso"), hip.X, hip.Y);
            Put(c, ctx.Find("player.head"), neck.X, neck.Y);
            c.Save();
            c.Translate(shoulder.X, shoulder.Y);
            // Must equal the angle in Arm above, or the rifle and its flash drift away from the
            // hands.
            c.RotateDegrees(-6);
            var g = new SKPoint(near.Anchors["grip"].X - near.PivotX, near.Anchors["grip"].Y - near.PivotY);
            Put(c, gun, g.X, g.Y);
            var m = gun.Anchors["muzzle"];
            Put(c, ctx.Find("flash.rifle.b.2"), g.X + m.X - gun.PivotX, g.Y + m.Y - gun.PivotY);
            c.Restore();
            Arm(near);
            c.Restore();
            Put(c, ctx.Find("case.rifle"), 520, floor + 20);
            // Stretched over the full frame after the play is drawn and before the icons, so it
            // tints the scene but not the HUD.
            var vig = ctx.Find("overlay.vignette");
            // HUD
            using (var vbmp = vig.Image.ToSkia()) c.DrawBitmap(vbmp, new SKRect(0, 0, 1920, 1080));
            // Shows two lives left and one lost, at x 60, 120 and 180.
            for (int i = 0; i < 3; i++) Put(c, ctx.Find(i < 2 ? "icon.life" : "icon.life.empty"), 60 + i * 60, 60);
            Put(c, ctx.Find("icon.money"), 60, 130);
            Put(c, ctx.Find("icon.kills"), 60, 195);
            NinePut(c, ctx.Find("bar.frame"), new SKRect(780, 40, 1140, 72));
            // The fill sits 4 pixels inside the frame. A full bar would end at 1136, so ending at
            // 1020 shows 236 of 352 pixels, about 67 percent.
            NinePut(c, ctx.Find("bar.fill.barricade"), new SKRect(784, 44, 1020, 68));
            Put(c, ctx.Find("icon.repair"), 740, 56);
            // Each touch icon shares its button's coordinates and must follow it, or the button
            // would cover it.
            Put(c, ctx.Find("button.round.normal"), 1800, 940);
            Put(c, ctx.Find("touch.kick"), 1800, 940);
            Put(c, ctx.Find("button.round.normal"), 1660, 980);
            Put(c, ctx.Find("touch.reload"), 1660, 980);
            Put(c, ctx.Find("button.round.hover"), 1540, 1010);
            Put(c, ctx.Find("touch.switch"), 1540, 1010);
            Put(c, ctx.Find("button.round.normal"), 1800, 800);
            Put(c, ctx.Find("touch.use"), 1800, 800);
            Put(c, ctx.Find("icon.weapon.rifle"), 1780, 70);
            Put(c, ctx.Find("icon.weapon.pistol"), 1620, 70);
            Put(c, ctx.Find("icon.pause"), 960, 1030);
        });
    }

    /// <summary>Draws a nine-slice sprite stretched over a rectangle, corners kept.</summary>
    private static void NinePut(SKCanvas c, SpriteDef s, SKRect dst)
    {
        using var bmp = s.Image.ToSkia();
        using var img = SKImage.FromBitmap(bmp);
        var b = s.Border!;
        // The centre is the part that stretches. A 40 by 20 sprite with borders 6, 4, 6, 5 gives a
        // centre from (6, 5) to (34, 16).
        var center = new SKRectI(b[0], b[3], s.W - b[2], s.H - b[1]);
        c.DrawImageNinePatch(img, center, dst, SKFilterMode.Linear);
    }

    /// <summary>
    /// Places the sprite so that its pivot, not its corner, lands on (x, y) in the current canvas
    /// transform.
    /// </summary>
    private static void Put(SKCanvas c, SpriteDef s, float x, float y)
    {
        using var bmp = s.Image.ToSkia();
        c.DrawBitmap(bmp, x - s.PivotX, y - s.PivotY);
    }

    /// <summary>
    /// Searches the sheets in order for an exact name and returns the first match, or null so that
    /// a rig can ask for parts a skin does not have.
    /// </summary>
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
        // Works in two passes, because the picture's height is known only once every sheet has
        // been given its place in a row.
        const int W = 2400;
        var placed = new List<(Sheet Sheet, float X, float Y, float Scale)>();
        float x = 10, y = 10, rowH = 0;
        foreach (var sh in ctx.Sheets)
        {
            // Shrinks the longer side to 560 pixels but never enlarges: a 1120 by 800 sheet gets
            // scale 0.5 and becomes 560 by 400.
            float scale = MathF.Min(1f, 560f / MathF.Max(sh.W, sh.H));
            float w = sh.W * scale, h = sh.H * scale;
            // Starts a new row when the sheet would cross the right margin. Four sheets 560 wide
            // fit, at x 10, 590, 1170 and 1750, and a fifth wraps.
            if (x + w > W - 10) { x = 10; y += rowH + 30; rowH = 0; }
            // The 20 pixels above each sheet hold its label, which is why the row height below
            // counts them too.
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
                // Large sheets are reduced here, so mipmaps are blended in to keep fine detail
                // from breaking up into noise.
                c.DrawImage(img, new SKRect(px, py, px + sh.W * sc, py + sh.H * sc), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                Label(c, sh.Name, px, py - 6);
            }
        });
    }
}
