/*
 * Ends the game in different ways and checks the exit code, the log file and the saved preferences
 * that remain. Most cases run the program in this process with a ScriptedBackend, which closes or
 * throws at a chosen frame. Two others open GameLog directly to check its size limit and its
 * allocations. The signal case starts the built game as a separate process, because a real signal
 * would hit the test run itself. The tests read the log from the data folder, where the next run
 * replaces it and keeps the one before.
 */
using System.Diagnostics;
using Holdout.App;
using Holdout.Engine;

namespace Holdout.App.Tests;

/// <summary>How a run ends: the window closed, a fault out of the frame loop, a signal; and the log it leaves.</summary>
public sealed class RunEndTests : AppTest
{
    /// <summary>A headless backend that asks to close, or throws while drawing, at a given frame.</summary>
    sealed class ScriptedBackend(int closeAtFrame = -1, int throwAtFrame = -1) : IBackend
    {
        /// <summary>
        /// Counts drawn frames from 1, so closeAtFrame: 5 asks to close once the fifth frame is
        /// drawn, and the log then says "after 5 frames".
        /// </summary>
        int frame;
        public string Name => "scripted";
        public float NextFrameDelta() => 1f / 60f;
        public void PollInput() => Input.Advance(null);
        public void Render()
        {
            frame++;
            // Something the run's end must still save.
            if (frame == 1) Preferences.SetInt("scripted.frame1", 1);
            // Thrown after the preference is set, so even a fault in frame 1 would leave something
            // to save.
            if (frame == throwAtFrame) throw new InvalidOperationException("texture upload lost the device");
        }
        /// <summary>
        /// The default of -1 means this backend does not ask to close, leaving the end to a throw
        /// or to the frame limit.
        /// </summary>
        public bool CloseRequested => closeAtFrame >= 0 && frame >= closeAtFrame;
        public void Dispose() { }
    }

    (int code, string stdout, string stderr) Run(IBackend backend, params string[] args)
        => RunProgram([.. args, "--data-dir", dataDir], _ => backend);

    string LogText => File.ReadAllText(Path.Combine(dataDir, GameLog.FileName));

    /// <summary>
    /// Unloading first drops the values in memory, so the answer comes from what the run wrote to
    /// disk.
    /// </summary>
    bool SavedPreference()
    {
        Preferences.Unload();
        return Preferences.GetInt("scripted.frame1") == 1;
    }

    [Fact]
    public void Closing_the_window_ends_the_run_cleanly_and_keeps_what_was_set()
    {
        var (code, _, stderr) = Run(new ScriptedBackend(closeAtFrame: 5));
        Assert.Equal(0, code);
        Assert.DoesNotContain("[Error]", stderr);
        Assert.Contains("Game closed after 5 frames.", LogText);
        Assert.True(SavedPreference());
    }

    [Fact]
    public void A_fault_out_of_the_frame_loop_is_logged_with_its_trace_and_exits_non_zero()
    {
        // The limit of 100 frames ends the run with a different result should the fault at frame 3
        // be swallowed.
        var (code, stdout, stderr) = Run(new ScriptedBackend(throwAtFrame: 3), "--frames", "100");
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        string log = LogText;
        Assert.Contains("[Error] The game stopped on an unexpected error: System.InvalidOperationException: texture upload lost the device", log);
        Assert.Contains(nameof(ScriptedBackend.Render), log);
        Assert.Contains("The game stopped on an unexpected error", stderr);
        Assert.Contains($"The details are in {Path.Combine(dataDir, GameLog.FileName)}.", stderr);
        Assert.True(SavedPreference());
    }

    [Fact]
    public void A_fault_while_starting_is_logged_and_exits_non_zero()
    {
        // The backend factory itself throws, so no frame is drawn; the log must already be open by
        // then to hold the error.
        var (code, _, stderr) = RunProgram(["--frames", "1", "--data-dir", dataDir], _ => throw new DllNotFoundException("libraylib.so.550"));
        Assert.Equal(1, code);
        Assert.Contains("The game stopped on an unexpected error: System.DllNotFoundException: libraylib.so.550", LogText);
        Assert.Contains("The details are in", stderr);
    }

