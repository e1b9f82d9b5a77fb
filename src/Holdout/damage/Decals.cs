/*
 * Keeps a fixed ring of decals that Start sizes and AddDecal fills on demand, then reuses from the
 * oldest.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>A ring of <see cref="max"/> decal objects put where other behaviours ask.</summary>
public class Decals : Behaviour
{
    public int max = 16;
    public GameObject? original;
    [Runtime] public GameObject?[] decals = Array.Empty<GameObject?>();
    [Runtime] public int current;

    protected override void Start()
    {
        decals = new GameObject?[Math.Max(max, 0)];
        if (original is not null) original.SetActive(false);
    }

    public GameObject? AddDecal(Vector3 position)
    {
        // Before Start the ring is empty, so early calls return null.
        if (decals.Length == 0 || original is null) return null;
        // With max 3, the fourth call wraps to place 0.
        if (current >= decals.Length) current = 0;
        var go = decals[current];
        if (!go.Exists())
        {
            go = World.Instantiate(original);
            // Start switched the template off.
            go.SetActive(true);
        }
        go.Transform.Position = position;
        go.Transform.SetParent(Transform, true);
        decals[current] = go;
        current++;
        return go;
    }
}
