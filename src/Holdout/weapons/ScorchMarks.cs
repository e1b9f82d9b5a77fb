using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The scorch marks blasts leave on a room's floor: a pool of a fixed size, the oldest reused
/// first, children of this object so they go with the room.
/// </summary>
public sealed class ScorchMarks : Behaviour
{
    /// <summary>The room of the scene that is shown, if it has one.</summary>
    public static ScorchMarks? current;

    /// <summary>The floor line.</summary>
    public float floor;
    public Sprite[] looks = [];
    public int max = 8;
    public int sortingOrder = -60;
    /// <summary>How far below the floor line the middle of a mark lies, out on the boards.</summary>
    public float depth = 0.05f;

    readonly List<SpriteRenderer> pool = new();
    int next, placed;

    /// <summary>Marks put down since the room opened (the pool holds the last of them).</summary>
    public int Placed => placed;
    public IReadOnlyList<SpriteRenderer> Marks => pool;

    static ScorchMarks() => StaticState.Register(() => current = null);

    protected override void Start() => Fill();

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    void Fill()
    {
        while (pool.Count < Math.Max(0, max))
        {
            var r = new GameObject("Scorch", Transform).AddComponent<SpriteRenderer>();
            r.SortingOrder = sortingOrder;
            r.Enabled = false;
            pool.Add(r);
        }
    }

    /// <summary>
    /// A blast at <paramref name="at"/>: when it is no higher than <paramref name="reach"/> above
    /// the floor line, a mark <paramref name="scale"/> times its size on the floor below it.
    /// </summary>
    public bool Scorch(Vector2 at, float reach, float scale)
    {
        Fill();
        if (pool.Count == 0 || looks.Length == 0 || at.Y - floor > reach) return false;
        var mark = pool[next];
        next = (next + 1) % pool.Count;
        // Varied without drawing on the game's random numbers: the marks change no fight.
        mark.Sprite = looks[placed % looks.Length];
        float flip = placed / looks.Length % 2 == 0 ? 1f : -1f;
        mark.Transform.Position = new Vector3(at.X, floor - depth, 4f);
        mark.Transform.LocalScale = new Vector3(flip * scale, scale, 1f);
        mark.Enabled = true;
        placed++;
        return true;
    }
}
