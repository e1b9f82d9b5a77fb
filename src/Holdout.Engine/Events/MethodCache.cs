using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Holdout.Engine;

/// <summary>
/// Finds methods by name on a type once and keeps compiled callers, for named delayed calls,
/// named messages, UI events and animation events.
/// </summary>
public static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static readonly ConcurrentDictionary<(Type, string), Action<object>?> noArg = new();
    static readonly ConcurrentDictionary<(Type, string), OneArgumentMethod[]> oneArg = new();

    /// <summary>A one-parameter overload with its parameter type read once (reading it allocates) and its caller compiled on first use.</summary>
    sealed class OneArgumentMethod(MethodInfo method)
    {
        Action<object, object?>? caller;
        public Type Parameter { get; } = method.GetParameters()[0].ParameterType;
        public Action<object, object?> Caller => caller ??= Compile(method);
    }

    /// <summary>The parameterless overload of <paramref name="name"/> on the type, or null.</summary>
    public static Action<object>? NoArgument(Type type, string name) => noArg.GetOrAdd((type, name), static key =>
    {
        var m = FindAll(key.Item1, key.Item2).FirstOrDefault(m => m.GetParameters().Length == 0);
        if (m is null) return null;
        var target = Expression.Parameter(typeof(object));
        var call = Expression.Call(Expression.Convert(target, m.DeclaringType!), m);
        return Expression.Lambda<Action<object>>(call, target).Compile();
    });

    /// <summary>
    /// The one-parameter overload of <paramref name="name"/> that accepts <paramref name="argument"/>
    /// (a null argument matches any reference type), or null.
    /// </summary>
    public static Action<object, object?>? OneArgument(Type type, string name, object? argument)
    {
        var candidates = oneArg.GetOrAdd((type, name), static key =>
            FindAll(key.Item1, key.Item2).Where(m => m.GetParameters().Length == 1).Select(m => new OneArgumentMethod(m)).ToArray());
        foreach (var m in candidates)
        {
            var p = m.Parameter;
            if (argument is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsInstanceOfType(argument))
                return m.Caller;
        }
        return null;
    }

    /// <summary>Whether any method of that name with 0 or 1 parameters exists (for checking designer data).</summary>
    public static bool HasMethod(Type type, string name)
        => FindAll(type, name).Any(m => m.GetParameters().Length <= 1);

    static IEnumerable<MethodInfo> FindAll(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && !m.IsAbstract) yield return m;
    }

    static Action<object, object?> Compile(MethodInfo m)
    {
        var target = Expression.Parameter(typeof(object));
        var arg = Expression.Parameter(typeof(object));
        var p = m.GetParameters()[0].ParameterType;
        var call = Expression.Call(Expression.Convert(target, m.DeclaringType!), m, Expression.Convert(arg, p));
        return Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
    }
}
