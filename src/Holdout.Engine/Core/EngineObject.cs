namespace Holdout.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and shared assets. Once
/// destroyed, an object reads as gone everywhere (see <see cref="EngineObjectExtensions.Exists"/>),
/// even though its removal waits for the end of the phase.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique for the whole process and stable while the object lives.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True from the moment Destroy was called on this object (or on its owner).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The one test for "is this slot filled": false for null and for anything destroyed, so a
    /// slot that still holds a destroyed object counts as free.
    /// </summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;

    /// <summary>The object itself while it exists, otherwise null.</summary>
    public static T? Alive<T>(this T? obj) where T : EngineObject
        => obj is not null && !obj.IsDestroyed ? obj : null;
}
