/*
 * Draws the user-interface sprites from vector shapes and registers them on one sheet named "ui".
 * Build creates the sheet and hands it to one method per group; each calls s.Add with a name, a
 * pixel size, a centre point and a callback that paints the canvas, while Nine wraps that call for
 * sprites that stretch. Filled symbols go through Glyph, and symbols made of lines through
 * GlyphStroke, so they share one shadow, ink edge and shading. Weapon icons are instead redrawn
 * from frames found through ctx, so those frames need their images before Build runs. Within a
 * callback later shapes cover earlier ones, so the order of drawing is part of the picture.
 */
using Holdout.AssetGen.Core;
using SkiaSharp;
using static Holdout.AssetGen.Art.G;

namespace Holdout.AssetGen.Art;

/// <summary>The UI skin: nine-slice panels and buttons in four states, bars, and the icon set.</summary>
public static class Ui
{
    /// <summary>
    /// Shared palette: Ink edges shapes and paints holes such as eyes and keyholes, and Bone is the
    /// colour Glyph falls back to when the caller passes none. Changing either one restyles many
    /// sprites at once.
    /// </summary>
    private static readonly SKColor Ink = new(14, 12, 14);
    private static readonly SKColor Bone = new(222, 212, 190);
    private static readonly SKColor Rust = new(150, 64, 40);
    private static readonly SKColor Steel = new(62, 64, 70);

    public static void Build(Ctx ctx)
    {
        var s = ctx.NewSheet("ui", "The UI skin: nine-slice panels, buttons (normal, hover, pressed, disabled), bars, sliders, toggles, the touch controls and the icons. Sprites with a border are nine-sliced; sizes are in screen pixels at 1080p (ppu 100).", ppu: 100);
        Panels(s, ctx);
        Buttons(s);
        Bars(s);
        Icons(s, ctx);
        Touch(s);
        Logo(s, ctx);
        Spinner(s);
    }

    /// <summary>The title, drawn from strokes (no font needed): stencil letters with blood running off them.</summary>
    private static void Logo(Sheet s, Ctx ctx)
    {
        // One random stream feeds the blotches, the blood and the drops in turn. Adding, removing
        // or reordering a draw shifts the values that all later steps receive, so a small edit
        // near the top can change the look of the whole logo.
        var r = ctx.R("logo");
        s.Add("logo", 760, 220, 380, 110, c =>
        {
            // Each letter cell is 70 wide with a gap of 26, so letters start every 96 pixels: the
            // first at 40, the seventh at 616, ending at 686 inside the 760 canvas. These are
            // centre lines; the 20-wide pen adds 10 on each side.
            float x = 40, top = 40, h = 110, w = 70, gap = 26;
            var strokes = new List<SKPath>();
            void L(params SKPoint[] pts) => strokes.Add(Line(pts));
            void Arc(SKRect box, float start, float sweep) { var p = new SKPath(); p.AddArc(box, start, sweep); strokes.Add(p); }
            foreach (char ch in "HOLDOUT")
            {
                // Only the letters of this word have a case. Any other character would add no
                // strokes but still move x on, leaving a blank cell.
                switch (ch)
                {
                    case 'H': L(P(x, top), P(x, top + h)); L(P(x + w, top), P(x + w, top + h)); L(P(x, top + h / 2), P(x + w, top + h / 2)); break;
                    case 'O': { var p = new SKPath(); p.AddRoundRect(new SKRect(x, top, x + w, top + h), 30, 30); strokes.Add(p); break; }
                    case 'L': L(P(x, top), P(x, top + h), P(x + w, top + h)); break;
                    // The bowl's box runs from x - 14 to x + 70, which puts its centre at x + 28,
                    // exactly where the two short horizontal strokes end. The arc starts at the
                    // top (-90) and sweeps 180 degrees through the right side to the bottom, so
                    // the three parts join without a step.
                    case 'D': L(P(x, top), P(x, top + h)); L(P(x, top), P(x + w * 0.4f, top)); L(P(x, top + h), P(x + w * 0.4f, top + h)); Arc(new SKRect(x + w * 0.4f - w * 0.6f, top, x + w, top + h), -90, 180); break;
                    // The uprights stop 30 above the foot because the arc's box is 60 high: its
                    // middle, where the half circle begins and ends, lies at that same height.
                    case 'U': L(P(x, top), P(x, top + h - 30)); L(P(x + w, top), P(x + w, top + h - 30)); Arc(new SKRect(x, top + h - 60, x + w, top + h), 0, 180); break;
                    case 'T': L(P(x - 6, top), P(x + w + 6, top)); L(P(x + w / 2, top), P(x + w / 2, top + h)); break;
                }
                x += w + gap;
            }
            // The pen is never drawn with; only its width and caps matter. GetFillPath turns each
            // centre line into a solid shape, and the union melts them into one path, so the
            // outline, shading and clip follow the outside of a letter and not the seams where its
            // strokes cross.
            using var pen = Stroke(SKColors.Black, 20, SKStrokeCap.Square);
            var filled = strokes.Select(p => pen.GetFillPath(p)).ToArray();
            using var word = Union(filled);
            // The strokes can be released here because ToArray has already built all the filled
            // shapes. Without it the query would run later, on disposed paths.
            foreach (var p in strokes) p.Dispose();
            foreach (var p in filled) p.Dispose();
            using var shadow = Fill(new SKColor(0, 0, 0, 170));
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            using var sh = Moved(word, 4, 6);
            c.DrawPath(sh, shadow);
            // A 6-wide line is centred on the letter's edge and the fill then covers its inner
            // half, leaving 3 pixels of ink outside. This is why Shaded is given Outline 0.
            using var ink = Stroke(Ink, 6);
            c.DrawPath(word, ink);
            Shaded(c, word, new SKColor(206, 194, 168), new Shade(Outline: 0, Light: 0.25f, Dark: 0.45f, Grain: 0.5f, GrainScale: 0.8f, Seed: 330, Angle: 90));
            // From here to Restore, painting is limited to the letters, so grime and blood may
            // overshoot their edges freely. Save must stay paired with Restore, or the drops below
            // the letters would be clipped away.
            c.Save();
            c.ClipPath(word, SKClipOperation.Intersect, true);
            Blotches(c, word.Bounds, r, Col.A(new SKColor(60, 40, 30), 0.35f), 30, 4, 12, 4);
            // Blood poured over the letters' tops: a wet cap of uneven depth that gathers into
            // runs, on some letters and not others, so no straight edge cuts across the word.
            using var blood = Fill(new SKColor(120, 10, 12, 235));
            using var wet = Stroke(new SKColor(200, 60, 50, 150), 2);
            // Retraces the letter positions, since x has already moved past the word. The start of
            // 40, the count of 7 and the step must agree with the lettering loop above, or the
            // blood lands on the wrong letters.
            float lx = 40;
            for (int k = 0; k < 7; k++, lx += w + gap)
            {
                // Skips the first O and the U. The step of lx sits in the loop header, so it still
                // advances on a skipped letter.
                if (k is 1 or 5) continue;   // dry letters between the wet ones
                float x0 = lx - 12, x1 = lx + w + 12, depth = r.F(4, 9);
                // The polygon goes along the top from left to right, then the loop adds the wavy
                // lower edge from right to left, so the outline closes without crossing itself.
                // The lower edge stays between top - 11.5 and top + 4.5, while a letter's top bar
                // spans top - 10 to top + 10, so some bone always shows beneath the blood.
                var cap = new List<SKPoint> { P(x0, top - 16) , P(x1, top - 16) };
                for (float px = x1; px >= x0; px -= 7)
                    cap.Add(P(px, top - 10 + depth + 4 * MathF.Sin(px * 0.21f + k) + r.F(-1.5f, 1.5f)));
                using var pour = Poly(cap.ToArray());
                c.DrawPath(pour, blood);
                for (int i = 0, runs = r.I(1, 4); i < runs; i++)
                {
                    float bx = r.F(lx, lx + w - 6), len = r.F(14, 60), bw = r.F(4, 8);
                    // The run starts at top - 8, up in the cap, so the two merge, then narrows to
                    // a tip a little below its length. Being clipped to the word, it shows only
                    // where there is letter beneath it.
                    using var run = Smooth(P(bx, top - 8), P(bx + bw, top - 8), P(bx + bw * 0.8f, top + len), P(bx + bw / 2, top + len + bw * 0.6f), P(bx + bw * 0.2f, top + len));
                    c.DrawPath(run, blood);
                    c.DrawLine(bx + bw * 0.3f, top, bx + bw * 0.3f, top + len - 2, wet);
                }
            }
            c.Restore();
            using var drip = Fill(new SKColor(110, 8, 10, 230));
            // Drops hang from the letters' feet, never from the gaps between them.
            for (int i = 0, tries = 0; i < 6 && tries < 60; tries++)
            {
                float bx = r.F(60, 700), y0 = top + h + 8, len = r.F(10, 50);
                // Tests the point where the drop's middle would attach, at y 154, inside the feet
                // that reach down to about 160. A miss has already used up two random values.
                if (!word.Contains(bx + 2.5f, y0 - 4)) continue;
                // The drop begins 8 above y0, at 150, so it overlaps the foot and no gap can open.
                // At the full length of 50 its bead ends at 206, still inside the 220-high canvas.
                using var hang = Smooth(P(bx, y0 - 8), P(bx + 5, y0 - 8), P(bx + 4.5f, y0 - 6 + len), P(bx + 2.5f, y0 - 2 + len), P(bx + 0.5f, y0 - 6 + len));
                c.DrawPath(hang, drip);
                c.DrawCircle(bx + 2.5f, y0 - 6 + len, 4, drip);
                i++;
            }
        });
    }

