/*
 * Turns the configuration section into a HighscoreServerOptions object. Read starts from the
 * defaults, replaces each value the section holds, and then refuses any key that is not in Names.
 * Only the form of a value is checked here, with a FormatException on failure; ranges are left to
 * HighscoreServerOptions.Validate, which runs when the server starts. A new setting needs its
 * property, an entry in Names and a line in Read.
 */
using Microsoft.Extensions.Configuration;

namespace Holdout.Server;

/// <summary>Reads the options from configuration (the "Highscore" section).</summary>
public static class HighscoreServerSettings
{
    /// <summary>
    /// The command-line check builds its prefix from this constant, but the switch table in
    /// ServerProgram.Main spells the name out, so both must change together.
    /// </summary>
    public const string Section = "Highscore";

    /// <summary>Every setting the section may hold.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        nameof(HighscoreServerOptions.DataFolder), nameof(HighscoreServerOptions.ListenUrl),
        nameof(HighscoreServerOptions.PostgresConnectionString), nameof(HighscoreServerOptions.LatestVersion),
        nameof(HighscoreServerOptions.HashConstant), nameof(HighscoreServerOptions.MaxScorePerSecond),
        nameof(HighscoreServerOptions.MaxPlayTimeSeconds), nameof(HighscoreServerOptions.SubmitsPerMinute),
        nameof(HighscoreServerOptions.ListsPerMinute), nameof(HighscoreServerOptions.MaxListAmount),
        nameof(HighscoreServerOptions.MaxRequestBytes), nameof(HighscoreServerOptions.MaxConnections),
        nameof(HighscoreServerOptions.MaxConnectionsPerAddress), nameof(HighscoreServerOptions.IdleTimeoutSeconds),
    ];

    /// <summary>Options with every setting the configuration names; the rest keep their defaults.</summary>
    public static HighscoreServerOptions Read(IConfiguration configuration)
    {
        var options = new HighscoreServerOptions();
        var section = configuration.GetSection(Section);
        // A missing or empty value keeps the default folder, while one of only spaces replaces it
        // and is refused by Validate unless PostgreSQL is used.
        options.DataFolder = section[nameof(options.DataFolder)] is { Length: > 0 } folder ? folder : options.DataFolder;
        // Only a missing value falls back here. An empty one is kept, and ListenAddress.ParseAll
        // later reports the setting as empty.
        options.ListenUrl = section[nameof(options.ListenUrl)] ?? options.ListenUrl;
        options.PostgresConnectionString = NullIfEmpty(section[nameof(options.PostgresConnectionString)]);
        options.LatestVersion = NullIfEmpty(section[nameof(options.LatestVersion)]);
        // The current value is passed as the fallback, so the defaults are written only in
        // HighscoreServerOptions.
        options.HashConstant = Integer(section, nameof(options.HashConstant), options.HashConstant);
        options.MaxScorePerSecond = Integer(section, nameof(options.MaxScorePerSecond), options.MaxScorePerSecond);
        options.MaxPlayTimeSeconds = Integer(section, nameof(options.MaxPlayTimeSeconds), options.MaxPlayTimeSeconds);
        options.SubmitsPerMinute = Integer(section, nameof(options.SubmitsPerMinute), options.SubmitsPerMinute);
        options.ListsPerMinute = Integer(section, nameof(options.ListsPerMinute), options.ListsPerMinute);
        options.MaxListAmount = Integer(section, nameof(options.MaxListAmount), options.MaxListAmount);
        options.MaxRequestBytes = Integer(section, nameof(options.MaxRequestBytes), options.MaxRequestBytes);
        options.MaxConnections = Integer(section, nameof(options.MaxConnections), options.MaxConnections);
        options.MaxConnectionsPerAddress = Integer(section, nameof(options.MaxConnectionsPerAddress), options.MaxConnectionsPerAddress);
        options.IdleTimeoutSeconds = Integer(section, nameof(options.IdleTimeoutSeconds), options.IdleTimeoutSeconds);
        // A misspelt setting would otherwise be left at its default without a word.
        foreach (var child in section.GetChildren())
            if (!Names.Contains(child.Key, StringComparer.OrdinalIgnoreCase))
                throw new FormatException($"there is no setting {Section}:{child.Key} (the settings are {string.Join(", ", Names)}).");
        // Numbers are parsed before the names are checked, so with both a bad number and a
        // misspelt name the number is reported.
        return options;
    }

    /// <summary>
    /// Other text is returned untrimmed: " 1.2 " stays five characters long, and Validate counts
    /// them all.
    /// </summary>
    static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>
    /// A blank value counts as not set and gives the fallback, so an empty environment variable
    /// does no harm.
    /// </summary>
    static int Integer(IConfigurationSection section, string key, int fallback)
    {
        string? text = section[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        // The number style allows no white space, hence the Trim. " -5 " gives -5, which Validate
        // may still refuse, while "1.5", "1,000" and 3000000000, which overflows an int, throw.
        return int.TryParse(text.Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"the setting {Section}:{key} must be a whole number, not \"{text}\".");
    }
}
