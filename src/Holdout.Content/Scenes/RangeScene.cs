using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A target range for the damage painting, reachable with "--scene range": two standing targets
/// of the same look in the hall, a rifle at the left that points where the mouse points and
/// fires with the left button. A scripted burst opens the range, so a run with "--frames N"
/// shows holes and blood on both targets (each bullet goes through both) and marks in the wall
/// and the floor.
/// </summary>
public static class RangeScene
{
    public const string Name = "range";

    /// <summary>Frames after start of the opening burst's shots (the rifle is ready again after 9 frames at 60 a second).</summary>
    public static readonly int[] OpeningShots = [20, 30, 40, 52, 62, 74];

    /// <summary>The frame of the opening burst's last shot.</summary>
    public static int OpeningEnd => OpeningShots[^1];

    static float FloorY => RoomArt.HallFloor;
    const float ViewHalfHeight = 2.6f;
    static readonly Vector2 view = new(0.6f, FloorY + 1.25f);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(view, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = ViewHalfHeight;
        var fit = camera.AddComponent<FitView>();
        fit.view = cam;
        fit.halfHeight = ViewHalfHeight;
        fit.halfWidth = ViewHalfHeight * 16f / 9f;
        cam.BackgroundColor = new Color(0.04f, 0.04f, 0.05f);
        Crosshair.Build();

        var room = new GameObject("Hall").AddComponent<SpriteRenderer>();
        room.Sprite = ContentArt.Sheet("room_hall")["room.hall"];
        room.Transform.LocalPosition = new Vector3(-8f, FloorY, 5f);
        room.SortingOrder = -100;
        // The range ends at the right edge of its view (16:9), where a missed shot stops; its
        // floor line is the targets'.
        RoomImpactsArt.Build(room.Transform, FloorY, -8f, view.X + ViewHalfHeight * 16f / 9f - 0.15f);
        HitEffectsArt.Build(room.Transform);

        var near = RangeFigure.Build("Target 1", new Vector2(0.9f, FloorY));
        RangeFigure.Build("Target 2", new Vector2(3.4f, FloorY));

        var shooter = Shooter(new Vector2(-3.3f, FloorY + 1.7f));
        // The opening burst: three shots at the first target's face, chest and belly (below its
        // reaching arms), whose bullets go on into the second target; two over their heads into
        // the end wall, and one into the floor in front of them.
        var feet = new Vector2(near.Transform.Position.X, near.Transform.Position.Y);
        shooter.scriptFrames.AddRange(OpeningShots);
        shooter.scriptAims.AddRange([
            feet + new Vector2(-0.45f, 1.82f), feet + new Vector2(-0.35f, 1.35f), feet + new Vector2(-0.3f, 0.88f),
            feet + new Vector2(4.1f, 3.2f), feet + new Vector2(4.1f, 2.7f), feet + new Vector2(-1.6f, 0f)]);

        var label = new GameObject("Hint").AddComponent<TextRenderer>();
        // Along the top left of the view (16:9).
        float left = view.X - ViewHalfHeight * 16f / 9f + 0.2f, top = view.Y + ViewHalfHeight - 0.15f;
        label.Transform.LocalPosition = new Vector3(left, top, 0f);
        label.Anchor = TextAnchor.UpperLeft;
        label.Size = 0.2f;
        label.Color = new Color(0.92f, 0.88f, 0.8f);
        label.SortingOrder = 500;
        label.Text = "Target range: aim with the mouse, hold the left button to fire.";
        var count = new GameObject("Copies").AddComponent<TextRenderer>();
        count.Transform.LocalPosition = new Vector3(left, top - 0.28f, 0f);
        count.Anchor = TextAnchor.UpperLeft;
        count.Size = 0.16f;
        count.Color = new Color(0.75f, 0.7f, 0.62f);
        count.SortingOrder = 500;
        count.GameObject.AddComponent<RangeReadout>().text = count;
        count.GameObject.AddComponent<DeveloperText>().target = count;
    }

    /// <summary>The range's rifle at <paramref name="at"/>, with its streak and muzzle flash.</summary>
    internal static RangeShooter Shooter(Vector2 at)
    {
        var go = new GameObject("Rifle");
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var sprite = go.AddComponent<SpriteRenderer>();
        var rifle = ContentArt.Sheet("weapons").Entry("rifle.fire.1");
        sprite.Sprite = rifle.Sprite;
        sprite.SortingOrder = 300;

        var gun = WeaponTemplates.BuildLine("range.rifle", go);
        var muzzle = rifle.Anchor("muzzle");
        gun.boltX = muzzle.X;
        gun.boltY = muzzle.Y;
        var audio = go.AddComponent<AudioSource>();
        gun.audioSource = audio;

        // The rifle's streak from the table, and a flash of the rifle's at the muzzle.
        var streak = WeaponTemplates.Art("rifle").tracer;
        var tracer = ShotTracer.Build(gun, 1, streak.seconds, streak.width, streak.color, 400);
        var flash = new GameObject("Flash", go.Transform).AddComponent<SpriteRenderer>();
        flash.Sprite = ContentArt.Sheet("muzzle")["flash.rifle.a.1"];
        flash.Transform.LocalPosition = new Vector3(muzzle.X, muzzle.Y, 0f);
        flash.SortingOrder = 310;
        flash.Enabled = false;
        tracer.flash = flash;

        var shooter = go.AddComponent<RangeShooter>();
        shooter.weapon = gun;
        return shooter;
    }
}