    private static void Spinner(Sheet s)
    {
        var frames = new List<string>();
        for (int f = 0; f < 8; f++)
        {
            string name = "loading." + (f + 1);
            // A for loop has one variable shared by all closures made in it. The copy gives each
            // callback its own frame number, whenever it is run.
            int ff = f;
            s.Add(name, 64, 64, 32, 32, c =>
            {
                for (int k = 0; k < 8; k++)
                {
                    // The dots grow brighter and larger with k, from alpha 1/8 and radius 3.4 to
                    // alpha 1 and radius 6. Adding ff turns the whole ring by one eighth per
                    // frame, so the bright head moves one place each time and frame 8 leads back
                    // into frame 1.
                    float a = (k + ff) * MathF.Tau / 8, fade = (k + 1) / 8f;
                    using var drop = Fill(Col.A(new SKColor(170, 20, 18), fade));
                    c.DrawCircle(32 + MathF.Cos(a) * 22, 32 + MathF.Sin(a) * 22, 3 + 3 * fade, drop);
                }
            });
            frames.Add(name);
        }
        s.Anim("loading", 12, true, frames.ToArray());
    }

    /// <summary>
    /// Adds a sprite centred on its own middle and gives it the same border on all four sides. The
    /// border must stay under half of the shorter side, or no middle strip is left to stretch:
    /// bar.frame, 28 high with a border of 12, keeps 4 pixels.
    /// </summary>
    private static SpriteDef Nine(Sheet s, string name, int w, int h, int border, Action<SKCanvas> draw)
    {
        var sp = s.Add(name, w, h, w / 2f, h / 2f, draw);
        sp.Border = [border, border, border, border];
        return sp;
    }

