/*
 * Follows arrows and rockets from launch to what they leave behind. ArrowTemplate and
 * RocketTemplate build them in code; a test launches one directly, with Loose or SetTransform, or
 * fires it from a bow or launcher, and then runs frames until the arrow is gone or the rocket has
 * exploded. Reported hits gather in heard, which tells whom the shooter is credited with, while a
 * target's hitsTaken tells what it suffered. Templates are made before LoadScene, and instances
 * only after the scene's figures have had two frames to start.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Combat;
using Holdout.Tests.Zombies;

namespace Holdout.Tests.Weapons;

/// <summary>Arrows that stick or bounce, rockets that explode and shake the view, and what their hits earn.</summary>
public class ProjectileTests : GameTest
{
    /// <summary>
    /// Every layer except the one the projectiles themselves are on, so their own colliders are
    /// never among the targets.
    /// </summary>
    static readonly LayerMask Hits = LayerMask.All.Without(Figures.OtherLayer);
    static readonly PhysicsMaterial2D Armour = new("metal");
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the list starts empty every time.
    /// </summary>
    readonly List<HitBullet> heard = new();

    static Template ArrowTemplate(Action<WeaponLine>? line = null) => Template.Create("Arrow", root =>
    {
        root.Layer = Figures.OtherLayer;
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = 1f;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 0.05f);
        var w = root.AddComponent<WeaponLine>();
        w.layerBodies = Hits;
        w.damage = 10f;
        // Equal ends take chance out of the number of hits; a test that needs more than one
        // replaces this through the line callback, which runs next.
        w.hitsBullet = new HitsBullet { numsMin = 1, numsMax = 1 };
        line?.Invoke(w);
        var a = root.AddComponent<ArrowWeapon>();
        a.layerBodies = Hits;
        // Decides between sticking and bouncing: an arrow stays in a collider of this material,
        // and the armour test swaps the material to make it bounce.
        a.materialBody = Figures.Flesh;
        a.spriteHit = ZombieFixtures.Box(8, 2, "arrow.stuck");
    });

    static Template RocketTemplate(Action<WeaponLine>? line = null, Action<Rocket>? rocket = null) => Template.Create("Rocket", root =>
    {
        root.Layer = Figures.OtherLayer;
        // Without gravity the rocket flies level, so its flight time follows from distance and
        // speed alone.
        root.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var w = root.AddComponent<WeaponLine>();
        w.layerBodies = Hits;
        w.bullets = 10;
        w.angleScatter = 180f;
        w.evenlySpread = true;
        w.distance = 3f;
        w.damage = 50f;
        w.hitsBullet = new HitsBullet { numsMin = 1, numsMax = 1 };
        line?.Invoke(w);
        var r = root.AddComponent<Rocket>();
        r.layerBodies = Hits;
        rocket?.Invoke(r);
    });

    /// <summary>
    /// Plays the bow's part: launches the arrow at angle 0, to the right, and takes its hits
    /// straight into heard. The callback is set before any further frame runs, so hits made in
    /// flight are recorded.
    /// </summary>
    ArrowWeapon Loose(Template arrow, float x, float y = 1f, float speed = 10f)
    {
        var go = World.Instantiate(arrow);
        go.Name = "Arrow";
        var a = go.GetComponent<ArrowWeapon>()!;
        a.OnShot(new Vector3(x, y, 0f), 0f, speed);
        a.onHitsBullets = heard.Add;
        return a;
    }

    /// <summary>
    /// The flying arrow is removed when it sticks and a separate sprite object stays in the target,
    /// so it can only be looked up by name.
    /// </summary>
    static IEnumerable<SpriteRenderer> Stuck() => World.FindObjectsOfType<SpriteRenderer>().Where(r => r.GameObject.Name == "ArrowHit");

    /// <summary>
    /// Kills without a hit, so hitsTaken stays empty and the arrow's hit is the only one a corpse
    /// can show.
    /// </summary>
    static void Kill(Entity e) => e.Death();

    public static TheoryData<string, float, bool, string> Sticking => new()
    {
        // case, x of a living figure (0 = none), corpse killed, where the arrow sticks
        { "a living figure within 20: the corpse is passed", 6f, true, "Alive" },
        { "the living one beyond 20: the corpse takes it", 25f, true, "Corpse" },
        { "no living one at all: the corpse takes it", 0f, true, "Corpse" },
        { "both alive: the nearer one", 6f, false, "Corpse" },
    };

    [Theory]
    [MemberData(nameof(Sticking))]
    public void An_arrow_sticks_into_corpses_only_with_no_living_entity_within_20(string name, float living, bool corpseDead, string expected)
    {
        _ = name;
        TestEntity corpse = null!, alive = null!;
        var arrow = ArrowTemplate();
        LoadScene(_ =>
        {
            corpse = Figures.Figure("Corpse", 3f);
            // The corpse stands at 3, nearer than any living figure, so an arrow that reaches the
            // living one must have passed it. With 0 alive stays null, which is harmless because
            // that case expects the corpse.
            if (living != 0f) alive = Figures.Figure("Alive", living);
        });
        Frames(2);
        if (corpseDead) Kill(corpse);
        var a = Loose(arrow, 0f);
        FramesUntil(() => a.Deleted || !a.Exists(), 400);

        var stuck = Assert.Single(Stuck());
        // The sprite's parent is the body part it stuck in, and that part's parent is the figure.
        Assert.Equal(expected, stuck.Transform.Parent!.Parent!.Name);
        var target = expected == "Corpse" ? corpse : alive;
        Assert.Single(target.hitsTaken);
        Assert.Same(target, Assert.Single(heard).entity);
    }

    [Fact]
    public void A_bow_never_hits_the_body_it_shoots_from_and_the_stuck_arrow_lies_just_behind_the_part()
    {
        TestEntity inside = null!, target = null!;
        WeaponWithArrow bow = null!;
        var arrow = ArrowTemplate();
        LoadScene(_ =>
        {
            // The bow is inside a wide body that reaches past the arrow's first step.
            inside = Figures.Figure("Inside", 0.5f);
            // Two units wide around 0.5, the box spans about -0.5 to 1.5. The bow at 0 is inside
            // it, and the arrow's first step of 12 / 64, about 0.19, ends inside it too.
            inside.Transform.Find("Torso")!.GameObject.GetComponent<BoxCollider2D>()!.Size = new Vector2(2f, 1.2f);
            target = Figures.Figure("Target", 4f);
            var torso = target.Transform.Find("Torso")!.GameObject;
            var look = torso.AddComponent<SpriteRenderer>();
            look.Sprite = ZombieFixtures.Box(10, 30, "torso");
            look.SortingLayerID = 3;
            look.SortingOrder = 40;

            var go = new GameObject("Bow");
            go.SetActive(false);
            go.Transform.Position = new Vector3(0f, 1f, 0f);
            var line = go.AddComponent<WeaponLine>();
            // With next to no reach and no layers the bow's own line can hit nothing, so every hit
            // in this test is the arrow's.
            line.distance = 0.01f;
            line.layerBodies = LayerMask.None;
            bow = go.AddComponent<WeaponWithArrow>();
            bow.arrow = arrow;
            bow.speed = 12f;
            go.SetActive(true);
        });
        Frames(2);
        bow.Shot(10f, heard.Add);
        var a = bow.lastArrow!;
        FramesUntil(() => !a.Exists(), 400);

        Assert.Empty(inside.hitsTaken);
        Assert.Single(target.hitsTaken);
        var stuck = Assert.Single(Stuck());
        Assert.Equal("Torso", stuck.Transform.Parent!.Name);
        // The stuck arrow takes the part's sorting layer, 3, and an order one lower, 40 - 1 = 39,
        // which draws it just behind.
        Assert.Equal((3, 39), (stuck.SortingLayerID, stuck.SortingOrder));
        Assert.Equal("arrow.stuck", stuck.Sprite!.Name);
        // DeltaAngle gives a signed turn, so a rotation of 350 reads as -10 and can be compared
        // with a range around zero.
        float turn = MathX.DeltaAngle(0f, stuck.Transform.Rotation);
        Assert.InRange(turn, -20f, 19f);
        // The bow passed the hit on to the shooter.
        Assert.Same(target, Assert.Single(heard).entity);
    }

    [Fact]
    public void Two_flesh_hits_of_one_arrow_shot_leave_one_stuck_arrow_and_the_second_hit_deals_the_flesh_damage()
    {
        TestEntity first = null!, second = null!;
        // Exactly two hits, so the shot that strikes First goes on to Second, 0.6 further along.
        var arrow = ArrowTemplate(w => w.hitsBullet = new HitsBullet { numsMin = 2, numsMax = 2 });
        LoadScene(_ =>
        {
            first = Figures.Figure("First", 3f);
            second = Figures.Figure("Second", 3.6f);
        });
        Frames(2);
        var a = Loose(arrow, 0f);
        FramesUntil(() => !a.Exists(), 400);

        Assert.Single(Stuck());
        Assert.Equal(2, heard.Count);
        Assert.Equal(10f, Assert.Single(first.hitsTaken).Damage);
        // Once in flesh the shot's damage is 3; the second hit has half the power.
        Assert.Equal(1.5f, Assert.Single(second.hitsTaken).Damage);
    }

    [Fact]
    public void An_arrow_bounces_off_armour_and_falls_back_as_a_body()
    {
        TestEntity knight = null!;
        var arrow = ArrowTemplate();
        LoadScene(_ =>
        {
            knight = Figures.Figure("Knight", 3f);
            // Only the trigger colliders are hit parts, so only they turn to metal; inactive ones
            // are included so that no flesh is left on the figure.
            foreach (var c in knight.GetComponentsInChildren<BoxCollider2D>(includeInactive: true))
                if (c.IsTrigger) c.SharedMaterial = Armour;
        });
        Frames(2);
        var a = Loose(arrow, 0f);
        // The arrow's component switches itself off on the bounce while its object lives on, so
        // Enabled marks the moment better than Exists.
        FramesUntil(() => !a.Enabled, 400);
        Assert.True(a.Exists());
        Frames(3);

        Assert.True(a.Exists());
        Assert.False(a.Deleted);
        Assert.Empty(Stuck());
        Assert.Single(knight.hitsTaken);
        var body = a.GetComponent<Rigidbody2D>()!;
        Assert.True(body.Simulated);
        Assert.True(body.Velocity.X < 0f, $"the arrow flies back, velocity {body.Velocity}");
        // Its life timer still removes it.
        FramesUntil(() => !a.Exists(), 400);
    }

    public static TheoryData<string> Shakes => new() { "one explosion", "rocket removed mid-shake", "two overlapping explosions" };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void A_shake_moves_the_view_and_puts_it_back_exactly(string shake)
    {
        Camera camera = null!;
        // Away from the origin, so a shake that ended at zero instead of at the camera's own place
        // would fail the exact comparison.
        var start = new Vector3(1.25f, 2.5f, -10f);
        // Half a second is 32 frames, so the 64 watched below see the shake through to its end.
        var rocket = RocketTemplate(rocket: r => r.timeSnake = 0.5f);
        LoadScene(_ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.LocalPosition = start;
            camera = go.AddComponent<Camera>();
            Figures.Figure("Target", 4f);
            // Gives the second rocket, launched from 35, something to explode on, far outside the
            // first blast's 3 units.
            Figures.Figure("Far", 40f);
        });
        Frames(2);
        var r = World.Instantiate(rocket).GetComponent<Rocket>()!;
        r.SetTransform(new Vector3(0f, 1f, 0f), 0f, new Vector2(10f, 0f));
        FramesUntil(() => r.Exploded, 200);
        var offsets = new List<Vector3>();
        if (shake == "rocket removed mid-shake")
        {
            Frames(3);
            // The shake must still run out and put the view back with its rocket gone, which is
            // why the last check looks at a CameraShake on the camera.
            r.DeleteFromStage();
        }
        if (shake == "two overlapping explosions")
        {
            Frames(8);
            var second = World.Instantiate(rocket).GetComponent<Rocket>()!;
            second.SetTransform(new Vector3(35f, 1f, 0f), 0f, new Vector2(10f, 0f));
            FramesUntil(() => second.Exploded, 200);
        }
        for (int i = 0; i < 64; i++)
        {
            Loop.Frame();
            offsets.Add(camera.Transform.LocalPosition - start);
        }
        Assert.Contains(offsets, o => o.X > 0.01f && o.Y > 0.01f);
        Assert.Equal(start, camera.Transform.LocalPosition);
        Assert.False(camera.GetComponent<CameraShake>()!.Running);
    }

    /// <summary>
    /// The rocket's life is 3 s and its sound lasts 1 s. Exploding at 0.5 s, the sound is over by
    /// 1.5 and the life decides: 3. Exploding at 2.7 s, the sound ends at 3.7, after the life, and
    /// the rocket is kept until then.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f)]    // early: removed on time, its sound long over
    [InlineData(2.7f, 3.7f)]  // late: kept until its sound has played
    public void A_rocket_is_removed_at_the_end_of_its_life_but_never_before_its_explosion_has_sounded(float flight, float removedAt)
    {
        var clip = AudioClip.Create("boom", 1000, 1, 1000);   // 1 s
        var rocket = RocketTemplate(rocket: r => r.timeSnake = 0f);
        // At 10 units a second the rocket covers 10 × flight before it explodes; the extra 2.5
        // make up for its going off short of the figure's centre.
        LoadScene(_ => Figures.Figure("Target", 2.5f + 10f * flight));
        Frames(2);
        var go = World.Instantiate(rocket);
        var audio = go.AddComponent<AudioSource>();
        // Otherwise the sound could start at launch, and its end would no longer be tied to the
        // explosion.
        audio.PlayOnAwake = false;
        audio.Clip = clip;
        var r = go.GetComponent<Rocket>()!;
        r.audioSource = audio;
        double born = Time.time;
        r.SetTransform(new Vector3(0f, 1f, 0f), 0f, new Vector2(10f, 0f));
        FramesUntil(() => r.Exploded, 400);
        FramesUntil(() => !r.Exists(), 400);
        // Compared to one decimal, which leaves room for times that can only fall on whole frames.
        Assert.Equal(removedAt, Time.time - born, 1);
    }

    [Fact]
    public void A_shake_of_no_time_does_not_move_the_view()
    {
        // A main camera is present, so the null below comes from the zero duration and not from a
        // missing view.
        LoadScene(_ => new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        Assert.Null(CameraShake.Shake(0.1f, 6, 0f));
    }

    [Fact]
    public void An_explosion_of_ten_bullets_credits_each_head_hit_five_points_and_ten_money()
    {
        Player player = null!;
        WeaponRocketLaucher launcher = null!;
        // No scatter sends all ten bullets along one line, so each of them meets the head.
        var rocket = RocketTemplate(w => w.angleScatter = 0f);
        LoadScene(_ =>
        {
            player = new GameObject("Player").AddComponent<Player>();
            var zombie = Figures.Figure("Zombie", 4f);
            var head = zombie.Transform.Find("Head")!.GameObject;
            // The name and tag are set so that the hits count as hits on a zombie's head; the
            // torso is switched off below so that it cannot take any of the bullets.
            head.Name = "Голова";
            head.Tag = "Zombie";
            zombie.Transform.Find("Torso")!.GameObject.SetActive(false);

            var go = new GameObject("Launcher");
            go.SetActive(false);
            // The launcher stands at the height of the head, and the rocket flies level from
            // there.
            go.Transform.Position = new Vector3(0f, 1.85f, 0f);
            var line = go.AddComponent<WeaponLine>();
            line.distance = 0.01f;
            line.layerBodies = LayerMask.None;
            launcher = go.AddComponent<WeaponRocketLaucher>();
            launcher.rocket = rocket;
            launcher.player = player;
            go.SetActive(true);
        });
        Frames(2);
        launcher.Shot(10f, heard.Add);
        FramesUntil(() => launcher.lastRocket!.Exploded, 200);

        Assert.Equal(10, heard.Count);
        // Ten bullets at 5 points make 50, and at 10 money make 100: one rocket is credited for
        // each bullet, not once for the explosion.
        Assert.Equal(50f, player.scores);
        Assert.Equal(100f, player.moneyHits);
    }
}
