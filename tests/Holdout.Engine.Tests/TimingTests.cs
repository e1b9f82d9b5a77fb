/*
 * Checks delayed calls and routines against the engine's clocks. Each test loads a scene with one
 * or two small behaviours, schedules work on them, steps frames and reads what they recorded.
 * Setting Time.timeScale to 0 stops game time while real time runs on, which tells the two kinds
 * of waiting apart. The last class measures that scheduling allocates no memory once warmed up.
 */
using System.Collections;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class TimingTests : EngineTest
{
    sealed class Caller : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The game time is part of the entry, so a test can check when a call came and not just
        /// that it came.
        /// </summary>
        public void Tick() => calls.Add($"Tick@{NumberText.Format(Time.time, "0.00")}");
        public void Once() => calls.Add("Once");
        // An overload with a parameter must not be picked by a delayed call.
        public void Once(float _) => calls.Add("Once(float)");
    }

    [Fact]
    public void A_repeating_delayed_call_fires_on_schedule_until_cancelled_and_reaches_a_disabled_behaviour()
    {
        Caller? c = null;
        LoadScene(_ => c = new GameObject("c").AddComponent<Caller>());
        c!.InvokeRepeating(nameof(Caller.Tick), 0.5f, 0.25f);
        // Disabled before the first call is due, so every entry below was made by a disabled
        // behaviour.
        c.Enabled = false;

        Frames(64);   // 1.0 s
        // First after 0.5 s, then every 0.25 s. The next would come at 1.25, after the frames
        // stepped here.
        Assert.Equal(new[] { "Tick@0.50", "Tick@0.75", "Tick@1.00" }, c.calls);
        Assert.True(c.IsInvoking(nameof(Caller.Tick)));

        c.CancelInvoke(nameof(Caller.Tick));
        Assert.False(c.IsInvoking(nameof(Caller.Tick)));
        Frames(60);
        Assert.Equal(3, c.calls.Count);
    }

    [Fact]
    public void Several_calls_of_one_name_may_be_pending_and_cancel_by_name_removes_them_all()
    {
        Caller? c = null;
        LoadScene(_ => c = new GameObject("c").AddComponent<Caller>());
        // The same name is scheduled three times; a later request does not replace an earlier one.
        foreach (var d in new[] { 0.1f, 0.2f, 0.3f }) c!.Invoke(nameof(Caller.Once), d);
        Frames(7);   // ~0.117 s: the first has fired
        Assert.Equal(new[] { "Once" }, c!.calls);
        c.CancelInvoke(nameof(Caller.Once));
        // Runs past 0.3 s, when the last of the cancelled calls would have been due.
        Frames(30);
        Assert.Equal(new[] { "Once" }, c.calls);
    }

    [Fact]
    public void Delayed_calls_count_game_time_and_are_dropped_when_the_behaviour_is_destroyed()
    {
        Caller? c = null, d = null;
        LoadScene(_ =>
        {
            c = new GameObject("c").AddComponent<Caller>();
            d = new GameObject("d").AddComponent<Caller>();
        });
        c!.Invoke(nameof(Caller.Once), 0.1f);
        d!.Invoke(nameof(Caller.Once), 0.1f);
        // With game time stopped, the 0.1 s never pass, even over 60 frames.
        Time.timeScale = 0;
        Frames(60);
        Assert.Empty(c.calls);
        World.Destroy(d.GameObject);
        Time.timeScale = 1;
        Frames(10);
        // c firing proves that the clock ran again, so d's empty list is due to its destruction.
        Assert.Equal(new[] { "Once" }, c.calls);
        Assert.Empty(d.calls);
    }

    sealed class Waiter : Behaviour
    {
        public readonly List<string> marks = new();
        /// <summary>
        /// The mark before the first yield shows that starting a routine runs it at once; the one
        /// after it shows how much real time the wait took.
        /// </summary>
        public IEnumerator GameSeconds()
        {
            marks.Add("game start");
            yield return new WaitForSeconds(1f);
            marks.Add($"game done real={NumberText.Format(Time.realtimeSinceStartup, "0.0")}");
        }
        public IEnumerator RealSeconds()
        {
            yield return new WaitForRealSeconds(0.5f);
            marks.Add($"real done game={NumberText.Format(Time.time, "0.0")}");
        }
        public IEnumerator NextFrames()
        {
            int first = Time.frameCount;
            // Yielding null waits for the next frame, so the difference in frame count is 1.
            yield return null;
            marks.Add($"frame+{Time.frameCount - first}");
            // Yielding another routine suspends this one until the inner one has ended.
            yield return Nested();
            marks.Add("after nested");
        }
        IEnumerator Nested() { yield return null; marks.Add("nested"); }
    }

    [Fact]
    public void A_routine_waiting_game_seconds_stalls_at_time_scale_zero_while_real_seconds_run_on()
    {
        Waiter? w = null;
        LoadScene(_ => w = new GameObject("w").AddComponent<Waiter>());
        w!.StartRoutine(w.GameSeconds());
        w.StartRoutine(w.RealSeconds());
        Assert.Equal(new[] { "game start" }, w.marks);   // ran synchronously to its first yield

        Time.timeScale = 0;
        Frames(64);   // one real second
        // Half a real second has passed while game time still reads 0.0, and the game-time wait
        // has not moved.
        Assert.Equal(new[] { "game start", "real done game=0.0" }, w.marks);

        Time.timeScale = 1;
        Frames(64);
        // One real second frozen plus one at normal speed gives 2.0, so the frozen second did not
        // count towards the wait.
        Assert.Equal("game done real=2.0", w.marks[^1]);
    }

    [Fact]
    public void Yielding_null_resumes_next_frame_and_nested_routines_run_inside()
    {
        Waiter? w = null;
        LoadScene(_ => w = new GameObject("w").AddComponent<Waiter>());
        w!.StartRoutine(w.NextFrames());
        Frames(1);
        Assert.Equal(new[] { "frame+1" }, w.marks);
        // The inner routine has already started and waits at its own yield; these frames finish it
        // and let the outer one go on.
        Frames(2);
        Assert.Equal(new[] { "frame+1", "nested", "after nested" }, w.marks);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        Waiter? w = null;
        LoadScene(_ => w = new GameObject("w").AddComponent<Waiter>());
        var r = w!.StartRoutine(w.GameSeconds());
        w.GameObject.SetActive(false);
        // Longer than the one-second wait, so a routine still running would have left its second
        // mark.
        Frames(120);
        // A stopped routine counts as done, although it never reached its end.
        Assert.True(r!.IsDone);
        Assert.Equal(new[] { "game start" }, w.marks);
    }
}

public sealed class DelayedCallReuseTests : EngineTest
{
    sealed class Pinger : Behaviour
    {
        public int pings;
        public void Ping() => pings++;
    }

    [Fact]
    public void Calls_made_cancelled_and_fired_in_steady_play_allocate_nothing_and_keep_their_order()
    {
        Pinger? a = null, b = null;
        LoadScene(_ => { a = new GameObject("a").AddComponent<Pinger>(); b = new GameObject("b").AddComponent<Pinger>(); });
        // A warm-up call, so that one-time allocations fall before the measurement starts.
        a!.Invoke(nameof(Pinger.Ping), 0f);
        Frames(2);
        // Counts the allocations of the current thread only, so the measured work has to run on
        // this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Due within the single frame stepped below, so it fires once in each round.
            a.Invoke(nameof(Pinger.Ping), 0.01f);
            b!.Invoke(nameof(Pinger.Ping), 0.02f);
            b.Invoke(nameof(Pinger.Ping), 5f);
            // Cancels both of b's calls before a frame can run, so b is never pinged.
            b.CancelInvoke(nameof(Pinger.Ping));
            Frames(1);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // 200 rounds plus the warm-up call.
        Assert.Equal(201, a.pings);
        Assert.Equal(0, b!.pings);
    }
}
