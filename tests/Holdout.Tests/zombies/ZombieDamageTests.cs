/*
 * Shoots, wounds and kills zombies made by ZombieFixtures and checks the outcome in health,
 * scores, ragdoll bodies and painted holes. A test builds its scene in LoadScene, runs a frame or
 * two for start-up, and often sets speedMove to 0 so the figure keeps its place. Death is the
 * turning point: the animator goes off, the rigid bodies take over and the zombie enters the
 * static list ragdolls. A later timed check turns a ragdoll at rest into a still picture.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Combat;

namespace Holdout.Tests.Zombies;

/// <summary>Shots on zombies (flesh and armour), their deaths into ragdolls, the ragdoll ring, freezing and the start-up wounds.</summary>
public class ZombieDamageTests : GameTest
{
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// Filled by the tests that need them, inside their LoadScene callback, and null in the others.
    /// The test runner makes a new instance for each test, so nothing carries over.
    /// </summary>
    TestPlayer player = null!;
    WeaponLine gun = null!;
    TestEntity behind = null!;

    void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>
    /// The three armour rows change one number at a time. Against the round that is stopped, a
    /// scatter of 60 instead of 40 lets it pass, and a minimum distance of 2 instead of 0 makes it
    /// wound.
    /// </summary>
    public static TheoryData<string, bool, int, float, float, bool, bool, bool> Wounding => new()
    {
        // what, armour, hits min, distance min, scatter → health lost, zone left on, bullet went on
        { "flesh wounds and lets the bullet on", false, 3, 0f, 40f, true, true, true },
        { "armour stops a round at scatter 40", true, 3, 0f, 40f, false, false, false },
        { "armour lets scatter 60 through unhurt", true, 3, 0f, 60f, false, false, true },
        { "a through-shot wounds under armour and stops there", true, 3, 2f, 40f, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Wounding))]
    public void A_hit_wounds_flesh_and_armour_by_the_rules(string what, bool armour, int numsMin, float distanceMin, float scatter,
        bool hurt, bool zoneOn, bool wentOn)
    {
        ZombieInHome z = null!;
        var holes = ZombieFixtures.Holes();
        LoadScene(_ =>
        {
            player = ZombieFixtures.Player(-5f);
            z = ZombieFixtures.Zombie("Z", 3f, 0.1f, zz =>
            {
                zz.materialHolesSkin = holes;
                zz.spritesRigidbodies.Clear();   // no start-up wounds here
                var torso = zz.spritesOfBody[0]!;
                // This collider material is what makes the torso armour; without it the same part
                // counts as flesh.
                if (armour) torso.GetComponent<BoxCollider2D>()!.SharedMaterial = ZombieFixtures.Metal;
                var zone = torso.GetComponent<AreaDamage>()!;
                var comp = torso.GameObject.AddComponent<ComponentArea>();
                zone.listComps.Add(comp);
            });
            // Stands at 8, in line behind the zombie at 3, so a hit on it proves that the bullet
            // went on.
            behind = Figures.Figure("behind", 8f);
            gun = Figures.Gun(g =>
            {
                g.damage = 10f;
                g.layerBodies = ZombieFixtures.HitLayers;
                g.evenlySpread = true;
                g.angleScatter = scatter;
                // Minimum and maximum number of hits are equal, so the count is not left to
                // chance.
                g.hitsBullet = new HitsBullet { numsMin = numsMin, numsMax = numsMin, distanceMin = distanceMin, distanceMax = 100f };
            });
        });
        Frames(2);
        z.speedMove = 0f;
        var torso = z.spritesOfBody[0]!;
        // The list was emptied so that start-up would wound nothing. The torso goes back in only
        // now, so one hole at most can be there, and it comes from the shot.
        z.spritesRigidbodies.Add(torso);
        gun.Shot(100f, _ => { });

        Assert.True((z.health < 100f) == hurt, $"{what}: health {z.health}");
        Assert.True(torso.GetComponent<AreaDamage>()!.Enabled == zoneOn, $"{what}: zone");
        Assert.True((behind.hitsTaken.Count > 0) == wentOn, $"{what}: the bullet went on: {behind.hitsTaken.Count}");
        // Flesh scores once at full scale. Armour gives no score, even in the row where the shot
        // wounds beneath it.
        Assert.Equal(armour ? [] : [1f], player.scoreScales);
        Assert.Equal(armour ? 40f : 35f, z.maxScores);
        // A wound paints a hole at the hit into the part; armour that holds paints none.
        Assert.Equal(hurt ? 1 : 0, SpriteHoles.GetCurrentHole(torso));
        // The flesh child under the part is shown exactly when the part was wounded.
        Assert.Equal(hurt, torso.Transform.Find("meat")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_flesh_hit_on_a_dead_zombie_scores_half_and_pushes_the_parts_hit()
    {
        ZombieInHome z = null!;
        LoadScene(_ =>
        {
            ZombieFixtures.Floor();
            player = ZombieFixtures.Player(-5f);
            z = ZombieFixtures.Zombie("Z", 3f, 0f, zz => zz.spritesRigidbodies.Clear());
            gun = Figures.Gun(g =>
            {
                g.damage = 10f;
                g.impulse = 40f;
                g.layerBodies = ZombieFixtures.HitLayers;
                g.evenlySpread = true;
                g.hitsBullet = new HitsBullet { numsMin = 1, numsMax = 1 };
            });
            gun.Transform.Position = new Vector3(0f, 0.6f, 0f);
        });
        Frames(2);
        z.spritesRigidbodies.AddRange([z.spritesOfBody[0], z.spritesOfBody[1]]);
        z.speedMove = 0f;
        // Killed before the shot, so the hit falls on a ragdoll: it scores half and pushes bodies
        // that physics now moves.
        z.Death();
        Steps(1);
        var torsoBody = z.rigidbodies[0]!;
        // Read first because death and gravity already move the body; only the gain over this
        // value is the shot's.
        float before = torsoBody.Velocity.X;
        gun.Shot(100f, _ => { });
        Steps(1);
        Assert.Equal([0.5f], player.scoreScales);
        Assert.True(torsoBody.Velocity.X > before + 0.01f, $"the shot pushed the torso: {before} → {torsoBody.Velocity.X}");
    }

    /// <summary>
    /// Rear at 3.02 gives way to front at 3.0, which is nearly at the same x and in a lower row.
    /// Aside is lower still but 0.2 away, too far to matter. The dead one is lowest and only 0.01
    /// from front, yet it gives way and does not displace the living.
    /// </summary>
    [Fact]
    public void A_living_zombie_at_the_same_x_in_a_nearer_row_takes_the_bullet_first()
    {
        ZombieInHome front = null!, rear = null!, dead = null!, aside = null!;
        LoadScene(_ =>
        {
            rear = ZombieFixtures.Zombie("rear", 3.02f, 0.3f);
            front = ZombieFixtures.Zombie("front", 3.0f, 0f);
            aside = ZombieFixtures.Zombie("aside", 3.2f, -0.3f);
            dead = ZombieFixtures.Zombie("dead", 3.01f, -0.4f);
        });
        Frames(1);
        dead.Death();
        // The hits differ only in their collider, so the order can come only from the zombies
        // themselves and not from distance.
        var hits = new[] { rear, front, aside, dead }
            .Select(z => new RaycastHit2D(z.spritesOfBody[0]!.GetComponent<Collider2D>(), Vector2.Zero, Vector2.UnitX, 1f, 0.1f)).ToList();
        Assert.True(rear.IsLowPriorityBullet(hits, false));
        Assert.False(front.IsLowPriorityBullet(hits, false));
        Assert.False(aside.IsLowPriorityBullet(hits, false));
        Assert.True(dead.IsLowPriorityBullet(hits, true));
        Assert.Null(rear.sosed);
    }

    /// <summary>
    /// The zombie stands at 3 and the player at -5, so negative x leads on towards him and positive
    /// x leads back.
    /// </summary>
    public static TheoryData<string, float, string, float> Pushes => new()
    {
        // what, speedMove, state → torso velocity x after the push
        { "at the barricade it is thrown back", 0f, ZombieInHome.StateWalk, 2f / 10f },
        { "walking it falls onwards", -2f, ZombieInHome.StateWalk, -1f / 10f },
        { "attacking it falls where it stands", 0f, ZombieInHome.StateStrike, 0f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_death_pushes_the_ragdoll_back_at_the_barricade_onwards_when_walking_and_not_at_all_in_a_blow(string what, float speedMove, string state, float velocity)
    {
        ZombieInHome z = null!;
        // The scene depends on the wording of the row: only a description containing "barricade"
        // gets one. Rewording a row can change what it tests.
        bool atBarricade = what.Contains("barricade");
        LoadScene(_ =>
        {
            ZombieFixtures.Floor();
            player = ZombieFixtures.Player(-5f);
            if (atBarricade)
            {
                var b = new GameObject("Barricade").AddComponent<ZombieBarricade>();
                // Half a unit in front of the zombie, on the side it is heading for.
                b.Transform.Position = new Vector3(2.5f, 0f, 0f);
            }
            z = ZombieFixtures.Zombie("Z", 3f);
        });
        Frames(1);
        z.speedMove = 0f;
        z.animator!.Play(state, 0, 0.2f);
        Frames(1);
        // Set again after the frame, directly before Death, so that the push is worked out from
        // the row's speed and not from what the frame left.
        z.speedMove = speedMove;
        z.Death();
        // Measured with no frame in between, so gravity and the floor have had no part in the
        // velocity yet.
        Assert.True(MathF.Abs(z.rigidbodies[0]!.Velocity.X - velocity) < 1e-4f, $"{what}: {z.rigidbodies[0]!.Velocity.X}");
        Assert.False(z.animator.Enabled);
    }

    /// <summary>
    /// The list holds six ragdolls, the newest first. After the seventh death it reads 6, 5, 4, 3,
    /// 2, 1, and zombie 0 is destroyed within that same call.
    /// </summary>
    [Fact]
    public void The_seventh_death_destroys_the_oldest_ragdoll()
    {
        var z = new List<ZombieInHome>();
        LoadScene(_ =>
        {
            ZombieFixtures.Floor();
            for (int i = 0; i < 7; i++) z.Add(ZombieFixtures.Zombie("Z" + i, 2f + i));
        });
        Frames(1);
        for (int i = 0; i < 6; i++) z[i].Death();
        Assert.All(z.Take(6), x => Assert.False(x.GameObject.IsDestroyed));
        z[6].Death();
        Assert.True(z[0].GameObject.IsDestroyed);
        Assert.Equal(Enumerable.Range(1, 6).Reverse().Select(i => z[i]), ZombieInHome.ragdolls);
        // Dying twice changes nothing.
        z[6].Death();
        // Had the second death entered the zombie again, it would now fill this second place too
        // and push zombie 5 down.
        Assert.Same(z[5], ZombieInHome.ragdolls[1]);
    }

    [Fact]
    public void A_ragdoll_is_checked_again_while_it_moves_and_freezes_into_a_picture_at_rest()
    {
        ZombieInHome z = null!;
        LoadScene(_ =>
        {
            ZombieFixtures.Floor();
            // The first check comes after 0.1 s, five frames, while the body is still falling.
            z = ZombieFixtures.Zombie("Z", 3f, 0f, zz => zz.timerBullet = 0.1f);
        });
        Frames(1);
        z.speedMove = 0f;
        z.Death();
        // Copied, because freezing empties the zombie's own list and the bodies could not be
        // checked afterwards.
        var bodies = z.rigidbodies.ToList();
        Steps(6);
        // Still falling at the first check: asked again later.
        Assert.Equal(2, z.rigidbodies.Count);
        Assert.True(z.IsInvoking(nameof(ZombieInHome.DisablePhysicBody)));

        // Eight seconds give the ragdoll time to come to rest. Bodies and joints then go and the
        // component is switched off, but the object itself stays as the picture.
        Steps(400);
        Assert.Empty(z.rigidbodies);
        Assert.Empty(z.joints);
        Assert.All(bodies, b => Assert.True(b!.GameObject.IsDestroyed));
        Assert.False(z.Enabled);
        Assert.False(z.GameObject.IsDestroyed);
        var torso = z.spritesOfBody[0]!.Transform.Position;
        Steps(10);
        Assert.Equal(torso, z.spritesOfBody[0]!.Transform.Position);
    }

    [Fact]
    public void Ragdolls_of_every_row_settle_on_the_one_floor_line_and_their_sprites_stay_in_their_rows()
    {
        var rows = new[] { -0.4f, 0f, 0.4f };
        var z = new List<ZombieInHome>();
        LoadScene(_ =>
        {
            ZombieFixtures.Floor();
            // The check is put off for 100 s, so the bodies are still there to be measured after
            // 300 frames, 6 seconds.
            for (int i = 0; i < rows.Length; i++) z.Add(ZombieFixtures.Zombie("Z" + i, 2f + 2f * i, rows[i], zz => zz.timerBullet = 100f));
        });
        Frames(1);
        foreach (var x in z) { x.speedMove = 0f; x.Death(); }
        Steps(300);
        for (int i = 0; i < rows.Length; i++)
        {
            var body = z[i].rigidbodies[0]!;
            var bounds = body.GetComponent<Collider2D>()!.Bounds;
            Assert.True(MathF.Abs(bounds.YMin) < 0.03f, $"row {rows[i]}: the torso lies on the floor line, its bottom at {bounds.YMin}");
            var sprite = z[i].spritesOfBody[0]!.Transform.Position;
            // Bodies share one floor while the sprite is drawn shifted by its row: with the body
            // at 0.2, a zombie of row -0.4 shows its torso at -0.2.
            Assert.Equal(body.Transform.Position.Y + rows[i], sprite.Y, 3);
        }
    }

    [Fact]
    public void A_start_up_wound_is_painted_where_it_was_drawn_and_shows_the_flesh_beneath()
    {
        ZombieInHome z = null!;
        var holes = ZombieFixtures.Holes();
        LoadScene(_ => z = ZombieFixtures.Zombie("Z", 3f, 0f, zz => zz.materialHolesSkin = holes));
        Frames(1);

        // Which parts are wounded is not fixed, so the test takes whichever have a hole and only
        // insists that there is at least one.
        var wounded = z.spritesRigidbodies.Where(r => SpriteHoles.GetCurrentHole(r!) > 0).ToList();
        Assert.NotEmpty(wounded);
        var stamp = SpriteHoles.GetTextureHole(holes)!;
        foreach (var r in wounded)
        {
            Assert.True(r!.Transform.Find("meat")!.GameObject.ActiveSelf);
            var m = r.Material;
            Assert.Same(Shader.SpriteHoles, m.Shader);
            var at = m.GetVector("PositionHole1");
            var sprite = r.Sprite!;
            // The hole lies inside the part's picture and the part's collider ...
            Assert.InRange(at.X, 0f, sprite.Texture.Width);
            Assert.InRange(at.Y, 0f, sprite.Texture.Height);
            // Turns the hole's texel into a world point: the distance from the pivot divided by
            // pixels per unit gives local units, so 30 texels at 100 per unit are 0.3, and the
            // part's transform does the rest.
            var world = r.Transform.TransformPoint((at.X - sprite.Pivot.X) / sprite.PixelsPerUnit, (at.Y - sprite.Pivot.Y) / sprite.PixelsPerUnit);
            var bounds = r.GetComponent<Collider2D>()!.Bounds;
            Assert.True(bounds.Contains(new Vector2(world.X, world.Y)), $"hole at {world} outside {bounds}");
            // ... and the stamp the shader draws there punches the texel under it.
            var painted = sprite.Texture.Copy("painted");
            // Stamps a copy on the CPU at the place the material names, to see which texel the
            // hole removes.
            SpriteWithDamage.AddHoleTexture(painted, stamp, at.X, at.Y, (int)at.Z);
            Assert.Equal(0, painted.GetPixel32((int)at.X, (int)at.Y).A);
            // The sprite's own texture stays opaque here: the wound is held by the part's material
            // and not cut into the picture.
            Assert.Equal(255, sprite.Texture.GetPixel32((int)at.X, (int)at.Y).A);
        }
        // The hit colliders are off again after the wounding.
        Assert.False(z.spritesOfBody[0]!.GetComponent<Collider2D>()!.Enabled);
    }

    [Fact]
    public void A_zombie_designed_dead_falls_at_once_and_zone_events_break_and_widen_joints()
    {
        ZombieInHome dead = null!, alive = null!;
        LoadScene(_ =>
        {
            ZombieFixtures.Floor();
            // Zero health from the start has to lead to a full death by itself, with an entry in
            // the ragdoll list and simulated bodies.
            dead = ZombieFixtures.Zombie("dead", 3f, 0f, zz => zz.health = 0f);
            alive = ZombieFixtures.Zombie("alive", 6f);
        });
        Frames(1);
        Assert.True(dead.isDead);
        Assert.Same(dead, ZombieInHome.ragdolls[0]);
        Assert.True(dead.rigidbodies[0]!.Simulated);

        alive.DamageFromArea(60);
        Assert.False(alive.isDead);
        var neck = alive.rigidbodies[1]!.GetComponent<HingeJoint2D>()!;
        // Breaking the joint kills a zombie that survived 60 damage. The neck's limits of 35
        // degrees each way then widen by a varying amount, the lower by 30 to 39 and the upper by
        // 15 to 39.
        alive.BreakHingeJoint(neck);
        Assert.True(alive.isDead);
        Assert.InRange(neck.LowerAngle, -35f - 39f, -35f - 30f);
        Assert.InRange(neck.UpperAngle, 35f + 15f, 35f + 39f);

        // The neck joint sits on the second body but is switched off when the first is passed, so
        // joints leading to a body count as well as those on it.
        alive.DestroyAllJoints(alive.rigidbodies[0]!);
        Assert.False(neck.Enabled);
    }
}
