/*
 * Tests a WeaponLine between and around its shots, in small scenes stepped frame by frame. Scene
 * builds the figures, the gun and a Shooter, runs one frame and fills the fields, so it has to run
 * before Fire or any use of gun and shooter. Timing tests set shooter.trigger and step frames, so
 * that shots pass through IsReady; other tests call Fire, which shoots at once. Results are read
 * from the shooter's logs, the figures' hitsTaken, the records in callbacks and the gun's own
 * state. The sound test builds its own scene and has no Shooter.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Combat;

namespace Holdout.Tests.Weapons;

/// <summary>Rate of fire, trigger discipline, delays, recoil, the magazine, hit colliders and sounds.</summary>
public class WeaponLineHandlingTests : GameTest
{
    WeaponLine gun = null!;
    Shooter shooter = null!;
    readonly List<HitBullet> callbacks = new();

    /// <summary>
    /// The returned list keeps the order of xs, so f[0] is the figure at xs[0]. Objects made by
    /// more are not in it, and a test that needs them captures them itself.
    /// </summary>
    List<TestEntity> Scene(Action<WeaponLine> configure, float[] xs, Action? more = null)
    {
        var figures = new List<TestEntity>();
        LoadScene(_ =>
        {
            for (int i = 0; i < xs.Length; i++) figures.Add(Figures.Figure("F" + i, xs[i]));
            more?.Invoke();
            gun = Figures.Gun(configure);
            shooter = gun.GameObject.AddComponent<Shooter>();
            // Shooter.Awake subscribes to weapon.shot, so the field must be set while the scene is
            // still being built, before Awake runs.
            shooter.weapon = gun;
        });
        Frames(1);
        return figures;
    }

    /// <summary>
    /// Calls Shot without asking IsReady, so neither the trigger nor the pause between shots holds
    /// it back and many shots fit into one frame.
    /// </summary>
    void Fire(float distToAim = 100f) => gun.Shot(distToAim, callbacks.Add);

    /// <summary>
    /// The lag is 60 s divided by the shots in a minute, and a frame lasts 1/64 s. At 750 a minute
    /// that is 0.08 s or 5.12 frames, so the next shot comes on the 6th; 0.1 s is 6.4 frames and
    /// gives 7, 0.05 s is 3.2 and gives 4.
    /// </summary>
    [Theory]
    [InlineData(750, 0.08f, 6)]
    [InlineData(600, 0.1f, 7)]
    [InlineData(1200, 0.05f, 4)]
    public void An_automatic_weapon_held_down_fires_every_lag_rounded_up_to_frames(int shotsInMinute, float lag, int frames)
    {
        Scene(g => { g.shotsInMinute = shotsInMinute; g.automat = true; g.magazineMax = 0; }, [5f]);
        Assert.Equal(lag, gun.Lag);
        shooter.trigger = true;
        Frames(60);
        // Even the longest gap, 7 frames, leaves room for eight shots in 60 frames, which gives
        // the check of the gaps below enough pairs to compare.
        Assert.True(shooter.shotFrames.Count >= 8);
        Assert.All(shooter.shotFrames.Zip(shooter.shotFrames.Skip(1)), p => Assert.Equal(frames, p.Second - p.First));
        Assert.Equal(1, gun.magazine);   // unlimited rounds: the counter stays at 1
        shooter.trigger = false;
        int count = shooter.shotFrames.Count;
        Frames(20);
        Assert.Equal(count, shooter.shotFrames.Count);
    }

    [Fact]
    public void A_one_shot_weapon_fires_once_per_press()
    {
        // At 6000 a minute the pause is 0.01 s, shorter than a frame, so only the need to release
        // the trigger can keep the weapon from firing again.
        Scene(g => g.shotsInMinute = 6000, [5f]);
        shooter.trigger = true;
        Frames(30);
        Assert.Single(shooter.shotFrames);
        shooter.trigger = false;
        Frames(1);
        shooter.trigger = true;
        Frames(30);
        Assert.Equal(2, shooter.shotFrames.Count);
        Assert.Equal(28, gun.magazine);
    }

    [Fact]
    public void A_one_shot_weapon_pressed_again_during_the_pause_fires_when_the_pause_ends()
    {
        Scene(g => g.shotsInMinute = 60, [5f]);   // one shot a second
        shooter.trigger = true;
        Frames(1);
        shooter.trigger = false;
        Frames(1);
        shooter.trigger = true;
        // The first shot falls on the first of these frames, call it n, and the second press on n
        // + 2. These 62 frames end at n + 63, one short of the 64 that make up the second's pause,
        // so the press is still waiting.
        Frames(62);
        Assert.Single(shooter.shotFrames);
        Frames(3);
        Assert.Equal(2, shooter.shotFrames.Count);
        Assert.Equal(64, shooter.shotFrames[1] - shooter.shotFrames[0]);
    }

    [Fact]
    public void A_delayed_shot_raises_shot_at_the_trigger_and_casts_its_rays_after_the_delay()
    {
        var f = Scene(g => g.delayBullet = -0.3f, [5f]);   // the sign is ignored
        Frames(2);
        shooter.trigger = true;
        Frames(1);
        double pressed = Time.time;
        // The shooter logs "rays" only after IsReady returns true, so "shot" alone shows that the
        // event came while the weapon still answered no.
        Assert.Equal(["shot"], shooter.sequence);
        Assert.Empty(f[0].hitsTaken);
        shooter.trigger = false;   // the trigger does not matter once the delay runs
        Frames(40);
        Assert.Equal(["shot", "rays", "hit"], shooter.sequence);
        // 0.3 s is 19.2 frames, so the rays go out on the 20th, 0.3125 s after the press: never
        // early, and late by less than one frame.
        Assert.InRange(shooter.shotTimes[0] - pressed, 0.3, 0.3 + GameTest.FrameSeconds);
        Assert.Single(f[0].hitsTaken);
    }

    [Fact]
    public void An_undelayed_weapon_raises_shot_after_its_rays()
    {
        Scene(g => { }, [5f]);
        shooter.trigger = true;
        Frames(1);
        // The shooter logs "rays" just before it calls Shot, and the hit callback runs inside that
        // call, so the event comes last here, the reverse of a delayed weapon.
        Assert.Equal(["rays", "hit", "shot"], shooter.sequence);
    }

    [Fact]
    public void Recoil_stays_under_the_jittered_ceiling_and_decays_to_zero()
    {
        // The unlimited magazine lets 200 shots go in a row. The ceiling is recoilMax plus a whole
        // number drawn from -3 to 3, so it moves between 3 and 9.
        Scene(g => { g.recoilSpeed = 4f; g.recoilMax = 6f; g.direction = 3f; g.recoilDecrease = 10f; g.magazineMax = 0; }, []);
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            Fire();
            Assert.InRange(gun.currentDirection, -3f, 3f);
            Assert.Equal(MathF.Round(gun.currentDirection), gun.currentDirection);
            Assert.True(gun.recoil <= gun.currentDirection + gun.recoilMax, $"{gun.recoil} above {gun.currentDirection} + 6");
            seen.Add(gun.currentDirection);
        }
        // Seven whole numbers lie in -3 to 3. Asking for six of them in 200 shots shows that the
        // draw covers the range without depending on one rare value.
        Assert.True(seen.Count >= 6);
        float last = gun.recoil;
        for (int i = 0; i < 20; i++)
        {
            float r = gun.GetRecoil(0.1f);
            Assert.True(r >= 0f && r <= last);
            last = r;
        }
        Assert.Equal(0f, last);
    }

    [Fact]
    public void The_magazine_runs_down_blocks_firing_when_empty_and_reloads_within_its_size()
    {
        var f = Scene(g => g.magazineMax = 3, [5f]);
        Assert.Equal(3, gun.magazine);
        Frames(2);
        Fire();
        // The id of a shot is the whole seconds of game time plus 100 times the rounds held before
        // it: a full magazine of 3 gives 300.
        Assert.Equal((int)MathF.Floor((float)Time.time) + 300, f[0].hitsTaken[0].IdShot);
        Fire();
        Fire();
        Assert.Equal(0, gun.magazine);
        Frames(10);
        Assert.False(gun.IsReady());
        shooter.trigger = true;
        Frames(10);
        Assert.Empty(shooter.shotFrames);

        gun.AddBullets(2);
        Assert.Equal(2, gun.magazine);
        gun.AddBullets(10);
        Assert.Equal(3, gun.magazine);
        // Taking away more rounds than there are leaves one, not zero: 3 - 10 ends at 1.
        gun.AddBullets(-10);
        Assert.Equal(1, gun.magazine);
    }

    [Fact]
    public void Colliders_that_hold_the_muzzle_are_not_hit()
    {
        TestEntity? self = null;
        // The player's body spans x from -0.5 to 0.5 around the muzzle. Three hits are allowed, so
        // a body that was passed over but still counted would show in the figure's power and hit
        // number.
        var f = Scene(g => g.hitsBullet = new HitsBullet { numsMin = 3, numsMax = 3 }, [3f], () =>
        {
            self = new GameObject("Player").AddComponent<TestEntity>();
            Figures.Part(self.Transform, "Body", new Vector2(0f, 1f), new Vector2(1f, 1f), Figures.Flesh);
        });
        Fire();
        Assert.Empty(self!.hitsTaken);
        Assert.Equal([(1f, 0)], f[0].hitsTaken.Select(h => (h.Power, h.CountHits)));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 0.01f)]   // the back part's collider sits a little further on: a part behind, not at one spot
    public void Two_parts_drawn_at_one_spot_take_the_first_hit_in_either_order(bool sameMaterial, float backOffset)
    {
        TestEntity? e = null;
        Scene(g => { g.magazineMax = 0; }, [], () =>
        {
            e = new GameObject("Zombie").AddComponent<TestEntity>();
            e.Transform.Position = new Vector3(3f, 1f, 0f);
            Figures.Part(e.Transform, "Front", Vector2.Zero, new Vector2(0.4f, 1f), Figures.Flesh);
            var back = Figures.Part(e.Transform, "Back", Vector2.Zero, new Vector2(0.4f, 1f), sameMaterial ? Figures.Flesh : Figures.Cloth);
            back.GetComponent<BoxCollider2D>()!.Offset = new Vector2(backOffset, 0f);
        });
        // Each shot must give the entity just one hit, whichever part takes it, so the counts add
        // up to 60.
        for (int i = 0; i < 60; i++) Fire();
        var firsts = e!.hitsTaken.GroupBy(h => h.Part).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(60, firsts.Values.Sum());
        // Only parts with the same material at the same spot share the hits. The band of 10 to 50
        // is wide because the split varies by chance.
        if (sameMaterial && backOffset == 0f)
        {
            Assert.InRange(firsts["Front"], 10, 50);
            Assert.InRange(firsts["Back"], 10, 50);
        }
        else
        {
            var only = Assert.Single(firsts).Key;
            // With different materials at one spot the same part wins each time, but which one is
            // left open; only the offset row fixes it, because the front part is then nearer.
            if (backOffset > 0f) Assert.Equal("Front", only);
        }
    }

    [Fact]
    public void An_entity_can_stop_the_bullet_it_is_hit_by()
    {
        var f = Scene(g =>
        {
            g.hitsBullet = new HitsBullet { numsMin = 3, numsMax = 3 };
            g.bullets = 2;
        }, [2f, 4f]);
        f[0].stopsBullets = true;
        Fire();
        // Both bullets reach the first figure and end there, though each was allowed three hits: a
        // stop holds for its own bullet and the next one starts afresh.
        Assert.Equal([0, 1], f[0].hitsTaken.Select(h => h.Bullet));
        Assert.Empty(f[1].hitsTaken);
        // The records keep the bullet's whole hit list.
        Assert.All(callbacks, h => Assert.True(h.raycastAll.Count >= 2));
    }

    [Fact]
    public void Hit_colliders_are_on_only_while_the_rays_are_resolved()
    {
        TestEntity? asleep = null;
        var f = Scene(g => g.hitsBullet = new HitsBullet { numsMin = 2, numsMax = 2 }, [2f, 4f], () =>
        {
            asleep = Figures.Figure("Asleep", 6f);
            asleep.GameObject.SetActive(false);
        });
        // Hit colliders are triggers that carry a material. Inactive objects are included so that
        // the sleeping figure's colliders can be checked too.
        Collider2D[] Hitters(Entity e) => e.GetComponentsInChildren<Collider2D>(includeInactive: true).Where(c => c.IsTrigger && c.SharedMaterial is not null).ToArray();
        Assert.All(f.SelectMany(Hitters), c => Assert.False(c.Enabled));

        Fire();
        Assert.All(f, e => Assert.True(e.hitsTaken[0].ColliderOn));
        // The two static counters go up with each switching on and off, so equal values mean that
        // no activation is still open.
        Assert.Equal(WeaponLine.numShots, WeaponLine.numAfterShots);
        Assert.Equal(2, WeaponLine.Entities.Count);
        // Afterwards only the collider of the shot's first hit stays on.
        var on = f.SelectMany(Hitters).Where(c => c.Enabled).ToList();
        Assert.Same(callbacks[0].raycastHit.Collider, Assert.Single(on));
        // Solid bodies and material-less triggers are left as they were; an inactive figure is left alone.
        Assert.All(f.SelectMany(e => e.GetComponentsInChildren<Collider2D>(true)).Where(c => !c.IsTrigger || c.SharedMaterial is null), c => Assert.True(c.Enabled));
        Assert.All(Hitters(asleep!), c => Assert.True(c.Enabled));
    }

    [Fact]
    public void Switching_the_weapon_off_switches_hit_colliders_off_and_the_pair_does_not_nest()
    {
        var f = Scene(g => { }, [2f]);
        var torso = f[0].Transform.Find("Torso")!.GameObject.GetComponent<Collider2D>()!;
        WeaponLine.ActivateTriggers();
        // The second call changes nothing while the first is open, so the counters differ by 1 and
        // a single switching off is enough to close it.
        WeaponLine.ActivateTriggers();
        Assert.Equal(1, WeaponLine.numShots - WeaponLine.numAfterShots);
        Assert.True(torso.Enabled);
        gun.Enabled = false;
        Assert.False(torso.Enabled);
        Assert.Equal(WeaponLine.numShots, WeaponLine.numAfterShots);
        WeaponLine.DeactivateTriggers();
        Assert.Equal(WeaponLine.numShots, WeaponLine.numAfterShots);
    }

    [Fact]
    public void Hits_play_a_sound_of_their_surface_and_the_shot_plays_its_own()
    {
        var device = new RecordingAudioDevice();
        AudioSystem.Device = device;
        // The device is static and would outlive this test, so it is taken out again even when an
        // assertion fails.
        try { HitSounds(device); }
        finally { AudioSystem.Device = null!; }
    }

    void HitSounds(RecordingAudioDevice device)
    {
        static AudioClip Clip(string name) => AudioClip.Create(name, 441, 1, 44100);
        var bang = Clip("bang");
        var rip = Clip("rip");
        // Surfaces are matched by name: this is another material object called "flesh".
        var flesh = new SoundHitBullet { material = new PhysicsMaterial2D("flesh"), sounds = [Clip("thud1"), Clip("thud2")] };
        AudioSource? source = null;
        LoadScene(_ =>
        {
            Figures.Figure("F", 3f);
            var hands = new GameObject("Hands");
            source = hands.AddComponent<AudioSource>();
            gun = Figures.Gun(g =>
            {
                g.audioShot = bang;
                g.soundsHit.Add(new SoundHitBullet { material = Figures.Cloth, sounds = [rip] });
                g.soundsHit.Add(null!);   // an empty slot in the designer list is passed over
                g.soundsHit.Add(flesh);
                // This entry also fits the figure's flesh but stands after the one matched by
                // name. The first match wins, so "rip" must not be heard.
                g.soundsHit.Add(new SoundHitBullet { material = Figures.Flesh, sounds = [rip] });
            });
            gun.Transform.SetParent(hands.Transform);   // the audio source is found above the weapon
        });
        Frames(1);
        Assert.Same(source, gun.audioSource);

        for (int i = 0; i < 10; i++) Fire();
        // Per shot: the hit's sound as a one-shot at 0.7, then the shot's own clip.
        Assert.All(device.Started.Chunk(2), pair =>
        {
            Assert.Contains(pair[0], new[] { "thud1", "thud2" });
            Assert.Equal("bang", pair[1]);
        });
        Assert.Equal(2, device.Started.Where(n => n.StartsWith("thud", StringComparison.Ordinal)).Distinct().Count());
        Assert.All(device.Volumes.Where((_, i) => i % 2 == 0), v => Assert.Equal(0.7f, v, 5));
        Assert.Same(bang, source!.Clip);

        device.Started.Clear();
        // Removes the empty slot and both flesh entries and leaves only cloth. A hit on a surface
        // with no entry is silent, and the shot still plays its own clip.
        gun.soundsHit.RemoveRange(1, 3);
        Fire();
        Assert.Equal(["bang"], device.Started);
    }
}
