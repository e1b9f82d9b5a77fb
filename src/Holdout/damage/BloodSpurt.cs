using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A spurt of blood out of a wound, thrown along the shot that made it: its picture (a frame
/// animation drawn along +x, on a child) comes out where the bullet leaves the part hit, turned
/// along the bullet's flight; the spurt drifts on that way, and the object hides when the frames
/// have been shown. The part it comes out of
/// flinches. Placed by the bullet-hit effects, which tell it of the hit.
/// </summary>
public class BloodSpurt : Behaviour
{
    /// <summary>World units a second the spurt drifts along the shot.</summary>
    public float speed = 1f;
    /// <summary>Random spread around the shot's direction, degrees either way.</summary>
    public float angleScatter = 10f;
    /// <summary>The picture's size, drawn between these for each spurt.</summary>
    public float scaleMin = 1f, scaleMax = 1f;
    /// <summary>How far through the part hit the spurt starts: 1 where the bullet leaves it, less to start inside its outline.</summary>
    public float through = 1f;
    /// <summary>The child that shows the spurt.</summary>
    public AnimatorSprite? picture;

    /// <summary>The way the spurt flies, a unit vector.</summary>
    [Runtime] public Vector2 direction = Vector2.UnitX;

    public void OnEffectHitBullet(HitBullet hitBullet)
    {
        var hit = hitBullet.raycastHit;
        var along = hitBullet.weapon.Exists() ? hit.Point - hitBullet.weapon.lastMuzzle : -hit.Normal;
        if (along.LengthSquared() < 1e-10f) along = -hit.Normal;
        if (along.LengthSquared() < 1e-10f) along = Vector2.UnitX;
        float angle = MathX.Atan2Deg(along.Y, along.X) + GameRandom.Range(-angleScatter, angleScatter);
        float a = angle * MathX.Deg2Rad;
        direction = new Vector2(MathF.Cos(a), MathF.Sin(a));

        if (picture.Exists())
        {
            // The hit effects move this object to the hit point and turn it to the surface normal
            // after telling it of the hit, so the picture is placed and turned against that: it
            // comes out where the bullet leaves the part, along the shot.
            float normalAngle = MathX.Atan2Deg(hit.Normal.Y, hit.Normal.X);
            var exit = (Exit(hit, direction) - hit.Point) * through;
            float n = -normalAngle * MathX.Deg2Rad;
            picture.Transform.LocalPosition = new Vector3(exit.X * MathF.Cos(n) - exit.Y * MathF.Sin(n), exit.X * MathF.Sin(n) + exit.Y * MathF.Cos(n), 0f);
            picture.Transform.LocalRotation = angle - normalAngle;
            float size = GameRandom.Range(scaleMin, scaleMax);
            // Drawn with its drops falling towards its own -y: mirrored for a shot to the left, so they still fall.
            picture.Transform.LocalScale = new Vector3(size, direction.X < 0f ? -size : size, 1f);
            picture.SwitchRandomAnimation();
            picture.GotoAndPlay(1);
        }

        if (hit.Collider.Exists() && hit.Collider.GetComponent<HitFlinch>() is { } flinch)
            flinch.Kick(hit.Point, direction, hitBullet.power);
    }

    /// <summary>
    /// Where a bullet from the hit point along <paramref name="direction"/> leaves the box it hit
    /// (the hit point itself for a collider of another shape).
    /// </summary>
    static Vector2 Exit(RaycastHit2D hit, Vector2 direction)
    {
        if (hit.Collider is not BoxCollider2D box || !box.Exists()) return hit.Point;
        var t = box.Transform;
        var from = t.InverseTransformPoint(new Vector3(hit.Point, 0f));
        var ahead = t.InverseTransformPoint(new Vector3(hit.Point + direction, 0f));
        var d = new Vector2(ahead.X - from.X, ahead.Y - from.Y);
        var min = box.Offset - box.Size * 0.5f;
        var max = box.Offset + box.Size * 0.5f;
        float k = float.MaxValue;
        if (d.X > 1e-6f) k = MathF.Min(k, (max.X - from.X) / d.X);
        else if (d.X < -1e-6f) k = MathF.Min(k, (min.X - from.X) / d.X);
        if (d.Y > 1e-6f) k = MathF.Min(k, (max.Y - from.Y) / d.Y);
        else if (d.Y < -1e-6f) k = MathF.Min(k, (min.Y - from.Y) / d.Y);
        return k is > 0f and < float.MaxValue ? hit.Point + direction * k : hit.Point;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + direction.X * speed * Time.deltaTime, p.Y + direction.Y * speed * Time.deltaTime, p.Z);
        if (!picture.Exists() || !picture.isPlaying) GameObject.SetActive(false);
    }
}
