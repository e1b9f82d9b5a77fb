using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Holdout.Content;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.Hall.Bench;

/// <summary>
/// The frame time of the hall with the player firing: the game's first room as the menu opens
/// it, the mouse held down ahead of the player so the weapon fires (and reloads) the whole
/// time, headless or in the window. Blocks of frames are timed and the median block reported,
/// with the bytes allocated a frame and the shots fired. Its own loop rather than a benchmark
/// runner's: the window belongs to the thread that opened it.
/// Example: dotnet run -c Release --project bench/Holdout.Hall.Bench -- --window --rounds 10 --frames 120
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool window = false;
        int rounds = 10, frames = 120;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--window": window = true; break;
                case "--rounds" when value is not null: rounds = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--frames" when value is not null: frames = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'; use [--window] --rounds N --frames N");
                    return 2;
            }
        }

        string data = Path.Combine(Path.GetTempPath(), "holdout-hall-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        PersistentData.Folder = data;
        GameContent.Register();

        IBackend backend;
        try
        {
            backend = window
                ? new RaylibBackend(new WindowOptions { VSync = false, FrameCap = 0, Audio = false, Title = "Holdout hall bench" })
                : new HeadlessBackend();
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using (backend)
        {
            SceneManager.LoadNow(HouseScene.Hall);
            var loop = new GameLoop(backend);
            // The pointer held down ahead of the player, at chest height: the weapon fires the whole time.
            Input.FeedDrivesMouse = true;
            for (int i = 0; i < 30; i++) loop.Frame();
            var player = Holdout.Player.onStage ?? throw new InvalidOperationException("The hall has no player.");
            player.TakeAdditWeapon();
            for (int i = 0; i < 30; i++) loop.Frame();
            var aim = Camera.main!.WorldToScreenPoint(player.Transform.Position + new Vector3(6f, 1.6f, 0f));
            Input.Feed.MousePosition = new Vector2(aim.X, aim.Y);
            Input.Feed.SetMouseButton(0, true);
            void Frame()
            {
                Input.Feed.Release(KeyCode.R);
                if (player.hands?.GetWeapon() is { magazine: <= 0 } && !player.hands.reload) Input.Feed.Press(KeyCode.R);
                loop.Frame();
            }
            for (int i = 0; i < 120; i++) Frame();   // warm: pools, caches, the driver

            int shots0 = WeaponLine.numShots;
            var blocks = new double[rounds];
            long bytes = 0;
            for (int r = 0; r < rounds; r++)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++) Frame();
                blocks[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
            Array.Sort(blocks);
            int shots = WeaponLine.numShots - shots0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hall, player firing, {(window ? $"window {Screen.width}×{Screen.height}, vsync off" : "headless")}: " +
                $"{blocks[rounds / 2]:0.000} ms/frame (median of {rounds} blocks of {frames}; fastest {blocks[0]:0.000}, slowest {blocks[^1]:0.000}), " +
                $"{(double)bytes / (rounds * frames):0.#} B/frame, {shots} shots"));
            if (shots == 0) { Console.Error.WriteLine("The weapon did not fire."); return 1; }
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }
}
