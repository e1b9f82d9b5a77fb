namespace Holdout.Engine;

/// <summary>
/// Carries out the lifecycle described on <see cref="Behaviour"/>: activation and deactivation
/// cascades, deferred first ticks, the tick lists and deferred destruction.
/// </summary>
internal static class Lifecycle
{
    internal enum Call { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    internal static readonly TickList FixedTicks = new(0);
    internal static readonly TickList FrameTicks = new(1);
    internal static readonly TickList LateTicks = new(2);

    static readonly List<Behaviour> pendingStart = new();
    static readonly List<EngineObject> pendingRemoval = new();
    static readonly List<Behaviour> scratch = new();

    internal static void Reset()
    {
        FixedTicks.Clear();
        FrameTicks.Clear();
        LateTicks.Clear();
        pendingStart.Clear();
        pendingRemoval.Clear();
        Running = null;
    }

    // ---- calls with exception isolation ----

    /// <summary>The behaviour whose engine callback is running, so a fault deeper down (a UI listener) can be put down to its object.</summary>
    internal static Behaviour? Running { get; private set; }

    /// <summary>Marks <paramref name="b"/> as running until disposed; nests.</summary>
    internal readonly ref struct CallScope
    {
        readonly Behaviour? outer;

        public CallScope(Behaviour? b)
        {
            outer = Running;
            Running = b;
        }

        public void Dispose() => Running = outer;
    }

    internal static void Invoke(Behaviour b, Call call)
    {
        using var scope = new CallScope(b);
        try
        {
            switch (call)
            {
                case Call.Awake: b.Awake(); break;
                case Call.OnEnable: b.OnEnable(); break;
                case Call.Start: b.Start(); break;
                case Call.FixedUpdate: b.FixedUpdate(); break;
                case Call.Update: b.Update(); break;
                case Call.LateUpdate: b.LateUpdate(); break;
                case Call.OnDisable: b.OnDisable(); break;
                case Call.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, b, call.ToString());
        }
    }

    internal static void ReportException(Exception e, Behaviour? b, string where)
    {
        string owner = b is null ? "" : $" on '{SafeName(b)}'";
        Log.Error($"{e.GetType().Name} in {b?.GetType().Name}.{where}{owner}: {e.Message}\n{e.StackTrace}");
    }

    static string SafeName(Behaviour b)
    {
        try { return b.GameObject?.Name ?? "?"; }
        catch (Exception) { return "?"; }
    }

    // ---- activation ----

    /// <summary>Creation then activation calls for a batch created or activated together.</summary>
    internal static void ActivateBehaviours(List<Behaviour> batch)
    {
        SortByExecutionOrder(batch);
        foreach (var b in batch)
        {
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            if (!b.awoken)
            {
                b.awoken = true;
                Invoke(b, Call.Awake);
            }
            if (b.Enabled && !b.enabledState && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
                Enable(b);
        }
    }

    static int[] orders = new int[64];

    /// <summary>
    /// Stable sort by execution order, component and hierarchy order otherwise; in place and
    /// without garbage (an insertion sort: batches come mostly in order already).
    /// </summary>
    static void SortByExecutionOrder(List<Behaviour> batch)
    {
        int n = batch.Count;
        if (n < 2) return;
        if (orders.Length < n) orders = new int[Math.Max(n, orders.Length * 2)];
        for (int i = 0; i < n; i++) orders[i] = BehaviourTypeInfo.Of(batch[i].GetType()).ExecutionOrder;
        for (int i = 1; i < n; i++)
        {
            var b = batch[i];
            int order = orders[i];
            int j = i - 1;
            while (j >= 0 && orders[j] > order)
            {
                batch[j + 1] = batch[j];
                orders[j + 1] = orders[j];
                j--;
            }
            batch[j + 1] = b;
            orders[j + 1] = order;
        }
    }

    // Lists for the behaviours of an object shown or hidden, reused so that doing it in play makes
    // no garbage; several, as calls made during an activation may show or hide other objects.
    static readonly Stack<List<Behaviour>> spareBatches = MakeBatches();

    static Stack<List<Behaviour>> MakeBatches()
    {
        var stack = new Stack<List<Behaviour>>(8);
        for (int i = 0; i < 4; i++) stack.Push(new List<Behaviour>(32));
        return stack;
    }

    internal static List<Behaviour> RentBatch() => spareBatches.Count > 0 ? spareBatches.Pop() : new List<Behaviour>();

    internal static void ReturnBatch(List<Behaviour> batch)
    {
        batch.Clear();
        spareBatches.Push(batch);
    }

    static void Enable(Behaviour b)
    {
        b.enabledState = true;
        var info = BehaviourTypeInfo.Of(b.GetType());
        if (info.HasFixedUpdate) FixedTicks.Add(b);
        if (info.HasUpdate) FrameTicks.Add(b);
        if (info.HasLateUpdate) LateTicks.Add(b);
        if (!b.started && !b.startPending)
        {
            b.startPending = true;
            pendingStart.Add(b);
        }
        Invoke(b, Call.OnEnable);
    }

    static void Disable(Behaviour b)
    {
        b.enabledState = false;
        FixedTicks.Remove(b);
        FrameTicks.Remove(b);
        LateTicks.Remove(b);
        Invoke(b, Call.OnDisable);
        // A hidden or switched-off control lets go of its press, drag and hover at once.
        if (b is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler or IPointerEnterHandler)
            World.GetSystem<EventSystem>()?.HandlerDisabled(b.GameObject);
    }

    internal static void OnEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.awoken || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.enabledState) Enable(b);
        else if (!b.Enabled && b.enabledState) Disable(b);
    }

