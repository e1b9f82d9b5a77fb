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
    const char ByteOrderMark = '\uFEFF';

    public static bool isCrypt = true;
    public static bool isLoaded;

    static PlayerPrefsFile()
    {
        StaticState.Register(() =>
        {
            isCrypt = true;
            isLoaded = false;
            lastProblem = null;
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
    /// Largest save read. 200 entries of settings and progress take a few kilobytes; a file
    /// beyond this is not a save, and reading it would only cost the memory.
    /// </summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>Why the save on disk was last not read, so that the same trouble is reported once, not at every access.</summary>
    static string? lastProblem;

    /// <summary>
    /// Reads the file into the table once per process. With no file at all nothing is loaded and
    /// the next call looks again, keeping what was set in memory meanwhile.
    /// </summary>
    public static void LoadFile()
    {
        if (isLoaded) return;
        string path;
        FileReadResult file;
        try
        {
            path = PersistentData.PathOf(FileName);
            file = SafeFile.Read(path, MaxFileBytes);
            if (file.Status == FileReadStatus.Missing)
            {
                path = PersistentData.PathOf(OldFileName);
                file = SafeFile.Read(path, MaxFileBytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce("PlayerPrefsFile: папка данных недоступна: " + e.Message);
            return;
        }
        if (file.Status == FileReadStatus.Missing) return;
        if (!file.IsRead)
        {
            // Not marked loaded: the next access tries again rather than start from nothing, and
            // no save replaces the file meanwhile.
            ReportOnce("PlayerPrefsFile: не удалось прочитать файл " + path + ": " + file.Problem
                + "; сохранения не запишутся поверх него, пока он там");
            return;
        }
        lastProblem = null;

        var text = SafeFile.Decode(file.Bytes);
        var lines = SplitLines(text.Text, ParametrFile.Capacity, out bool more, out bool lastLineEnded);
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
        if (!text.Whole) KeepDamagedCopy(path, file.Bytes, "байты, которые не читаются как " + text.Encoding);
        else if (unreadable > 0) KeepDamagedCopy(path, file.Bytes, "нечитаемых строк: " + NumberText.Format(unreadable));
        else if (more) KeepDamagedCopy(path, file.Bytes, "строки после " + NumberText.Format(ParametrFile.Capacity) + "-й не прочитаны");
        else if (!lastLineEnded) KeepDamagedCopy(path, file.Bytes, "последняя строка не закончена, файл мог быть обрезан");
        isLoaded = true;
    }

    static void ReportOnce(string problem)
    {
        if (problem == lastProblem) return;
        lastProblem = problem;
        Log.Error(problem);
    }

    /// <summary>
    /// The file was not read whole, so the next save would lose what was not read: keep the file
    /// as it was beside it, so a damaged save can still be looked at or mended by hand.
    /// </summary>
    static void KeepDamagedCopy(string path, byte[] bytes, string what)
    {
        var copy = path + ".broken";
        Log.Warning($"PlayerPrefsFile: {path}: {what}; копия файла: {copy}");
        try { AtomicFile.WriteAllBytes(copy, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PlayerPrefsFile: не удалось сохранить копию " + copy + ": " + e.Message);
        }
    }

    /// <summary>The save file that is there but was not read into the table, if any.</summary>
    static string? UnreadSave()
    {
        try
        {
            foreach (var name in (ReadOnlySpan<string>)[FileName, OldFileName])
            {
                var path = PersistentData.PathOf(name);
                if (SafeFile.Exists(path)) return path;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FileName; }
    }

    /// <summary>
    /// Up to <paramref name="max"/> lines split at LF, CR or CRLF; <paramref name="more"/> tells
    /// whether any follow, <paramref name="lastLineEnded"/> whether the text ends with a line break
    /// (as every file the store writes does) or is empty.
    /// </summary>
    static List<string> SplitLines(string text, int max, out bool more, out bool lastLineEnded)
    {
        var lines = new List<string>();
        int start = 0;
        while (start < text.Length && lines.Count < max)
        {
            int end = text.AsSpan(start).IndexOfAny('\n', '\r');
            if (end < 0)
            {
                lines.Add(text[start..]);
                start = text.Length;
                break;
            }
            end += start;
            lines.Add(text[start..end]);
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
        more = start < text.Length;
        lastLineEnded = text.Length == 0 || text[^1] is '\n' or '\r';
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
            Log.Warning("PlayerPrefsFile.Save: " + e.Message);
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
            string? scrambled = null;
            if (isCrypt)
            {
                // A scrambled line with a line break would read back as two lines, one with a ":" as plain text.
                scrambled = Crypt(line, true);
                if (scrambled.AsSpan().IndexOfAny('\n', '\r', ':') < 0) line = scrambled;
                else scrambled = null;
            }
            if (text.Length == 0 && line.StartsWith(ByteOrderMark))
            {
                // Readers take a U+FEFF at the very start of a file for a byte-order mark, so the
                // first line must not begin with one. A scrambled line is written plain instead
                // (the two forms differ in every character); a plain line whose scrambled form
                // cannot be written gets a real mark in front, and its own U+FEFF follows it.
                if (scrambled is not null) line = Crypt(scrambled, true);
                else text.Append(ByteOrderMark);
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
