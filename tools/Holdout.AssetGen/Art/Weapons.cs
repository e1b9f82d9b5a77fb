/*
 * Draws the weapon, projectile, muzzle flash and mine sprites and registers them, with their
 * animations, on three sheets. Build is the entry: it runs one builder per weapon, and each
 * builder makes a Frames helper, fills its anchors, then adds frames by calling a body method with
 * different pose values such as slide, magazine or bolt offset. Body methods draw in weapon
 * coordinates with the wrist at the origin, x towards the muzzle and y downwards; Frames moves and
 * tilts that drawing into the picture. The frame names returned are then strung together into
 * animations, often reusing one frame several times. Spares reads finished idle frames back from
 * the weapon sheet, so it has to run after the weapon builders.
 */
using Holdout.AssetGen.Core;
using SkiaSharp;
using static Holdout.AssetGen.Art.G;

namespace Holdout.AssetGen.Art;

/// <summary>
/// Weapons facing right, pivot at the wrist of the near hand (the 'grip' anchor of the player's arm
/// sprites). Frame 1 of every "fire" animation is the idle look. Anchors: muzzle, eject, magazine, support.
/// </summary>
public static class Weapons
{
    /// <summary>
    /// Base colours shared between weapons, lightened or darkened at the point of use with Col.Mul
    /// or Col.Ink. Changing one recolours several pictures: Olive, for example, is both the rifle's
    /// receiver and the launcher's tube.
    /// </summary>
    private static readonly SKColor Steel = new(70, 74, 80);
    private static readonly SKColor DarkSteel = new(44, 46, 52);
    private static readonly SKColor Walnut = new(110, 70, 42);
    private static readonly SKColor Polymer = new(52, 52, 50);
    private static readonly SKColor Olive = new(72, 78, 52);
    private static readonly SKColor Brass = new(196, 160, 80);

    /// <summary>
    /// One shared metal look, so that parts differ only in colour and seed. Callers pass a
    /// different seed for each part of a weapon.
    /// </summary>
    private static void Metal(SKCanvas c, SKPath p, SKColor col, int seed = 1) =>
        Shaded(c, p, col, new Shade(Outline: 1.6f, Light: 0.38f, Dark: 0.5f, Grain: 0.18f, Seed: seed, Angle: 100, Rim: 1.5f, RimAlpha: 0.45f));

    /// <summary>
    /// Shades the part with its own grain switched off, then lays a separate wood grain on top. The
    /// seed is offset by 7 for that second pass.
    /// </summary>
    private static void Wood(SKCanvas c, SKPath p, SKColor col, int seed = 2)
    {
        Shaded(c, p, col, new Shade(Outline: 1.6f, Light: 0.25f, Dark: 0.45f, Grain: 0, Seed: seed, Angle: 100, Rim: 1.5f));
        c.Save();
        // Grain is given the bounding rectangle, so without this clip it would spill outside the
        // part's outline. Save and Restore keep the clip from cutting off whatever is drawn next.
        c.ClipPath(p, SKClipOperation.Intersect, true);
        Grain(c, p.Bounds, 0.75f, 0.45f, seed + 7, 1, 0);
        c.Restore();
    }

    /// <summary>
    /// A thin pale line along a top edge. Callers draw it after the metal it lies on, because a
    /// part painted later would cover it.
    /// </summary>
    private static void Highlight(SKCanvas c, float x0, float x1, float y, float a = 0.35f)
    {
        using var p = Stroke(Col.A(new SKColor(230, 235, 240), a), 1f);
        c.DrawLine(x0, y, x1, y, p);
    }

    /// <summary>
    /// Holds what the frames of one weapon have in common: name prefix, picture size, pivot and
    /// anchors. Using one size and pivot keeps the wrist in the same place from frame to frame.
    /// </summary>
    private sealed class Frames
    {
        public readonly Sheet Sheet;
        public readonly string Weapon;
        public readonly int W, H;
        public readonly float Px, Py;
        /// <summary>
        /// Points in weapon coordinates, relative to the wrist and before any tilt. Fill this
        /// before the first Add, since Add copies the entries present at that moment and later ones
        /// do not reach earlier frames.
        /// </summary>
        public readonly Dictionary<string, SKPoint> Anchors = [];

        public Frames(Sheet sheet, string weapon, int w, int h, float px, float py)
        {
            Sheet = sheet; Weapon = weapon; W = w; H = h; Px = px; Py = py;
        }

        /// <summary>
        /// Registers one frame and returns its full name for use in an animation. The shift is
        /// applied before the rotation, so dx and dy are picture pixels whatever the tilt, and the
        /// weapon turns about the shifted wrist. Positive angles turn clockwise: a negative rotate
        /// raises the muzzle, a positive one lowers it. The registered pivot stays at Px, Py, so dx
        /// and dy show as movement against the hand.
        /// </summary>
        public string Add(string frame, Action<SKCanvas> draw, float rotate = 0, float dx = 0, float dy = 0)
        {
            string name = $"{Weapon}.{frame}";
            var s = Sheet.Add(name, W, H, Px, Py, c =>
            {
                c.Translate(Px + dx, Py + dy);
                if (rotate != 0) c.RotateDegrees(rotate);
                draw(c);
            });
            // anchors move with the frame's recoil or tilt, so a flash stays on the muzzle
            var m = SKMatrix.CreateTranslation(Px + dx, Py + dy).PreConcat(SKMatrix.CreateRotationDegrees(rotate));
            // The matrix must repeat the canvas transform above in the same order. The pistol
            // muzzle (36, -13) with pivot (22, 34) lands at (58, 21) in the idle frame and at
            // about (56.4, 17.3) when tilted by -6. Only the movement of the whole frame is
            // followed; a shifted slide or magazine does not move its anchor.
            foreach (var (k, v) in Anchors) s.Anchors[k] = m.MapPoint(v);
            return name;
        }
    }

