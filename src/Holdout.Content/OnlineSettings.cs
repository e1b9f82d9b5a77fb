/*
 * Holds the online values with their defaults, most of which OnlineScreens copies into its
 * components while building. Checked rejects unusable text and returns the same instance, so it
 * can be chained; Apply writes two values to static fields and checks nothing itself.
 */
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

    /// <summary>Fails on a value the server or the screens cannot use, naming its line.</summary>
    public OnlineSettings Checked(TuningSection section)
    {
        // A key left out of the table has no line of its own, so the error then points to the
        // section's line.
        TuningException Fail(string key, string problem) => new(section.Table.File, section.Get(key)?.Line ?? section.Line, key, problem);
        if (game.Trim().Length == 0) throw Fail(nameof(game), "the game's name on the server must not be empty");
        // "/list" passes; "list" fails for its missing slash, and so does a full address.
        foreach (var (key, path) in new[] { (nameof(listPath), listPath), (nameof(submitPath), submitPath), (nameof(versionPath), versionPath) })
            if (!path.StartsWith('/') || path.Contains("://", StringComparison.Ordinal)) throw Fail(key, "a request path starts with \"/\"");
        // Measured after trimming, so "1.0" passes, while a text of spaces alone counts as 0
        // characters and fails.
        if (hostedLatestVersion.Length != 0 && hostedLatestVersion.Trim().Length is < 2 or > 20)
            throw Fail(nameof(hostedLatestVersion), "a version text has 2 to 20 characters (empty: none)");
        if (downloadUrl.Length != 0 && Browser.ParseWebAddress(downloadUrl) is null)
            throw Fail(nameof(downloadUrl), "the download page must be an http or https address (empty: none)");
        if (formId.Trim().Length == 0) throw Fail(nameof(formId), "the form id must not be empty");
        return this;
    }

    /// <summary>Hands the values the game's logic reads at run time to it.</summary>
    public void Apply()
    {
        // Static, so the timeout holds for every user of FormPost.TimeoutSeconds.
        FormPost.TimeoutSeconds = requestTimeout;
        SendHighscores.hashConstant = hashConstant;
    }
}
