using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The designer data: registers the build list of scenes (index 0 is the start canvas, index 1
/// the game's first scene), the templates and the run-time resources.
/// </summary>
public static class GameContent
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        SceneManager.Register(StartScene.Name, StartScene.Build);
    }
}
