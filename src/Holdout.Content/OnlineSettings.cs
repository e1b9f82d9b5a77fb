using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The [highscore] section of "online.table".</summary>
public sealed class OnlineSettings
{
    [TuningRequired] public int hashConstant;
    public string game = "game";
    public string listPath = "/list";
    public string submitPath = "/submit";
    public string versionPath = "/version";
    [TuningRange(1, 120)] public float requestTimeout = FormPost.DefaultTimeoutSeconds;
    [TuningRange(1, 100)] public int rows = 10;
    [TuningRange(0, 3650)] public int todayDays = 1;
    [TuningRange(0, 3650)] public int allTimeDays;
    public string downloadUrl = "";
    public string hostedLatestVersion = "";
    public string formId = "game";

    /// <summary>Hands the values the game's logic reads at run time to it.</summary>
    public void Apply()
    {
        FormPost.TimeoutSeconds = requestTimeout;
        SendHighscores.hashConstant = hashConstant;
    }
}