    public static void Build(Ctx ctx)
    {
        var sheet = ctx.NewSheet("weapons", "Weapons facing right, pivot at the near wrist; idle, fire, reload, bolt and draw frames; spare pictures for the back; cases, magazines, arrows and rockets.");
        Pistol(sheet, ctx.R("pistol"));
        Shotgun(sheet, ctx.R("shotgun"));
        Rifle(sheet, ctx.R("rifle"));
        Sniper(sheet, ctx.R("sniper"));
        Bow(sheet, ctx.R("bow"));
        Launcher(sheet, ctx.R("launcher"));
        Axe(sheet, ctx.R("axe"));
        // Must come after the seven weapon builders, because it fetches their fire.1 frames from
        // this sheet by name.
        Spares(sheet);
        Projectiles(sheet, ctx.R("projectiles"));
        Flashes(ctx.NewSheet("muzzle", "Muzzle flashes and back-blast, pivot at the muzzle, pointing right; two random animations per weapon kind."), ctx.R("flash"));
        Mines(ctx.NewSheet("mines", "Mines on the floor (pivot on the floor) with a blinking light (the blast is drawn with the blasts)."), ctx.R("mines"));
    }

    /// <summary>
    /// Builds the animation for bringing a weapon up: three tilted frames that settle into the
    /// weapon's own fire.1, which the builders add before calling this. The idle delegate draws
    /// only the three tilted frames, so it may show a different pose from fire.1, as the bow does.
    /// </summary>
    private static void DrawAnim(Sheet s, string weapon, Frames f, Action<SKCanvas> idle, float lift = 50)
    {
        var names = new List<string>();
        // The tilt shrinks while dy goes 8, 5, 2, so the weapon rises as it levels out. The
        // default lift gives 50, 30 and 12 degrees; 14 gives 14, 8.4 and 3.4. Long weapons need
        // the small value: the rifle's muzzle, 112 px ahead of the wrist, ends near y 60 of a 70
        // px picture at 14 degrees but near y 122 at 50.
        float[] rot = [lift, lift * 0.6f, lift * 0.24f];
        for (int i = 0; i < rot.Length; i++) names.Add(f.Add("draw." + (i + 1), idle, rotate: rot[i], dy: 8 - i * 3));
        names.Add($"{weapon}.fire.1");
        s.Anim(weapon + ".draw", 20, false, names.ToArray());
    }

    // ---------------- pistol ----------------

    private static void PistolBody(SKCanvas c, float slide, float mag)
    {
        // Drawn first so the grip covers it. At 0 the magazine spans y -4 to 16 and only its base
        // shows below the grip; at 12 it hangs down to y 28.
        if (mag < 99)
        {
            using var m = Rect(-3, -4 + mag, 8, 20, 1.5f);
            Metal(c, m, DarkSteel, 3);
        }
        using var grip = Poly(P(-2, -8), P(10, -8), P(8, 14), P(-4, 13));
        Shaded(c, grip, Polymer, new Shade(Outline: 1.6f, Grain: 0.6f, GrainScale: 0.35f, Seed: 4, Angle: 100));
        using var frame = Poly(P(-2, -9), P(34, -9), P(34, -4), P(16, -4), P(14, 1), P(6, 1), P(4, -4), P(-2, -4));
        Metal(c, frame, DarkSteel, 5);
        using var guard = Stroke(Col.Ink(DarkSteel), 2);
        c.DrawArc(new SKRect(5, -5, 17, 5), 0, 180, false, guard);
        using var barrel = Rect(26 + slide, -15, 10, 6, 1);
        Metal(c, barrel, Col.Mul(Steel, 0.85f), 6);
        // Painted over the barrel, which starts inside it, so just a sliver of barrel stays
        // visible at the front.
        using var top = Poly(P(-4 + slide, -18), P(34 + slide, -18), P(35 + slide, -9), P(-4 + slide, -9));
        Metal(c, top, Steel, 7);
        using var serr = Stroke(Col.A(SKColors.Black, 0.5f), 0.9f);
        for (int i = 0; i < 4; i++) c.DrawLine(0 + slide + i * 2.2f, -17, 0 + slide + i * 2.2f, -10, serr);
        Highlight(c, 2 + slide, 32 + slide, -16.5f, 0.45f);
        using var sight = Fill(Col.Ink(Steel));
        c.DrawRect(new SKRect(31 + slide, -20, 33 + slide, -18), sight);
        c.DrawRect(new SKRect(-3 + slide, -20, 0 + slide, -18), sight);
    }

    private static void Pistol(Sheet s, Rng r)
    {
        var f = new Frames(s, "pistol", 76, 64, 22, 34);
        f.Anchors["muzzle"] = P(36, -13); f.Anchors["eject"] = P(14, -18); f.Anchors["magazine"] = P(2, 14); f.Anchors["support"] = P(-6, 4);
        var idle = f.Add("fire.1", c => PistolBody(c, 0, 0));
        // The slide is fully back with the muzzle kicked up; fire.3 is halfway home in both slide
        // and tilt. The animation starts and ends on the idle frame, so repeated shots join
        // without a jump.
        var f2 = f.Add("fire.2", c => PistolBody(c, -8, 0), rotate: -6);
        var f3 = f.Add("fire.3", c => PistolBody(c, -4, 0), rotate: -3);
        s.Anim("pistol.fire", 24, false, idle, f2, f3, idle);
        // The four frames show the magazine dropping, gone, a new one coming in, and that one
        // nearly seated, 2 px short. The tilt peaks while the grip is empty, and the list names
        // reload.2 twice to hold that pose.
        var r1 = f.Add("reload.1", c => PistolBody(c, 0, 12), rotate: 14);
        var r2 = f.Add("reload.2", c => PistolBody(c, 0, 100), rotate: 20);
        var r3 = f.Add("reload.3", c => PistolBody(c, 0, 14), rotate: 18);
        var r4 = f.Add("reload.4", c => PistolBody(c, 0, 2), rotate: 10);
        s.Anim("pistol.reload", 12, false, idle, r1, r2, r2, r3, r4, idle);
        var b1 = f.Add("bolt.1", c => PistolBody(c, -8, 0), rotate: 8);
        s.Anim("pistol.bolt", 14, false, idle, b1, b1, idle);
        DrawAnim(s, "pistol", f, c => PistolBody(c, 0, 0));
    }

    // ---------------- pump shotgun ----------------

