namespace Holdout.Engine;

/// <summary>
/// The per-user folder for saves, settings, screenshots and logs:
/// $XDG_DATA_HOME/holdout (or ~/.local/share/holdout), %APPDATA%\Holdout,
/// ~/Library/Application Support/Holdout; the app's --data-dir overrides it.
/// </summary>
public static class PersistentData
{
    static string? folder;

    /// <summary>The folder path; created on first use.</summary>
    public static string Folder
    {
        get
        {
            folder ??= DefaultFolder();
            Directory.CreateDirectory(folder);
            return folder;
        }
        set => folder = Path.GetFullPath(value);
    }

    /// <summary>The full path of a file in the folder. Only plain file names are accepted.</summary>
    public static string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return Path.Combine(Folder, fileName);
    }

    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Holdout");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Holdout");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, "holdout");
    }
}
