/*
 * Draws a single body part, helmet, vest or club into a small picture whose origin is the joint.
 * Paint finds the cell, moves the canvas to the pivot and hands over to the method for that part.
 * Each of those builds its silhouette first; for meat it paints the raw flesh version and returns,
 * otherwise it lays down skin or cloth, then patterns and damage, and ink near the end. One random
 * source is passed all the way through, so the order of the draws decides the picture, and an
 * added or removed draw changes what follows it.
 */
using Holdout.AssetGen.Core;
using SkiaSharp;
using static Holdout.AssetGen.Art.G;

namespace Holdout.AssetGen.Art;

/// <summary>Paints the body parts of people and zombies, one part per cell, pivot at the joint.</summary>
public static class BodyPainter
{
    /// <summary>
    /// Used for the meat layer and also for the open wounds on dressed parts, so that both kinds of
    /// injury match.
    /// </summary>
    private static readonly SKColor Flesh = new(74, 9, 11);
    private static readonly SKColor FleshLight = new(150, 38, 34);
    private static readonly SKColor BoneStained = new(150, 104, 92);
    private static readonly SKColor BloodCore = new(34, 3, 5);

    /// <summary>
    /// With meat set, the same part is drawn as raw flesh in the same cell and on the same pivot,
    /// so the two pictures line up when laid over each other.
    /// </summary>
    public static Pixmap Paint(BodyType bt, Look lk, string part, Rng r, bool meat = false)
    {
        // An unknown part name throws here, before anything is drawn.
        var cell = bt.CellOf(part);
        string b = BodyType.Base(part);
        bool far = part.EndsWith("_far", StringComparison.Ordinal);
        var img = Pixmap.Draw(cell.W, cell.H, c =>
        {
            // From here on (0, 0) is the joint, y runs down the limb and the front of the figure
            // is at negative x.
            c.Translate(cell.Px, cell.Py);
            switch (b)
            {
                case "head": Head(c, bt, lk, r, meat); break;
                case "torso": Torso(c, bt, lk, r, meat); break;
                case "upperarm": UpperArm(c, bt, lk, r, meat); break;
                case "forearm": Forearm(c, bt, lk, r, meat); break;
                case "hand": Hand(c, bt, lk, r, meat); break;
                case "thigh": Thigh(c, bt, lk, r, meat); break;
                case "shin": Shin(c, bt, lk, r, meat); break;
                case "foot": Foot(c, bt, lk, r, meat); break;
            }
        });
        // The far limbs are darkened to set them behind the body. Meat keeps its full colour on
        // both sides.
        if (far && !meat) img = Darken(img, 0.66f);
        img.Bleed();
        return img;
    }

    // ---------- shared surface styles ----------

    private static void Skin(SKCanvas c, SKPath path, Look lk, Rng r, float rot = 1f)
    {
        // No ink is drawn here, because clothes and wounds still go on top; each caller strokes
        // the outline itself once they are in place. Zombies get a coarser grain than the living.
        Shaded(c, path, lk.Skin, new Shade(Outline: 0, Grain: lk.Zombie ? 0.45f : 0.25f, Seed: r.I(1, 999), Light: 0.26f, Dark: 0.45f));
        if (lk.Zombie)
        {
            // Marks are scattered over the bounding box, which is larger than the shape, so the
            // clip is what keeps them on the skin.
            var bounds = path.Bounds;
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            // The count follows the area, with one added so that small parts still get a mark: a
            // box of 20 by 50 gives 1000 / 500 + 1 = 3. The rot factor scales only the opacity, so
            // 1.3 turns 0.35 into 0.455.
            Blotches(c, bounds, r, Col.A(new SKColor(70, 60, 80), 0.35f * rot), (int)(bounds.Width * bounds.Height / 500) + 1, 2, 6, 2.5f);
            Blotches(c, bounds, r, Col.A(new SKColor(110, 120, 70), 0.25f * rot), (int)(bounds.Width * bounds.Height / 700) + 1, 2, 5, 2f);
            using var vein = Stroke(Col.A(new SKColor(60, 50, 80), 0.35f), 0.8f);
            // One vein for each full 25 pixels of height, plus one: a part 60 high gets 3.
            int n = (int)(bounds.Height / 25) + 1;
            for (int i = 0; i < n; i++)
            {
                float x = r.F(bounds.Left, bounds.Right), y = r.F(bounds.Top, bounds.Bottom);
                using var v = Smooth(false, 0.5f, P(x, y), P(x + r.S(4), y + r.F(3, 7)), P(x + r.S(5), y + r.F(8, 14)));
                c.DrawPath(v, vein);
            }
            c.Restore();
        }
    }

    private static void Cloth(SKCanvas c, SKPath path, SKColor col, Rng r, float grain = 0.5f)
    {
        // Outline is 0 so that patterns, stains and clipping can follow; callers that want an
        // inked edge call Outline afterwards.
        Shaded(c, path, col, new Shade(Outline: 0, Grain: grain, GrainScale: 0.7f, Seed: r.I(1, 999), Light: 0.18f, Dark: 0.5f, Rim: 2f, RimAlpha: 0.22f));
    }

    private static void Outline(SKCanvas c, SKPath path, SKColor col, float w = 2f)
    {
        // The stroke is centred on the path, so half of its width falls outside the shape. Drawn
        // under a clip to the same path, that half would be lost.
        using var p = Stroke(Col.Ink(col), w);
        c.DrawPath(path, p);
    }

