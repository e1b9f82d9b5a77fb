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
/// With --weapon the player holds that weapon of the store instead of his backup one (the
/// launcher: a rocket's blast after another, their smoke and debris in the air).
/// Example: dotnet run -c Release --project bench/Holdout.Hall.Bench -- --window --rounds 10 --frames 120 [--weapon launcher]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool window = false;
        int rounds = 10, frames = 120;
        string? weapon = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--window": window = true; break;
                case "--rounds" when value is not null: rounds = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--frames" when value is not null: frames = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--weapon" when value is not null: weapon = value; i++; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'; use [--window] --rounds N --frames N [--weapon NAME]");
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
            if (weapon is not null) Holdout.StoreWeapons.mainWeapon = weapon;
            SceneManager.LoadNow(HouseScene.Hall);
            var loop = new GameLoop(backend);
            // The pointer held down ahead of the player, at chest height: the weapon fires the whole time.
            Input.FeedDrivesMouse = true;
            for (int i = 0; i < 30; i++) loop.Frame();
            var player = Holdout.Player.onStage ?? throw new InvalidOperationException("The hall has no player.");
            if (weapon is null) player.TakeAdditWeapon();
            for (int i = 0; i < 30; i++) loop.Frame();
            var aim = Camera.main!.WorldToScreenPoint(player.Transform.Position + new Vector3(6f, 1.6f, 0f));
            Input.Feed.MousePosition = new Vector2(aim.X, aim.Y);
            Input.Feed.SetMouseButton(0, true);
            int frame = 0;
            void Frame()
            {
                // A weapon of the store may fire once a press: then the button goes up and down again.
                if (weapon is not null) Input.Feed.SetMouseButton(0, ++frame % 2 == 0);
                Input.Feed.Release(KeyCode.R);
                if (player.hands?.GetWeapon() is { magazine: <= 0 } && !player.hands.reload) Input.Feed.Press(KeyCode.R);
                loop.Frame();
            }
            for (int i = 0; i < 120; i++) Frame();   // warm: pools, caches, the driver

            int shots0 = WeaponLine.numShots;
            var blocks = new double[rounds];
            long bytes = 0;
            int blasts = 0;
            for (int r = 0; r < rounds; r++)
            {
                blasts = Math.Max(blasts, World.FindObjectsOfType<Holdout.BlastEffect>().Count(b => b.Playing));
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++) Frame();
                blocks[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
            Array.Sort(blocks);
            int shots = WeaponLine.numShots - shots0;
            string held = weapon is null ? "" : string.Create(CultureInfo.InvariantCulture, $", {weapon}, up to {blasts} blasts going at once");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hall, player firing, {(window ? $"window {Screen.width}×{Screen.height}, vsync off" : "headless")}: " +
                $"{blocks[rounds / 2]:0.000} ms/frame (median of {rounds} blocks of {frames}; fastest {blocks[0]:0.000}, slowest {blocks[^1]:0.000}), " +
                $"{(double)bytes / (rounds * frames):0.#} B/frame, {shots} shots{held}"));
            if (shots == 0) { Console.Error.WriteLine("The weapon did not fire."); return 1; }
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }
}
