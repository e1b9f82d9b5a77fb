using Holdout.App;
using Holdout.Engine;

namespace Holdout.App.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "App process state";
}

/// <summary>A run of the game's program in this process, from fresh process state, with a data folder of its own.</summary>
[Collection(AppCollection.Name)]
public abstract class AppTest : IDisposable
{
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "holdout-app-" + Guid.NewGuid().ToString("N"));

    protected AppTest() => StaticState.ResetAll();

    public void Dispose()
    {
        StaticState.ResetAll();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <param name="makeBackend">Stands in for the headless or window backend the flags choose; null keeps theirs.</param>
    protected static (int code, string stdout, string stderr) RunProgram(IReadOnlyList<string> args, Func<AppOptions, IBackend>? makeBackend = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e, makeBackend);
        return (code, o.ToString(), e.ToString());
    }
}
