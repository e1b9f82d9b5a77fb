using Holdout.Engine;

namespace Holdout;

/// <summary>A bus callback: receives the scene object that declared the event.</summary>
public delegate void Method(GameObject source);

/// <summary>One entry of the bus table.</summary>
public sealed class ListenerEvent
{
    public string name = "";
    public Method method = null!;
    public GameObject? gameObject;
}

/// <summary>A designer pair: an event name and the UI event that answers it.</summary>
public sealed class ListenerOfList
{
    public string name = "";
    public UiEvent call = new();

    public void Invoke(GameObject source) => call?.Invoke();

    internal ListenerOfList Copy() => new() { name = name, call = call };
}

/// <summary>
/// The process-wide event bus: a fixed table of 100 (name, callback, owner) entries. Animation
/// data declares named events; every entry registered under the name is called in slot order.
/// A behaviour placed in a scene registers its designer pairs at creation.
/// </summary>
public class GameEvent : Behaviour
{
    public const int Capacity = 100;

    /// <summary>The table. A null slot is free; slots are never compacted and the array is never replaced.</summary>
    static readonly ListenerEvent?[] listeners = new ListenerEvent?[Capacity];

    public ListenerOfList[] listListeners = Array.Empty<ListenerOfList>();

    static GameEvent()
    {
        StaticState.Register(() => Array.Clear(listeners));
    }

    /// <summary>The slots, for inspection; entries are null where free.</summary>
    public static IReadOnlyList<ListenerEvent?> Listeners => listeners;

    protected override void Awake()
    {
        for (int i = 0; i < listListeners.Length; i++)
        {
            var pair = listListeners[i];
            if (pair is null)
            {
                Log.Warning($"GameEvent '{GameObject.Name}': listListeners[{NumberText.Format(i)}] is empty; skipped.");
                continue;
            }
            // Bound to a copy, so later edits of the designer element do not change the entry.
            var copy = pair.Copy();
            AddEventListener(copy.name, copy.Invoke, GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // Clears the entries of every bus behaviour, not only its own: when a scene unloads, the
        // first bus destroyed clears the whole scene's entries. Entries whose owner is already
        // destroyed go as well — this behaviour's own among them, since its object reads as gone
        // here — so a destroyed owner never keeps answering or holding a slot. Entries without an
        // owner stay.
        for (int i = 0; i < listeners.Length; i++)
            if (listeners[i]?.gameObject is not null) listeners[i] = null;
    }

    public static void AddEventListener(string name, Method method, GameObject? gameObject)
    {
        for (int i = 0; i < listeners.Length; i++)
        {
            if (listeners[i] is not null) continue;
            listeners[i] = new ListenerEvent { name = name, method = method, gameObject = gameObject };
            return;
        }
        Log.Error("GameEvent: Недостаточно места в массиве GameEvent.listeners[]");
    }

    public static void RemoveEventListener(string name, Method method)
    {
        for (int i = 0; i < listeners.Length; i++)
            if (listeners[i] is { } e && e.name == name && e.method == method) listeners[i] = null;
    }

    public static void RemoveEventListener(string name)
    {
        for (int i = 0; i < listeners.Length; i++)
            if (listeners[i] is { } e && e.name == name) listeners[i] = null;
    }

    public static void RemoveEventListener(Method method)
    {
        for (int i = 0; i < listeners.Length; i++)
            if (listeners[i] is { } e && e.method == method) listeners[i] = null;
    }

    public static void RemoveEventListener(GameObject gameObject)
    {
        for (int i = 0; i < listeners.Length; i++)
            if (listeners[i] is { } e && ReferenceEquals(e.gameObject, gameObject)) listeners[i] = null;
    }

    /// <summary>Calls every entry registered under <paramref name="name"/>, in slot order, reading each slot afresh.</summary>
    public static void DeclareEvent(string name, GameObject source)
    {
        bool found = false;
        for (int i = 0; i < listeners.Length; i++)
        {
            var entry = listeners[i];
            if (entry is null || entry.name != name) continue;
            found = true;
            try { entry.method(source); }
            catch (Exception e) { Log.Error($"GameEvent \"{name}\": {e.GetType().Name}: {e.Message}"); }
        }
        if (!found)
            Log.Warning("GameEvent.DeclareEvent: Не найдено функции для события " + name + "\n от игрового объекта " + (source?.Name ?? ""));
    }
}