    private static void ShotgunBody(SKCanvas c, float pump, bool shellAtPort)
    {
        using var stock = Poly(P(-4, -12), P(-60, -10), P(-66, -9), P(-66, 8), P(-58, 9), P(-16, 2), P(-8, 10), P(2, 10), P(4, -2));
        Wood(c, stock, Walnut, 11);
        using var pad = Rect(-69, -10, 5, 19, 1.5f);
        Shaded(c, pad, new SKColor(30, 26, 24), new Shade(Outline: 1.4f, Grain: 0.3f));
        using var barrel = Rect(28, -15, 80, 6, 1);
        Metal(c, barrel, Steel, 12);
        using var tube = Rect(28, -9, 70, 5, 1.5f);
        Metal(c, tube, DarkSteel, 13);
        using var recv = Poly(P(-6, -16), P(30, -16), P(30, -3), P(14, -3), P(12, 2), P(2, 2), P(0, -3), P(-6, -3));
        Metal(c, recv, DarkSteel, 14);
        using var port = Rect(10, -14, 12, 5, 1);
        using (var p = Fill(new SKColor(20, 20, 22))) c.DrawPath(port, p);
        if (shellAtPort)
        {
            using var sh = Rect(12, -14, 10, 5, 1.5f);
            Shaded(c, sh, new SKColor(150, 30, 26), new Shade(Outline: 1, Grain: 0.2f));
        }
        using var guard = Stroke(Col.Ink(DarkSteel), 2);
        c.DrawArc(new SKRect(2, -5, 14, 6), 0, 180, false, guard);
        // Drawn after the receiver because at full stroke it overlaps it: with pump at -14 the
        // fore-end starts at x 20, while the receiver reaches x 30.
        using var fore = Rect(34 + pump, -10, 34, 9, 2.5f);
        Shaded(c, fore, Polymer, new Shade(Outline: 1.6f, Grain: 0.5f, GrainScale: 0.35f, Seed: 15, Angle: 100));
        using var rib = Stroke(Col.A(SKColors.Black, 0.55f), 1.2f);
        // Seven ribs 4.2 px apart run from x 38 to 63.2, inside the fore-end's 34 to 68. They take
        // the same pump offset, or they would slide off it.
        for (int i = 0; i < 7; i++) c.DrawLine(38 + pump + i * 4.2f, -9, 38 + pump + i * 4.2f, -2, rib);
        Highlight(c, -2, 106, -14.2f, 0.4f);
        using var bead = Fill(new SKColor(200, 190, 150));
        c.DrawCircle(106, -16, 1.3f, bead);
    }

    private static void Shotgun(Sheet s, Rng r)
    {
        var f = new Frames(s, "shotgun", 190, 56, 78, 30);
        f.Anchors["muzzle"] = P(109, -12); f.Anchors["eject"] = P(16, -15); f.Anchors["support"] = P(48, -4);
        var idle = f.Add("fire.1", c => ShotgunBody(c, 0, false));
        var f2 = f.Add("fire.2", c => ShotgunBody(c, 0, false), rotate: -8, dx: -4);
        var p1 = f.Add("pump.1", c => ShotgunBody(c, -14, false), rotate: -3);
        var p2 = f.Add("pump.2", c => ShotgunBody(c, -7, false), rotate: -1);
        // Working the pump is part of the shot: a held kick, a held full back stroke, then half
        // way forward and idle.
        s.Anim("shotgun.fire", 14, false, idle, f2, f2, p1, p1, p2, idle);
        var l1 = f.Add("load.1", c => ShotgunBody(c, 0, false), rotate: 12, dy: 4);
        var l2 = f.Add("load.2", c => ShotgunBody(c, 0, true), rotate: 12, dy: 4);
        var l3 = f.Add("load.3", c => ShotgunBody(c, 0, false), rotate: 10, dy: 3);
        s.Anim("shotgun.reload.start", 12, false, idle, l1);
        // Starts and ends on load.1, so it can be repeated for each shell without a jump. The
        // start part leads into load.1, and the end part leaves it and works the pump before going
        // idle.
        s.Anim("shotgun.reload.shell", 12, false, l1, l2, l3, l1);
        s.Anim("shotgun.reload.end", 12, false, l1, p1, p2, idle);
        DrawAnim(s, "shotgun", f, lift: 14, idle: c => ShotgunBody(c, 0, false));
    }

    // ---------------- automatic rifle ----------------

    private static void RifleBody(SKCanvas c, float bolt, float mag)
    {
        // Drawn before the receiver, whose lower edge then hides the top of a seated magazine.
        if (mag < 99)
        {
            using var m = Smooth(P(18, -6 + mag), P(28, -6 + mag), P(32, 8 + mag), P(36, 22 + mag), P(26, 25 + mag), P(20, 12 + mag));
            Metal(c, m, DarkSteel, 21);
        }
        using var stock = Poly(P(-6, -16), P(-54, -14), P(-58, -14), P(-58, 6), P(-50, 6), P(-30, -2), P(-6, -4));
        Shaded(c, stock, Polymer, new Shade(Outline: 1.6f, Grain: 0.5f, GrainScale: 0.35f, Seed: 22, Angle: 100));
        using var grip = Poly(P(0, -6), P(10, -6), P(6, 12), P(-4, 11));
        Shaded(c, grip, Polymer, new Shade(Outline: 1.6f, Grain: 0.5f, GrainScale: 0.35f, Seed: 23, Angle: 100));
        using var recv = Poly(P(-8, -18), P(40, -18), P(42, -6), P(-8, -4));
        Metal(c, recv, Olive, 24);
        using var hand = Rect(40, -17, 40, 11, 2);
        Shaded(c, hand, Polymer, new Shade(Outline: 1.6f, Grain: 0.5f, GrainScale: 0.35f, Seed: 25, Angle: 100));
        using var vent = Fill(new SKColor(20, 20, 22));
        // Five slots, each 4 px wide and 7 px apart, spanning x 44 to 76 within the handguard's 40
        // to 80.
        for (int i = 0; i < 5; i++) c.DrawRect(new SKRect(44 + i * 7, -14, 48 + i * 7, -10), vent);
        using var barrel = Rect(80, -14, 28, 4, 1);
        Metal(c, barrel, Steel, 26);
        using var brake = Rect(104, -15.5f, 8, 7, 1);
        Metal(c, brake, DarkSteel, 27);
        using var rail = Rect(-4, -22, 46, 4, 1);
        Metal(c, rail, DarkSteel, 28);
        using var sight = Poly(P(84, -14), P(86, -22), P(89, -22), P(90, -14));
        Metal(c, sight, DarkSteel, 29);
        using var handle = Rect(6 + bolt, -21, 6, 4, 1);
        Metal(c, handle, Steel, 30);
        using var guard = Stroke(Col.Ink(DarkSteel), 2);
        c.DrawArc(new SKRect(4, -8, 16, 4), 0, 180, false, guard);
        Highlight(c, -4, 40, -16.8f, 0.35f);
    }

