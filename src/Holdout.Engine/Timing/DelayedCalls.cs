namespace Holdout.Engine;

/// <summary>
/// Named delayed calls. Delays count scaled game time; calls reach disabled behaviours; several
/// calls of one name may be pending and cancelling by name removes them all; a destroyed
/// behaviour's calls are dropped. The records of finished calls are kept for new ones, so
/// steady play that schedules calls allocates nothing.
/// </summary>
internal static class DelayedCalls
{
    sealed class Pending
    {
        public Behaviour Target = null!;
        public string Method = "";
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    static readonly List<Pending> pending = new();
    static readonly List<Pending> due = new();
    // Finished records wait here until no run of due calls can still hold them, then go to spare.
    static readonly List<Pending> retired = new();
    static readonly Stack<Pending> spare = new();
    static long order;
    // Records made ahead, so that the first calls of a scene allocate nothing either.
    const int Prepared = 64;

    static DelayedCalls() => Prepare();

    static void Prepare()
    {
        while (spare.Count < Prepared) spare.Push(new Pending());
    }

    internal static void Reset() { pending.Clear(); due.Clear(); retired.Clear(); spare.Clear(); order = 0; Prepare(); }

    internal static void Schedule(Behaviour target, string method, float delay, float rate)
    {
        if (target.IsDestroyed) return;
        if (MethodCache.NoArgument(target.GetType(), method) is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} on '{target.Name}' has no method \"{method}\" without parameters.");
            return;
        }
        var p = spare.Count > 0 ? spare.Pop() : new Pending();
        p.Target = target;
        p.Method = method;
        p.Due = Time.time + Math.Max(0f, delay);
        p.Rate = rate;
        p.Order = order++;
        p.Cancelled = false;
        pending.Add(p);
    }

    /// <summary>Takes the cancelled records out of the pending list, keeping their order.</summary>
    static void RemoveCancelled()
    {
        int w = 0;
        for (int r = 0; r < pending.Count; r++)
        {
            var p = pending[r];
            if (p.Cancelled) retired.Add(p);
            else pending[w++] = p;
        }
        pending.RemoveRange(w, pending.Count - w);
    }

    internal static void Cancel(Behaviour target, string? method)
    {
        foreach (var p in pending)
            if (p.Target == target && (method is null || p.Method == method)) p.Cancelled = true;
        RemoveCancelled();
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
            RemoveCancelled();
        }
        due.Clear();
        foreach (var p in retired)
        {
            p.Target = null!;
            spare.Push(p);
        }
        retired.Clear();
    }
}
