/*
 * Checks when a WeaponMine goes off, in a scene built by Scene: a player unless left out, the
 * test's own zombies and a mine at the origin. The mine fires a WeaponLine whose shot event raises
 * the shots counter, so the tests count explosions rather than damage. Scene fills the mine, blast
 * and flash fields, so it has to run before a test reads them.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Zombies;

namespace Holdout.Tests.Weapons;

/// <summary>A mine on the floor: which zombies set it off, when, and that it goes off once.</summary>
public class MineTests : GameTest
{
    WeaponMine mine = null!;
    WeaponLine blast = null!;
    AnimatorSprite flash = null!;
    int shots;

    void Scene(Action build, bool withPlayer = true, Action? beforeFirstFrame = null)
    {
        LoadScene(_ =>
        {
            if (withPlayer)
            {
                var p = ZombieFixtures.Player(-5f);
                p.sound = p.GameObject.AddComponent<AudioSource>();
            }
            build();
            var go = new GameObject("Mine");
            // Kept inactive until the line, the radius and the blast picture are in place, so that
            // the mine wakes up complete.
            go.SetActive(false);
            blast = go.AddComponent<WeaponLine>();
            blast.layerBodies = ZombieFixtures.HitLayers;
            blast.distance = 2f;
            blast.bullets = 6;
            blast.angleScatter = 180f;
            blast.evenlySpread = true;
            blast.shot.AddListener(() => shots++);
            mine = go.AddComponent<WeaponMine>();
            mine.radius = 1.5f;
            var picture = new GameObject("Blast", go.Transform);
            picture.AddComponent<SpriteRenderer>();
            flash = picture.AddComponent<AnimatorSprite>();
            var frames = new Sprite?[] { ZombieFixtures.Box(4, 4, "b1"), ZombieFixtures.Box(4, 4, "b2"), ZombieFixtures.Box(4, 4, "b3") };
            flash.animations = [new AnimationSprite("blast", frames)];
            flash.loop = false;
            go.SetActive(true);
        });
        // The scene stands but no frame has run, so a zombie killed here is already a corpse when
        // the mine first looks.
        beforeFirstFrame?.Invoke();
        Frames(1);
    }

    public static TheoryData<string, float[], bool, bool> Cases => new()
    {
        // case, zombies' x, the first one is a corpse, goes off
        { "a zombie at exactly the radius", [1.5f], false, true },
        { "a zombie just outside it", [1.51f], false, false },
        { "a corpse lying on the mine", [0f], true, false },
        { "a corpse on it and a living one far off", [0f, 6f], true, false },
        { "three zombies in range at once", [0.2f, 0.9f, 1.4f], false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_living_zombies_within_the_radius_set_it_off_and_it_goes_off_once(string name, float[] xs, bool firstDead, bool goesOff)
    {
        _ = name;
        var zombies = new List<ZombieInHome>();
        Scene(() => { foreach (var x in xs) zombies.Add(ZombieFixtures.Zombie("Z" + zombies.Count, x)); },
            beforeFirstFrame: () => { if (firstDead) zombies[0].HealthDamage(1000f); });
        // 40 frames are 0.625 s, far beyond the mine's delay of a tenth of a second; the second 40
        // would reveal a repeated blast.
        Frames(40);

        Assert.Equal(goesOff ? 1 : 0, shots);
        Assert.Equal(!goesOff, mine.Exists());
        // The picture was built as the mine's child, yet it has to be active after the mine itself
        // is gone.
        Assert.Equal(goesOff, flash.GameObject.ActiveSelf);
        Frames(40);
        Assert.Equal(goesOff ? 1 : 0, shots);
    }

    [Fact]
    public void The_blast_comes_a_tenth_of_a_second_later_even_if_the_zombie_has_walked_on()
    {
        ZombieInHome z = null!;
        Scene(() => z = ZombieFixtures.Zombie("Z", 1f));
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.True(mine.Pending);
        double scheduled = Time.time;
        // Moves the zombie far outside the radius of 1.5 while the blast is pending, which must
        // not call it off.
        z.Transform.Position = new Vector3(30f, 0f, 0f);
        FramesUntil(() => shots > 0, 64);
        // A tenth of a second is 6.4 frames, so the blast falls on the seventh, at about 0.109 s;
        // the upper bound allows for that one frame.
        Assert.InRange(Time.time - scheduled, 0.1 - 1e-6, 0.1 + GameTest.FrameSeconds + 1e-6);
        Assert.True(flash.isPlaying);
        // A remainder of 0 means the picture is turned by a whole multiple of ten degrees.
        Assert.Equal(0f, MathX.Repeat(flash.Transform.LocalRotation, 10f));
    }

    [Fact]
    public void Without_a_player_the_mine_warns_and_still_goes_off_with_its_own_sound()
    {
        Scene(() => ZombieFixtures.Zombie("Z", 1f), withPlayer: false);
        Frames(20);
        Assert.Equal(1, shots);
        Assert.Contains(Logs.Warnings, w => w.Contains("no player's audio source"));
    }
}
