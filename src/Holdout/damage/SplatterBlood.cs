using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>A ring of <see cref="max"/> blood drops that other behaviours throw from a point.</summary>
public class SplatterBlood : Behaviour
{
    /// <summary>The splatter created last.</summary>
    public static SplatterBlood? main;

    public int max = 16;
    public Blood? drops;
    [Runtime] public GameObject?[] listDrops = Array.Empty<GameObject?>();
    [Runtime] public int current;
    [Runtime] public Blood? blood;

    static SplatterBlood()
    {
        StaticState.Register(static () => main = null);
    }

    protected override void Awake() => main = this;

    protected override void Start()
    {
        listDrops = new GameObject?[Math.Max(max, 0)];
        if (drops is not null) drops.GameObject.SetActive(false);
    }

    /// <summary>Throws the next drop of the ring from <paramref name="position"/> at <paramref name="angle"/> degrees.</summary>
    public Blood? Add(Vector2 position, float floor, float speed, int angle)
    {
        if (listDrops.Length == 0 || drops is null) return null;
        if (current >= listDrops.Length) current = 0;
        var go = listDrops[current];
        if (!go.Exists())
        {
            go = World.Instantiate(drops.GameObject, drops.Transform.Parent);
            listDrops[current] = go;
        }
        go.SetActive(true);
        go.Transform.Position = new Vector3(position, 0f);
        blood = go.GetComponent<Blood>();
        current++;
        if (blood is null) return null;
        blood.floor = floor;
        blood.Enabled = true;
        blood.SetMove(speed, angle * 0.017453292f);
        return blood;
    }
}