    private static void Rifle(Sheet s, Rng r)
    {
        var f = new Frames(s, "rifle", 184, 70, 66, 36);
        f.Anchors["muzzle"] = P(112, -12); f.Anchors["eject"] = P(20, -16); f.Anchors["magazine"] = P(26, 20); f.Anchors["support"] = P(52, -6);
        var idle = f.Add("fire.1", c => RifleBody(c, 0, 0));
        var f2 = f.Add("fire.2", c => RifleBody(c, -8, 0), rotate: -4, dx: -3);
        s.Anim("rifle.fire", 30, false, idle, f2, idle);
        // Follows the pistol's reload, magazine out and a new one in, but reload.4 has it fully
        // seated while the rifle is still tilted. The frame without a magazine is again held for
        // two steps.
        var r1 = f.Add("reload.1", c => RifleBody(c, 0, 10), rotate: 10);
        var r2 = f.Add("reload.2", c => RifleBody(c, 0, 100), rotate: 14, dy: 3);
        var r3 = f.Add("reload.3", c => RifleBody(c, 0, 12), rotate: 14, dy: 3);
        var r4 = f.Add("reload.4", c => RifleBody(c, 0, 0), rotate: 8);
        s.Anim("rifle.reload", 12, false, idle, r1, r2, r2, r3, r4, idle);
        // The handle goes back 16 px here, twice its travel in fire.2, to read as a pull by hand.
        var b1 = f.Add("bolt.1", c => RifleBody(c, -16, 0), rotate: 4);
        s.Anim("rifle.bolt", 12, false, idle, b1, b1, idle);
        DrawAnim(s, "rifle", f, lift: 14, idle: c => RifleBody(c, 0, 0));
    }

    // ---------------- bolt-action sniper rifle ----------------

    private static void SniperBody(SKCanvas c, int bolt, bool round)
    {
        using var stock = Poly(P(-4, -14), P(-62, -10), P(-70, -10), P(-70, 8), P(-60, 8), P(-36, 0), P(-12, 2), P(-4, 12), P(6, 12), P(8, 0), P(60, -2), P(62, -10));
        Wood(c, stock, Col.Mul(Walnut, 0.85f), 31);
        using var pad = Rect(-73, -10, 5, 18, 1.5f);
        Shaded(c, pad, new SKColor(30, 26, 24), new Shade(Outline: 1.4f, Grain: 0.3f));
        using var barrel = Poly(P(50, -15), P(128, -13.5f), P(128, -10), P(50, -9));
        Metal(c, barrel, DarkSteel, 32);
        using var recv = Rect(-6, -17, 50, 8, 2);
        Metal(c, recv, Steel, 33);
        // Drawn before the bolt body, which covers its rear end when forward. Callers ask for it
        // only with bolt 2, where the body ends at x 0 and leaves the cartridge, from x 10 to 24,
        // in full view.
        if (round)
        {
            using var rnd = Rect(10, -16, 14, 4, 1.5f);
            Metal(c, rnd, Brass, 34);
        }
        // Only pose 2 moves the bolt back, by 12 px. Body, handle and ball all add this offset so
        // that they stay joined.
        float bx = bolt >= 2 ? -12 : 0;
        using var boltBody = Rect(-4 + bx, -16.5f, 16, 6, 2);
        Metal(c, boltBody, Col.Mul(Steel, 1.2f), 35);
        using var knob = Stroke(Col.Mul(Steel, 1.1f), 3f);
        if (bolt == 0) c.DrawLine(0 + bx, -11, -4 + bx, -2, knob);
        else c.DrawLine(0 + bx, -13, -2 + bx, -24, knob);
        using var k2 = Fill(Col.Mul(DarkSteel, 1.1f));
        // The ball repeats the choice made for the handle line, so that it sits on the line's end:
        // (-4, -1) closed, (-2, -25) lifted, (-14, -25) pulled back. Change both together.
        c.DrawCircle(bolt == 0 ? -4 + bx : -2 + bx, bolt == 0 ? -1 : -25, 3, k2);
        using var scope = Poly(P(2, -30), P(10, -33), P(40, -31), P(46, -35), P(52, -35), P(52, -23), P(46, -23), P(40, -27), P(10, -25), P(2, -24));
        Metal(c, scope, new SKColor(34, 36, 40), 36);
        using var lens = Fill(new SKColor(90, 130, 150, 220));
        c.DrawRect(new SKRect(51, -34, 53, -24), lens);
        using var mount = Fill(Col.Ink(Steel));
        c.DrawRect(new SKRect(12, -24, 16, -17), mount);
        c.DrawRect(new SKRect(34, -26, 38, -17), mount);
        using var guard = Stroke(Col.Ink(DarkSteel), 2);
        c.DrawArc(new SKRect(8, -4, 20, 6), 0, 180, false, guard);
        Highlight(c, 52, 126, -14, 0.35f);
    }

    private static void Sniper(Sheet s, Rng r)
    {
        var f = new Frames(s, "sniper", 216, 64, 80, 40);
        f.Anchors["muzzle"] = P(129, -12); f.Anchors["eject"] = P(18, -17); f.Anchors["support"] = P(46, -4);
        var idle = f.Add("fire.1", c => SniperBody(c, 0, false));
        var f2 = f.Add("fire.2", c => SniperBody(c, 0, false), rotate: -10, dx: -5);
        var b1 = f.Add("bolt.1", c => SniperBody(c, 1, false), rotate: -2);
        var b2 = f.Add("bolt.2", c => SniperBody(c, 2, false), rotate: -2);
        // The bolt is worked within the shot: after the held kick it goes up, back, forward with
        // the handle still up (bolt.1 again), then down in the idle frame.
        s.Anim("sniper.fire", 12, false, idle, f2, f2, b1, b2, b1, idle);
        var l1 = f.Add("load.1", c => SniperBody(c, 2, false), rotate: 8);
        var l2 = f.Add("load.2", c => SniperBody(c, 2, true), rotate: 8);
        s.Anim("sniper.reload.start", 10, false, idle, b1, l1);
        // Begins and ends on load.1, with the bolt open, so it can be repeated per cartridge. The
        // end part closes the bolt through bolt.1.
        s.Anim("sniper.reload.round", 10, false, l1, l2, l1);
        s.Anim("sniper.reload.end", 10, false, l1, b1, idle);
        DrawAnim(s, "sniper", f, lift: 14, idle: c => SniperBody(c, 0, false));
    }

