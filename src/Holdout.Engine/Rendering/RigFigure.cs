using System.Numerics;

namespace Holdout.Engine;

/// <summary>A figure built from a rig: its root object, a transform and a sprite renderer per part, and the pose it shows.</summary>
public sealed class RigFigure
{
    readonly Dictionary<string, Transform> bones;
    readonly Dictionary<string, SpriteRenderer> renderers;

    internal RigFigure(Rig rig, string skin, GameObject root, SortingGroup group,
        Dictionary<string, Transform> bones, Dictionary<string, SpriteRenderer> renderers)
    {
        Rig = rig;
        Skin = skin;
        Root = root;
        Group = group;
        this.bones = bones;
        this.renderers = renderers;
    }

    public Rig Rig { get; }
    public string Skin { get; }

    /// <summary>The figure's origin: the floor point under its hips.</summary>
    public GameObject Root { get; }

    /// <summary>Sorts the whole figure as one among other renderers.</summary>
    public SortingGroup Group { get; }

    /// <summary>The pose applied last.</summary>
    public RigPose? CurrentPose { get; private set; }

    public Transform Bone(string part) => bones.TryGetValue(part, out var t) ? t : throw new KeyNotFoundException($"Figure \"{Root.Name}\" has no part \"{part}\".");
    public SpriteRenderer Renderer(string part) => renderers.TryGetValue(part, out var r) ? r : throw new KeyNotFoundException($"Figure \"{Root.Name}\" has no part \"{part}\".");

    public IEnumerable<SpriteRenderer> Renderers => renderers.Values;

    /// <summary>Turns every part to the pose; the root parts move to the pose's root position.</summary>
    public void Apply(RigPose pose)
    {
        var parts = Rig.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var t = bones[part.Name];
            if (part.Parent is null)
            {
                t.LocalPosition = new Vector3(pose.Root, t.LocalPosition.Z);
                t.LocalRotation = pose.RootAngle + pose.Angle(part.Name);
            }
            else t.LocalRotation = pose.Angle(part.Name);
        }
        CurrentPose = pose;
    }

    public void Apply(string pose) => Apply(Rig.Pose(pose));
}
