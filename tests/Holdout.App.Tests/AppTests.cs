/*
 * Runs the whole program in this process on real command lines and checks what a user would see:
 * the exit code, the two text streams and the files left in the data folder. Most tests go through
 * Run, which hands back all three results of RunProgram; the flag-table test calls
 * AppOptions.Parse directly, and the digest test compares two constants. A run that finishes gives
 * code 0, and one refused at the start gives 2 with a message on stderr. The test class's base
 * resets the static state before and after each test and gives each its own data folder.
 */
using Holdout.App;
using Holdout.Engine;

namespace Holdout.App.Tests;

public sealed class AppTests : AppTest
{
    /// <summary>
    /// Passes no backend of its own, so the flags decide which one runs; tests that play frames
    /// therefore give --headless.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args) => RunProgram(args);

    [Fact]
    public void Headless_run_for_300_frames_exits_cleanly_with_a_one_line_summary()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "300", "--data-dir", dataDir, "--seed", "3");
        Assert.Equal(0, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // 300 frames must come to 5.00 s of game time, so a headless frame lasts 1/60 s. The
        // object count after it is left open, as it depends on the scene's contents.
        Assert.StartsWith("frames=300 gameTime=5.00s objects=", line);
        Assert.True(File.Exists(Path.Combine(dataDir, "holdout.log")));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--fps", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--highscore-url", "ftp://scores.example")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--scene", "--headless")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        // The data folder goes last, so the bare "--frames" row reaches the parser as "--frames
        // --data-dir <folder>": its value is missing because a flag follows, not because the line
        // ends.
        var (code, _, stderr) = Run(args.Append("--data-dir").Append(dataDir).ToArray());
        Assert.Equal(2, code);
        Assert.False(string.IsNullOrWhiteSpace(stderr));
    }

    [Fact]
    public void A_folder_flag_followed_by_another_flag_is_missing_its_value_and_makes_no_folder()
    {
        // A relative folder is made under the working directory, so this is where a folder called
        // "--headless" would turn up if the flag were taken as the value.
        string cwd = Directory.GetCurrentDirectory();
        var (code, _, stderr) = Run("--data-dir", "--headless", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("--data-dir needs a folder", stderr);
        Assert.False(Directory.Exists(Path.Combine(cwd, "--headless")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_the_start_instead_of_playing_without_saves()
    {
        Directory.CreateDirectory(dataDir);
        // A folder cannot be made beneath a regular file, whatever rights the user has, so this
        // path fails on every machine.
        string notAFolder = Path.Combine(dataDir, "file");
        File.WriteAllText(notAFolder, "");
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--data-dir", Path.Combine(notAFolder, "inner"));
        Assert.Equal(2, code);
        Assert.Contains("The data folder cannot be used", stderr);
    }

    [Fact]
    public void Every_flag_the_readme_lists_is_accepted_and_in_the_help()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Cuts out the text between the two headings. If either is renamed or missing, IndexOf
        // gives -1 and the slice throws, which fails the test.
        var table = readme[readme.IndexOf("## Command line", StringComparison.Ordinal)..readme.IndexOf("## Scenes", StringComparison.Ordinal)];
        // Takes the flag only where it opens a table row's first cell in backquotes; flags
        // mentioned later in a row are not matched.
        var flags = System.Text.RegularExpressions.Regex.Matches(table, @"^\| `(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();
        // The comparison is exact and in order, so a new flag in the readme must be added here
        // too, at the same place.
        Assert.Equal(["--headless", "--frames", "--scene", "--data-dir", "--seed", "--screenshot", "--fullscreen", "--no-vsync", "--fps", "--highscore-url", "--autopilot", "--record", "--replay", "--dev", "--house-ads", "--dump-save", "--help"], flags);
        // Sample values for the flags that need one. A flag with no entry is parsed alone, so a
        // new flag that takes a value needs a sample here.
        var samples = new Dictionary<string, string[]>
        {
            ["--frames"] = ["5"], ["--scene"] = ["range"], ["--data-dir"] = [dataDir], ["--seed"] = ["-7"],
            ["--screenshot"] = ["a.png"], ["--fps"] = ["30"], ["--highscore-url"] = ["http://127.0.0.1:5080/"],
            ["--record"] = ["run.input"], ["--replay"] = ["run.input"],
        };
        foreach (var flag in flags)
        {
            Assert.Contains(flag, AppOptions.Usage);
            var options = AppOptions.Parse([flag, .. samples.GetValueOrDefault(flag, [])], out var error);
            Assert.True(options is not null, $"{flag}: {error}");
        }
        // Parsed together, the values show that each flag lands in its own property. VSync is the
        // inverted one: --no-vsync must make it false.
        var all = AppOptions.Parse(["--frames", "5", "--scene", "range", "--seed", "-7", "--screenshot", "a.png", "--fullscreen", "--no-vsync", "--fps", "30"], out _)!;
        Assert.Equal((5, "range", -7, "a.png", true, false, 30), (all.Frames, all.Scene, all.Seed, all.Screenshot, all.Fullscreen, all.VSync, all.FrameCap));
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a folder holds Holdout.slnx. Above the
        // drive's root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Holdout.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Without_a_highscore_address_the_game_keeps_a_local_table_in_its_data_folder()
    {
        var (code, _, _) = Run("--headless", "--frames", "2", "--data-dir", dataDir);
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(dataDir, "highscores.db")));
        string log = File.ReadAllText(Path.Combine(dataDir, "holdout.log"));
        // Any port is accepted, so the test does not depend on a particular one being free.
        Assert.Matches(@"Highscores: local table at http://127\.0\.0\.1:\d+/", log);
        Assert.Contains("listening on", File.ReadAllText(Path.Combine(dataDir, "highscore-server.log")));

        // The second run uses the same data folder, so the address given must win even though a
        // local table already exists there.
        var (withAddress, _, _) = Run("--headless", "--frames", "2", "--data-dir", dataDir, "--highscore-url", "https://scores.example/holdout/");
        Assert.Equal(0, withAddress);
        Assert.Contains("Highscores: https://scores.example/holdout/", File.ReadAllText(Path.Combine(dataDir, "holdout.log")));
    }

    [Fact]
    public void The_game_and_a_standalone_highscore_server_agree_on_the_digest_constant_out_of_the_box()
    {
        Holdout.Content.GameContent.Register();
        Assert.Equal(Holdout.Server.HighscoreServerOptions.DefaultHashConstant, Holdout.Content.GameContent.Online.hashConstant);
    }

    [Fact]
    public void Help_lists_the_flags()
    {
        // Asking for help counts as success: the text goes to stdout with code 0, unlike a refused
        // command line.
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--headless", "--frames", "--scene", "--data-dir", "--seed" })
            Assert.Contains(flag, stdout);
    }
}
