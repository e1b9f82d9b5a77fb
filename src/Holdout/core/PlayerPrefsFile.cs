using System.Numerics;
using System.Text;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The game's own key-value store: one text file of "name:value" lines in the data folder,
/// each line scrambled. Loaded on first use, written back whole by <see cref="Save"/> only
/// when something changed. One store per process, main thread only.
/// </summary>
public static class PlayerPrefsFile
{
    public const string FileName = "cache.zk";

    /// <summary>The previous version's file name: read when there is no "cache.zk", never written.</summary>
    public const string OldFileName = "saveData_0606.zk";

    /// <summary>
    /// Every UTF-16 code unit of a line is XORed with this. Above 0x7F on purpose: plain ASCII
    /// text never scrambles into a line break or a ":", so nearly every line can be scrambled.
    /// </summary>
    public const char CryptKey = (char)0xA7;

    const string TooManyLines =
        "Превышение максимального кол-ва строк, которое может вместиться в массив ParametrFile.variables";
    const string CannotCreate = "PlayerPrefsFile.Save: не удалось создать файл:\n";

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static bool isCrypt = true;
    public static bool isLoaded;

    static PlayerPrefsFile()
    {
        StaticState.Register(() =>
        {
            isCrypt = true;
            isLoaded = false;
        });
    }

    static ParametrFile[] Table => ParametrFile.variables;

    // ---- set ----

    public static void SetString(string key, string value)
    {
        LoadFile();
        value ??= "";
        var table = Table;
        for (int i = 0; i < table.Length; i++)
        {
            // A free entry qualifies too, so a key sitting further down behind a freed entry is
            // shadowed by the new one; reads take the first entry of a name.
            if (table[i].IsEmpty || table[i].name == key)
            {
                if (ParametrFile.makeSaveFile || table[i].value != value) ParametrFile.makeSaveFile = true;
                table[i] = new ParametrFile(key, value);
                return;
            }
        }
        // All 200 entries hold other keys: the value is dropped.
    }

    public static void SetInt(string key, int value) => SetString(key, NumberText.Format(value));
    public static void SetFloat(string key, float value) => SetString(key, NumberText.Format(value));
    public static void SetBool(string key, bool value) => SetString(key, value ? ParametrFile.StringTrue : ParametrFile.StringFalse);

    public static void SetVector2(string key, Vector2 vector)
        => SetString(key, NumberText.Format(vector.X) + "_" + NumberText.Format(vector.Y));

    public static void SetVector3(string key, Vector3 vector)
        => SetString(key, NumberText.Format(vector.X) + "_" + NumberText.Format(vector.Y) + "_" + NumberText.Format(vector.Z));

    // ---- get ----

    public static string GetString(string key, string defaultValue = "")
    {
        LoadFile();
        int i = IndexOf(key);
        return i >= 0 ? Table[i].value ?? "" : defaultValue;
    }

