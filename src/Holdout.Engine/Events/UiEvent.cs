namespace Holdout.Engine;

/// <summary>
/// A designer-configurable list of callbacks: persistent calls from the data, then run-time
/// listeners added by code. Invocation is re-entrant and isolates exceptions per callback; a
/// callback that changes the list affects the next invocation, not the one running.
/// </summary>
public abstract class UiEventBase
{
    public List<PersistentCall> persistentCalls = new();

    public int PersistentCount => persistentCalls.Count;

    /// <summary>Puts a failing listener down to its behaviour, or else to the behaviour whose callback raised the event (the widget).</summary>
    private protected static void ReportListenerFault(Exception e, Delegate listener)
        => Lifecycle.ReportException(e, listener.Target as Behaviour ?? Lifecycle.Running, "UI event listener");

    protected void InvokePersistent(object? argument)
    {
        int n = persistentCalls.Count;
        if (n == 0) return;
        // A copy, since a callback may change the list it belongs to; pooled, since buttons and
        // shots invoke events all the time. Each invocation rents its own, so nesting is safe.
        var calls = System.Buffers.ArrayPool<PersistentCall>.Shared.Rent(n);
        persistentCalls.CopyTo(calls);
        try
        {
            for (int i = 0; i < n; i++) calls[i].Invoke(argument);
        }
        finally
        {
            Array.Clear(calls, 0, n);
            System.Buffers.ArrayPool<PersistentCall>.Shared.Return(calls);
        }
    }
}

/// <summary>Run-time listeners kept with a snapshot that is rebuilt only when the list changes, so invoking allocates nothing.</summary>
internal sealed class ListenerList<T> where T : Delegate
{
    readonly List<T> items = new();
    T[]? snapshot;

    public int Count => items.Count;
    public void Add(T l) { items.Add(l); snapshot = null; }
    public void Remove(T l) { if (items.Remove(l)) snapshot = null; }
    public void Clear() { items.Clear(); snapshot = null; }
    public T[] Snapshot() => snapshot ??= items.ToArray();
}

/// <summary>A UI event without an argument (a click, a completed load).</summary>
public sealed class UiEvent : UiEventBase
{
    [Runtime] readonly ListenerList<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; the designer's persistent calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        InvokePersistent(null);
        foreach (var l in listeners.Snapshot())
        {
            try { l(); }
            catch (Exception e) { ReportListenerFault(e, l); }
        }
    }
}

/// <summary>A UI event with one argument (a toggle's bool, a slider's float, a hit zone).</summary>
public sealed class UiEvent<T> : UiEventBase
{
    [Runtime] readonly ListenerList<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T argument)
    {
        // Boxing the argument only when a persistent call takes it: a dragged slider invokes every frame.
        if (persistentCalls.Count > 0) InvokePersistent(argument);
        foreach (var l in listeners.Snapshot())
        {
            try { l(argument); }
            catch (Exception e) { ReportListenerFault(e, l); }
        }
    }
}
