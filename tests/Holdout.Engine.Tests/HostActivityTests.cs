/*
 * Checks how named host calls reach registered handlers and how their answers come back. Call runs
 * a handler at once, while Answer only queues a message that a later frame delivers to a scene
 * object by its name and method name. Receiver and the captured log show what arrived.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class HostActivityTests : EngineTest
{
    /// <summary>
    /// Answers find these methods by name at run time, so their names must match the strings in the
    /// tests; Ping takes no argument and is reached with an empty one.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        public void setEmail(string value) => got.Add("setEmail:" + value);
        public void Ping() => got.Add("Ping");
    }

    [Fact]
    public void A_method_without_a_handler_is_not_implemented_and_says_so()
    {
        Assert.False(HostActivity.Call("ShowOPPO"));
        Assert.Contains("Host: ShowOPPO() is not implemented on desktop.", Logs.Infos);
    }

    [Fact]
    public void A_handler_answers_the_named_object_on_the_next_frame_not_the_current_one()
    {
        LoadScene(_ => { });
        var receiver = new GameObject("QZ_EmailManager").AddComponent<Receiver>();
        HostActivity.Register("SetEmail", args =>
        {
            HostActivity.Answer(args[0], args[1], "help@example.org");
            HostActivity.Answer(args[0], "Ping", "");
            return true;
        });

        Assert.True(HostActivity.Call("SetEmail", "QZ_EmailManager", "setEmail", ""));
        Assert.Contains("Host: SetEmail(\"QZ_EmailManager\", \"setEmail\", \"\")", Logs.Infos);
        Assert.Empty(receiver.got);
        Loop.Frame();
        Assert.Equal(["setEmail:help@example.org", "Ping"], receiver.got);
        Loop.Frame();
        Assert.Equal(2, receiver.got.Count);
    }

    [Fact]
    public void An_answer_given_during_a_frame_waits_for_the_next_frame()
    {
        LoadScene(_ => { });
        var receiver = new GameObject("target").AddComponent<Receiver>();
        var asker = new GameObject("asker").AddComponent<Recorder>();
        int frameAsked = -1;
        asker.onUpdate = _ =>
        {
            // Asks only on the first Update, so a single delivery is expected even though Update
            // runs again in the second frame.
            if (frameAsked >= 0) return;
            frameAsked = Time.frameCount;
            HostActivity.Answer("target", "Ping", "");
        };
        Loop.Frame();
        Assert.Empty(receiver.got);
        Loop.Frame();
        Assert.Single(receiver.got);
    }

    [Fact]
    public void A_failing_handler_or_a_missing_object_is_logged_and_nothing_else_happens()
    {
        LoadScene(_ => { });
        HostActivity.Register("Broken", _ => throw new InvalidOperationException("no"));
        Assert.False(HostActivity.Call("Broken"));
        Assert.Contains(Logs.Errors, e => e.StartsWith("Host: Broken failed: InvalidOperationException: no"));

        HostActivity.Answer("nobody", "Ping", "");
        Loop.Frame();
        Assert.Contains("Host: no scene object 'nobody' to answer Ping(\"\"); dropped.", Logs.Warnings);
        // The undeliverable answer has left the queue, so it is not tried again each frame.
        Assert.Equal(0, HostActivity.PendingAnswers);
    }
}
