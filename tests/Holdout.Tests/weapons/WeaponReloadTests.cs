using Holdout.Engine;

namespace Holdout.Tests.Weapons;

/// <summary>The reload sequence in all its branches, its cut-short by the trigger, and what putting the weapon away does to it.</summary>
public sealed class WeaponReloadTests : GameTest
{
    readonly ArmedWeapon w = new();

    void Load(Action<Weapon, WeaponLine>? configure = null)
    {
        LoadScene(_ => w.Build(configure));
        Frames(1);
    }

    /// <summary>Runs frames until the reload ends and gives the animations it went through, in order, a restart counting again.</summary>
    string RunReload(Action<int>? onFrame = null)
    {
        var seen = new List<string> { w.Animator.currentAnimation.name };
        for (int tick = 1; w.Weapon.reload; tick++)
        {
            Assert.True(tick < 200, "the reload never ended");
            Frames(1);
            onFrame?.Invoke(tick);
            var a = w.Animator;
            // A frame tick always moves the position on; at 0 an animation was (re)started after it.
            if (a.currentAnimation.name != seen[^1] || a.position == 0f) seen.Add(a.currentAnimation.name);
        }
        return string.Join(" ", seen);
    }

    [Theory]
    // another, complete, bolt, magazine size, rounds at start, rounds per portion → animations, rounds at the end
    [InlineData("shell", "end", "bolt", 5, 2, 1, "reload shell shell end fire", 5)]
    [InlineData("shell", "end", "bolt", 5, 0, 1, "reload shell shell shell shell end bolt fire", 5)]
    [InlineData("shell", "end", "bolt", 5, 1, 2, "reload shell end fire", 5)]         // portions of 2: 3, then 5
    [InlineData("shell", "", "", 5, 3, 1, "reload shell fire", 5)]
    [InlineData("shell", "", "", 5, 2, 0, "reload shell shell fire", 5)]          // a portion below 1 counts as 1
    [InlineData("", "", "", 30, 0, -4, "reload fire", 1)]
    [InlineData("", "end", "bolt", 30, 0, 50, "reload end bolt fire", 30)]          // never more than the magazine holds
    [InlineData("", "end", "bolt", 30, 12, 30, "reload end fire", 30)]              // the bolt only after an empty magazine
    [InlineData("", "", "bolt", 30, 0, 30, "reload bolt fire", 30)]
    [InlineData("", "", "", 30, 29, 30, "reload fire", 30)]
    public void A_reload_runs_its_animations_in_order_and_fills_the_magazine(
        string another, string complete, string bolt, int size, int start, int portion, string expected, int end)
    {
        Load((weapon, line) =>
        {
            weapon.anotherBulletAnim = another;
            weapon.completeReloadAnim = complete;
            weapon.boltAfterShot = bolt;
            weapon.addBullets = portion;
            line.magazineMax = size;
        });
        w.Line.magazine = start;

        Assert.True(w.Weapon.StartReload());
        Assert.True(w.Weapon.reload);
        Assert.Equal(expected, RunReload());
        Assert.Equal(end, w.Line.magazine);
        // Back to idle: "fire" stopped on its first frame, the line weapon and the holder free to fire.
        Assert.Equal(("fire", 1, false), (w.Animator.currentAnimation.name, w.Animator.currentFrame, w.Animator.isPlaying));
        Assert.Same(w["idle"], w.Animator.render!.Sprite);
        Assert.True(w.Line.Enabled);
    }