    // ---------------- bow ----------------

    private static void BowBody(SKCanvas c, float draw, bool arrow, float wobble = 0)
    {
        // the grip of the bow sits at the support hand, 62 px ahead of the string hand; drawing
        // pulls the string back towards the string hand (at 55 it is there) and bends the limbs
        float gx = 62, half = 54;
        // At draw 0 the bend is 10 and the limb tips are at x 60; at 55 it is 29.25 and the tips
        // come back to x 56.15.
        float bend = 10 + draw * 0.35f;
        using var limb = Smooth(false, 0.5f, P(gx - bend * 0.2f, -half), P(gx + bend * 0.5f, -half * 0.55f), P(gx + 4, 0), P(gx + bend * 0.5f, half * 0.55f), P(gx - bend * 0.2f, half));
        // The limb is one path stroked three times, wide to narrow. The 7 px dark stroke under the
        // 4.5 px brown one leaves an outline of 1.25 px on each side.
        using var limbStroke = Stroke(new SKColor(30, 22, 18), 7);
        c.DrawPath(limb, limbStroke);
        using var limbFill = Stroke(new SKColor(96, 64, 40), 4.5f);
        c.DrawPath(limb, limbFill);
        using var limbHi = Stroke(Col.A(new SKColor(200, 160, 110), 0.4f), 1.2f);
        c.DrawPath(limb, limbHi);
        // The middle of the string, which is also the arrow's tail. At draw 55 it is 56.15 - 1 -
        // 55 = 0.15, practically at the wrist. wobble moves only this point, so the string shivers
        // while the limbs stay still.
        float sx = gx - bend * 0.2f - 1 - draw + wobble;
        using var str = Stroke(new SKColor(200, 195, 180), 1.2f);
        c.DrawLine(gx - bend * 0.2f, -half, sx, 0, str);
        c.DrawLine(sx, 0, gx - bend * 0.2f, half, str);
        using var grip = Rect(gx - 1, -8, 8, 16, 2);
        Shaded(c, grip, new SKColor(40, 30, 26), new Shade(Outline: 1.4f, Grain: 0.5f));
        if (arrow) ArrowShape(c, sx, 0);
    }

    /// <summary>
    /// tail is the x of the arrow's rear end and y its centre line; the tip is at tail + 106. The
    /// bow and the loose arrow sprites share this drawing, so a change in length also affects the
    /// bow's muzzle anchor and the pivots in Projectiles.
    /// </summary>
    private static void ArrowShape(SKCanvas c, float tail, float y)
    {
        using var shaft = Stroke(new SKColor(150, 120, 80), 2.2f);
        c.DrawLine(tail, y, tail + 96, y, shaft);
        using var ink = Stroke(new SKColor(40, 30, 24), 0.8f);
        c.DrawLine(tail, y + 1.3f, tail + 96, y + 1.3f, ink);
        using var head = Poly(P(tail + 94, y - 3.5f), P(tail + 106, y), P(tail + 94, y + 3.5f));
        Metal(c, head, Steel, 40);
        using var fl = Fill(new SKColor(150, 40, 34));
        c.DrawPath(Poly(P(tail + 2, y - 1), P(tail + 14, y - 1), P(tail + 6, y - 6), P(tail, y - 6)), fl);
        c.DrawPath(Poly(P(tail + 2, y + 1), P(tail + 14, y + 1), P(tail + 6, y + 6), P(tail, y + 6)), fl);
    }

    private static void Bow(Sheet s, Rng r)
    {
        // The width is set by the barely drawn bow, not the idle one: in reload.1 the string is at
        // x 41.9, so the arrow tip lies 147.9 ahead of the wrist, at x 188 of 200.
        var f = new Frames(s, "bow", 200, 124, 40, 62);
        f.Anchors["muzzle"] = P(106, 0); f.Anchors["support"] = P(62, -2);
        // idle: drawn to the string hand with an arrow whose head is at the muzzle; a shot lets the
        // string go and it shivers straight; a reload nocks the next arrow and draws it back
        var idle = f.Add("fire.1", c => BowBody(c, 55, true));
        var f2 = f.Add("fire.2", c => BowBody(c, 0, false, 3));
        var f3 = f.Add("fire.3", c => BowBody(c, 0, false, -2));
        var f4 = f.Add("fire.4", c => BowBody(c, 0, false, 0));
        // Ends on the empty bow rather than on idle. The reload starts from that same fire.4 and
        // ends on idle, so the two play one after the other without a jump.
        s.Anim("bow.fire", 20, false, idle, f2, f3, f4);
        var r1 = f.Add("reload.1", c => BowBody(c, 16, true));
        var r2 = f.Add("reload.2", c => BowBody(c, 36, true));
        s.Anim("bow.reload", 10, false, f4, r1, r2, idle);
        // The rising frames show the bow slack and without an arrow; only the closing fire.1 shows
        // it drawn.
        DrawAnim(s, "bow", f, lift: 14, idle: c => BowBody(c, 0, false));
    }

    // ---------------- rocket launcher ----------------