    [Fact]
    public void Each_run_keeps_the_log_of_the_run_before_and_time_stamps_its_lines()
    {
        Assert.Equal(0, Run(new ScriptedBackend(closeAtFrame: 1)).code);
        // The second run closes at another frame, so the two logs can be told apart by their frame
        // counts.
        Assert.Equal(0, Run(new ScriptedBackend(closeAtFrame: 2)).code);
        string previous = File.ReadAllText(Path.Combine(dataDir, GameLog.PreviousFileName));
        Assert.Contains("Game closed after 1 frames.", previous);
        Assert.DoesNotContain("after 1 frames", LogText);
        Assert.Contains("Game closed after 2 frames.", LogText);
        var lines = LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^Holdout \S+, run started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d", lines[0]);
        // The first line is the dated header. The filter on "] " leaves out lines without a level
        // mark, which carry no time stamp.
        Assert.All(lines.Skip(1).Where(l => l.Contains("] ")), l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[(Info|Warning|Error)\] ", l));
    }

    [Fact]
    public void A_long_run_moves_its_earlier_lines_aside_so_the_log_stays_bounded()
    {
        Directory.CreateDirectory(dataDir);
        PersistentData.Folder = dataDir;
        const long cap = 4096;
        using (GameLog.Open(TextWriter.Null, cap))
        {
            // A line is about 70 bytes with its stamp, so 500 of them make some 35,000 bytes,
            // several times the cap; the log has to be moved aside more than once.
            for (int i = 0; i < 500; i++) Log.Info($"line {i} " + new string('x', 40));
        }
        var current = new FileInfo(Path.Combine(dataDir, GameLog.FileName));
        var previous = new FileInfo(Path.Combine(dataDir, GameLog.PreviousFileName));
        Assert.InRange(current.Length, 1, cap + 200);
        // The file is moved only after reaching the cap, so it is at least that long; the 200
        // bytes allow for the line that crossed it.
        Assert.InRange(previous.Length, cap, cap + 200);
        string text = File.ReadAllText(current.FullName);
        Assert.StartsWith("Holdout ", text);
        Assert.Contains($"the earlier lines of this run are in {GameLog.PreviousFileName}", text);
        Assert.Contains("line 499 ", text);
    }

    [Fact]
    public void An_info_line_written_in_play_makes_no_garbage_and_keeps_its_time_stamp()
    {
        Directory.CreateDirectory(dataDir);
        PersistentData.Folder = dataDir;
        const string message = "AttackCudgel";
        using (GameLog.Open(TextWriter.Null))
        {
            // This first line is left out of the measurement, as it may allocate while the log
            // warms up. The message is a constant, so building it adds nothing to the count.
            Log.Info(message);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Log.Info(message);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Comes after the measurement, because a line longer than the earlier ones may need
            // more room; it must still be written whole.
            Log.Info(new string('y', 600));   // longer than any line before it
        }
        var lines = LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        // One warm-up line and the 50 measured ones.
        Assert.Equal(51, lines.Count(l => l.EndsWith("[Info] " + message, StringComparison.Ordinal)));
        Assert.All(lines.Skip(1), l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[Info\] (AttackCudgel|y{600})$", l));
    }

    [Theory]
    [StopSignal("TERM")]
    [StopSignal("INT")]
    [StopSignal("QUIT")]
    public async Task A_stop_signal_ends_the_run_after_the_frame_with_the_leaving_saves(string signal)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Holdout.App.dll");
        using var game = Process.Start(StopSignals.Start([app, "--headless", "--data-dir", dataDir]))!;
        // Both streams are read from the start, since a full pipe that nobody reads would block
        // the game and it would never exit.
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Running frames once the highscore table is up.
            string log = Path.Combine(dataDir, GameLog.FileName);
            var waited = Stopwatch.StartNew();
            // Polls until the log shows the highscore line, the game exits or a minute passes. The
            // early exit is reported below with its stderr, instead of as a failed signal.
            while (!(File.Exists(log) && ReadShared(log).Contains("Highscores:")) && waited.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
                await Task.Delay(50);
            if (game.HasExited) Assert.Fail("the game ended by itself: " + await stderr);
            // What the game was given, read from its own signal mask: an ignored signal never reaches it.
            Assert.False(StopSignals.IsIgnored(game.Id, signal), $"the game was started with SIG{signal} ignored");
            // Leaves time for some frames to run, so that the signal arrives in the middle of
            // play.
            await Task.Delay(300);
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(limit.Token);
            // Zero shows the game ended itself in order; a process killed by the signal's default
            // action would report a non-zero code.
            Assert.Equal(0, game.ExitCode);
            string text = ReadShared(log);
            Assert.Contains($"Stopping on SIG{signal}.", text);
            Assert.Matches(@"Game closed after \d+ frames\.", text);
        }
        finally
        {
            // Reached with the game still running only when a step above failed; the whole tree is
            // killed so that no process is left behind.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so sharing must allow writing and
        // deleting; File.ReadAllText shares for reading only and could be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
