using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Puts a text in the player's language into the text on its own object, once, and goes. The
/// language is the "language" preference ("ru" or "en"), the desktop's language when unset.
/// </summary>
public class SimpleLocalisation : Behaviour
{
    /// <summary>Preferences key of the language: "ru" or "en".</summary>
    public const string KeyLanguage = "language";
    public const string Russian = "ru", English = "en";

    /// <summary>The Russian text.</summary>
    public string russian = "";
    /// <summary>The English text; the text already on the object stays when it is empty.</summary>
    public string eng = "";

    /// <summary>Not used.</summary>
    public static bool english;

    Text? uiText;
    bool applied;

    static SimpleLocalisation()
    {
        StaticState.Register(static () => english = false);
    }

    /// <summary>The language texts follow: the stored choice, else Russian on a Russian desktop and English elsewhere.</summary>
    public static string Language
    {
        get
        {
            var stored = Preferences.GetString(KeyLanguage, "");
            return stored is Russian or English ? stored : DefaultLanguage;
        }
        set => Preferences.SetString(KeyLanguage, value == Russian ? Russian : English);
    }

    public static string DefaultLanguage => Application.SystemLanguage == Russian ? Russian : English;

    public static bool isRussia() => Language == Russian;

    /// <summary>The text of <paramref name="ru"/> or <paramref name="en"/> in the player's language.</summary>
    public static string Pick(string en, string ru) => isRussia() ? ru : en;

    protected override void Awake() => Apply();

    protected override void OnEnable() => Apply();

    void Apply()
    {
        if (applied) return;
        applied = true;
        uiText = GetComponent<Text>();
        if (uiText.Exists())
        {
            var wanted = isRussia() ? russian : eng;
            // Designer formatting around a text that is already there survives.
            if (wanted.Length > 0 && !uiText.Content.Contains(wanted, StringComparison.Ordinal)) uiText.Content = wanted;
        }
        World.Destroy(this);
    }
}
