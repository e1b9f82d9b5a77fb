/*
 * Checks bleeding wounds and the rings that hand out drops, splatters and decals. Scene places a
 * zombie with one wounded part, and a test starts the bleeding with zone.Activation, then advances
 * time with Steps. Drops live in the static ring SourceOfBlood.listDrops, with
 * SourceOfBlood.current as the place used last, so the tests follow emission by watching that
 * index. A drop is enabled while it flies and disabled once it lies as a stain. The last tests use
 * the floor decal, splatter and wall decal rings, which reuse their oldest place when full.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Zombies;

namespace Holdout.Tests.Damage;

/// <summary>Wounds that bleed: pulses of drops from a ring shared by all sources, drops that land as stains.</summary>
public class BloodTests : GameTest
{
    const float Dt = Time.DefaultFixedDeltaTime;

    static readonly Sprite[] flight = [ZombieFixtures.Box(4, 4, "drop.1"), ZombieFixtures.Box(4, 4, "drop.2"), ZombieFixtures.Box(4, 4, "drop.3")];
    static readonly Sprite[] stains = [ZombieFixtures.Box(6, 2, "stain.1"), ZombieFixtures.Box(6, 2, "stain.2"), ZombieFixtures.Box(6, 2, "stain.3")];

    /// <summary>
    /// Runs n frames of one fixed step each, so a count of frames can be read as a time: 20 steps
    /// are 0.4 s.
    /// </summary>
    void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>A drop that flies three frames at 10 frames a second and lands as the stain of its frame.</summary>
    static readonly Template drop = Template.Create("drop", root =>
    {
        root.AddComponent<SpriteRenderer>();
        var anim = root.AddComponent<AnimatorSprite>();
        anim.animations = [new AnimationSprite("drop", flight)];
        anim.initialAnimation = "drop";
        anim.speed = 20;
        anim.loop = false;
        var blood = root.AddComponent<Blood>();
        blood.gravity = new Vector2(0f, -0.012f);
        blood.speed = 0.04f;
        blood.sprites = stains;
        blood.renderOnFloor = new GameObject("stain", root.Transform).AddComponent<SpriteRenderer>();
        // The template is idle; a drop flies only once it is enabled.
        blood.Enabled = false;
    });

    SourceOfBlood source = null!;
    AreaDamage zone = null!;
    Transform zombie = null!;

    /// <summary>
    /// Both points are in world space; the wound's height above the zombie's y is how far a drop
    /// has to fall.
    /// </summary>
    void Scene(Vector2 zombieAt, Vector2 wound, Action<SourceOfBlood>? configure = null)
    {
        LoadScene(_ =>
        {
            zombie = new GameObject("zombie").Transform;
            zombie.Position = new Vector3(zombieAt, 0f);
            var part = new GameObject("part", zombie);
            part.Transform.Position = new Vector3(wound, 0f);
            zone = part.AddComponent<AreaDamage>();
            zone.health = 1f;
            source = part.AddComponent<SourceOfBlood>();
            source.drops = drop.GetComponent<Blood>();
            source.entity = zombie;
            source.speedMin = 0.02f;
            source.speedMax = 0.08f;
            source.angle = 90;
            // Comes after the values above, so a test overrides only what it cares about.
            configure?.Invoke(source);
            // Ties the source to the zone, whose Activation the tests call to start the bleeding.
            zone.listComps.Add(source);
        });
        Frames(1);
    }

    /// <summary>
    /// Counts filled places only; a ring that has not been made yet counts as 0.
    /// </summary>
    static int DropsOut() => SourceOfBlood.listDrops?.Count(d => d.Exists()) ?? 0;

    [Fact]
    public void A_source_bleeds_a_drop_every_tenth_of_a_second_until_its_fifteen_are_out_and_then_goes()
    {
        Scene(new Vector2(3f, 0f), new Vector2(3f, 1.2f));
        Steps(20);
        Assert.Equal(0, DropsOut());
        zone.Activation(1f);
        var counts = new List<int>();
        for (int i = 0; i < 90; i++)
        {
            Steps(1);
            counts.Add(SourceOfBlood.current);
        }
        // More than 0.1 s accumulated: every sixth tick of 0.02 s.
        Assert.Equal(1, counts[5]);
        // The list starts at 0, so counts[4] is the fifth tick: 5 × 0.02 s is 0.1 s, which is not
        // yet more than 0.1.
        Assert.Equal(0, counts[4]);
        Assert.Equal(2, counts[11]);
        // Fifteen drops at six ticks each take exactly the 90 ticks run above.
        Assert.Equal(15, DropsOut());
        // The source goes but its drops stay, since the ring and not the source holds them.
        Assert.True(source.IsDestroyed);
    }

    [Fact]
    public void Pulses_start_on_and_alternate_on_and_off()
    {
        // Half a second is 25 ticks, so ticks 1 to 25 are on, 26 to 50 off and 51 to 75 on again.
        // The windows checked below keep clear of the borders.
        Scene(new Vector2(3f, 0f), new Vector2(3f, 1.2f), s => { s.timePulse = 0.5f; s.totalElements = 100; s.elementsInSeconds = 50; });
        zone.Activation(1f);
        var emitted = new List<bool>();
        int last = SourceOfBlood.current;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            // A change of the ring index marks a drop; it also works when the index wraps, where a
            // comparison by size would fail.
            emitted.Add(SourceOfBlood.current != last);
            last = SourceOfBlood.current;
        }
        Assert.True(emitted.Take(24).Count(e => e) >= 10, "on for the first half second");
        Assert.DoesNotContain(true, emitted.Skip(27).Take(20));
        Assert.True(emitted.Skip(52).Take(22).Count(e => e) >= 10, "on again");
    }

    [Fact]
    public void The_seventeenth_drop_reuses_the_first_and_its_stain_goes()
    {
        // Seventeen drops are one more than the ring's sixteen places, so the last has to take a
        // used one.
        Scene(new Vector2(3f, 0f), new Vector2(3f, 1.2f), s => { s.totalElements = 17; s.elementsInSeconds = 50; });
        zone.Activation(1f);
        Steps(40);
        // The first drop goes to place 1, because the index moves on before it is used; place 0 is
        // filled only after 15.
        var first = SourceOfBlood.listDrops![1]!;
        Assert.Equal(16, DropsOut());
        Assert.Equal(16, SourceOfBlood.listDrops.Length);
        // Waits until the index is back at the first drop's place, or goes straight on if it is
        // there already.
        FramesWhile(() => SourceOfBlood.current != 1);
        Assert.Same(first, SourceOfBlood.listDrops[1]);
        Assert.True(first.Enabled, "the reused drop flies again");
        Assert.False(first.renderOnFloor!.Enabled);
    }

    void FramesWhile(Func<bool> cond)
    {
        // Gives up after 200 steps, or 4 s, so a condition that never changes ends in a failed
        // assertion and not in an endless loop.
        for (int i = 0; i < 200 && cond(); i++) Steps(1);
    }

    [Fact]
    public void A_drop_lands_in_the_zombies_row_as_the_stain_of_its_last_frame()
    {
        // With no speed and no scatter only gravity moves the drop, so it falls straight from 1.2
        // towards the zombie's y of 0.4.
        Scene(new Vector2(3f, 0.4f), new Vector2(3f, 1.2f), s => { s.totalElements = 1; s.angle = 0; s.speedMin = s.speedMax = 0f; s.deviationAngle = 0; });
        zone.Activation(1f);
        Steps(6);
        var d = SourceOfBlood.listDrops![1]!;
        FramesWhile(() => d.Enabled);
        Assert.False(d.Enabled);
        // The drop moves in whole steps, so it ends a little past the floor line; hence a range
        // and not an exact height.
        Assert.True(d.Transform.Position.Y < 0.4f && d.Transform.Position.Y > 0.2f, $"lands just below the zombie's y: {d.Transform.Position.Y}");
        var anim = d.GetComponent<AnimatorSprite>()!;
        // currentFrame counts from 1 and the array from 0.
        Assert.Same(stains[anim.currentFrame - 1], d.renderOnFloor!.Sprite);
        Assert.True(d.renderOnFloor.Enabled);
        Assert.False(d.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(0f, d.Transform.Rotation);
    }

    [Fact]
    public void A_source_near_the_world_origin_bleeds_and_one_whose_last_drop_left_near_the_zombie_waits()
    {
        // The wound is √(0.5² + 0.3²) ≈ 0.58 from the zombie, which stands on the origin itself,
        // so a zero position must not be taken for "no position".
        Scene(Vector2.Zero, new Vector2(0.5f, 0.3f), s => s.elementsInSeconds = 50);
        zone.Activation(1f);
        Steps(3);
        Assert.Equal(1, SourceOfBlood.current);
        // The last drop left 0.58 from the zombie: no more until the zombie is further from that point.
        Steps(20);
        Assert.Equal(1, SourceOfBlood.current);
        // The part moves with its parent, but the distance is measured from where the last drop
        // left: (0.5, 0.3) is now about 2.5 from the zombie.
        zombie.Position = new Vector3(-2f, 0f, 0f);
        Steps(2);
        Assert.Equal(2, SourceOfBlood.current);
    }

    [Fact]
    public void A_moving_part_gives_its_drops_its_motion()
    {
        // Speed and scatter are zero, so any sideways motion of the drop comes from the part.
        Scene(new Vector2(3f, 0f), new Vector2(3f, 1.2f), s => { s.speedMin = s.speedMax = 0f; s.deviationAngle = 0; });
        zone.Activation(1f);
        for (int i = 0; i < 6; i++)
        {
            // Moves the part before each tick; the first drop leaves on the sixth, so its motion
            // is one tick's shift of 0.2.
            source.Transform.Position += new Vector3(0.2f, 0f, 0f);
            Steps(1);
        }
        var d = SourceOfBlood.listDrops![1]!;
        Assert.Equal(0.2f, d.move.X, 4);
    }

    [Fact]
    public void With_blood_off_a_source_stays_idle_and_no_ring_is_made()
    {
        // Must precede Scene, so that the source already finds blood off when it comes alive.
        SourceOfBlood.max = 0;
        Scene(new Vector2(3f, 0f), new Vector2(3f, 1.2f), s => s.nameSource = "neck");
        zone.Activation(1f);
        // Tries the second way to start a source, by its name, which must be refused as well.
        source.Enable("neck");
        Steps(30);
        Assert.True(source.pause);
        Assert.Null(SourceOfBlood.listDrops);
        Assert.Equal(0, SourceOfBlood.current);
    }

    [Fact]
    public void A_ring_made_before_the_setting_changed_keeps_its_own_length()
    {
        Scene(new Vector2(3f, 0f), new Vector2(3f, 1.2f), s => { s.totalElements = 30; s.elementsInSeconds = 50; });
        zone.Activation(1f);
        // Lowered while the ring of 16 is in use; later drops must go by the array's length and
        // not by this new limit.
        SourceOfBlood.max = 8;
        Steps(60);
        Assert.Equal(16, SourceOfBlood.listDrops!.Length);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_floor_decal_of_an_unknown_type_is_none_and_the_ring_stays()
    {
        DecalsOnFloor decals = null!;
        LoadScene(_ =>
        {
            decals = new GameObject("decals").AddComponent<DecalsOnFloor>();
            var splat = new GameObject("splat");
            splat.AddComponent<SpriteRenderer>().Sprite = stains[0];
            decals.list.Add(new Decal { type = "blood", original = splat });
            decals.max = 2;
        });
        Frames(1);
        Assert.Null(decals.AddDecal(Vector3.Zero, "oil"));
        // The refused type must not use up a place, so the index has not moved.
        Assert.Equal(0, decals.current);
        var a = decals.AddDecal(new Vector3(1f, 0f, 0f), "blood");
        var b = decals.AddDecal(new Vector3(2f, 0f, 0f), "blood");
        var c = decals.AddDecal(new Vector3(3f, 0f, 0f), "blood");
        Assert.NotSame(a, b);
        // With two places the third decal moves the first one and makes no new object.
        Assert.Same(a, c);
        Assert.Equal(new Vector3(3f, 0f, 0f), a!.Transform.Position);
    }

    [Fact]
    public void A_drop_told_of_a_wall_hit_keeps_its_floor_and_one_told_of_an_entity_hit_takes_its_height()
    {
        Scene(new Vector2(3f, 0f), new Vector2(3f, 1.2f));
        var d = World.Instantiate(drop).GetComponent<Blood>()!;
        d.floor = -3f;
        var wall = new GameObject("wall").AddComponent<BoxCollider2D>();
        // A wall belongs to no entity, so there is no height to take and the floor stays at -3.
        d.OnEffectHitBullet(new HitBullet { raycastHit = new RaycastHit2D(wall, Vector2.Zero, Vector2.UnitX, 1f, 0.1f) });
        Assert.Equal(-3f, d.floor);
        var body = Combat.Figures.Figure("figure", 5f);
        body.Transform.Position = new Vector3(5f, 0.7f, 0f);
        d.OnEffectHitBullet(new HitBullet { raycastHit = new RaycastHit2D(body.GetComponentInChildren<BoxCollider2D>(), Vector2.Zero, Vector2.UnitX, 1f, 0.1f) });
        // The floor becomes the y of the figure's root, 0.7, and not the point of the hit, whose y
        // is 0.
        Assert.Equal(0.7f, d.floor);
        Assert.True(d.Enabled);
    }

    [Fact]
    public void The_splatter_and_decal_rings_hand_out_their_places_in_turn_and_reuse_them()
    {
        SplatterBlood splatter = null!;
        Decals decals = null!;
        LoadScene(_ =>
        {
            splatter = new GameObject("splatter").AddComponent<SplatterBlood>();
            splatter.max = 2;
            // A live instance serves as the pattern here, so the splatter has to hide it, as
            // checked below.
            splatter.drops = World.Instantiate(drop).GetComponent<Blood>();
            decals = new GameObject("decals").AddComponent<Decals>();
            decals.max = 2;
            decals.original = new GameObject("mark");
        });
        Frames(1);
        Assert.Same(splatter, SplatterBlood.main);
        Assert.False(splatter.drops!.GameObject.ActiveSelf);
        var a = splatter.Add(new Vector2(1f, 2f), 0.5f, 0.05f, 90)!;
        var b = splatter.Add(new Vector2(3f, 2f), 0.5f, 0.05f, 0)!;
        var c = splatter.Add(new Vector2(5f, 2f), 0.7f, 0.05f, 180)!;
        Assert.NotSame(a, b);
        Assert.Same(a, c);
        Assert.Equal(new Vector3(5f, 2f, 0f), c.Transform.Position);
        Assert.Equal(0.7f, c.floor);
        // The reused drop flies again, and its angle of 180 sends it towards -x.
        Assert.True(c.Enabled && c.move.X < 0f);

        var d1 = decals.AddDecal(new Vector3(1f, 0f, 0f))!;
        var d2 = decals.AddDecal(new Vector3(2f, 0f, 0f))!;
        var d3 = decals.AddDecal(new Vector3(3f, 0f, 0f))!;
        Assert.NotSame(d1, d2);
        Assert.Same(d1, d3);
        Assert.Same(decals.Transform, d3.Transform.Parent);
        Assert.True(d3.ActiveSelf);
    }
}
