using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Keeps a result that was not sent in the save file, and brings it back to the submission
/// form later. The kept result is forgotten only once the service has taken it.
/// </summary>
public class SendResultLater : Behaviour
{
    public const string IdFormKey = "resultLater.idForm";
    public const string AddonStringInfoKey = "resultLater.addonStringInfo";
    public const string ScoresKey = "resultLater.scores";

    /// <summary>The form's send button (a kept result is not forgotten when it is pressed, only when the send succeeds).</summary>
    public Button? buttonSend;
    /// <summary>"Keep for later".</summary>
    public Button? buttonSave;
    /// <summary>Brings the kept result back; shown only while there is one.</summary>
    public Button? button;
    public SwitchUI? switchScreen;
    public GameObject? formSend;

    int scores;
    SendHighscores? form;

    protected override void Awake()
    {
        if (buttonSave.Exists()) buttonSave.OnClick.AddListener(SaveResult);
        if (button.Exists())
        {
            button.OnClick.AddListener(ShowResult);
            button.GameObject.SetActive(HasKeptResult);
        }
        form = formSend.Exists() ? formSend.GetComponentInChildren<SendHighscores>(includeInactive: true) : null;
        if (form.Exists()) form.completedLoad.AddListener(ResultTaken);
    }

    protected override void OnDestroy()
    {
        if (buttonSave.Exists()) buttonSave.OnClick.RemoveListener(SaveResult);
        if (button.Exists()) button.OnClick.RemoveListener(ShowResult);
        if (form.Exists()) form.completedLoad.RemoveListener(ResultTaken);
    }

    public static bool HasKeptResult => PlayerPrefsFile.HasKey(IdFormKey);

    public void SaveResult()
    {
        if (button.Exists()) button.GameObject.SetActive(true);
        PlayerPrefsFile.SetString(IdFormKey, SendHighscores.idForm);
        PlayerPrefsFile.SetString(AddonStringInfoKey, SendHighscores.addonStringInfo);
        PlayerPrefsFile.SetInt(ScoresKey, Highscores.scores);
        if (Highscores.scores != scores)
        {
            scores = Highscores.scores;
            PlayerPrefsFile.Save();
        }
    }

    /// <summary>Forgets the kept result and writes the file at once, so a restart does not offer it again.</summary>
    public void DeleteResult()
    {
        if (button.Exists()) button.GameObject.SetActive(false);
        PlayerPrefsFile.DeleteKey(IdFormKey);
        PlayerPrefsFile.DeleteKey(AddonStringInfoKey);
        PlayerPrefsFile.DeleteKey(ScoresKey);
        scores = 0;
        PlayerPrefsFile.Save();
    }

    /// <summary>A send succeeded: when it was the kept result, the kept copy goes.</summary>
    void ResultTaken()
    {
        if (!HasKeptResult) return;
        if (PlayerPrefsFile.GetInt(ScoresKey, 0) == Highscores.scores &&
            PlayerPrefsFile.GetString(AddonStringInfoKey, "") == SendHighscores.addonStringInfo)
            DeleteResult();
    }

    public void ShowResult()
    {
        SendHighscores.ResetAddonInfo();
        SendHighscores.AddonInfo(PlayerPrefsFile.GetString(AddonStringInfoKey, ""));
        SendHighscores.GameOver(PlayerPrefsFile.GetInt(ScoresKey, 0), PlayerPrefsFile.GetString(IdFormKey, ""));
        if (switchScreen.Exists() && formSend.Exists()) switchScreen.Show(formSend);
        else if (formSend.Exists()) formSend.SetActive(true);
        if (form.Exists()) form.Refresh();
    }
}
