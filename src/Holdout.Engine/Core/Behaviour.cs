using System.Collections;

namespace Holdout.Engine;

/// <summary>
/// A script on a scene object. The lifecycle, written once here:
/// <list type="number">
/// <item><see cref="Awake"/> (creation): once, when the object is first active in the hierarchy, whatever the enabled flag.</item>
/// <item><see cref="OnEnable"/> (activation): after creation and whenever the behaviour becomes enabled on an active object; synchronous.</item>
/// <item><see cref="Start"/> (before the first tick): once, deferred until after the code that created or enabled it has returned.</item>
/// <item><see cref="FixedUpdate"/> (physics tick), <see cref="Update"/> (frame tick), <see cref="LateUpdate"/> (late frame tick, after animation).</item>
/// <item><see cref="OnDisable"/> (deactivation): when disabled, when the object is deactivated, and before destruction.</item>
/// <item><see cref="OnDestroy"/> (destruction): once at removal, and only if creation ran.</item>
/// </list>
/// Objects created or enabled during a phase are not ticked in that phase. An exception in any
/// call is logged with the object's name and the frame goes on.
/// </summary>
public abstract class Behaviour : EngineObject
{
    bool enabled = true;

    // Lifecycle bookkeeping, owned by Lifecycle.
    internal bool awoken;
    internal bool enabledState;
    internal bool started;
    internal bool startPending;
    internal readonly int[] tickIndex = { -1, -1, -1 };

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag => GameObject.Tag;

    /// <summary>The designer's enabled flag. A disabled behaviour gets no ticks but still receives messages and delayed calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabledState && !IsDestroyed;

    internal void SetEnabledRaw(bool value) => enabled = value;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on the copy after instantiate has copied the designer fields and before its
    /// creation call; engine behaviours copy their own state here.
    /// </summary>
    protected internal virtual void CopyFrom(Behaviour source, CloneMap map) { }

    // ---- named delayed calls ----

    /// <summary>Calls the parameterless method <paramref name="method"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string method, float delay) => DelayedCalls.Schedule(this, method, delay, 0f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/>, then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string method, float delay, float rate)
    {
        if (rate <= 0f)
        {
            Log.Error($"InvokeRepeating \"{method}\" on '{Name}': the repeat rate must be positive.");
            return;
        }
        DelayedCalls.Schedule(this, method, delay, rate);
    }

    public void CancelInvoke(string method) => DelayedCalls.Cancel(this, method);
    public void CancelInvoke() => DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string method) => DelayedCalls.IsPending(this, method);
    public bool IsInvoking() => DelayedCalls.IsPending(this, null);

    // ---- routines ----

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then resumes it as its yields say.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => Routines.Stop(routine);
    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- shortcuts to the object ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => GameObject.SendMessage(method, argument, options);
}

/// <summary>Orders creation calls of behaviours created together (lower first; default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Marks a non-public field as designer data, copied by instantiate like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute
{
}

/// <summary>Marks a public field as run-time state that instantiate must not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeAttribute : Attribute
{
}
