namespace Holdout.Engine;

/// <summary>How a persistent callback gets its argument.</summary>
public enum CallArgument
{
    /// <summary>The method takes no argument.</summary>
    None,
    /// <summary>The method gets the event's own argument.</summary>
    Dynamic,
    /// <summary>The method gets <see cref="PersistentCall.argument"/>.</summary>
    Fixed,
}

/// <summary>
/// A designer-wired callback of a UI event: a target (a behaviour or a scene object), a method
/// name resolved on it when invoked, and how it gets its argument. Names, not delegates, so a
/// missing target or method can be found and reported.
/// </summary>
public sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    public CallArgument mode;
    public object? argument;

    public PersistentCall() { }

    public PersistentCall(EngineObject? target, string method, CallArgument mode = CallArgument.None, object? argument = null)
    {
        this.target = target;
        this.method = method;
        this.mode = mode;
        this.argument = argument;
    }

    /// <summary>A call with a fixed argument.</summary>
    public static PersistentCall With(EngineObject? target, string method, object? argument)
        => new(target, method, CallArgument.Fixed, argument);

    /// <summary>True when the target exists and has a method of that name taking 0 or 1 arguments.</summary>
    public bool IsResolvable => target.Exists() && method.Length > 0 && MethodCache.HasMethod(target.GetType(), method);

    internal void Invoke(object? eventArgument)
    {
        var t = target;
        if (!t.Exists()) return;   // targets in destroyed objects are skipped
        object? arg = mode switch
        {
            CallArgument.Dynamic => eventArgument,
            CallArgument.Fixed => argument,
            _ => null,
        };
        using var scope = new Lifecycle.CallScope(t as Behaviour ?? Lifecycle.Running);
        try
        {
            if (mode != CallArgument.None)
            {
                var one = MethodCache.OneArgument(t.GetType(), method, arg);
                if (one is not null) { one(t, arg); return; }
            }
            var none = MethodCache.NoArgument(t.GetType(), method);
            if (none is not null) { none(t); return; }
            Log.Warning($"UI event: {t.GetType().Name} '{t.Name}' has no method \"{method}\" for this call.");
        }
        catch (Exception e)
        {
            Lifecycle.ReportException(e.InnerException ?? e, t as Behaviour, method);
        }
    }
}
