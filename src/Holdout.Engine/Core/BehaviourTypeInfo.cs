/*
 * Uses reflection to learn which tick methods a behaviour class overrides and its execution order,
 * so Lifecycle adds a behaviour only to the tick lists it needs and can sort activation batches.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Holdout.Engine;

/// <summary>What the engine needs to know of a behaviour type, found once and cached.</summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();

    public bool HasFixedUpdate { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public int ExecutionOrder { get; }

    BehaviourTypeInfo(Type type)
    {
        HasFixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate));
        HasUpdate = Overrides(type, nameof(Behaviour.Update));
        HasLateUpdate = Overrides(type, nameof(Behaviour.LateUpdate));
        // The lookup includes base classes, so a subclass keeps its parent's order unless it
        // declares its own.
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
    }

    public static BehaviourTypeInfo Of(Type type) => cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    static bool Overrides(Type type, string method)
    {
        // NonPublic is required because the tick methods are protected internal.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate class counts too.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
