namespace Holdout.Engine;

/// <summary>Originals to copies during one instantiate; references inside the copied hierarchy are remapped through it.</summary>
public sealed class CloneMap
{
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    internal bool TryGet(object original, out object? copy) => map.TryGetValue(original, out copy);

    /// <summary>The copy of an object inside the copied hierarchy, or the object itself (shared) if outside it.</summary>
    public T Map<T>(T original) where T : class
        => map.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>Deep copy of a designer value, remapping engine objects; for engine behaviours' CopyFrom.</summary>
    public T? Copy<T>(T? value) => (T?)Cloner.CopyValue(value, this);
}
