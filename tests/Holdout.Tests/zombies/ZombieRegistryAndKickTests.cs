/*
 * Checks what zombies share through static state: the slot array entities, the ragdoll list, the
 * name of the last sound played and the sorting pass. Scene adds zombies in the order of the given
 * x values, so index i in the returned list matches slot i as long as there is room. The kick is
 * called directly through PlayerStrike, which sends the named message to the player for each hit,
 * and TestPlayer counts those messages.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Zombies;

/// <summary>The shared registry, the player's kick on zombies and ragdolls, the sounds and the depth sorting.</summary>
public class ZombieRegistryAndKickTests : GameTest
{
    TestPlayer player = null!;

    List<ZombieInHome> Scene(params float[] xs)
    {
        var zombies = new List<ZombieInHome>();
        LoadScene(_ =>
        {
            ZombieFixtures.Floor();
            player = ZombieFixtures.Player(0f);
            for (int i = 0; i < xs.Length; i++) zombies.Add(ZombieFixtures.Zombie("Z" + i, xs[i]));
        });
        Frames(1);
        // Speeds are cleared after the first frame, since the creation code may have set them and
        // the kick ignores zombies that walk away.
        foreach (var z in zombies) z.speedMove = 0f;
        return zombies;
    }

    /// <summary>
    /// Either kick state counts as a reaction. It can be read straight after the kick, with no
    /// frame in between.
    /// </summary>
    static bool Reacted(ZombieInHome z)
    {
        var name = z.animator!.GetCurrentStateInfo(0).Name;
        return name == ZombieInHome.StateKicked || name == ZombieInHome.StateKickedCrouch;
    }

    [Fact]
    public void A_kick_of_two_hits_goes_to_the_attacker_first_then_the_first_in_slot_order()
    {
        var z = Scene(2f, 2.5f, 3f);
        // Out of reach of the kick: the player would push it otherwise.
        player.Transform.Position = new Vector3(-0.4f, 0f, 0f);
        // Only the last zombie is in a blow. It takes the first hit although it stands farthest
        // away, and the second goes to slot 0, not slot 1.
        z[2].animator!.Play(ZombieInHome.StateStrike, 0, 0.2f);
        z[0].animator!.Play(ZombieInHome.StateWalk, 0, 0.2f);
        z[1].animator!.Play(ZombieInHome.StateWalk, 0, 0.2f);
        Frames(1);

        // True means that both hits were used up.
        Assert.True(ZombieInHome.PlayerStrike(player.Transform, 2, nameof(TestPlayer.OnHitStrikeZombie)));
        Assert.Equal([true, false, true], z.Select(Reacted));
        Assert.Equal(2, player.kickHits);
    }

    [Fact]
    public void A_kick_skips_the_dead_the_far_and_those_walking_away_and_reports_hits_left()
    {
        var z = Scene(2f, 5f, 3f);
        // A positive speed leads away from the player at 0, so this zombie is passed over although
        // 3 is within reach.
        z[2].speedMove = 1f;
        Assert.False(ZombieInHome.PlayerStrike(player.Transform, 2, nameof(TestPlayer.OnHitStrikeZombie)));
        // One pass over the slots: the one in reach takes one hit, the other is left over.
        Assert.Equal([true, false, false], z.Select(Reacted));
        Assert.Equal(1, player.kickHits);
    }

    public static TheoryData<int, int> Ragdolls => new() { { 0, 0 }, { 1, 1 }, { 3, 3 } };

    [Theory]
    [MemberData(nameof(Ragdolls))]
    public void A_kick_with_no_zombie_in_reach_returns_at_once_and_kicks_the_upright_ragdolls_in_reach(int dead, int kicked)
    {
        // The dead lie at 1, 1.5 and 2, and one living zombie stands at 20, out of reach, so the
        // kick can go to the ragdolls.
        var xs = Enumerable.Range(0, dead).Select(i => 1f + i * 0.5f).Append(20f).ToArray();
        var z = Scene(xs);
        for (int i = 0; i < dead; i++) z[i].Death();
        Loop.Frame(Time.DefaultFixedDeltaTime);

        Assert.False(ZombieInHome.PlayerStrike(player.Transform, 2, nameof(TestPlayer.OnHitStrikeZombie)));
        // Three ragdolls are kicked by a kick of two hits: the hit count limits living zombies,
        // not ragdolls.
        Assert.Equal(kicked, player.kickHits);
        for (int i = 0; i < dead; i++)
        {
            Assert.True(z[i].IsInvoking(nameof(ZombieInHome.DisablePhysicBody)));
            // Index 0 is the torso of mass 10, against 3 for the head. The ragdolls lie to the
            // right of the player, so flying off means a positive x velocity.
            Assert.True(z[i].rigidbodies[0]!.Velocity.X > 0.3f, "the kicked ragdoll's heaviest body flies off");
        }
    }

    [Fact]
    public void A_frozen_ragdoll_is_skipped_by_the_kick_and_the_ones_behind_it_still_count()
    {
        var z = Scene(1f, 1.5f, 20f);
        z[0].Death();
        z[1].Death();
        Loop.Frame(Time.DefaultFixedDeltaTime);
        // z[0] is frozen: its bodies are gone, it stays in the list as a picture.
        z[0].rigidbodies.Clear();
        // z[0] died first yet sits at index 1, so a later death goes in front of it. The one hit
        // counted below therefore belongs to z[1].
        Assert.Same(z[0], ZombieInHome.ragdolls[1]);

        Assert.False(ZombieInHome.PlayerStrike(player.Transform, 2, nameof(TestPlayer.OnHitStrikeZombie)));
        Assert.Equal(1, player.kickHits);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void The_21st_zombie_takes_the_last_slot_with_one_warning_and_a_destroyed_zombie_frees_its_slot()
    {
        // There are 20 slots. Z0 to Z19 fill them, Z20 then takes slot 19 from Z19, and Z21 takes
        // it from Z20.
        var z = Scene(Enumerable.Range(0, 22).Select(i => 30f + i).ToArray());
        Assert.Equal(z.Take(19), ZombieInHome.entities.Take(19));
        Assert.Same(z[21], ZombieInHome.entities[19]);
        Assert.Single(Logs.Warnings, w => w.Contains("Z19") && w.Contains("no longer listed"));

        // Z19 is unlisted: a kick beside it does not reach it.
        z[19].Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.False(ZombieInHome.PlayerStrike(player.Transform, 1, nameof(TestPlayer.OnHitStrikeZombie)));
        Assert.Equal(0, player.kickHits);

        // Destroying slot 3 shifts everyone behind it down by one slot.
        World.Destroy(z[3].GameObject);
        Frames(1);
        // Expected are Z0 to Z2, then Z4 to Z18, then Z21 and a null at the end: 3 + 15 + 1 + 1 =
        // 20 slots, with no gap inside.
        Assert.Equal(z.Take(3).Concat(z.Skip(4).Take(15)).Append(z[21]).Append(null), ZombieInHome.entities);

    }

    [Fact]
    public void A_clip_one_zombie_played_is_not_played_next_by_any_and_rage_sounds_once()
    {
        var z = Scene(10f, 12f);
        Frames(1);
        // 22050 samples at 44100 a second last half a second, so a clip that was started is still
        // playing when it is checked.
        var groan = AudioClip.Create("zombie_rage_1", 22050, 1, 44100);
        var other = AudioClip.Create("zombie_rage_2", 22050, 1, 44100);

        z[0].PlaySoundOnce(groan);
        Assert.True(z[0].sound!.IsPlaying);
        z[1].PlaySoundOnce(groan);
        Assert.False(z[1].sound!.IsPlaying);
        z[1].PlaySoundOnce(other);
        Assert.True(z[1].sound!.IsPlaying);
        Assert.Equal("zombie_rage_2", ZombieInHome.lastPlaySound);

        // Stopped first, so that playing again can come only from the rage call. The groan is
        // allowed once more because the last name played is now the other clip's, and it leaves
        // the list when used.
        z[1].sound!.Stop();
        z[1].soundsRage.Add(groan);
        z[1].PlaySoundRage();
        Assert.True(z[1].sound!.IsPlaying);
        Assert.Empty(z[1].soundsRage);
    }

    [Fact]
    public void Depth_sorting_puts_lower_figures_in_front_and_equal_heights_share_an_order()
    {
        var z = Scene(10f, 12f, 14f);
        z[0].Transform.Position = new Vector3(10f, 0.4f, 0f);
        z[1].Transform.Position = new Vector3(12f, -0.4f, 0f);
        z[2].Transform.Position = new Vector3(14f, 0.4f, 0f);
        ZombieInHome.UpdateSortingOrder();
        // The two at height 0.4 share order 1, and the one at -0.4, with two figures above it,
        // gets 3 rather than 2.
        Assert.Equal([1, 3, 1], z.Select(x => x.sorter!.SortingOrder));
        Assert.Contains("UpdateSortingOrder", Logs.Infos);
    }
}
