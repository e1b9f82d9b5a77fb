/*
 * Checks static state of doors, players, ragdolls and barricades that other code reads without
 * holding a component. The tests write the statics directly or put a component on a new object,
 * then read the value back through the static side. Two of them also follow a lifetime: what a
 * destroyed player leaves behind, and what a new barricade takes from the session.
 */
using Holdout.Engine;

namespace Holdout.Tests.Seams;

/// <summary>The player's, the zombies' and the doors' shared state that other subsystems read.</summary>
public class SceneSeamTests : GameTest
{
    [Theory]
    [InlineData(4, 4)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void The_ragdoll_limit_is_at_least_one(int set, int expected)
    {
        // The limit is clamped on assignment: 4 stays 4, while 0 and -3 both read back as 1.
        ZombieInHome.maxRagdolls = set;
        Assert.Equal(expected, ZombieInHome.maxRagdolls);
        Assert.All(ZombieInHome.ragdolls, slot => Assert.Null(slot));
    }

    [Fact]
    public void Forgetting_closed_doors_clears_memory_and_their_keys()
    {
        Door.listBlocked.Add("Door.Kitchen");
        PlayerPrefsFile.SetString(Door.KeyBlocked, "Door.Kitchen");
        PlayerPrefsFile.SetString(Door.KeyTargetPosition, "1;2");
        PlayerPrefsFile.SetString(Door.KeyOpeningScene, "house.kitchen");

        Door.ResetListBlocked();

        Assert.Empty(Door.listBlocked);
        Assert.False(PlayerPrefsFile.HasKey(Door.KeyBlocked) || PlayerPrefsFile.HasKey(Door.KeyTargetPosition) || PlayerPrefsFile.HasKey(Door.KeyOpeningScene));
    }

    [Fact]
    public void The_player_on_stage_is_dead_only_while_it_exists()
    {
        // With no player created the answer must be false, not a failure. Destroying the player
        // has to give false again, although its isDead was left true.
        Assert.False(Player.IsDead);
        var player = new GameObject("player").AddComponent<Player>();
        Assert.Same(player, Player.onStage);
        player.isDead = true;
        Assert.True(Player.IsDead);
        World.Destroy(player.GameObject);
        Assert.False(Player.IsDead);
    }

    [Fact]
    public void The_score_reads_back_what_was_written()
    {
        var player = new GameObject("player").AddComponent<Player>();
        player.scores += 12.5f;
        player.scores += 3f;
        Assert.Equal(15.5f, player.scores);
    }

    [Theory]
    [InlineData(-1f, 100f, 100f)]    // the first barricade of a session gives its health to the session
    [InlineData(42f, 100f, 42f)]     // later ones take the session's
    [InlineData(250f, 100f, 100f)]
    public void A_barricade_starts_from_the_session_health(float session, float designed, float expected)
    {
        // The object stays inactive until health is set, because activation compares the two
        // values. A session value of 250 against a designed 100 is cut to 100 and written back to
        // the session.
        ZombieBarricade.currentHealth = session;
        var go = new GameObject("barricade");
        go.SetActive(false);
        var barricade = go.AddComponent<ZombieBarricade>();
        barricade.health = designed;
        go.SetActive(true);

        Assert.Equal(expected, barricade.health);
        Assert.Equal(expected, ZombieBarricade.currentHealth);
        Assert.Same(barricade, ZombieBarricade.onStage);
    }
}
