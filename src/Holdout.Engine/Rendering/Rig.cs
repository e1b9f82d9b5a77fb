namespace Holdout.Engine;

/// <summary>
/// A figure made of separate body-part sprites: its bones (parents before children), the skins
/// that dress it (sprite-name prefixes: part <c>p</c> in skin <c>s</c> is the sprite
/// <c>s.p</c>), its poses and its pose clips. <see cref="Assemble"/> builds the figure as
/// objects, one sprite renderer per part.
/// </summary>
public sealed class Rig
{
    readonly Dictionary<string, RigPart> partByName;
    readonly Dictionary<string, RigPose> poseByName;
    readonly Dictionary<string, RigClip> clipByName;

    internal Rig(string name, string facing, float pixelsPerUnit, IReadOnlyList<string> skins,
        IReadOnlyList<RigPart> parts, IReadOnlyList<RigPose> poses, IReadOnlyList<RigClip> clips)
    {
        Name = name;
        Facing = facing;
        PixelsPerUnit = pixelsPerUnit;
        Skins = skins;
        Parts = parts;
        Poses = poses;
        Clips = clips;
        partByName = parts.ToDictionary(p => p.Name, StringComparer.Ordinal);
        poseByName = poses.ToDictionary(p => p.Name, StringComparer.Ordinal);
        clipByName = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>"left" or "right": the way the figure looks when unmirrored.</summary>
    public string Facing { get; }

    public bool FacesLeft => Facing == "left";

    public float PixelsPerUnit { get; }
    public IReadOnlyList<string> Skins { get; }

    /// <summary>Every part, each after its parent.</summary>
    public IReadOnlyList<RigPart> Parts { get; }

    public IReadOnlyList<RigPose> Poses { get; }
    public IReadOnlyList<RigClip> Clips { get; }

    public RigPart Part(string name) => partByName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"Rig \"{Name}\" has no part \"{name}\".");
    public RigPose Pose(string name) => poseByName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"Rig \"{Name}\" has no pose \"{name}\".");
    public RigClip Clip(string name) => clipByName.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"Rig \"{Name}\" has no clip \"{name}\".");
    public RigPose? FindPose(string name) => poseByName.GetValueOrDefault(name);
    public RigClip? FindClip(string name) => clipByName.GetValueOrDefault(name);

    /// <summary>The sprite name of a part in a skin.</summary>
    public static string SpriteName(string skin, string part) => skin + "." + part;

    /// <summary>
    /// Builds the figure in <paramref name="skin"/>: a root object (at the floor point under the
    /// hips) with a sorting group, and below it one object per part with a sprite renderer drawn
    /// at the part's order, placed in the rig's first pose. <paramref name="sprites"/> finds a
    /// sprite by name; a part whose sprite it cannot find throws, naming the sprite.
    /// </summary>
    public RigFigure Assemble(string skin, Func<string, Sprite?> sprites, Transform? parent = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var missing = Parts.Select(p => SpriteName(skin, p.Name)).Where(n => sprites(n) is null).ToList();
        if (missing.Count > 0)
            throw new KeyNotFoundException($"Rig \"{Name}\" in skin \"{skin}\" lacks the sprite{(missing.Count > 1 ? "s" : "")} {string.Join(", ", missing.Select(m => "\"" + m + "\""))}.");

        var root = new GameObject(name ?? skin, parent);
        var group = root.AddComponent<SortingGroup>();
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var renderers = new Dictionary<string, SpriteRenderer>(StringComparer.Ordinal);
        foreach (var part in Parts)
        {
            var go = new GameObject(part.Name, part.Parent is null ? root.Transform : bones[part.Parent]);
            go.Transform.LocalPosition = new System.Numerics.Vector3(part.Joint, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprites(SpriteName(skin, part.Name));
            r.SortingOrder = part.Order;
            bones[part.Name] = go.Transform;
            renderers[part.Name] = r;
        }
        var figure = new RigFigure(this, skin, root, group, bones, renderers);
        if (Poses.Count > 0) figure.Apply(Poses[0]);
        return figure;
    }
}
