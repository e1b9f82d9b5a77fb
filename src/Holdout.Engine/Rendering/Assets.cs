namespace Holdout.Engine;

/// <summary>
/// Where the game's files (fonts, sprites, sounds) are found: the folder set here, else "assets"
/// under <see cref="ContentFiles.Root"/> (beside the program, or a test's fixture folder), else
/// the folder named by HOLDOUT_ASSETS or the nearest "assets" folder above the program (a run
/// from the source tree).
/// </summary>
public static class Assets
{
    static string? root;
    static string? located;

    public static string Root
    {
        get
        {
            if (root is not null) return root;
            var beside = Path.Combine(ContentFiles.Root, "assets");
            return Directory.Exists(beside) ? beside : located ??= Locate();
        }
        set => root = value;
    }

    /// <summary>A file under the assets folder (e.g. "sprites/ui.json"); the path may not leave that folder.</summary>
    public static string PathOf(string relativePath) => ContentFiles.AssetPath(relativePath);

    /// <summary>The bytes of an asset file; one that cannot be read throws a <see cref="FileNotFoundException"/> naming it as a <paramref name="kind"/> ("Font", "Sound").</summary>
    internal static byte[] ReadAllBytes(string assetPath, string kind)
    {
        string full = PathOf(assetPath);
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"{kind} '{assetPath}' could not be read from {full}: {e.Message}", full, e);
        }
    }

    static string Locate()
    {
        var fromEnv = Environment.GetEnvironmentVariable("HOLDOUT_ASSETS");
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(fromEnv)) return fromEnv;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
