using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A door of the house that, used, covers the screen and leads to <see cref="openScene"/> (for
/// now the menu: the doors between rooms come with the rooms).
/// </summary>
public sealed class HouseDoor : Behaviour, IInteractionArea, IScreenApperanceExit
{
    public string openScene = "";
    public AudioClip? soundOpen;

    public void OnActivationArea()
    {
        if (soundOpen is not null && InteractionArea.player.Exists()) InteractionArea.player.PlaySound(soundOpen);
        if (ScreenApperance.main.Exists()) ScreenApperance.main.PlayExit(Name);
        else SceneManager.LoadScene(openScene);
    }

    public void OnScreenExit(string nameObject)
    {
        if (nameObject == Name) SceneManager.LoadScene(openScene);
    }
}
