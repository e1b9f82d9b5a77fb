using Holdout.Engine;

namespace Holdout.App.Tests;

/// <summary>--dump-save prints the save file decoded and leaves it as it was.</summary>
public sealed class DumpSaveTests : AppTest
{
    [Fact]
    public void The_save_is_printed_one_key_a_line_and_not_touched()
    {
        // A pre-game screen opened, left and opened again: the session is written scrambled.
        var (code, _, stderr) = RunProgram(["--headless", "--frames", "20", "--scene", "house.start", "--data-dir", dataDir, "--highscore-url", "http://127.0.0.1:9/"]);
        Assert.True(code == 0, stderr);
        var path = Path.Combine(dataDir, "cache.zk");
        var before = File.ReadAllBytes(path);
        Assert.DoesNotContain("house_version", System.Text.Encoding.UTF8.GetString(before), StringComparison.Ordinal);   // scrambled on disk

        (code, var stdout, stderr) = RunProgram(["--dump-save", "--data-dir", dataDir]);

        Assert.True(code == 0, stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("house_version:" + Application.Version, lines);
        Assert.All(lines, l => Assert.Matches(@"^[^:\n]+:", l));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.False(File.Exists(Path.Combine(dataDir, "holdout-previous.log")));   // no run, no log turned over
    }

    [Fact]
    public void An_empty_data_folder_prints_nothing()
    {
        var (code, stdout, stderr) = RunProgram(["--dump-save", "--data-dir", dataDir]);
        Assert.True(code == 0, stderr);
        Assert.Equal("", stdout);
    }
}
