/*
 * Tests the static listener table of GameEvent: how entries get in, how a declared name walks
 * them, and how they are cleared. Entries come either from GameEvent components, built by Bus with
 * a list of name and reply pairs, or from direct AddEventListener calls. Each new entry takes the
 * lowest free slot and a declaration walks the slots upwards, so most expectations follow from
 * slot numbers. The table is static and shared by all buses, which is why destroying a single bus
 * also affects the entries of others.
 */
using Holdout.Engine;

namespace Holdout.Tests.core;

public sealed class GameEventTests : GameTest
{
    /// <summary>
    /// Collects the replies in the order they arrive, so that a test can compare the calling order
    /// of several buses.
    /// </summary>
    sealed class Answer : Behaviour
    {
        public readonly List<string> heard = new();
        public void Hear(string what) => heard.Add(what);
    }

    /// <summary>
    /// Call this inside a scene builder: the pairs are assigned after the component is added, and
    /// they register once the builder is done. One test still edits the list after Bus returns.
    /// </summary>
    static GameEvent Bus(string owner, Answer answer, params (string name, string reply)[] pairs)
    {
        var go = new GameObject(owner);
        var bus = go.AddComponent<GameEvent>();
        bus.listListeners = pairs.Select(p =>
        {
            var l = new ListenerOfList { name = p.name };
            // The reply is stored with the call, so the text heard tells which pair of which bus
            // answered.
            l.call.persistentCalls.Add(PersistentCall.With(answer, nameof(Answer.Hear), p.reply));
            return l;
        }).ToArray();
        return bus;
    }

    [Fact]
    public void A_declared_name_calls_every_registered_listener_in_slot_order()
    {
        Answer? answer = null;
        GameObject? source = null;
        LoadScene(_ =>
        {
            answer = new GameObject("answer").AddComponent<Answer>();
            Bus("first", answer, ("шаг", "first step"), ("удар", "kick"));
            Bus("second", answer, ("шаг", "second step"));
            source = new GameObject("player");
        });

        GameEvent.DeclareEvent("шаг", source!);
        // The first bus fills slots 0 and 1 and the second slot 2; the name matches 0 and 2, and
        // "kick" in slot 1 stays silent.
        Assert.Equal(new[] { "first step", "second step" }, answer!.heard);
        Assert.Empty(Logs.Warnings);

        GameEvent.DeclareEvent("", source!);
        // No entry has the empty name, so the declaration warns, and the warning shows nothing
        // where the name would be.
        Assert.Equal("GameEvent.DeclareEvent: Не найдено функции для события \n от игрового объекта player", Assert.Single(Logs.Warnings));
    }

