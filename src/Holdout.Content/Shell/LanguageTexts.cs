using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The screens are written in both languages as "English · Русский"; once a scene is loaded,
/// every such text shows the player's language only. A text with one middle dot and a space on
/// each side is a pair; anything else is left as it is.
/// </summary>
public static class LanguageTexts
{
    public const string Separator = " · ";

    static bool installed;

    static LanguageTexts()
    {
        StaticState.Register(static () => installed = false);
    }

    /// <summary>Picks the player's half of a two-language text; other texts come back as they are.</summary>
    public static string Pick(string text)
    {
        int at = text.IndexOf(Separator, StringComparison.Ordinal);
        if (at < 0 || text.IndexOf(Separator, at + Separator.Length, StringComparison.Ordinal) >= 0) return text;
        if (SimpleLocalisation.isRussia()) return text[(at + Separator.Length)..];
        // A caption a value is appended to ends in a space: the English half keeps it too.
        var trailing = text[text.TrimEnd().Length..];
        return text[..at].TrimEnd() + trailing;
    }

    /// <summary>Every text of <paramref name="root"/> and below, inactive ones too.</summary>
    public static void Apply(GameObject root)
    {
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true)) text.Content = Pick(text.Content);
        foreach (var text in root.GetComponentsInChildren<TextRenderer>(includeInactive: true)) text.Text = Pick(text.Text);
    }

    /// <summary>From now on every loaded scene shows the player's language.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        SceneManager.SceneLoaded += scene =>
        {
            foreach (var root in scene.Roots.ToArray()) Apply(root);
        };
    }
}
