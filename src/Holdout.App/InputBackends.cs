using Holdout.Engine;

namespace Holdout.App;

/// <summary>Passes everything to the backend it wraps; the input decorators below change one step each.</summary>
public abstract class BackendDecorator(IBackend inner) : IBackend
{
    protected IBackend Inner { get; } = inner;
    public string Name => Inner.Name;
    public virtual float NextFrameDelta() => Inner.NextFrameDelta();
    public virtual void PollInput() => Inner.PollInput();
    public void Render() => Inner.Render();
    public virtual bool CloseRequested => Inner.CloseRequested;
    public void Dispose() => Inner.Dispose();
}

/// <summary>Sets the input feed before every poll (the autopilot).</summary>
public sealed class PilotedBackend(IBackend inner, Action<InputSnapshot> pilot) : BackendDecorator(inner)
{
    public override void PollInput()
    {
        pilot(Input.Feed);
        Inner.PollInput();
    }
}

/// <summary>Notes every frame's length and the input the game saw in it.</summary>
public sealed class RecordingBackend(IBackend inner, InputRecord record) : BackendDecorator(inner)
{
    float delta;

    public override float NextFrameDelta() => delta = Inner.NextFrameDelta();

    public override void PollInput()
    {
        // The bindings decide what the keys do: a replay uses the ones the run had, whatever the player has set since.
        record.Bindings ??= InputActions.Describe();
        Inner.PollInput();
        record.Frames.Add(InputFrame.Capture(delta));
    }
}

/// <summary>Plays a record back: its frame lengths and its input, frame by frame; the run ends with the record.</summary>
public sealed class ReplayBackend(IBackend inner, InputRecord record) : BackendDecorator(inner)
{
    int next;

    public int Played => next;

    public override float NextFrameDelta()
    {
        float real = Inner.NextFrameDelta();
        return next < record.Frames.Count ? record.Frames[next].delta : real;
    }

    public override void PollInput()
    {
        if (next == 0 && record.Bindings is { } bindings) InputActions.UseForThisRun(bindings);
        if (next < record.Frames.Count)
        {
            Input.FeedDrivesMouse = true;
            record.Frames[next].Feed(Input.Feed, next > 0 ? record.Frames[next - 1] : null);
            next++;
        }
        Inner.PollInput();
    }

    public override bool CloseRequested => Inner.CloseRequested || next >= record.Frames.Count;
}