    private static void LauncherBody(SKCanvas c, float rocketOut, bool loaded)
    {
        // Drawn before the tube and muzzle ring, so they hide its rear. Seated, it spans x 86 to
        // 122 and only the nose beyond the ring at 102 shows; at 26 its rear is at 112, clear of
        // the tube. The fins are left out, as they reach 9 px from the axis while the tube reaches
        // only 8.
        if (loaded)
        {
            c.Save();
            c.Translate(96 + rocketOut, -26);
            RocketShape(c, false);
            c.Restore();
        }
        using var tube = Rect(-50, -34, 148, 16, 3);
        Shaded(c, tube, Olive, new Shade(Outline: 1.8f, Light: 0.3f, Dark: 0.5f, Grain: 0.35f, Seed: 50, Angle: 100));
        using var band = Fill(Col.Mul(Olive, 0.7f));
        c.DrawRect(new SKRect(-30, -34, -24, -18), band);
        c.DrawRect(new SKRect(60, -34, 66, -18), band);
        using var bell = Poly(P(-58, -38), P(-50, -34), P(-50, -18), P(-58, -14));
        Metal(c, bell, DarkSteel, 51);
        using var muzzle = Rect(96, -36, 6, 20, 1.5f);
        Metal(c, muzzle, DarkSteel, 52);
        using var grip = Poly(P(0, -18), P(10, -18), P(8, 10), P(-4, 9));
        Shaded(c, grip, Polymer, new Shade(Outline: 1.6f, Grain: 0.5f, GrainScale: 0.35f, Seed: 53, Angle: 100));
        using var fgrip = Poly(P(32, -18), P(40, -18), P(38, 2), P(30, 2));
        Shaded(c, fgrip, Polymer, new Shade(Outline: 1.6f, Grain: 0.5f, GrainScale: 0.35f, Seed: 54, Angle: 100));
        using var sight = Poly(P(10, -34), P(12, -44), P(24, -44), P(26, -34));
        Metal(c, sight, DarkSteel, 55);
        using var guard = Stroke(Col.Ink(DarkSteel), 2);
        c.DrawArc(new SKRect(4, -20, 16, -8), 0, 180, false, guard);
        using var stencil = Fill(Col.A(new SKColor(210, 200, 150), 0.5f));
        c.DrawRect(new SKRect(70, -30, 90, -28), stencil);
    }

    /// <summary>
    /// The origin lies on the rocket's axis, 10 px ahead of the body's rear, with the tip at x 26.
    /// Callers translate the canvas to place it.
    /// </summary>
    private static void RocketShape(SKCanvas c, bool fins)
    {
        using var body = Poly(P(-10, -4), P(14, -4), P(22, -2), P(26, 0), P(22, 2), P(14, 4), P(-10, 4));
        Shaded(c, body, new SKColor(86, 92, 70), new Shade(Outline: 1.4f, Light: 0.35f, Grain: 0.3f, Seed: 56, Angle: 100));
        // Reuses the front points of the body so the coloured nose fits it exactly; if the body's
        // shape changes, change these too.
        using var tip = Poly(P(14, -4), P(22, -2), P(26, 0), P(22, 2), P(14, 4));
        Metal(c, tip, new SKColor(120, 40, 30), 57);
        if (fins)
        {
            using var fin = Fill(new SKColor(60, 64, 50));
            c.DrawPath(Poly(P(-10, -4), P(-4, -4), P(-12, -9), P(-16, -9)), fin);
            c.DrawPath(Poly(P(-10, 4), P(-4, 4), P(-12, 9), P(-16, 9)), fin);
        }
    }

    private static void Launcher(Sheet s, Rng r)
    {
        var f = new Frames(s, "launcher", 200, 64, 66, 48);
        // Muzzle and backblast share y -26, the middle of the tube, so flash and blast lie on one
        // line.
        f.Anchors["muzzle"] = P(104, -26); f.Anchors["backblast"] = P(-58, -26); f.Anchors["support"] = P(34, 8);
        var idle = f.Add("fire.1", c => LauncherBody(c, 0, true));
        var f2 = f.Add("fire.2", c => LauncherBody(c, 0, false), rotate: -8, dx: -6);
        var f3 = f.Add("fire.3", c => LauncherBody(c, 0, false), rotate: -3, dx: -2);
        // Ends on an unloaded frame, not on idle. The reload starts from the level empty frame and
        // pushes the rocket in from 26 to 12 to 0, the last being idle.
        s.Anim("launcher.fire", 14, false, idle, f2, f3);
        var e = f.Add("empty", c => LauncherBody(c, 0, false));
        var r1 = f.Add("reload.1", c => LauncherBody(c, 26, true), rotate: 10);
        var r2 = f.Add("reload.2", c => LauncherBody(c, 12, true), rotate: 8);
        s.Anim("launcher.reload", 8, false, e, r1, r2, idle);
        DrawAnim(s, "launcher", f, lift: 14, idle: c => LauncherBody(c, 0, true));
    }

    // ---------------- axe ----------------

    private static void AxeBody(SKCanvas c, float blur)
    {
        // the haft runs from the hands upward-forward; the head at its far end
        using var haft = Poly(P(-4, 12), P(3, 12), P(5, -84), P(-2, -84));
        Wood(c, haft, new SKColor(120, 86, 52), 61);
        using var head = Poly(P(-6, -88), P(8, -90), P(20, -100), P(26, -84), P(24, -66), P(12, -74), P(-6, -74));
        Metal(c, head, new SKColor(92, 96, 100), 62);
        using var edge = Stroke(Col.A(new SKColor(220, 225, 230), 0.8f), 1.4f);
        c.DrawLine(21, -98, 25, -68, edge);
        using var blood = Fill(new SKColor(110, 12, 14, 220));
        c.DrawPath(Poly(P(18, -92), P(25, -84), P(23, -70), P(18, -78)), blood);
        using var wrap = Stroke(new SKColor(40, 34, 30), 2.4f);
        for (int i = 0; i < 4; i++) c.DrawLine(-4, 8 - i * 4, 4, 6 - i * 4, wrap);
        if (blur > 0)
        {
            using var trail = Stroke(Col.A(new SKColor(200, 205, 210), 0.18f * blur), 18);
            // The arc starts straight above the wrist, where the head is, and sweeps
            // counter-clockwise, so it trails behind a clockwise swing. Full blur gives 40 degrees
            // at 0.18 opacity, 0.6 gives 24 degrees at about 0.11. It is drawn in weapon
            // coordinates and so turns with the frame.
            c.DrawArc(new SKRect(-90, -90, 90, 90), -90, -40 * blur, false, trail);
        }
    }

    private static void Axe(Sheet s, Rng r)
    {
        // Square with the pivot in the middle because the axe swings far round. Its farthest point
        // is about 102 px from the wrist, so it fits at any angle within the 120 px on each side.
        var f = new Frames(s, "axe", 240, 240, 120, 120);
        f.Anchors["edge"] = P(25, -84); f.Anchors["support"] = P(-2, 10);
        var idle = f.Add("fire.1", c => AxeBody(c, 0), rotate: 0);
        float[] rot = [-30, 20, 70, 110, 80, 30];
        // Paired with rot by index, so both arrays need the same length. The trail is strongest in
        // the middle of the swing and absent in the wind-up and the return.
        float[] blur = [0, 0.6f, 1, 0.8f, 0, 0];
        var names = new List<string> { idle };
        for (int i = 0; i < rot.Length; i++)
        {
            // A copy for the lambda to capture; the loop variable itself is shared by all passes
            // of a for loop.
            float b = blur[i];
            names.Add(f.Add("swing." + (i + 1), c => AxeBody(c, b), rotate: rot[i]));
        }
        names.Add(idle);
        s.Anim("axe.fire", 24, false, names.ToArray());
        DrawAnim(s, "axe", f, c => AxeBody(c, 0));
    }

