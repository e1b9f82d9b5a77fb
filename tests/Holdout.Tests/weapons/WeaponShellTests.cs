/*
 * Checks the spent cases at two levels: the pool, driven through SourceWeaponShell.Reset on a
 * fully built weapon, and the single case, launched straight through WeaponShell.Reset. The
 * single-case tests mostly start from the Shell helper, which loads a case and runs one frame,
 * after which it waits inactive. Each test then launches it, steps frames and reads position,
 * rotation, speed or colour. Launch speed and spin are drawn at random, so tests either collect
 * many launches and compare the set of results, or pass zeros and set the values by hand.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Presentation;

namespace Holdout.Tests.Weapons;

/// <summary>Case pools taken in turn, launch speeds, and a case's flight, landing, slide or fade.</summary>
public sealed class WeaponShellTests : GameTest
{
    [Fact]
    public void A_pool_of_three_is_used_1_2_0_1_and_a_fourth_shot_reuses_a_flying_case()
    {
        var weapon = new ArmedWeapon();
        var template = ArmedWeapon.CaseTemplate("case");
        // One template fills all three slots, yet the pool must hold three different objects: the
        // weapon has to make an instance per slot, or a launch would move every case at once.
        LoadScene(_ => weapon.Build((wp, _) => wp.shell = new SourceWeaponShell { impulse = 5, shells = [template, template, template] }));
        Frames(1);
        var source = weapon.Weapon.shell;
        var pool = source.shells.Select(s => s!).ToList();
        Assert.Equal(3, pool.Distinct().Count());
        Assert.All(pool, s => Assert.Equal("Pistol.case", s.GameObject.Name));
        Assert.All(pool, s => Assert.False(s.GameObject.ActiveSelf));

        // The index moves on before it is used: from 0 the first launch takes 1, then 2, then
        // wraps to 0, and the fourth takes 1 again.
        var used = new List<int>();
        var launched = new List<WeaponShell>();
        for (int i = 0; i < 4; i++)
        {
            source.Reset(weapon.Weapon.Transform);
            used.Add(source.Current);
            launched.Add(pool[source.Current]);
            Assert.True(pool[source.Current].GameObject.ActiveSelf);
            Frames(1);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, used);
        Assert.Same(launched[0], launched[3]);
    }

    [Fact]
    public void A_pool_of_one_always_uses_its_case_and_an_empty_pool_does_nothing()
    {
        var weapon = new ArmedWeapon();
        LoadScene(_ => weapon.Build((wp, _) => wp.shell = new SourceWeaponShell { shells = [ArmedWeapon.CaseTemplate("case")] }));
        Frames(1);
        // With a single case the step wraps straight back, so the index stays 0 and the same case
        // is relaunched while still in flight.
        for (int i = 0; i < 3; i++)
        {
            weapon.Weapon.shell.Reset(weapon.Weapon.Transform);
            Assert.Equal(0, weapon.Weapon.shell.Current);
        }
        weapon.Weapon.magazine.Reset(weapon.Weapon.Transform);   // the default source has no pool
        Assert.Equal(0, weapon.Weapon.magazine.Current);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Gives a lone case, hidden and ready to launch. The configure callback runs during loading,
    /// so its settings are in place before the first tick, and that tick is what hides a case
    /// nobody has launched.
    /// </summary>
    WeaponShell Shell(Action<WeaponShell>? configure = null)
    {
        WeaponShell? s = null;
        LoadScene(_ =>
        {
            var go = new GameObject("Case");
            go.AddComponent<SpriteRenderer>();
            s = go.AddComponent<WeaponShell>();
            configure?.Invoke(s);
        });
        Frames(1);
        Assert.False(s!.GameObject.ActiveSelf);
        return s;
    }

    /// <summary>
    /// The division drops the fraction: 5 × 70 / 100 = 3.5 gives 3 and 5 × 124 / 100 = 6.2 gives 6,
    /// while an impulse of 1 can come out as 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 6)]       // 5 × [70, 124] / 100 in whole numbers
    [InlineData(100, 70, 124)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 0, 0)]
    public void Launch_speeds_are_the_impulse_times_0_70_to_1_24_in_whole_numbers(int impulse, int min, int max)
    {
        var s = Shell();
        var seen = new HashSet<float>();
        // The widest row has 55 possible speeds, so 1500 launches give about 27 draws for each,
        // enough that a gap in the result means a wrong range.
        for (int i = 0; i < 1500; i++)
        {
            // At angle 0 the whole speed lies on X, so X can be read as the launch speed itself.
            s.Reset(Vector3.Zero, null, 0f, impulse, 0);
            seen.Add(s.speed.X);
            Assert.Equal(0f, s.speed.Y);
        }
        Assert.Equal(Enumerable.Range(min, max - min + 1).Select(v => (float)v), seen.Order());
    }

    [Fact]
    public void A_launch_shows_the_skin_turns_the_case_across_its_path_and_draws_its_spin()
    {
        var skin = TestSprites.One("case.rifle");
        var s = Shell();
        var spins = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            s.Reset(new Vector3(1f, 2f, 0f), skin, 120f, 10, 4);
            spins.Add(s.currSpeedRotate);
        }
        // The spin limit is exclusive: 4 yields 0 to 3.
        Assert.Equal(new[] { 0, 1, 2, 3 }, spins.Order());
        Assert.True(s.GameObject.ActiveSelf);
        Assert.True(s.Enabled);
        Assert.Same(skin, s.render!.Sprite);
        // The case is turned 90° back from its launch angle: 120 - 90 = 30.
        Assert.Equal(30f, s.Transform.Rotation, 3);
        Assert.Equal(new Vector2(1f, 2f), ArmedWeapon.XY(s.Transform.Position));
        var v = s.speed;
        Assert.Equal(120f, MathX.Atan2Deg(v.Y, v.X), 3);
    }

    [Fact]
    public void A_case_flies_a_ballistic_path_at_double_speed_and_spins_while_it_flies()
    {
        // A floor this deep keeps landing out of the measured flight.
        var s = Shell(x => x.ground = -50f);
        // Zero impulse and spin remove the random draws; the exact values are set afterwards
        // because Reset overwrites them.
        s.Reset(Vector3.Zero, null, 0f, 0, 0);
        s.speed = new Vector3(1.5f, 3f, 0f);
        s.currSpeedRotate = 64;

        Frames(32);   // half a second of game time: one second of flight
        var p = s.Transform.Position;
        Assert.Equal(1.5f, p.X, 4);                       // x: 1.5 units per second, for one second
        Assert.InRange(p.Y, 3f - 9.81f / 2f - 0.2f, 3f - 9.81f / 2f + 0.2f);   // y: v t + g t² / 2 for one second, give or take the steps
        Assert.Equal(3f - 9.81f, s.speed.Y, 3);
        // Launched at angle 0 the case starts at -90°, and 64 × 0.5 adds 32. The spin follows game
        // time and is not doubled like the flight.
        Assert.Equal(MathX.Angle360(-90f + 32f), s.Transform.Rotation, 3);   // 64 °/s for half a second
    }

    [Fact]
    public void A_landing_case_lies_flat_on_the_floor_line_slides_and_stops_after_the_slide_time()
    {
        var s = Shell(x => { x.ground = -1f; x.slideOnGround = -0.8f; x.timeSlide = 0.5f; });
        s.Reset(Vector3.Zero, null, 90f, 0, 0);
        s.currSpeedRotate = 100;
        // Speed Y is also 0 right after a launch without impulse, so the height has to be part of
        // the condition. A fall of 1 unit takes about 0.45 s, or some 15 frames at double speed.
        int landedAt = FramesUntil(() => s.speed.Y == 0f && s.Transform.Position.Y <= -1f + 1e-6f);
        Assert.InRange(landedAt, 10, 40);
        float turned = s.Transform.Rotation;
        float x0 = s.Transform.Position.X;
        Assert.Equal(-1f, s.Transform.Position.Y);
        Assert.Equal(0, s.currSpeedRotate);
        // The landing tick already uses up one step of the slide: 1/64 s of 0.5 s is 1/32, leaving
        // 0.775 of the 0.8.
        Assert.Equal(-0.8f * (1f - FrameSeconds / 0.5f), s.speed.X, 4);   // the slide starts at its full speed

        int stoppedAfter = FramesUntil(() => !s.Enabled);
        Assert.Equal(32, stoppedAfter + 1);   // the slide time, counted from the landing tick
        Assert.Equal(turned, s.Transform.Rotation);
        Assert.Equal(-1f, s.Transform.Position.Y);
        // At double speed, a linear slow-down from 0.8 to 0 over 0.5 s covers 0.8 × 0.5 units.
        Assert.Equal(-0.4f, s.Transform.Position.X - x0, 1);
        Assert.True(s.GameObject.ActiveSelf);   // lies there until the pool reuses it

        // The slide ended by disabling the component, so a relaunch must enable it again or the
        // case would hang at its start point.
        s.Reset(Vector3.Zero, null, 90f, 0, 0);
        Assert.True(s.Enabled);
        Frames(1);
        Assert.True(s.Transform.Position.Y > -1f);
    }

    [Fact]
    public void A_fading_case_is_fully_visible_in_the_upper_half_of_its_fall_and_gone_at_the_floor_line()
    {
        var s = Shell(x => { x.hide = true; x.ground = 0f; });
        s.Reset(new Vector3(0f, 4f, 0f), null, -90f, 0, 0);
        var samples = new List<(float y, float alpha)>();
        // The case ends the loop itself by going inactive, so the last sample is the tick on which
        // it vanished.
        while (s.GameObject.ActiveSelf)
        {
            Assert.True(samples.Count < 200, "the case never faded");
            Frames(1);
            samples.Add((s.Transform.Position.Y, s.render!.Color.A));
        }
        Assert.All(samples.Where(x => x.y >= 2f), x => Assert.Equal(1f, x.alpha));
        var lower = samples.Where(x => x.y < 2f && x.y > 0f).ToList();
        Assert.NotEmpty(lower);
        // Below half the launch height of 4, alpha is the height divided by 2: at y = 1 it is 0.5.
        Assert.All(lower, x => Assert.Equal(x.y / 2f, x.alpha, 4));
        Assert.Equal(0f, samples[^1].alpha);

        s.Reset(new Vector3(0f, 4f, 0f), null, -90f, 0, 0);   // reused: visible again
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal(1f, s.render!.Color.A);
    }

    [Fact]
    public void A_case_launched_before_its_first_tick_is_not_hidden_by_it()
    {
        WeaponShell? s = null;
        LoadScene(_ =>
        {
            var go = new GameObject("Case");
            go.AddComponent<SpriteRenderer>();
            s = go.AddComponent<WeaponShell>();
            s.ground = -50f;
            // Launched while the scene is still loading. The first tick, which hides an unlaunched
            // case, must leave this one alone.
            s.Reset(Vector3.Zero, null, 90f, 100, 0);
        });
        Frames(2);
        Assert.True(s!.GameObject.ActiveSelf);
        Assert.True(s.Transform.Position.Y > 0f);
    }
}
