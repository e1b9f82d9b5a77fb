using Microsoft.Extensions.Configuration;

namespace Holdout.Server;

/// <summary>Reads the options from configuration (the "Highscore" section).</summary>
public static class HighscoreServerSettings
{
    public const string Section = "Highscore";

    /// <summary>Options with every setting the configuration names; the rest keep their defaults.</summary>
    public static HighscoreServerOptions Read(IConfiguration configuration)
    {
        var options = new HighscoreServerOptions();
        var section = configuration.GetSection(Section);
        options.DataFolder = section[nameof(options.DataFolder)] is { Length: > 0 } folder ? folder : options.DataFolder;
        options.ListenUrl = section[nameof(options.ListenUrl)] ?? options.ListenUrl;
        options.PostgresConnectionString = NullIfEmpty(section[nameof(options.PostgresConnectionString)]);
        options.LatestVersion = NullIfEmpty(section[nameof(options.LatestVersion)]);
        options.HashConstant = Integer(section, nameof(options.HashConstant), options.HashConstant);
        options.MaxScorePerSecond = Integer(section, nameof(options.MaxScorePerSecond), options.MaxScorePerSecond);
        options.MaxPlayTimeSeconds = Integer(section, nameof(options.MaxPlayTimeSeconds), options.MaxPlayTimeSeconds);
        options.SubmitsPerMinute = Integer(section, nameof(options.SubmitsPerMinute), options.SubmitsPerMinute);
        options.ListsPerMinute = Integer(section, nameof(options.ListsPerMinute), options.ListsPerMinute);
        options.MaxListAmount = Integer(section, nameof(options.MaxListAmount), options.MaxListAmount);
        options.MaxRequestBytes = Integer(section, nameof(options.MaxRequestBytes), options.MaxRequestBytes);
        return options;
    }

    static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    static int Integer(IConfigurationSection section, string key, int fallback)
    {
        string? text = section[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return int.TryParse(text.Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"the setting {Section}:{key} must be a whole number, not \"{text}\".");
    }
}