    // ---------------- spares, cases, projectiles ----------------

    private static void Spares(Sheet s)
    {
        // the other carried weapon hangs on the back, slanted and in shadow
        foreach (var w in new[] { "pistol", "shotgun", "rifle", "sniper", "bow", "launcher", "axe" })
        {
            var src = s.Get(w + ".fire.1");
            using var bmp = src.Image.ToSkia();
            // Square, 5 percent larger than the longer side and cut to whole pixels: the pistol's
            // 76 gives 79.
            int size = (int)(MathF.Max(src.W, src.H) * 1.05f);
            var img = Pixmap.Draw(size, size, c =>
            {
                c.Translate(size / 2f, size / 2f);
                // The guns and the bow end up pointing up and to the right. The axe is drawn head
                // up, so it needs its own angle, which brings the head down and to the right.
                c.RotateDegrees(w == "axe" ? 150 : -55);
                c.Scale(0.9f);
                // Shifting by the pivot puts the wrist at the centre, so the weapon turns and
                // shrinks about it. That is why the centre is registered as the pivot below.
                c.DrawBitmap(bmp, -src.PivotX, -src.PivotY);
            });
            var dark = Darken(img, 0.72f, 0.25f);
            dark.Bleed();
            s.AddImage(w + ".spare", dark, size / 2f, size / 2f);
        }
    }

