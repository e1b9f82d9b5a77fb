/*
 * Checks that SceneChange fires the listeners of the id handed to SetID when the next scene
 * starts, and again after a reload. Build creates one component for each of three ids, and each
 * listener appends its id to Fired, so the list shows which fired and how often.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class SceneChangeTests : GameTest
{
    static void Build(Scene scene)
    {
        foreach (var id in new[] { "training", "story", "" })
        {
            var change = new GameObject("change " + id).AddComponent<SceneChange>();
            change.id = id;
            change.change.AddListener(() => Fired.Add(id));
        }
    }

    /// <summary>
    /// Static, so it outlives a single test; both tests clear it first.
    /// </summary>
    static readonly List<string> Fired = new();

    [Fact]
    public void The_id_named_before_a_load_fires_in_the_new_scene_and_again_after_a_reload()
    {
        Fired.Clear();
        SceneManager.Register("menu", _ => { });
        SceneManager.Register("game", Build);
        SceneManager.LoadNow("menu");

        SceneChange.SetID("story");
        SceneManager.LoadScene("game");
        Frames(2);
        Assert.Equal(["story"], Fired);

        SceneManager.ReloadActiveScene();
        Frames(2);
        Assert.Equal(["story", "story"], Fired);
    }

    [Fact]
    public void No_id_set_or_an_empty_one_fires_nothing()
    {
        Fired.Clear();
        LoadScene(Build);
        Frames(1);
        // Build has a component with this very id, yet it must stay silent.
        SceneChange.SetID("");
        SceneManager.ReloadActiveScene();
        Frames(2);
        Assert.Empty(Fired);
    }
}
