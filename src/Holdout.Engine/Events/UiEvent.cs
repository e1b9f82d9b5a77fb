namespace Holdout.Engine;

/// <summary>
/// A designer-configurable list of callbacks: persistent calls from the data, then run-time
/// listeners added by code. Invocation is re-entrant and isolates exceptions per callback.
/// </summary>
public abstract class UiEventBase
{
    public List<PersistentCall> persistentCalls = new();

    public int PersistentCount => persistentCalls.Count;

    protected void InvokePersistent(object? argument)
    {
        // A copy: a callback may change the list it belongs to.
        var calls = persistentCalls.ToArray();
        foreach (var call in calls) call.Invoke(argument);
    }

    protected static void Guard(Action run)
    {
        try { run(); }
        catch (Exception e) { Lifecycle.ReportException(e, null, "UI event listener"); }
    }
}

/// <summary>A UI event without an argument (a click, a completed load).</summary>
public sealed class UiEvent : UiEventBase
{
    [Runtime] readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; the designer's persistent calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        InvokePersistent(null);
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Lifecycle.ReportException(e, null, "UI event listener"); }
        }
    }
}

/// <summary>A UI event with one argument (a toggle's bool, a slider's float, a hit zone).</summary>
public sealed class UiEvent<T> : UiEventBase
{
    [Runtime] readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T argument)
    {
        InvokePersistent(argument);
        foreach (var l in listeners.ToArray())
        {
            try { l(argument); }
            catch (Exception e) { Lifecycle.ReportException(e, null, "UI event listener"); }
        }
    }
}
