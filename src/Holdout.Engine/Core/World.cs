using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The engine's object-level operations: instantiate, destroy, survive scene loads, and the
/// scene-wide searches. Searches walk the active scene in hierarchy order, then the survivors.
/// </summary>
public static class World
{
    static readonly Stack<ObjectContainer> buildContainers = new();
    static SurvivorContainer survivors = new();
    static readonly List<IEngineSystem> systems = new();

    /// <summary>Objects marked to survive scene loads.</summary>
    public static ObjectContainer Survivors => survivors;

    internal static ObjectContainer? CurrentBuildContainer => buildContainers.Count > 0 ? buildContainers.Peek() : null;
    internal static void PushBuildContainer(ObjectContainer c) => buildContainers.Push(c);
    internal static void PopBuildContainer() => buildContainers.Pop();

    /// <summary>Engine-wide parts that take part in the frame (physics, animation, UI, drawing).</summary>
    public static IReadOnlyList<IEngineSystem> Systems => systems;

    /// <summary>A copy of the systems for the frame loop, so a hook may add or remove systems.</summary>
    internal static IEngineSystem[] SystemsSnapshot()
    {
        if (systemsChanged) { snapshot = systems.ToArray(); systemsChanged = false; }
        return snapshot;
    }

    static IEngineSystem[] snapshot = Array.Empty<IEngineSystem>();
    static bool systemsChanged;

    public static void AddSystem(IEngineSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        systemsChanged = true;
    }

    public static void RemoveSystem(IEngineSystem system) { systems.Remove(system); systemsChanged = true; }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The running system of this kind, made and added on first use (and again after a reset).</summary>
    internal static T GetOrAddSystem<T>() where T : class, IEngineSystem, new()
    {
        var s = GetSystem<T>();
        if (s is null)
        {
            s = new T();
            AddSystem(s);
        }
        return s;
    }

    /// <summary>Puts the engine's own process-wide state back to program start (tests call <see cref="StaticState.ResetAll"/>).</summary>
    internal static void ResetEngineState()
    {
        foreach (var s in systems.ToArray()) s.Reset();
        systems.Clear();
        systemsChanged = true;
        Lifecycle.Reset();
        DelayedCalls.Reset();
        Routines.Reset();
        SceneManager.Reset();
        Time.Reset();
        Application.Reset();
        buildContainers.Clear();
        survivors = new SurvivorContainer();
        GameRandom.Seed(GameRandom.DefaultSeed);
    }

    // ---- destroy ----

    /// <summary>
    /// Destroys a scene object (with its subtree) or one behaviour. It reads as gone at once;
    /// its deactivation and destruction calls run at the end of the current phase.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Lifecycle.Destroy(obj);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Container == survivors) return;
        root.Container?.RemoveRoot(root);
        survivors.AddRoot(root);
        root.SetContainerRecursive(survivors);
    }

    // ---- instantiate ----

    /// <summary>
    /// Copies a template, a live object or a behaviour's object. If the copy is active, its
    /// creation and activation calls run before this returns; first ticks come later.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => original is Template t ? throw new ArgumentException("Instantiate a template with Instantiate(Template).", nameof(original))
            : (T)InstantiateCore(original, parent, null, null);

    /// <summary>Makes a live copy of a template's hierarchy and returns its root.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => (GameObject)InstantiateCore(template, parent, null, null);

    public static GameObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent = null)
        => (GameObject)InstantiateCore(template, parent, position, rotation);

    /// <summary>Copies and places the copy at a world position and rotation before its creation call.</summary>
    public static T Instantiate<T>(T original, Vector3 position, float rotation, Transform? parent = null) where T : EngineObject
        => original is Template ? throw new ArgumentException("Instantiate a template with Instantiate(Template).", nameof(original))
            : (T)InstantiateCore(original, parent, position, rotation);

    static EngineObject InstantiateCore(EngineObject original, Transform? parent, Vector3? position, float? rotation)
    {
        var source = original switch
        {
            Template t => t.Root,
            GameObject go => go,
            Behaviour b => b.GameObject,
            Transform tr => tr.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        if (source.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed object '{source.Name}'.", nameof(original));

        var map = new CloneMap();
        var root = Cloner.CloneHierarchy(source, map);
        root.Name = source.Name + "(Clone)";

        if (parent is not null && !parent.IsDestroyed)
        {
            parent.AttachChildUnchecked(root.Transform);
            root.SetContainerRecursive(parent.GameObject.Container);
        }
        else
        {
            var container = CurrentBuildContainer ?? SceneManager.ActiveScene;
            container.AddRoot(root);
            root.SetContainerRecursive(container);
        }
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;

        if (root.ActiveInHierarchy)
        {
            var batch = new List<Behaviour>();
            Lifecycle.CollectActive(root, batch);
            Lifecycle.ActivateBehaviours(batch);
        }

        return original switch
        {
            Template or GameObject => root,
            Transform => root.Transform,
            _ => map.Map(original),
        };
    }

    // ---- searches ----

    /// <summary>Roots of the active scene, then of the survivors.</summary>
    public static IEnumerable<GameObject> LoadedRoots()
    {
        foreach (var r in SceneManager.ActiveScene.Roots) if (!r.IsDestroyed) yield return r;
        foreach (var r in survivors.Roots) if (!r.IsDestroyed) yield return r;
    }

    /// <summary>Every T in the loaded scenes, in hierarchy order; inactive objects only if asked.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var scratch = new List<T>();
        foreach (var root in LoadedRoots())
        {
            root.GetComponentsInChildren(scratch, includeInactive);
            results.AddRange(scratch);
        }
        return results;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in LoadedRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with exactly this name.</summary>
    public static GameObject? FindByName(string name)
    {
        foreach (var root in LoadedRoots())
        {
            var found = Search(root);
            if (found is not null) return found;
        }
        return null;

        GameObject? Search(GameObject go)
        {
            if (!go.ActiveInHierarchy) return null;
            if (go.Name == name) return go;
            foreach (var c in go.Transform.Children)
            {
                var f = Search(c.GameObject);
                if (f is not null) return f;
            }
            return null;
        }
    }

    /// <summary>Number of live scene objects in the loaded scenes and survivors.</summary>
    public static int CountLiveObjects()
    {
        int n = 0;
        foreach (var root in LoadedRoots()) n += Count(root);
        return n;

        static int Count(GameObject go)
        {
            if (go.IsDestroyed) return 0;
            int c = 1;
            foreach (var child in go.Transform.Children) c += Count(child.GameObject);
            return c;
        }
    }
}
