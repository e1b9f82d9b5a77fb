namespace Holdout.Engine;

/// <summary>
/// A node of the scene hierarchy: name, tag, layer, active flag, transform and behaviours.
/// Created objects go into the container being built (a template or a loading scene) or else
/// into the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Behaviour> behaviours = new();
    int layer;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Container = parent.GameObject.Container;
            parent.AttachChildUnchecked(Transform);
        }
        else
        {
            Container = World.CurrentBuildContainer ?? SceneManager.ActiveScene;
            Container.AddRoot(this);
        }
    }

    /// <summary>For the cloner: an object that belongs to no container until attached.</summary>
    internal GameObject(string name, ObjectContainer container)
    {
        Name = name;
        Transform = new Transform(this);
        Container = container;
    }

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0–31, used through layer masks of physics queries.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (layer == value) return;
            layer = value;
            Transform.TouchPose();   // physics refilters the object's colliders when it next looks
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Own flag and every ancestor's flag set, in a live container, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !ActiveSelf) return false;
            var parent = Transform.Parent;
            return parent is null ? Container?.IsLive ?? false : parent.GameObject.ActiveInHierarchy;
        }
    }

    public ObjectContainer? Container { get; private set; }

    /// <summary>The scene this object belongs to, or null for templates and survivors.</summary>
    public Scene? Scene => Container as Scene;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the own active flag; activation and deactivation calls run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        ActiveSelf = value;
        Lifecycle.OnActiveInHierarchyChanged(this, was);
    }

    internal void SetActiveSelfRaw(bool value) => ActiveSelf = value;

    internal void SetContainerRecursive(ObjectContainer? container)
    {
        Container = container;
        foreach (var child in Transform.Children) child.GameObject.SetContainerRecursive(container);
    }

    // ---- behaviours ----

    /// <summary>Adds a behaviour; if the object is active, its creation and activation calls run before this returns.</summary>
    public T AddComponent<T>() where T : Behaviour, new()
    {
        var b = new T();
        Attach(b);
        return b;
    }

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a behaviour that can be added.", nameof(type));
        var b = (Behaviour)Activator.CreateInstance(type)!;
        Attach(b);
        return b;
    }

    void Attach(Behaviour b)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {b.GetType().Name} to destroyed object '{Name}'.");
        b.GameObject = this;
        behaviours.Add(b);
        if (ActiveInHierarchy)
        {
            var batch = Lifecycle.RentBatch();
            batch.Add(b);
            Lifecycle.ActivateBehaviours(batch);
            Lifecycle.ReturnBatch(batch);
        }
    }

    internal void AttachUnchecked(Behaviour b)
    {
        b.GameObject = this;
        behaviours.Add(b);
    }

    internal void RemoveBehaviourEntry(Behaviour b) => behaviours.Remove(b);

    /// <summary>The first behaviour of type T (a class or an interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? found) where T : class
    {
        found = GetComponent<T>();
        return found is not null;
    }

    /// <summary>Every behaviour of type T on this object, in component order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b is T t) results.Add(t);
    }

    /// <summary>First T on this object or its descendants, depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T in the subtree in hierarchy order (depth-first pre-order).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> results, bool includeInactive)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) return;
            foreach (var b in go.behaviours)
                if (!b.IsDestroyed && b is T t) results.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, results, includeInactive);
        }
    }

    /// <summary>T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls the method named <paramref name="method"/> on every behaviour of this object, enabled or not.</summary>
    public void SendMessage(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messages.Send(this, method, argument, options);

    public void SendMessage(string method, SendMessageOptions options) => Messages.Send(this, method, null, options);

    /// <summary>An active object by exact name, searching the loaded scenes and the survivors.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    /// <summary>Depth-first pre-order walk of this object and its descendants.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children)
            foreach (var d in child.GameObject.SelfAndDescendants())
                yield return d;
    }
}

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
