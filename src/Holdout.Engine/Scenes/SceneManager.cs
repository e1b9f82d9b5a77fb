namespace Holdout.Engine;

/// <summary>
/// The build list of scenes and the one active scene. Content registers a builder per scene;
/// index 0 loads at launch. A load asked for during a frame happens at the end of that frame
/// (the last request wins): the old scene's deactivation and destruction calls all finish
/// before the new scene's objects are created.
/// </summary>
public static class SceneManager
{
    sealed record Entry(string Name, Action<Scene> Build);

    static readonly List<Entry> buildList = new();
    static Scene? active;
    static int? requested;
    static SceneLoadOperation? asyncLoad;

    /// <summary>Raised after every load, once the new scene's creation and activation calls have run.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>The scene that receives new objects. Before any load, an empty untitled scene.</summary>
    public static Scene ActiveScene => active ??= NewEmptyScene();

    public static int SceneCountInBuildSettings => buildList.Count;

    /// <summary>True while a scene's builder runs or its old scene is being torn down.</summary>
    public static bool IsLoading { get; private set; }

    internal static void Reset()
    {
        active = null;
        requested = null;
        asyncLoad = null;
        SceneLoaded = null;
        // The build list is content, registered once per process; keep it.
    }

    static Scene NewEmptyScene()
    {
        var s = new Scene("Untitled", -1) { IsLive = true, IsLoaded = true };
        return s;
    }

    /// <summary>Adds a scene to the build list; its index is its place in the list.</summary>
    public static int Register(string name, Action<Scene> build)
    {
        int existing = IndexOf(name);
        if (existing >= 0) { buildList[existing] = new Entry(name, build); return existing; }
        buildList.Add(new Entry(name, build));
        return buildList.Count - 1;
    }

    public static void ClearBuildList() => buildList.Clear();

    public static int IndexOf(string name) => buildList.FindIndex(e => e.Name == name);

    public static string? NameOf(int index) => index >= 0 && index < buildList.Count ? buildList[index].Name : null;

    public static IEnumerable<string> SceneNames => buildList.Select(e => e.Name);

    /// <summary>Asks for a scene by name; it loads at the end of the frame.</summary>
    public static void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return;
        }
        requested = index;
    }

    /// <summary>Asks for a scene by build index; it loads at the end of the frame.</summary>
    public static void LoadScene(int index)
    {
        if (index < 0 || index >= buildList.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded: the build list has {buildList.Count} scenes.");
            return;
        }
        requested = index;
    }

    public static void ReloadActiveScene()
    {
        if (active is { BuildIndex: >= 0 }) LoadScene(active.BuildIndex);
    }

    /// <summary>Starts an asynchronous load; poll <see cref="SceneLoadOperation.Progress"/> or yield the operation.</summary>
    public static SceneLoadOperation? LoadSceneAsync(int index)
    {
        if (index < 0 || index >= buildList.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded: the build list has {buildList.Count} scenes.");
            return null;
        }
        asyncLoad = new SceneLoadOperation(index);
        return asyncLoad;
    }

    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        int index = IndexOf(name);
        if (index >= 0) return LoadSceneAsync(index);
        Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
        return null;
    }

    /// <summary>Loads a scene at once; for start-up and tests, outside the frame loop.</summary>
    public static Scene LoadNow(int index)
    {
        if (index < 0 || index >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene with build index {index}.");
        requested = null;
        return Switch(index);
    }

    public static Scene LoadNow(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        return LoadNow(index);
    }

    /// <summary>Called by the frame loop at the end of each frame.</summary>
    internal static void PerformPendingLoad()
    {
        if (asyncLoad is { } op)
        {
            op.framesWaited++;
            op.Progress = Math.Min(0.9f, op.framesWaited * 0.3f);
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                asyncLoad = null;
                requested = null;
                Switch(op.BuildIndex);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (requested is int index)
        {
            requested = null;
            Switch(index);
        }
    }

    static Scene Switch(int index)
    {
        IsLoading = true;
        try
        {
            Lifecycle.FlushDestroyed();
            if (active is not null) Unload(active);

            var entry = buildList[index];
            var scene = new Scene(entry.Name, index);
            active = scene;   // objects made by creation calls go into the new scene

            World.PushBuildContainer(scene);
            try
            {
                entry.Build(scene);
                foreach (var root in scene.Roots.ToArray()) DesignerDataPreparation.Run(root);
            }
            catch (Exception e) { Log.Error($"Scene '{entry.Name}' failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            finally { World.PopBuildContainer(); }

            scene.IsLive = true;
            scene.IsLoaded = true;
            var batch = new List<Behaviour>();
            foreach (var root in scene.Roots.ToArray()) Lifecycle.CollectActive(root, batch);
            Lifecycle.ActivateBehaviours(batch);
            Lifecycle.FlushDestroyed();

            // One failing listener must not keep the news from the others.
            foreach (var listener in SceneLoaded?.GetInvocationList() ?? Array.Empty<Delegate>())
            {
                try { ((Action<Scene>)listener)(scene); }
                catch (Exception e) { Log.Error($"SceneLoaded listener failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
            return scene;
        }
        finally
        {
            IsLoading = false;
        }
    }

    /// <summary>
    /// Tears a scene down: every deactivation call, then every destruction call, and only then
    /// does anything in it read as destroyed.
    /// </summary>
    static void Unload(Scene scene)
    {
        TearDown(scene);
        scene.IsLoaded = false;
    }

    /// <summary>
    /// Ends the run as closing the game does: the active scene, then the objects kept across
    /// loads, go down with every deactivation and destruction call (so their leaving saves run).
    /// </summary>
    internal static void UnloadAll()
    {
        Lifecycle.FlushDestroyed();
        if (active is not null) Unload(active);
        TearDown(World.Survivors);
    }

    static void TearDown(ObjectContainer scene)
    {
        // A destruction call may itself make objects in the old scene (an effect, a spawned
        // copy); they go down with it too, with their own deactivation and destruction calls.
        var all = new List<Behaviour>();
        for (int pass = 0; pass < 100; pass++)
        {
            all.Clear();
            foreach (var root in scene.Roots.ToArray()) Lifecycle.CollectAll(root, all);
            all.RemoveAll(static b => !b.awoken && !b.enabledState);   // done, or never created
            if (all.Count == 0) break;
            Lifecycle.Finish(all);
        }
        foreach (var root in scene.Roots.ToArray()) Lifecycle.MarkDestroyed(root);
        scene.ClearRoots();
        scene.IsLive = false;
        Lifecycle.FlushDestroyed();
        Lifecycle.CompactTicks();
    }
}