    private static void MeatFill(SKCanvas c, SKPath path, Rng r, bool bone, float boneW)
    {
        // Dark, wet muscle: a hole must read as a puncture, so the flesh is near black-red at the
        // part's middle (where shots land) and only a little lighter at its sides.
        Shaded(c, path, Flesh, new Shade(Outline: 0, Grain: 0.7f, Seed: r.I(1, 999), Light: 0.15f, Dark: 0.6f));
        // The layers below depend on their order: fibres and spots first, then the bone, then the
        // dark core that dims the bone, with the glints last so that they stay bright.
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var f = Stroke(Col.A(FleshLight, 0.5f), 1.1f))
        {
            // Fibres follow the width, with three added for narrow parts: a limb 30 wide gets 12 +
            // 3 = 15.
            int n = (int)(b.Width / 2.5f) + 3;
            for (int i = 0; i < n; i++)
            {
                float x = r.F(b.Left, b.Right), y = r.F(b.Top, b.Bottom);
                c.DrawLine(x, y, x + r.S(2), y + r.F(6, 16), f);
            }
        }
        Blotches(c, b, r, Col.A(new SKColor(190, 160, 110), 0.18f), (int)(b.Width * b.Height / 1400) + 1, 0.8f, 1.8f, 0.8f);
        // Only the arm and leg segments ask for a bone. They pass a share of their lower radius: a
        // thigh with radius 10 passes 4.5, which becomes 2.25 at the top of the bone and 1.89 at
        // the bottom.
        if (bone)
        {
            // a thin, blood-stained bone deep inside: it shows only in a wide wound
            using var bp = Capsule(P(b.MidX + 1, b.Top + 6), boneW * 0.5f, P(b.MidX, b.Bottom - 6), boneW * 0.42f);
            Shaded(c, bp, BoneStained, new Shade(Outline: 1f, Grain: 0.4f, Seed: 7, Ink: new SKColor(40, 8, 8)));
        }
        // the wet core: a band of clotted, near-black blood down the middle, over the bone
        using (var core = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(P(b.Left, 0), P(b.Right, 0),
                [Col.A(BloodCore, 0f), Col.A(BloodCore, 0.8f), Col.A(BloodCore, 0.9f), Col.A(BloodCore, 0.8f), Col.A(BloodCore, 0f)],
                [0f, 0.3f, 0.5f, 0.7f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawRect(b, core);
        // Clots are much denser than the pale spots above: a box of 20 by 55 gets 1100 / 220 + 3 =
        // 8 of them.
        Blotches(c, b, r, Col.A(new SKColor(30, 2, 4), 0.75f), (int)(b.Width * b.Height / 220) + 3, 1.5f, 4.5f, 1.5f);
        using (var gl = Fill(Col.A(new SKColor(255, 170, 160), 0.45f)))
        {
            // glints of wet blood
            for (int i = 0; i < 8; i++) c.DrawCircle(r.F(b.Left, b.Right), r.F(b.Top, b.Bottom), r.F(0.4f, 1f), gl);
        }
        // The clip ends before the ink, so the outline keeps its outer half.
        c.Restore();
        Outline(c, path, new SKColor(50, 6, 8), 1.6f);
    }

    /// <summary>A torn hole in cloth that shows the flesh under it.</summary>
    private static void ClothTear(SKCanvas c, float x, float y, float size, SKColor cloth, Look lk, Rng r)
    {
        // Three shapes shrink inwards from shaded skin through flesh to a dark centre, at 1, 0.55
        // and 0.25 of the size. The edge is stroked last, in the cloth's colour drawn a quarter of
        // the way to a pale thread, so that it lies over all three.
        using var hole = Blob(x, y, size, r, 7, 0.45f);
        using (var p = Fill(Col.Mul(lk.Skin, 0.8f))) c.DrawPath(hole, p);
        using var wound = Blob(x + r.S(size * 0.2f), y + r.S(size * 0.2f), size * 0.55f, r, 6, 0.4f);
        using (var p = Fill(Flesh)) c.DrawPath(wound, p);
        using (var p = Fill(new SKColor(40, 4, 6))) c.DrawPath(Blob(x, y, size * 0.25f, r, 5, 0.3f), p);
        using (var p = Stroke(Col.Lerp(cloth, new SKColor(220, 210, 190), 0.25f), 1.3f)) c.DrawPath(hole, p);
    }

    // ---------- head ----------

    private static SKPath HeadPath(bool zombie, bool heavy)
    {
        // The points run round the head in one direction: crown, back of the skull, nape, jaw,
        // then up the face. Each group added below must keep its place in that order, or the
        // outline crosses itself.
        var pts = new List<SKPoint>
        {
            P(0, -60), P(13, -56), P(20, -44), P(19, -31), P(12, -20), P(2, -14),
        };
        // Two extra points between nape and chin hang lower than the jaw and give a double chin.
        if (heavy) pts.AddRange([P(-6, -8), P(-16, -8)]);
        if (zombie)
        {
            // The point at (-17, -23) cuts in between the lower jaw and the upper lip, which
            // leaves the mouth hanging open in the profile.
            pts.AddRange([P(-9, -10), P(-18, -12), P(-21, -17), P(-17, -23), P(-23, -28)]);
        }
        else
        {
            // Here the lips stay near x -22, so the mouth is closed.
            pts.AddRange([P(-10, -12), P(-19, -15), P(-22, -20), P(-22, -24), P(-24, -28)]);
        }
        pts.AddRange([P(-24, -32), P(-29, -35), P(-25, -41), P(-24, -47), P(-21, -54), P(-12, -59)]);
        return Smooth(pts.ToArray());
    }

    private static void Head(SKCanvas c, BodyType bt, Look lk, Rng r, bool meat)
    {
        // The fuller chin depends on Belly and not on Girth, so a build that is only wide keeps
        // the plain jaw.
        bool heavy = bt.Belly > 0;
        // Scaling happens after the move to the pivot, so the neck joint stays put while the head
        // grows around it. Helmet applies the same scale and therefore still fits.
        c.Scale(bt.HeadScale);
        // The neck reaches 2 pixels below the joint, into the neck that Torso paints, so no gap
        // opens when the head turns.
        using var neck = Capsule(P(-1, -16), 9, P(-3, 2), 8.5f);
        // Meat takes the open-jawed outline even for a living look.
        using var head = HeadPath(lk.Zombie || meat, heavy);
        using var all = Union(neck, head);
        if (meat)
        {
            // No limb bone is asked for, as the skull is drawn separately on top of the flesh.
            MeatFill(c, all, r, false, 0);
            using var skull = Smooth(P(0, -56), P(13, -50), P(16, -38), P(8, -26), P(-12, -30), P(-20, -40), P(-16, -52));
            Shaded(c, skull, BoneStained, new Shade(Outline: 1.2f, Grain: 0.35f, Seed: 3, Ink: new SKColor(50, 10, 10)));
            // blood over the skull, thickest at its middle: a face wound is dark, not a pale plate
            using (var smear = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(P(-2, -40), 18, [Col.A(BloodCore, 0.75f), Col.A(BloodCore, 0.3f)], SKShaderTileMode.Clamp) })
                c.DrawPath(skull, smear);
            using var socket = Fill(new SKColor(40, 10, 10));
            c.DrawOval(new SKRect(-18, -46, -9, -37), socket);
            using var teeth = Fill(new SKColor(190, 170, 140));
            // Four teeth, 2 wide with a gap of 1: the first spans x -22 to -20 and the last -13 to
            // -11.
            for (int i = 0; i < 4; i++) c.DrawRect(new SKRect(-22 + i * 3, -28, -20 + i * 3, -24), teeth);
            return;
        }
        // The neck comes first so that the jaw overlaps it.
        Skin(c, neck, lk, r);
        Skin(c, head, lk, r, 1.2f);
        // Shadows, mouth, blood and stubble are all clipped to the head; the blurred shadows in
        // particular would otherwise spread past the profile.
        c.Save();
        c.ClipPath(head, SKClipOperation.Intersect, true);
        // cheek hollow and brow shadow give the profile its bones
        using (var p = Fill(Col.A(SKColors.Black, lk.Zombie ? 0.35f : 0.16f)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawOval(new SKRect(-16, -34, -4, -24), p);
            c.DrawOval(new SKRect(-22, -49, -8, -40), p);
        }
        if (lk.Zombie)
        {
            // the slack mouth: dark gap, gums and a few teeth
            using var mouth = Poly(P(-25, -28), P(-13, -25), P(-19, -20), P(-23, -21));
            // The dark gap must come before the gums and teeth, which are painted inside it.
            using (var p = Fill(new SKColor(30, 6, 8))) c.DrawPath(mouth, p);
            using (var p = Fill(new SKColor(120, 40, 40))) c.DrawRect(new SKRect(-24, -28.5f, -15, -27), p);
            using (var p = Fill(new SKColor(200, 190, 150)))
            {
                c.DrawRect(new SKRect(-23, -27.5f, -21, -25f), p);
                c.DrawRect(new SKRect(-20, -27.5f, -18.2f, -25.5f), p);
                c.DrawRect(new SKRect(-21, -22.5f, -19.3f, -20.5f), p);
            }
            // blood down the chin
            using (var p = Stroke(new SKColor(110, 12, 14), 2.2f))
            {
                c.DrawLine(-20, -21, -19, -12, p);
                c.DrawLine(-17, -22, -15, -14, p);
            }
        }
        else
        {
            using var lip = Stroke(Col.Mul(lk.Skin, 0.55f), 1.2f);
            c.DrawLine(-23, -25, -17, -24.5f, lip);
            // stubble
            using var st = Fill(Col.A(new SKColor(40, 30, 25), 0.35f));
            // Each dot takes two random numbers, so changing the count of 60 also shifts the hair
            // strands drawn later for living heads.
            for (int i = 0; i < 60; i++)
            {
                float x = r.F(-21, -2), y = r.F(-24, -12);
                c.DrawCircle(x, y, 0.6f, st);
            }
        }
        c.Restore();

        // eye
        using (var p = Fill(new SKColor(28, 18, 20))) c.DrawOval(new SKRect(-20.5f, -44.5f, -11f, -37.5f), p);
        // Both kinds of eye sit in the same dark socket. The zombie's has a blurred glow over the
        // eyeball and a small red pupil of radius 0.9, drawn after the glow so that it stays
        // sharp; the living eye has a pupil of 1.6 and a brow.
        if (lk.Zombie)
        {
            using var eye = Fill(new SKColor(214, 210, 170));
            c.DrawOval(new SKRect(-19.5f, -43.2f, -13.2f, -38.6f), eye);
            using var glow = Fill(Col.A(new SKColor(230, 240, 180), 0.55f));
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            c.DrawOval(new SKRect(-20f, -43.5f, -13f, -38.3f), glow);
            using var pupil = Fill(new SKColor(120, 30, 25));
            c.DrawCircle(-18.4f, -40.8f, 0.9f, pupil);
        }
        else
        {
            using var eye = Fill(new SKColor(225, 220, 210));
            c.DrawOval(new SKRect(-20f, -43f, -13.5f, -38.8f), eye);
            using var pupil = Fill(new SKColor(40, 50, 45));
            c.DrawCircle(-18.2f, -40.9f, 1.6f, pupil);
            using var brow = Stroke(Col.Mul(lk.HairColor, 0.9f), 2f);
            c.DrawLine(-22, -46.5f, -12, -47.5f, brow);
        }
        // ear
        using (var ear = Smooth(P(2, -41), P(7, -42), P(9, -35), P(6, -29), P(2, -31)))
        {
            Shaded(c, ear, Col.Mul(lk.Skin, 0.95f), new Shade(Outline: 1.2f, Grain: 0.2f, Seed: 11));
            using var inner = Stroke(Col.A(Col.Mul(lk.Skin, 0.45f), 0.8f), 1.2f);
            c.DrawArc(new SKRect(2, -40, 7, -32), 200, 180, false, inner);
        }
        // nostril
        using (var p = Fill(Col.A(SKColors.Black, 0.5f))) c.DrawOval(new SKRect(-25, -33.5f, -22, -31.5f), p);

        // This first call fills the hair. Its ink waits until the head's outline is down, as that
        // line runs across the hair.
        HairOn(c, lk, r, heavy);
        // A look with Gore of 0.5 or less gets no head wound. The gash comes after the hair, so it
        // can lie on top of it.
        if (lk.Zombie && lk.Gore > 0.5f)
        {
            c.Save();
            c.ClipPath(head, SKClipOperation.Intersect, true);
            float wx = r.F(-6, 12), wy = r.F(-52, -30);
            using (var gash = Fill(Flesh)) c.DrawPath(Blob(wx, wy, r.F(3.5f, 5.5f), r, 6, 0.5f), gash);
            using (var gash = Fill(new SKColor(45, 6, 8))) c.DrawPath(Blob(wx, wy, 2f, r, 5, 0.4f), gash);
            BloodStain(c, wx, wy + 2, 4, r, 0.5f, true);
            c.Restore();
        }
        // The outline follows neck and head joined, so no line is drawn where the jaw meets the
        // neck.
        using var outline = Stroke(Col.Ink(lk.Skin), 2f);
        c.DrawPath(all, outline);
        // This second pass only strokes the hair's edge and takes nothing from the random source,
        // so it has no effect on later draws.
        if (lk.Hair != Hair.None || lk.Beanie) HairOn(c, lk, r, heavy, outlineOnly: true);
    }

    /// <summary>
    /// Runs in two modes, filling or inking the same shape. The shape is built again on each call
    /// and released on each way out once it exists.
    /// </summary>
    private static void HairOn(SKCanvas c, Look lk, Rng r, bool heavy, bool outlineOnly = false)
    {
        SKPath? hair = null;
        // A beanie replaces the hair shape completely, whatever Hair says.
        if (lk.Beanie)
        {
            hair = Smooth(P(-22, -50), P(-16, -61), P(0, -66), P(16, -60), P(22, -44), P(18, -38), P(4, -47), P(-10, -49));
        }
        else
        {
            hair = lk.Hair switch
            {
                Hair.Short => Smooth(P(-20, -54), P(-10, -62), P(4, -63), P(16, -57), P(21, -44), P(18, -34), P(11, -40), P(6, -50), P(-8, -55)),
                Hair.Messy => Poly(P(-21, -53), P(-16, -62), P(-10, -58), P(-4, -66), P(2, -60), P(10, -64), P(12, -57), P(21, -55), P(19, -47), P(24, -40), P(18, -36), P(19, -28), P(12, -34), P(8, -47), P(-6, -54)),
                Hair.Long => Smooth(P(-20, -54), P(-8, -63), P(8, -62), P(19, -52), P(23, -36), P(22, -14), P(16, -4), P(12, -12), P(10, -26), P(8, -44), P(-6, -54)),
                Hair.Combed => Smooth(P(-21, -52), P(-12, -60), P(2, -62), P(15, -57), P(21, -44), P(19, -36), P(14, -42), P(4, -52), P(-10, -52)),
                _ => null,
            };
        }
        // Reached for Hair.None without a beanie: a bare head needs no fill and no ink.
        if (hair == null) return;
        var col = lk.Beanie ? new SKColor(52, 60, 44) : lk.HairColor;
        if (outlineOnly)
        {
            using var o = Stroke(Col.Ink(col), 1.8f);
            c.DrawPath(hair, o);
            hair.Dispose();
            return;
        }
        Shaded(c, hair, col, new Shade(Outline: 0, Grain: 0.6f, GrainScale: 0.5f, Seed: 5));
        c.Save();
        c.ClipPath(hair, SKClipOperation.Intersect, true);
        using (var strand = Stroke(Col.A(Col.Lerp(col, SKColors.White, 0.3f), 0.35f), 0.9f))
        {
            var b = hair.Bounds;
            for (int i = 0; i < 24; i++)
            {
                float x = r.F(b.Left, b.Right), y = r.F(b.Top, b.Bottom);
                // Knitted wool gets short, nearly upright lines, while hair strands slant down and
                // towards the back.
                if (lk.Beanie) c.DrawLine(x, y, x + 0.5f, y + 5, strand);
                else c.DrawLine(x, y, x + r.F(2, 6), y + r.F(3, 8), strand);
            }
        }
        if (lk.Beanie)
        {
            using var fold = Fill(Col.Mul(col, 0.75f));
            // The folded brim is drawn after the strands so that it hides them, and the clip trims
            // its ends to the cap.
            c.DrawPath(Poly(P(-24, -52), P(24, -46), P(24, -38), P(-24, -45)), fold);
        }
        c.Restore();
        hair.Dispose();
    }

    // ---------- torso ----------

    public static SKPath TorsoPath(BodyType bt)
    {
        // The outline starts at the front of the neck, goes down the chest and belly, under the
        // hips and up the back. Belly appears only in the front points: at y -34 the heavy build
        // reaches x -20 * 1.4 - 20 = -48, against -20 for the standard one. Vest uses this same
        // outline, so it follows a change here.
        float g = bt.Girth, b = bt.Belly;
        float top = bt.Neck.Y;
        return Smooth(
            P(-10 * g, top), P(-15 * g, top + 10), P(-22 * g - 4 * b, -64), P(-22 * g - 12 * b, -50), P(-20 * g - 20 * b, -34),
            P(-19 * g - 15 * b, -18), P(-18 * g - 4 * b, -5), P(-10 * g, 8), P(2 * g, 12), P(18 * g, 6), P(22 * g, -6),
            P(17 * g, -24), P(20 * g, -44), P(23 * g, -62), P(18 * g, top + 10), P(8 * g, top), P(2 * g, top - 6));
    }

    private static void Torso(SKCanvas c, BodyType bt, Look lk, Rng r, bool meat)
    {
        float g = bt.Girth;
        // The neck thickens by only 60 percent of the extra girth: at 1.4 the factor is 1.24, so a
        // radius of 8.5 becomes 10.54. It runs 10 pixels above and below the neck joint to overlap
        // the head's own neck.
        using var neck = Capsule(P(bt.Neck.X, bt.Neck.Y + 10), 8.5f * (1 + (g - 1) * 0.6f), P(bt.Neck.X, bt.Neck.Y - 10), 8f * (1 + (g - 1) * 0.6f));
        using var body = TorsoPath(bt);
        using var all = Union(neck, body);
        var bb = all.Bounds;
        if (meat)
        {
            MeatFill(c, all, r, false, 0);
            c.Save();
            // Clipped to the body without the neck, so the ribs and spine stay inside the trunk.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            using var rib = Stroke(Col.A(BoneStained, 0.8f), 2.4f);
            using var ribInk = Stroke(new SKColor(70, 20, 20), 5f);
            for (int i = 0; i < 5; i++)
            {
                // Five ribs start at y -78, -67, -56, -45 and -34 at the back and each drops 10
                // pixels towards the front. The 5-wide dark stroke goes under the 2.4-wide rib and
                // leaves 1.3 pixels of shadow on either side.
                float y = -78 + i * 11;
                using var arc = Smooth(false, 0.5f, P(18 * g, y), P(0, y + 5), P(-20 * g, y + 10));
                c.DrawPath(arc, ribInk);
                c.DrawPath(arc, rib);
            }
            using var spine = Stroke(Col.A(BoneStained, 0.8f), 3f);
            c.DrawLine(14 * g, -88, 12 * g, -10, spine);
            c.Restore();
            return;
        }
        // Skin covers the whole shape first; the neck and whatever the shirt leaves open show it
        // later.
        Skin(c, all, lk, r);

        // The hem decides how far the shirt hangs over trousers that begin at y -14: a usual hem
        // of -8 overlaps them by 6, and a jacket reaches 4.
        float hem = lk.Top == Top.Jacket ? 4 : lk.Top == Top.TankTop ? -12 : -8;
        using var pantsZone = Rect(-100, -14, 200, 60);
        using var pants = Cross(body, pantsZone);
        Cloth(c, pants, lk.Pants, r, 0.6f);
        using (var belt = Rect(-100, -16, 200, 6))
        using (var beltPath = Cross(body, belt))
        using (var bp = Fill(Col.Mul(lk.Pants, 0.55f)))
        {
            c.DrawPath(beltPath, bp);
        }
        if (bt.Belly > 0)
        {
            using var fold = Stroke(Col.A(SKColors.Black, 0.4f), 2);
            c.DrawArc(new SKRect(-44, -26, -10, -10), 100, 80, false, fold);
        }

        // The lower edge is ragged by 4 for zombies and almost straight at 0.5 for the living. The
        // top at -140 is far above the shoulders, so only the hem shapes the garment.
        using var shirtZone = TornBand(-100, 100, -140, hem, r, lk.Zombie ? 4 : 0.5f, 16);
        // Not a using variable, because the hoodie replaces it with a larger path; it is released
        // by hand near the end of the method.
        SKPath shirt;
        if (lk.Top == Top.TankTop)
        {
            using var strapCut = Poly(P(-100, -140), P(100, -140), P(100, -84), P(14 * g, -84), P(6 * g, -70), P(-8 * g, -70), P(-14 * g, -82), P(-100, -82));
            using var raw = Cross(body, shirtZone);
            // The cut takes away everything above about y -83 and dips to -70 in the middle, which
            // leaves the low neckline and bare shoulders.
            shirt = Minus(raw, strapCut);
        }
        else
        {
            shirt = Cross(body, shirtZone);
        }
        if (lk.Top == Top.Hoodie)
        {
            using var hood = Smooth(P(-2 * g, bt.Neck.Y - 2), P(12 * g, bt.Neck.Y - 8), P(24 * g, bt.Neck.Y + 2), P(22 * g, bt.Neck.Y + 18), P(6 * g, bt.Neck.Y + 14));
            // The hood can stand out behind the neck, beyond the body outline. The old path is
            // released only after the joined one has been made from it.
            var s2 = Union(shirt, hood);
            shirt.Dispose();
            shirt = s2;
        }
        Cloth(c, shirt, lk.Shirt, r, lk.Top == Top.Uniform ? 0.4f : 0.55f);
        c.Save();
        // Every pattern below is drawn larger than the garment and relies on this clip for its
        // edges.
        c.ClipPath(shirt, SKClipOperation.Intersect, true);
        var sb = shirt.Bounds;
        switch (lk.Top)
        {
            case Top.Plaid:
                {
                    var dark = Col.A(Col.Mul(lk.Shirt, 0.45f), 0.55f);
                    var light = Col.A(Col.Lerp(lk.Shirt, new SKColor(230, 220, 200), 0.45f), 0.35f);
                    c.Save();
                    // The tilt turns the lines about the torso joint, so they start and end 20
                    // pixels beyond the bounds to leave no bare corners.
                    c.RotateDegrees(-4);
                    using var pd = Stroke(dark, 5, SKStrokeCap.Butt);
                    using var pl = Stroke(light, 1.2f, SKStrokeCap.Butt);
                    for (float x = sb.Left - 20; x < sb.Right + 20; x += 13) { c.DrawLine(x, sb.Top - 20, x, sb.Bottom + 20, pd); c.DrawLine(x + 6, sb.Top - 20, x + 6, sb.Bottom + 20, pl); }
                    for (float y = sb.Top; y < sb.Bottom + 10; y += 13) { c.DrawLine(sb.Left - 20, y, sb.Right + 20, y, pd); c.DrawLine(sb.Left - 20, y + 6, sb.Right + 20, y + 6, pl); }
                    c.Restore();
                    // With the plaid hem at -8 the limit is -12, so buttons land at -76, -62, -48,
                    // -34 and -20.
                    Buttons(c, -14 * g - 2, -76, hem - 4, r);
                    break;
                }
            case Top.TShirt:
                {
                    using var print = Stroke(Col.A(Col.Lerp(lk.Shirt, SKColors.White, 0.5f), 0.35f), 2.5f);
                    c.DrawCircle(-6 * g, -50, 8, print);
                    c.DrawLine(-12 * g, -50, 0, -50, print);
                    break;
                }
            case Top.DressShirt:
                {
                    Buttons(c, -16 * g, -78, hem - 4, r);
                    // Drawn after the buttons, so the tie hides those beneath it. A look without
                    // an Accent colour gets a dark red tie.
                    using var tie = Poly(P(-13 * g, bt.Neck.Y + 6), P(-9 * g, bt.Neck.Y + 6), P(-12 * g - 3, -30), P(-16 * g - 2, -26), P(-17 * g, -34));
                    Shaded(c, tie, lk.Accent ?? new SKColor(90, 24, 30), new Shade(Outline: 1.2f, Grain: 0.2f, Seed: 4));
                    using var pocket = Stroke(Col.A(Col.Mul(lk.Shirt, 0.6f), 0.7f), 1.2f);
                    c.DrawRect(new SKRect(-6 * g, -66, 4 * g, -56), pocket);
                    break;
                }
            case Top.Hoodie:
                {
                    using var pocket = Fill(Col.Mul(lk.Shirt, 0.82f));
                    c.DrawPath(Poly(P(-22 * g, -44), P(0, -44), P(4 * g, -18), P(-22 * g, -18)), pocket);
                    using var seam = Stroke(Col.A(Col.Mul(lk.Shirt, 0.45f), 0.8f), 1.2f);
                    c.DrawLine(0, -44, 4 * g, -18, seam);
                    using var cord = Stroke(new SKColor(200, 195, 180), 1.5f);
                    c.DrawLine(-14 * g, bt.Neck.Y + 8, -15 * g, bt.Neck.Y + 30, cord);
                    using var band = Fill(Col.Mul(lk.Shirt, 0.75f));
                    // The band reaches 6 pixels below the hem, so the clip gives it the same torn
                    // lower edge as the hoodie.
                    c.DrawRect(new SKRect(-60, hem - 7, 60, hem + 6), band);
                    break;
                }
            case Top.Uniform:
                {
                    var camo1 = Col.A(Col.Mul(lk.Shirt, 0.6f), 0.8f);
                    var camo2 = Col.A(Col.Lerp(lk.Shirt, new SKColor(150, 140, 110), 0.4f), 0.7f);
                    // Camo covers the whole garment, so the pocket outline has to come after it.
                    Camo(c, sb, r, camo1, camo2);
                    using var pocket = Stroke(Col.A(Col.Mul(lk.Shirt, 0.4f), 0.9f), 1.4f);
                    c.DrawRect(new SKRect(-16 * g, -66, -2 * g, -52), pocket);
                    break;
                }
            case Top.TankTop:
                {
                    using var rib = Stroke(Col.A(Col.Mul(lk.Shirt, 0.7f), 0.5f), 1);
                    for (float x = sb.Left; x < sb.Right; x += 3.5f) c.DrawLine(x, sb.Top, x, sb.Bottom, rib);
                    break;
                }
            case Top.Jacket:
                {
                    using var zip = Stroke(Col.A(Col.Mul(lk.Shirt, 0.4f), 0.9f), 1.6f);
                    c.DrawLine(-19 * g, -80, -19 * g, hem, zip);
                    using var pocket = Fill(Col.Mul(lk.Shirt, 0.85f));
                    c.DrawRect(new SKRect(-16 * g, -30, 2 * g, -14), pocket);
                    c.DrawRect(new SKRect(-14 * g, -68, -2 * g, -56), pocket);
                    using var flap = Stroke(Col.A(Col.Mul(lk.Shirt, 0.45f), 0.9f), 1.3f);
                    c.DrawLine(-16 * g, -30, 2 * g, -30, flap);
                    c.DrawLine(-14 * g, -68, -2 * g, -68, flap);
                    using var collar = Fill(Col.Mul(lk.Shirt, 0.7f));
                    c.DrawPath(Poly(P(-14 * g, bt.Neck.Y + 6), P(-2, bt.Neck.Y + 2), P(10 * g, bt.Neck.Y - 2), P(12 * g, bt.Neck.Y + 10), P(-6, bt.Neck.Y + 14)), collar);
                    using var hemBand = Fill(Col.Mul(lk.Shirt, 0.8f));
                    c.DrawRect(new SKRect(-60, hem - 6, 60, hem + 2), hemBand);
                    break;
                }
        }
        // creases: a few soft dark folds
        using (var crease = Stroke(Col.A(SKColors.Black, 0.22f), 1.5f))
        {
            for (int i = 0; i < 3; i++)
            {
                float y = r.F(-60, -20);
                c.DrawArc(new SKRect(-10 * g, y, 14 * g, y + 10), 190, 120, false, crease);
            }
        }
        c.Restore();
        // The bib goes over the finished shirt, cut to the body and dyed like the trousers so that
        // the two read as one garment.
        if (lk.Overalls)
        {
            using var bib = Poly(P(-22 * g, -58), P(-2 * g, -60), P(0, -14), P(-22 * g, -14));
            using var bibIn = Cross(body, bib);
            Cloth(c, bibIn, lk.Pants, r, 0.6f);
            using var strap = Stroke(Col.Mul(lk.Pants, 0.85f), 5, SKStrokeCap.Butt);
            c.DrawLine(-10 * g, -58, 6 * g, -86, strap);
            using var buckle = Fill(new SKColor(170, 160, 130));
            c.DrawRect(new SKRect(-14 * g, -60, -8 * g, -54), buckle);
        }
        c.Save();
        // Damage is clipped to the body instead of the shirt, so stains run on over the bib and
        // trousers.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        if (lk.Zombie)
        {
            // The fraction is dropped: Gore 1 gives 3 tears, 0.4 gives 1, and even 0 leaves one.
            int tears = (int)(1 + lk.Gore * 2);
            for (int i = 0; i < tears; i++) ClothTear(c, r.F(-18 * g, 14 * g), r.F(-74, -24), r.F(4.5f, 8f) * g, lk.Shirt, lk, r);
            // Gore scales the size of the stain. This one sits at the front just below the neck,
            // while the next lands at random.
            BloodStain(c, -14 * g, bt.Neck.Y + 18, 9 * g * lk.Gore, r, 0.4f, true);
            BloodStain(c, r.F(-14, 10) * g, r.F(-60, -30), r.F(6, 10) * g * lk.Gore, r, 0.6f, true);
            Blotches(c, bb, r, Col.A(new SKColor(40, 30, 20), 0.25f), 6, 4, 9, 4);
        }
        c.Restore();
        shirt.Dispose();
        // The living figure's ink comes from a slightly darker shirt colour than the zombie's.
        Outline(c, all, lk.Zombie ? lk.Shirt : Col.Mul(lk.Shirt, 0.8f), 2.2f);
    }

    private static void Buttons(SKCanvas c, float x, float y0, float y1, Rng r)
    {
        using var p = Fill(new SKColor(200, 190, 170, 200));
        using var ink = Stroke(new SKColor(20, 20, 20, 160), 0.8f);
        // The end is exclusive: no button is placed at y1 or beyond.
        for (float y = y0; y < y1; y += 14)
        {
            // The filled button is nudged sideways but its ring is not, which makes the row look
            // hand-sewn.
            c.DrawCircle(x + r.S(0.4f), y, 1.6f, p);
            c.DrawCircle(x, y, 1.6f, ink);
        }
    }

    private static void Camo(SKCanvas c, SKRect b, Rng r, SKColor a, SKColor d)
    {
        // Patches alternate between the two colours, and their number follows the area: 40 by 60
        // gives 20 + 4 = 24. Centres lie within the bounds but edges can pass them, so the caller
        // must have set a clip.
        for (int i = 0; i < (int)(b.Width * b.Height / 120) + 4; i++)
        {
            using var p = Fill(i % 2 == 0 ? a : d);
            c.DrawPath(Blob(r.F(b.Left, b.Right), r.F(b.Top, b.Bottom), r.F(3, 7), r, 6, 0.5f), p);
        }
    }

    // ---------- limbs ----------

    private static bool LongSleeve(Look lk) => lk.Top is Top.Plaid or Top.DressShirt or Top.Hoodie or Top.Uniform or Top.Jacket;

    private static void UpperArm(SKCanvas c, BodyType bt, Look lk, Rng r, bool meat)
    {
        float L = bt.UpperArmLen;
        // The limb hangs straight down from the shoulder at the origin to the elbow at y L; the
        // rig does the bending. The rounded end caps let neighbouring parts overlap when turned.
        using var arm = Capsule(P(0, 0), bt.ArmR1, P(0, L), bt.ArmR2);
        using var delt = Ellipse(-1, 9, bt.ArmR1 + 1.2f, 15);
        using var all = Union(arm, delt);
        // The flesh takes its shape from the arm alone, without the sleeve's extra width.
        if (meat) { MeatFill(c, all, r, true, bt.ArmR2 * 0.45f); return; }
        Skin(c, all, lk, r);
        if (lk.Top != Top.TankTop)
        {
            // A long sleeve runs past the elbow cap, for the standard arm to 48 + 8 + 2 = 58; a
            // short one stops halfway at 24.
            float end = LongSleeve(lk) ? L + bt.ArmR2 + 2 : L * 0.5f;
            // The sleeve is 1.5 pixels wider than the arm all round, so cloth covers the skin's
            // edge.
            using var sl = Capsule(P(0, -2), bt.ArmR1 + 1.5f, P(0, L), bt.ArmR2 + 1.5f);
            using var sl2 = Union(sl, Ellipse(-1, 9, bt.ArmR1 + 2.5f, 16));
            using var band = TornBand(-40, 40, -40, end, r, lk.Zombie ? 3 : 0.3f, 6);
            using var sleeve = Cross(sl2, band);
            Cloth(c, sleeve, lk.Shirt, r);
            c.Save();
            c.ClipPath(sleeve, SKClipOperation.Intersect, true);
            if (lk.Top == Top.Plaid) PlaidOn(c, sleeve.Bounds, lk.Shirt);
            if (lk.Top == Top.Uniform) Camo(c, sleeve.Bounds, r, Col.A(Col.Mul(lk.Shirt, 0.6f), 0.8f), Col.A(Col.Lerp(lk.Shirt, new SKColor(150, 140, 110), 0.4f), 0.7f));
            // For the living the test stops at Zombie and takes no random number, so two looks can
            // part ways in their sequences from here.
            if (lk.Zombie && r.Chance(0.5 * lk.Gore)) BloodStain(c, r.S(4), r.F(10, L - 6), 5, r, 0.5f, true);
            c.Restore();
            Outline(c, sleeve, lk.Shirt, 1.6f);
        }
        if (lk.Overalls)
        {
            // nothing: the straps sit on the torso
        }
        Outline(c, all, lk.Skin, 2f);
    }

    private static void PlaidOn(SKCanvas c, SKRect sb, SKColor shirt)
    {
        using var pd = Stroke(Col.A(Col.Mul(shirt, 0.45f), 0.55f), 4, SKStrokeCap.Butt);
        // A plainer check than the torso's: upright, without the light lines, but with the same
        // spacing of 13.
        for (float x = sb.Left - 10; x < sb.Right + 10; x += 13) c.DrawLine(x, sb.Top - 5, x, sb.Bottom + 5, pd);
        for (float y = sb.Top; y < sb.Bottom + 10; y += 13) c.DrawLine(sb.Left - 10, y, sb.Right + 10, y, pd);
    }

    private static void Forearm(SKCanvas c, BodyType bt, Look lk, Rng r, bool meat)
    {
        float L = bt.ForearmLen;
        using var arm = Capsule(P(0, 0), bt.ForeR1, P(0, L), bt.ForeR2);
        using var mus = Ellipse(-1.5f, 12, bt.ForeR1 + 0.8f, 12);
        using var all = Union(arm, mus);
        if (meat) { MeatFill(c, all, r, true, bt.ForeR2 * 0.45f); return; }
        Skin(c, all, lk, r);
        // Plaid counts as a long sleeve on the upper arm but is worn rolled up, so the forearm is
        // left bare.
        bool sleeve = LongSleeve(lk) && lk.Top != Top.Plaid;
        if (sleeve)
        {
            using var sl = Capsule(P(0, -3), bt.ForeR1 + 1.6f, P(0, L), bt.ForeR2 + 2.2f);
            // The sleeve ends 2 pixels short of the wrist, and the cuff spans y 34 to 41 on a
            // forearm of 44.
            using var band = TornBand(-40, 40, -40, L - 2, r, lk.Zombie ? 3 : 0.3f, 5);
            using var s = Cross(sl, band);
            Cloth(c, s, lk.Shirt, r);
            c.Save();
            c.ClipPath(s, SKClipOperation.Intersect, true);
            if (lk.Top == Top.Uniform) Camo(c, s.Bounds, r, Col.A(Col.Mul(lk.Shirt, 0.6f), 0.8f), Col.A(Col.Lerp(lk.Shirt, new SKColor(150, 140, 110), 0.4f), 0.7f));
            using var cuff = Fill(Col.Mul(lk.Shirt, 0.8f));
            c.DrawRect(new SKRect(-20, L - 10, 20, L - 3), cuff);
            c.Restore();
            Outline(c, s, lk.Shirt, 1.6f);
        }
        else if (lk.Top == Top.Plaid)
        {
            // rolled-up sleeve at the elbow
            using var roll = Capsule(P(-bt.ForeR1, 2), 4, P(bt.ForeR1, 2), 4);
            Cloth(c, roll, Col.Mul(lk.Shirt, 0.9f), r);
            Outline(c, roll, lk.Shirt, 1.4f);
        }
        // Bites are only drawn on bare forearms, which includes those below a rolled plaid sleeve.
        if (lk.Zombie && !sleeve)
        {
            c.Save();
            c.ClipPath(all, SKClipOperation.Intersect, true);
            if (r.Chance(0.6 * lk.Gore))
            {
                // Keeps the bite away from the elbow and the wrist: y 14 to 36 on a forearm of 44.
                float y = r.F(14, L - 8);
                using var bite = Fill(Flesh);
                c.DrawPath(Blob(-2, y, 4.5f, r, 6, 0.5f), bite);
                BloodStain(c, -2, y + 2, 4, r, 0.6f, true);
            }
            c.Restore();
        }
        Outline(c, all, lk.Skin, 2f);
    }

    private static void Hand(SKCanvas c, BodyType bt, Look lk, Rng r, bool meat)
    {
        // A fixed step and not the girth itself: the heavy build's 1.4 still gives hands of 1.2.
        float k = bt.Girth > 1 ? 1.2f : 1f;
        c.Scale(k);
        // The living hand is a fixed drawing that takes nothing from the random source. Meat skips
        // it, so flesh always has the open, clawed shape.
        if (!lk.Zombie && !meat)
        {
            // a gloved fist, knuckles forward
            using var fist = Smooth(P(-6, -1), P(6, -1), P(8, 8), P(6, 17), P(-2, 19), P(-9, 15), P(-10, 6));
            using var thumb = Capsule(P(-6, 5), 3.2f, P(-10, 12), 2.8f);
            using var glove = Union(fist, thumb);
            Shaded(c, glove, new SKColor(52, 44, 38), new Shade(Outline: 1.8f, Grain: 0.4f, Seed: 9));
            using var kn = Stroke(Col.A(SKColors.Black, 0.45f), 1);
            c.DrawLine(-7, 11, 5, 11, kn);
            c.DrawLine(-6, 15, 4, 15, kn);
            using var skin = Fill(lk.Skin);
            // A strip of skin at the wrist, above the glove, joins the hand to the forearm.
            c.DrawRect(new SKRect(-5, -3, 5, 0), skin);
            return;
        }
        using var palm = Smooth(P(-6, -2), P(6, -2), P(7, 7), P(5, 14), P(-5, 15), P(-7, 7));
        // The palm goes into the list so that palm, fingers and thumb become one silhouette with
        // no lines between them.
        var fingers = new List<SKPath> { palm };
        for (int i = 0; i < 4; i++)
        {
            float x = -4.5f + i * 3.2f;
            // The second finger is the longest and the last the shortest: 12, and 8, against 10
            // for the others before jitter.
            float len = 10 + (i == 1 ? 2 : i == 3 ? -2 : 0) + r.S(1.5f);
            // The tips lean 3 to 5 pixels forward, which curls the hand into a claw.
            var tip = P(x - 3 - r.F(0, 2), 14 + len);
            fingers.Add(Capsule(P(x, 12), 1.8f, tip, 1.3f));
        }
        fingers.Add(Capsule(P(-5, 4), 2.2f, P(-10, 12), 1.7f));
        using var hand = Union(fingers.ToArray());
        foreach (var f in fingers) f.Dispose();
        if (meat) { MeatFill(c, hand, r, false, 0); return; }
        Skin(c, hand, lk, r, 1.3f);
        using (var nail = Fill(new SKColor(50, 40, 35)))
        {
            for (int i = 0; i < 4; i++)
            {
                // Repeats the finger layout without its random part, using 4 as the middle of the
                // 3 to 5 lean. The second finger starts at x -1.3, its tip falls between -4.3 and
                // -6.3, and its nail sits at -5.3. Change both loops together.
                float x = -4.5f + i * 3.2f - 4;
                float len = 10 + (i == 1 ? 2 : i == 3 ? -2 : 0);
                c.DrawCircle(x, 13 + len, 1.1f, nail);
            }
        }
        using (var kn = Stroke(Col.A(SKColors.Black, 0.3f), 0.8f)) c.DrawLine(-6, 11, 6, 11, kn);
        Outline(c, hand, lk.Skin, 1.6f);
    }

    private static void Thigh(SKCanvas c, BodyType bt, Look lk, Rng r, bool meat)
    {
        float L = bt.ThighLen;
        // The thigh is all trouser, with no skin layer beneath; ClothTear paints its own patch of
        // skin where a hole shows.
        using var leg = Capsule(P(0, 0), bt.ThighR1, P(-1, L), bt.ThighR2);
        using var quad = Ellipse(-3, L * 0.4f, bt.ThighR1 + 0.5f, L * 0.38f);
        using var all = Union(leg, quad);
        if (meat) { MeatFill(c, all, r, true, bt.ThighR2 * 0.45f); return; }
        Cloth(c, all, lk.Pants, r, 0.6f);
        c.Save();
        c.ClipPath(all, SKClipOperation.Intersect, true);
        using (var seam = Stroke(Col.A(Col.Lerp(lk.Pants, new SKColor(200, 170, 110), 0.4f), 0.5f), 1))
        {
            // The side seam lies towards the back and runs 6 pixels past the knee, so it does not
            // stop short of the overlap.
            c.DrawLine(bt.ThighR1 - 4, -4, bt.ThighR2 - 3, L + 6, seam);
        }
        if (lk.Top == Top.Uniform) Camo(c, all.Bounds, r, Col.A(Col.Mul(lk.Pants, 0.6f), 0.8f), Col.A(Col.Lerp(lk.Pants, new SKColor(150, 140, 110), 0.4f), 0.7f));
        using (var crease = Stroke(Col.A(SKColors.Black, 0.25f), 1.4f))
        {
            c.DrawArc(new SKRect(-12, L - 14, 6, L - 4), 180, 120, false, crease);
        }
        if (lk.Zombie)
        {
            // Each injury has its own chance, half at Gore 1. Failing this one skips its position
            // and size draws, so later marks move as well.
            if (r.Chance(0.5 * lk.Gore)) ClothTear(c, r.F(-6, 2), r.F(L * 0.5f, L - 4), r.F(3.5f, 6f), lk.Pants, lk, r);
            Blotches(c, all.Bounds, r, Col.A(new SKColor(30, 25, 20), 0.3f), 3, 3, 7, 3);
            if (r.Chance(0.5 * lk.Gore)) BloodStain(c, r.F(-6, 6), r.F(6, L * 0.6f), 5, r, 0.3f, true);
        }
        c.Restore();
        Outline(c, all, lk.Pants, 2f);
    }

    private static void Shin(SKCanvas c, BodyType bt, Look lk, Rng r, bool meat)
    {
        float L = bt.ShinLen;
        using var leg = Capsule(P(0, 0), bt.ShinR1, P(0, L), bt.ShinR2);
        using var calf = Ellipse(2.5f * bt.Girth, 16, bt.ShinR1 * 0.9f, 16);
        using var all = Union(leg, calf);
        if (meat) { MeatFill(c, all, r, true, bt.ShinR2 * 0.5f); return; }
        Skin(c, all, lk, r);
        // A zombie's trousers end about 6 pixels above the ankle and show the skin painted before;
        // the living figure's go past it, to 50 + 7 = 57.
        float hem = lk.Zombie ? L - 6 + r.S(2) : L + bt.ShinR2;
        using var pz = Capsule(P(0, -3), bt.ShinR1 + 1.2f, P(0, L), bt.ShinR2 + 2.5f);
        // The trouser shape repeats the calf bulge slightly larger, or the muscle would poke out
        // through the cloth.
        using var pz2 = Union(pz, Ellipse(2.5f * bt.Girth, 16, bt.ShinR1 * 0.9f + 1.2f, 17));
        using var band = TornBand(-40, 40, -40, hem, r, lk.Zombie ? 3 : 0.3f, 5);
        using var pants = Cross(pz2, band);
        Cloth(c, pants, lk.Pants, r, 0.6f);
        c.Save();
        c.ClipPath(pants, SKClipOperation.Intersect, true);
        if (lk.Top == Top.Uniform) Camo(c, pants.Bounds, r, Col.A(Col.Mul(lk.Pants, 0.6f), 0.8f), Col.A(Col.Lerp(lk.Pants, new SKColor(150, 140, 110), 0.4f), 0.7f));
        using (var seam = Stroke(Col.A(Col.Lerp(lk.Pants, new SKColor(200, 170, 110), 0.4f), 0.5f), 1)) c.DrawLine(bt.ShinR1 - 3, -3, bt.ShinR2 - 1, L, seam);
        if (lk.Zombie) Blotches(c, pants.Bounds, r, Col.A(new SKColor(30, 25, 20), 0.35f), 4, 3, 6, 3);
        // Boots take two steps. This one recolours the trouser leg from L - 14 downwards inside
        // the clip; the shaft that follows is wider than the leg, so it has to be drawn after the
        // clip is lifted.
        if (lk.Shoes == Shoes.Boot)
        {
            using var boot = Fill(Col.Mul(lk.ShoeColor, 1f));
            c.DrawRect(new SKRect(-20, L - 14, 20, L + 20), boot);
        }
        c.Restore();
        if (lk.Shoes == Shoes.Boot)
        {
            using var shaft = Capsule(P(0, L - 12), bt.ShinR2 + 2.2f, P(0, L + 4), bt.ShinR2 + 2.5f);
            Shaded(c, shaft, lk.ShoeColor, new Shade(Outline: 1.6f, Grain: 0.4f, Seed: 12));
            using var lace = Stroke(Col.A(new SKColor(20, 16, 14), 0.8f), 1);
            // Laces sit on the front edge: for a lower radius of 7 they run from x -8 to -3.
            for (int i = 0; i < 3; i++) c.DrawLine(-bt.ShinR2 - 1, L - 8 + i * 4, -bt.ShinR2 + 4, L - 10 + i * 4, lace);
        }
        Outline(c, pants, lk.Pants, 1.6f);
        Outline(c, all, lk.Skin, 1.8f);
    }

    private static void Foot(SKCanvas c, BodyType bt, Look lk, Rng r, bool meat)
    {
        float k = bt.Girth > 1 ? 1.12f : 1f;
        c.Scale(k);
        // The ankle joint is near the heel: the toe reaches x -31, the heel only 13.
        using var shoe = Smooth(P(-6, -6), P(8, -6), P(13, 2), P(13, 13), P(-26, 14), P(-31, 10), P(-28, 3), P(-14, -1));
        if (meat) { MeatFill(c, shoe, r, false, 0); return; }
        var col = lk.ShoeColor;
        Shaded(c, shoe, col, new Shade(Outline: 0, Grain: 0.35f, Seed: r.I(1, 99), Light: lk.Shoes == Shoes.Dress ? 0.35f : 0.22f));
        c.Save();
        c.ClipPath(shoe, SKClipOperation.Intersect, true);
        var soleCol = lk.Shoes == Shoes.Sneaker ? new SKColor(190, 185, 170) : new SKColor(28, 24, 22);
        // The block is deeper than the shoe, and the clip shapes it into a sole that starts at y
        // 10.
        using (var sole = Fill(soleCol)) c.DrawRect(new SKRect(-40, 10, 20, 20), sole);
        if (lk.Shoes == Shoes.Sneaker)
        {
            using var lace = Stroke(Col.A(new SKColor(220, 215, 200), 0.8f), 1.2f);
            // Each lace moves 4 pixels towards the toe and 1.5 down, following the slope of the
            // instep.
            for (int i = 0; i < 3; i++) c.DrawLine(-6 - i * 4, -4 + i * 1.5f, -3 - i * 4, 1 + i * 1.5f, lace);
            using var swoosh = Stroke(Col.A(new SKColor(210, 205, 190), 0.5f), 1.5f);
            c.DrawLine(-18, 7, 6, 4, swoosh);
        }
        if (lk.Shoes == Shoes.Dress)
        {
            using var shine = Fill(Col.A(SKColors.White, 0.25f));
            c.DrawOval(new SKRect(-26, 2, -16, 6), shine);
        }
        if (lk.Zombie) Blotches(c, shoe.Bounds, r, Col.A(new SKColor(40, 30, 20), 0.3f), 3, 2, 5, 2);
        c.Restore();
        // The ink comes after the clip is lifted and last of all, so neither sole nor dirt covers
        // it.
        using var ink = Stroke(Col.Ink(col), 1.8f);
        c.DrawPath(shoe, ink);
    }

    // ---------- armour and props ----------

    public static Pixmap Helmet(BodyType bt, SKColor col, Rng r)
    {
        // Shares the head's cell, pivot and scale, so the picture can be laid on the head at the
        // same joint without any offset.
        var cell = bt.Head;
        var img = Pixmap.Draw(cell.W, cell.H, c =>
        {
            c.Translate(cell.Px, cell.Py);
            c.Scale(bt.HeadScale);
            using var dome = Smooth(P(-25, -46), P(-18, -60), P(0, -67), P(18, -60), P(25, -44), P(27, -36), P(-27, -40));
            Shaded(c, dome, col, new Shade(Outline: 2f, Grain: 0.5f, Seed: 21, Light: 0.35f));
            c.Save();
            c.ClipPath(dome, SKClipOperation.Intersect, true);
            using var scratch = Stroke(Col.A(new SKColor(200, 200, 180), 0.35f), 0.8f);
            for (int i = 0; i < 8; i++)
            {
                float x = r.F(-20, 20), y = r.F(-62, -42);
                c.DrawLine(x, y, x + r.F(2, 6), y + r.S(2), scratch);
            }
            using var band = Fill(Col.Mul(col, 0.7f));
            c.DrawRect(new SKRect(-30, -46, 30, -40), band);
            c.Restore();
            using var strap = Stroke(new SKColor(40, 36, 28), 2.2f);
            // The strap runs below the dome's edge, so it is drawn after the clip has been lifted.
            c.DrawLine(-4, -41, -12, -14, strap);
        });
        img.Bleed();
        return img;
    }

    public static Pixmap Vest(BodyType bt, SKColor col, Rng r)
    {
        var cell = bt.Torso;
        var img = Pixmap.Draw(cell.W, cell.H, c =>
        {
            c.Translate(cell.Px, cell.Py);
            float g = bt.Girth;
            using var body = TorsoPath(bt);
            using var grown = new SKPath();
            using var zone = Rect(-100, -80, 200, 64);
            // Takes the part of the torso outline from y -80 down, without neck or hips, so the
            // plate follows the belly of a heavy build.
            using var plate = Cross(body, zone);
            using var fat = Stroke(SKColors.Black, 5);
            // Turns a 5-wide stroke round the plate into a shape; joined with the plate it grows
            // the vest by 2.5 pixels on each side, enough to cover the shirt's edge.
            using var outlinePath = fat.GetFillPath(plate);
            using var vest = Union(plate, outlinePath);
            Shaded(c, vest, col, new Shade(Outline: 2.2f, Grain: 0.5f, Seed: 31, Light: 0.25f));
            c.Save();
            c.ClipPath(vest, SKClipOperation.Intersect, true);
            using var pouch = Fill(Col.Mul(col, 0.8f));
            using var pInk = Stroke(Col.Ink(col), 1.3f);
            for (int i = 0; i < 3; i++)
            {
                // At girth 1 the pouches span x -24 to -17, -15 to -8 and -6 to 1.
                var rect = new SKRect(-24 * g + i * 9, -44, -17 * g + i * 9, -26);
                c.DrawRect(rect, pouch);
                c.DrawRect(rect, pInk);
            }
            using var web = Stroke(Col.A(Col.Mul(col, 0.5f), 0.8f), 1.2f);
            // The webbing is drawn over the pouches as well, at y -74 and every 6 pixels down to
            // -20.
            for (float y = -74; y < -18; y += 6) c.DrawLine(-40, y, 40, y, web);
            c.Restore();
        });
        img.Bleed();
        return img;
    }

    public static Pixmap Cudgel(Rng r, int variant, out float px, out float py)
    {
        // Hands the grip point to the caller. A lambda cannot capture out parameters, so the
        // Translate below repeats the same two numbers, and they must stay equal.
        px = 14; py = 100;
        var img = Pixmap.Draw(30, 118, c =>
        {
            c.Translate(14, 100);
            // The grip is at the origin, with 12 pixels of handle below it and the thick end up at
            // y -96.
            using var club = Smooth(P(-3, 12), P(3, 12), P(4, -20), P(8, -70), P(9, -88), P(2, -96), P(-6, -90), P(-7, -70), P(-4, -20));
            // The variant changes the brightness in steps of a tenth, from 0.9 at 0 to 1.0 at 1,
            // and picks another grain seed.
            Shaded(c, club, Col.Mul(new SKColor(96, 70, 46), 0.9f + variant * 0.1f), new Shade(Outline: 2, Grain: 0.6f, Seed: 41 + variant));
            c.Save();
            c.ClipPath(club, SKClipOperation.Intersect, true);
            G.Grain(c, club.Bounds, 0.5f, 0.6f, 42, 1, 90);
            using var wrap = Stroke(new SKColor(60, 50, 40), 2);
            for (int i = 0; i < 4; i++) c.DrawLine(-6, 4 - i * 4, 6, 1 - i * 4, wrap);
            BloodStain(c, 2, -80, 6, r, 0.5f, true);
            c.Restore();
            using var nail = Stroke(new SKColor(150, 150, 150), 1.5f);
            // Each nail starts near the side of the club and points away from its middle: left for
            // negative x, right otherwise. They follow the clip's end because they stick out of
            // the wood.
            foreach (var (x, y) in new[] { (-7f, -80f), (8f, -74f), (-6f, -62f), (9f, -86f) })
            {
                c.DrawLine(x, y, x + (x < 0 ? -5 : 5), y - 2, nail);
            }
        });
        img.Bleed();
        return img;
    }
}
