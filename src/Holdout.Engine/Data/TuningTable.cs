namespace Holdout.Engine;

/// <summary>
/// A tuning table: designer numbers kept as text under the content's data folder.
/// <code>
/// # a comment starts with '#' and a space
/// [zombie]
/// health = 100
/// speed = 1.2
///
/// [zombie.heavy : zombie]     # inherits every field, overrides only what differs
/// health = 250
/// </code>
/// Values are plain text converted by <see cref="TuningBinder"/> to the field's type. Every
/// mistake names the file, the line and the field.
/// </summary>
public sealed class TuningTable
{
    readonly List<TuningSection> sections = new();
    readonly Dictionary<string, TuningSection> byName = new(StringComparer.Ordinal);

    TuningTable(string file) { File = file; }

    /// <summary>The file name used in messages.</summary>
    public string File { get; }

    public IReadOnlyList<TuningSection> Sections => sections;

    public TuningSection? Find(string name) => byName.GetValueOrDefault(name);

    public TuningSection this[string name]
        => byName.TryGetValue(name, out var s) ? s : throw new TuningException(File, 0, name, $"no section [{name}]");

    public static TuningTable Load(string path) => Parse(Path.GetFileName(path), System.IO.File.ReadAllText(path));

    public static TuningTable Parse(string file, string text)
    {
        var table = new TuningTable(file);
        TuningSection? current = null;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;

            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']'))
                    throw new TuningException(file, lineNo, null, "a section header must end with ']'");
                var header = line[1..^1];
                string name = header, parent = "";
                int colon = header.IndexOf(':', StringComparison.Ordinal);
                if (colon >= 0) { name = header[..colon]; parent = header[(colon + 1)..]; }
                name = name.Trim(); parent = parent.Trim();
                if (name.Length == 0) throw new TuningException(file, lineNo, null, "a section needs a name");
                if (table.byName.ContainsKey(name)) throw new TuningException(file, lineNo, null, $"section [{name}] appears twice");
                current = new TuningSection(table, name, parent.Length > 0 ? parent : null, lineNo);
                table.sections.Add(current);
                table.byName.Add(name, current);
                continue;
            }

            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw new TuningException(file, lineNo, null, "expected 'field = value' or '[section]'");
            if (current is null) throw new TuningException(file, lineNo, null, "a field before any [section]");
            string key = line[..eq].Trim();
            string value = Unquote(line[(eq + 1)..].Trim(), file, lineNo, key);
            if (!current.AddOwn(key, new TuningValue(value, lineNo)))
                throw new TuningException(file, lineNo, key, "the field appears twice in this section");
        }

        foreach (var s in table.sections) s.ResolveParent();
        return table;
    }

    static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            // "# ..." starts a comment; "#ff0000" (no space after it) is a colour value.
            else if (line[i] == '#' && !quoted && (i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]))) return line[..i];
        }
        return line;
    }

    static string Unquote(string v, string file, int line, string key)
    {
        if (!v.StartsWith('"')) return v;
        if (v.Length < 2 || !v.EndsWith('"')) throw new TuningException(file, line, key, "unterminated text in quotes");
        return v[1..^1].Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\\"", "\"", StringComparison.Ordinal);
    }
}

/// <summary>One [section] of a table, with the fields it inherits from its parent.</summary>
public sealed class TuningSection
{
    readonly Dictionary<string, TuningValue> own = new(StringComparer.Ordinal);
    readonly string? parentName;

    internal TuningSection(TuningTable table, string name, string? parentName, int line)
    {
        Table = table;
        Name = name;
        this.parentName = parentName;
        Line = line;
    }

    public TuningTable Table { get; }
    public string Name { get; }
    public int Line { get; }
    public TuningSection? Parent { get; private set; }

    internal bool AddOwn(string key, TuningValue value) => own.TryAdd(key, value);

    internal void ResolveParent()
    {
        if (parentName is null) return;
        Parent = Table.Find(parentName)
            ?? throw new TuningException(Table.File, Line, null, $"[{Name}] inherits from [{parentName}], which does not exist");
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == this) throw new TuningException(Table.File, Line, null, $"[{Name}] inherits from itself");
    }

    /// <summary>The value of a field, looked up in this section and then up the inheritance chain.</summary>
    public TuningValue? Get(string key)
    {
        for (var s = this; s is not null; s = s.Parent)
            if (s.own.TryGetValue(key, out var v)) return v;
        return null;
    }

    /// <summary>Every field name, own and inherited.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var s = this; s is not null; s = s.Parent)
                foreach (var k in s.own.Keys)
                    if (seen.Add(k)) yield return k;
        }
    }

    /// <summary>Fields written in this section itself (not inherited).</summary>
    public IEnumerable<KeyValuePair<string, TuningValue>> OwnFields => own;
}

public readonly record struct TuningValue(string Text, int Line);

/// <summary>A malformed tuning table: the message names the file, the line and the field.</summary>
public sealed class TuningException : Exception
{
    public TuningException(string file, int line, string? field, string problem)
        : base($"{file}:{line}: {(field is null ? "" : $"field '{field}': ")}{problem}")
    {
        File = file;
        LineNumber = line;
        Field = field;
    }

    public TuningException() { File = ""; }
    public TuningException(string message) : base(message) { File = ""; }
    public TuningException(string message, Exception inner) : base(message, inner) { File = ""; }

    public string File { get; }
    public int LineNumber { get; }
    public string? Field { get; }
}
