using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A tree of alternative furniture: at every level one child, picked at random, stays and its
/// siblings go, so each room shows one variant of each choice.
/// </summary>
public class BackgroundGenerator : Behaviour
{
    [Runtime] public Transform[] furnituries = [];
    [Runtime] public Transform? selected;

    protected override void Start()
    {
        var all = new List<Transform>();
        Collect(Transform, all);
        furnituries = all.ToArray();
        foreach (var t in furnituries) t.GameObject.SetActive(true);
        if (Transform.ChildCount > 0) SelectChild(Transform.GetChild(0));
    }

    /// <summary>Keeps one random child at every level below <paramref name="parent"/>.</summary>
    public void SelectChild(Transform parent)
    {
        while (LiveChildren(parent) is { Count: >= 2 } children)
        {
            selected = children[GameRandom.Range(0, children.Count)];
            foreach (var c in children)
                if (c != selected) World.Destroy(c.GameObject);
            parent = selected;
        }
    }

    static void Collect(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            into.Add(c);
            Collect(c, into);
        }
    }

    static List<Transform> LiveChildren(Transform parent)
    {
        var list = new List<Transform>();
        foreach (var c in parent.Children)
            if (c.Exists() && !c.GameObject.IsDestroyed) list.Add(c);
        return list;
    }
}
