using System.Globalization;
using Holdout.Content;
using Holdout.Engine;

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

        IBackend backend;
        if (options.Headless) backend = new HeadlessBackend();
        else
        {
            stderr.WriteLine("The window backend is not part of this build yet: run with --headless.");
            return 2;
        }

        using (backend)
        {
            if (!LoadFirstScene(options.Scene, stderr)) return 2;
            var loop = new GameLoop(backend);
            int frames = loop.Run(options.Frames ?? -1);
            Preferences.Save();
            if (options.Frames is not null)
            {
                stdout.WriteLine(
                    $"frames={frames} gameTime={NumberText.Format(Time.time, "0.00")}s " +
                    $"objects={World.CountLiveObjects()} scene={SceneManager.ActiveScene.Name}");
            }
        }
        return 0;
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
