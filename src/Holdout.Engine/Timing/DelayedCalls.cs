namespace Holdout.Engine;

/// <summary>
/// Named delayed calls. Delays count scaled game time; calls reach disabled behaviours; several
/// calls of one name may be pending and cancelling by name removes them all; a destroyed
/// behaviour's calls are dropped.
/// </summary>
internal static class DelayedCalls
{
    sealed class Pending
    {
        public required Behaviour Target;
        public required string Method;
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    static readonly List<Pending> pending = new();
    static readonly List<Pending> due = new();
    static long order;

    internal static void Reset() { pending.Clear(); due.Clear(); order = 0; }

    internal static void Schedule(Behaviour target, string method, float delay, float rate)
    {
        if (target.IsDestroyed) return;
        if (MethodCache.NoArgument(target.GetType(), method) is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} on '{target.Name}' has no method \"{method}\" without parameters.");
            return;
        }
        pending.Add(new Pending { Target = target, Method = method, Due = Time.time + Math.Max(0f, delay), Rate = rate, Order = order++ });
    }

    internal static void Cancel(Behaviour target, string? method)
    {
        foreach (var p in pending)
            if (p.Target == target && (method is null || p.Method == method)) p.Cancelled = true;
        pending.RemoveAll(p => p.Cancelled);
    }

    internal static bool IsPending(Behaviour target, string? method)
    {
        foreach (var p in pending)
            if (!p.Cancelled && p.Target == target && !target.IsDestroyed && (method is null || p.Method == method)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first; repeating calls catch up one period at a time.</summary>
    internal static void RunDue()
    {
        double now = Time.time;
        for (int guard = 0; guard < 10_000; guard++)
        {
            due.Clear();
            foreach (var p in pending)
                if (!p.Cancelled && p.Due <= now) due.Add(p);
            if (due.Count == 0) break;
            due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            foreach (var p in due)
            {
                if (p.Cancelled) continue;
                if (p.Target.IsDestroyed) { p.Cancelled = true; continue; }
                if (p.Rate > 0) p.Due += p.Rate; else p.Cancelled = true;
                var call = MethodCache.NoArgument(p.Target.GetType(), p.Method);
                using var scope = new Lifecycle.CallScope(p.Target);
                try { call?.Invoke(p.Target); }
                catch (Exception e) { Lifecycle.ReportException(e, p.Target, p.Method); }
            }
            pending.RemoveAll(p => p.Cancelled);
        }
        due.Clear();
    }
}
