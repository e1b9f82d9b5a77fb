using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>The bow: each shot looses an arrow from the bolt point, whose hits come back here and go on to the player.</summary>
public class WeaponWithArrow : Weapon
{
    /// <summary>The arrow's template.</summary>
    public Template? arrow;
    public float speed = 10f;
    /// <summary>Where the arrow leaves, in the bow's local space.</summary>
    public Vector2 bolt;

    [Runtime] public ArrowWeapon? lastArrow;
    MethodHitsBullets? onHitsBulletsPlayer;
    MethodHitsBullets? onHits;

    public override void Shot(float distToAim, MethodHitsBullets onHitsBullets)
    {
        onHitsBulletsPlayer = onHitsBullets;
        base.Shot(distToAim, onHitsBullets);
        if (arrow is null)
        {
            Log.Warning($"WeaponWithArrow '{Name}': no arrow template; the shot looses nothing.");
            return;
        }
        var go = World.Instantiate(arrow);
        go.Name = arrow.Root.Name;
        var a = go.GetComponent<ArrowWeapon>();
        if (a is null)
        {
            Log.Warning($"WeaponWithArrow '{Name}': the arrow template has no ArrowWeapon.");
            World.Destroy(go);
            return;
        }
        var t = Transform;
        // A mirrored bow shoots the other way.
        float rotation = t.LossyScale.X < 0f ? t.Rotation + 180f : t.Rotation;
        a.OnShot(t.TransformPoint(bolt.X, bolt.Y, 0f), rotation, speed);
        a.onHitsBullets = onHits ??= OnHitsBullets;
        lastArrow = a;
    }

    /// <summary>An arrow's hit: the bow's hit sound, then the player's callback.</summary>
    public void OnHitsBullets(HitBullet hit)
    {
        GetWeapon()?.PlaySoundHit(hit);
        onHitsBulletsPlayer?.Invoke(hit);
    }
}
