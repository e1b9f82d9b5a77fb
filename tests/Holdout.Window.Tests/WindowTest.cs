using Holdout.Engine;

namespace Holdout.Window.Tests;

/// <summary>
/// A window test starts from fresh process state with its log captured, and leaves fresh state
/// (and the default sorting layers) behind for the next.
/// </summary>
[Collection(WindowCollection.Name)]
public abstract class WindowTest : IDisposable
{
    protected readonly LogCapture logs;

    protected WindowTest()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        logs = Log.Capture();
    }

    public void Dispose()
    {
        logs.Dispose();
        SortingLayers.Define("Default");
        StaticState.ResetAll();
        GC.SuppressFinalize(this);
    }
}
