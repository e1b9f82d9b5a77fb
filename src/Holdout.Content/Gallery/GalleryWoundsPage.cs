using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The page of what a shot leaves: the hole and blood stamps a body's zones take in turn, painted
/// into a torso; the hole shader's variants on one part; a target shot again and again by the
/// range's rifle (its streak and flash, the spurt, the mist, the drops, the flinch, the holes), the
/// blood and dust animations, and the marks a miss leaves in the wall and the floor.
/// </summary>
public static class GalleryWoundsPage
{
    const string Skin = RangeFigure.Skin;
    // About 13 pixels at 1280 × 720, the smallest text the gallery shows.
    const float LabelSize = 0.16f;

    public static GalleryPage Page() => new()
    {
        Title = "Wounds, marks and tracers",
        Caption = "Stamp variants painted and in the hole shader; a target under the range's rifle; the blood and dust of a hit; a miss's marks",
        Room = "room.hall",
        Dim = 0.55f,
        World = World,
    };

    static void World(GalleryArt art, Transform parent)
    {
        var zombie = ZombieTemplates.Art(ZombieTemplates.Table[RangeFigure.Kind]);
        var stamps = ContentArt.Sheet("stamps");
        var look = ContentArt.Sheet(RangeFigure.Sheet);
        var meat = ContentArt.Sheet("zombie_meat").SpriteOnOwnTexture("zombie.meat.standard.torso");
        var torso = look.SpriteOnOwnTexture(Rig.SpriteName(Skin, "torso"));
        var centre = RangeFigure.OpaqueBounds(torso).Center;

        // Painted: each of the pairs a figure's zones take in turn, in one torso each.
        GalleryWorld.Label(parent, "Painted wounds: the stamp pairs a figure's zones take in turn", new Vector2(-4.1f, 3.3f), 0.17f);
        for (int i = 0; i < zombie.holeStamp.Length; i++)
        {
            var hole = stamps.SpriteOnOwnTexture(zombie.holeStamp[i]);
            var blood = stamps.SpriteOnOwnTexture(zombie.bloodStamp[i % zombie.bloodStamp.Length]);
            var copy = torso.Texture.Copy(torso.Name + " painted " + NumberText.Format(i + 1));
            var pixel = centre * torso.PixelsPerUnit + torso.Pivot;
            SpriteWithDamage.AddHoleTexture(copy, hole.Texture, pixel.X, pixel.Y, 15 + 30 * i);
            SpriteWithDamage.AddBlood(copy, blood.Texture, pixel.X, pixel.Y, 15 + 30 * i);
            var painted = Sprite.Create(copy, new Rect(0, 0, copy.Width, copy.Height), torso.NormalizedPivot, torso.PixelsPerUnit, name: copy.Name);
            var at = new Vector2(-6.8f + i * 1.8f, 1.3f) - centre * 2f;
            GalleryWorld.Sprite(parent, meat, at, 10, 2f);
            GalleryWorld.Sprite(parent, painted, at, 11, 2f);
            GalleryWorld.Label(parent, zombie.holeStamp[i], new Vector2(-6.8f + i * 1.8f, 0.5f), LabelSize);
            GalleryWorld.Label(parent, zombie.bloodStamp[i % zombie.bloodStamp.Length], new Vector2(-6.8f + i * 1.8f, 0.28f), LabelSize, GalleryWorld.DimLabelColor);
        }

        // The hole shader: one part's holes take its variants in turn.
        GalleryWorld.Label(parent, "The hole shader: one part's holes, each its own variant", new Vector2(-4.1f, -0.15f), 0.17f);
        var shaded = GalleryWorld.Sprite(parent, torso, new Vector2(-6.2f, -2.2f) - centre * 2f, 11, 2f);
        GalleryWorld.Sprite(parent, meat, new Vector2(-6.2f, -2.2f) - centre * 2f, 10, 2f);
        var m = shaded.Material;
        m.Shader = Shader.SpriteHoles;
        m.SetTexture("_HoleTex", HoleStamps.Strip(zombie.shaderHole, Refuse));
        m.SetInt("_HoleVariants", zombie.shaderHole.Length);
        m.SetTexture("_BloodTex", HoleStamps.Strip(zombie.shaderBlood, Refuse));
        m.SetInt("_BloodVariants", zombie.shaderBlood.Length);
        m.SetInt("_WidthMainTex", torso.Texture.Width);
        m.SetInt("_HeightMainTex", torso.Texture.Height);
        var size = RangeFigure.OpaqueBounds(torso);
        int n = Math.Min(zombie.shaderHole.Length, Shader.MaxHoles);
        for (int i = 0; i < n; i++)
        {
            var local = new Vector2(size.Center.X + (i % 2 == 0 ? -0.25f : 0.25f) * size.Width, size.YMax - (i + 0.5f) / n * size.Height);
            var p = local * torso.PixelsPerUnit + torso.Pivot;
            m.SetVector("PositionHole" + NumberText.Format(i + 1), new Vector4(p.X, p.Y, 30 * i, i));
        }
        m.SetInt("CurrentHole", n);
        for (int i = 0; i < zombie.shaderHole.Length; i++)
        {
            var at = new Vector2(-4.7f + i * 1.2f, -1.6f);
            GalleryWorld.Sprite(parent, stamps[zombie.shaderHole[i]], at, 11, 3f);
            GalleryWorld.Label(parent, zombie.shaderHole[i], at + new Vector2(0f, -0.45f), LabelSize, GalleryWorld.DimLabelColor);
        }

        // A miss's marks and the animations of a hit, enlarged twice.
        var effects = ContentArt.Sheet("effects");
        string[] marks = ["hole.wall.1", "hole.wall.2", "hole.wall.3", "hole.wood.1"];
        for (int i = 0; i < marks.Length; i++)
        {
            var at = new Vector2(-4.7f + i * 1.2f, -3.0f);
            GalleryWorld.Sprite(parent, effects[marks[i]], at, 11, 2f);
            GalleryWorld.Label(parent, marks[i], at + new Vector2(0f, -0.35f), LabelSize, GalleryWorld.DimLabelColor);
        }
        string[] moving = ["blood.spurt.a", "blood.spurt.b", "blood.cloud.a", "dust.hit"];
        var bloodSheet = ContentArt.Sheet("blood");
        for (int i = 0; i < moving.Length; i++)
        {
            var a = bloodSheet.FindAnimation(moving[i]) ?? effects.FindAnimation(moving[i])!;
            var at = new Vector2(1.2f + i * 1.75f, 2.6f);
            GalleryWorld.Animated(parent, a, at - (i < 2 ? new Vector2(0.6f, 0f) : Vector2.Zero), 20 + i, 1f, offset: i * 0.1f, rest: 0.3f);
            GalleryWorld.Label(parent, moving[i], at + new Vector2(0f, -0.55f), LabelSize, GalleryWorld.DimLabelColor);
        }

        // The range in small: a target, the range's rifle shooting at it and past it, with the room's marks and the hit effects.
        float floor = GalleryWorld.FloorLine;
        var range = new GameObject("Range", parent);
        RoomImpactsArt.Build(range.Transform, floor, -8f, 7.8f);
        HitEffectsArt.Build(range.Transform);
        var target = RangeFigure.Build("Target", new Vector2(5.2f, floor));
        target.Transform.SetParent(range.Transform);
        var shooter = RangeScene.Shooter(new Vector2(1.2f, floor + 1.6f));
        shooter.Transform.SetParent(range.Transform);
        shooter.followMouse = false;
        var feet = new Vector2(5.2f, floor);
        shooter.scriptFrames.AddRange([30, 75, 120, 165, 210]);
        shooter.scriptAims.AddRange([feet + new Vector2(-0.45f, 1.82f), feet + new Vector2(-0.3f, 0.9f), feet + new Vector2(2.6f, 2.6f), feet + new Vector2(-0.1f, 0.45f), feet + new Vector2(-0.6f, 1.35f)]);
        shooter.scriptRepeat = 240;
        GalleryWorld.Label(parent, "The range's rifle at a target and past it", new Vector2(4.2f, 1.55f), 0.15f);
    }

    static Exception Refuse(string why) => new InvalidOperationException("gallery stamps: " + why);
}
