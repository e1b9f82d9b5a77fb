namespace Holdout.Engine;

/// <summary>Assets that code loads by name at run time (templates, text, data assets), registered by the content.</summary>
public static class Resources
{
    static readonly Dictionary<string, object> byName = new(StringComparer.Ordinal);

    public static void Register(string name, object asset) => byName[name] = asset;

    public static T? Load<T>(string name) where T : class
        => byName.TryGetValue(name, out var asset) ? asset as T : null;

    public static bool Contains(string name) => byName.ContainsKey(name);
}
