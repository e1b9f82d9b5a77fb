using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>The rocket launcher: each shot launches a rocket from the bolt point; its explosion's hits earn score here and go on to the player.</summary>
public class WeaponRocketLaucher : Weapon
{
    public Template? rocket;
    public float speed = 10f;
    public Vector2 bolt;
    /// <summary>Score budget of one explosion hit.</summary>
    public float scoresHit = 10f;
    /// <summary>A hit is credited with this share of the explosion's bullets (rounded down).</summary>
    public float shareBullets = 0.2f;

    [Runtime] public Rocket? lastRocket;
    MethodHitsBullets? onHitsBulletsPlayer;
    MethodHitsBullets? onHits;

    public override void Shot(float distToAim, MethodHitsBullets onHitsBullets)
    {
        onHitsBulletsPlayer = onHitsBullets;
        base.Shot(distToAim, onHitsBullets);
        if (rocket is null)
        {
            Log.Warning($"WeaponRocketLaucher '{Name}': no rocket template; the shot launches nothing.");
            return;
        }
        var go = World.Instantiate(rocket);
        go.Name = rocket.Root.Name;
        var r = go.GetComponent<Rocket>();
        if (r is null)
        {
            Log.Warning($"WeaponRocketLaucher '{Name}': the rocket template has no Rocket.");
            World.Destroy(go);
            return;
        }
        var t = Transform;
        float rotation = t.LossyScale.X < 0f ? t.Rotation + 180f : t.Rotation;
        float a = rotation * MathX.Deg2Rad;
        r.SetTransform(t.TransformPoint(bolt.X, bolt.Y, 0f), rotation, new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed);
        r.onHitsBullets = onHits ??= OnHitsBullets;
        lastRocket = r;
    }

    /// <summary>An explosion's hit: credited through the player with a share of the explosion's bullets, then passed on.</summary>
    public void OnHitsBullets(HitBullet hit)
    {
        var shooter = player as Player ?? Player.onStage;
        var target = hit.raycastHit.Collider;
        if (shooter.Exists() && target.Exists() && hit.weapon is not null)
            shooter.AddScoresHits(target.GameObject, (int)MathF.Floor(hit.weapon.bullets * shareBullets), scoresHit, 1f);
        onHitsBulletsPlayer?.Invoke(hit);
    }
}
