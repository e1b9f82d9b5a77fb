using System.Globalization;
using System.Runtime.InteropServices;
using Holdout.Content;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Ctrl+C, SIGTERM and SIGQUIT end the run after the current frame, so what the game saves
        // on leaving is kept; a second Ctrl+C ends the process at once.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, StopOnSignal);
        // A fault on another thread (the hosted highscore service) would end the process; say why first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"The game stopped on an unexpected error in a background thread: {e.ExceptionObject}");
        return Run(args, Console.Out, Console.Error);
    }

    static void StopOnSignal(PosixSignalContext context)
    {
        if (Application.QuitRequested) return;
        context.Cancel = true;
        Log.Info($"Stopping on {context.Signal}.");
        Application.Quit();
    }

    /// <summary>The whole run of the game; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
        => Run(args, stdout, stderr, makeBackend: null);

    /// <param name="makeBackend">Builds the backend in place of the headless or window one (tests).</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<AppOptions, IBackend>? makeBackend)
    {
        CultureInfo.DefaultThreadCurrentCulture = NumberText.Culture;
        CultureInfo.CurrentCulture = NumberText.Culture;

        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine(error);
            stderr.WriteLine(AppOptions.Usage);
            return 2;
        }
        InputRecord? replay = null;
        if (options.Replay is { } replayFile)
        {
            try { replay = InputRecord.Load(replayFile); }
            catch (InvalidDataException e)
            {
                stderr.WriteLine(e.Message);
                return 2;
            }
            options = ReplayOptions(replay, args, out error);
            if (options is null)
            {
                stderr.WriteLine($"{replayFile}: its command line does not parse: {error}");
                return 2;
            }
        }
        if (options.Help)
        {
            stdout.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.DataDir is not null) PersistentData.Folder = options.DataDir;
        // Reading the save needs no writable folder: a read-only one can be looked into too.
        if (options.DumpSave) return DumpSave(stdout);
        try
        {
            PersistentData.EnsureWritable();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without it nothing could be saved; better to say so than to play and lose it all.
            stderr.WriteLine($"The data folder cannot be used ({e.Message}); give a writable one with --data-dir.");
            return 2;
        }
        if (options.Seed is int seed) GameRandom.Seed(seed);
        SessionContent.Developer = options.Developer;
        // The developers' tools of the start screen and the advertisement layer: never for a player.
        StartScene.developerList = ShowADManager.developerKeys = NativeTestManager.developerTools = options.Developer;

        using var logFile = GameLog.Open(stderr);
        try
        {
            return RunGame(options, stdout, stderr, logFile, makeBackend, replay, args);
        }
        catch (Exception e)
        {
            // A fault while starting (a scene that cannot be built, a missing native library).
            ReportCrash(e, logFile, stderr);
            return 1;
        }
    }

    /// <summary>
    /// The options of a replay: the recorded command line (without what records or pilots),
    /// then the replay's own flags (which win), with the recorded seed and as many frames as
    /// were recorded unless the replay says otherwise.
    /// </summary>
    static AppOptions? ReplayOptions(InputRecord record, IReadOnlyList<string> args, out string? error)
    {
        var merged = new List<string>();
        void Add(IReadOnlyList<string> from, params string[] skipWithValue)
        {
            for (int i = 0; i < from.Count; i++)
            {
                if (from[i] == "--autopilot") continue;
                if (skipWithValue.Contains(from[i])) { i++; continue; }
                merged.Add(from[i]);
            }
        }
        Add(record.Args, "--record", "--replay", "--screenshot");
        Add(args);
        var options = AppOptions.Parse(merged, out error);
        if (options is null) return null;
        return options with
        {
            Autopilot = false,
            Record = null,
            Seed = options.Seed ?? record.Seed,
            Frames = args.Contains("--frames") ? options.Frames : record.Frames.Count,
        };
    }

    static int RunGame(AppOptions options, TextWriter stdout, TextWriter stderr, GameLog logFile, Func<AppOptions, IBackend>? makeBackend,
        InputRecord? replay, IReadOnlyList<string> args)
    {
        try
        {
            GameContent.Register();
            GameContent.ApplySettings();
            if (options.HouseAds) HouseAdCard.Install();
        }
        catch (Exception e) when (e is TuningException or IOException)
        {
            Log.Error($"The game's data is damaged and it cannot start: {e.Message}");
            return 2;
        }

        using var highscores = HighscoreHosting.Start(options.HighscoreUrl, GameContent.Online.hashConstant, GameContent.Online.hostedLatestVersion);

        IBackend backend;
        if (makeBackend is not null) backend = makeBackend(options);
        else if (options.Headless) backend = new HeadlessBackend();
        else
        {
            try
            {
                // The player's desktop settings, unless the command line says otherwise.
                var (width, height) = DesktopSettings.WindowSize;
                backend = new RaylibBackend(new WindowOptions
                {
                    Width = width,
                    Height = height,
                    Fullscreen = options.Fullscreen || DesktopSettings.Fullscreen,
                    VSync = options.VSync && DesktopSettings.VSync,
                    FrameCap = options.FrameCap != 0 ? options.FrameCap : DesktopSettings.FrameCap,
                });
            }
            catch (NoDisplayException e)
            {
                stderr.WriteLine(e.Message);
                return 2;
            }
        }

        // Input decorators: the pilot feeds the input, the recorder notes what the game saw, the replay feeds it back.
        if (options.Autopilot) backend = new PilotedBackend(backend, new Autopilot(AutopilotSettings.Load()).Drive);
        InputRecord? record = null;
        if (options.Record is not null)
        {
            record = new InputRecord { Seed = options.Seed, Args = args.ToArray() };
            backend = new RecordingBackend(backend, record);
        }
        if (replay is not null) backend = new ReplayBackend(backend, replay);

        using (backend)
        {
            if (!LoadFirstScene(options.Scene, stderr)) return 2;
            int frames;
            try
            {
                frames = new GameLoop(backend).Run(options.Frames ?? -1);
                if (options.Screenshot is { } shot && !SaveScreenshot(shot, stderr)) return 1;
                if (record is not null && !SaveRecord(record, options.Record!, stderr)) return 1;
                if (options.Frames is not null)
                {
                    stdout.WriteLine(
                        $"frames={frames} gameTime={NumberText.Format(Time.time, "0.00")}s " +
                        $"objects={World.CountLiveObjects()} scene={SceneManager.ActiveScene.Name} {PlaySummary()}");
                }
            }
            catch (Exception e)
            {
                // The engine keeps behaviours' faults inside the frame; one that gets out is the end of the run.
                ReportCrash(e, logFile, stderr);
                // The input up to the fault is what a bug report needs most.
                if (record is not null) SaveRecord(record, options.Record!, stderr);
                return 1;
            }
            finally
            {
                // The window's size, for the next start (a fullscreen window keeps the windowed one).
                if (!options.Headless && makeBackend is null && !Screen.fullScreen) DesktopSettings.WindowSize = (Screen.width, Screen.height);
                // Closing the game takes every object down, so what they save on leaving is kept
                // (after a crash too).
                try { Application.Shutdown(); }
                catch (Exception late) { Log.Error($"Closing the game failed: {late}"); }
            }
            Log.Info($"Game closed after {frames} frames.");
        }
        return 0;
    }

    /// <summary>What the run has earned: the score and hit money of the player on stage (with the money owned), the scene's kills, and the corridor reached.</summary>
    static string PlaySummary()
    {
        var player = Holdout.Player.onStage;
        float score = player.Exists() ? player.scores : 0f;
        float hits = player.Exists() ? player.moneyHits : 0f;
        return $"score={NumberText.Format(MathF.Floor(score))} kills={NumberText.Format(ManagerZombies.kills)} " +
               $"money={NumberText.Format(StoreWeapons.money + (int)MathF.Floor(hits))} corridor={NumberText.Format(SettingsStartGame.currentCorridor)}";
    }

    static bool SaveRecord(InputRecord record, string path, TextWriter stderr)
    {
        try
        {
            record.Save(path);
            Log.Info($"Input of {record.Frames.Count} frames recorded to {Path.GetFullPath(path)}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"The input record could not be saved to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The save file as the game reads it, one "key:value" a line; nothing is written.</summary>
    static int DumpSave(TextWriter stdout)
    {
        stdout.Write(PlayerPrefsFile.GetFullTextFile("\n"));
        return 0;
    }

    static void ReportCrash(Exception e, GameLog logFile, TextWriter stderr)
    {
        Log.Error($"The game stopped on an unexpected error: {e}");
        if (logFile.FilePath is { } path) stderr.WriteLine($"The details are in {path}.");
    }

    /// <summary>Writes the frame drawn last as a PNG (RGB) file.</summary>
    static bool SaveScreenshot(string path, TextWriter stderr)
    {
        var frame = Graphics.ReadFrame();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            AtomicFile.WriteAllBytes(full, Png.Encode(frame.Pixels, frame.Width, frame.Height, withAlpha: false));
            Log.Info($"Screenshot saved to {full} ({frame.Width}x{frame.Height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"The screenshot could not be saved to '{path}': {e.Message}");
            return false;
        }
    }

    static bool LoadFirstScene(string? scene, TextWriter stderr)
    {
        int index = 0;
        if (scene is not null)
        {
            index = NumberText.TryParse(scene, out int asIndex) ? asIndex : SceneManager.IndexOf(scene);
            if (index < 0 || index >= SceneManager.SceneCountInBuildSettings)
            {
                stderr.WriteLine($"No scene '{scene}'. Scenes: {string.Join(", ", SceneManager.SceneNames.Select((n, i) => $"{i}:{n}"))}");
                return false;
            }
        }
        SceneManager.LoadNow(index);
        return true;
    }
}
