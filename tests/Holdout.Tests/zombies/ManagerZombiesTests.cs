/*
 * Runs ManagerZombies through the frame loop and checks when it releases zombies, how many and of
 * which kind. Manager builds a spawner with three points and one kind, lets the test change its
 * fields and activates it last. Tests then advance by Steps or StepsUntil and count the living
 * with Alive. A manager's total is what it still has to release and falls with each release, while
 * the static totalCurrentScene sums over the scene's managers and falls with deaths or when a
 * manager is destroyed.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Zombies;

/// <summary>Raises the manager's total in its own creation step, as a room on the same object does.</summary>
public class TotalRaiser : Behaviour
{
    public int add;

    protected internal override void Awake()
    {
        var m = GetComponent<ManagerZombies>();
        if (m is not null) m.total += add;
    }
}

/// <summary>The population manager: batches, limits, the kind deck, deaths and the scene's counters.</summary>
public class ManagerZombiesTests : GameTest
{
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// A template with little health, filled while inactive. The first letter of its name is how
    /// the deck test tells which kind a released zombie came from.
    /// </summary>
    static Template Kind(string name) => Template.Create(name, root =>
    {
        root.SetActive(false);
        root.AddComponent<SortingGroup>();
        root.AddComponent<Animator>().controller = ZombieFixtures.Controller();
        var z = root.AddComponent<ZombieInHome>();
        z.health = 10f;
        root.SetActive(true);
    });

    static readonly Template kindA = Kind("A"), kindB = Kind("B");

    void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    ManagerZombies Manager(Action<ManagerZombies> configure, string name = "Manager")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        // Off the origin, so a released zombie's position shows that spawn points count from the
        // manager and not from the world's centre.
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        var m = go.AddComponent<ManagerZombies>();
        m.positions.AddRange([new Vector2(0f, -0.4f), new Vector2(0f, 0f), new Vector2(0f, 0.4f)]);
        // Points are taken in list order, which makes the expected positions predictable.
        m.randomPosition = false;
        m.zombies.Add(new ZombieWithCharacter { priority = 1f, zombie = kindA.GetComponent<ZombieInHome>() });
        // Runs after the defaults and before activation, so a test can override any of them and
        // start-up code sees the result.
        configure(m);
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Returns how many frames ran before the condition held, 0 if it held already. After 2000
    /// frames, 40 seconds, it fails the test.
    /// </summary>
    int StepsUntil(Func<bool> done)
    {
        for (int i = 0; i < 2000; i++)
        {
            if (done()) return i;
            Loop.Frame(Dt);
        }
        Assert.Fail("not reached in 2000 frames");
        return -1;
    }

    /// <summary>
    /// A slot may be empty, hold a destroyed zombie or still hold a dead one, so both conditions
    /// are needed to count the living.
    /// </summary>
    static int Alive(ManagerZombies m) => m.entitiesOnStage.Count(z => z.Exists() && !z.isDead);

    [Fact]
    public void Batches_come_every_period_within_the_limit_and_the_limit_never_exceeds_the_total()
    {
        ManagerZombies m = null!, small = null!;
        LoadScene(_ =>
        {
            // After the first batch the period goes from 1 to 0.75, and further batches shorten it
            // down to 0.5 at the lowest.
            m = Manager(x => { x.quantity = 2; x.periodAdd = 1f; x.minPeriod = 0.5f; x.shangePeriod = -0.25f; x.limitOnStage = 5; x.total = 9; });
            // The limit of 7 is cut to the total of 3, and a quantity of 0 releases nothing.
            small = Manager(x => { x.limitOnStage = 7; x.total = 3; x.quantity = 0; }, "small");
        });
        Assert.Equal(12, ManagerZombies.totalCurrentScene);

        // The wait starts full, so the first batch comes at the first physics tick.
        Steps(1);
        Assert.Equal(3, small.entitiesOnStage.Length);
        Assert.Equal(2, Alive(m));
        Assert.Equal(0.75f, m.periodAdd);
        // 0.75 s is 37.5 ticks of 0.02 s, hence the range around it.
        Assert.InRange(StepsUntil(() => Alive(m) == 4), 36, 39);
        // Spawn points in turn, in the manager's space.
        Assert.Equal([new Vector3(10f, -0.4f, 0f), new Vector3(10f, 0f, 0f)], m.entitiesOnStage.Take(2).Select(z => z!.Transform.Position));

        // Eight seconds are plenty to reach the limit: five of nine are out, four remain, and
        // spawning pauses. The scene's count stays 12, since a release does not lower it.
        Steps(400);
        Assert.Equal(5, Alive(m));
        Assert.Equal(4, m.total);
        Assert.False(m.CreateIsActive);
        Assert.Equal(9 + 3, ManagerZombies.totalCurrentScene);
    }

    [Fact]
    public void A_batch_of_two_with_one_free_slot_releases_one_and_loses_the_rest()
    {
        ManagerZombies m = null!;
        LoadScene(_ => m = Manager(x => { x.quantity = 1; x.periodAdd = 0f; x.minPeriod = 0f; x.limitOnStage = 3; x.total = 10; }));
        Steps(3);
        Assert.Equal(3, Alive(m));
        // Three of ten are out, so 7 remain. The death frees one slot for a batch of two: one is
        // released and the total goes to 6, not 5, so the second is not charged.
        m.quantity = 2;
        m.entitiesOnStage[1]!.Death();
        int before = m.total;
        Steps(1);
        Assert.Equal(3, Alive(m));
        Assert.Equal(before - 1, m.total);
    }

    [Fact]
    public void The_last_death_halves_the_wait_and_another_managers_zombie_changes_nothing()
    {
        ManagerZombies a = null!, b = null!;
        LoadScene(_ =>
        {
            // With a minimum period of 4 the zero period is raised to 4 after the first batch. The
            // other manager's 100 keeps it from releasing again during the test.
            a = Manager(x => { x.timeStart = 0f; x.periodAdd = 0f; x.minPeriod = 4f; x.limitOnStage = 1; x.total = 5; }, "a");
            b = Manager(x => { x.periodAdd = 0f; x.minPeriod = 100f; x.limitOnStage = 1; x.total = 5; }, "b");
        });
        Steps(1);
        Assert.Equal(1, Alive(a));
        Assert.Equal(1, Alive(b));
        Assert.Equal(4f, a.periodAdd);

        a.entitiesOnStage[0]!.Death();
        Assert.Equal(1, ManagerZombies.kills);
        // The death emptied this manager's stage, so its wait is cut from 4 to 2. The other
        // manager's zombie still lives and does not prevent that.
        Assert.Equal(2f, a.timerAdd);
        Assert.Equal(1, Alive(b));
        Assert.Contains(Logs.Infos, l => l.StartsWith("Death:") && l.EndsWith(". kills:1"));
        Assert.Equal(10 - 1, ManagerZombies.totalCurrentScene);

        // Half the period (2 s, 100 ticks) later the next one comes.
        Assert.InRange(StepsUntil(() => Alive(a) == 1), 99, 101);
    }

    [Fact]
    public void Time_scale_zero_stops_spawning_and_waiting()
    {
        ManagerZombies m = null!;
        LoadScene(_ => m = Manager(x => { x.periodAdd = 0.5f; x.minPeriod = 0.5f; x.total = 10; }));
        Steps(1);
        Assert.Equal(1, Alive(m));
        Time.timeScale = 0f;
        float waited = m.timerAdd;
        // With time stopped, 100 frames may neither release a zombie nor move the timer.
        for (int i = 0; i < 100; i++) Loop.Frame(Dt);
        Assert.Equal(1, Alive(m));
        Assert.Equal(waited, m.timerAdd);
        // Real seconds: at half speed the period still takes half a second of real time (25 frames).
        Time.timeScale = 0.5f;
        Assert.InRange(StepsUntil(() => Alive(m) == 2), 23, 27);
        // The scale is static, so it is put back for whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_deck_takes_each_kind_in_proportion_and_all_weights_zero_gives_the_last_kind()
    {
        ManagerZombies m = null!;
        LoadScene(_ => m = Manager(x =>
        {
            x.randomEntity = false;
            x.total = 4;
            x.limitOnStage = 4;
            x.quantity = 4;
            x.periodAdd = 0f;
            // Weights 3 and 1 make a deck of four: the smallest weight is the unit, so three A and
            // one B come out and both weights are used up to 0.
            x.zombies[0].priority = 3f;
            x.zombies.Add(new ZombieWithCharacter { priority = 1f, zombie = kindB.GetComponent<ZombieInHome>() });
        }));
        Steps(1);
        Assert.All(m.zombies, z => Assert.Equal(1f, z.sizeLowerPriority));
        Assert.Equal(2, Logs.Infos.Count(l => l == "SetLowerPriority:1"));
        Assert.Equal(4, Alive(m));
        Assert.Equal(3, m.entitiesOnStage.Count(z => z!.Name.StartsWith("A")));
        Assert.All(m.zombies, z => Assert.Equal(0f, z.priority));

        // All four have been released, so the total is raised by one and a death frees the first
        // slot. With every weight at 0 the last kind, B, must fill it.
        m.total = 1;
        m.entitiesOnStage[0]!.Death();
        m.CreateEntity(1);
        Assert.StartsWith("B", m.entitiesOnStage[0]!.Name);
    }

    /// <summary>
    /// The raiser is added after the manager, so the expected 6 + 4 = 10 comes out only if the
    /// manager counts its total after the other component's Awake.
    /// </summary>
    [Fact]
    public void A_room_that_raises_the_total_on_the_same_object_counts_even_when_listed_after_the_manager()
    {
        LoadScene(_ =>
        {
            var go = new GameObject("Room");
            go.SetActive(false);
            var m = go.AddComponent<ManagerZombies>();
            m.total = 6;
            m.positions.Add(Vector2.Zero);
            go.AddComponent<TotalRaiser>().add = 4;
            go.SetActive(true);
        });
        Assert.Equal(10, ManagerZombies.totalCurrentScene);
    }

    [Fact]
    public void A_manager_without_spawn_points_or_templates_warns_and_releases_nothing_and_its_end_takes_back_its_count()
    {
        ManagerZombies none = null!, hollow = null!;
        LoadScene(_ =>
        {
            // One manager has no points, the other has an entry without a template. Each must warn
            // under its own name and go on without an error.
            none = Manager(x => { x.positions.Clear(); x.periodAdd = 0f; x.total = 3; }, "none");
            hollow = Manager(x => { x.zombies[0].zombie = null; x.periodAdd = 0f; x.total = 3; }, "hollow");
        });
        Steps(10);
        Assert.Equal(0, Alive(none));
        Assert.Equal(0, Alive(hollow));
        Assert.Contains(Logs.Warnings, w => w.Contains("'none'") && w.Contains("no spawn positions"));
        Assert.Contains(Logs.Warnings, w => w.Contains("'hollow'") && w.Contains("no zombie template"));
        Assert.Empty(Logs.Errors);

        // The scene counted 3 + 3; destroying one manager takes back the 3 it had not released.
        World.Destroy(none.GameObject);
        Frames(1);
        Assert.Equal(3, ManagerZombies.totalCurrentScene);
    }

    [Fact]
    public void A_new_limit_while_zombies_live_is_an_error_once_and_is_made_anyway()
    {
        ManagerZombies m = null!;
        LoadScene(_ => m = Manager(x => { x.periodAdd = 0f; x.total = 5; }));
        Steps(1);
        Assert.Equal(1, Alive(m));
        m.SetLimitOnStage(2);
        m.SetLimitOnStage(3);
        // The message says that there are living zombies in the array. It is expected once for the
        // two calls, while the array still takes the last size asked for.
        Assert.Single(Logs.Errors, "Ошибка. ManagerZombies.SetLimitOnStage(): в массиве есть живые зомби");
        Assert.Equal(3, m.entitiesOnStage.Length);
        m.periodAdd = 3f;
        // 3 + 0.12345 is rounded to three decimals, 3.123.
        m.AddTimePeriod(0.12345f);
        Assert.Equal(3.123f, m.periodAdd);
    }
}
