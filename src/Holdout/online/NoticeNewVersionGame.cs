using System.Collections;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Asks the online service for the newest version of the game, once per run; when it is newer
/// than this one, the game pauses under a window that names it, with a button to the download
/// page and one to go on playing.
/// </summary>
public class NoticeNewVersionGame : Behaviour
{
    public string URL = "http://";
    public string game = "game";
    public Text? text;
    public string googlePlayURL = "http://";
    public GameObject? window;
    public Button? buttonOpenURL;
    public Button? buttonClose;
    public UiEvent show = new();
    public UiEvent closed = new();

    /// <summary>The notice has been shown in this run.</summary>
    public static bool isShow;
    /// <summary>The version has been asked for in this run.</summary>
    public static bool isRequested;

    float startTimeScale = 1f;
    bool startAudioPaused;
    bool pausedByNotice;

    static NoticeNewVersionGame()
    {
        StaticState.Register(static () => { isShow = false; isRequested = false; });
    }

    protected override void Awake()
    {
        if (buttonOpenURL.Exists()) buttonOpenURL.OnClick.AddListener(OpenGooglePlay);
        if (buttonClose.Exists()) buttonClose.OnClick.AddListener(Close);
    }

    protected override void Start()
    {
        startTimeScale = Time.timeScale;
        if (isShow || isRequested)
        {
            Close();
            return;
        }
        isRequested = true;
        StartRoutine(Ask());
    }

    IEnumerator Ask()
    {
        yield return OnlineServices.WaitForAddress();
        string address = OnlineServices.AddressOf(URL);
        if (address.Length == 0)
        {
            Close();
            yield break;
        }
        var form = new WebForm();
        form.AddField("game", game);
        form.AddField("version", Application.Version);
        yield return GetText(address, form);
    }

    /// <summary>Whether a reply announces a version to tell the player about.</summary>
    public static bool Announces(string? error, string reply, string ownVersion)
    {
        if (error is not null) return false;
        string announced = reply.Trim();
        return announced.Length is >= 2 and <= 20 && VersionText.IsNewer(announced, ownVersion);
    }

    public IEnumerator GetText(string address, WebForm form)
    {
        var post = FormPost.Send(address, form);
        yield return post;
        if (!Announces(post.Error, post.Text, Application.Version))
        {
            Close();
            yield break;
        }
        startAudioPaused = AudioListener.pause;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        pausedByNotice = true;
        if (window.Exists())
        {
            window.SetActive(true);
            window.Transform.SetAsLastSibling();
        }
        if (text.Exists()) text.Content = post.Text.Trim();
        if (buttonOpenURL.Exists()) buttonOpenURL.GameObject.SetActive(Browser.ParseWebAddress(googlePlayURL) is not null);
        show.Invoke();
        isShow = true;
    }

    public void Close()
    {
        if (window.Exists() && window.ActiveInHierarchy && Time.timeScale == 0f && pausedByNotice)
        {
            closed.Invoke();
            // The sound comes back only if it was playing before the notice stopped it.
            AudioListener.pause = startAudioPaused;
            Time.timeScale = startTimeScale;
        }
        pausedByNotice = false;
        World.Destroy(this);
    }

    protected override void OnDestroy()
    {
        if (buttonOpenURL.Exists()) buttonOpenURL.OnClick.RemoveListener(OpenGooglePlay);
        if (buttonClose.Exists()) buttonClose.OnClick.RemoveListener(Close);
        if (window.Exists()) World.Destroy(window);
    }

    public void OpenGooglePlay() => Browser.Open(googlePlayURL);
}
