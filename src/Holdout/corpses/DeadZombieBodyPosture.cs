using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>One body part's entry of a recorded pose: its name, and (local x, local y, local turn in degrees 0..360 to hundredths).</summary>
public sealed class TransformBodyPosture
{
    public string name = "";
    public Vector3 transform;

    public TransformBodyPosture() { }

    public TransformBodyPosture(string name, Vector3 transform)
    {
        this.name = name;
        this.transform = transform;
    }

    /// <summary>Fills the entry from a body part.</summary>
    public void Record(Transform transformBody)
    {
        name = transformBody.Name;
        var p = transformBody.LocalPosition;
        transform = new Vector3(p.X, p.Y, MathF.Floor(MathX.Angle360(transformBody.LocalRotation) * 100f) / 100f);
    }
}

/// <summary>
/// One recorded pose of a corpse. Several on one corpse: at start one of them is drawn and
/// applied, and all of them are removed, so each visit shows the corpse in one of its poses.
/// </summary>
public class DeadZombieBodyPosture : Behaviour
{
    public List<TransformBodyPosture> positions = new();
    public bool selectRandom = true;

    readonly List<Transform> childrens = new();

    protected override void Start()
    {
        if (!selectRandom) return;
        var neighbors = GameObject.GetComponents<DeadZombieBodyPosture>();
        if (neighbors.Length == 0) return;
        neighbors[GameRandom.Range(0, neighbors.Length)].TransformBody();
        foreach (var n in neighbors) World.Destroy(n);
    }

    /// <summary>Applies the pose: every part named in it takes its place and turn; the others keep theirs.</summary>
    public void TransformBody()
    {
        childrens.Clear();
        Collect(Transform);
        foreach (var t in childrens)
        {
            var entry = positions.Find(p => p.name == t.Name);
            if (entry is null) continue;
            t.LocalPosition = new Vector3(entry.transform.X, entry.transform.Y, t.LocalPosition.Z);
            t.LocalRotation = entry.transform.Z;
        }
        childrens.Clear();
    }

    /// <summary>The object's transform and all below it, in order.</summary>
    void Collect(Transform t)
    {
        childrens.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>Records the corpse's current pose into <see cref="positions"/> (the authoring command; also the way the content builds its poses).</summary>
    public void Record()
    {
        childrens.Clear();
        // The corpse's own place is the room's to choose: only the parts below it are recorded.
        for (int i = 0; i < Transform.ChildCount; i++) Collect(Transform.GetChild(i));
        positions = new List<TransformBodyPosture>();
        foreach (var t in childrens)
        {
            var entry = new TransformBodyPosture();
            entry.Record(t);
            positions.Add(entry);
        }
        childrens.Clear();
    }
}
