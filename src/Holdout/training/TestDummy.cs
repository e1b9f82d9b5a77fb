using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A training dummy: stands (its bodies kinematic), takes holes and pushes from bullets but no
/// harm, and falls as a ragdoll when a kick fells it. The newest fallen dummies are kept, the
/// oldest beyond the limit removed.
/// </summary>
public class TestDummy : Entity
{
    public const int DefaultRagdolls = 4, RegistrySize = 2;

    /// <summary>Dummies felled in this scene.</summary>
    public static int kills;
    /// <summary>The newest fallen dummies, newest first.</summary>
    public static TestDummy?[] ragdolls = new TestDummy?[DefaultRagdolls];
    /// <summary>The dummies a kick can reach; a slot whose dummy was removed or has fallen counts as free.</summary>
    public static readonly TestDummy?[] entities = new TestDummy?[RegistrySize];

    /// <summary>How many fallen dummies a scene keeps (at least 1); setting it empties the list.</summary>
    public static int maxRagdolls
    {
        get => ragdolls.Length;
        set => ragdolls = new TestDummy?[Math.Max(value, 1)];
    }

    /// <summary>The kick reaches dummies this near the player's x.</summary>
    public static float reachStrike = 3.5f;

    public Material? materialHolesSkin;
    public List<SpriteRenderer?> spritesRigidbodies = new();
    public List<Rigidbody2D?> rigidbodies = new();
    /// <summary>Spin in degrees a second the bodies get as the dummy falls (negative: over away from the player).</summary>
    public float fallSpin;
    /// <summary>Bodies within this of a hit point take its hole and push.</summary>
    public float radiusHit = 0.2f;

    Vector2 force;
    readonly List<Collider2D> colldersHit = new();

    static TestDummy()
    {
        StaticState.Register(static () =>
        {
            kills = 0;
            ragdolls = new TestDummy?[DefaultRagdolls];
            Array.Clear(entities);
            reachStrike = 3.5f;
        });
    }

    /// <summary>Whether the dummy holds a slot of <see cref="entities"/>.</summary>
    public bool Registered => Array.IndexOf(entities, this) >= 0;

    protected override void Start()
    {
        if (DamageOfSprite.enabledComponents && materialHolesSkin is not null && SpriteHoles.testedNameShader.Length == 0)
            SpriteHoles.TestMaterial(materialHolesSkin);
        foreach (var b in rigidbodies)
            if (b.Exists()) b.IsKinematic = true;
        SetActiveTriggers(false);
        Register();
    }

    void Register()
    {
        for (int i = 0; i < entities.Length; i++)
        {
            var d = entities[i];
            // A fallen dummy stays on the floor, but its slot is free for the next one.
            if (d.Exists() && !d.isDead) continue;
            entities[i] = this;
            return;
        }
        Log.Warning($"TestDummy '{Name}': the {entities.Length} places for standing dummies are taken; a kick cannot reach it.");
    }

    public override void OnHitBullet(HitBullet hitBullet)
    {
        var c = hitBullet.raycastHit.Collider;
        var weapon = hitBullet.weapon;
        if (!c.Exists() || weapon is null) return;
        var point = hitBullet.raycastHit.Point;
        Physics2D.OverlapCircleAll(point, radiusHit, weapon.layerBodies, colldersHit);
        try
        {
            if (c.GameObject.Tag == GameObject.Tag && DamageOfSprite.enabledComponents && materialHolesSkin is not null)
                foreach (var r in spritesRigidbodies)
                    if (r.Exists() && Touches(r.GameObject))
                        SpriteHoles.AddHole(r, point, materialHolesSkin);
            if (colldersHit.Count == 0) return;
            force = hitBullet.raycastHit.Normal * (-(hitBullet.power * weapon.impulse) / colldersHit.Count);
            foreach (var b in rigidbodies)
                if (b.Exists() && Touches(b.GameObject))
                    b.AddForceAtPosition(force, point);
        }
        finally { colldersHit.Clear(); }
    }

    bool Touches(GameObject go)
    {
        for (int i = 0; i < colldersHit.Count; i++)
            if (colldersHit[i].GameObject == go) return true;
        return false;
    }

    public override void Death()
    {
        if (isDead) return;
        base.Death();
        foreach (var b in rigidbodies)
            if (b.Exists())
            {
                b.IsKinematic = false;
                b.WakeUp();
                if (fallSpin != 0f) b.AngularVelocity = fallSpin;
            }
        var last = ragdolls[^1];
        if (last.Exists()) World.Destroy(last.GameObject);
        for (int i = ragdolls.Length - 1; i > 0; i--) ragdolls[i] = ragdolls[i - 1];
        ragdolls[0] = this;
        kills++;
    }

    /// <summary>The player's kick: up to <paramref name="hits"/> standing dummies within reach of <paramref name="player"/>'s x fall; true when one did.</summary>
    public static bool PlayerStrike(Transform player, int hits)
    {
        int struck = 0;
        float x = player.Position.X;
        for (int i = 0; i < entities.Length && struck < hits; i++)
        {
            var d = entities[i];
            if (!d.Exists() || d.isDead) continue;
            if (MathF.Abs(d.Transform.Position.X - x) > reachStrike) continue;
            d.Death();
            struck++;
        }
        return struck > 0;
    }
}