    /// <summary>The first entry that parses wins; an entry that does not parse makes the result 0.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        LoadFile();
        int result = defaultValue;
        foreach (ref readonly var entry in Table.AsSpan())
        {
            if (entry.IsEmpty || entry.name != key) continue;
            if (NumberText.TryParse(entry.value, out int parsed)) return parsed;
            result = 0;
        }
        return result;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        LoadFile();
        float result = defaultValue;
        foreach (ref readonly var entry in Table.AsSpan())
        {
            if (entry.IsEmpty || entry.name != key) continue;
            if (NumberText.TryParse(entry.value, out float parsed)) return parsed;
            result = 0f;
        }
        return result;
    }

    /// <summary>Only the exact texts "true" and "false" count; anything else gives the default.</summary>
    public static bool GetBool(string key, bool defaultValue = false)
    {
        LoadFile();
        int i = IndexOf(key);
        if (i < 0) return defaultValue;
        var v = Table[i].value;
        if (v == ParametrFile.StringTrue) return true;
        if (v == ParametrFile.StringFalse) return false;
        return defaultValue;
    }

    public static Vector2 GetVector2(string key, Vector2 defaultValue = default)
    {
        var s = GetString(key, "");
        if (s.Length == 0) return defaultValue;
        var parts = s.Split('_');
        if (parts.Length != 2) return defaultValue;
        return new Vector2(Component(parts[0]), Component(parts[1]));
    }

    public static Vector3 GetVector3(string key, Vector3 defaultValue = default)
    {
        var s = GetString(key, "");
        if (s.Length == 0) return defaultValue;
        var parts = s.Split('_');
        if (parts.Length != 3) return defaultValue;
        return new Vector3(Component(parts[0]), Component(parts[1]), Component(parts[2]));
    }

    static float Component(string text) => NumberText.TryParse(text, out float v) ? v : 0f;

    // ---- delete, query ----

    public static void DeleteKey(string key)
    {
        LoadFile();
        var table = Table;
        for (int i = 0; i < table.Length; i++)
        {
            if (!table[i].IsEmpty && table[i].name == key)
            {
                table[i] = default;
                ParametrFile.makeSaveFile = true;
            }
        }
    }

    /// <summary>Empties the table; the file keeps its content until the next save.</summary>
    public static void DeleteAll()
    {
        LoadFile();
        ClearTable();
    }

    static void ClearTable()
    {
        Array.Clear(Table);
        ParametrFile.makeSaveFile = true;
    }

    public static bool HasKey(string key)
    {
        LoadFile();
        return IndexOf(key) >= 0;
    }

    static int IndexOf(string key)
    {
        var table = Table;
        for (int i = 0; i < table.Length; i++)
            if (!table[i].IsEmpty && table[i].name == key) return i;
        return -1;
    }

    /// <summary>Every entry as "name:value", each followed by <paramref name="lineBreak"/>: a diagnostic dump.</summary>
    public static string GetFullTextFile(string lineBreak)
    {
        LoadFile();
        var text = new StringBuilder();
        foreach (ref readonly var entry in Table.AsSpan())
            if (!entry.IsEmpty) text.Append(entry.ToString()).Append(lineBreak);
        return text.ToString();
    }

    // ---- file ----

    /// <summary>
    /// Reads the file into the table once per process. With no file at all nothing is loaded and
    /// the next call looks again, keeping what was set in memory meanwhile.
    /// </summary>
    public static void LoadFile()
    {
        if (isLoaded) return;
        string path;
        try
        {
            if (SaveOnDisk() is not { } found) return;
            path = found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PlayerPrefsFile: папка данных недоступна: " + e.Message);
            return;
        }

        List<string> lines;
        bool more;
        try
        {
            lines = ReadLines(path, ParametrFile.Capacity, out more);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not marked loaded: the next access tries again rather than start from nothing.
            Log.Error("PlayerPrefsFile: не удалось прочитать файл " + path + ": " + e.Message);
            return;
        }

        ClearTable();
        var table = Table;
        int unreadable = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.Contains(':')) line = Crypt(line, true);
            int colon = line.IndexOf(':');
            if (colon < 0)
            {
                if (lines[i].Length > 0) unreadable++;
                continue;
            }
            table[i] = new ParametrFile(line[..colon], line[(colon + 1)..]);
            for (int j = 0; j < table.Length; j++)
            {
                if (j != i && !table[j].IsEmpty && table[j].name == table[i].name)
                {
                    table[i] = default;   // the first line of a name wins
                    break;
                }
            }
        }
        if (lines.Count >= ParametrFile.Capacity) Log.Warning(TooManyLines);
        if (unreadable > 0) KeepDamagedCopy(path, "нечитаемых строк: " + NumberText.Format(unreadable));
        else if (more) KeepDamagedCopy(path, "строки после " + NumberText.Format(ParametrFile.Capacity) + "-й не прочитаны");
        isLoaded = true;
    }

    /// <summary>
    /// Lines the table cannot hold are lost at the next save; keep the file as it was beside it,
    /// so a damaged save can still be looked at or mended by hand.
    /// </summary>
    static void KeepDamagedCopy(string path, string what)
    {
        var copy = path + ".broken";
        Log.Warning($"PlayerPrefsFile: {path}: {what}; копия файла: {copy}");
        try { File.Copy(path, copy, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PlayerPrefsFile: не удалось сохранить копию " + copy + ": " + e.Message);
        }
    }

    /// <summary>The file a load reads: "cache.zk", else the older "saveData_0606.zk", else none.</summary>
    static string? SaveOnDisk()
    {
        var path = PersistentData.PathOf(FileName);
        if (File.Exists(path)) return path;
        path = PersistentData.PathOf(OldFileName);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The save file that is there but was not read into the table, if any.</summary>
    static string? UnreadSave()
    {
        try { return SaveOnDisk(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FileName; }
    }

    /// <summary>Up to <paramref name="max"/> lines split at LF, CR or CRLF; <paramref name="more"/> tells whether any follow.</summary>
    static List<string> ReadLines(string path, int max, out bool more)
    {
        var lines = new List<string>();
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        while (lines.Count < max && reader.ReadLine() is { } line) lines.Add(line);
        more = lines.Count == max && reader.Peek() >= 0;
        return lines;
    }

    /// <summary>
    /// Writes the table if it changed. The file is replaced only once the new one is complete,
    /// so a crash or a full disk leaves the previous save as it was.
    /// </summary>
    public static bool Save()
    {
        isCrypt = isCrypt && !Application.IsEditor;
        if (!ParametrFile.makeSaveFile) return false;
        if (!isLoaded && UnreadSave() is { } unread)
        {
            // A save is there but could not be read: writing now would replace all of it with
            // only what was set since. The changes stay in memory for a later try.
            Log.Error("PlayerPrefsFile: файл " + unread + " не прочитан; сохранение отложено, чтобы не затереть его");
            return false;
        }
        ParametrFile.makeSaveFile = false;

        string path = FileName;
        try
        {
            path = PersistentData.PathOf(FileName);
            AtomicFile.WriteAllBytes(path, Utf8NoBom.GetBytes(FileText()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(CannotCreate + path);
            Log.Info("PlayerPrefsFile.Save: " + e.Message);
            // The changes are still only in memory: the next save must try again.
            ParametrFile.makeSaveFile = true;
            return false;
        }
    }

    /// <summary>The file's text: one line per entry, scrambled when the scrambled form reads back as itself.</summary>
    static string FileText()
    {
        var text = new StringBuilder();
        foreach (ref readonly var entry in Table.AsSpan())
        {
            if (entry.IsEmpty) continue;
            // Both line-break characters go: the reader splits at either.
            var line = entry.ToString().Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
            if (isCrypt)
            {
                // A scrambled line with a line break would read back as two lines, one with a ":" as plain text.
                var scrambled = Crypt(line, true);
                if (scrambled.AsSpan().IndexOfAny('\n', '\r', ':') < 0) line = scrambled;
            }
            text.Append(line).Append('\n');
        }
        return text.ToString();
    }

    /// <summary><paramref name="perform"/> false: the text as it is; true: every code unit XORed with the key (its own inverse).</summary>
    public static string Crypt(string text, bool perform)
    {
        if (!perform) return text;
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (int i = 0; i < source.Length; i++) span[i] = (char)(source[i] ^ CryptKey);
        });
    }
}
