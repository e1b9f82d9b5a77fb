/*
 * Places a zombie at a chosen distance from the player or the barricade, forces its animator state
 * and speed, steps a frame or more and checks what it decided. Scene builds the stage and runs one
 * frame so that the creation code is done; Set then overwrites what that frame chose, so it has to
 * come after Scene. The player stands at x = 0 unless a test moves it, which makes a zombie's x
 * its distance as well. Expected positions assume a step of 1/64 s. Blows are delivered by calling
 * AttackStrike directly.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Zombies;

/// <summary>How a living zombie moves and chooses its blows, frame by frame, against the player and the barricade.</summary>
public class ZombieLocomotionTests : GameTest
{
    const string Walk = ZombieInHome.StateWalk, Fast = ZombieInHome.StateWalkFast, Run = ZombieInHome.StateRun;
    const string Strike = ZombieInHome.StateStrike, StrikeRun = ZombieInHome.StateStrikeRun;

    ZombieInHome zombie = null!;
    TestPlayer player = null!;

    void Scene(float zombieX, float zombieY = 0f, bool barricade = false, float playerY = 0f)
    {
        LoadScene(_ =>
        {
            player = ZombieFixtures.Player(0f, playerY);
            if (barricade) new GameObject("Barricade").AddComponent<ZombieBarricade>();
            zombie = ZombieFixtures.Zombie("Z", zombieX, zombieY);
        });
        Frames(1);
    }

    /// <summary>
    /// Puts the zombie into a known starting point for the next frame. It keeps x and y, so a test
    /// may move the zombie before or after the call. The speed factor returns to 1, so one frame
    /// moves the zombie by exactly speedMove / 64.
    /// </summary>
    void Set(string state, float time, float speedMove, int strikes = 0, bool strikeOnRun = true)
    {
        zombie.Transform.Position = new Vector3(zombie.Transform.Position.X, zombie.Transform.Position.Y, 0f);
        zombie.animator!.Play(state, 0, time);
        zombie.speedMove = speedMove;
        zombie.numOfSrike = strikes;
        zombie.strikeOnRun = strikeOnRun;
        zombie.SetScaleSpeed(1f);
    }

    /// <summary>
    /// A speed of 0 keeps the zombie in place, so any shift comes from a rule. The walker at 1.79
    /// steps 1/64 to about 1.774, still beyond 1.75, and is left there. The one at 1.7 is set back
    /// to 1.75. When the zombie stands, the player gives way instead: 1.7 - 1.75 = -0.05. The
    /// strike count rises after the runner's blow and after a standing blow that ended away, and
    /// stays as it was in the other rows.
    /// </summary>
    public static TheoryData<string, float, string, float, float, int, string, float, float, int> Rules => new()
    {
        // what, distance, state, normalised time, speedMove, strikes before → state after, zombie x after, player x after, strikes after
        { "a runner near the player makes its one running blow", 2.9f, Run, 0.2f, 0f, 0, StrikeRun, 2.9f, 0f, 1 },
        { "a fast walker in reach makes a running blow", 2.4f, Fast, 0.2f, 0f, 0, StrikeRun, 2.4f, 0f, 0 },
        { "a finished running blow goes on into a blow", 2.4f, StrikeRun, 1f, 0f, 0, Strike, 2.4f, 0f, 0 },
        { "a walker at 1.79 strikes and is not pushed back", 1.79f, Walk, 0.2f, -1f, 0, Strike, 1.79f - 1f / 64f, 0f, 0 },
        { "a walker below 1.75 in a blow is put back 1.75 from the player", 1.7f, Strike, 0.2f, -1f, 0, Strike, 1.75f, 0f, 0 },
        { "after three blows that ended away from the player it walks fast", 4f, Strike, 0.95f, 0f, 3, Fast, 4f, 0f, 3 },
        { "a standing blow that ended away from the player walks on", 3.5f, Strike, 0.95f, 0f, 0, Strike, 3.5f, 0f, 1 },
        { "a standing zombie below 1.75 pushes the player back", 1.7f, Strike, 0.2f, 0f, 0, Strike, 1.7f, -0.05f, 0 },
        { "far from the player nothing changes", 11f, Walk, 0.2f, 0f, 0, Walk, 11f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_player_rules_pick_the_first_that_applies(string what, float d, string state, float time, float speed, int strikes,
        string stateAfter, float zombieX, float playerX, int strikesAfter)
    {
        Scene(d);
        Set(state, time, speed, strikes);
        Frames(1);
        // Reads the current state, which during a cross-fade is still the old one. That is why the
        // row for a standing blow that ended away expects Strike although walking has begun to
        // fade in.
        var info = zombie.animator!.GetCurrentStateInfo(0);
        Assert.True(info.Name == stateAfter, $"{what}: state {info.Name}, expected {stateAfter}");
        Assert.True(MathF.Abs(zombie.Transform.Position.X - zombieX) < 1e-4f, $"{what}: zombie at {zombie.Transform.Position.X}");
        Assert.True(MathF.Abs(player.Transform.Position.X - playerX) < 1e-4f, $"{what}: player at {player.Transform.Position.X}");
        Assert.Equal(strikesAfter, zombie.numOfSrike);
    }

    [Fact]
    public void A_standing_blow_that_ended_away_fades_into_walking_and_a_far_walker_speeds_up_once()
    {
        Scene(3.5f);
        Set(Strike, 0.95f, 0f);
        Frames(1);
        // The fade shows in the next state, not in the current one.
        Assert.Equal(Walk, zombie.animator!.GetNextStateInfo(0).Name);

        Set(Walk, 0.1f, 0f);
        // Moved after Set, which keeps x. At 8 the zombie is far enough away for the speed-up to
        // be scheduled as a delayed call.
        zombie.Transform.Position = new Vector3(8f, 0f, 0f);
        Frames(1);
        Assert.True(zombie.IsInvoking(nameof(ZombieInHome.AddScaleSpeed)));
        float before = zombie.scaleSpeedMove;
        // Three seconds of 64 frames and two spare ones. Starting from a factor of 1, the result
        // must lie between 1.3, half of the way, and 1.6, the ceiling.
        Frames(3 * 64 + 2);
        Assert.InRange(zombie.scaleSpeedMove, before + (1.6f - before) * 0.5f - 1e-4f, 1.6f + 1e-4f);
    }

    [Fact]
    public void The_running_blow_comes_once_per_zombie_and_the_standing_zombie_keeps_the_players_row()
    {
        Scene(2.9f, playerY: 0.4f);
        Set(Run, 0.2f, 0f);
        Frames(1);
        Assert.Equal(StrikeRun, zombie.animator!.GetCurrentStateInfo(0).Name);
        // With the flag cleared, the same state at the same distance must not start a second
        // running blow.
        Set(Run, 0.2f, 0f, strikeOnRun: false);
        Frames(1);
        Assert.Equal(Run, zombie.animator.GetCurrentStateInfo(0).Name);

        // Rule 8 keeps the player's row: the push is along x only.
        zombie.Transform.Position = new Vector3(1.6f, 0f, 0f);
        Set(Strike, 0.2f, 0f);
        Frames(1);
        // The zombie is in row 0 and the player in row 0.4; x becomes 1.6 - 1.75 = -0.15 while y
        // stays 0.4.
        Assert.Equal(new Vector3(1.6f - 1.75f, 0.4f, 0f), player.Transform.Position);
    }

    [Fact]
    public void A_zombie_never_pushes_the_player_through_the_wall_behind_the_player()
    {
        Scene(1.6f);
        var move = player.GameObject.AddComponent<PlayerMove>();
        move.leftWall = 0.9f;
        move.rightWall = 15f;
        // The gap is 1.5, so a free push would put the player at 2.4 - 1.75 = 0.65, beyond the
        // left wall at 0.9. The player already stands at the wall and must not move at all.
        player.Transform.Position = new Vector3(0.9f, 0f, 0f);
        zombie.Transform.Position = new Vector3(2.4f, 0f, 0f);
        Set(Strike, 0.2f, 0f);
        Frames(1);
        Assert.Equal(0.9f, player.Transform.Position.X);
    }

    [Fact]
    public void A_walker_moves_at_state_speed_times_its_factor_and_drifts_into_the_players_row_near_it()
    {
        Scene(11f, zombieY: 0.5f);
        Set(Walk, 0f, -2f);
        zombie.SetScaleSpeed(1.5f);
        // Overwrites the distance measured in the scene's first frame, so the next frame moves the
        // zombie before it knows how near the player is. That frame also measures anew, which lets
        // the drift begin in the one after it.
        zombie.distPlayer = new Vector2(100f, 100f);
        Frames(1);
        // Far away (distance not yet known): straight left at 2 × 1.5 units a second.
        Assert.Equal(11f - 3f / 64f, zombie.Transform.Position.X, 4);
        Assert.Equal(0.5f, zombie.Transform.Position.Y, 4);
        Assert.Equal(1.5f, zombie.scaleSpeedMove, 4);
        Frames(1);
        Assert.True(zombie.Transform.Position.Y < 0.5f, "within 12 of the player the zombie drifts towards the player's row");
    }

    [Fact]
    public void A_zombie_that_overshoots_the_barricade_is_put_on_it_in_its_own_row_and_strikes()
    {
        Scene(0.05f, zombieY: 0.4f, barricade: true);
        var barricade = ZombieBarricade.onStage!;
        // A row other than the zombie's 0.4, so the check on y can tell keeping its own row from
        // copying the barricade's.
        barricade.Transform.Position = new Vector3(0f, -0.2f, 0f);
        // One frame covers 10/64, about 0.156, which carries the zombie from 0.05 past the
        // barricade at 0.
        Set(Walk, 0.2f, -10f);
        Frames(1);
        Assert.Equal(0f, zombie.Transform.Position.X);
        Assert.Equal(0.4f, zombie.Transform.Position.Y, 5);
        Assert.Equal(Strike, zombie.animator!.GetCurrentStateInfo(0).Name);
        Assert.Equal(0f, zombie.distBarricade.X);
        // With a barricade on stage the player is never tracked.
        Assert.Equal(new Vector2(100f, 100f), zombie.distPlayer);

        // The blow lands on the barricade; the player is not touched.
        zombie.AttackStrike();
        Assert.Equal(ZombieBarricade.maxHealth - zombie.damageStrike, barricade.health);
        Assert.Equal(0, player.blows);
    }

    [Fact]
    public void Blows_land_on_the_player_in_reach_and_its_death_turns_attackers_to_eating_and_far_ones_to_standing()
    {
        ZombieInHome near = null!, far = null!;
        LoadScene(_ =>
        {
            player = ZombieFixtures.Player(0f);
            // A single life makes the first blow fatal: StrikeZombie counts it down to 0 and calls
            // Death, and the zombies react within that same call.
            player.lives = 1;
            near = ZombieFixtures.Zombie("near", 1.6f);
            far = ZombieFixtures.Zombie("far", 8f);
        });
        Frames(1);
        near.animator!.Play(Strike, 0, 0.5f);
        far.animator!.Play(Walk, 0, 0.1f);
        near.speedMove = far.speedMove = 0f;
        Frames(1);
        near.AttackStrike();
        Assert.True(player.isDead);
        Assert.Equal(ZombieInHome.StateEat, near.animator.GetNextStateInfo(0).Name);
        // The controller starts this parameter as true, so false shows that the death reached a
        // zombie that took no part in the blow.
        Assert.False(far.animator.GetBool(ZombieInHome.ParamMove));

        // Far away a blow does nothing.
        var blows = player.blows;
        far.AttackStrike();
        Assert.Equal(blows, player.blows);
    }
}
