namespace Holdout.Engine;

/// <summary>
/// Where the shipped content lives: tuning tables under "data/" beside the executable (the
/// content project copies them there) and art and sound in the one assets folder that
/// <see cref="Assets.Root"/> finds.
/// </summary>
public static class ContentFiles
{
    /// <summary>The folder holding "data/" and "assets/"; the executable's folder unless a test moves it.</summary>
    public static string Root { get; set; } = AppContext.BaseDirectory;

    public static string DataFolder => Path.Combine(Root, "data");
    public static string AssetsFolder => Assets.Root;

    /// <summary>A file under "data/"; the name may not leave that folder.</summary>
    public static string DataPath(string relative) => Inside(DataFolder, relative);

    /// <summary>A file under "assets/" (e.g. "sheets/zombie.png"); the path may not leave that folder.</summary>
    public static string AssetPath(string relative) => Inside(AssetsFolder, relative);

    static string Inside(string folder, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' points outside {folder}.", nameof(relative));
        return full;
    }
}
