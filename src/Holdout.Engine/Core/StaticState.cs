namespace Holdout.Engine;

/// <summary>
/// Process-wide state lives in static fields of behaviour classes (the session, money, the
/// registries). Each such class registers a reset here from its static constructor, so a test
/// can put the whole process back to its program-start values with one call.
/// </summary>
public static class StaticState
{
    static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>Engine state first, then every registered class in registration order.</summary>
    public static void ResetAll()
    {
        World.ResetEngineState();
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var reset in all) reset();
    }
}
