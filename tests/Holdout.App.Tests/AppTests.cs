using Holdout.App;
using Holdout.Engine;

namespace Holdout.App.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "App process state";
}

[Collection(AppCollection.Name)]
public sealed class AppTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "holdout-app-" + Guid.NewGuid().ToString("N"));

    public AppTests() => StaticState.ResetAll();

    public void Dispose()
    {
        StaticState.ResetAll();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Headless_run_for_300_frames_exits_cleanly_with_a_one_line_summary()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "300", "--data-dir", dataDir, "--seed", "3");
        Assert.Equal(0, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("frames=300 gameTime=5.00s objects=", line);
        Assert.True(File.Exists(Path.Combine(dataDir, "holdout.log")));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--highscore-url", "ftp://scores.example")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        var (code, _, stderr) = Run(args.Append("--data-dir").Append(dataDir).ToArray());
        Assert.Equal(2, code);
        Assert.False(string.IsNullOrWhiteSpace(stderr));
    }

    [Fact]
    public void Without_a_highscore_address_the_game_keeps_a_local_table_in_its_data_folder()
    {
        var (code, _, _) = Run("--headless", "--frames", "2", "--data-dir", dataDir);
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(dataDir, "highscores.db")));
        string log = File.ReadAllText(Path.Combine(dataDir, "holdout.log"));
        Assert.Matches(@"Highscores: local table at http://127\.0\.0\.1:\d+/", log);
        Assert.Contains("listening on", File.ReadAllText(Path.Combine(dataDir, "highscore-server.log")));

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
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--headless", "--frames", "--scene", "--data-dir", "--seed" })
            Assert.Contains(flag, stdout);
    }
}
