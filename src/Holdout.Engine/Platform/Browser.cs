using System.Diagnostics;

namespace Holdout.Engine;

/// <summary>
/// Opens a web address in the desktop's browser. Only absolute http and https addresses are
/// accepted, and the opener is started directly with the address as its one argument — never
/// through a shell — so an address cannot run a command or open a local file.
/// </summary>
public static class Browser
{
    static Action<Uri> opener = OpenWithDesktop;

    static Browser()
    {
        StaticState.Register(() =>
        {
            opener = OpenWithDesktop;
            folderOpener = OpenFolderWithDesktop;
            programForTests = null;
        });
    }

    /// <summary>Replaces how an accepted address is opened (tests; a platform without a desktop).</summary>
    public static Action<Uri> Opener
    {
        get => opener;
        set => opener = value ?? OpenWithDesktop;
    }

    /// <summary>The address as an absolute http or https URI with a host, or null.</summary>
    public static Uri? ParseWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }

    /// <summary>Opens the address; false (and a warning) for an address that is not http or https or when the opener fails.</summary>
    public static bool Open(string? address)
    {
        var uri = ParseWebAddress(address);
        if (uri is null)
        {
            Log.Warning($"Browser: \"{address}\" is not an http or https address; not opened.");
            return false;
        }
        try
        {
            opener(uri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"Browser: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Shows a folder in the desktop's file manager; false (and a warning) when it is not an
    /// existing folder or the opener fails. The opener gets the full path as its one argument,
    /// never through a shell.
    /// </summary>
    public static bool OpenFolder(string? folder)
    {
        string full;
        try
        {
            if (string.IsNullOrWhiteSpace(folder) || !Directory.Exists(folder))
            {
                Log.Warning($"Browser: \"{folder}\" is not a folder; not opened.");
                return false;
            }
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Warning($"Browser: \"{folder}\" is not a folder ({e.Message}); not opened.");
            return false;
        }
        try
        {
            folderOpener(full);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"Browser: could not open the folder {full}: {e.Message}");
            return false;
        }
    }

    static Action<string> folderOpener = OpenFolderWithDesktop;

    /// <summary>Replaces how an accepted folder is opened (tests; a platform without a desktop).</summary>
    public static Action<string> FolderOpener
    {
        get => folderOpener;
        set => folderOpener = value ?? OpenFolderWithDesktop;
    }

    static void OpenFolderWithDesktop(string folder)
    {
        var start = new ProcessStartInfo(DesktopOpener) { UseShellExecute = false };
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start);
    }

    /// <summary>The program that opens an address on this desktop: xdg-open, open, or explorer.</summary>
    public static string DesktopOpener => programForTests ??
        (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    /// <summary>Set by tests to a stand-in program that records its arguments.</summary>
    internal static string? programForTests;

    static void OpenWithDesktop(Uri uri)
    {
        var start = new ProcessStartInfo(DesktopOpener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
    }
}