    private static void Panels(Sheet s, Ctx ctx)
    {
        Nine(s, "panel", 128, 128, 28, c =>
        {
            using var shadow = Fill(new SKColor(0, 0, 0, 120));
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawRoundRect(new SKRect(6, 8, 122, 124), 12, 12, shadow);
            // The Rect helper takes x, y, width, height and corner radius, whereas SKRect takes
            // left, top, right and bottom. This body therefore ends at 124 by 122, while the
            // shadow above ends at 122 by 124 and peeks out underneath.
            using var body = Rect(4, 4, 120, 118, 12);
            Shaded(c, body, new SKColor(34, 34, 40), new Shade(Outline: 2, Light: 0.12f, Dark: 0.3f, Grain: 0.3f, Seed: 301, Rim: 2, Ink: Ink));
            using var trim = Stroke(Col.A(Rust, 0.7f), 2);
            c.DrawRoundRect(new SKRect(10, 10, 118, 116), 8, 8, trim);
            using var rivet = Fill(new SKColor(120, 110, 96));
            // The rivets lie 16 to 18 pixels from the edges, within the 28-pixel border, so they
            // sit in the fixed corners and stay round when the panel is stretched.
            foreach (var (x, y) in new[] { (16f, 16f), (112f, 16f), (16f, 110f), (112f, 110f) }) c.DrawCircle(x, y, 2.5f, rivet);
        });
        Nine(s, "panel.inset", 96, 96, 20, c =>
        {
            using var body = Rect(3, 3, 90, 90, 8);
            Shaded(c, body, new SKColor(20, 20, 24), new Shade(Outline: 1.5f, Light: 0, Dark: 0.2f, Grain: 0.25f, Seed: 302, Rim: 2, Angle: 315, Ink: Ink));
        });
        Nine(s, "panel.title", 192, 56, 24, c =>
        {
            using var body = Rect(3, 3, 186, 50, 10);
            Shaded(c, body, new SKColor(90, 34, 28), new Shade(Outline: 2, Light: 0.25f, Dark: 0.4f, Grain: 0.35f, Seed: 303, Ink: Ink));
            using var scratch = Stroke(Col.A(SKColors.Black, 0.25f), 1);
            var r = ctx.R("panel.title");
            // With x up to 160 and a slant of up to 16, a scratch ends at 176 at the furthest,
            // inside the body's right edge at 189, so no clip is needed.
            for (int i = 0; i < 10; i++) { float x = r.F(30, 160); c.DrawLine(x, 10, x + r.F(4, 16), 44, scratch); }
        });
        s.Add("overlay.vignette", 256, 256, 128, 128, c =>
        {
            // The radius of 181 is the distance from the centre to a corner (128 times the square
            // root of 2), so full darkness is reached only in the corners. The middle of an edge
            // lies at 128 / 181, about 0.71 of the way, where alpha is about 116.
            using var p = new SKPaint { Shader = SKShader.CreateRadialGradient(P(128, 128), 181, [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 60), new SKColor(0, 0, 0, 220)], [0, 0.55f, 1], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, 256, 256, p);
        });
        s.Add("overlay.hurt", 256, 256, 128, 128, c =>
        {
            // The inner stop is a fully transparent red and not a transparent black, so the colour
            // stays red as it fades in. At the middle of an edge alpha is about 83, rising to 200
            // in the corners.
            using var p = new SKPaint { Shader = SKShader.CreateRadialGradient(P(128, 128), 181, [new SKColor(120, 0, 0, 0), new SKColor(140, 0, 0, 40), new SKColor(150, 0, 0, 200)], [0, 0.6f, 1], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, 256, 256, p);
        });
    }

    private static void Buttons(Sheet s)
    {
        // One row per button state, used for both the wide and the round button. The names become
        // part of the sprite names and are also compared as text below to pick colours and trim,
        // so renaming a state means changing those tests too.
        var states = new (string Name, SKColor Col, float Light, float Press, byte Text)[]
        {
            ("normal", new SKColor(110, 40, 32), 0.28f, 0, 255),
            ("hover", new SKColor(140, 56, 40), 0.36f, 0, 255),
            ("pressed", new SKColor(80, 28, 24), 0.05f, 2, 255),
            ("disabled", new SKColor(60, 58, 58), 0.12f, 0, 140),
        };
        foreach (var st in states)
        {
            Nine(s, "button." + st.Name, 192, 64, 24, c =>
            {
                using var shadow = Fill(new SKColor(0, 0, 0, 140));
                c.DrawRoundRect(new SKRect(4, 8, 188, 62), 12, 12, shadow);
                // Press moves the face down while the shadow stays put. The face normally ends at
                // 58 over a shadow ending at 62, showing 4 pixels; when pressed it ends at 60 and
                // shows 2, which reads as the button sinking.
                using var body = Rect(4, 4 + st.Press, 184, 54, 12);
                Shaded(c, body, st.Col, new Shade(Outline: 2, Light: st.Light, Dark: 0.45f, Grain: 0.35f, Seed: 310, Angle: 90, Ink: Ink));
                using var hi = Stroke(Col.A(SKColors.White, st.Name == "disabled" ? 0.06f : 0.16f), 1.5f);
                c.DrawLine(16, 9 + st.Press, 176, 9 + st.Press, hi);
            });
            var round = s.Add("button.round." + st.Name, 112, 112, 56, 56, c =>
            {
                using var shadow = Fill(new SKColor(0, 0, 0, 120));
                c.DrawCircle(56, 60, 50, shadow);
                using var ring = Ellipse(56, 56 + st.Press, 50, 50);
                // Normal and disabled share the factor 1 here. The disabled button is told apart
                // by its lower Light, the denser inner disc and the missing rust trim.
                Shaded(c, ring, Col.Mul(Steel, st.Name == "hover" ? 1.25f : st.Name == "pressed" ? 0.8f : 1f), new Shade(Outline: 2, Light: st.Light, Dark: 0.45f, Grain: 0.3f, Seed: 311, Angle: 90, Ink: Ink));
                using var inner = Fill(Col.A(new SKColor(10, 10, 12), st.Name == "disabled" ? 0.6f : 0.45f));
                c.DrawCircle(56, 56 + st.Press, 42, inner);
                if (st.Name != "disabled")
                {
                    using var trim = Stroke(Col.A(Rust, st.Name == "hover" ? 0.95f : 0.7f), 2.5f);
                    c.DrawCircle(56, 56 + st.Press, 45, trim);
                }
            });
        }
    }

    private static void Bars(Sheet s)
    {
        Nine(s, "bar.frame", 96, 28, 12, c =>
        {
            using var body = Rect(2, 2, 92, 24, 8);
            // Angle 270 is half a turn from the 90 used on buttons, so frames, tracks and boxes
            // are shaded the opposite way and look sunken, not raised.
            Shaded(c, body, new SKColor(18, 18, 20), new Shade(Outline: 2, Light: 0.05f, Dark: 0.2f, Grain: 0.2f, Ink: Ink, Angle: 270));
        });
        foreach (var (name, col) in new[] { ("health", new SKColor(170, 30, 26)), ("barricade", new SKColor(190, 150, 50)), ("progress", new SKColor(110, 150, 80)), ("white", new SKColor(235, 235, 235)) })
        {
            Nine(s, "bar.fill." + name, 64, 20, 8, c =>
            {
                using var fill = Rect(1, 1, 62, 18, 6);
                // The white fill gets no grain, which leaves only its smooth light and dark
                // shading.
                Shaded(c, fill, col, new Shade(Outline: 0, Light: 0.4f, Dark: 0.35f, Grain: name == "white" ? 0 : 0.2f, Angle: 90));
            });
        }
        Nine(s, "slider.track", 96, 24, 10, c =>
        {
            using var t = Rect(2, 6, 92, 12, 6);
            Shaded(c, t, new SKColor(20, 20, 24), new Shade(Outline: 1.5f, Light: 0, Dark: 0.2f, Grain: 0.2f, Ink: Ink, Angle: 270));
        });
        s.Add("slider.handle", 40, 40, 20, 20, c =>
        {
            using var h = Ellipse(20, 20, 16, 16);
            Shaded(c, h, new SKColor(200, 190, 170), new Shade(Outline: 2, Light: 0.35f, Dark: 0.4f, Grain: 0.2f, Ink: Ink));
            using var dot = Fill(Rust);
            c.DrawCircle(20, 20, 5, dot);
        });
        foreach (var on in new[] { true, false })
        {
            s.Add(on ? "toggle.on" : "toggle.off", 80, 44, 40, 22, c =>
            {
                using var track = Rect(4, 6, 72, 32, 16);
                Shaded(c, track, on ? new SKColor(90, 120, 60) : new SKColor(44, 44, 48), new Shade(Outline: 2, Light: 0.15f, Dark: 0.3f, Grain: 0.2f, Ink: Ink, Angle: 270));
                // The knob sits 18 to either side of the middle at 40. With a radius of 13 it
                // reaches from 45 to 71 when on, within the track's 4 to 76.
                using var knob = Ellipse(on ? 58 : 22, 22, 13, 13);
                Shaded(c, knob, Bone, new Shade(Outline: 2, Light: 0.35f, Dark: 0.35f, Grain: 0.15f, Ink: Ink));
            });
            s.Add(on ? "checkbox.on" : "checkbox.off", 44, 44, 22, 22, c =>
            {
                using var box = Rect(4, 4, 36, 36, 6);
                Shaded(c, box, new SKColor(24, 24, 28), new Shade(Outline: 2, Light: 0.05f, Dark: 0.2f, Grain: 0.2f, Ink: Ink, Angle: 270));
                // Both states draw the same box and only the tick differs, so swapping the sprites
                // does not make the control jump.
                if (on)
                {
                    using var tick = Stroke(new SKColor(170, 220, 140), 5);
                    using var path = Line(P(11, 23), P(19, 31), P(33, 13));
                    c.DrawPath(path, tick);
                }
            });
        }
    }

    // ---------------- icons ----------------

    /// <summary>An icon glyph: bone-white fill, dark outline and a soft shadow, readable on any background.</summary>
    private static void Glyph(SKCanvas c, SKPath path, SKColor? col = null)
    {
        // The steps must run in this order: shadow, ink line, then the shaded fill, which covers
        // the inner half of the 4-wide line and leaves 2 pixels of edge. A glyph drawn on top of
        // another lays its shadow and ink over it, which is how stacked parts stay distinct. The
        // caller keeps ownership of the path and disposes it.
        using var shadow = Fill(new SKColor(0, 0, 0, 150));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        using var sh = Moved(path, 1.5f, 2.5f);
        c.DrawPath(sh, shadow);
        using var outline = Stroke(Ink, 4);
        c.DrawPath(path, outline);
        Shaded(c, path, col ?? Bone, new Shade(Outline: 0, Light: 0.2f, Dark: 0.3f, Grain: 0.15f, Rim: 1.5f, Angle: 90));
    }

    /// <summary>
    /// Glyph fills what it is given, so a bare line or arc has to become a solid shape first. The
    /// pen supplies only width and round ends; its black never shows. The ink adds 2 on each side,
    /// so a width of 9 ends up 13 across.
    /// </summary>
    private static void GlyphStroke(SKCanvas c, SKPath path, float w, SKColor? col = null)
    {
        using var fat = Stroke(SKColors.Black, w);
        fat.StrokeCap = SKStrokeCap.Round;
        using var filled = fat.GetFillPath(path);
        Glyph(c, filled, col);
    }

    private static void Icons(Sheet s, Ctx ctx)
    {
        // weapon icons come from the weapon art itself, lit up so they read on a dark panel
        foreach (var w in new[] { "pistol", "shotgun", "rifle", "sniper", "bow", "launcher", "axe" })
        {
            var src = ctx.Find(w + ".fire.1");
            // The bitmap is released at the end of each loop pass, so the callback that draws it
            // has to run during s.Add and not later.
            using var bmp = src.Image.ToSkia();
            s.Add("icon.weapon." + w, 160, 80, 80, 40, c =>
            {
                // fit the weapon's drawn pixels, not its cell, into the icon
                var box = OpaqueBounds(src.Image);
                // Transforms apply to the picture in reverse of the order written. A pixel is
                // first placed relative to the pivot, then moved so the middle of the drawn box is
                // at zero, scaled, turned if it is the axe, and lastly moved to the icon's centre
                // at 80, 40. The pivot cancels out.
                c.Translate(80, 40);
                if (w == "axe") c.RotateDegrees(62);
                // The axe is turned towards its side, so its height is measured against the icon's
                // width and its width against the height, as if the turn were a full quarter.
                float bw = w == "axe" ? box.Height : box.Width, bh = w == "axe" ? box.Width : box.Height;
                // The smaller ratio wins, so proportions are kept. A box of 200 by 50 gives 0.74
                // and 1.4; using 0.74 makes it 148 by 37 in the 160 by 80 icon.
                float scale = MathF.Min(148f / bw, 70f / bh);
                c.Scale(scale);
                c.Translate(-box.MidX + src.PivotX, -box.MidY + src.PivotY);
                using var glow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 0, 3, 3, new SKColor(230, 210, 170, 130)) };
                // The lighting filter multiplies each colour by the first value and adds the
                // second, which lifts dark metal most: a pixel of 20, 20, 20 becomes roughly 50,
                // 48, 45. The image filter is the one held by glow, so glow must outlive this
                // draw.
                using var lit = new SKPaint { ColorFilter = SKColorFilter.CreateLighting(new SKColor(255, 250, 240), new SKColor(30, 28, 26)), ImageFilter = glow.ImageFilter };
                c.DrawBitmap(bmp, -src.PivotX, -src.PivotY, lit);
            });
        }
        s.Add("icon.life", 64, 64, 32, 32, c =>
        {
            using var heart = Smooth(P(32, 54), P(10, 32), P(12, 14), P(24, 10), P(32, 20), P(40, 10), P(52, 14), P(54, 32));
            Glyph(c, heart, new SKColor(190, 34, 30));
            using var hi = Fill(Col.A(SKColors.White, 0.35f));
            c.DrawOval(new SKRect(16, 16, 26, 24), hi);
        });
        s.Add("icon.life.empty", 64, 64, 32, 32, c =>
        {
            // These points must match those of icon.life, so that a lost life swaps to an empty
            // heart of the same size and place.
            using var heart = Smooth(P(32, 54), P(10, 32), P(12, 14), P(24, 10), P(32, 20), P(40, 10), P(52, 14), P(54, 32));
            using var ink = Stroke(Ink, 7);
            c.DrawPath(heart, ink);
            using var line = Stroke(new SKColor(110, 100, 96), 3.5f);
            c.DrawPath(heart, line);
        });
        s.Add("icon.mine", 64, 64, 32, 32, c =>
        {
            using var body = Smooth(P(8, 44), P(12, 34), P(24, 28), P(40, 28), P(52, 34), P(56, 44));
            Glyph(c, body, new SKColor(150, 160, 120));
            using var cap = Rect(27, 20, 10, 9, 3);
            Glyph(c, cap);
            using var led = Fill(new SKColor(230, 50, 40));
            c.DrawCircle(44, 36, 3, led);
        });
        s.Add("icon.money", 64, 64, 32, 32, c =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The coins climb from 28, 44 through 31, 35 to 34, 26, each covering part of the
                // one below. The brighter top coin drawn after the loop lands exactly on the
                // third.
                using var coin = Ellipse(28 + i * 3, 44 - i * 9, 20, 7);
                Glyph(c, coin, new SKColor(210, 170, 70));
            }
            using var top = Ellipse(34, 26, 20, 7);
            Glyph(c, top, new SKColor(230, 190, 80));
            using var sign = Stroke(new SKColor(120, 80, 20), 2.5f);
            c.DrawLine(30, 26, 38, 26, sign);
        });
        s.Add("icon.kills", 64, 64, 32, 32, c =>
        {
            using var skull = Smooth(P(32, 8), P(50, 16), P(52, 32), P(44, 42), P(42, 54), P(22, 54), P(20, 42), P(12, 32), P(14, 16));
            Glyph(c, skull);
            using var hole = Fill(Ink);
            c.DrawOval(new SKRect(19, 26, 29, 36), hole);
            c.DrawOval(new SKRect(35, 26, 45, 36), hole);
            c.DrawPath(Poly(P(32, 38), P(29, 44), P(35, 44)), hole);
            using var teeth = Stroke(Ink, 1.5f);
            for (int i = 0; i < 4; i++) c.DrawLine(25 + i * 5, 48, 25 + i * 5, 54, teeth);
        });
        s.Add("icon.score", 64, 64, 32, 32, c =>
        {
            var pts = new SKPoint[10];
            for (int i = 0; i < 10; i++)
            {
                // Ten corners, 36 degrees apart, alternate between radius 26 and 11, starting
                // straight up at 32, 8. The centre is at 34 and not 32 because the lowest points
                // reach only about 55, so the star looks centred.
                float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? 26 : 11;
                pts[i] = P(32 + MathF.Cos(a) * rr, 34 + MathF.Sin(a) * rr);
            }
            using var star = Poly(pts);
            Glyph(c, star, new SKColor(220, 190, 90));
        });
        s.Add("icon.training.limit", 64, 64, 32, 32, c =>
        {
            using var head = Smooth(P(30, 8), P(46, 14), P(50, 30), P(44, 44), P(40, 56), P(24, 56), P(18, 44), P(12, 28), P(18, 12));
            Glyph(c, head, new SKColor(150, 164, 130));
            using var eye = Fill(new SKColor(240, 240, 190));
            c.DrawCircle(24, 30, 4, eye);
            using var mouth = Fill(Ink);
            c.DrawPath(Poly(P(18, 44), P(30, 42), P(26, 50)), mouth);
        });
        s.Add("icon.training.period", 64, 64, 32, 32, c =>
        {
            using var watch = Ellipse(32, 36, 22, 22);
            Glyph(c, watch);
            using var knob = Rect(28, 6, 8, 8, 2);
            Glyph(c, knob);
            using var hand = Stroke(Ink, 3.5f);
            c.DrawLine(32, 36, 32, 22, hand);
            c.DrawLine(32, 36, 42, 40, hand);
        });
        s.Add("icon.training.dummy", 64, 64, 32, 32, c =>
        {
            // Drawn from back to front: the sack hides the top of the post, and the head overlaps
            // the top of the sack.
            using var post = Rect(29, 34, 6, 26, 2);
            Glyph(c, post, new SKColor(150, 110, 70));
            using var sack = Smooth(P(32, 14), P(46, 22), P(46, 40), P(32, 46), P(18, 40), P(18, 22));
            Glyph(c, sack, new SKColor(190, 160, 110));
            using var ring = Stroke(new SKColor(160, 30, 26), 3);
            c.DrawCircle(32, 31, 7, ring);
            using var head = Ellipse(32, 10, 7, 7);
            Glyph(c, head, new SKColor(190, 160, 110));
        });
        s.Add("icon.health", 64, 64, 32, 32, c =>
        {
            // The two bars are merged before drawing. As separate glyphs, the second would lay its
            // ink edge across the middle of the cross.
            using var cross = Union(Rect(24, 10, 16, 44, 3), Rect(10, 24, 44, 16, 3));
            Glyph(c, cross, new SKColor(200, 50, 44));
        });
        s.Add("icon.repair", 64, 64, 32, 32, c =>
        {
            using var handle = Capsule(P(16, 50), 4, P(40, 24), 4);
            Glyph(c, handle, new SKColor(150, 110, 70));
            using var head = Poly(P(34, 12), P(54, 22), P(48, 32), P(28, 22));
            Glyph(c, head, new SKColor(160, 164, 170));
        });
        s.Add("icon.ammo", 64, 64, 32, 32, c =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Each round is 10 wide and they start 13 apart, so they span 14 to 50, centred on
                // 32. Case and tip are merged to avoid a line between them.
                using var round = Union(Rect(14 + i * 13, 26, 10, 30, 2), Smooth(P(14 + i * 13, 27), P(19 + i * 13, 10), P(24 + i * 13, 27)));
                Glyph(c, round, new SKColor(210, 170, 80));
            }
        });
        // Every name here needs a case in SimpleIcon. That switch has no default, so a name
        // without one would give a blank sprite and no error.
        string[] simple = ["pause", "settings", "sound.on", "sound.off", "music", "back", "close", "check", "lock", "plus", "minus", "arrow.left", "arrow.right", "play", "home", "trophy", "share"];
        foreach (var name in simple) s.Add("icon." + name, 64, 64, 32, 32, c => SimpleIcon(c, name));
    }

    /// <summary>
    /// Finds the smallest box around pixels whose A value is 40 or more, so faint fringes do not
    /// make a weapon look larger than it is. The right and bottom edges are exclusive: a single
    /// pixel at 5, 7 gives 5, 7, 6, 8, a width of 1. The image must hold at least one such pixel,
    /// since otherwise the starting values come back as an inverted box.
    /// </summary>
    private static SKRect OpaqueBounds(Pixmap img)
    {
        int x0 = img.W, y0 = img.H, x1 = 0, y1 = 0;
        for (int y = 0; y < img.H; y++)
        {
            for (int x = 0; x < img.W; x++)
            {
                if (img.A(x, y) < 40) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x + 1); y1 = Math.Max(y1, y + 1);
            }
        }
        return new SKRect(x0, y0, x1, y1);
    }

    private static void SimpleIcon(SKCanvas c, string name)
    {
        switch (name)
        {
            case "pause":
                { using var p = Union(Rect(18, 14, 10, 36, 3), Rect(36, 14, 10, 36, 3)); Glyph(c, p); break; }
            case "play":
                { using var p = Poly(P(20, 12), P(50, 32), P(20, 52)); Glyph(c, p); break; }
            case "settings":
                {
                    var teeth = new List<SKPath>();
                    for (int i = 0; i < 8; i++)
                    {
                        // Eight capsules run from the centre outwards at 45-degree steps, reaching
                        // 27 with their rounded ends, beyond the hub's 17. Starting them at the
                        // centre guarantees that they overlap the hub and merge with it.
                        float a = i * MathF.Tau / 8;
                        teeth.Add(Capsule(P(32, 32), 5, P(32 + MathF.Cos(a) * 22, 32 + MathF.Sin(a) * 22), 5));
                    }
                    teeth.Add(Ellipse(32, 32, 17, 17));
                    using var gear = Union(teeth.ToArray());
                    foreach (var t in teeth) t.Dispose();
                    using var hole = Ellipse(32, 32, 7, 7);
                    // The hole is cut from the path and not painted over, so the background shows
                    // through it and Glyph puts an ink edge around it as well.
                    using var g = Minus(gear, hole);
                    Glyph(c, g);
                    break;
                }
            case "sound.on":
            case "sound.off":
                {
                    using var sp = Poly(P(10, 24), P(20, 24), P(32, 12), P(32, 52), P(20, 40), P(10, 40));
                    Glyph(c, sp);
                    if (name == "sound.on")
                    {
                        // Both waves start at -50 and sweep 100 degrees, so they are centred on
                        // straight right, and both boxes have their middle at y 32, in line with
                        // the speaker.
                        using var w1 = new SKPath(); w1.AddArc(new SKRect(26, 20, 46, 44), -50, 100);
                        GlyphStroke(c, w1, 4);
                        using var w2 = new SKPath(); w2.AddArc(new SKRect(26, 12, 58, 52), -50, 100);
                        GlyphStroke(c, w2, 4);
                    }
                    else
                    {
                        using var x = Line(P(40, 24), P(54, 40));
                        GlyphStroke(c, x, 5, new SKColor(200, 60, 50));
                        using var x2 = Line(P(54, 24), P(40, 40));
                        GlyphStroke(c, x2, 5, new SKColor(200, 60, 50));
                    }
                    break;
                }
            case "music":
                {
                    using var note = Union(Ellipse(20, 46, 9, 7), Ellipse(44, 40, 9, 7), Rect(26, 12, 5, 34), Rect(50, 8, 5, 32), Poly(P(26, 12), P(55, 6), P(55, 14), P(26, 20)));
                    Glyph(c, note);
                    break;
                }
            case "back":
            case "arrow.left":
            case "arrow.right":
                {
                    using var a = Poly(P(12, 32), P(32, 12), P(32, 24), P(52, 24), P(52, 40), P(32, 40), P(32, 52));
                    // The shape points left; scaling x by -1 about 32 maps x to 64 - x, so the tip
                    // moves from 12 to 52 while heights stay the same. The names back and
                    // arrow.left give the same picture.
                    if (name == "arrow.right") a.Transform(SKMatrix.CreateScale(-1, 1, 32, 32));
                    Glyph(c, a);
                    break;
                }
            // The two bars become one shape so that no ink edge runs through the crossing, unlike
            // the sound.off cross, where the second bar is laid over the first.
            case "close":
                { using var x1 = Line(P(16, 16), P(48, 48)); using var x2 = Line(P(48, 16), P(16, 48)); using var f1 = Stroke(SKColors.Black, 9).GetFillPath(x1); using var f2 = Stroke(SKColors.Black, 9).GetFillPath(x2); using var u = Union(f1, f2); Glyph(c, u, new SKColor(200, 70, 56)); break; }
            case "check":
                { using var p = Line(P(12, 34), P(26, 48), P(52, 16)); GlyphStroke(c, p, 9, new SKColor(150, 200, 120)); break; }
            case "lock":
                {
                    using var body = Rect(14, 28, 36, 28, 5);
                    using var shackle = new SKPath(); shackle.AddArc(new SKRect(20, 10, 44, 40), 180, 180);
                    using var fat = Stroke(SKColors.Black, 6).GetFillPath(shackle);
                    using var u = Union(body, fat);
                    Glyph(c, u);
                    // The keyhole is ink painted on top of the finished glyph, so it must come
                    // after it.
                    using var hole = Fill(Ink); c.DrawCircle(32, 41, 4, hole);
                    break;
                }
            case "plus":
                { using var p = Union(Rect(26, 12, 12, 40, 3), Rect(12, 26, 40, 12, 3)); Glyph(c, p); break; }
            case "minus":
                { using var p = Rect(12, 26, 40, 12, 3); Glyph(c, p); break; }
            case "home":
                { using var p = Poly(P(10, 32), P(32, 10), P(54, 32), P(48, 32), P(48, 54), P(38, 54), P(38, 40), P(26, 40), P(26, 54), P(16, 54), P(16, 32)); Glyph(c, p); break; }
            case "trophy":
                {
                    using var cup = Union(Smooth(P(16, 10), P(48, 10), P(46, 30), P(32, 40), P(18, 30)), Rect(29, 38, 6, 10), Rect(20, 48, 24, 8, 2));
                    Glyph(c, cup, new SKColor(220, 180, 80));
                    break;
                }
            case "share":
                {
                    using var p = Union(Ellipse(18, 32, 7, 7), Ellipse(46, 16, 7, 7), Ellipse(46, 48, 7, 7));
                    // The links run from centre to centre, so their ends lie hidden under the
                    // dots, and the union below leaves one outline around the whole symbol.
                    using var l1 = Stroke(SKColors.Black, 4).GetFillPath(Line(P(18, 32), P(46, 16)));
                    using var l2 = Stroke(SKColors.Black, 4).GetFillPath(Line(P(18, 32), P(46, 48)));
                    using var u = Union(p, l1, l2);
                    Glyph(c, u);
                    break;
                }
        }
    }

    // ---------------- touch controls ----------------

    private static void Touch(Sheet s)
    {
        s.Add("touch.aim.area", 320, 320, 160, 160, c =>
        {
            // Alpha rises only from 10 at the centre to 34 at the rim, so the scene behind this
            // large control stays visible.
            using var fill = new SKPaint { Shader = SKShader.CreateRadialGradient(P(160, 160), 156, [new SKColor(200, 200, 190, 10), new SKColor(200, 200, 190, 34)], SKShaderTileMode.Clamp) };
            c.DrawCircle(160, 160, 154, fill);
            using var ring = Stroke(new SKColor(220, 212, 190, 110), 3);
            c.DrawCircle(160, 160, 154, ring);
            using var dash = Stroke(new SKColor(220, 212, 190, 70), 2);
            dash.PathEffect = SKPathEffect.CreateDash([12, 10], 0);
            c.DrawCircle(160, 160, 110, dash);
            using var cross = Stroke(new SKColor(220, 212, 190, 90), 2);
            // The four lines stop 40 short of the centre, leaving the middle open, and reach out
            // to 120, just past the dashed ring at 110.
            c.DrawLine(160, 40, 160, 120, cross); c.DrawLine(160, 200, 160, 280, cross);
            c.DrawLine(40, 160, 120, 160, cross); c.DrawLine(200, 160, 280, 160, cross);
        });
        s.Add("touch.crosshair", 64, 64, 32, 32, c =>
        {
            using var ink = Stroke(new SKColor(0, 0, 0, 160), 5);
            using var line = Stroke(new SKColor(230, 80, 60, 230), 2.5f);
            // Both pens trace the same shape. The wide dark one must come first; the narrow red
            // one then leaves 1.25 pixels of dark on each side, which keeps the sight readable on
            // light and dark ground.
            foreach (var p in new[] { ink, line })
            {
                c.DrawCircle(32, 32, 14, p);
                c.DrawLine(32, 4, 32, 18, p); c.DrawLine(32, 46, 32, 60, p);
                c.DrawLine(4, 32, 18, 32, p); c.DrawLine(46, 32, 60, 32, p);
            }
        });
        s.Add("touch.kick", 96, 96, 48, 48, c =>
        {
            using var boot = Smooth(P(30, 14), P(50, 14), P(52, 52), P(78, 60), P(82, 76), P(28, 78), P(26, 44));
            // cream like every other button's glyph, the sole a shade darker
            Glyph(c, boot);
            using var sole = Rect(26, 74, 58, 6, 2);
            Glyph(c, sole, new SKColor(190, 180, 160));
            using var motion = Stroke(new SKColor(230, 220, 200, 160), 3);
            c.DrawLine(6, 48, 20, 48, motion); c.DrawLine(4, 60, 18, 60, motion);
        });
        s.Add("touch.reload", 96, 96, 48, 48, c =>
        {
            // The arc starts at -60 degrees, which is about 64, 20 on this circle, and sweeps 280,
            // leaving a gap of 80. The arrowhead is placed around that starting point, so changing
            // the angle or the box means moving the head too.
            using var arc = new SKPath(); arc.AddArc(new SKRect(16, 16, 80, 80), -60, 280);
            GlyphStroke(c, arc, 8);
            using var head = Poly(P(62, 8), P(80, 26), P(58, 30));
            Glyph(c, head);
            using var round = Union(Rect(42, 40, 12, 26, 2), Smooth(P(42, 41), P(48, 28), P(54, 41)));
            Glyph(c, round, new SKColor(210, 170, 80));
        });
        s.Add("touch.switch", 96, 96, 48, 48, c =>
        {
            using var top = Poly(P(14, 30), P(62, 30), P(62, 18), P(84, 36), P(62, 54), P(62, 42), P(14, 42));
            Glyph(c, top);
            // The same arrow mirrored left to right and moved 32 down, so an edit to one set of
            // points has to be repeated in the other.
            using var bottom = Poly(P(82, 62), P(34, 62), P(34, 50), P(12, 68), P(34, 86), P(34, 74), P(82, 74));
            Glyph(c, bottom, new SKColor(190, 180, 160));
        });
        s.Add("touch.use", 96, 96, 48, 48, c =>
        {
            using var palm = Rect(30, 44, 38, 34, 10);
            var fingers = new List<SKPath> { palm };
            // Four fingers stand 10 apart with their lower ends inside the palm, so the union
            // joins them to it. The outer two end at 26 and the inner two at 18, which gives the
            // hand its rounded top.
            for (int i = 0; i < 4; i++) fingers.Add(Capsule(P(34 + i * 10, 46), 4.5f, P(34 + i * 10, 18 + (i == 0 || i == 3 ? 8 : 0)), 4.5f));
            fingers.Add(Capsule(P(32, 62), 5, P(18, 48), 4.5f));
            using var hand = Union(fingers.ToArray());
            foreach (var f in fingers) f.Dispose();
            Glyph(c, hand);
        });
        s.Add("touch.fire", 96, 96, 48, 48, c =>
        {
            using var ring = Stroke(new SKColor(0, 0, 0, 150), 9);
            c.DrawCircle(48, 48, 26, ring);
            using var ring2 = Stroke(new SKColor(220, 80, 60), 5);
            c.DrawCircle(48, 48, 26, ring2);
            using var dot = Ellipse(48, 48, 9, 9);
            Glyph(c, dot, new SKColor(220, 80, 60));
        });
        s.Add("touch.weapon.main", 96, 96, 48, 48, c =>
        {
            using var one = Poly(P(40, 24), P(52, 16), P(58, 16), P(58, 80), P(46, 80), P(46, 32), P(40, 34));
            Glyph(c, one);
        });
        s.Add("touch.weapon.backup", 96, 96, 48, 48, c =>
        {
            // This 2 is a centre line thickened to 11 by GlyphStroke, whereas the 1 above is given
            // directly as its filled outline.
            using var two = Smooth(false, 0.5f, P(30, 32), P(46, 16), P(64, 30), P(54, 52), P(32, 78), P(66, 78));
            GlyphStroke(c, two, 11);
        });
        s.Add("touch.grab", 128, 128, 64, 64, c =>
        {
            using var dash = Stroke(new SKColor(220, 212, 190, 180), 3);
            dash.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
            c.DrawRoundRect(new SKRect(6, 6, 122, 122), 14, 14, dash);
            using var arrows = Stroke(new SKColor(220, 212, 190, 200), 3);
            c.DrawLine(64, 30, 64, 98, arrows); c.DrawLine(30, 64, 98, 64, arrows);
            // Each entry is an arrow's tip and the direction from it back to the centre. Swapping
            // dx and dy gives the sideways offset of the two barbs: the top tip at 64, 26 gets
            // ends at 72, 36 and 56, 36. The swap gives a right angle only for straight up, down,
            // left or right, so a diagonal arrow would need other maths.
            foreach (var (x, y, dx, dy) in new[] { (64f, 26f, 0f, 1f), (64f, 102f, 0f, -1f), (26f, 64f, 1f, 0f), (102f, 64f, -1f, 0f) })
            {
                c.DrawLine(x, y, x + dx * 10 + dy * 8, y + dy * 10 + dx * 8, arrows);
                c.DrawLine(x, y, x + dx * 10 - dy * 8, y + dy * 10 - dx * 8, arrows);
            }
        });
    }
}
