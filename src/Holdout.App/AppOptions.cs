using Holdout.Engine;

namespace Holdout.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: holdout [options]
          --headless          run without a window (virtual clock, no drawing or sound)
          --frames N          stop after N frames and print a summary line
          --scene NAME|INDEX  start in this scene instead of the start canvas (index 0)
          --data-dir DIR      keep saves, settings and logs in DIR
          --seed N            seed the game's random numbers (default: fixed seed)
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a message.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--frames":
                    if (!NumberText.TryParse(Next(), out int frames) || frames < 0) { error = "--frames needs a whole number of frames (0 or more)."; return null; }
                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    if (!NumberText.TryParse(Next(), out int seed)) { error = "--seed needs a whole number."; return null; }
                    o = o with { Seed = seed };
                    break;
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name or build index."; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder."; return null; }
                    o = o with { DataDir = dir };
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        return o;
    }
}
