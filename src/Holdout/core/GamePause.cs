using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The pause of a game scene. The back action (Escape) or the pause action (P, the menu key, the pad's Start) pauses: time stops, audio
/// pauses and the pause panel shows; the resume button resumes. Pausing disables this
/// behaviour, so the keys only pause; the back press on the pause panel is the panel's (it resumes,
/// as any panel closes on it), and a back press that closed another panel pauses nothing.
/// </summary>
public class GamePause : Behaviour
{
    /// <summary>The desktop's menu key by default (the pause action; the keyboard's context-menu key works too, where there is one).</summary>
    public const KeyCode MenuKey = KeyCode.P;

    /// <summary>The back key by default (the back action).</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    const string PauseText = "pause:300.400";

    public Button? resumeButton;
    public Button? exitInMenu;
    public string sceneMenu = "";
    /// <summary>Objects whose shown state flips on every pause and resume (the pause panel, the game's controls).</summary>
    public GameObject?[] switchingActive = Array.Empty<GameObject?>();

    // 0: not paused by this behaviour.
    float startTimeScale;
    bool wasFocused = true;
    bool startPauseListener = true;

    protected override void Start()
    {
        if (resumeButton.Exists()) resumeButton.OnClick.AddListener(SwitchPause);
        if (exitInMenu.Exists()) exitInMenu.OnClick.AddListener(LoadSceneMenu);
    }

    protected override void Update()
    {
        if (PlayerIsDead())
        {
            Enabled = false;
            return;
        }
        // A desktop player who turned it on: leaving the window pauses the game like the back key.
        bool focusLost = wasFocused && !Application.isFocused && DesktopSettings.PauseOnFocusLoss;
        wasFocused = Application.isFocused;
        // A back press that closed a panel (the weapons, the repair) is spent; while such a panel is up, back is the panel's.
        bool back = !BackPress.Taken && GameActions.Up(GameActions.Back) && !CloseOnBack.AnyShown;
        if (focusLost || GameActions.Up(GameActions.Pause) || back) SwitchPause();
    }

    public void SwitchPause()
    {
        if (startTimeScale == 0f && Time.timeScale != 0f)
        {
            startPauseListener = AudioPaused;
            startTimeScale = Time.timeScale;
            Time.timeScale = 0f;
            AudioPaused = true;
            Transform.SetAsLastSibling();
            Log.Info(PauseText);
        }
        else if (startTimeScale != 0f)
        {
            Restore();
            Log.Info("resume:300");
        }
        // Paused by another panel (time already stopped): only the panel flips.
        Enabled = !Enabled;
        SwitchingActiveObjects();
    }

    public void Resume()
    {
        if (startTimeScale == 0f) return;
        Restore();
        Log.Info("resume:400");
    }

    void Restore()
    {
        AudioPaused = startPauseListener;
        Time.timeScale = startTimeScale;
        startTimeScale = 0f;
    }

    /// <summary>Back to the menu; the time scale comes back first and the save file is written.</summary>
    public void LoadSceneMenu() => Load(sceneMenu);

    public void Load(string sceneName)
    {
        Resume();
        PlayerPrefsFile.Save();
        SceneManager.LoadScene(sceneName);
    }

    public void Load(int sceneId)
    {
        Resume();
        PlayerPrefsFile.Save();
        SceneManager.LoadScene(sceneId);
    }

    /// <summary>Starts the scene again without saving.</summary>
    public void ResetScene()
    {
        Resume();
        SceneManager.ReloadActiveScene();
    }

    public void SwitchingActiveObjects()
    {
        foreach (var go in switchingActive)
            if (go.Exists()) go.SetActive(!go.ActiveSelf);
    }

    protected override void OnDestroy()
    {
        if (resumeButton.Exists()) resumeButton.OnClick.RemoveListener(SwitchPause);
        if (exitInMenu.Exists()) exitInMenu.OnClick.RemoveListener(LoadSceneMenu);
        Resume();
        // Closing the game in a game scene keeps the session reached so far.
        if (Application.IsShuttingDown) SettingsStartGame.SaveAtShutdown();
    }

    /// <summary>The audio listener's pause: every sound but the music stops.</summary>
    static bool AudioPaused
    {
        get => AudioListener.pause;
        set => AudioListener.pause = value;
    }

    /// <summary>A dead player cannot pause.</summary>
    static bool PlayerIsDead() => Player.IsDead;
}
