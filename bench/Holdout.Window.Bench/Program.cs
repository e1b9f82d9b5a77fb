using System.Diagnostics;
using System.Globalization;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.Window.Bench;

/// <summary>
/// The frame time of N sprites drawn through the engine (sorting, draw lists, shaders, the
/// window) beside the same sprites drawn by raw Raylib-cs calls, in one window and one run:
/// raw and engine frames take turns, so a busy machine slows both alike. Needs a
/// display (under CI: DISPLAY from .ci/setup.d/10-xvfb.sh). Its own loop rather than a
/// benchmark runner's: the window belongs to the thread that opened it, and a runner starts
/// each case on a thread of its own.
/// Example: dotnet run -c Release --project bench/Holdout.Window.Bench -- --sprites 1000,5000 --rounds 12 --frames 60
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int[] counts = [1000, 5000];
        int rounds = 12, frames = 60;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool read = args[i] switch
            {
                "--sprites" => TryCounts(value, out counts),
                "--rounds" => TryCount(value, out rounds),
                "--frames" => TryCount(value, out frames),
                _ => false,
            };
            if (!read)
            {
                Console.Error.WriteLine($"bad argument '{args[i]}{(value is null ? "" : " " + value)}'; use --sprites N[,N...] --rounds N --frames N (whole numbers above 0)");
                return 2;
            }
            i++;
        }

        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new WindowOptions { VSync = false, FrameCap = 0, Audio = false, Title = "Holdout window bench" });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using (backend)
        {
            Console.WriteLine($"{Screen.width}×{Screen.height} window, vsync off; {rounds * frames} raw and {rounds * frames} engine frames in turn per sprite count, medians");
            Console.WriteLine("sprites   raw ms/frame   engine ms/frame   engine/raw   engine B/frame   of which draw lists (no GPU) ms");
            foreach (int n in counts)
            {
                using var scene = new SpriteScene(n, Screen.width, Screen.height);
                var loop = new GameLoop(backend);
                // Warm-up: textures uploaded, code compiled, the driver's caches filled.
                for (int i = 0; i < frames; i++) { scene.RawFrame(); loop.Frame(); }

                // Raw and engine frames take turns frame by frame, so a busy machine slows both alike;
                // the medians of the single frames leave out the ones another process held up.
                int total = rounds * frames;
                var rawFrames = new double[total];
                var engineFrames = new double[total];
                var listFrames = new double[total];
                long engineBytes = 0;
                for (int i = 0; i < total; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    scene.RawFrame();
                    rawFrames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    start = Stopwatch.GetTimestamp();
                    loop.Frame();
                    engineFrames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    engineBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;

                    start = Stopwatch.GetTimestamp();
                    Graphics.BuildFrame();
                    listFrames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                double raw = Median(rawFrames), engine = Median(engineFrames);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{n,7}   {raw,12:0.000}   {engine,15:0.000}   {engine / raw,9:0.00}×   {(double)engineBytes / total,14:0.#}   {Median(listFrames),32:0.000}"));
            }
        }
        return 0;
    }

    static bool TryCount(string? text, out int count)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count > 0;

    static bool TryCounts(string? text, out int[] counts)
    {
        counts = [];
        if (text is null) return false;
        var parts = text.Split(',');
        var read = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!TryCount(parts[i], out read[i])) return false;
        counts = read;
        return true;
    }

    /// <summary>The median frame time: frames slowed by another process do not move it.</summary>
    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
