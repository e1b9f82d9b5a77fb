namespace Holdout.Engine;

/// <summary>
/// The desktop stand-in for the host application that the game calls by method name. A part of
/// the game calls <see cref="Call"/> with a method name and string arguments; the desktop layer
/// answers the methods it implements through a registered handler, and a handler answers back
/// with <see cref="Answer"/>: the answer reaches the game on the next frame, as a named message
/// with one string value to the scene object found by name. Every call is logged. Nothing here
/// talks to a network.
/// </summary>
public static class HostActivity
{
    /// <summary>Answers one call; false when the method cannot be served after all.</summary>
    public delegate bool Handler(IReadOnlyList<string> arguments);

    readonly record struct Pending(string ObjectName, string Method, string Value, int Frame);

    static readonly Dictionary<string, Handler> handlers = new(StringComparer.Ordinal);
    static readonly List<Pending> pending = new();
    static readonly Delivery delivery = new();

    static HostActivity()
    {
        StaticState.Register(static () =>
        {
            handlers.Clear();
            pending.Clear();
        });
    }

    /// <summary>Serves <paramref name="method"/> with <paramref name="handler"/> (a later one replaces it).</summary>
    public static void Register(string method, Handler handler) => handlers[method] = handler;

    public static void Unregister(string method) => handlers.Remove(method);

    public static bool Implements(string method) => handlers.ContainsKey(method);

    /// <summary>
    /// Calls the host's <paramref name="method"/>; false when the host does not implement it (the
    /// caller logs that as it sees fit) or its handler refused or failed.
    /// </summary>
    public static bool Call(string method, params string[] arguments)
    {
        if (!handlers.TryGetValue(method, out var handler))
        {
            Log.Info($"Host: {Describe(method, arguments)} is not implemented on desktop.");
            return false;
        }
        Log.Info($"Host: {Describe(method, arguments)}");
        try
        {
            return handler(arguments);
        }
        catch (Exception e)
        {
            Log.Error($"Host: {method} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return false;
        }
    }

    /// <summary>
    /// Sends <paramref name="method"/> with <paramref name="value"/> to the scene object named
    /// <paramref name="objectName"/> on the next frame (not the current one, whatever phase it is in).
    /// </summary>
    public static void Answer(string objectName, string method, string value)
    {
        pending.Add(new Pending(objectName, method, value, Time.frameCount));
        if (World.GetSystem<Delivery>() is null) World.AddSystem(delivery);
    }

    /// <summary>Answers not yet delivered.</summary>
    public static int PendingAnswers => pending.Count;

    static string Describe(string method, string[] arguments)
        => arguments.Length == 0 ? method + "()" : method + "(" + string.Join(", ", arguments.Select(a => "\"" + a + "\"")) + ")";

    static void Deliver()
    {
        if (pending.Count == 0) return;
        int frame = Time.frameCount;
        var due = pending.Where(p => p.Frame < frame).ToArray();
        pending.RemoveAll(p => p.Frame < frame);
        foreach (var p in due)
        {
            var target = GameObject.Find(p.ObjectName);
            if (target is null)
            {
                Log.Warning($"Host: no scene object '{p.ObjectName}' to answer {p.Method}(\"{p.Value}\"); dropped.");
                continue;
            }
            Log.Info($"Host: answers {p.ObjectName}.{p.Method}(\"{p.Value}\")");
            target.SendMessage(p.Method, p.Value, SendMessageOptions.DontRequireReceiver);
        }
    }

    /// <summary>Delivers due answers at the start of a frame, before anything ticks.</summary>
    sealed class Delivery : IEngineSystem
    {
        public int Order => -1000;
        public void BeginFrame() => Deliver();
    }
}
