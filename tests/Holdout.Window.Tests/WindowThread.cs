using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Holdout.Window.Tests;

/// <summary>
/// The one thread every window test draws on. The process keeps a single native window and its
/// OpenGL context is current on the thread that opened it, while the test runner starts each
/// test on whatever thread it likes; so test bodies that touch the window run here.
/// </summary>
public static class WindowThread
{
    static readonly BlockingCollection<Action> work = [];

    static WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var item in work.GetConsumingEnumerable()) item();
        })
        { IsBackground = true, Name = "window tests" };
        thread.Start();
    }

    public static void Run(Action body) => Run<object?>(() => { body(); return null; });

    public static T Run<T>(Func<T> body)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { result = body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }
}
