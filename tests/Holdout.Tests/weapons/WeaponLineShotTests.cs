/*
 * Tests single calls of WeaponLine.Shot against figures and walls placed along the ray. Scene or
 * ShotgunBeforeAWall has to run first: it builds the bodies and the gun and steps three frames,
 * after which Fire shoots without a trigger. Each shot is checked from two sides, by what the
 * entities noted in hitsTaken and by the records handed to the callback, which callbacks gathers
 * in the order of the hits. The weapon reuses those records, so a test reads them before it shoots
 * again.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Combat;

namespace Holdout.Tests.Weapons;

/// <summary>What one shot does along its rays: which bodies it hits, in what order, with what power.</summary>
public class WeaponLineShotTests : GameTest
{
    WeaponLine gun = null!;
    /// <summary>
    /// Holds references to the weapon's own records, not copies, so entries from an earlier shot
    /// change when the next one refills them.
    /// </summary>
    readonly List<HitBullet> callbacks = new();

    /// <summary>
    /// Equal minimum and maximum fix the number of bodies a bullet may go through, so nothing is
    /// left to a draw. It replaces the whole HitsBullet, so other settings of that object have to
    /// be made after it.
    /// </summary>
    static Action<WeaponLine> Hits(int hits, float damage = 8f) => g =>
    {
        g.damage = damage;
        g.hitsBullet = new HitsBullet { numsMin = hits, numsMax = hits };
    };

    /// <summary>Figures at the given x, a gun at the origin configured by <paramref name="configure"/>, and <paramref name="more"/>.</summary>
    List<TestEntity> Scene(Action<WeaponLine> configure, float[] xs, Action? more = null)
    {
        var figures = new List<TestEntity>();
        LoadScene(_ =>
        {
            for (int i = 0; i < xs.Length; i++) figures.Add(Figures.Figure("F" + i, xs[i]));
            more?.Invoke();
            gun = Figures.Gun(configure);
        });
        Frames(3);
        return figures;
    }

    void Fire(float distToAim = 100f) => gun.Shot(distToAim, callbacks.Add);

    [Fact]
    public void A_bullet_through_three_bodies_deals_full_half_and_quarter_damage()
    {
        var f = Scene(Hits(3), [2f, 4f, 6f]);
        Fire();
        // Each further body gets half the power of the one before: 8, then 4, then 2 damage. The
        // shot's id is 3000, from 0 whole seconds of game time plus 100 times the 30 rounds
        // loaded.
        Assert.Equal([new TestEntity.Hit("Torso", 8f, 1f, 0, 0, 0 + 100 * 30, true, 3)], f[0].hitsTaken);
        Assert.Equal([(4f, 0.5f, 1)], f[1].hitsTaken.Select(h => (h.Damage, h.Power, h.CountHits)));
        Assert.Equal([(2f, 0.25f, 2)], f[2].hitsTaken.Select(h => (h.Damage, h.Power, h.CountHits)));
        Assert.Equal([92f, 96f, 98f], f.Select(e => e.health));
        // The entity passed the point on to its zones.
        Assert.Equal(992f, f[0].areas[0].health);
        // The shooter heard of every hit, nearest first; each record names the entity and the weapon.
        Assert.Equal(f, callbacks.Select(h => h.entity));
        Assert.All(callbacks, h => Assert.Same(gun, h.weapon));
        Assert.Equal(29, gun.magazine);

        // The records and hit lists are the weapon's own and are refilled by the next shot.
        var first = callbacks.ToList();
        // Only the list is copied above, so clearing callbacks leaves first with the same record
        // objects to compare with those of the second shot.
        callbacks.Clear();
        Fire();
        Assert.Equal(first, callbacks);
        // All hits of one bullet share one list of ray hits, here seen from the first and the
        // third record.
        Assert.Same(first[0].raycastAll, callbacks[2].raycastAll);
    }

    [Fact]
    public void A_minimum_of_hits_above_the_maximum_is_reported_and_the_shot_still_goes_through()
    {
        var f = Scene(g =>
        {
            g.damage = 8f;
            g.hitsBullet = new HitsBullet { numsMin = 3, numsMax = 1 };
        }, [2f, 4f, 6f]);
        Assert.Contains("numsMin 3 > numsMax 1", Assert.Single(Logs.Warnings));

        Fire();
        Fire();
        // The minimum is drawn: each shot goes through all three bodies.
        Assert.Equal([8f, 4f, 2f, 8f, 4f, 2f], callbacks.Select(h => h.damage));
        // Two shots through all three bodies take 2 x 8, 2 x 4 and 2 x 2 from 100 health.
        Assert.Equal([84f, 92f, 96f], f.Select(e => e.health));
    }

    [Theory]
    [InlineData("same object", false)]
    [InlineData("sibling", false)]
    [InlineData("child", false)]
    [InlineData("parent", false)]
    [InlineData("separate figure", true)]
    public void A_second_collider_of_the_same_part_is_skipped_without_using_up_a_hit(string relation, bool secondCounts)
    {
        TestEntity? a = null, crow = null;
        var size = new Vector2(0.2f, 0.4f);
        var f = Scene(Hits(2), [4f], () =>
        {
            a = new GameObject("A").AddComponent<TestEntity>();
            a.Transform.Position = new Vector3(2f, 0f, 0f);
            var torso = Figures.Part(a.Transform, "Torso", new Vector2(0f, 1f), new Vector2(0.4f, 1.2f), Figures.Flesh);
            // Each case puts the second collider at the same place, x from 2.3 to 2.5, just behind
            // the torso, which ends at 2.2. Only its owner differs, so the outcome depends on the
            // relation alone.
            switch (relation)
            {
                case "same object": Figures.HitBox(torso, size, new Vector2(0.4f, 0f), Figures.Flesh); break;
                case "sibling": Figures.Part(a.Transform, "Arm", new Vector2(0.4f, 1f), size, Figures.Cloth); break;
                case "child": Figures.Part(torso.Transform, "Arm", new Vector2(0.4f, 0f), size, Figures.Flesh); break;
                case "parent": Figures.HitBox(a.GameObject, size, new Vector2(0.4f, 1f), Figures.Flesh); break;
                default:
                    crow = new GameObject("Crow").AddComponent<TestEntity>();
                    crow.Transform.Position = new Vector3(2.4f, 1f, 0f);
                    Figures.HitBox(crow.GameObject, size, Vector2.Zero, Figures.Flesh);
                    break;
            }
        });
        Fire();
        Assert.Equal([8f], a!.hitsTaken.Select(h => h.Damage));
        // The bullet has two hits. A separate figure uses up the second, at half damage; a
        // collider of the same figure does not, and the hit goes on to the body at 4.
        if (secondCounts)
        {
            Assert.Equal([4f], crow!.hitsTaken.Select(h => h.Damage));
            Assert.Empty(f[0].hitsTaken);
        }
        else
        {
            Assert.Equal([4f], f[0].hitsTaken.Select(h => h.Damage));
        }
    }

    [Theory]
    [InlineData(0.5f, false, true)]     // a corpse: the living body behind it is hit first
    [InlineData(0.001f, true, false)]   // died in this hundredth of a second: still stops the bullet, not even asked
    [InlineData(0f, true, false)]
    [InlineData(-1f, true, true)]       // alive: asked, and stops the bullet
    public void A_dead_body_in_front_is_hit_last_unless_it_died_in_the_same_hundredth_of_a_second(float diedAgo, bool frontHit, bool frontAsked)
    {
        var f = Scene(Hits(1), [2f, 4f]);
        // The time is then 0.078125 s, and a death 0.001 s earlier falls at 0.077125 s. Both lie
        // between 7 and 8 hundredths, so that row is clear of a boundary.
        Frames(2);   // game time 5/64 s: 7.8125 hundredths
        if (diedAgo >= 0)
        {
            f[0].isDead = true;
            f[0].timeDeath = (float)Time.time - diedAgo;
        }
        // The aimed point lies between the figures at 2 and 4, so the front one is asked with true
        // and the far one with false.
        Fire(distToAim: 3f);
        Assert.Equal(frontHit ? 1 : 0, f[0].hitsTaken.Count);
        Assert.Equal(frontHit ? 0 : 1, f[1].hitsTaken.Count);
        // Asked with whether the hit lies in front of the aimed point.
        Assert.Equal(frontAsked ? [true] : [], f[0].askedLowPriority);
        // The far figure is asked in each row, also when the front one takes the only hit: being
        // asked does not mean being hit.
        Assert.Equal([false], f[1].askedLowPriority);
    }

    /// <summary>
    /// The other figures stand 0.5, 2 and 5 behind the first. A window of 1 to 3 takes only the one
    /// at 2; 0.5 to 5 leaves out the one at 0.5 and takes the other two.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, new[] { 0, 2 })]
    [InlineData(0.5f, 5f, new[] { 0, 2, 3 })]     // exactly distanceMin behind is too near; exactly distanceMax is in
    [InlineData(0f, 0f, new[] { 0, 1, 2, 3 })]    // no window given: the range of the ray
    [InlineData(0f, 2f, new[] { 0, 1, 2 })]
    public void Further_hits_must_lie_inside_the_distance_window_behind_the_first(float min, float max, int[] hit)
    {
        var f = Scene(g =>
        {
            Hits(4)(g);
            g.hitsBullet.distanceMin = min;
            g.hitsBullet.distanceMax = max;
        }, [2f, 2.5f, 4f, 7f]);
        Fire();
        Assert.Equal(hit, Enumerable.Range(0, 4).Where(i => f[i].hitsTaken.Count > 0));
        // Applies to the row without a window: the weapon has then written its own range into
        // distanceMax.
        if (min >= max) Assert.Equal(gun.distance, gun.hitsBullet.distanceMax);
    }

    [Fact]
    public void With_no_minimum_distance_a_second_body_at_exactly_the_same_distance_is_dropped()
    {
        // Two figures stand at the same distance and either may take the hit. The dropped one uses
        // up nothing, so the body at 5 still gets the second hit, at half of 8.
        var f = Scene(Hits(2), [3f, 3f, 5f]);
        Fire();
        Assert.Equal(1, f[0].hitsTaken.Count + f[1].hitsTaken.Count);
        Assert.Equal([4f], f[2].hitsTaken.Select(h => h.Damage));
    }

    /// <summary>An 8-pellet gun (80 damage, 16 push in all, a 10° even spread) before a wall of boards 3 units away.</summary>
    TestEntity ShotgunBeforeAWall()
    {
        TestEntity? wall = null;
        Scene(g =>
        {
            g.bullets = 8;
            g.damage = 80f;
            g.impulse = 16f;
            g.angleScatter = 10f;
            g.evenlySpread = true;
        }, [], () =>
        {
            wall = new GameObject("Wall").AddComponent<TestEntity>();
            wall.health = 1000f;
            Figures.Part(wall.Transform, "Boards", new Vector2(3f, 1f), new Vector2(0.4f, 4f), Figures.Flesh);
        });
        return wall!;
    }

    [Fact]
    public void A_shotgun_spreads_its_pellets_evenly_and_each_deals_its_share()
    {
        var wall = ShotgunBeforeAWall();
        // The totals are divided by the number of pellets: 80 / 8 = 10 damage and 16 / 8 = 2 push.
        Assert.Equal((10f, 2f), (gun.DamageOfBullet, gun.ImpulseOfBullet));
        Assert.Equal((80f, 16f), (gun.damage, gun.impulse));   // the designer's totals stay
        Fire();
        Assert.Equal(8, wall.hitsTaken.Count);
        Assert.All(wall.hitsTaken, h => Assert.Equal((10f, 1f, 0), (h.Damage, h.Power, h.CountHits)));
        Assert.Equal(Enumerable.Range(0, 8), wall.hitsTaken.Select(h => h.Bullet));
        // Pellet i flies at -10 + 2.5 i + 1.25 degrees.
        for (int i = 0; i < 8; i++)
        {
            // The cone from -10 to 10 degrees is cut into eight slots of 2.5, and each pellet
            // flies through the middle of its slot, from -8.75 to 8.75. The near face of the wall
            // is at 3 - 0.2 = 2.8, which gives the height at the point of impact.
            float a = (-8.75f + 2.5f * i) * MathX.Deg2Rad;
            Assert.Equal(1f + 2.8f * MathF.Tan(a), callbacks[i].raycastHit.Point.Y, 3);
        }
        // The push points straight along the weapon although this pellet flies 8.75 degrees
        // downwards.
        Assert.Equal(new Vector2(2f, 0f), callbacks[0].GetForceImpulse());
        Assert.Equal(920f, wall.health);
    }

    [Fact]
    public void A_copy_of_a_started_shotgun_deals_what_the_original_deals_per_pellet()
    {
        var wall = ShotgunBeforeAWall();
        Fire();
        // The gun has already worked out its share per pellet when it is copied. Were the copy to
        // divide that share again, a pellet would deal 10 / 8 = 1.25 instead of 10.
        var copy = World.Instantiate(gun);
        Frames(1);
        var original = wall.hitsTaken.ToList();
        wall.hitsTaken.Clear();
        callbacks.Clear();

        copy.Shot(100f, callbacks.Add);

        Assert.Equal(8, wall.hitsTaken.Count);
        Assert.Equal(original.Select(h => h.Damage), wall.hitsTaken.Select(h => h.Damage));
        Assert.All(wall.hitsTaken, h => Assert.Equal(10f, h.Damage));
        Assert.Equal(new Vector2(2f, 0f), callbacks[0].GetForceImpulse());
        Assert.Equal((80f, 16f), (copy.damage, copy.impulse));
    }

    [Fact]
    public void Random_spread_stays_inside_the_cone()
    {
        TestEntity? wall = null;
        Scene(g => { g.bullets = 20; g.angleScatter = 5f; }, [], () =>
        {
            wall = new GameObject("Wall").AddComponent<TestEntity>();
            Figures.Part(wall.Transform, "Boards", new Vector2(3f, 1f), new Vector2(0.4f, 4f), Figures.Flesh);
        });
        Fire();
        var ys = callbacks.Select(h => h.raycastHit.Point.Y - 1f).ToList();
        // At 5 degrees a pellet is at most about 0.245 off the middle when it meets the wall; the
        // small margin below allows for float rounding.
        float edge = 2.8f * MathF.Tan(5f * MathX.Deg2Rad);
        Assert.All(ys, y => Assert.InRange(y, -edge - 1e-4f, edge + 1e-4f));
        // Several pellets may land on one height, but more than 15 different heights out of 20
        // show that each gets its own angle.
        Assert.True(ys.Distinct().Count() > 15);
    }

    [Theory]
    [InlineData(-1f, 0f, 0f, 0.5f, "F0")]    // mirrored: the muzzle and the rays go left
    [InlineData(1f, 0f, 0f, 0.5f, "F1")]
    [InlineData(1f, 90f, 0f, 0f, "Above")]   // turned up
    [InlineData(1f, 45f, 45f, 0f, "Above")]  // turned by the weapon and by the bolt angle
    public void The_rays_follow_the_weapon_s_pose_and_its_mirroring(float scaleX, float rotation, float boltAngle, float boltX, string expected)
    {
        // The pose is set while the scene is being built. In the last row weapon and bolt angle
        // add up, 45 + 45 = 90 degrees, and must hit the same figure as a weapon turned by 90.
        Scene(g =>
        {
            g.boltX = boltX;
            g.boltAngle = boltAngle;
            g.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
            g.Transform.LocalRotation = rotation;
        }, [-3f, 3f], () => Figures.Figure("Above", 0f).Transform.Position = new Vector3(0f, 4f, 0f));
        Fire();
        var hit = Assert.Single(callbacks);
        Assert.Equal(expected, hit.entity!.Name);
    }
}
