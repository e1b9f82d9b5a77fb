namespace Holdout.Engine;

/// <summary>Process-level facts and requests: quitting, the version text.</summary>
public static class Application
{
    /// <summary>The game's version text, set by the app at start.</summary>
    public static string Version { get; set; } = "1.0";

    /// <summary>True in a design-time editor; always false in the game.</summary>
    public static bool IsEditor => false;

    /// <summary>
    /// The two-letter code of the player's language ("en", "ru"), from the desktop's language
    /// settings at start; the app or a test may set it.
    /// </summary>
    public static string SystemLanguage
    {
        get => systemLanguage ??= System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        set => systemLanguage = value;
    }
    static string? systemLanguage;

    /// <summary>Whether the game's window has the keyboard focus (always, without a window).</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>The backend reports the window's focus each frame.</summary>
    internal static void ReportFocus(bool focused) => isFocused = focused;

    public static bool QuitRequested { get; private set; }

    /// <summary>True while <see cref="Shutdown"/> takes the objects down: a destruction call can tell closing the game from a scene change.</summary>
    public static bool IsShuttingDown { get; private set; }

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// What the host does once the frame loop has stopped: every object, those kept across scene
    /// loads included, goes down with its deactivation and destruction calls, and then the
    /// preferences are saved.
    /// </summary>
    public static void Shutdown()
    {
        IsShuttingDown = true;
        SceneManager.UnloadAll();
        Preferences.Save();
    }

    internal static void Reset()
    {
        QuitRequested = false;
        IsShuttingDown = false;
        systemLanguage = null;
        isFocused = true;
    }
}
