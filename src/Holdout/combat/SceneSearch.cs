using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Walks the loaded scene and the survivors in hierarchy order and collects the behaviours of
/// one type on active objects, into a list the caller keeps, so that searches made for every
/// shot allocate nothing.
/// </summary>
internal static class SceneSearch
{
    public static void Collect<T>(List<T> results) where T : class
    {
        results.Clear();
        var roots = SceneManager.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], results);
        roots = World.Survivors.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], results);
    }

    static void Walk<T>(GameObject go, List<T> results) where T : class
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        var behaviours = go.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (!behaviours[i].IsDestroyed && behaviours[i] is T t) results.Add(t);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, results);
    }
}
