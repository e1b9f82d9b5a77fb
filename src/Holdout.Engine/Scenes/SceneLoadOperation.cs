namespace Holdout.Engine;

/// <summary>An asynchronous scene load: progress climbs to 0.9 while waiting, then the load runs at the end of a frame.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(int buildIndex) { BuildIndex = buildIndex; }

    public int BuildIndex { get; }

    /// <summary>0 to 1; reaches 0.9 before the switch and 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load holds at 0.9 and does not switch scenes.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal int framesWaited;
}
