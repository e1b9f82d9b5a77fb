namespace Holdout.Engine;

/// <summary>
/// Holds root scene objects: a scene, the objects that survive scene loads, or a template's
/// stored hierarchy. Objects in a container that is not live (a template, a scene still being
/// built) get no lifecycle calls.
/// </summary>
public abstract class ObjectContainer
{
    readonly List<GameObject> roots = new();

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>True when the objects in it take part in the game (get calls and ticks).</summary>
    public bool IsLive { get; internal set; }

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void ClearRoots() => roots.Clear();
}

/// <summary>The objects marked to survive scene loads.</summary>
public sealed class SurvivorContainer : ObjectContainer
{
    internal SurvivorContainer() { IsLive = true; }
}

/// <summary>A container that never goes live: templates and cloning in progress.</summary>
internal sealed class DormantContainer : ObjectContainer
{
}
