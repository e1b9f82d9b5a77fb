using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A rocket: a physics body flying straight at constant velocity that explodes where a short ray
/// ahead of it meets a body. The explosion is its own line weapon fired from just before the
/// contact (a burst of rays), its sound and pictures, and the shared shake of the view. The
/// rocket is removed a fixed time after it was created.
/// </summary>
public class Rocket : Behaviour
{
    public LayerMask layerBodies = LayerMask.All;
    public float distanceRayHit = 2f;
    /// <summary>The explosion lies this far before the contact point.</summary>
    public float slideExplode = 0.5f;
    public float timerLive = 3f;
    public float distLivedEntity = 20f;
    /// <summary>Shake amplitude (x; y 1.3 times it).</summary>
    public float distanceSnake = 0.1f;
    /// <summary>Shake duration in seconds; 0 = no shake.</summary>
    public float timeSnake = 0.5f;
    /// <summary>Number of shake half-swings.</summary>
    public int periodSnake = 6;
    /// <summary>Aim distance of the explosion's shot.</summary>
    public float distanceShot = 20f;
    /// <summary>Hidden when the rocket explodes (the rocket's picture and its flame).</summary>
    public List<GameObject?> hideOnExplode = new();
    /// <summary>Shown and played when the rocket explodes.</summary>
    public List<AnimatorSprite?> explosion = new();
    /// <summary>The motor's loop: it plays from the launch until the rocket explodes or is removed.</summary>
    public AudioSource? flightSound;
    /// <summary>Go off where the rocket explodes and outlive it (its fire, smoke, debris and scorch).</summary>
    public List<BlastEffect?> blasts = new();

    [Runtime] public MethodHitsBullets? onHitsBullets;
    [Runtime] public Rigidbody2D? body;
    [Runtime] public WeaponLine? weapon;
    [Runtime] public AudioSource? audioSource;

    Collider2D? startCollider;
    bool hitInDead = true;
    bool exploded;
    float bornAt;

    public bool Exploded => exploded;
    public bool HitInDead => hitInDead;

    protected override void Awake()
    {
        weapon = GetComponent<WeaponLine>();
        body = GetComponent<Rigidbody2D>();
        audioSource = GetComponent<AudioSource>();
        if (weapon is null) Log.Warning($"Rocket '{Name}': no WeaponLine on the rocket; its explosion hits nothing.");
        foreach (var e in explosion)
            if (e.Exists()) e.GameObject.SetActive(false);
        bornAt = (float)Time.time;
        Invoke(nameof(DeleteFromStage), timerLive);
    }

    /// <summary>Places the rocket and launches it with <paramref name="speed"/> (a velocity).</summary>
    public void SetTransform(Vector3 globalPosition, float rotation, Vector2 speed)
    {
        var p = new Vector2(globalPosition.X, globalPosition.Y);
        Transform.SetPositionAndRotation(new Vector3(p, 0f), rotation);
        if (body is not null)
        {
            body.SetPose(p, rotation);
            body.Velocity = speed;
        }
        WeaponLine.ActivateTriggers();
        startCollider = Projectiles.StartCollider(p, layerBodies);
        hitInDead = Projectiles.HitInDead(Transform.Position, distLivedEntity);
        if (!exploded && flightSound.Exists() && !flightSound.IsPlaying) flightSound.Play();
    }

    protected override void FixedUpdate()
    {
        if (exploded || body is null || !body.Simulated) return;
        WeaponLine.ActivateTriggers();
        var direction = Projectiles.Forward(Transform);
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        var startObject = startCollider.Exists() ? startCollider.GameObject : null;
        if (!Projectiles.FirstAccepted(origin, direction, distanceRayHit, layerBodies, startObject, GameObject, hitInDead, out var hit)) return;

        body.Velocity = Vector2.Zero;
        body.Simulated = false;
        var at = hit.Point - slideExplode * direction;
        Transform.Position = new Vector3(at, 0f);
        Explode();
    }

    void Explode()
    {
        exploded = true;
        startCollider = null;
        if (flightSound.Exists()) flightSound.Stop();
        foreach (var go in hideOnExplode)
            if (go.Exists()) go.SetActive(false);
        foreach (var e in explosion)
        {
            if (!e.Exists()) continue;
            Projectiles.ShowAndPlay(e);
        }
        foreach (var b in blasts)
            if (b.Exists()) b.Play();
        weapon?.Shot(distanceShot, onHitsBullets ?? Ignore);
        if (audioSource.Exists()) audioSource.Play();
        CameraShake.Shake(distanceSnake, periodSnake, timeSnake);
        KeepForExplosion();
    }

    /// <summary>
    /// A rocket that explodes late in its life stays until its explosion has been heard and seen
    /// to the end: the sound and the pictures are on the rocket and go with it.
    /// </summary>
    void KeepForExplosion()
    {
        float outro = audioSource.Exists() && audioSource.Clip.Exists() ? audioSource.Clip.Length : 0f;
        foreach (var e in explosion)
            if (e.Exists() && e.animations.Length > 0 && e.speed > 0) outro = MathF.Max(outro, e.animations[0].Count / (float)e.speed);
        float left = timerLive - ((float)Time.time - bornAt);
        if (outro <= left) return;
        CancelInvoke(nameof(DeleteFromStage));
        Invoke(nameof(DeleteFromStage), outro);
    }

    static void Ignore(HitBullet hit) { }

    public void DeleteFromStage()
    {
        CancelInvoke(nameof(DeleteFromStage));
        WeaponLine.DeactivateTriggers();
        World.Destroy(GameObject);
    }

    // Removed in flight (its time ran out, the room unloaded): the motor must not go on.
    protected override void OnDestroy() => flightSound?.Stop();
}
