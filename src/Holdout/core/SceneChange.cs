using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Carries a choice across a scene load: a button names an id before the load, and in the new
/// scene the behaviour with that id fires its event. The id is kept, so a reload fires it again.
/// </summary>
public class SceneChange : Behaviour
{
    public string id = "";
    public UiEvent change = new();

    public static string? idNewScene;

    static SceneChange()
    {
        StaticState.Register(() => idNewScene = null);
    }

    public static void SetID(string id) => idNewScene = id;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(id) && id == idNewScene) change.Invoke();
    }
}
