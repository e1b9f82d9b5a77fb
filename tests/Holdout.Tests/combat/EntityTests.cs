/*
 * Checks the shared behaviour of Entity through TestEntity figures: health loss and death, damage
 * to AreaDamage zones, switching of hit colliders, and how bullets rate a corpse. Each test builds
 * its figures inside LoadScene, runs at least one frame so that start-up work is done, then calls
 * the entity directly without a weapon. Deaths are observed through IEntityDeath listeners, whose
 * order of creation matters in the chained-death test.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Combat;

/// <summary>
/// Keeps a list rather than a flag, so a repeated announcement or a wrong order shows up in the
/// assertions.
/// </summary>
public class DeathCounter : Behaviour, IEntityDeath
{
    [Runtime] public List<Entity> heard = new();
    public void OnDeathEntity(Entity entity) => heard.Add(entity);
}

public class EntityTests : GameTest
{
    [Fact]
    public void Health_never_goes_below_zero_and_death_is_announced_once_to_listeners_on_active_objects()
    {
        TestEntity? zombie = null;
        DeathCounter? manager = null, disabled = null, asleep = null;
        LoadScene(_ =>
        {
            zombie = Figures.Figure("Zombie", 3f, health: 10f);
            manager = new GameObject("Manager").AddComponent<DeathCounter>();
            disabled = new GameObject("Disabled").AddComponent<DeathCounter>();
            disabled.Enabled = false;   // a behaviour that is switched off still hears it
            var off = new GameObject("Off");
            // The inner object is itself switched on; it is its parent that is off. Listeners are
            // therefore judged by whether they are active in the whole hierarchy.
            asleep = new GameObject("Inside", off.Transform).AddComponent<DeathCounter>();
            off.SetActive(false);
        });
        // The clock has moved on by the time of death, so a timeDeath left at zero would fail the
        // comparison below.
        Frames(3);
        zombie!.HealthDamage(4f);
        Assert.Equal(6f, zombie.health);
        Assert.Empty(manager!.heard);

        // Only 6 health is left, so the 100 is cut off at 0 instead of reaching -94.
        zombie.HealthDamage(100f);
        Assert.Equal(0f, zombie.health);
        Assert.True(zombie.isDead);
        Assert.Equal((float)Time.time, zombie.timeDeath);
        Assert.Equal([zombie], manager.heard);
        Assert.Equal([zombie], disabled!.heard);
        Assert.Empty(asleep!.heard);

        // Damage to a dead entity must neither change its health nor announce the death again.
        zombie.HealthDamage(5f);
        Assert.Equal(0f, zombie.health);
        Assert.Single(manager.heard);
    }

    [Fact]
    public void A_death_listener_that_kills_another_entity_does_not_lose_the_first_death_for_the_others()
    {
        TestEntity? a = null, b = null;
        DeathCounter? later = null;
        LoadScene(_ =>
        {
            a = Figures.Figure("A", 2f, 1f);
            b = Figures.Figure("B", 4f, 1f);
            new GameObject("Chain").AddComponent<ChainKiller>().next = b;
            later = new GameObject("Later").AddComponent<DeathCounter>();
        });
        Frames(1);
        a!.HealthDamage(1f);
        // Chain was created first, so it hears of A first and kills B from inside that call. B's
        // announcement runs to its end before A's carries on, which is why Later hears B and then
        // A.
        Assert.Equal([b!, a], later!.heard);
    }

    public class ChainKiller : Behaviour, IEntityDeath
    {
        public Entity? next;
        /// <summary>
        /// The comparison ends the chain: when B's own death arrives here, nothing more is damaged.
        /// </summary>
        public void OnDeathEntity(Entity entity) { if (entity != next) next!.HealthDamage(100f); }
    }

    [Fact]
    public void Every_zone_containing_the_point_takes_the_full_damage()
    {
        TestEntity? zombie = null;
        LoadScene(_ =>
        {
            zombie = Figures.Figure("Zombie", 0f);
            var torso = zombie.Transform.Find("Torso")!.GameObject;
            var inner = torso.AddComponent<AreaDamage>();
            inner.radius = 0.2f;
            inner.health = 10f;
            var hidden = new GameObject("Hidden", torso.Transform);
            hidden.AddComponent<AreaDamage>().health = 10f;
            hidden.SetActive(false);   // zones on inactive objects count as well
        });
        Frames(1);
        var zones = zombie!.areas;
        Assert.Equal(4, zones.Count);
        zombie.HitTestArea(new Vector2(0.1f, 1f), 3f);
        // The point is 0.1 from the torso's centre, so the torso zone, the inner one and the
        // hidden one each lose the full 3. The head's zone, centred at y = 1.85, is out of reach.
        // The order is torso, its added zone, its child, then head.
        Assert.Equal([997f, 7f, 7f, 1000f], zones.Select(z => z.health));

        // Widened and scaled radii: (0.2 + 0.3) × 2 reaches a point 0.9 from the centre.
        zombie.HitTestArea(new Vector2(0.9f, 1f), 1f, 0.3f, 2f);
        Assert.Equal(6f, zones[1].health);
    }

    [Fact]
    public void Switching_hit_colliders_leaves_solid_colliders_and_material_less_triggers_alone()
    {
        TestEntity? zombie = null;
        LoadScene(_ => zombie = Figures.Figure("Zombie", 0f));
        Frames(1);
        var all = zombie!.GetComponentsInChildren<Collider2D>(includeInactive: true);
        // TestEntity.Start has already switched these off, during the frame above.
        Assert.All(all.Where(c => c.IsTrigger && c.SharedMaterial is not null), c => Assert.False(c.Enabled));
        zombie.SetActiveTriggers(true);
        Assert.All(all, c => Assert.True(c.Enabled));
        // The solid box and the sensor are switched off by hand, so a call that wrongly touched
        // them would give a count above 2 below.
        foreach (var c in all.Where(c => !(c.IsTrigger && c.SharedMaterial is not null))) c.Enabled = false;
        zombie.SetActiveTriggers(true);
        Assert.Equal(2, all.Count(c => c.Enabled));
        zombie.SetActiveTriggers(false);
        Assert.All(all, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void A_designer_list_of_colliders_is_used_as_given()
    {
        TestEntity? zombie = null;
        LoadScene(_ =>
        {
            zombie = Figures.Figure("Zombie", 0f);
            // Filled before Start runs, the list limits switching to the head, so the torso's
            // collider stays on although it would otherwise qualify.
            zombie.collidersBody.Add(zombie.Transform.Find("Head")!.GameObject.GetComponent<Collider2D>());
        });
        Frames(1);
        var torso = zombie!.Transform.Find("Torso")!.GameObject.GetComponent<Collider2D>()!;
        Assert.True(torso.Enabled);
        Assert.False(zombie.collidersBody[0]!.Enabled);
    }

    [Fact]
    public void Corpses_are_low_priority_unless_they_died_just_now()
    {
        TestEntity? zombie = null;
        LoadScene(_ => zombie = Figures.Figure("Zombie", 0f));
        Frames(2);
        var ray = new List<RaycastHit2D>();
        Assert.False(zombie!.IsLowPriorityBullet(ray, true));
        zombie.Death();
        // Still in the frame of the death, the body counts as a normal target; one frame later it
        // no longer does.
        Assert.False(zombie.IsLowPriorityBullet(ray, true));
        Frames(1);
        Assert.True(zombie.IsLowPriorityBullet(ray, false));
        Assert.True(zombie.BulletOfDamage(default, null!));
    }
}
