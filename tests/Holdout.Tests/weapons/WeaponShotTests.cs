/*
 * Fires a built weapon and checks what follows on screen and in the test holder, which records
 * sounds and body swings. Most tests call Load to build the weapon and run its first frame, then
 * Shoot, then step frames and look at the animator, the flash or the pooled objects.
 * LoadWithSources adds a case pool and a magazine pool on top of Load. Frame-bound effects depend
 * on the sprite the weapon's animator shows, so the number of frames stepped between calls
 * matters.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Presentation;

namespace Holdout.Tests.Weapons;

/// <summary>What a shot looks and sounds like: shot animations, muzzle flashes, frame sounds, cases and magazines, the spare picture.</summary>
public sealed class WeaponShotTests : GameTest
{
    /// <summary>
    /// xUnit creates a new test object for each case, so no weapon is carried from one test to the
    /// next; it is usable only after Load has built it.
    /// </summary>
    readonly ArmedWeapon w = new();

    /// <summary>
    /// The second callback runs after Build, for set-up that needs the weapon to exist, such as
    /// parenting an object to it. Both run before the first frame.
    /// </summary>
    void Load(Action<Weapon, WeaponLine>? configure = null, Action? more = null)
    {
        LoadScene(_ =>
        {
            w.Build(configure);
            more?.Invoke();
        });
        Frames(1);
    }

    /// <summary>
    /// Goes straight to Weapon.Shot, so a test needs neither the holder's trigger nor its firing
    /// state.
    /// </summary>
    void Shoot() => w.Weapon.Shot(100f, _ => { });

    /// <summary>
    /// With two entries the choice depends on the animation that is current. The weapon idles on
    /// "fire", so the pair fire, fire2 opens with fire2, whereas fire2, fire3 opens with its first
    /// entry.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "fire fire fire")]                          // none listed: the current one restarts
    [InlineData(new[] { "fire2" }, "fire2 fire2 fire2")]
    [InlineData(new[] { "fire", "fire2" }, "fire2 fire fire2 fire")]        // two alternate
    [InlineData(new[] { "fire2", "fire3" }, "fire2 fire3 fire2 fire3")]
    [InlineData(new[] { "-", "fire2" }, "fire fire fire")]                  // "-": an empty slot restarts the current one
    public void Shots_play_their_animation_from_frame_2(string[] animations, string expected)
    {
        Load((weapon, _) => weapon.shotAnimations = animations.Select(a => a == "-" ? null! : new NameAnimationFire { animation = a }).ToList());
        var played = new List<string>();
        // The expected text also sets the number of shots, one for each word.
        foreach (var _ in expected.Split(' '))
        {
            Shoot();
            // Frames count from 1, and frame 1 of "fire" is the idle picture, so a shot starting
            // there would show no change at first.
            Assert.Equal(2, w.Animator.currentFrame);
            Assert.True(w.Animator.isPlaying);
            played.Add(w.Animator.currentAnimation.name);
            Frames(4);   // the animation runs out and stops on its last frame
            Assert.False(w.Animator.isPlaying);
        }
        Assert.Equal(expected, string.Join(" ", played));
    }

    [Fact]
    public void A_weapon_without_its_line_weapon_or_animator_is_reported_and_does_nothing()
    {
        Weapon bare = null!;
        // Built without ArmedWeapon, so neither component is present. The first frame must give
        // exactly these two warnings, in this order.
        LoadScene(_ => bare = new GameObject("Bare").AddComponent<Weapon>());
        Frames(1);
        Assert.Equal(["Weapon 'Bare': no WeaponLine on the object; it cannot fire.",
            "Weapon 'Bare': no AnimatorSprite on the object; it has no shot or reload animations."], Logs.Warnings);
        // Each entry point must cope with the missing components: no exception, no logged error,
        // and a reload that reports false.
        bare.Shot(10f, _ => { });
        bare.AnimationShot();
        Assert.False(bare.StartReload());
        Frames(2);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Three_or_more_shot_animations_are_drawn_at_random()
    {
        Load((weapon, _) => weapon.shotAnimations = new[] { "fire", "fire2", "fire3" }.Select(a => new NameAnimationFire { animation = a }).ToList());
        var counts = new Dictionary<string, int>();
        // No frames pass between the shots, so each one also interrupts the animation before it.
        // An even draw gives about 30 of each; the limits of 15 and 45 lie more than three
        // standard deviations (about 4.5) away.
        for (int i = 0; i < 90; i++)
        {
            Shoot();
            var name = w.Animator.currentAnimation.name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(3, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 15, 45));
    }

    [Fact]
    public void Each_shot_tells_the_holder_to_swing_the_body_by_the_shot_animation()
    {
        Load((weapon, _) => { weapon.rotateBodyStrike = 25; weapon.shotAnimations = [new NameAnimationFire { animation = "pump" }]; });
        Shoot();
        // The first value is the weapon's rotateBodyStrike, passed on unchanged, and Assert.Single
        // also rules out a second swing for the same shot.
        Assert.Equal((25, 6, 64), Assert.Single(w.Holder.strikes));
    }

    [Fact]
    public void A_muzzle_flash_starts_on_a_random_animation_and_a_shot_during_it_moves_to_the_next()
    {
        AnimatorSprite? flash = null;
        SpriteRenderer? flashRenderer = null;
        var a = TestSprites.Frames("a", 3);
        var b = TestSprites.Frames("b", 3);
        // The flash is created in the later callback because its parent is the weapon's transform,
        // which exists only once Build has run.
        Load(more: () =>
        {
            var go = new GameObject("Flash", w.Weapon.Transform);
            flashRenderer = go.AddComponent<SpriteRenderer>();
            flash = go.AddComponent<AnimatorSprite>();
            // The flash must stay still until a shot starts it and must not loop, or it would
            // never come to rest on its empty frame.
            flash.playStart = false;
            flash.loop = false;
            flash.speed = 64;
            // The empty last frame hides the flash when it is over.
            flash.animations = [new AnimationSprite("a", [.. a, null]), new AnimationSprite("b", [.. b, null])];
            w.Weapon.shotAnimations = [new NameAnimationFire { animation = "fire", fire = flash }];
        });

        // Collects the animation each fresh flash starts on. With an even draw, 20 rounds miss one
        // of the two only about twice in a million runs.
        var first = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            Shoot();
            Assert.Equal(1, flash!.currentFrame);
            first.Add(flash.currentAnimation.name);
            string started = flash.currentAnimation.name;

            // One tick leaves the flash running, which puts the second shot on the other path:
            // next animation, random frame. Frame 4 is left out of the range because it is empty
            // and the shot would show no flash.
            Frames(1);
            Shoot();   // still flashing: the other animation, at one of its first three frames
            Assert.NotEqual(started, flash.currentAnimation.name);
            Assert.InRange(flash.currentFrame, 1, 3);
            Assert.True(flash.isPlaying);

            // Six ticks outlast the four frames, so the flash has stopped and the next round
            // begins with a fresh start again.
            Frames(6);
            Assert.False(flash.isPlaying);
            Assert.Null(flashRenderer!.Sprite);
        }
        Assert.Equal(2, first.Count);
    }

    [Fact]
    public void Frame_sounds_play_once_each_time_their_frame_comes_on_screen()
    {
        var mag = AudioClip.Create("mag_in", 10, 1, 44100);
        var shell = AudioClip.Create("shell_in", 10, 1, 44100);
        Load((weapon, _) =>
        {
            weapon.anotherBulletAnim = "shell";
            // This reload holds "reload.2" for two frames in a row, to show that a sound is tied
            // to the picture changing and not to each frame step.
            w.Animator.animations[3] = w.Animation("reload", "idle", "reload.2", "reload.2", "reload.3");
            weapon.soundsAnimation =
            [
                null!,   // an empty slot in the designer list
                new SoundFrameAnimation { frame = w["reload.2"], sound = mag },
                new SoundFrameAnimation { frame = w["load.2"], sound = shell },
                new SoundFrameAnimation { frame = w["load.2"], sound = mag },   // only the first entry of a frame plays
            ];
        });
        // With 2 of 5 rounds in, "reload" brings the third and "shell" runs twice for the others,
        // so "load.2" appears twice.
        w.Line.magazine = 2;
        w.Weapon.StartReload();
        Frames(30);

        // reload.2 twice in a row sounds once; 2 → 3 by the first portion, then two more
        Assert.Equal(new[] { "mag_in", "shell_in", "shell_in" }, w.Holder.sounds);
    }

    [Fact]
    public void A_stopped_animation_plays_no_frame_sounds()
    {
        var click = AudioClip.Create("click", 10, 1, 44100);
        Load((weapon, _) => weapon.soundsAnimation = [new SoundFrameAnimation { frame = w["fire.3"], sound = click }]);
        // Puts the frame with the sound on screen without playing. The shot afterwards passes the
        // same frame while playing, which proves that the entry itself works.
        w.Animator.GotoAndStop(3);
        Frames(3);
        Assert.Empty(w.Holder.sounds);
        Shoot();
        Frames(3);
        Assert.Equal(new[] { "click" }, w.Holder.sounds);
    }

    /// <summary>
    /// Both properties read the pool afresh at each use and need LoadWithSources first. They give
    /// the weapon's pooled objects, whose names carry the weapon's name.
    /// </summary>
    WeaponShell Case => w.Weapon.shell.shells[0]!;
    WeaponShell Mag => w.Weapon.magazine.shells[0]!;

    /// <summary>
    /// A null frame leaves that source tied to no picture; a name is looked up among the weapon's
    /// sprites.
    /// </summary>
    void LoadWithSources(string? caseFrame, string? magazineFrame, bool shells)
    {
        Load((weapon, _) =>
        {
            weapon.shell = new SourceWeaponShell
            {
                frame = caseFrame is null ? null : w[caseFrame],
                position = new Vector2(0.2f, 0.1f),
                impulse = 5,
                shells = [ArmedWeapon.CaseTemplate("case")],
            };
            weapon.magazine = new SourceWeaponShell
            {
                frame = magazineFrame is null ? null : w[magazineFrame],
                position = new Vector2(0f, -0.2f),
                shells = [ArmedWeapon.CaseTemplate("mag")],
            };
        });
        // The setting is static and belongs to no single weapon, so each call sets it explicitly.
        Weapon.shells = shells;
    }

    [Theory]
    // frame of the case, shells setting → ticks after the shot at which the case is out (-1: never; 0: at the shot)
    [InlineData(null, true, 0)]
    [InlineData(null, false, -1)]
    [InlineData("fire.3", true, 2)]
    [InlineData("fire.3", false, -1)]
    [InlineData("bolt.2", true, -1)]   // a frame the shot animation never shows
    public void A_case_flies_at_the_shot_or_at_its_frame_and_not_with_the_setting_off(string? frame, bool shells, int tick)
    {
        LoadWithSources(frame, null, shells);
        Assert.Equal("Pistol.case", Case.GameObject.Name);
        Assert.False(Case.GameObject.ActiveSelf);   // waits hidden in the pool

        Shoot();
        // Looked at before any tick, to tell a case thrown by the shot itself from one thrown on a
        // later frame. Six ticks are more than the shot animation lasts, so -1 then means never.
        int outAt = Case.GameObject.ActiveSelf ? 0 : -1;
        for (int t = 1; t <= 6 && outAt < 0; t++)
        {
            Frames(1);
            if (Case.GameObject.ActiveSelf) outAt = t;
        }
        Assert.Equal(tick, outAt);
        // The magazine source has no frame either, but only for the case does that mean "at the
        // shot".
        Assert.False(Mag.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_case_leaves_from_its_point_on_the_weapon()
    {
        LoadWithSources(null, null, true);
        w.Weapon.Transform.Position = new Vector3(2f, 1f, 0f);
        w.Weapon.Transform.LocalRotation = 90f;
        Shoot();
        var p = Case.Transform.Position;
        // The point (0.2, 0.1) turned by 90° becomes (-0.1, 0.2); added to the weapon's (2, 1)
        // that gives (1.9, 1.2).
        Assert.Equal(1.9f, p.X, 5);
        Assert.Equal(1.2f, p.Y, 5);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_magazine_drops_at_its_reload_frame_when_the_setting_is_on(bool shells, bool drops)
    {
        LoadWithSources(null, "reload.2", shells);
        w.Animator.Play("reload");   // the frame shown outside a reload drops nothing
        Frames(4);
        Assert.False(Mag.GameObject.ActiveSelf);

        w.Line.magazine = 0;
        w.Weapon.StartReload();
        // The first tick still shows the opening frame of the reload; "reload.2" follows on the
        // second. The drop needs both the running reload and that frame.
        Frames(1);
        Assert.False(Mag.GameObject.ActiveSelf);
        Frames(1);   // "reload.2" on screen
        Assert.Equal(drops, Mag.GameObject.ActiveSelf);
        Assert.False(Case.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_spare_picture_shows_only_a_weapon_that_has_one()
    {
        Load((weapon, _) => weapon.spriteInSpare = w["idle"]);
        var back = new GameObject("Back").AddComponent<SpriteRenderer>();

        w.Weapon.UpdateRenderSpare(back);
        Assert.Same(w["idle"], back.Sprite);
        Assert.True(back.GameObject.ActiveSelf);

        // Without a picture the renderer must be cleared as well as hidden, so that nothing of the
        // previous weapon remains on it.
        w.Weapon.spriteInSpare = null;
        w.Weapon.UpdateRenderSpare(back);
        Assert.Null(back.Sprite);
        Assert.False(back.GameObject.ActiveSelf);
    }
}
