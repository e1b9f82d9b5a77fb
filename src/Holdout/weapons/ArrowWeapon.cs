using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// An arrow in flight: it moves under a fraction of the world's gravity without turning, looks a
/// short way ahead each physics tick, and on a body fires its own line weapon into it. Flesh
/// keeps it (a stuck-arrow picture just behind the part, the flying arrow removed); anything else
/// throws it back to fall as a physics body until its time runs out.
/// </summary>
public class ArrowWeapon : Behaviour
{
    public LayerMask layerBodies = LayerMask.All;
    /// <summary>The surface kind of flesh: a hit on a material of this name makes the arrow stick.</summary>
    public PhysicsMaterial2D? materialBody;
    /// <summary>Length of the look-ahead ray; the arrow's line weapon reaches one unit further.</summary>
    public float distanceHit = 1f;
    /// <summary>Seconds until an arrow that hit nothing is removed.</summary>
    public float timerLive = 3f;
    /// <summary>Fraction of the world's gravity acting on the arrow.</summary>
    public float scaleGravity = 0.25f;
    /// <summary>With a living entity nearer than this at launch the arrow passes through corpses.</summary>
    public float distLivedEntity = 20f;
    /// <summary>The picture of the arrow stuck in a body.</summary>
    public Sprite? spriteHit;
    /// <summary>Damage of the further hits of a shot once the arrow is in flesh.</summary>
    public float damageInFlesh = 3f;
    /// <summary>Aim distance of the arrow's shot into what it met.</summary>
    public float distanceShot = 30f;
    /// <summary>Stuck arrows turn by a whole number of degrees in [-turnStuck, turnStuck).</summary>
    public int turnStuck = 20;
    /// <summary>A bouncing arrow spins with a whole-number torque in [-torqueBounce, torqueBounce).</summary>
    public int torqueBounce = 90;

    /// <summary>Set by the bow: the bow's hit handler.</summary>
    [Runtime] public MethodHitsBullets? onHitsBullets;
    /// <summary>The arrow's own line weapon.</summary>
    [Runtime] public WeaponLine? weapon;

    Collider2D? startCollider;
    Vector2 velocity;
    Rigidbody2D? body;
    bool hitInDead = true;
    bool deleted;
    bool started;
    bool anyHit;
    MethodHitsBullets? onArrowHit;

    /// <summary>The arrow's velocity in flight.</summary>
    public Vector2 Velocity => velocity;

    /// <summary>The arrow has been taken off the stage (stuck or expired).</summary>
    public bool Deleted => deleted;

    /// <summary>Whether the arrow may hit corpses (no living entity was near at launch).</summary>
    public bool HitInDead => hitInDead;

    /// <summary>Places the arrow at <paramref name="globalPosition"/> turned by <paramref name="rotation"/> and launches it along its x axis.</summary>
    public void OnShot(Vector3 globalPosition, float rotation, float speed)
    {
        Transform.Position = globalPosition with { Z = 0f };
        Transform.LocalRotation = rotation;
        velocity = Projectiles.Forward(Transform) * speed;
        // The hit colliders stay on while projectiles fly; the one at the launch point must be found.
        WeaponLine.ActivateTriggers();
        startCollider = Projectiles.StartCollider(new Vector2(globalPosition.X, globalPosition.Y), layerBodies);
        hitInDead = Projectiles.HitInDead(Transform.Position, distLivedEntity);
    }

    protected override void Start()
    {
        started = true;
        onArrowHit = OnHitsBulletsArrow;
        weapon = GetComponent<WeaponLine>();
        if (weapon is null) Log.Warning($"ArrowWeapon '{Name}': no WeaponLine on the arrow; it hits nothing.");
        else weapon.distance = distanceHit + 1f;
        body = GetComponent<Rigidbody2D>();
        if (body is not null) body.Simulated = false;
        Invoke(nameof(DeleteFromStage), timerLive);
        Step();
    }

    protected override void FixedUpdate()
    {
        if (started) Step();
    }

    void Step()
    {
        if (!Enabled || deleted) return;
        float dt = Time.fixedDeltaTime;
        velocity.Y += dt * scaleGravity * Physics2D.Gravity.Y;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, 0f);

        WeaponLine.ActivateTriggers();
        var direction = Projectiles.Forward(Transform);
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        var startObject = startCollider.Exists() ? startCollider.GameObject : null;
        if (!Projectiles.FirstAccepted(origin, direction, distanceHit, layerBodies, startObject, GameObject, hitInDead, out var hit)) return;

        Enabled = false;
        Transform.Position = new Vector3(hit.Point - direction, 0f);
        if (weapon is null) return;
        anyHit = false;
        weapon.Shot(distanceShot, onArrowHit!);
        // A floor or a wall without a surface kind gives no hit: the arrow drops off it.
        if (!anyHit && !deleted) Bounce();
    }

    /// <summary>The arrow's hit callback: flesh keeps the arrow, anything else throws it back.</summary>
    public void OnHitsBulletsArrow(HitBullet hit)
    {
        anyHit = true;
        var collider = hit.raycastHit.Collider;
        // One stuck arrow per arrow: a second hit of the same shot only passes the hit on.
        if (!deleted && collider.Exists())
        {
            var material = collider.SharedMaterial;
            if (material is not null && materialBody is not null && material.Name == materialBody.Name) Stick(hit, collider);
            else Bounce();
        }
        onHitsBullets?.Invoke(hit);
    }

    void Stick(HitBullet hit, Collider2D collider)
    {
        weapon?.SetDamage(damageInFlesh);
        var stuck = new GameObject(Name + "Hit", collider.Transform);
        stuck.Transform.Position = new Vector3(hit.raycastHit.Point, 0f);
        stuck.Transform.Rotation = Transform.Rotation + GameRandom.Range(-turnStuck, turnStuck);
        var renderer = stuck.AddComponent<SpriteRenderer>();
        renderer.Sprite = spriteHit;
        var under = collider.GetComponent<SpriteRenderer>();
        if (under is not null)
        {
            renderer.SortingLayerID = under.SortingLayerID;
            renderer.SortingOrder = under.SortingOrder - 1;
        }
        DeleteFromStage();
    }

    void Bounce()
    {
        if (body is null) return;
        body.Simulated = true;
        body.SetPose(new Vector2(Transform.Position.X, Transform.Position.Y), Transform.Rotation);
        body.AddForce(-velocity);
        body.AddTorque(GameRandom.Range(-torqueBounce, torqueBounce));
    }

    /// <summary>Takes the arrow off the stage.</summary>
    public void DeleteFromStage()
    {
        CancelInvoke(nameof(DeleteFromStage));
        WeaponLine.DeactivateTriggers();
        deleted = true;
        World.Destroy(GameObject);
    }
}
