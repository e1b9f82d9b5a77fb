using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The start canvas: a home panel with the start button, a loading panel whose bar follows the
/// loading of the game's first scene (build index 1) and lasts at least two seconds, and the
/// pause panel shown over the loaded game with "enter the game". One instance survives scene
/// loads; later copies remove themselves.
/// </summary>
public class QZ_CanvasController : Behaviour
{
    public const string ObjectName = "QZ_Canvas";
    /// <summary>Text of the panel shown once the game has loaded.</summary>
    public const string EnterGame = "进入游戏";

    public static QZ_CanvasController? instance;
    /// <summary>Raised to hide every panel of the canvas.</summary>
    public static readonly UiEvent ALL_QZ_Panel_Close = new();
    /// <summary>Raised with a text to show the pause panel with it.</summary>
    public static readonly UiEvent<string> ShowPausePanel = new();

    /// <summary>The shortest the loading panel is shown, in real seconds.</summary>
    public float MINI_LOADING_TIME = 2f;
    public GameObject? HomePanel, LoadingPanel, PausePanel;
    public Button? StartButton;
    public Slider? LoadingSlider;
    /// <summary>The pause panel's text.</summary>
    public Text? _infoText;
    /// <summary>What the pause panel shows for <see cref="EnterGame"/> and the other program texts, by the player's language; none = as they are.</summary>
    public Func<string, string>? visibleText;
    /// <summary>The scene the start button loads.</summary>
    public int sceneIndex = 1;

    [Runtime] public float progressValue;
    SceneLoadOperation? async;
    Action? close;
    Action<string>? show;

    static QZ_CanvasController()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            ALL_QZ_Panel_Close.RemoveAllListeners();
            ShowPausePanel.RemoveAllListeners();
        });
    }

    protected override void Start()
    {
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
        close = closeallPanel;
        show = ShowPauseInfo;
        ALL_QZ_Panel_Close.AddListener(close);
        ShowPausePanel.AddListener(show);
        if (LoadingSlider.Exists()) LoadingSlider.Interactable = false;
        ALL_QZ_Panel_Close.Invoke();
        if (StartButton.Exists()) StartButton.OnClick.AddListener(StartGame);
        if (HomePanel.Exists()) HomePanel.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (close is not null) ALL_QZ_Panel_Close.RemoveListener(close);
        if (show is not null) ShowPausePanel.RemoveListener(show);
        if (instance == this) instance = null;
    }

    public void StartGame()
    {
        if (async is not null) return;   // a second press while loading starts nothing more
        ALL_QZ_Panel_Close.Invoke();
        if (LoadingPanel.Exists()) LoadingPanel.SetActive(true);
        StartRoutine(Loading());
    }

    System.Collections.IEnumerator Loading()
    {
        double started = Time.realtimeSinceStartup;
        async = SceneManager.LoadSceneAsync(sceneIndex);
        if (async is null) yield break;
        while (!async.IsDone)
        {
            progressValue = async.Progress >= 0.9f ? 1f : async.Progress;
            if (LoadingSlider.Exists()) LoadingSlider.Value = progressValue;
            yield return null;
        }
        progressValue = 1f;
        if (LoadingSlider.Exists()) LoadingSlider.Value = 1f;
        float elapsed = (float)(Time.realtimeSinceStartup - started);
        if (elapsed < MINI_LOADING_TIME)
        {
            // The game is there but held still until the bar has been seen.
            Time.timeScale = 0f;
            yield return new WaitForRealSeconds(MINI_LOADING_TIME - elapsed);
        }
        Time.timeScale = 1f;
        async = null;
        ALL_QZ_Panel_Close.Invoke();
        ShowPausePanel.Invoke(EnterGame);
    }

    public void ShowPauseInfo(string str)
    {
        QZADManager.ShowOPPO();
        QZADManager.ShowVIVO();
        if (PausePanel.Exists()) PausePanel.SetActive(true);
        if (_infoText.Exists()) _infoText.Content = visibleText?.Invoke(str) ?? str;
    }

    public void closeallPanel()
    {
        if (HomePanel.Exists()) HomePanel.SetActive(false);
        if (LoadingPanel.Exists()) LoadingPanel.SetActive(false);
        if (PausePanel.Exists()) PausePanel.SetActive(false);
    }
}
