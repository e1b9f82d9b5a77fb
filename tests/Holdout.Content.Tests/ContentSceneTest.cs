using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>
/// Base of the tests that play the game's scenes headless with the real content: the game's
/// statics and scene list reset, a fresh data folder of their own, the log captured, a frame loop
/// of 1/64 s; everything put back afterwards. Each test class registers the scenes its program
/// starts with.
/// </summary>
[Collection(ContentCollection.Name)]
public abstract class ContentSceneTest : IDisposable
{
    protected readonly LogCapture logs;
    protected readonly GameLoop loop;
    protected readonly string data;

    protected ContentSceneTest()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        data = Path.Combine(Path.GetTempPath(), "holdout-" + GetType().Name + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        PersistentData.Folder = data;
        logs = Log.Capture();
        loop = new GameLoop(new HeadlessBackend(1f / 64f));
    }

    protected void Frames(int n) { for (int i = 0; i < n; i++) loop.Frame(); }

    public virtual void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