    [Fact]
    public void An_empty_slot_in_the_designer_list_is_reported_and_the_other_pairs_still_register()
    {
        Answer? answer = null;
        GameObject? source = null;
        LoadScene(_ =>
        {
            answer = new GameObject("answer").AddComponent<Answer>();
            var bus = Bus("bus", answer, ("шаг", "step"));
            // Index 0 is null, index 1 is the working pair, and index 2 has a name but no call.
            // Only index 0 is reported.
            bus.listListeners = [null!, bus.listListeners[0], new ListenerOfList { name = "удар", call = null! }];
            source = new GameObject("player");
        });
        Assert.Equal("GameEvent 'bus': listListeners[0] is empty; skipped.", Assert.Single(Logs.Warnings));

        GameEvent.DeclareEvent("шаг", source!);
        GameEvent.DeclareEvent("удар", source!);   // a pair without a UI event answers with nothing
        Assert.Equal(new[] { "step" }, answer!.heard);
        // The count is still one: had "удар" not been registered, declaring it would have added a
        // warning of its own.
        Assert.Single(Logs.Warnings);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void The_101st_registration_is_refused_and_a_freed_slot_is_reused()
    {
        var calls = new List<int>();
        LoadScene(_ => { });
        for (int i = 0; i < GameEvent.Capacity; i++)
        {
            // The loop variable is shared by all the lambdas, so each one needs its own copy of
            // the number.
            int n = i;
            GameEvent.AddEventListener("e" + i, _ => calls.Add(n), null);
        }
        GameEvent.AddEventListener("late", _ => calls.Add(-1), null);
        // A full table logs an error and drops the entry; it does not throw or grow.
        Assert.Equal("GameEvent: Недостаточно места в массиве GameEvent.listeners[]", Assert.Single(Logs.Errors));

        GameEvent.RemoveEventListener("e42");
        GameEvent.AddEventListener("late", _ => calls.Add(-1), null);
        // The table was filled in order from slot 0, so "e42" sat in slot 42, now the only free
        // one.
        Assert.Equal("late", GameEvent.Listeners[42]!.name);
        GameEvent.DeclareEvent("late", new GameObject("src"));
        // One call and not two: the refused registration left nothing behind.
        Assert.Equal(new[] { -1 }, calls);
    }

    [Fact]
    public void A_declaration_reads_each_slot_as_it_reaches_it()
    {
        LoadScene(_ => { });
        var source = new GameObject("player");
        var calls = new List<string>();
        // The delegates are kept in variables so that they can be removed and compared with the
        // table later.
        Method late = _ => calls.Add("added later");
        Method early = _ => calls.Add("added into a freed earlier slot");
        Method doomed = _ => calls.Add("cleared before it was reached");

        GameEvent.AddEventListener("free", _ => { }, null);     // slot 0, freed below
        GameEvent.AddEventListener("шаг", _ =>
        {
            calls.Add("first");
            GameEvent.RemoveEventListener("шаг", doomed);
            GameEvent.AddEventListener("шаг", early, null);     // takes slot 0, behind the walk
            GameEvent.AddEventListener("шаг", late, null);      // takes slot 2, freed just now and still ahead of it
        }, null);
        GameEvent.AddEventListener("шаг", doomed, null);
        GameEvent.AddEventListener("шаг", doomed, null);        // no duplicate check: two entries
        GameEvent.RemoveEventListener("free");

        GameEvent.DeclareEvent("шаг", source);
        // The walk skips empty slot 0 and calls slot 1, which clears 2 and 3 and then fills 0 and
        // 2. It goes on to the new entry in 2 and finds 3 empty. Slot 0 is already behind it.
        Assert.Equal(new[] { "first", "added later" }, calls);
        Assert.Same(early, GameEvent.Listeners[0]!.method);
        Assert.Same(late, GameEvent.Listeners[2]!.method);
        Assert.Null(GameEvent.Listeners[3]);

        calls.Clear();
        // The lambda in slot 1 has no variable, so it is taken from the table. If it stayed, it
        // would change the slots again during the next declaration.
        GameEvent.RemoveEventListener("шаг", GameEvent.Listeners[1]!.method);
        GameEvent.AddEventListener("шаг", doomed, null);        // slot 1
        GameEvent.AddEventListener("шаг", doomed, null);        // slot 3
        GameEvent.DeclareEvent("шаг", source);
        // The slots now hold early, doomed, late, doomed, and this time nothing changes during the
        // walk.
        Assert.Equal(new[] { "added into a freed earlier slot", "cleared before it was reached", "added later", "cleared before it was reached" }, calls);
        Assert.Empty(Logs.Warnings);
    }

    /// <summary>
    /// Two instances with the same method let the removal test show that a callback is matched by
    /// its object as well as its method.
    /// </summary>
    sealed class Target
    {
        public readonly List<string> heard = new();
        public void Hear(GameObject source) => heard.Add(source.Name);
    }

    [Theory]
    // removal form → the entries left of: (0) "a"+x.Hear on one, (1) "a"+y.Hear on one, (2) "b"+x.Hear on two, (3) "a"+x.Hear without owner, (4) "" +x.Hear on two
    [InlineData("name and method", "1 2 4")]
    [InlineData("name", "2 4")]
    [InlineData("method", "1")]
    [InlineData("owner", "2 3 4")]
    [InlineData("empty name", "0 1 2 3")]
    public void Each_removal_form_clears_every_matching_entry_and_nothing_else(string form, string left)
    {
        GameObject one = null!, two = null!;
        LoadScene(_ => { one = new GameObject("one"); two = new GameObject("two"); });
        var x = new Target();
        var y = new Target();
        GameEvent.AddEventListener("a", x.Hear, one);
        GameEvent.AddEventListener("a", y.Hear, one);
        GameEvent.AddEventListener("b", x.Hear, two);
        GameEvent.AddEventListener("a", x.Hear, null);
        GameEvent.AddEventListener("", x.Hear, two);

        // A new delegate to the same method on the same object counts as the same callback.
        Method again = x.Hear;
        // For "name and method", slots 0 and 3 match although their owners differ, leaving 1 2 4.
        // For "method", x.Hear goes under any name, from 0, 2, 3 and 4, leaving 1.
        switch (form)
        {
            case "name and method": GameEvent.RemoveEventListener("a", again); break;
            case "name": GameEvent.RemoveEventListener("a"); break;
            case "method": GameEvent.RemoveEventListener(again); break;
            // The second call has nothing left to clear and must leave the other entries alone.
            case "owner": GameEvent.RemoveEventListener(one); GameEvent.RemoveEventListener(one); break;
            // An empty name is not a wildcard: it matches slot 4, whose name is empty, and no
            // other.
            case "empty name": GameEvent.RemoveEventListener(""); break;
        }
        var kept = Enumerable.Range(0, GameEvent.Capacity).Where(i => GameEvent.Listeners[i] is not null);
        Assert.Equal(left, string.Join(" ", kept));
    }

    [Fact]
    public void Destroying_one_bus_behaviour_clears_every_owned_entry_its_own_included_and_keeps_ownerless_ones()
    {
        Answer? answer = null;
        GameEvent? first = null;
        GameObject? gone = null;
        LoadScene(_ =>
        {
            answer = new GameObject("answer").AddComponent<Answer>();
            first = Bus("first", answer, ("шаг", "first"));     // slot 0
            Bus("second", answer, ("шаг", "second"));           // slot 1
            gone = new GameObject("gone");
        });
        int ownerless = 0, ofGone = 0;
        GameEvent.AddEventListener("шаг", _ => ownerless++, null);   // slot 2
        GameEvent.AddEventListener("шаг", _ => ofGone++, gone);      // slot 3
        World.Destroy(gone!);
        Frames(1);
        GameEvent.DeclareEvent("шаг", answer!.GameObject);
        Assert.Equal(new[] { "first", "second" }, answer.heard);
        Assert.Equal((1, 1), (ownerless, ofGone));   // an owner's destruction alone clears nothing

        // Unlike the plain owner above, this object carries a bus, and its destruction is what
        // sweeps the table.
        World.Destroy(first!.GameObject);
        Frames(1);
        answer.heard.Clear();
        GameEvent.DeclareEvent("шаг", answer.GameObject);
        // The living bus's entry, the destroyed bus's own and the one of the object destroyed
        // before are all gone; the ownerless entry stays, and the freed slots are free.
        Assert.Empty(answer.heard);
        Assert.Equal((2, 1), (ownerless, ofGone));
        // Slots 0, 1 and 3 had owners and were cleared; slot 2 was registered with null and stays.
        Assert.Equal([2], Enumerable.Range(0, GameEvent.Capacity).Where(i => GameEvent.Listeners[i] is not null));
        GameEvent.AddEventListener("late", _ => { }, null);
        Assert.Equal("late", GameEvent.Listeners[0]!.name);
    }

    [Fact]
    public void A_scene_unload_clears_the_entries_of_all_its_bus_behaviours()
    {
        SceneManager.Register("A", _ =>
        {
            var answer = new GameObject("answer").AddComponent<Answer>();
            Bus("one", answer, ("x", "1"));
            Bus("two", answer, ("x", "2"));
        });
        SceneManager.Register("B", _ => { });
        SceneManager.LoadNow("A");
        // One entry per bus, and both must be gone once the scene that holds the buses is
        // replaced.
        Assert.Equal(2, GameEvent.Listeners.Count(l => l is not null));
        SceneManager.LoadNow("B");
        Assert.All(GameEvent.Listeners, l => Assert.Null(l));
    }
}
