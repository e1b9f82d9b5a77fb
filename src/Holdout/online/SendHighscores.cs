using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The form that sends a final score to the online table under a name of the player's choice:
/// a name field, a send button, the score, and three screens (form, sending, error). The post
/// carries two digests and a text describing the session; after it is taken, the highscore
/// lists are loaded again and show the new row.
/// </summary>
public class SendHighscores : Behaviour
{
    public const string ErrorRussian = "Ошибка. Сервер не доступен";
    public const string ErrorEnglish = "Error. Server is not available";

    /// <summary>Preferences-store keys.</summary>
    public const string NameKey = "currentPlayerName";
    public const string TimeGameKey = "SendHighscores_TimeGame";

    /// <summary>Added into the "hash" sum; the service must use the same (set from the tables at start).</summary>
    public static int hashConstant = 73129;

    /// <summary>Id of the form that may send the current result.</summary>
    public static string idForm = "";
    /// <summary>The "data" text.</summary>
    public static string addonStringInfo = "";
    /// <summary>The next <see cref="AddonInfo(string, string)"/> starts a new "data" text.</summary>
    public static bool addonStringReset;
    public static string showHigscoresScene = "";

    public string id = "";
    public string URL = "http://";
    public string game = "game";
    public InputField? playerName;
    public Button? buttonSend;
    public Text? scoresDisplay;
    public GameObject? screenFrom;
    public GameObject? screenSending;
    public GameObject? screenError;
    public Text? errorDisplay;
    public Highscores? highscores;
    public string showHighscores = "";
    public UiEvent errorLoad = new();
    public UiEvent completedLoad = new();

    Button? buttonBackError;
    int timeGame;
    Routine? connect;
    bool sent;
    Action<string>? enterName;

    static SendHighscores()
    {
        StaticState.Register(static () =>
        {
            hashConstant = 73129;
            idForm = "";
            addonStringInfo = "";
            addonStringReset = false;
            showHigscoresScene = "";
        });
    }

    /// <summary>Play time sent with the score, in seconds.</summary>
    public int TimeGame => timeGame;

    /// <summary>True while this form is the one that may send the current result.</summary>
    public bool IsCurrent => id == idForm;

    // ---- the "data" text ----

    public static void ResetAddonInfo() => addonStringInfo = "";

    /// <summary>Appends "name: value," with both trimmed and commas turned into full stops; an empty one is left out.</summary>
    public static void AddonInfo(string name, string value)
    {
        if (addonStringReset)
        {
            ResetAddonInfo();
            addonStringReset = false;
        }
        name = (name ?? "").Trim();
        value = (value ?? "").Trim();
        if (name.Length == 0 || value.Length == 0) return;
        addonStringInfo += name.Replace(',', '.') + ": " + value.Replace(',', '.') + ",";
    }

    public static void AddonInfo(string name, int value) => AddonInfo(name, NumberText.Format(value));

    public static void AddonInfo(string name, float value) => AddonInfo(name, NumberText.Format(value));

    /// <summary>Appends <paramref name="value"/> as it is.</summary>
    public static void AddonInfo(string value) => addonStringInfo += value;

    /// <summary>A final game over: the score to send; no form may send it.</summary>
    public static void GameOver(int scores) => GameOver(scores, "");

    /// <summary>A final game over: the score to send and the form that may send it.</summary>
    public static void GameOver(int scores, string idForm)
    {
        addonStringReset = true;
        SendHighscores.idForm = idForm ?? "";
        Highscores.scores = scores;
    }

    // ---- digests ----

    /// <summary>"hash": MD5 of game + version + the 32-bit (wrapping) sum of play time, score and the constant.</summary>
    public static string ScoreHash(string game, string version, int timeGame, int scores, int constant)
        => Md5Hex(game + version + NumberText.Format(unchecked(timeGame + scores + constant)));

    /// <summary>"hash_data": MD5 of game + version + the "data" text.</summary>
    public static string DataHash(string game, string version, string data) => Md5Hex(game + version + data);

    // The service's protocol fixes MD5: it guards against casual edits, not against an attacker.
#pragma warning disable CA5351
    static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351

    /// <summary>The fields of the submission, in the order the service reads them.</summary>
    public WebForm BuildForm(string name)
    {
        string version = Application.Version;
        int score = Highscores.scores;
        var form = new WebForm();
        form.AddField("game", game);
        form.AddField("version", version);
        form.AddField("name", name);
        form.AddField("scores", score);
        form.AddField("time_game", timeGame);
        form.AddField("hash", ScoreHash(game, version, timeGame, score, hashConstant));
        form.AddField("russian", OnlineServices.RussianField(Highscores.russian));
        form.AddField("data", addonStringInfo);
        form.AddField("hash_data", DataHash(game, version, addonStringInfo));
        return form;
    }

    // ---- the form ----

