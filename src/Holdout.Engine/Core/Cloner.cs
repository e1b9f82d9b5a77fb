using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Holdout.Engine;

/// <summary>
/// Copies a hierarchy with its behaviours and their designer values. Public fields (and fields
/// marked [Designer]) are designer values; everything else starts from its declared default,
/// since creation runs anew on the copy. Engine objects inside the copied hierarchy are
/// remapped to their copies; assets and outside objects are shared; arrays, lists and plain
/// records are copied.
/// </summary>
internal static class Cloner
{
    const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, FieldInfo[]> designerFields = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();

    internal static GameObject CloneHierarchy(GameObject source, CloneMap map)
    {
        var staging = new DormantContainer();
        var root = CopyObjects(source, staging, map);
        CopyFields(source, map);
        return root;
    }

    static GameObject CopyObjects(GameObject source, ObjectContainer staging, CloneMap map)
    {
        var copy = new GameObject(source.Name, staging) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.CopyPoseFrom(source.Transform);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        foreach (var b in source.Behaviours)
        {
            if (b.IsDestroyed) continue;
            var c = (Behaviour)Activator.CreateInstance(b.GetType(), nonPublic: true)!;
            c.SetEnabledRaw(b.Enabled);
            copy.AttachUnchecked(c);
            map.Add(b, c);
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyObjects(child.GameObject, staging, map);
            copy.Transform.AttachChildUnchecked(childCopy.Transform);
        }
        return copy;
    }

    static void CopyFields(GameObject source, CloneMap map)
    {
        foreach (var b in source.Behaviours)
        {
            if (b.IsDestroyed || !map.TryGet(b, out var c)) continue;
            var copy = (Behaviour)c!;
            foreach (var f in DesignerFields(b.GetType()))
                f.SetValue(copy, CopyValue(f.GetValue(b), map));
            try { copy.CopyFrom(b, map); }
            catch (Exception e) { Lifecycle.ReportException(e, b, nameof(Behaviour.CopyFrom)); }
        }
        foreach (var child in source.Transform.Children)
            if (!child.IsDestroyed) CopyFields(child.GameObject, map);
    }

    static FieldInfo[] DesignerFields(Type type) => designerFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
            foreach (var f in x.GetFields(InstanceFields))
            {
                if (f.IsDefined(typeof(RuntimeAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(DesignerAttribute))) fields.Add(f);
            }
        return fields.ToArray();
    });

    static readonly ConcurrentDictionary<Type, bool> holdsReferences = new();

    /// <summary>Whether a value type has a field that could point into the copied hierarchy.</summary>
    static bool HoldsReferences(Type type) => holdsReferences.GetOrAdd(type, static t =>
        !t.IsPrimitive && !t.IsEnum && RecordFields(t).Any(f => !f.FieldType.IsValueType || (f.FieldType != t && HoldsReferences(f.FieldType))));

    static FieldInfo[] RecordFields(Type type) => recordFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(InstanceFields))
                if (!f.IsDefined(typeof(RuntimeAttribute))) fields.Add(f);
        return fields.ToArray();
    });

    internal static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGet(eo, out var mapped) ? mapped : eo;
            case string: return value;
            case Delegate: return value;
            case Type: return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (!HoldsReferences(type)) return value;
            // A value record that holds references (a struct naming a body part): its fields are
            // copied and remapped like a class record's. The box is already a copy.
            foreach (var f in RecordFields(type)) f.SetValue(value, CopyValue(f.GetValue(value), map));
            return value;
        }
        if (map.TryGet(value, out var already)) return already;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map.Add(value, copy);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map.Add(value, copy);
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }

        // A plain record: a fresh instance (so run-time-only fields get their defaults) with every
        // other field copied.
        object record = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);
        map.Add(value, record);
        foreach (var f in RecordFields(type)) f.SetValue(record, CopyValue(f.GetValue(value), map));
        return record;
    }
}
