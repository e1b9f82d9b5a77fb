using Holdout.Engine;

namespace Holdout.Engine.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine state";
}

/// <summary>
/// Base for headless engine tests: puts all process-wide state back to program start, seeds the
/// random source and gives a frame loop whose virtual clock advances 1/64 s a frame (exact in binary, so times add up exactly).
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected readonly GameLoop Loop;
    protected readonly LogCapture Logs;

    protected EngineTest()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        Logs = Log.Capture();
        Loop = new GameLoop(new HeadlessBackend(1f / 64f));
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    /// <summary>Registers one scene built by <paramref name="build"/> and loads it now.</summary>
    protected Scene LoadScene(Action<Scene> build, string name = "Test")
    {
        SceneManager.Register(name, build);
        return SceneManager.LoadNow(name);
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every lifecycle call it receives to a shared journal as "name.Call".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public Action<Recorder>? onAwake, onStart, onUpdate, onLateUpdate, onFixedUpdate, onDestroy;

    void Note(string call) => Journal.Add($"{GameObject.Name}.{call}");

    protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); onLateUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() { Note("FixedUpdate"); onFixedUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }
}
