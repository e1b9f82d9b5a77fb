using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A door of the house that, used, covers the screen and leads to <see cref="openScene"/> (for
/// now the menu: the doors between rooms come with the rooms). Like every door of a room it stays
/// shut while the scene still has zombies to come.
/// </summary>
public sealed class HouseDoor : Behaviour, IInteractionArea, IScreenApperanceExit
{
    public string openScene = "";
    public AudioClip? soundOpen;

    InteractionArea? area;

    protected override void Start() => area = GetComponent<InteractionArea>();

    protected override void Update()
    {
        bool open = ManagerZombies.totalCurrentScene == 0;
        if (area.Exists() && area.Enabled != open) area.Enabled = open;
    }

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