    /// <summary>
    /// These pictures go straight to the sheet without Frames, so coordinates count from the
    /// picture's top left corner and no weapon anchors are attached.
    /// </summary>
    private static void Projectiles(Sheet s, Rng r)
    {
        s.Add("case.pistol", 14, 8, 7, 4, c =>
        {
            using var p = Rect(1.5f, 1.5f, 10, 5, 1);
            Metal(c, p, Brass, 70);
        });
        s.Add("case.rifle", 20, 8, 10, 4, c =>
        {
            using var p = Poly(P(1.5f, 1.5f), P(14, 1.5f), P(17, 3), P(18.5f, 3), P(18.5f, 5), P(17, 5), P(14, 6.5f), P(1.5f, 6.5f));
            Metal(c, p, Brass, 71);
        });
        s.Add("shell.shotgun", 22, 10, 11, 5, c =>
        {
            using var hull = Rect(6, 1.5f, 14.5f, 7, 1.5f);
            Shaded(c, hull, new SKColor(150, 30, 26), new Shade(Outline: 1.2f, Grain: 0.2f));
            using var b = Rect(1.5f, 1, 6, 8, 1);
            Metal(c, b, Brass, 72);
        });
        s.Add("mag.pistol", 14, 26, 7, 13, c =>
        {
            using var m = Rect(2, 2, 10, 22, 1.5f);
            Metal(c, m, DarkSteel, 73);
            using var t = Fill(Brass);
            c.DrawRect(new SKRect(4, 2, 10, 4), t);
        });
        s.Add("mag.rifle", 24, 38, 12, 19, c =>
        {
            using var m = Smooth(P(3, 3), P(13, 3), P(17, 18), P(22, 33), P(12, 36), P(7, 20));
            Metal(c, m, DarkSteel, 74);
        });
        // With the tail at x 2 the tip is at 108, which is also the pivot, so the arrow is placed
        // by its point.
        s.Add("arrow", 112, 16, 108, 8, c => ArrowShape(c, 2, 8));
        // The same arrow in a picture only 64 px wide: the front of the shaft and the head fall
        // outside and look buried. The pivot and the blood spot sit at x 62, where it enters.
        s.Add("arrow.stuck", 64, 16, 62, 8, c =>
        {
            ArrowShape(c, 2, 8);
            using var p = Fill(new SKColor(110, 12, 14, 230));
            c.DrawCircle(62, 8, 3, p);
        });
        s.Add("rocket", 48, 22, 38, 11, c =>
        {
            // Puts the nose tip at 12 + 26 = 38, the pivot given above.
            c.Translate(12, 11);
            RocketShape(c, true);
        });
        var flames = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Copied for the lambda, which would otherwise share the loop variable.
            int k = i;
            string name = "rocket.flame." + (i + 1);
            s.Add(name, 64, 26, 62, 13, c =>
            {
                // Gives lengths of 40, 54, 52 and 66. The extra 8 px on odd frames makes the flame
                // flicker instead of growing evenly. It points left from the pivot at x 62.
                float len = 40 + k * 6 + (k % 2) * 8;
                using var outer = Fill(Col.A(new SKColor(255, 120, 40), 0.75f));
                outer.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
                c.DrawPath(Smooth(P(62, 8), P(62 - len * 0.5f, 6 + k % 2), P(62 - len, 13), P(62 - len * 0.5f, 20 - k % 2), P(62, 18)), outer);
                using var inner = Fill(new SKColor(255, 236, 180, 240));
                inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
                c.DrawPath(Smooth(P(62, 10), P(62 - len * 0.4f, 11), P(62 - len * 0.55f, 13), P(62 - len * 0.4f, 15), P(62, 16)), inner);
            });
            flames.Add(name);
        }
        s.Anim("rocket.flame", 24, true, flames.ToArray());
    }

    // ---------------- muzzle flashes ----------------

    private static void Flash(SKCanvas c, Rng r, float len, float spread, int spikes, float core, bool sparks)
    {
        using var glow = Fill(Col.A(new SKColor(255, 170, 60), 0.45f));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, len * 0.12f);
        c.DrawOval(new SKRect(-len * 0.05f, -spread * 0.7f, len * 0.75f, spread * 0.7f), glow);
        for (int i = 0; i < spikes; i++)
        {
            // The angle range follows the flash's proportions: 0.9 * 16 / 34 gives 0.42 radians
            // for the pistol, 0.9 * 40 / 60 gives 0.6 for the launcher.
            float a = r.S(spread / len * 0.9f);
            float l = len * r.F(0.55f, 1f);
            float w = spread * r.F(0.12f, 0.26f);
            var tip = P(MathF.Cos(a) * l, MathF.Sin(a) * l);
            // A vector at right angles to the spike, w long. The spike is widest at 35 percent of
            // its length, and its two base points stay on x 0, so it starts flush with the muzzle.
            var side = P(-MathF.Sin(a) * w, MathF.Cos(a) * w);
            using var spike = Poly(P(0, -side.Y * 0.3f), P(tip.X * 0.35f + side.X, tip.Y * 0.35f + side.Y), tip, P(tip.X * 0.35f - side.X, tip.Y * 0.35f - side.Y), P(0, side.Y * 0.3f));
            using var p = Fill(Col.A(new SKColor(255, 190, 90), 0.85f));
            c.DrawPath(spike, p);
        }
        using var hot = Fill(new SKColor(255, 240, 200, 245));
        hot.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, core * 0.35f);
        c.DrawOval(new SKRect(0, -core * 0.6f, core * 2.4f, core * 0.6f), hot);
        using var white = Fill(new SKColor(255, 255, 245));
        c.DrawOval(new SKRect(1, -core * 0.3f, core * 1.5f, core * 0.3f), white);
        if (sparks)
        {
            using var sp = Stroke(new SKColor(255, 220, 140, 230), 1.2f);
            for (int i = 0; i < 8; i++)
            {
                float a = r.S(0.6f), d = r.F(len * 0.5f, len * 1.1f);
                // A 5 px dash along its own direction from the muzzle, so sparks look as if they
                // fly outwards.
                c.DrawLine(MathF.Cos(a) * d, MathF.Sin(a) * d, MathF.Cos(a) * (d + 5), MathF.Sin(a) * (d + 5), sp);
            }
        }
    }

    private static void Flashes(Sheet s, Rng r)
    {
        var kinds = new (string Name, float Len, float Spread, int Spikes, float Core, bool Sparks)[]
        {
            ("pistol", 34, 16, 5, 6, false),
            ("shotgun", 56, 34, 9, 10, true),
            ("rifle", 52, 18, 6, 8, false),
            ("sniper", 70, 26, 7, 10, true),
            ("launcher", 60, 40, 9, 14, true),
        };
        foreach (var k in kinds)
        {
            // Sized from the flash with 8 px to spare: the pistol's 34 by 16 gives 50 by 43.
            int w = (int)(k.Len * 1.25f) + 8, h = (int)(k.Spread * 2.2f) + 8;
            foreach (var variant in new[] { "a", "b" })
            {
                var frames = new List<string>();
                for (int i = 0; i < 3; i++)
                {
                    // Three steps: nearly full, full, then shrinking. The scale is applied after
                    // moving to the pivot, so the flash shrinks towards the muzzle.
                    float scale = i == 0 ? 0.85f : i == 1 ? 1f : 0.6f;
                    string name = $"flash.{k.Name}.{variant}.{i + 1}";
                    // Each frame has its own generator. The number alone is the same for variants
                    // a and b, and for pistol and sniper, whose names are equally long; the frame
                    // name passed with it tells them apart.
                    var fr = Rng.For((ulong)(k.Name.Length * 31 + i), name);
                    s.Add(name, w, h, 3, h / 2f, c =>
                    {
                        c.Translate(3, h / 2f);
                        c.Scale(scale);
                        Flash(c, fr, k.Len, k.Spread, k.Spikes, k.Core, k.Sparks);
                    });
                    frames.Add(name);
                }
                s.Anim($"flash.{k.Name}.{variant}", 30, false, frames.ToArray());
            }
        }
        // the launcher's back-blast points left
        var back = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            string name = "backblast." + (i + 1);
            var fr = Rng.For(9, name);
            // The cloud grows through 0.7, 0.95, 1.2 and 1.45 while a falls from 1 to 0.4, taking
            // the smoke's opacity from 0.5 to 0.2.
            float grow = 0.7f + i * 0.25f;
            float a = 1f - i * 0.2f;
            s.Add(name, 120, 80, 116, 40, c =>
            {
                c.Translate(116, 40);
                // The negative x scale mirrors the drawing, so Flash, which points right, can be
                // reused pointing left. The pivot therefore sits near the right edge of the
                // picture.
                c.Scale(-grow, grow);
                using var smoke = Fill(Col.A(new SKColor(150, 146, 140), 0.5f * a));
                smoke.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
                for (int j = 0; j < 6; j++) c.DrawCircle(fr.F(20, 80), fr.S(18), fr.F(8, 16), smoke);
                // Fire shows only in the first two frames; the last two are smoke alone.
                if (i < 2) Flash(c, fr, 50, 26, 6, 9, false);
            });
            back.Add(name);
        }
        s.Anim("backblast", 20, false, back.ToArray());
    }

    // ---------------- mines ----------------

    private static void MineBody(SKCanvas c, bool light)
    {
        using var body = Smooth(P(-22, 0), P(-20, -8), P(-8, -12), P(8, -12), P(20, -8), P(22, 0));
        Metal(c, body, new SKColor(66, 72, 56), 80);
        using var rim = Fill(new SKColor(40, 42, 36));
        c.DrawRect(new SKRect(-22, -3, 22, 0), rim);
        using var cap = Rect(-5, -16, 10, 5, 2);
        Metal(c, cap, DarkSteel, 81);
        using var led = Fill(light ? new SKColor(255, 60, 40) : new SKColor(90, 20, 20));
        c.DrawCircle(12, -7, 2, led);
        if (light)
        {
            using var glow = Fill(Col.A(new SKColor(255, 60, 40), 0.5f));
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawCircle(12, -7, 6, glow);
        }
    }

    private static void Mines(Sheet s, Rng r)
    {
        s.Add("mine.idle", 56, 30, 28, 26, c => { c.Translate(28, 26); MineBody(c, false); });
        s.Add("mine.armed.1", 56, 30, 28, 26, c => { c.Translate(28, 26); MineBody(c, true); });
        // The blink alternates the lit frame with mine.idle, which doubles as the dark half, so a
        // change to the idle picture also changes the armed one.
        s.Anim("mine.armed", 3, true, "mine.armed.1", "mine.idle");
    }
}
