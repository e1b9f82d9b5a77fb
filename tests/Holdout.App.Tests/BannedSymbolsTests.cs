/*
 * Checks the banned-API lists by looking up their documentation ids through reflection. Entries
 * finds a list above the test binaries and drops blank and comment lines; Resolves then reads the
 * id's kind letter and looks for the type or member. For methods, SplitParameters and
 * ParameterType turn the parameter text into types so that the right overload can be asked for.
 * Two more tests hold a minimum set of ids that the lists must contain.
 */
using System.Reflection;

namespace Holdout.App.Tests;

/// <summary>
/// The analyzer quietly ignores an entry whose id names nothing, so a typo would let the API
/// back in. Each entry must name a real type, method or property and say why it is banned.
/// </summary>
public sealed class BannedSymbolsTests
{
    /// <summary>
    /// Each type stands for the assembly that holds it. Ids are looked up only in these, so banning
    /// an API from another assembly means adding that assembly here.
    /// </summary>
    static readonly Assembly[] Assemblies =
    [
        typeof(object).Assembly,
        typeof(System.Diagnostics.Stopwatch).Assembly,
        typeof(System.Security.Cryptography.RandomNumberGenerator).Assembly,
        typeof(Raylib_cs.Raylib).Assembly,
    ];

    /// <summary>Every project that bans APIs uses the first list; the game and content projects the second as well.</summary>
    public static readonly TheoryData<string> Lists = new() { "BannedSymbols.txt", "BannedSymbols.Game.txt" };

    static IEnumerable<string> Entries(string list = "BannedSymbols.txt")
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, list))) dir = dir.Parent;
        Assert.NotNull(dir);
        return File.ReadAllLines(Path.Combine(dir.FullName, list))
            .Where(l => l.Trim().Length > 0 && !l.StartsWith("//", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_entry_names_a_real_api_and_says_why(string list)
    {
        var problems = new List<string>();
        foreach (var line in Entries(list))
        {
            // An entry reads "id;reason". A reason shorter than ten characters counts as none.
            int semicolon = line.IndexOf(';');
            if (semicolon < 0 || line[(semicolon + 1)..].Trim().Length < 10) problems.Add($"no reason: {line}");
            // Without a semicolon the whole line is tried as the id, so one bad line can report
            // two problems.
            string id = semicolon < 0 ? line : line[..semicolon];
            if (!Resolves(id)) problems.Add($"names nothing: {id}");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_list_covers_the_clock_the_dice_the_window_library_and_culture_number_text()
    {
        var ids = Entries().Select(l => l.Split(';')[0]).ToHashSet();
        string[] required =
        [
            "T:System.DateTime", "T:System.Diagnostics.Stopwatch", "P:System.Environment.TickCount64",
            "T:System.Random", "M:System.Guid.NewGuid", "T:Raylib_cs.Raylib",
            "M:System.Single.ToString", "M:System.Double.ToString(System.String)",
            "M:System.Single.Parse(System.String)", "M:System.Int32.TryParse(System.String,System.Int32@)",
        ];
        // The first argument is the superset: the list may hold more ids than these, but must not
        // lack one.
        Assert.Subset(ids, required.ToHashSet());
    }

    [Fact]
    public void The_game_list_keeps_game_and_content_code_off_the_disk()
    {
        var ids = Entries("BannedSymbols.Game.txt").Select(l => l.Split(';')[0]).ToHashSet();
        Assert.Subset(ids, new HashSet<string> { "T:System.IO.File", "T:System.IO.StreamReader", "T:System.IO.FileStream", "T:System.IO.Directory" });
    }

    static bool Resolves(string id)
    {
        // The shortest form accepted is a kind letter, a colon and one character of name.
        if (id.Length < 3 || id[1] != ':') return false;
        string body = id[2..];
        switch (id[0])
        {
            case 'T': return FindType(body) is not null;
            case 'P':
            case 'F':
            {
                // The last dot parts type from member: "System.Environment.TickCount64" gives the
                // type System.Environment and the member TickCount64.
                int dot = body.LastIndexOf('.');
                var type = dot < 0 ? null : FindType(body[..dot]);
                // With no type found the length is null, and null > 0 is false, so the id does not
                // resolve.
                return type?.GetMember(body[(dot + 1)..], BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance).Length > 0;
            }
            case 'M':
            {
                // The parenthesis is found first because parameter types contain dots too.
                // "System.Int32.TryParse(System.String,System.Int32@)" is cut to
                // "System.Int32.TryParse" before its last dot is sought.
                int paren = body.IndexOf('(');
                string path = paren < 0 ? body : body[..paren];
                int dot = path.LastIndexOf('.');
                var type = dot < 0 ? null : FindType(path[..dot]);
                if (type is null) return false;
                // An id without parentheses, such as "M:System.Guid.NewGuid", means the overload
                // with no parameters. The ^1 drops the closing parenthesis.
                var parameters = paren < 0 ? [] : SplitParameters(body[(paren + 1)..^1]).Select(ParameterType).ToArray();
                if (parameters.Any(p => p is null)) return false;
                return type.GetMethod(path[(dot + 1)..], BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance, parameters!) is not null;
            }
            default: return false;
        }
    }

    static Type? FindType(string name) => Assemblies.Select(a => a.GetType(name)).FirstOrDefault(t => t is not null);

    static Type? ParameterType(string name)
    {
        // A trailing @ marks a by-reference parameter: "System.Int32@" resolves as System.Int32
        // and is then made by-ref, as an out parameter needs.
        if (name.EndsWith('@')) return ParameterType(name[..^1])?.MakeByRefType();
        int brace = name.IndexOf('{');
        if (brace < 0) return FindType(name);
        var arguments = SplitParameters(name[(brace + 1)..^1]).Select(ParameterType).ToArray();
        // Reflection names a generic type by its argument count:
        // "System.ReadOnlySpan{System.Char}" is looked up as "System.ReadOnlySpan`1" and then
        // closed over System.Char.
        var generic = FindType($"{name[..brace]}`{arguments.Length}");
        return generic is null || arguments.Any(a => a is null) ? null : generic.MakeGenericType(arguments!);
    }

    static IEnumerable<string> SplitParameters(string list)
    {
        // Only commas outside braces separate parameters, so "A{B,C},D" yields "A{B,C}" and "D".
        int depth = 0, start = 0;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] == '{') depth++;
            else if (list[i] == '}') depth--;
            else if (list[i] == ',' && depth == 0) { yield return list[start..i]; start = i + 1; }
        }
        // Yields the last parameter, which no comma follows. An empty list yields nothing, so "()"
        // means no parameters.
        if (list.Length > 0) yield return list[start..];
    }
}
