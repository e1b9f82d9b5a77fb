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

    /// <summary>
    /// Makes the folder if it is not there and checks that the game can keep files in it; throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> saying why not. A
    /// folder whose permissions let nobody write in it counts as read-only even for a user who
    /// could write there anyway: the player marked it so.
    /// </summary>
    public static void EnsureWritable()
    {
        var dir = Folder;
        if (!OperatingSystem.IsWindows()
            && (File.GetUnixFileMode(dir) & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0)
            throw new UnauthorizedAccessException($"'{dir}' is read-only");
        var probe = Path.Combine(dir, $".holdout-write-check-{NumberText.Format(Environment.ProcessId)}.tmp");
        try
        {
            using var _ = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UnauthorizedAccessException($"no file can be made in '{dir}': {e.Message}", e);
        }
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
