/*
 * Covers the two ways of calling a behaviour's method by its name: GameObject.SendMessage and the
 * persistent calls of a UiEvent. The nested behaviours are receivers that record what reached
 * them. Their methods are looked up from strings, so renaming one breaks a test without a compile
 * error. UiEvent tests also add runtime listeners, which are plain delegates and can be removed,
 * while persistent calls stay in the event's list.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class MessageTests : EngineTest
{
    sealed class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        public void OnHit(string what) => got.Add("hit:" + what);
        public void OnPing() => got.Add("ping");
        public void RewardCallBack() => got.Add("reward");
    }

    /// <summary>
    /// Shares OnPing with Receiver, which shows that a message does not stop at the first behaviour
    /// that has the method.
    /// </summary>
    sealed class Other : Behaviour
    {
        public int pings;
        public void OnPing() => pings++;
    }

    [Fact]
    public void A_message_reaches_every_behaviour_of_the_object_enabled_or_not()
    {
        Receiver? r = null;
        Other? o = null;
        LoadScene(_ =>
        {
            var go = new GameObject("target");
            r = go.AddComponent<Receiver>();
            o = go.AddComponent<Other>();
        });
        r!.Enabled = false;
        r.GameObject.SendMessage("OnPing");
        r.GameObject.SendMessage("OnHit", "head");
        // A value sent to a parameterless method still calls it.
        r.GameObject.SendMessage("RewardCallBack", "1");
        Assert.Equal(new[] { "ping", "hit:head", "reward" }, r.got);
        Assert.Equal(1, o!.pings);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// The object has no behaviour at all, so only the option decides whether the missing receiver
    /// is logged.
    /// </summary>
    [Theory]
    [InlineData(SendMessageOptions.RequireReceiver, 1)]
    [InlineData(SendMessageOptions.DontRequireReceiver, 0)]
    public void A_message_without_receiver_is_an_error_only_when_one_is_required(SendMessageOptions options, int errors)
    {
        GameObject? go = null;
        LoadScene(_ => go = new GameObject("nobody"));
        go!.SendMessage("OnEffectHitBullet", 3, options);
        Assert.Equal(errors, Logs.Errors.Count());
    }

    /// <summary>
    /// Has three overloads of one name, so the recorded value tells which one a call picked: "none"
    /// for no argument, otherwise the int or the string itself.
    /// </summary>
    sealed class Target : Behaviour
    {
        public readonly List<object?> got = new();
        public void Show() => got.Add("none");
        public void Show(int index) => got.Add(index);
        public void Show(string name) => got.Add(name);
    }

    [Fact]
    public void A_ui_event_calls_persistent_and_runtime_callbacks_and_skips_destroyed_targets()
    {
        Target? t = null, gone = null;
        LoadScene(_ =>
        {
            t = new GameObject("t").AddComponent<Target>();
            gone = new GameObject("gone").AddComponent<Target>();
        });
        var e = new UiEvent<int>();
        // The three calls on t differ only in their argument: none, the value given to Invoke, and
        // the fixed text "panel". Invoke(7) must therefore record "none", 7 and "panel".
        e.persistentCalls.Add(new PersistentCall(t, "Show"));
        e.persistentCalls.Add(new PersistentCall(t, "Show", CallArgument.Dynamic));
        e.persistentCalls.Add(PersistentCall.With(t, "Show", "panel"));
        e.persistentCalls.Add(new PersistentCall(gone, "Show"));
        int runtime = 0;
        e.AddListener(v => runtime += v);

        // The call on this target stays in the list and has to be skipped at invocation, without
        // stopping the listener from getting its 7.
        World.Destroy(gone!.GameObject);
        e.Invoke(7);
        Assert.Equal(new object?[] { "none", 7, "panel" }, t!.got);
        Assert.Empty(gone.got);
        Assert.Equal(7, runtime);

        e.RemoveAllListeners();
        e.Invoke(1);
        Assert.Equal(7, runtime);
        // The second Invoke adds three more entries to the first three, although the runtime total
        // stays at 7.
        Assert.Equal(6, t.got.Count);   // persistent calls stay
    }

    /// <summary>
    /// The check answers false for an empty name or a null target and needs no Invoke, so it can be
    /// used on wiring that has not run yet.
    /// </summary>
    [Fact]
    public void A_persistent_call_can_be_checked_for_a_missing_target_or_method()
    {
        Target? t = null;
        LoadScene(_ => t = new GameObject("t").AddComponent<Target>());
        Assert.True(new PersistentCall(t, "Show").IsResolvable);
        Assert.False(new PersistentCall(t, "Missing").IsResolvable);
        Assert.False(new PersistentCall(t, "").IsResolvable);
        Assert.False(new PersistentCall(null, "Show").IsResolvable);
    }

    sealed class Cascade : Behaviour
    {
        public UiEvent<int> changed = new();
        public readonly List<int> seen = new();
        public void OnChanged(int depth)
        {
            seen.Add(depth);
            // Invokes the same event from within its own call. The depth limit ends the recursion,
            // so Invoke(0) records 0, 1, 2 and 3.
            if (depth < 3) changed.Invoke(depth + 1);   // a toggle switching another toggle
        }
    }

    [Fact]
    public void A_ui_event_is_re_entrant_and_list_changes_during_a_call_apply_to_the_next_one()
    {
        Cascade? c = null;
        LoadScene(_ => c = new GameObject("c").AddComponent<Cascade>());
        c!.changed.persistentCalls.Add(new PersistentCall(c, nameof(Cascade.OnChanged), CallArgument.Dynamic));
        c.changed.Invoke(0);
        Assert.Equal(new[] { 0, 1, 2, 3 }, c.seen);

        var clicked = new UiEvent();
        int late = 0;
        // Each Invoke adds one more counting listener. The second Invoke runs the one added by the
        // first, and the one it adds itself waits again, so late is 1.
        clicked.AddListener(() => clicked.AddListener(() => late++));
        clicked.Invoke();
        Assert.Equal(0, late);   // added during the invocation: not called by it
        clicked.Invoke();
        Assert.Equal(1, late);
    }
}
