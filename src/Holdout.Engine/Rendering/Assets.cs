namespace Holdout.Engine;

/// <summary>
/// Where the game's files (fonts, sprites, sounds) are found: the folder "assets" beside the
/// program, else the nearest "assets" folder above it (a run from the source tree), or the
/// folder named by HOLDOUT_ASSETS.
/// </summary>
public static class Assets
{
    static string? root;

    public static string Root
    {
        get => root ??= Locate();
        set => root = value;
    }

    public static string PathOf(string relativePath) => Path.Combine(Root, relativePath);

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
