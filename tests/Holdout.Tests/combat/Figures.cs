using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Combat;

/// <summary>
/// An entity kind for tests that does what the real kinds do with a hit: loses health, passes
/// the point to its zones, and writes the hit down (records are reused by the weapon, so it
/// copies what it needs). It switches its hit colliders off at start, as the kinds do.
/// </summary>
public class TestEntity : Entity
{
    public readonly record struct Hit(string Part, float Damage, float Power, int CountHits, int Bullet, int IdShot, bool ColliderOn, int RayLength);

    [Runtime] public List<Hit> hitsTaken = new();
    [Runtime] public List<bool> askedLowPriority = new();
    /// <summary>Calls the weapon's StopHitRayBullet from inside the hit.</summary>
    public bool stopsBullets;

    protected internal override void Start() => SetActiveTriggers(false);

    public override bool IsLowPriorityBullet(List<RaycastHit2D> raycastHit, bool hitFront)
    {
        askedLowPriority.Add(hitFront);
        return base.IsLowPriorityBullet(raycastHit, hitFront);
    }

    public override void OnHitBullet(HitBullet hitBullet)
    {
        var c = hitBullet.raycastHit.Collider!;
        hitsTaken.Add(new Hit(c.GameObject.Name, hitBullet.damage, hitBullet.power, hitBullet.countHits, hitBullet.bullet,
            hitBullet.idShot, c.Enabled, hitBullet.raycastAll.Count));
        HealthDamage(hitBullet.damage);
        HitTestArea(hitBullet.raycastHit.Point, hitBullet.damage);
        if (stopsBullets) hitBullet.weapon!.StopHitRayBullet();
    }
}

/// <summary>Builders for small fights: figures of a few body parts with hit colliders, and a gun.</summary>
public static class Figures
{
    public static readonly PhysicsMaterial2D Flesh = new("flesh");
    public static readonly PhysicsMaterial2D Cloth = new("cloth");

    /// <summary>The layer of the figures' solid bodies and sensors, which the test guns do not shoot at.</summary>
    public const int OtherLayer = 8;

    /// <summary>
    /// A figure standing at <paramref name="x"/>: a torso (0.4 wide, 1.2 high, centre at y = 1)
    /// and a head above it, both hit colliders of flesh, each with one full-circle zone; a
    /// solid body box and a material-less trigger (a sensor) that hit switching must leave alone.
    /// </summary>
    public static TestEntity Figure(string name, float x, float health = 100f)
    {
        var root = new GameObject(name);
        root.Transform.Position = new Vector3(x, 0f, 0f);
        var entity = root.AddComponent<TestEntity>();
        entity.health = health;

        var torso = Part(root.Transform, "Torso", new Vector2(0f, 1f), new Vector2(0.4f, 1.2f), Flesh);
        var torsoZone = torso.AddComponent<AreaDamage>();
        torsoZone.radius = 0.6f;
        torsoZone.health = 1000f;
        var head = Part(root.Transform, "Head", new Vector2(0f, 1.85f), new Vector2(0.3f, 0.3f), Flesh);
        head.AddComponent<AreaDamage>().health = 1000f;

        var body = new GameObject("Body", root.Transform) { Layer = OtherLayer };
        var solid = body.AddComponent<BoxCollider2D>();
        solid.Size = new Vector2(0.4f, 2f);
        solid.Offset = new Vector2(0f, 1f);
        solid.SharedMaterial = Flesh;
        var sensor = body.AddComponent<CircleCollider2D>();
        sensor.IsTrigger = true;
        sensor.Radius = 1f;
        return entity;
    }

    /// <summary>A body part with one hit collider (a trigger box of the given material).</summary>
    public static GameObject Part(Transform parent, string name, Vector2 local, Vector2 size, PhysicsMaterial2D? material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(local, 0f);
        HitBox(go, size, Vector2.Zero, material);
        return go;
    }

    public static BoxCollider2D HitBox(GameObject go, Vector2 size, Vector2 offset, PhysicsMaterial2D? material)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = true;
        box.SharedMaterial = material;
        return box;
    }

    /// <summary>A gun at (0, 1) pointing along +x, configured before its creation call.</summary>
    public static WeaponLine Gun(Action<WeaponLine>? configure = null, string name = "Gun")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var gun = go.AddComponent<WeaponLine>();
        gun.layerBodies = LayerMask.All.Without(OtherLayer);
        configure?.Invoke(gun);
        go.SetActive(true);
        return gun;
    }
}
