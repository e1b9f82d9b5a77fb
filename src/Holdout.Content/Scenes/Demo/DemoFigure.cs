/*
 * Builds a jointed, animated figure wholly in code: every part is a texture painted pixel by
 * pixel, and the motion is keyed by hand. Build is the way in: it hangs the parts under one root
 * through Part, then adds an Animator with the controller made by Controller, and a DemoWalker.
 * Limb, Torso and Head paint the parts, taking noise from Grain and light from Shade. The clips
 * find parts by their name paths, so a renamed part needs its curves renamed too. Nothing is kept
 * between calls.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The demo's animated figure: a shambling body made of painted parts, and its state machine —
/// stand, walk (its speed bound to "speedMove") and a two-handed strike — with events that
/// start the walk, count steps and land the blow.
/// </summary>
public static class DemoFigure
{
    /// <summary>
    /// Pixels to a world unit. The joint offsets in Build are written out for this value and do not
    /// follow it when it changes.
    /// </summary>
    const float Ppu = 100f;

    /// <summary>
    /// The position given is that of the hips, not the feet: with straight legs the soles hang 0.58
    /// + 0.60 = 1.18 units below it.
    /// </summary>
    public static Animator Build(Vector3 position)
    {
        var root = new GameObject("Figure");
        root.Transform.LocalPosition = position;

        var skin = new Color32(128, 146, 112, 255);
        var shirt = new Color32(70, 58, 48, 255);
        var trousers = new Color32(44, 46, 56, 255);

        // The last argument sets what covers what, from back to front: back leg, back arm, torso,
        // front leg, head, front arm. Back limbs also get less light than front ones.
        var legBack = Part(root.Transform, "legBack", new Vector3(-0.05f, 0, 0.02f), Limb(22, 62, trousers, 0.55f), -1);
        // The knee sits at the thigh's lower end: 62 pixels less the 4 above its pivot is 58, or
        // 0.58 units. The elbows follow the same sum, 50 - 4 = 46.
        Part(legBack, "shin", new Vector3(0, -0.58f, 0), Limb(20, 64, trousers, 0.5f, boot: true), -1);
        // Head and arms are children of the body and lean with it; the legs hang from the root, so
        // the body can bob without lifting the feet.
        var body = Part(root.Transform, "body", Vector3.Zero, Torso(shirt), 1);
        Part(body, "head", new Vector3(0.02f, 0.92f, 0), Head(skin), 3);
        var armBack = Part(body, "armBack", new Vector3(-0.08f, 0.8f, 0.02f), Limb(18, 50, shirt, 0.45f), 0);
        Part(armBack, "forearm", new Vector3(0, -0.46f, 0), Limb(16, 52, skin, 0.4f, hand: true), 0);
        var legFront = Part(root.Transform, "legFront", new Vector3(0.06f, 0, -0.02f), Limb(22, 62, trousers, 0.7f), 2);
        Part(legFront, "shin", new Vector3(0, -0.58f, 0), Limb(20, 64, trousers, 0.65f, boot: true), 2);
        var armFront = Part(body, "armFront", new Vector3(0.08f, 0.8f, -0.02f), Limb(18, 50, shirt, 0.65f), 4);
        Part(armFront, "forearm", new Vector3(0, -0.46f, 0), Limb(16, 52, skin, 0.6f, hand: true), 4);

        // The Animator sits on the root because the curve paths start below it, as in
        // "body/armFront/forearm".
        var animator = root.AddComponent<Animator>();
        animator.controller = Controller();
        root.AddComponent<DemoWalker>();
        return animator;
    }

    /// <summary>
    /// Positive angles swing a hanging limb forward, toward +x, and about 170 lifts an arm
    /// overhead; shins take negative angles, so knees bend backward. Stand and walk end on the same
    /// keys they start with, which hides the seam when they repeat.
    /// </summary>
    static AnimatorController Controller()
    {
        // The StartMove event at time 0 carries a pace: 0 here and in the strike, 0.9 in the walk.
        var stand = new AnimationClip("stand", 2f)
            .Curve("body", ClipProperty.PositionY, (0, 0), (1, -0.03f), (2, 0))
            .Curve("body/head", ClipProperty.Rotation, (0, -4), (1, 2), (2, -4))
            .Curve("body/armFront", ClipProperty.Rotation, (0, 30), (1, 36), (2, 30))
            .Curve("body/armBack", ClipProperty.Rotation, (0, 24), (1, 30), (2, 24))
            .Curve("body/armFront/forearm", ClipProperty.Rotation, (0, 40), (2, 40))
            .Curve("body/armBack/forearm", ClipProperty.Rotation, (0, 35), (2, 35))
            .Curve("legFront", ClipProperty.Rotation, (0, 4), (2, 4))
            .Curve("legBack", ClipProperty.Rotation, (0, -4), (2, -4))
            .Curve("legFront/shin", ClipProperty.Rotation, (0, 0), (2, 0))
            .Curve("legBack/shin", ClipProperty.Rotation, (0, 0), (2, 0))
            .Event(0f, "StartMove", 0f);

        // A limping walk: the arms reach forward and sway, the legs swing a whole pace a second.
        var walk = new AnimationClip("walk", 1f)
            .Curve("body", ClipProperty.PositionY, (0, 0), (0.25f, 0.06f), (0.5f, 0), (0.75f, 0.06f), (1, 0))
            .Curve("body", ClipProperty.Rotation, (0, -6), (0.5f, -9), (1, -6))
            .Curve("body/head", ClipProperty.Rotation, (0, -12), (0.5f, -4), (1, -12))
            .Curve("body/armFront", ClipProperty.Rotation, (0, 70), (0.5f, 95), (1, 70))
            .Curve("body/armBack", ClipProperty.Rotation, (0, 95), (0.5f, 70), (1, 95))
            .Curve("body/armFront/forearm", ClipProperty.Rotation, (0, 10), (0.5f, 20), (1, 10))
            .Curve("body/armBack/forearm", ClipProperty.Rotation, (0, 20), (0.5f, 10), (1, 20))
            .Curve("legFront", ClipProperty.Rotation, (0, 25), (0.5f, -25), (1, 25))
            .Curve("legBack", ClipProperty.Rotation, (0, -25), (0.5f, 25), (1, -25))
            .Curve("legFront/shin", ClipProperty.Rotation, (0, -5), (0.25f, -30), (0.5f, -10), (0.75f, -2), (1, -5))
            .Curve("legBack/shin", ClipProperty.Rotation, (0, -10), (0.25f, -2), (0.5f, -5), (0.75f, -30), (1, -10))
            .Event(0f, "StartMove", 0.9f)
            .Event(0.25f, "Step")
            .Event(0.75f, "Step");

        // Both arms up over the head, then down on the barricade.
        var strike = new AnimationClip("strike", 0.9f)
            .Curve("body", ClipProperty.Rotation, (0, -4), (0.35f, 12), (0.5f, -22), (0.9f, -6))
            .Curve("body", ClipProperty.PositionY, (0, 0), (0.35f, 0.05f), (0.5f, -0.08f), (0.9f, 0))
            .Curve("body/head", ClipProperty.Rotation, (0, -6), (0.35f, 10), (0.5f, -14), (0.9f, -6))
            .Curve("body/armFront", ClipProperty.Rotation, (0, 60), (0.35f, 170), (0.5f, 60), (0.9f, 70))
            .Curve("body/armBack", ClipProperty.Rotation, (0, 70), (0.35f, 160), (0.5f, 55), (0.9f, 90))
            .Curve("body/armFront/forearm", ClipProperty.Rotation, (0, 20), (0.35f, 40), (0.5f, 0), (0.9f, 10))
            .Curve("body/armBack/forearm", ClipProperty.Rotation, (0, 20), (0.35f, 45), (0.5f, 5), (0.9f, 20))
            .Curve("legFront", ClipProperty.Rotation, (0, 10), (0.5f, 22), (0.9f, 10))
            .Curve("legBack", ClipProperty.Rotation, (0, -10), (0.5f, -18), (0.9f, -10))
            .Curve("legFront/shin", ClipProperty.Rotation, (0, -8), (0.5f, -16), (0.9f, -8))
            .Curve("legBack/shin", ClipProperty.Rotation, (0, -8), (0.9f, -8))
            .Event(0f, "StartMove", 0f)
            .Event(0.5f, "Hit");

        var c = new AnimatorController("Demo figure")
            .AddParameter("speedMove", AnimatorParameterType.Float, 1f)
            .AddParameter("move", AnimatorParameterType.Bool)
            .AddParameter("strike", AnimatorParameterType.Trigger);
        var layer = c.BaseLayer;
        var sStand = layer.AddState("Stand", stand);
        var sWalk = layer.AddState("Walk", walk, tag: "move", speedParameter: "speedMove");
        var sStrike = layer.AddState("Strike", strike, tag: "attack", loop: false);
        sStand.AddTransition("Walk", 0.15f).When("move", ConditionMode.If);
        sWalk.AddTransition("Stand", 0.2f).When("move", ConditionMode.IfNot);
        // Hung on the any-state list, so a strike can break into standing or walking without a
        // transition from each.
        layer.anyStateTransitions.Add(new AnimatorTransition("Strike", 0.1f).When("strike", ConditionMode.If));
        // The strike plays to its end before leaving. The two exits test opposite values of
        // "move", so just one of them fits at that moment.
        sStrike.AddTransition("Walk", 0.25f).AtExitTime(1f).When("move", ConditionMode.If);
        sStrike.AddTransition("Stand", 0.25f).AtExitTime(1f).When("move", ConditionMode.IfNot);
        return c;
    }

    // ---- painted parts ----

    static Transform Part(Transform parent, string name, Vector3 localPosition, Sprite sprite, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        // With the base of 10 the figure takes sorting orders 9 to 14.
        r.SortingOrder = 10 + order;
        return go.Transform;
    }

    /// <summary>
    /// Clamping keeps a brightened channel within a byte: 230 at k = 1.3 would be 299 and becomes
    /// 255. Alpha is left unscaled, so shading never makes a pixel see-through.
    /// </summary>
    static Color32 Shade(Color32 c, float k) => new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>
    /// Repeatable noise from 0 to 1: the same pixel and seed give the same value, so the figure
    /// looks alike each time. Callers divide x and y by 3 or 4 to get blocks of one value, which
    /// become stains.
    /// </summary>
    static float Grain(int x, int y, int seed)
    {
        // The products are meant to wrap: x * 73856093 already passes the int range at x = 30.
        unchecked
        {
            uint h = (uint)(x * 73856093 ^ y * 19349663 ^ seed * 83492791);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h >> 8) & 0xFFFF) / 65535f;
        }
    }

    /// <summary>A rounded limb hanging from its top (the joint), lit from the left, with a hand or a boot at its end.</summary>
    static Sprite Limb(int w, int h, Color32 c, float light, bool hand = false, bool boot = false)
    {
        var tex = new Texture(w, h, name: "limb");
        // Same colour as skin in Build; change both together, or the hands will not match the
        // forearms.
        var skinTone = new Color32(128, 146, 112, 255);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Runs across the limb from about -1 at the left edge to 1 at the right, measured
                // at pixel centres.
                float cx = (x + 0.5f - w / 2f) / (w / 2f);
                // The ends narrow over their last rows: at y = 0 the limit is 1 - 0.6 = 0.4, so a
                // 22-pixel limb is 8 pixels wide there.
                bool inside = MathF.Abs(cx) < 1 - (y < 4 ? (4 - y) * 0.15f : 0) - (y > h - 4 ? (y - h + 4) * 0.15f : 0);
                if (!inside) { tex.SetPixel32(x, y, default); continue; }
                var col = c;
                if (hand && y < 14) col = skinTone;
                if (boot && y < 14) col = new Color32(30, 24, 20, 255);
                float k = 0.6f + light * 0.5f - cx * 0.25f + (Grain(x, y, w * h) - 0.5f) * 0.2f;
                if (MathF.Abs(cx) > 0.78f) k *= 0.55f;   // dark outline
                // Tears and dried blood.
                if (Grain(x / 3, y / 3, 7) > 0.93f) col = new Color32(90, 18, 14, 255);
                tex.SetPixel32(x, y, Shade(col, k));
            }
        tex.Apply();
        // The pivot lies 4 pixels below the top, so the limb turns about a point inside its
        // rounded end and overlaps its parent there.
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 1f - 4f / h), Ppu);
    }

    static Sprite Torso(Color32 c)
    {
        const int w = 46, h = 96;
        var tex = new Texture(w, h, name: "torso");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cx = (x + 0.5f - w / 2f) / (w / 2f);
                // Widens from 0.82 at the hips to almost 1 at the shoulders. The float cast
                // matters: whole-number division would give 0 in every row.
                float width = 0.82f + 0.18f * (y / (float)h);
                if (MathF.Abs(cx) > width || y < 2) { tex.SetPixel32(x, y, default); continue; }
                var col = y < 14 ? new Color32(44, 46, 56, 255) : c;   // belt and trouser top
                float k = 0.85f - cx * 0.3f + (Grain(x, y, 3) - 0.5f) * 0.25f;
                if (MathF.Abs(cx) > width - 0.12f) k *= 0.5f;
                if (Grain(x / 4, y / 4, 11) > 0.9f) col = new Color32(100, 20, 16, 255);
                tex.SetPixel32(x, y, Shade(col, k));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.04f), Ppu);
    }

    static Sprite Head(Color32 skin)
    {
        const int s = 40;
        var tex = new Texture(s, s + 6, name: "head");
        for (int y = 0; y < s + 6; y++)
            for (int x = 0; x < s; x++)
            {
                // The skull's centre is 6 pixels above the middle of a 40-pixel square, leaving
                // the lowest rows to the neck. The 1.1 flattens it slightly.
                float dx = (x + 0.5f - s / 2f) / (s / 2f), dy = (y + 0.5f - (s / 2f + 6)) / (s / 2f);
                // Eight rows are enough to meet the skull, whose lowest painted row is y = 7.
                bool neck = y < 8 && MathF.Abs(dx) < 0.35f;
                if (dx * dx + dy * dy * 1.1f > 1 && !neck) { tex.SetPixel32(x, y, default); continue; }
                float k = 0.95f - dx * 0.25f + (Grain(x, y, 5) - 0.5f) * 0.2f;
                var col = skin;
                // The neck is spared the dark rim, which would otherwise draw a line where it
                // joins the head.
                if (dx * dx + dy * dy * 1.1f > 0.8f && !neck) k *= 0.55f;
                // Sunken eyes with a dull glow, a torn mouth.
                if (MathF.Abs(dx - 0.35f) < 0.14f && MathF.Abs(dy - 0.15f) < 0.1f) col = new Color32(230, 200, 60, 255);
                else if (dx > -0.1f && dx < 0.75f && MathF.Abs(dy + 0.4f) < 0.07f) col = new Color32(50, 10, 10, 255);
                tex.SetPixel32(x, y, Shade(col, k));
            }
        tex.Apply();
        // The pivot is low in the neck, about 2 pixels up, so the head nods from there.
        return Sprite.Create(tex, new Rect(0, 0, s, s + 6), new Vector2(0.5f, 0.05f), Ppu);
    }
}
