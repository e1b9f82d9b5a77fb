using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The main menu's buttons: quit, load a scene, reload, open a link. <see cref="restartScene"/>
/// fires every time the menu comes back, but not at the first menu after the game starts.
/// </summary>
public class GameMenu : Behaviour
{
    public UiEvent restartScene = new();
    public Button? quitGameButton;

    public static bool restartMainMenu;

    static GameMenu()
    {
        StaticState.Register(() => restartMainMenu = false);
    }

    protected override void Start()
    {
        if (quitGameButton.Exists()) quitGameButton.OnClick.AddListener(Quit);
        if (restartMainMenu) restartScene.Invoke();
        restartMainMenu = true;
    }

    protected override void OnDestroy()
    {
        if (quitGameButton.Exists()) quitGameButton.OnClick.RemoveListener(Quit);
        PlayerPrefsFile.Save();
    }

    /// <summary>Ends the game; closing it takes the menu down, and with it comes its save.</summary>
    public void Quit() => Application.Quit();

    public void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    public void LoadScene(int sceneId) => SceneManager.LoadScene(sceneId);

    public void SceneReset() => SceneManager.ReloadActiveScene();

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused with a warning.</summary>
    public void OpenURL(string url) => Browser.Open(url);
}