    internal static void OnActiveInHierarchyChanged(GameObject go, bool wasActive)
    {
        bool now = go.ActiveInHierarchy;
        if (!wasActive && now)
        {
            var batch = RentBatch();
            CollectActive(go, batch);
            ActivateBehaviours(batch);
            ReturnBatch(batch);
        }
        else if (wasActive && !now)
        {
            var list = RentBatch();
            CollectAll(go, list);
            foreach (var b in list)
            {
                if (b.enabledState) Disable(b);
                Routines.StopAll(b);
            }
            ReturnBatch(list);
        }
    }

    /// <summary>Behaviours of the subtree whose objects are active in the hierarchy, in hierarchy order.</summary>
    internal static void CollectActive(GameObject go, List<Behaviour> into)
    {
        if (!go.ActiveInHierarchy) return;
        // Indexed: a foreach over the read-only lists would box an enumerator per object.
        var behaviours = go.Behaviours;
        for (int i = 0; i < behaviours.Count; i++) if (!behaviours[i].IsDestroyed) into.Add(behaviours[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i].GameObject, into);
    }

    internal static void CollectAll(GameObject go, List<Behaviour> into)
    {
        var behaviours = go.Behaviours;
        for (int i = 0; i < behaviours.Count; i++) into.Add(behaviours[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectAll(children[i].GameObject, into);
    }

    // ---- first ticks ----

    /// <summary>Runs due first-tick calls; called before every tick phase.</summary>
    internal static void FlushStarts()
    {
        while (pendingStart.Count > 0)
        {
            scratch.Clear();
            scratch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in scratch)
            {
                b.startPending = false;
                if (b.started || !b.IsActiveAndEnabled) continue;
                b.started = true;
                Invoke(b, Call.Start);
            }
        }
        scratch.Clear();
    }

    // ---- ticks ----

    internal static void RunTicks(TickList list, Call call)
    {
        int n = list.Count;   // objects enabled during this phase wait for the next one
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.enabledState || !b.started || b.IsDestroyed) continue;
            Invoke(b, call);
        }
    }

    // ---- destruction ----

    /// <summary>Counts destroy calls, so systems that cache state (the physics world) notice one at once.</summary>
    internal static long DestroyClock { get; private set; }

    internal static void Destroy(EngineObject obj)
    {
        DestroyClock++;
        switch (obj)
        {
            case GameObject go when !go.IsDestroyed:
                MarkDestroyed(go);
                pendingRemoval.Add(go);
                break;
            case Behaviour b when !b.IsDestroyed:
                b.IsDestroyed = true;
                pendingRemoval.Add(b);
                break;
            case Transform t:
                Destroy(t.GameObject);
                break;
        }
    }

    internal static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        go.Transform.IsDestroyed = true;
        foreach (var b in go.Behaviours) b.IsDestroyed = true;
        foreach (var child in go.Transform.Children) MarkDestroyed(child.GameObject);
    }

    /// <summary>Removes what was destroyed: deactivation, then destruction calls, then detachment.</summary>
    internal static void FlushDestroyed()
    {
        while (pendingRemoval.Count > 0)
        {
            var batch = pendingRemoval.ToArray();
            pendingRemoval.Clear();
            foreach (var obj in batch)
            {
                if (obj is GameObject go) RemoveObject(go);
                else if (obj is Behaviour b) RemoveBehaviour(b);
            }
        }
        CompactTicks();
    }

    internal static void CompactTicks()
    {
        FixedTicks.Compact();
        FrameTicks.Compact();
        LateTicks.Compact();
    }

    static void RemoveObject(GameObject go)
    {
        var list = new List<Behaviour>();
        CollectAll(go, list);
        Finish(list);
        var parent = go.Transform.Parent;
        if (parent is not null) go.Transform.DetachForRemoval();
        else go.Container?.RemoveRoot(go);
    }

    static void RemoveBehaviour(Behaviour b)
    {
        Finish(new List<Behaviour> { b });
        b.GameObject.RemoveBehaviourEntry(b);
    }

    /// <summary>Deactivation calls for all, then destruction calls for those whose creation ran.</summary>
    internal static void Finish(List<Behaviour> list)
    {
        foreach (var b in list)
            if (b.enabledState) Disable(b);
        foreach (var b in list)
        {
            Routines.StopAll(b);
            DelayedCalls.Cancel(b, null);
            if (b.awoken)
            {
                b.awoken = false;   // never twice
                Invoke(b, Call.OnDestroy);
            }
        }
    }
}
