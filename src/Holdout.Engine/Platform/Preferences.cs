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

    /// <summary>Largest file read: a few settings take a few kilobytes; anything near this is not a preferences file.</summary>
    public const long MaxFileBytes = 1L << 20;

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
    /// <summary>A value that is not a finite number is refused (with a warning): the file could not hold it.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preferences: \"{key}\" cannot hold {NumberText.Format(value)}; it keeps its value.");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, null));
    }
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
                    // Refused on the way in; a number the writer cannot write must never cost the whole save.
                    case Kind.Float: w.WriteNumber("float", double.IsFinite(v.Float) ? v.Float : 0); break;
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
        var file = SafeFile.Read(path, MaxFileBytes);
        if (file.Status == FileReadStatus.Missing) return result;
        if (!file.IsRead)
        {
            // Nothing was read to keep a copy of: a file is moved aside whole, so that the next
            // save does not replace it; a save over something that is not a file is refused.
            Log.Error($"Preferences file is unreadable and was ignored: {file.Problem}.");
            if (file.Status is FileReadStatus.TooLarge or FileReadStatus.Failed) MoveAside(path);
            return result;
        }

        var text = SafeFile.Decode(file.Bytes);
        int refused = 0;
        try
        {
            using var doc = JsonDocument.Parse(text.Text);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // Anything but the three forms the store writes is left out, and the file kept aside.
                if (entry.Value.ValueKind != JsonValueKind.Object) refused++;
                else if (entry.Value.TryGetProperty("int", out var i))
                {
                    // Only whole numbers an int holds: SetInt could not have written any other.
                    if (i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var iv)) result[entry.Name] = new Value(Kind.Int, iv, 0, null);
                    else refused++;
                }
                else if (entry.Value.TryGetProperty("float", out var f))
                {
                    // 1e400 is no number a float can hold, nor one the writer could write back.
                    if (f.ValueKind == JsonValueKind.Number && f.TryGetDouble(out var fv) && double.IsFinite(fv) && Math.Abs(fv) <= float.MaxValue)
                        result[entry.Name] = new Value(Kind.Float, 0, fv, null);
                    else refused++;
                }
                else if (entry.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                    result[entry.Name] = new Value(Kind.String, 0, 0, s.GetString());
                else refused++;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Start from defaults without overwriting the damaged file until something is saved;
            // keep it beside for inspection.
            Log.Error($"Preferences file \"{path}\" is unreadable and was ignored: {e.Message}");
            result.Clear();
            KeepCopy(path, file.Bytes);
            return result;
        }
        if (refused > 0 || !text.Whole)
        {
            Log.Warning($"Preferences file \"{path}\" was not read whole ({(text.Whole ? NumberText.Format(refused) + " values it cannot hold" : "bytes that are not " + text.Encoding)}).");
            KeepCopy(path, file.Bytes);
        }
        return result;
    }

    /// <summary>Keeps the file as it was read beside it; failing to is worth a warning, never more.</summary>
    static void KeepCopy(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path + ".broken", bytes);
            Log.Warning($"Preferences: the file as it was is kept as \"{path}.broken\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not keep a copy of the damaged file: {e.Message}");
        }
    }

    /// <summary>A file too large to copy, or one that fails to read, is moved aside whole as it is.</summary>
    static void MoveAside(string path)
    {
        try
        {
            File.Move(path, path + ".broken", overwrite: true);
            Log.Warning($"Preferences: the file is moved aside as \"{path}.broken\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not move the damaged file aside: {e.Message}");
        }
    }
}
