namespace Holdout.Engine;

/// <summary>
/// The designer-ordered list of sorting layers: a renderer on a later layer is drawn over one on
/// an earlier layer whatever their orders. "Default" always exists (id 0); the content defines
/// the rest at start.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    static readonly List<(string Name, int Id)> layers = [(DefaultName, 0)];
    static int nextId = 1;

    /// <summary>Layer names in drawing order (first drawn first).</summary>
    public static IEnumerable<string> Names => layers.Select(l => l.Name);

    /// <summary>Replaces the list: names in drawing order. "Default" keeps its place if listed, otherwise it goes first.</summary>
    public static void Define(params string[] namesInOrder)
    {
        var old = layers.ToDictionary(l => l.Name, l => l.Id, StringComparer.Ordinal);
        layers.Clear();
        if (Array.IndexOf(namesInOrder, DefaultName) < 0) layers.Add((DefaultName, 0));
        foreach (var n in namesInOrder)
        {
            if (layers.Any(l => l.Name == n)) continue;
            layers.Add((n, old.TryGetValue(n, out int id) ? id : n == DefaultName ? 0 : nextId++));
        }
        Version++;
    }

    /// <summary>Adds a layer on top of the others if it is not there yet; returns its id.</summary>
    public static int Add(string name)
    {
        int id = NameToId(name);
        if (id >= 0) return id;
        layers.Add((name, nextId));
        Version++;
        return nextId++;
    }

    /// <summary>The layer's id, or −1 when no layer has that name.</summary>
    public static int NameToId(string name)
    {
        foreach (var l in layers) if (l.Name == name) return l.Id;
        return -1;
    }

    public static string IdToName(int id)
    {
        foreach (var l in layers) if (l.Id == id) return l.Name;
        return "";
    }

    /// <summary>The layer's place in drawing order (0 first); unknown ids sort as "Default".</summary>
    public static int GetLayerValueFromId(int id)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].Id == id) return i;
        return GetLayerValueFromId(0);
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromId(Math.Max(NameToId(name), 0));

    internal static int Version { get; private set; }

    /// <summary>Resolves a layer name for a renderer; an unknown name is reported once and treated as "Default".</summary>
    internal static int Resolve(string name, string owner)
    {
        int id = NameToId(name);
        if (id >= 0) return id;
        Log.Warning($"{owner}: unknown sorting layer \"{name}\", drawn on \"{DefaultName}\".");
        return 0;
    }
}