    /// <summary>Adds this process's time mark to the stored play-time figure and takes the sum.</summary>
    void UpdateTimeGame()
    {
        timeGame = unchecked(Preferences.GetInt(TimeGameKey, 0) + TimeMark.Now());
        if (timeGame < 0) timeGame = int.MaxValue;
        Preferences.SetInt(TimeGameKey, timeGame);
    }

    protected override void Start()
    {
        Highscores.ApplyLanguageRule();
        UpdateTimeGame();
        if (buttonSend.Exists()) buttonSend.OnClick.AddListener(SendResult);
        Highscores.currentPlayerName = Preferences.GetString(NameKey, Highscores.currentPlayerName);
        if (playerName.Exists())
        {
            playerName.CharacterLimit = PlayerName.MaxLength;
            playerName.SetTextWithoutNotify(Highscores.currentPlayerName);
            enterName = EnterName;
            playerName.OnValueChanged.AddListener(enterName);
            EnterName(playerName.Text);
        }
        ShowScore();
        if (errorDisplay.Exists()) errorDisplay.Content = "";
        if (screenError.Exists())
        {
            buttonBackError = screenError.GetComponentInChildren<Button>(includeInactive: true);
            if (buttonBackError.Exists()) buttonBackError.OnClick.AddListener(ShowScreenForm);
        }
        ShowScreenForm();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the current result on the form screen (when this form may send it).</summary>
    public void Refresh()
    {
        if (!IsCurrent) return;
        ShowScore();
        if (playerName.Exists()) EnterName(playerName.Text);
        ShowScreenForm();
    }

    void ShowScore()
    {
        if (scoresDisplay.Exists()) scoresDisplay.Content = NumberText.Format(Highscores.scores);
    }

    protected override void OnDestroy()
    {
        if (buttonSend.Exists()) buttonSend.OnClick.RemoveListener(SendResult);
        if (playerName.Exists() && enterName is not null) playerName.OnValueChanged.RemoveListener(enterName);
        if (buttonBackError.Exists()) buttonBackError.OnClick.RemoveListener(ShowScreenForm);
        if (Highscores.currentPlayerName is not null) Preferences.SetString(NameKey, Highscores.currentPlayerName);
        if (timeGame == 0) UpdateTimeGame();
        Preferences.Save();
    }

    /// <summary>The send button is usable while the name keeps the table's rule and there is a score.</summary>
    public void EnterName(string value)
    {
        if (!IsCurrent) return;
        if (buttonSend.Exists()) buttonSend.Interactable = !sent && PlayerName.IsValid(value) && Highscores.scores > 0;
    }

    public void ShowScreenForm() => ShowScreens(form: true, sending: false, error: false);

    public void ShowScreenError(string textError)
    {
        ShowScreens(form: false, sending: false, error: true);
        if (errorDisplay.Exists()) errorDisplay.Content = textError;
    }

    void ShowScreens(bool form, bool sending, bool error)
    {
        if (screenFrom.Exists()) screenFrom.SetActive(form);
        if (screenSending.Exists()) screenSending.SetActive(sending);
        if (screenError.Exists()) screenError.SetActive(error);
    }

    public void SendResult()
    {
        if (!IsCurrent || sent) return;
        string name = playerName.Exists() ? playerName.Text : Highscores.currentPlayerName;
        if (!PlayerName.IsValid(name) || Highscores.scores <= 0) return;
        Log.Info("SendResult:" + id);
        Highscores.ApplyLanguageRule();
        ShowScreens(form: false, sending: true, error: false);
        Highscores.currentPlayerName = name;
        Preferences.SetString(NameKey, name);
        StopRoutine(connect);
        connect = StartRoutine(Post(BuildForm(name)));
    }

    IEnumerator Post(WebForm form)
    {
        yield return OnlineServices.WaitForAddress();
        var post = FormPost.Send(OnlineServices.AddressOf(URL), form);
        yield return post;
        string serverText = post.Text;
        string textError;
        if (post.Error is not null || !serverText.Contains(Highscores.ReplyMarker, StringComparison.Ordinal))
        {
            Log.Warning("SendResult: " + (post.Error ?? "no reply of the service") + "\n" + serverText);
            textError = Highscores.russian ? ErrorRussian : ErrorEnglish;
        }
        else
        {
            string rest = serverText.Replace(Highscores.ReplyMarker, "", StringComparison.Ordinal);
            if (rest.Contains("added", StringComparison.Ordinal))
            {
                sent = true;
                if (buttonSend.Exists())
                {
                    buttonSend.Interactable = false;
                    buttonSend.GameObject.SetActive(false);
                }
                if (playerName.Exists()) playerName.ReadOnly = true;
                ShowScreenForm();
                if (highscores.Exists())
                {
                    highscores.LoadHighscores();
                    if (showHighscores.Length > 0) highscores.ShowHighscores(showHighscores);
                }
                completedLoad.Invoke();
                yield break;
            }
            textError = rest;
        }
        // The error screen always comes, with its way back to the form, even where it has no text field.
        ShowScreenError(textError);
        errorLoad.Invoke();
    }
}
