using Holdout.Engine;

namespace Holdout.Tests;

/// <summary>
/// Every game test that touches process-wide state (statics, the scene list, the data folder,
/// the log) runs in this one collection, one test at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game state";
}

/// <summary>
/// Base for headless game tests: puts all process-wide state back to program start, clears the
/// build list, captures the log, points the data folder at a fresh temporary folder and gives a
/// frame loop whose virtual clock advances 1/64 s a frame (exact in binary, so times add up exactly).
/// </summary>
[Collection(GameCollection.Name)]
public abstract class GameTest : IDisposable
{
    public const float FrameSeconds = 1f / 64f;

    protected readonly GameLoop Loop;
    protected readonly LogCapture Logs;
    protected readonly TempDataFolder Data;

    protected GameTest()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        AtomicFile.FailAfterBytesForTests = null;
        Data = new TempDataFolder();
        Logs = Log.Capture();
        Loop = new GameLoop(new HeadlessBackend(FrameSeconds));
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    protected int FramesUntil(Func<bool> done, int limit = 10_000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            Loop.Frame();
        }
        Assert.Fail($"Condition not reached within {limit} frames.");
        return limit;
    }

    /// <summary>
    /// Puts every process-wide static back to program start, as if the game had been closed and
    /// started again; the data folder stays the same.
    /// </summary>
    protected void Restart()
    {
        StaticState.ResetAll();
        PersistentData.Folder = Data.Path;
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
        AtomicFile.FailAfterBytesForTests = null;
        StaticState.ResetAll();
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}
