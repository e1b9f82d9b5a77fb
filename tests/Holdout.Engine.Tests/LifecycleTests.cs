/*
 * Pins down the order in which the engine calls Awake, OnEnable, Start, the ticks, OnDisable and
 * OnDestroy. Each test builds a scene in the LoadScene callback, steps frames, and compares
 * Recorder.Journal, a static list of "name.Call" entries, with the exact sequence. The journal is
 * cleared before each test, and again within some tests to drop the loading calls. Other tests
 * cover faults in a behaviour, garbage made by showing and hiding objects, and how time is scaled
 * and clamped. Frames steps at the usual test rate, while Loop.Frame takes a chosen length where
 * the number of physics steps matters.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the static journal before the test
    /// body runs.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Objects_in_a_loaded_scene_are_all_created_and_activated_before_any_first_tick()
    {
        LoadScene(_ =>
        {
            new GameObject("a").AddComponent<Recorder>();
            new GameObject("b").AddComponent<Recorder>();
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        Loop.Frame(0.02f);   // exactly one fixed step
        Assert.Equal(new[]
        {
            "a.Start", "b.Start",
            "a.FixedUpdate", "b.FixedUpdate",
            "a.Update", "b.Update",
            "a.LateUpdate", "b.LateUpdate",
        }, Recorder.Journal);
    }

    /// <summary>
    /// Outside scene loading AddComponent runs Awake and OnEnable before it returns, which is why
    /// both stand before the "after AddComponent" entry.
    /// </summary>
    [Fact]
    public void An_object_created_during_a_tick_is_created_at_once_but_first_ticked_later()
    {
        LoadScene(_ =>
        {
            new GameObject("spawner").AddComponent<Recorder>().onUpdate = r =>
            {
                // Limits the spawning to the first frame, which has number 1.
                if (Time.frameCount != 1) return;
                var child = new GameObject("spawned");
                child.AddComponent<Recorder>();
                Recorder.Journal.Add("after AddComponent");
            };
        });
        Recorder.Journal.Clear();
        Loop.Frame(0.001f);   // no fixed step this frame
        Assert.Equal(new[]
        {
            "spawner.Start", "spawner.Update",
            "spawned.Awake", "spawned.OnEnable", "after AddComponent",
            // not ticked in the phase that created it, but first-ticked before its first late tick
            "spawned.Start", "spawner.LateUpdate", "spawned.LateUpdate",
        }, Recorder.Journal);
    }

    [Fact]
    public void An_object_created_inactive_is_created_only_when_first_activated()
    {
        GameObject? hidden = null;
        LoadScene(_ =>
        {
            hidden = new GameObject("hidden");
            // The object is switched off before the component is added, so the recorder has never
            // been active and its Awake has to wait.
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>();
        });
        Frames(2);
        Assert.Empty(Recorder.Journal);

        hidden!.SetActive(true);
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable" }, Recorder.Journal);

        // A second activation repeats OnEnable but not Awake, which runs once in a behaviour's
        // life.
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable", "hidden.OnDisable", "hidden.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_never_first_ticked_until_enabled()
    {
        Recorder? r = null;
        LoadScene(_ =>
        {
            var go = new GameObject("x");
            r = go.AddComponent<Recorder>();
            // Enabled is cleared after AddComponent and OnEnable still does not run, because Awake
            // and OnEnable wait until the whole LoadScene callback has finished.
            r.Enabled = false;
        });
        Frames(3);
        Assert.Equal(new[] { "x.Awake" }, Recorder.Journal);

        r!.Enabled = true;
        // Start was held back through three frames and comes in the first frame after enabling.
        // Take(3) leaves out the ticks that follow it.
        Frames(1);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start" }, Recorder.Journal.Take(3));
    }

    [Fact]
    public void An_object_destroyed_mid_frame_reads_as_gone_at_once_and_is_removed_at_the_end_of_the_phase()
    {
        GameObject? victim = null;
        var seen = new List<string>();
        LoadScene(_ =>
        {
            victim = new GameObject("victim");
            victim.AddComponent<Recorder>();
            new GameObject("child", victim.Transform).AddComponent<Recorder>();
            new GameObject("killer").AddComponent<Recorder>().onUpdate = _ =>
            {
                // Waiting for frame 2 keeps the Start calls out of the journal, which is cleared
                // after frame 1.
                if (Time.frameCount != 2) return;
                World.Destroy(victim);
                // These reads happen inside the same Update as the Destroy call, before the
                // removal has run, so they show what other code sees in between.
                seen.Add($"exists={victim.Exists()} found={GameObject.Find("victim") is not null} " +
                         $"active={victim.ActiveInHierarchy} children={victim.GetComponentsInChildren<Recorder>().Length}");
            };
        });
        Frames(1);
        Recorder.Journal.Clear();
        // The short frame keeps FixedUpdate out of the expected list: 1/64 s from the first frame
        // plus 0.001 s is less than one 0.02 s step.
        Loop.Frame(0.001f);

        Assert.Equal("exists=False found=False active=False children=0", Assert.Single(seen));
        // The victim was before the killer in tick order and had its Update; the removal runs
        // right after the frame-tick phase: deactivation of the whole subtree, then destruction.
        Assert.Equal(new[]
        {
            "victim.Update", "child.Update", "killer.Update",
            "victim.OnDisable", "child.OnDisable", "victim.OnDestroy", "child.OnDestroy",
            "killer.LateUpdate",
        }, Recorder.Journal);
        Assert.DoesNotContain(SceneManager.ActiveScene.Roots, r => r.Name == "victim");
    }

    [Fact]
    public void A_behaviour_destroyed_before_its_first_tick_never_gets_it_and_a_never_created_one_gets_no_destruction_call()
    {
        GameObject? never = null;
        LoadScene(_ =>
        {
            var early = new GameObject("early");
            // The callback can be set after AddComponent because Awake runs only once the scene is
            // built. Destroying the object in Awake also means that OnEnable is not called.
            early.AddComponent<Recorder>().onAwake = r => World.Destroy(r.GameObject);
            never = new GameObject("never");
            never.SetActive(false);
            never.AddComponent<Recorder>();
        });
        // This object was inactive all along and had no Awake, so its OnDestroy is left out to
        // match.
        World.Destroy(never);
        Frames(2);
        Assert.Equal(new[] { "early.Awake", "early.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_with_the_object_name_and_the_others_go_on()
    {
        LoadScene(_ =>
        {
            new GameObject("faulty").AddComponent<Recorder>().onUpdate = _ => throw new InvalidOperationException("boom");
            new GameObject("fine").AddComponent<Recorder>();
        });
        Frames(2);
        Assert.Equal(2, Recorder.Journal.Count(j => j == "fine.Update"));
        // The behaviour throws in both frames with the same text, so Distinct reduces the two log
        // entries to one.
        var error = Assert.Single(Logs.Errors.Distinct(), e => e.Contains("boom"));
        Assert.Contains("'faulty'", error);

        // A log sink that fails (a closed console) does not carry the fault out of the guard.
        Action<LogEntry> broken = _ => throw new IOException("console closed");
        // Sinks are shared by everything that logs, so the finally block takes this one out again
        // even when an assert fails.
        Log.AddSink(broken);
        try
        {
            Frames(1);
            Assert.Equal(3, Recorder.Journal.Count(j => j == "fine.Update"));
            // Without Distinct the count is one error per frame, three in all, so the failing sink
            // did not keep the entry from the other log.
            Assert.Equal(3, Logs.Errors.Count(e => e.Contains("boom")));
        }
        finally { Log.RemoveSink(broken); }
    }

    /// <summary>
    /// The early recorder is added second but wakes first, since its order of -10 goes ahead of the
    /// default. It journals only Awake, hence three entries and not four.
    /// </summary>
    [Fact]
    public void Creation_runs_in_execution_order_then_component_order()
    {
        LoadScene(_ =>
        {
            var go = new GameObject("o");
            go.AddComponent<Recorder>();
            go.AddComponent<EarlyRecorder>();
        });
        Assert.Equal(new[] { "early.Awake", "o.Awake", "o.OnEnable" }, Recorder.Journal);
    }

    [ExecutionOrder(-10)]
    sealed class EarlyRecorder : Behaviour
    {
        protected internal override void Awake() => Recorder.Journal.Add("early.Awake");
    }

    /// <summary>Counts its activations in a journal of numbers, which makes no garbage of its own.</summary>
    class Toggled : Behaviour
    {
        /// <summary>
        /// Allocated once up front, so recording an activation costs no memory. It is static and
        /// shared with the derived class, which puts both kinds into one sequence.
        /// </summary>
        public static readonly int[] Order = new int[4096];
        public static int count;
        public int id;
        /// <summary>
        /// The first activation after a reset goes to slot 0. The remainder wraps the index, so a
        /// count past 4096 overwrites old entries and does not throw.
        /// </summary>
        protected internal override void OnEnable() => Order[count++ % Order.Length] = id;
    }

    /// <summary>
    /// Differs from its base only in execution order, so any difference in the recorded sequence
    /// comes from the attribute.
    /// </summary>
    [ExecutionOrder(-5)]
    sealed class EarlyToggled : Toggled { }

    [Fact]
    public void Showing_and_hiding_an_object_in_play_makes_no_garbage_and_keeps_the_execution_order()
    {
        GameObject? panel = null;
        LoadScene(_ =>
        {
            panel = new GameObject("panel");
            panel.AddComponent<Toggled>().id = 1;
            panel.AddComponent<EarlyToggled>().id = 2;
            var child = new GameObject("child", panel.Transform);
            child.AddComponent<Toggled>().id = 3;
            child.AddComponent<EarlyToggled>().id = 4;
            panel.SetActive(false);
        });
        // The first showing runs Awake and other one-time work that may allocate, so it is kept
        // out of the measurement and its entries are dropped by resetting the count.
        panel!.SetActive(true);
        panel.SetActive(false);
        Toggled.count = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            panel.SetActive(true);
            Frames(1);
            panel.SetActive(false);
        }
        // Read before the asserts, because the array literals and slices below allocate too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Four behaviours times 100 showings. The last round fills slots 396 to 399, and comparing
        // it with the first shows that the order does not drift.
        Assert.Equal(400, Toggled.count);
        // Every time: the early ones first (the parent's before the child's), then the rest in hierarchy order.
        Assert.Equal([2, 4, 1, 3], Toggled.Order[396..400]);
        Assert.Equal([2, 4, 1, 3], Toggled.Order[..4]);
    }

    /// <summary>
    /// Frame ticks go on so that menus and the like can run while the game is paused, but they see
    /// a deltaTime of 0.
    /// </summary>
    [Fact]
    public void Time_scale_zero_stops_physics_ticks_and_game_time_but_not_frame_ticks()
    {
        LoadScene(_ => new GameObject("t").AddComponent<Recorder>());
        Frames(1);
        Time.timeScale = 0;
        Recorder.Journal.Clear();
        double before = Time.time;
        Frames(30);
        Assert.Equal(30, Recorder.Journal.Count(j => j == "t.Update"));
        Assert.DoesNotContain("t.FixedUpdate", Recorder.Journal);
        Assert.Equal(before, Time.time);
        Assert.Equal(0f, Time.deltaTime);
    }

    /// <summary>
    /// At 0.02 s a step, 5 s would need 250 physics steps in one frame. The clamp applies to scaled
    /// and unscaled frame time alike, and the small margin on Time.time allows for float rounding.
    /// </summary>
    [Fact]
    public void A_long_frame_is_clamped_so_it_does_not_cause_a_burst_of_physics_steps()
    {
        LoadScene(_ => new GameObject("t").AddComponent<Recorder>());
        Recorder.Journal.Clear();
        Loop.Frame(5f);
        int steps = Recorder.Journal.Count(j => j == "t.FixedUpdate");
        Assert.InRange(steps, 1, GameLoop.MaxFixedStepsPerFrame);
        Assert.True(Time.time <= Time.maximumDeltaTime + 1e-6);
        Assert.True(Time.unscaledDeltaTime <= Time.maximumDeltaTime);
        // The real clock is not clamped: real-time waits count the whole hitch.
        Assert.Equal(5.0, Time.realtimeSinceStartup, 6);
    }
}
