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
        if (options.Help)
        {
            stdout.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.DataDir is not null) PersistentData.Folder = options.DataDir;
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

        using var logFile = GameLog.Open(stderr);
        try
        {
            return RunGame(options, stdout, stderr, logFile, makeBackend);
        }
        catch (Exception e)
        {
            // A fault while starting (a scene that cannot be built, a missing native library).
            ReportCrash(e, logFile, stderr);
            return 1;
        }
    }

    static int RunGame(AppOptions options, TextWriter stdout, TextWriter stderr, GameLog logFile, Func<AppOptions, IBackend>? makeBackend)
    {
        try
        {
            GameContent.Register();
            GameContent.ApplySettings();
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

        using (backend)
        {
            if (!LoadFirstScene(options.Scene, stderr)) return 2;
            int frames;
            try
            {
                frames = new GameLoop(backend).Run(options.Frames ?? -1);
                if (options.Screenshot is { } shot && !SaveScreenshot(shot, stderr)) return 1;
                if (options.Frames is not null)
                {
                    stdout.WriteLine(
                        $"frames={frames} gameTime={NumberText.Format(Time.time, "0.00")}s " +
                        $"objects={World.CountLiveObjects()} scene={SceneManager.ActiveScene.Name}");
                }
            }
            catch (Exception e)
            {
                // The engine keeps behaviours' faults inside the frame; one that gets out is the end of the run.
                ReportCrash(e, logFile, stderr);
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
