using System.Globalization;
using Holdout.Content;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole run of the game; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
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
        if (options.Seed is int seed) GameRandom.Seed(seed);

        using var logFile = GameLog.Open(stderr);
        try
        {
            GameContent.Register();
        }
        catch (Exception e) when (e is TuningException or IOException)
        {
            stderr.WriteLine($"The game's data is damaged and it cannot start: {e.Message}");
            return 2;
        }

        using var highscores = HighscoreHosting.Start(options.HighscoreUrl, GameContent.Online.hashConstant);

        IBackend backend;
        if (options.Headless) backend = new HeadlessBackend();
        else
        {
            try
            {
                backend = new RaylibBackend(new WindowOptions
                {
                    Fullscreen = options.Fullscreen,
                    VSync = options.VSync,
                    FrameCap = options.FrameCap,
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
            var loop = new GameLoop(backend);
            int frames = loop.Run(options.Frames ?? -1);
            try
            {
                if (options.Screenshot is { } shot && !SaveScreenshot(shot, stderr)) return 1;
                if (options.Frames is not null)
                {
                    stdout.WriteLine(
                        $"frames={frames} gameTime={NumberText.Format(Time.time, "0.00")}s " +
                        $"objects={World.CountLiveObjects()} scene={SceneManager.ActiveScene.Name}");
                }
            }
            finally
            {
                // Closing the game takes every object down, so what they save on leaving is kept.
                Application.Shutdown();
            }
        }
        return 0;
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
