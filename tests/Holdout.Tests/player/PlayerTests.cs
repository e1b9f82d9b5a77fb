/*
 * Tests the Player behaviour on a scene made by PlayerFixture: aiming, the raising of a switched
 * weapon, damage and recovery, death, what is carried to the next scene, the health bar and the
 * pay for hits. Tests call Player's methods directly and run frames wherever a timed step has to
 * pass. Results are read from the instance and from static fields such as currentHealth and
 * numOfLives, which outlive a scene. A weapon starts lowered, so tests that aim or shoot call
 * UntilRaised first.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Controls;

/// <summary>The player: aiming, raising a weapon after a switch, blows and health, the bar, and the score of hits.</summary>
public sealed class PlayerTests : GameTest
{
    /// <summary>
    /// The configure callback changes health and scene names during the build, before the player's
    /// first frame reads them.
    /// </summary>
    PlayerFixture Fixture(Action<Holdout.Player, PlayerMove>? configure = null)
    {
        var f = new PlayerFixture();
        LoadScene(_ => f.Build(configure));
        Frames(1);
        return f;
    }

    /// <summary>Runs frames until the weapon in the hands is enabled again after a switch.</summary>
    void UntilRaised(PlayerFixture f) => FramesUntil(() => f.Player.hands!.Enabled && !f.Player.IsInvoking("RotateAfterSwitch"), 200);

    /// <summary>
    /// Angles are measured from the shoulder at (0, 1), not from the player's origin. The point (3,
    /// 2) is 3 across and 1 up, atan(1/3) = 18.43°, while (1, 4) would be 71.6° and is held at 45°.
    /// Points behind the player keep the sign of their height and end at the same limits.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 0f)]        // straight ahead
    [InlineData(3f, 2f, 18.43f)]    // a little above
    [InlineData(1f, 4f, 45f)]       // far above: clamped
    [InlineData(1f, -4f, -45f)]     // far below: clamped
    [InlineData(-2f, 3f, 45f)]      // above and behind
    [InlineData(-2f, -1f, -45f)]    // below and behind
    public void Touching_a_point_aims_the_arm_at_it_within_45_degrees(float x, float y, float expected)
    {
        var f = Fixture();
        // A rising weapon drives AimAngle itself, so the aim is set after the rise has ended.
        UntilRaised(f);
        f.Player.AimToScreenPoint(f.Screen(new Vector2(x, y)));
        Assert.Equal(expected, f.Player.AimAngle, 1);
        Frames(1);
        Assert.Equal(expected, f.Main.Weapon.Transform.LocalRotation, 1);
        Assert.Equal(expected / 2f, f.Head.LocalRotation, 1);                  // the head follows half as far
    }

    /// <summary>
    /// From -80 the steps are -66, -52, -38, -24, -10, 4, 18, 32. For an aim of 0, -10 is still 10°
    /// away and 4 is close enough. The weapon stays at the angle where it stopped and does not jump
    /// to the exact aim.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]      // −80 + 14 n reaches within 8° of 0 at +4
    [InlineData(30f, 32f)]    // … of 30 at +32 (at 18 it is still 12° short)
    [InlineData(-45f, -52f)]  // … of −45 at −52, 7° above it
    public void A_switched_weapon_rises_14_degrees_a_step_and_is_enabled_within_8_degrees_of_the_aim(float aim, float raisedAt)
    {
        var f = Fixture();
        UntilRaised(f);
        var r = aim * MathX.Deg2Rad;
        // Puts the touched point 3 units from the shoulder in the direction of the wanted angle,
        // so the aim equals the row's value.
        f.Player.AimToScreenPoint(f.Screen(new Vector2(0f, 1f) + new Vector2(MathF.Cos(r), MathF.Sin(r)) * 3f));

        f.Player.SelectWeapon(1);
        Assert.Same(f.Backup.Weapon, f.Player.hands);
        Assert.False(f.Main.Weapon.GameObject.ActiveSelf);
        // Read before any frame runs, to show that SelectWeapon takes the first step itself.
        float first = f.Player.AimAngle;
        UntilRaised(f);
        Assert.Equal(-66f, first);                       // the first step at once, from −80
        Assert.Equal(raisedAt, f.Player.AimAngle, 2);
        Assert.True(f.Backup.Line.Enabled);
    }

    [Fact]
    public void Selecting_the_weapon_in_the_hands_raises_it_again_and_an_unknown_index_takes_a_carried_one()
    {
        var f = Fixture();
        UntilRaised(f);
        // Weapon 0 is already in the hands, yet it is disabled and starts again from -80 + 14 =
        // -66.
        f.Player.SelectWeapon(0);
        Assert.Equal(-66f, f.Player.AimAngle);
        Assert.False(f.Main.Weapon.Enabled);
        f.Player.SelectWeapon(7);                 // clamped to the last index: the backup weapon
        Assert.Same(f.Backup.Weapon, f.Player.hands);
        Assert.Contains("SelectWeapon:" + f.Backup.Line.Name, Logs.Infos);
    }

    /// <summary>
    /// A blow takes full / 6 in whole numbers, at least 1: 10 / 6 = 1, 12 / 6 = 2, and 5 / 6 = 0
    /// becomes 1. It counts as lost in the session while the health left is not below the
    /// threshold. For 12 with threshold 6, the blows leaving 10, 8 and 6 count 6 in all, the one
    /// leaving 4 adds nothing, and death adds 6 to make 12.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> Blows => new()
    {
        // full health, regenerates to, blows, health after, health lost in the session, dead
        { 10, 0, 1, 9, 1, false },
        { 10, 0, 10, 0, 10, true },          // the tenth blow kills
        { 12, 6, 1, 10, 2, false },          // 12 / 6 = 2 a blow
        { 12, 6, 3, 6, 6, false },
        { 12, 6, 4, 4, 6, false },           // a blow below the threshold is not counted
        { 12, 6, 6, 0, 12, true },           // death adds the threshold
        { 5, 0, 1, 4, 1, false },            // below 6 health a blow still takes a point
        { 5, 0, 5, 0, 5, true },
        { 5, 6, 1, 4, 0, false },
    };

    /// <summary>
    /// Death is read both from the instance and from the static property, which have to agree after
    /// the last blow.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blows))]
    public void Each_blow_takes_a_sixth_of_full_health_at_least_one_point(int full, int recovery, int blows, int after, int lost, bool dead)
    {
        var f = Fixture((p, _) => { p.health = full; p.recoveryHealth = recovery; });
        for (int i = 0; i < blows; i++) f.Player.StrikeZombie();
        Assert.Equal(after, f.Player.health);
        Assert.Equal(lost, Holdout.Player.totalDamageHealth);
        Assert.Equal(dead, f.Player.isDead);
        Assert.Equal(dead, Holdout.Player.IsDead);
    }

    [Fact]
    public void Below_the_threshold_health_climbs_back_a_point_every_2_seconds_and_stops_there()
    {
        var f = Fixture((p, _) => { p.health = 12; p.recoveryHealth = 6; });
        // Four blows of 2 take 12 down to 4, two points under the threshold of 6, so exactly two
        // recovery steps are expected.
        for (int i = 0; i < 4; i++) f.Player.StrikeZombie();
        Assert.Equal(4, f.Player.health);
        // The extra frame carries the clock past the 2-second mark; the later wait of 6 seconds
        // would show any climb beyond 6.
        Frames(64 * 2 + 1);
        Assert.Equal(5, f.Player.health);
        Frames(64 * 2);
        Assert.Equal(6, f.Player.health);
        Frames(64 * 6);
        Assert.Equal(6, f.Player.health);
        Assert.Equal(0.5f, f.Bar.Transform.LocalScale.X);
    }

    [Fact]
    public void Death_comes_once_disarms_the_player_and_after_4_seconds_loads_the_scene_for_the_lives_left()
    {
        SceneManager.Register("Replay", _ => { });
        SceneManager.Register("Game over", _ => { });
        // One life is left and Death is called twice. The count must stop at 0, and with no lives
        // left the game over scene is chosen instead of the replay.
        Holdout.Player.numOfLives = 1;
        var f = Fixture((p, _) => { p.sceneReplay = "Replay"; p.sceneGameOver = "Game over"; });
        f.Player.Death();
        f.Player.Death();
        Assert.Equal(0, Holdout.Player.numOfLives);
        Assert.False(f.Move.Enabled);
        Assert.False(f.Main.Weapon.Enabled);
        Frames(1);
        Assert.False(f.Player.canvas.Exists());
        Assert.Equal("Death", f.Player.GetComponent<Animator>()!.GetCurrentStateInfo().Name);
        // With the frame above this makes 255 frames, one short of 4 seconds, so the scene must
        // not have changed yet. Two more frames pass the mark.
        Frames(64 * 4 - 2);
        Assert.Equal("Test", SceneManager.ActiveScene.Name);
        Frames(2);
        Assert.Equal("Game over", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Leaving_alive_carries_health_at_least_the_threshold_and_the_weapons_with_their_rounds()
    {
        var f = Fixture((p, _) => { p.health = 12; p.recoveryHealth = 6; });
        // Five blows leave 2 of 12 health, and the threshold of 6 is what gets carried instead.
        for (int i = 0; i < 5; i++) f.Player.StrikeZombie();
        f.Player.SelectWeapon(1);
        // The main weapon's rounds are changed while the backup is in the hands, so both the
        // weapon put away and the choice of weapon must be saved. Loading the next scene triggers
        // the saving.
        f.Main.Line.magazine = 3;
        SceneManager.Register("Next", _ => { });
        SceneManager.LoadNow("Next");
        Assert.Equal(6, Holdout.Player.currentHealth);
        Assert.Equal(1, Holdout.Player.idLastWeapon);
        Assert.Equal(3, Holdout.Player.magazinMain);
        Assert.Null(Holdout.Player.onStage);
    }

    /// <summary>
    /// Rounding up keeps the bar from showing less than is left: 1 / 3 = 0.3333… becomes 0.334.
    /// Exact values such as 0.9 must not be pushed up to the next thousandth.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 1f)]
    [InlineData(9, 10, 0.9f)]
    [InlineData(10, 12, 0.834f)]   // 0.8333… rounded up to thousandths
    [InlineData(2, 3, 0.667f)]
    [InlineData(1, 3, 0.334f)]
    [InlineData(0, 10, 0f)]
    [InlineData(12, 10, 1f)]       // never above full
    public void The_health_bar_shows_health_rounded_up_to_thousandths(int health, int full, float shown)
        => Assert.Equal(shown, Holdout.Player.HealthFraction(health, full), 4);

    [Fact]
    public void The_bar_is_hidden_at_full_health_and_shows_what_is_left_after_a_blow()
    {
        var f = Fixture((p, _) => p.health = 12);
        // The bar is a child of its frame, so hiding the parent hides both. One blow of 2 leaves
        // 10 / 12, shown as 0.834.
        var frame = f.Bar.Transform.Parent!.GameObject;
        Assert.False(frame.ActiveSelf);
        f.Player.StrikeZombie();
        Assert.True(frame.ActiveSelf);
        Assert.Equal(0.834f, f.Bar.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_bar_goes_from_yellow_when_nearly_full_to_red_when_empty()
    {
        var f = Fixture((p, _) => p.health = 6);
        f.Player.StrikeZombie();
        var image = f.Bar.GetComponent<Image>()!;
        Assert.Equal(1f, image.Color.R, 3);
        Assert.True(image.Color.G > 0.7f);
        // Each blow takes 1 of 6 here. The first reading is at 5 / 6 and the last at 1 / 6, so
        // green has to be low before health reaches 0.
        for (int i = 0; i < 4; i++) f.Player.StrikeZombie();
        Assert.True(image.Color.G < 0.2f);
    }

    /// <summary>
    /// The part is known by the object's name: head 5 points, body 2.5, arm 1. The divisor is
    /// bullets / 2 in whole numbers, at least 1, so one bullet pays in full and 8 pellets pay 5 / 4
    /// = 1.25 each for the head. Money is twice the points.
    /// </summary>
    [Theory]
    [InlineData("Голова", 1, 5f, 10f)]
    [InlineData("Голова", 3, 5f, 10f)]        // 3 pellets share by 3 / 2 = 1
    [InlineData("Голова", 8, 1.25f, 2.5f)]    // 8 pellets: by 4
    [InlineData("Тело", 1, 2.5f, 5f)]
    [InlineData("Тело", 3, 2.5f, 5f)]
    [InlineData("Тело", 8, 0.625f, 1.25f)]
    [InlineData("Рука", 1, 1f, 2f)]
    [InlineData("Рука", 3, 1f, 2f)]
    [InlineData("Рука", 8, 0.25f, 0.5f)]
    public void A_hit_pays_by_the_part_shared_among_half_the_bullets(string part, int bullets, float points, float money)
    {
        var f = Fixture();
        var target = new GameObject(part) { Tag = "Zombie" };
        // The return value is what remains of the budget passed in, here 100 less the points paid.
        float left = f.Player.AddScoresHits(target, bullets, 100f, 1f);
        Assert.Equal(points, f.Player.scores, 4);
        Assert.Equal(money, f.Player.moneyHits, 4);
        Assert.Equal(100f - points, left, 4);

        // The last argument scales points but not money, so after both hits the points stand at
        // 1.5 times the first hit and the money at 2 times.
        f.Player.AddScoresHits(target, bullets, 100f, 0.5f);     // a corpse: half the points, the same money
        Assert.Equal(points * 1.5f, f.Player.scores, 4);
        Assert.Equal(money * 2f, f.Player.moneyHits, 4);
    }

    [Fact]
    public void Only_zombie_parts_pay_and_a_spent_budget_pays_nothing()
    {
        var f = Fixture();
        // Named like a head but without the Zombie tag, so the budget of 40 comes back whole.
        var wall = new GameObject("Голова");
        Assert.Equal(40f, f.Player.AddScoresHits(wall, 1, 40f, 1f));
        var head = new GameObject("Голова") { Tag = "Zombie" };
        Assert.Equal(0f, f.Player.AddScoresHits(head, 1, 0f, 1f));
        Assert.Equal(0f, f.Player.AddScoresHits(head, 1, 3f, 1f));          // the budget never goes below 0
        // The total of 5 comes from the third call alone: a head hit on a budget of 3 pays its
        // full points, and just the remainder is held at 0.
        Assert.Equal(5f, f.Player.scores);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_fires_one_shot()
    {
        var f = Fixture();
        UntilRaised(f);
        int before = f.Main.Line.magazine;
        // Press and release both arrive before a frame runs, so the press has to be remembered
        // until the next one. The ten frames further on show that it is used up by a single shot.
        f.Player.TriggerShot(true);
        f.Player.TriggerShot(false);
        Frames(1);
        Assert.Equal(before - 1, f.Main.Line.magazine);
        Frames(10);
        Assert.Equal(before - 1, f.Main.Line.magazine);
    }

    [Fact]
    public void An_empty_magazine_reloads_when_the_trigger_is_pressed()
    {
        var f = Fixture();
        UntilRaised(f);
        f.Main.Line.magazine = 0;
        // The press starts the reload at once, without a frame, and is not kept as a held trigger.
        f.Player.TriggerShot(true);
        Assert.True(f.Main.Weapon.reload);
        Assert.False(f.Player.TriggerHeld);
    }
}
