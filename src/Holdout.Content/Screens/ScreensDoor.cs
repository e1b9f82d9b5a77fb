using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The way out of the screens showcase's game: asks for a covering fade and leaves once the screen is covered.</summary>
public sealed class ScreensDoor : Behaviour, IScreenApperanceExit
{
    public string openScene = "";

    public void Open()
    {
        if (ScreenApperance.main.Exists()) ScreenApperance.main.PlayExit(Name);
        else SceneManager.LoadScene(openScene);
    }

    public void OnScreenExit(string nameObject)
    {
        if (nameObject == Name) SceneManager.LoadScene(openScene);
    }
}
