using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Base of damageable things (the zombie, the training dummy): health and death, the hit zones
/// under it, and its hit colliders — triggers with a physics material that are switched on only
/// while a shot's rays are cast. The entity kind decides what a hit does.
/// </summary>
public class Entity : Behaviour
{
    public float health = 1f;
    [Runtime] public bool isDead;
    /// <summary>Game time at which <see cref="Death"/> ran.</summary>
    [Runtime] public float timeDeath;
    /// <summary>The entity's colliders; when empty at first use, every collider under the entity.</summary>
    public List<Collider2D?> collidersBody = new();

    List<AreaDamage>? areasCache;
    bool collidersGathered;

    // One list per depth, so a death announced from inside a death listener has its own.
    static readonly List<List<IEntityDeath>> listenerLists = new();
    static int deathDepth;

    static Entity()
    {
        StaticState.Register(static () => deathDepth = 0);
    }

    /// <summary>Every hit zone on the entity's object and below, inactive ones included; gathered once.</summary>
    public IReadOnlyList<AreaDamage> areas
    {
        get
        {
            if (areasCache is null)
            {
                areasCache = new List<AreaDamage>();
                GameObject.GetComponentsInChildren(areasCache, includeInactive: true);
            }
            return areasCache;
        }
    }

    /// <summary>
    /// Asked by a line weapon for each hit on this entity before any hit is applied; true moves
    /// the hit behind all others on the ray. <paramref name="hitFront"/>: the hit lies nearer to
    /// the muzzle than the aimed point.
    /// </summary>
    public virtual bool IsLowPriorityBullet(List<RaycastHit2D> raycastHit, bool hitFront)
        => isDead && timeDeath != (float)Time.time;

    /// <summary>Whether a hit wounds the entity; the entity kinds ask it.</summary>
    public virtual bool BulletOfDamage(RaycastHit2D raycastHit, WeaponLine weapon) => true;

    /// <summary>The entry point of a line-weapon hit.</summary>
    public virtual void OnHitBullet(HitBullet hitBullet) { }

    /// <summary>The entry point of an explosion.</summary>
    public virtual void HitExplosion(GameObject source, float damage, Vector2 point, float impulse) { }

    /// <summary>Every zone of the entity that contains the point takes the damage, in list order.</summary>
    public void HitTestArea(Vector2 point, float damage)
    {
        var zones = areas;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone.Exists()) zone.HitTestPoint(point, damage, zone.radius);
        }
    }

    /// <summary>The same with every zone's radius widened by <paramref name="addRadius"/>, then scaled.</summary>
    public void HitTestArea(Vector2 point, float damage, float addRadius, float scaleRadius)
    {
        var zones = areas;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone.Exists()) zone.HitTestPoint(point, damage, (zone.radius + addRadius) * scaleRadius);
        }
    }

    /// <summary>Lowers the health, never below 0; dies on reaching 0 from alive.</summary>
    public void HealthDamage(float damage)
    {
        bool wasDead = isDead;
        health = MathF.Max(health - damage, 0f);
        if (!wasDead && health == 0f) Death();
    }

    /// <summary>Marks the entity dead and tells every death listener on an active object.</summary>
    public virtual void Death()
    {
        health = 0f;
        isDead = true;
        timeDeath = (float)Time.time;

        if (deathDepth == listenerLists.Count) listenerLists.Add(new List<IEntityDeath>());
        var listeners = listenerLists[deathDepth++];
        try
        {
            SceneSearch.Collect(listeners);
            for (int i = 0; i < listeners.Count; i++)
            {
                try { listeners[i].OnDeathEntity(this); }
                catch (Exception e) { Log.Error($"{e.GetType().Name} in {listeners[i].GetType().Name}.OnDeathEntity: {e.Message}\n{e.StackTrace}"); }
            }
        }
        finally
        {
            listeners.Clear();
            deathDepth--;
        }
    }

    /// <summary>
    /// Switches the hit colliders (triggers with a physics material) on or off; solid colliders
    /// and triggers without a material are left alone.
    /// </summary>
    public void SetActiveTriggers(bool value)
    {
        if (!collidersGathered)
        {
            collidersGathered = true;
            if (collidersBody.Count == 0)
            {
                var found = new List<Collider2D>();
                GameObject.GetComponentsInChildren(found, includeInactive: true);
                foreach (var c in found) collidersBody.Add(c);
            }
        }
        for (int i = 0; i < collidersBody.Count; i++)
        {
            var c = collidersBody[i];
            if (c.Exists() && c.IsTrigger && c.SharedMaterial is not null) c.Enabled = value;
        }
    }
}
