using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>A ring of <see cref="max"/> floor decals of several kinds; a place is reused whatever kind it held.</summary>
public class DecalsOnFloor : Behaviour
{
    public int max = 16;
    public List<Decal> list = new();
    [Runtime] public GameObject?[] decals = Array.Empty<GameObject?>();
    [Runtime] public int current;

    protected override void Start()
    {
        decals = new GameObject?[Math.Max(max, 0)];
        for (int i = 0; i < list.Count; i++)
            if (list[i].original is { } o) o.SetActive(false);
    }

    /// <summary>The next decal of the ring as a <paramref name="type"/>; none (and the ring stays) for a type not listed.</summary>
    public GameObject? AddDecal(Vector3 position, string type)
    {
        Decal? kind = null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].type == type) { kind = list[i]; break; }
        if (kind?.original is null || decals.Length == 0) return null;
        if (current >= decals.Length) current = 0;
        var go = decals[current];
        if (!go.Exists())
        {
            go = World.Instantiate(kind.original);
            go.SetActive(true);
        }
        go.Transform.Position = position;
        go.Transform.SetParent(Transform, true);
        decals[current] = go;
        current++;
        return go;
    }
}
