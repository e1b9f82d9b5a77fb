/*
 * Loads and draws score tables in one cycle: LoadList clears the shared rows and posts a form, the
 * GetText routine waits for the reply and passes it to TryParse, and Show draws the result. Each
 * list keeps its own downloaded players, so switching between lists needs no new request; Show
 * only resets the shared rows and refills them. Show also sets showOnLoad on the list it drew and
 * clears it on its siblings, which decides whose finished download may draw. The language flag,
 * last name and last score are static, so they are common to all lists and outlast a screen.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// One highscore list downloaded from the online service and shown in a scrolling list of rows.
/// Several lists may sit on one object (the same game over different periods); they share its
/// rows and buttons and show one at a time. Also holds what the score submission shares: the
/// player's last final score, the name entered last and the language flag.
/// </summary>
public class Highscores : Behaviour
{
    /// <summary>Protocol version sent as "version_comp".</summary>
    public const int VERSION = 1;

    public const string LoadingRussian = "Загрузка...";
    public const string LoadingEnglish = "Loading...";
    public const string ErrorRussian = "Ошибка. Сервер не доступен\nПроверьте подключение к интернету";
    public const string ErrorEnglish = "Error. Server is not available\nCheck your internet connection";

    /// <summary>What marks a reply of the service.</summary>
    public const string ReplyMarker = "players:";

    public string ID = "";
    public string URL = "http://";
    public string game = "game";
    public int days;
    public int amount = 10;
    public Text? status;
    public ElementHighscores? elementOfList;
    public ElementHighscores? elementCurrentPlayer;
    public RectTransform? containerList;
    public Button? buttonLoad;
    public Button? buttonShow;
    public Button? buttonGroup;
    /// <summary>
    /// Whether a load draws its loading text and result by itself. Show rewrites it on every list
    /// of the object, so the inspector value holds only until the first Show.
    /// </summary>
    public bool showOnLoad;
    /// <summary>Download the list whenever the screen holding it is shown.</summary>
    public bool loadOnActivation;
    public UiEvent completedLoad = new();
    public UiEvent errorLoad = new();

    // The final score is kept multiplied by an odd factor, which has an inverse modulo 2^32, so
    // every int reads back unchanged however the product wraps.
    const int Factor = 0x2C9B;
    /// <summary>
    /// With the factor 11419, a score of 1,000,000 is stored as -1,465,901,888 after wrapping, and
    /// multiplying by this inverse, again modulo 2^32, gives 1,000,000 back.
    /// </summary>
    static readonly int FactorInverse = Inverse(Factor);
    /// <summary>
    /// Holds the product, not the score; go through the scores property. Zero is the same in both
    /// forms, so a fresh or reset field reads as a score of 0.
    /// </summary>
    static int _scores;

    public static string currentPlayerName = "";
    public static bool russian = true;
    static bool languageChecked;

    PlayerElement[] showPlayers = Array.Empty<PlayerElement>();
    Highscores[] highscores = Array.Empty<Highscores>();
    string showTextServer = "";
    /// <summary>
    /// The routine of the latest download, kept so that a new load can stop it.
    /// </summary>
    Routine? connect;
    bool started;
    bool activating;

    static Highscores()
    {
        // Returns the static fields to their starting values. FactorInverse is left out because it
        // is a constant result; a new mutable static field needs a line here too.
        StaticState.Register(static () =>
        {
            _scores = 0;
            currentPlayerName = "";
            russian = true;
            languageChecked = false;
        });
    }

    /// <summary>The player's last final score.</summary>
    public static int scores
    {
        get => unchecked(_scores * FactorInverse);
        set => _scores = unchecked(value * Factor);
    }

    /// <summary>Rows received by the last download.</summary>
    public IReadOnlyList<PlayerElement> Players => showPlayers;

    /// <summary>The text the list shows when it has no rows (loading, an error, the reply).</summary>
    public string StatusText => showTextServer;

    protected override void Awake()
    {
        ApplyLanguageRule();
        // Zero and negative amounts become 1, so the form asks for at least one row and Show has a
        // positive row target.
        if (amount < 2) amount = 1;
        if (status.Exists()) status.Content = "";
        if (buttonLoad.Exists()) buttonLoad.OnClick.AddListener(LoadList);
        if (buttonShow.Exists()) buttonShow.OnClick.AddListener(ShowAsInsert);
        if (buttonGroup.Exists()) buttonGroup.OnClick.AddListener(ShowAsGroup);
    }

    protected override void OnEnable()
    {
        // The first activation comes before Start, which does the first load itself, so started
        // keeps that load from running twice. The activating flag stops LoadList from calling
        // itself through its own SetActive.
        if (loadOnActivation && started && !activating) LoadList();
    }

    protected override void Start()
    {
        started = true;
        ResetList();
        if (loadOnActivation) LoadList();
    }

    protected override void OnDestroy()
    {
        if (buttonLoad.Exists()) buttonLoad.OnClick.RemoveListener(LoadList);
        if (buttonShow.Exists()) buttonShow.OnClick.RemoveListener(ShowAsInsert);
        if (buttonGroup.Exists()) buttonGroup.OnClick.RemoveListener(ShowAsGroup);
    }

    /// <summary>
    /// The language of the online texts and of the "russian" field: the player's language
    /// setting when there is one; otherwise Russian stays only where the desktop speaks Russian,
    /// Ukrainian or Belarusian, and once off it is off for good.
    /// </summary>
    public static void ApplyLanguageRule()
    {
        // The desktop language is looked at once and can only switch the flag off. The saved
        // setting below is read at every call and wins: on an English desktop with Russian chosen,
        // the flag goes false, then true.
        if (!languageChecked)
        {
            languageChecked = true;
            if (Application.SystemLanguage is not ("ru" or "uk" or "be")) russian = false;
        }
        string chosen = Preferences.GetString(SimpleLocalisation.KeyLanguage, "");
        if (chosen is SimpleLocalisation.Russian or SimpleLocalisation.English) russian = chosen == SimpleLocalisation.Russian;
    }

    /// <summary>
    /// Empties the shared view but keeps showPlayers and the status text, so Show can call this
    /// first and then refill the rows. Buttons of every list on the object are enabled again, which
    /// lets Show disable just the pair of the list it draws.
    /// </summary>
    public void ResetList()
    {
        highscores = GetComponents<Highscores>();
        foreach (var list in highscores)
        {
            if (list.buttonGroup.Exists()) list.buttonGroup.Interactable = true;
            if (list.buttonShow.Exists()) list.buttonShow.Interactable = true;
        }
        if (elementCurrentPlayer.Exists())
        {
            elementCurrentPlayer.Clear();
            elementCurrentPlayer.GameObject.SetActive(false);
        }
        if (elementOfList.Exists())
        {
            elementOfList.Clear();
            foreach (var row in Rows())
            {
                row.Clear();
                row.GameObject.SetActive(false);
            }
        }
        if (containerList.Exists()) containerList.SizeDelta = new Vector2(containerList.SizeDelta.X, 10);
    }

    public void LoadList()
    {
        ApplyLanguageRule();
        ResetList();
        activating = true;
        // Activation can run OnEnable at once. The finally clears the flag even if a handler
        // throws; left set, it would block every later load on activation.
        try { GameObject.SetActive(true); }
        finally { activating = false; }
        showTextServer = russian ? LoadingRussian : LoadingEnglish;
        showPlayers = Array.Empty<PlayerElement>();
        // The players were just emptied, so this Show takes its status branch and displays the
        // loading text.
        if (showOnLoad) Show();

        var form = new WebForm();
        form.AddField("game", game);
        form.AddField("version", Application.Version);
        form.AddField("days", days);
        form.AddField("version_comp", VERSION);
        form.AddField("amount", amount);
        form.AddField("russian", OnlineServices.RussianField(russian));
        // Drops a download still under way, so a late reply to an earlier request cannot overwrite
        // the newer one.
        StopRoutine(connect);
        connect = StartRoutine(GetText(form));
    }

    IEnumerator GetText(WebForm form)
    {
        Log.Info(ID + ".GetText()");
        // The address is looked up only after this wait, so the order of the two steps matters.
        yield return OnlineServices.WaitForAddress();
        var post = FormPost.Send(OnlineServices.AddressOf(URL), form);
        yield return post;
        showTextServer = post.Text;
        if (post.Error is null && post.Text.Contains(ReplyMarker, StringComparison.Ordinal))
        {
            string rest = post.Text.Replace(ReplyMarker, "", StringComparison.Ordinal);
            showTextServer = rest;
            // A marked reply without "names" is treated as a message from the service: errorLoad
            // fires, yet the message itself stays as the status text. Only a reply that has
            // "names" and fails to parse is logged as a warning.
            if (rest.Contains("\"names\":", StringComparison.Ordinal) && TryParse(rest, out var rows))
            {
                showPlayers = rows;
                // Listeners run before the ID line is put in front of the status text and before
                // Show, so they find Players already filled but the rows not yet redrawn.
                completedLoad.Invoke();
            }
            else
            {
                if (rest.Contains("\"names\":", StringComparison.Ordinal))
                    Log.Warning(ID + ": the list could not be read:\n" + rest);
                showPlayers = Array.Empty<PlayerElement>();
                errorLoad.Invoke();
            }
        }
        else
        {
            Log.Info(ID + "/connect.error:" + post.Error + "\n" + post.Text);
            showPlayers = Array.Empty<PlayerElement>();
            errorLoad.Invoke();
            showTextServer = russian ? ErrorRussian : ErrorEnglish;
        }
        showTextServer = ID + "\n" + showTextServer;
        if (showOnLoad) Show();
    }

    /// <summary>
    /// Reads {"names": [{"position", "name", "scores"}, ...]}; missing fields read as 0 or "".
    /// Anything else (a page from a proxy, a cut-off body, a field of the wrong kind) is no list.
    /// </summary>
    public static bool TryParse(string json, out PlayerElement[] rows)
    {
        rows = Array.Empty<PlayerElement>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (!doc.RootElement.TryGetProperty("names", out var names)) return false;
            // A null list counts as a valid empty one, just as [] does, so the load completes with
            // no rows.
            if (names.ValueKind == JsonValueKind.Null) return true;
            if (names.ValueKind != JsonValueKind.Array) return false;
            var list = new List<PlayerElement>(names.GetArrayLength());
            foreach (var item in names.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return false;
                int position = 0, score = 0;
                string name = "";
                // A missing or null field keeps its 0. A number such as 1.5 or one beyond an int
                // makes TryGetInt32 return false, while a string such as "1" makes it throw
                // InvalidOperationException, caught below. Either way one bad row rejects the
                // whole list.
                if (item.TryGetProperty("position", out var p) && p.ValueKind != JsonValueKind.Null && !p.TryGetInt32(out position)) return false;
                if (item.TryGetProperty("scores", out var s) && s.ValueKind != JsonValueKind.Null && !s.TryGetInt32(out score)) return false;
                if (item.TryGetProperty("name", out var n) && n.ValueKind != JsonValueKind.Null)
                {
                    if (n.ValueKind != JsonValueKind.String) return false;
                    name = n.GetString() ?? "";
                }
                list.Add(new PlayerElement(position, name, score));
            }
            // Assigned only once every row has been read, so a failed parse hands back an empty
            // array, not part of a list.
            rows = list.ToArray();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    public void Show()
    {
        ResetList();
        int n = showPlayers.Length;
        if (n > 0)
        {
            if (status.Exists()) status.Content = "";
            var rows = elementOfList.Exists() ? Rows() : new List<ElementHighscores>();
            if (elementOfList.Exists())
            {
                var template = elementOfList;
                var rect = template.GetTransform();
                float height = rect.Exists() ? rect.Height : 0;
                var start = rect.Exists() ? rect.AnchoredPosition : Vector2.Zero;
                // Adds copies until there are amount rows; rows made by earlier calls are found by
                // Rows and reused. The template is index 0, so with a height of 30 the copy at
                // index 2 sits 60 below it.
                while (rows.Count < amount)
                {
                    int index = rows.Count;
                    var copy = World.Instantiate(template, template.Transform.Parent);
                    copy.Name = template.Name + "-" + NumberText.Format(index);
                    var copyRect = copy.GetTransform();
                    if (copyRect.Exists()) copyRect.AnchoredPosition = start - new Vector2(0, index * height);
                    copy.Clear();
                    copy.GameObject.SetActive(false);
                    rows.Add(copy);
                }
            }

            bool ownShown = false;
            // The player's own result gets the separate row only when a name and a positive score
            // are known. Without that row ownShown stays false, and no list row is marked either.
            if (elementCurrentPlayer.Exists() && currentPlayerName.Length > 0 && scores > 0)
            {
                elementCurrentPlayer.GameObject.SetActive(true);
                elementCurrentPlayer.SetFields("", currentPlayerName, scores, true);
                ownShown = true;
            }
            int shown = 0;
            // Stops at the shorter of the two: with 10 rows and 12 players the last two are not
            // drawn, and with 4 players the other rows stay hidden from ResetList.
            for (int j = 0; j < rows.Count && j < n; j++)
            {
                var row = rows[j];
                var player = showPlayers[j];
                row.GameObject.SetActive(true);
                row.SetFields(player.position, player.name, player.scores, false);
                shown++;
                // The own result is in the list, so its row is marked and the separate one hidden.
                // Clearing ownShown keeps a second row with the same name and score from being
                // marked.
                if (ownShown && player.name == currentPlayerName && player.scores == scores)
                {
                    row.Selected(true);
                    elementCurrentPlayer!.Clear();
                    elementCurrentPlayer.GameObject.SetActive(false);
                    ownShown = false;
                }
            }

            if (containerList.Exists())
            {
                float rowHeight = elementOfList.Exists() && elementOfList.GetTransform() is { } r ? r.Height : 0;
                containerList.AnchoredPosition = Vector2.Zero;
                // The height follows the rows actually filled, for example 7 rows of 30 give 210,
                // so the list does not scroll into hidden rows.
                containerList.SizeDelta = new Vector2(containerList.SizeDelta.X, MathF.Floor(shown * rowHeight));
                var scroll = containerList.GetComponentInParent<ScrollRect>();
                if (scroll.Exists()) scroll.ScrollToTop();
            }
        }
        else if (status.Exists())
        {
            status.Content = showTextServer;
        }

        // A disabled button stands for the current choice, which ShowAsInsert and ShowAsGroup read
        // back. Lists whose two fields hold the same button, or none, take no part in this.
        if (buttonShow != buttonGroup)
        {
            if (buttonShow.Exists()) buttonShow.Interactable = false;
            if (buttonGroup.Exists()) buttonGroup.Interactable = false;
        }
        // A sibling whose download ends later then stores its players without drawing over this
        // list.
        foreach (var list in GetComponents<Highscores>()) list.showOnLoad = list == this;
    }

    /// <summary>The rows under the template's parent (inactive ones too), the template first.</summary>
    List<ElementHighscores> Rows()
    {
        var rows = new List<ElementHighscores>();
        var parent = elementOfList!.Transform.Parent;
        if (parent is null)
        {
            rows.Add(elementOfList);
            return rows;
        }
        foreach (var child in parent.Children)
            if (child.GameObject.GetComponent<ElementHighscores>() is { } row && row.Exists()) rows.Add(row);
        return rows;
    }

    public void LoadHighscores()
    {
        foreach (var list in GetComponents<Highscores>()) list.LoadList();
    }

    public void LoadHighscores(string id)
    {
        foreach (var list in GetComponents<Highscores>()) if (list.ID == id) list.LoadList();
    }

    /// <summary>
    /// Each Show clears the shared rows, so with several lists the last one drawn stays visible.
    /// </summary>
    public void ShowHighscores()
    {
        foreach (var list in GetComponents<Highscores>()) list.Show();
    }

    public void ShowHighscores(string id)
    {
        foreach (var list in GetComponents<Highscores>()) if (list.ID == id) list.Show();
    }

    /// <summary>
    /// Runs for every list listening to the clicked button, and only the one whose group button is
    /// already the disabled, current one draws itself. With lists for two games and two periods, a
    /// click on a period thus keeps the game. A missing group button counts as current.
    /// </summary>
    public void ShowAsInsert()
    {
        if (buttonShow != buttonGroup && !Usable(buttonGroup)) Show();
    }

    /// <summary>
    /// The mirror case: the group button was clicked, and the list whose buttonShow is current
    /// draws itself.
    /// </summary>
    public void ShowAsGroup()
    {
        if (buttonShow != buttonGroup && !Usable(buttonShow)) Show();
    }

    static bool Usable(Button? button) => button.Exists() && button.Interactable;

    static int Inverse(int odd)
    {
        // Newton's iteration doubles the correct low bits each step: 5 steps cover 32.
        int x = odd;
        for (int i = 0; i < 5; i++) x = unchecked(x * (2 - odd * x));
        return x;
    }
}