    [Fact]
    public void Each_reload_step_is_logged_with_the_frame_it_leaves_on_screen()
    {
        Load((weapon, _) => { weapon.anotherBulletAnim = "shell"; weapon.completeReloadAnim = "end"; });
        w.Line.magazine = 2;
        w.Weapon.StartReload();
        RunReload();
        Assert.Equal(new[] { "AddBullets:load.1", "AddBullets:load.1", "AddBullets:end.1", "AddBullets:idle" },
            Logs.Infos.Where(m => m.StartsWith("AddBullets:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_trigger_during_a_round_by_round_reload_closes_it_after_the_rounds_already_in()
    {
        Load((weapon, _) => { weapon.anotherBulletAnim = "shell"; weapon.completeReloadAnim = "end"; weapon.boltAfterShot = "bolt"; });
        w.Line.magazine = 2;
        w.Weapon.StartReload();

        var sequence = RunReload(tick =>
        {
            // Pressed during "reload" it does nothing; during the first "shell" it closes the reload.
            if (tick == 1 || tick == 4) w.Weapon.OnTriggerShot(true);
            if (tick == 5) w.Weapon.OnTriggerShot(true);   // a second press changes nothing more
        });

        Assert.Equal("reload shell end fire", sequence);
        Assert.Equal(3, w.Line.magazine);
    }

    [Fact]
    public void The_trigger_does_not_close_a_reload_without_a_closing_animation_or_outside_a_reload()
    {
        Load((weapon, _) => weapon.anotherBulletAnim = "shell");
        w.Weapon.OnTriggerShot(true);
        Assert.Equal("fire", w.Animator.currentAnimation.name);

        w.Line.magazine = 2;
        w.Weapon.StartReload();
        Assert.Equal("reload shell shell fire", RunReload(tick => w.Weapon.OnTriggerShot(tick == 4)));
        Assert.Equal(5, w.Line.magazine);
    }

    [Theory]
    [InlineData(5, 5, "", true)]      // full
    [InlineData(0, 0, "reload", true)] // unlimited rounds
    [InlineData(5, 2, "", true)]      // no reload animation
    [InlineData(5, 2, "reload", false)] // the weapon disabled
    public void A_reload_is_refused_when_it_cannot_run(int size, int rounds, string reloadAnimation, bool enabled)
    {
        Load((weapon, line) => { line.magazineMax = size; weapon.addBulletAnim = reloadAnimation; });
        w.Line.magazine = rounds;
        w.Weapon.Enabled = enabled;

        Assert.False(w.Weapon.StartReload());
        Assert.False(w.Weapon.reload);
        Assert.Equal("fire", w.Animator.currentAnimation.name);
    }

    [Fact]
    public void A_second_reload_is_refused_while_one_runs()
    {
        Load();
        w.Line.magazine = 1;
        Assert.True(w.Weapon.StartReload());
        Frames(1);
        Assert.False(w.Weapon.StartReload());
        Assert.Equal(1f, w.Animator.position);   // not restarted
    }

    [Fact]
    public void A_single_shot_weapon_reloads_after_every_shot()
    {
        Load((_, line) => line.magazineMax = 1);
        w.Holder.firing = true;
        w.Holder.trigger = true;

        Frames(1);
        Assert.Single(w.Holder.reloadsAsked);
        Assert.True(w.Weapon.reload);
        Assert.Equal(0, w.Line.magazine);
        Assert.Equal("reload", w.Animator.currentAnimation.name);

        w.Holder.trigger = false;
        Frames(4);
        Assert.False(w.Weapon.reload);
        Assert.Equal(1, w.Line.magazine);

        w.Holder.trigger = true;
        Frames(1);
        Assert.Equal(2, w.Holder.reloadsAsked.Count);
        Assert.True(w.Weapon.reload);
    }

    [Fact]
    public void A_magazine_weapon_does_not_reload_on_its_own()
    {
        Load((_, line) => line.magazineMax = 2);
        w.Holder.firing = true;
        w.Holder.trigger = true;
        Frames(1);
        w.Holder.trigger = false;
        Frames(1);
        w.Holder.trigger = true;
        Frames(3);
        Assert.Equal(0, w.Line.magazine);
        Assert.Empty(w.Holder.reloadsAsked);
        Assert.False(w.Weapon.reload);
    }

    [Fact]
    public void Put_away_the_weapon_queues_its_draw_animation_and_a_reload_goes_on_when_it_is_shown_again()
    {
        Load((weapon, _) => { weapon.onEnableAnim = "draw"; weapon.addBullets = 5; });
        var go = w.Weapon.GameObject;

        go.SetActive(false);
        Assert.Equal(("draw", 1, true), (w.Animator.currentAnimation.name, w.Animator.currentFrame, w.Animator.isPlaying));
        Assert.False(w.Line.Enabled);
        go.SetActive(true);
        Assert.True(w.Line.Enabled);
        Frames(4);
        Assert.Equal(("draw", 3, false), (w.Animator.currentAnimation.name, w.Animator.currentFrame, w.Animator.isPlaying));

        w.Line.magazine = 0;
        w.Weapon.StartReload();
        Frames(1);
        go.SetActive(false);
        Assert.Equal("reload", w.Animator.currentAnimation.name);   // no draw queued over a reload
        Frames(10);
        go.SetActive(true);
        Assert.True(w.Weapon.reload);
        Assert.False(w.Line.Enabled);   // stays off until the reload is over
        Frames(3);
        Assert.False(w.Weapon.reload);
        Assert.True(w.Line.Enabled);
        Assert.Equal(5, w.Line.magazine);
    }

    [Fact]
    public void Reset_straightens_the_weapon_unless_a_reload_runs()
    {
        Load();
        w.Weapon.Transform.LocalRotation = 30f;
        w.Line.magazine = 0;
        w.Weapon.StartReload();
        w.Weapon.Reset();   // ends the reload; the swing stays
        Assert.Equal(30f, w.Weapon.Transform.LocalRotation);
        Assert.False(w.Weapon.reload);
        w.Weapon.Reset();
        Assert.Equal(0f, w.Weapon.Transform.LocalRotation);
        Assert.Equal(0, w.Line.magazine);
    }
}
