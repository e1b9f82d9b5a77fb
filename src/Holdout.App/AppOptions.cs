/*
 * Turns the program's argument list into one immutable set of options. Parse walks the arguments
 * once from left to right, and each recognised option replaces the record with a changed copy.
 * Options that take a value pull it through a local function that also moves the loop forward. The
 * first mistake ends the parse with null and a message, so a caller gets either a full set or an
 * error. Pairs of options that exclude each other are checked after the walk, which makes their
 * order on the command line irrelevant.
 */
using Holdout.Engine;

namespace Holdout.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given, which differs from 0, a count that Parse accepts.
    /// </summary>
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }
    public string? Screenshot { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// On unless "--no-vsync" is given, so the default sits here and Parse only has to switch it
    /// off.
    /// </summary>
    public bool VSync { get; init; } = true;
    /// <summary>
    /// Never negative when it comes from Parse; 0, also the value without "--fps", means no cap.
    /// </summary>
    public int FrameCap { get; init; }
    public Uri? HighscoreUrl { get; init; }
    public bool Autopilot { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool HouseAds { get; init; }
    public bool Developer { get; init; }
    public bool DumpSave { get; init; }

    /// <summary>
    /// Nothing ties this text to the switch in Parse: an option added, renamed or dropped there has
    /// to be changed here by hand.
    /// </summary>
    public const string Usage = """
        Usage: holdout [options]
          --headless          run without a window (virtual clock, no drawing or sound)
          --frames N          stop after N frames and print a summary line
          --scene NAME|INDEX  start in this scene instead of the start canvas (index 0)
          --data-dir DIR      keep saves, settings and logs in DIR
          --seed N            seed the game's random numbers (default: fixed seed)
          --screenshot FILE   save the last drawn frame as PNG when the run ends (with --frames N: after N frames)
          --fullscreen        start in fullscreen (F11 or Alt+Enter switch at any time)
          --no-vsync          do not wait for the display's refresh
          --fps N             draw at most N frames per second (0: no cap)
          --highscore-url URL use this highscore server (default: a local table in the data folder)
          --autopilot         play by itself through the game's input: menus, aiming, firing, walking
          --record FILE       write the run's input (each frame, with the seed and command line) to FILE
          --replay FILE       play back a recorded run's input, with its command line
          --house-ads         show a card of the game's own at each interstitial, to see their rhythm
          --dev               developer tools: the developer corridor, F5 in the rooms for the next weapon, the scene list, the ad lists' keys and test panel
          --dump-save         print the decoded save file (one key:value a line) and exit
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a message.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success; each path that returns null sets it first, so the result and the
        // message are never both null.
        error = null;
        var o = new AppOptions();
        // Next moves i as well, so a value is not read again as an option: in "--seed 7 --dev" the
        // seed is taken at i = 1 and the loop goes on at i = 2.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Gives the value after the current option, or null at the end of the list or before
            // another "--" word. A single dash does not stop it, so the "-5" of "--seed -5"
            // reaches the number parser, and "--data-dir -h" takes "-h" as the folder.
            string? Next()
            {
                // "--data-dir --headless" lacks its folder; taking the next flag as one would
                // make a folder named after it and drop the flag.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // Options match whole and by case, so "--seed=5" falls through to the unknown ones. A
            // repeated option with a value keeps the last one.
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                // Only sets the flag and lets the walk go on: "--help --bogus" still ends with the
                // error about "--bogus".
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--no-vsync": o = o with { VSync = false }; break;
                case "--house-ads": o = o with { HouseAds = true }; break;
                case "--dev": o = o with { Developer = true }; break;
                case "--dump-save": o = o with { DumpSave = true }; break;
                case "--fps":
                    if (!NumberText.TryParse(Next(), out int fps) || fps < 0) { error = "--fps needs a whole number of frames per second (0 for no cap)."; return null; }
                    o = o with { FrameCap = fps };
                    break;
                case "--screenshot":
                    var shot = Next();
                    // Covers a missing value, which Next gives as null, as well as an empty or
                    // blank one passed in quotes.
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file name."; return null; }
                    o = o with { Screenshot = shot };
                    break;
                case "--frames":
                    if (!NumberText.TryParse(Next(), out int frames) || frames < 0) { error = "--frames needs a whole number of frames (0 or more)."; return null; }
                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    // No range check here, unlike the frame options: a negative seed is as good as
                    // any other whole number.
                    if (!NumberText.TryParse(Next(), out int seed)) { error = "--seed needs a whole number."; return null; }
                    o = o with { Seed = seed };
                    break;
                case "--scene":
                    var scene = Next();
                    // The text is kept as typed; whether such a scene exists is not checked here.
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name or build index."; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--highscore-url":
                    if (!Uri.TryCreate(Next(), UriKind.Absolute, out var highscores) || highscores.Scheme is not ("http" or "https"))
                    { error = "--highscore-url needs an http:// or https:// address."; return null; }
                    o = o with { HighscoreUrl = highscores };
                    break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--record":
                    var record = Next();
                    if (string.IsNullOrWhiteSpace(record)) { error = "--record needs a file name."; return null; }
                    o = o with { Record = record };
                    break;
                case "--replay":
                    var replay = Next();
                    if (string.IsNullOrWhiteSpace(replay)) { error = "--replay needs a recorded file."; return null; }
                    o = o with { Replay = replay };
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder."; return null; }
                    o = o with { DataDir = dir };
                    break;
                default:
                    // Stray words end here too: "--scene Menu 3" takes "Menu" as the scene and
                    // then fails on "3".
                    error = $"Unknown option '{a}' (--help lists the options).";
                    return null;
            }
        }
        // Tested only once all arguments are in, so "--screenshot a.png --headless" and the
        // reverse order fail alike.
        if (o.Headless && o.Screenshot is not null) { error = "--screenshot needs the window: nothing is drawn with --headless."; return null; }
        if (o.Record is not null && o.Replay is not null) { error = "--record and --replay do not go together: a replay plays a record as it is."; return null; }
        return o;
    }
}
