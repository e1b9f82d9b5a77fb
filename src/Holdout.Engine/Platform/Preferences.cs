using System.Text.Json;

namespace Holdout.Engine;

/// <summary>
/// The platform's key-value store of integers, floats and strings, kept in "preferences.json"
/// in the data folder. Loaded on first use; <see cref="Save"/> writes it whole or not at all
/// (the app also saves at exit, so values set without an explicit save persist).
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    enum Kind { Int, Float, String }
    readonly record struct Value(Kind Kind, long Int, double Float, string? Text);

    static Dictionary<string, Value>? values;
    static bool dirty;

    static Preferences()
    {
        StaticState.Register(() => { values = null; dirty = false; });
    }

    static Dictionary<string, Value> Values => values ??= Load();

    public static int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) { if (Values.Remove(key)) dirty = true; }

    public static void DeleteAll() { Values.Clear(); dirty = true; }

    static void Set(string key, Value v)
    {
        Values[key] = v;
        dirty = true;
    }

    /// <summary>Writes the store if anything changed since the last load or save.</summary>
    public static void Save()
    {
        if (!dirty || values is null) return;
        try
        {
            AtomicFile.WriteAllBytes(PersistentData.PathOf(FileName), Serialize(values));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (a restart, for tests).</summary>
    public static void Unload() { values = null; dirty = false; }

    static byte[] Serialize(Dictionary<string, Value> all)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in all.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", v.Int); break;
                    case Kind.Float: w.WriteNumber("float", v.Float); break;
                    default: w.WriteString("string", v.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static Dictionary<string, Value> Load()
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        string path;
        try { path = PersistentData.PathOf(FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences folder is not usable: {e.Message}");
            return result;
        }
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) continue;
                if (entry.Value.TryGetProperty("int", out var i) && i.TryGetInt64(out var iv))
                    result[entry.Name] = new Value(Kind.Int, iv, 0, null);
                else if (entry.Value.TryGetProperty("float", out var f) && f.TryGetDouble(out var fv))
                    result[entry.Name] = new Value(Kind.Float, 0, fv, null);
                else if (entry.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                    result[entry.Name] = new Value(Kind.String, 0, 0, s.GetString());
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Keep the damaged file for inspection; start from defaults without overwriting it
            // until something is actually saved.
            Log.Error($"Preferences file \"{path}\" is unreadable and was ignored: {e.Message}");
            try { File.Copy(path, path + ".broken", overwrite: true); }
            catch (IOException) { }
        }
        return result;
    }

}
