/*
 * Runs whole scenes in the real window and requires that, after a warm-up, 240 frames allocate no
 * managed memory on the game's thread. Measuring wraps the window backend, is handed to
 * Program.Run through its backend factory, and takes its readings after each Render. It also ends
 * the run by asking to close, after which the test reads its result.
 */
using Holdout.App;
using Holdout.Content;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.Window.Tests;

/// <summary>Steady play in the window makes no garbage: the window's own input, drawing and showing of each frame included.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameAllocationWindowTests : IDisposable
{
    const int MeasuredFrames = 240;
    readonly string dir = Path.Combine(Path.GetTempPath(), "holdout-window-alloc-" + Environment.ProcessId);

    public FrameAllocationWindowTests() => StaticState.ResetAll();

    public void Dispose()
    {
        StaticState.ResetAll();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The window backend, counting what the main thread allocates from one drawn frame to another after the warm-up.</summary>
    sealed class Measuring(RaylibBackend window, int warmUpFrames) : IBackend
    {
        int frame;
        long start;
        /// <summary>
        /// Stays null until the last measured frame, so a run that ends early fails the test and
        /// does not pass as zero.
        /// </summary>
        public long? Allocated;
        public List<(int Frame, long Bytes)> Frames = new();
        long last;
        public string Name => window.Name;
        /// <summary>
        /// A fixed step makes the game advance equally on any machine, so the warm-up covers the
        /// same stretch of play each time.
        /// </summary>
        public float NextFrameDelta() => 1f / 60f;
        public void PollInput() => window.PollInput();
        public void Render()
        {
            window.Render();
            frame++;
            // The counter belongs to the calling thread, so it sees the ticks and the drawing only
            // because both run on the thread that calls Render.
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (frame > warmUpFrames && now != last) Frames.Add((frame, now - last));
            // Read again after the Add, so that the list's own growth is not charged to the next
            // frame. The total below would include it, but an Add happens only when a frame has
            // already allocated.
            last = GC.GetAllocatedBytesForCurrentThread();
            // With a warm-up of 120, counting starts at the end of frame 120 and closes at the end
            // of frame 360.
            if (frame == warmUpFrames) start = GC.GetAllocatedBytesForCurrentThread();
            else if (frame == warmUpFrames + MeasuredFrames) Allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        }
        public bool CloseRequested => frame >= warmUpFrames + MeasuredFrames || window.CloseRequested;
        public void Dispose() => window.Dispose();
    }

    /// <summary>
    /// Fails each post with a task that is already completed, so nothing arrives later from another
    /// thread in the middle of the measurement.
    /// </summary>
    sealed class RefusingTransport : IFormTransport
    {
        public Task<FormReply> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel)
            => Task.FromException<FormReply>(new HttpRequestException("Connection refused"));
    }

    [WindowTheory]
    [InlineData(ScreensScene.GameName, 120)]
    [InlineData(DemoScene.Name, 130)]
    [InlineData(GalleryScene.Name, 120)]
    public void A_steady_frame_in_the_window_allocates_nothing(string scene, int warmUpFrames)
    {
        Measuring measuring = null!;
        // A table that refuses at once, so that no reply arrives at a frame of the machine's choosing.
        FormPost.Transport = new RefusingTransport();
        var (code, stderr) = WindowThread.Run(() =>
        {
            var e = new StringWriter();
            int c = Program.Run(["--scene", scene, "--no-vsync", "--data-dir", dir, "--highscore-url", "http://127.0.0.1:9/"], TextWriter.Null, e,
                options => measuring = new Measuring(new RaylibBackend(new WindowOptions { VSync = false, Audio = false }), warmUpFrames));
            return (c, e.ToString());
        });
        Assert.True(code == 0, stderr);
        Assert.NotNull(measuring.Allocated);
        // On failure the message lists frame:bytes pairs, which tell a single late allocation from
        // one made in every frame.
        Assert.True(measuring.Allocated == 0, $"{scene}: {measuring.Allocated} bytes over {MeasuredFrames} frames: " + string.Join(", ", measuring.Frames.Select(f => $"{f.Frame}:{f.Bytes}")));
    }
}
