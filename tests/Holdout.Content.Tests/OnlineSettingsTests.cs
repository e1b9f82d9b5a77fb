/*
 * Checks that the highscore section of the online table is refused when it holds an unusable
 * value, and that the shipped section passes and is applied.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

[Collection(ContentCollection.Name)]
public sealed class OnlineSettingsTests
{
    [Theory]
    [InlineData("game = \"  \"", "game", 3)]
    [InlineData("listPath = \"list\"", "listPath", 3)]
    [InlineData("submitPath = \"http://elsewhere.example/submit\"", "submitPath", 3)]
    [InlineData("hostedLatestVersion = \"1\"", "hostedLatestVersion", 3)]
    [InlineData("hostedLatestVersion = \"1.0.0.0.0.0.0.0.0.0.0\"", "hostedLatestVersion", 3)]
    [InlineData("downloadUrl = \"file:///etc/passwd\"", "downloadUrl", 3)]
    [InlineData("requestTimeout = 0", "requestTimeout", 3)]
    [InlineData("formId = \"\"", "formId", 3)]
    public void A_value_the_server_or_the_screens_cannot_use_stops_the_start_naming_its_line(string line, string field, int lineNumber)
    {
        var table = TuningTable.Parse("online.table", "[highscore]\nhashConstant = 73129\n" + line + "\n");
        // Binding and checking both run inside the lambda, so a value may be refused at either
        // step.
        var e = Assert.Throws<TuningException>(() => TuningBinder.Bind<OnlineSettings>(table["highscore"]).Checked(table["highscore"]));
        Assert.Equal(field, e.Field);
        Assert.Equal(lineNumber, e.LineNumber);
    }

    [Fact]
    public void The_shipped_values_pass_and_reach_the_game()
    {
        var table = TuningTable.Load(ContentFiles.DataPath("online.table"));
        var online = TuningBinder.Bind<OnlineSettings>(table["highscore"]).Checked(table["highscore"]);
        online.Apply();
        Assert.Equal(online.requestTimeout, FormPost.TimeoutSeconds);
        Assert.Equal(online.hashConstant, SendHighscores.hashConstant);
        // Apply wrote into static members, which would otherwise carry over into later tests.
        StaticState.ResetAll();
    }
}
