/*
 * Reads the rig file into Rig objects and looks them up by name. Load and Read fetch the bytes,
 * and FromJson walks the rig entries, handing each to ReadRig. There the parts are read and
 * ordered first, then the poses, which are checked against the part names, then the clips, which
 * are resolved against the poses. Any error throws out of FromJson, so a caller gets a complete
 * set or none.
 */
using System.Numerics;
using System.Text.Json;

namespace Holdout.Engine;

/// <summary>
/// The figure rigs of the art ("sprites/rigs.json", format "holdout-rigs/1"): bones, skins,
/// poses and pose clips. Every reference inside is checked when the file is read (a parent,
/// a posed part, a clip's pose); a broken one throws an <see cref="InvalidDataException"/>
/// naming the file, the rig and the entry.
/// </summary>
public sealed class RigSet
{
    public const string FormatName = "holdout-rigs/1";
    public const string DefaultPath = "sprites/rigs.json";

    /// <summary>
    /// Holds the same rigs as the dictionary, in file order; FromJson fills both together.
    /// </summary>
    readonly List<Rig> rigs = new();
    readonly Dictionary<string, Rig> byName = new(StringComparer.Ordinal);

    RigSet(string file) => File = file;

    public string File { get; }

    public IReadOnlyList<Rig> Rigs => rigs;

    /// <summary>
    /// Throws for an unknown name, where Find returns null. Names match case-sensitively.
    /// </summary>
    public Rig this[string name] => byName.TryGetValue(name, out var r) ? r : throw new KeyNotFoundException($"{File} has no rig \"{name}\".");

    public Rig? Find(string name) => byName.GetValueOrDefault(name);

    public static RigSet Load(string assetPath = DefaultPath) => Read(ContentFiles.AssetPath(assetPath), assetPath);

    /// <summary>
    /// The path is what gets opened; the file argument is only the name shown in errors and kept in
    /// File, and falls back to the path.
    /// </summary>
    public static RigSet Read(string path, string? file = null)
    {
        file ??= path;
        return FromJson(MetadataReader.ReadFile(path, file), file);
    }

    public static RigSet FromJson(byte[] json, string file)
    {
        // The document can be disposed on return because the rigs keep strings and numbers, not
        // JSON elements.
        using var doc = MetadataReader.Parse(json, file);
        var root = doc.RootElement;
        MetadataReader.CheckFormat(root, FormatName, file);
        var set = new RigSet(file);
        int index = 0;
        foreach (var e in MetadataReader.RequiredArray(root, "rigs", file).EnumerateArray())
        {
            // Counts from 1, to point at an entry in errors until its name has been read.
            index++;
            string entry = $"{file}: rig entry {index}";
            MetadataReader.CheckObject(e, entry);
            string name = MetadataReader.RequiredString(e, "name", entry);
            var rig = ReadRig(e, name, $"{file}: rig \"{name}\"");
            if (!set.byName.TryAdd(name, rig)) throw new InvalidDataException($"{file}: rig \"{name}\" is listed twice.");
            set.rigs.Add(rig);
        }
        return set;
    }

    /// <summary>
    /// Builds one rig from its JSON object. The where text already names the file and the rig, and
    /// it prefixes the errors raised here and in the helpers.
    /// </summary>
    static Rig ReadRig(JsonElement e, string name, string where)
    {
        string facing = MetadataReader.OptionalString(e, "facing", where) ?? "right";
        if (facing is not ("left" or "right")) throw new InvalidDataException($"{where}: \"facing\" must be \"left\" or \"right\", not \"{facing}\".");
        float ppu = MetadataReader.Number(e, "pixelsPerUnit", where, SpriteSheet.DefaultPixelsPerUnit);
        // Written as a negated comparison so that NaN is refused too, which a test for zero or
        // less would let through.
        if (!(ppu > 0)) throw new InvalidDataException($"{where}: \"pixelsPerUnit\" must be above zero.");

        var skins = new List<string>();
        foreach (var s in MetadataReader.RequiredArray(e, "skins", where).EnumerateArray())
        {
            // The number in the message is the entry's own position, because each earlier entry
            // was either added or ended the read.
            if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
                throw new InvalidDataException($"{where}: skin {skins.Count + 1} must be a sprite-name prefix (a text).");
            if (skins.Contains(s.GetString()!)) throw new InvalidDataException($"{where}: skin \"{s.GetString()}\" is listed twice.");
            skins.Add(s.GetString()!);
        }
        if (skins.Count == 0) throw new InvalidDataException($"{where}: it has no skins.");

        // Ordering has to happen here because Rig.Assemble looks up each parent's transform while
        // creating the child, and would fail on a child that came first.
        var parts = OrderParts(ReadParts(e, where), where);
        var partNames = parts.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);

        var poses = new List<RigPose>();
        var poseByName = new Dictionary<string, RigPose>(StringComparer.Ordinal);
        int index = 0;
        foreach (var p in MetadataReader.RequiredArray(e, "poses", where).EnumerateArray())
        {
            index++;
            MetadataReader.CheckObject(p, $"{where}: pose entry {index}");
            string poseName = MetadataReader.RequiredString(p, "name", $"{where}: pose entry {index}");
            var pose = ReadPose(p, poseName, $"{where} pose \"{poseName}\"", partNames);
            if (!poseByName.TryAdd(poseName, pose)) throw new InvalidDataException($"{where}: pose \"{poseName}\" is listed twice.");
            // File order matters: Rig.Assemble puts a new figure in the first pose.
            poses.Add(pose);
        }
        if (poses.Count == 0) throw new InvalidDataException($"{where}: it has no poses.");

        var clips = new List<RigClip>();
        index = 0;
        // Clips may be left out, which gives a rig with an empty clip list; skins, parts and poses
        // are required.
        if (MetadataReader.OptionalArray(e, "clips", where, out var clipList))
            foreach (var c in clipList.EnumerateArray())
            {
                index++;
                MetadataReader.CheckObject(c, $"{where}: clip entry {index}");
                string clipName = MetadataReader.RequiredString(c, "name", $"{where}: clip entry {index}");
                string at = $"{where} clip \"{clipName}\"";
                if (clips.Any(k => k.Name == clipName)) throw new InvalidDataException($"{where}: clip \"{clipName}\" is listed twice.");
                float fps = MetadataReader.Number(c, "fps", at);
                // RigClip.Duration divides by this rate, so zero must not get through.
                if (!(fps > 0)) throw new InvalidDataException($"{at}: \"fps\" must be above zero.");
                bool loop = MetadataReader.OptionalBool(c, "loop", at, false);
                var sequence = new List<RigPose>();
                foreach (var n in MetadataReader.RequiredArray(c, "poses", at).EnumerateArray())
                {
                    string? poseName = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                    if (poseName is null || !poseByName.TryGetValue(poseName, out var pose))
                        throw new InvalidDataException($"{at}: pose {sequence.Count + 1} ({n.GetRawText()}) is not a pose of this rig.");
                    // The clip refers to the same pose objects as the rig's list, and one pose may
                    // appear several times in a sequence.
                    sequence.Add(pose);
                }
                // RigClip.PoseAt needs at least one pose: an empty list would divide by zero when
                // looping and index -1 otherwise.
                if (sequence.Count == 0) throw new InvalidDataException($"{at}: it has no poses.");
                clips.Add(new RigClip(clipName, fps, loop, sequence));
            }
        return new Rig(name, facing, ppu, skins, parts, poses, clips);
    }

    /// <summary>
    /// Returns the parts in file order with unique names. Parents are not checked here, since a
    /// child may be listed before its parent; OrderParts does that.
    /// </summary>
    static List<RigPart> ReadParts(JsonElement e, string where)
    {
        var parts = new List<RigPart>();
        int index = 0;
        foreach (var p in MetadataReader.RequiredArray(e, "parts", where).EnumerateArray())
        {
            index++;
            MetadataReader.CheckObject(p, $"{where}: part entry {index}");
            string name = MetadataReader.RequiredString(p, "name", $"{where}: part entry {index}");
            string at = $"{where} part \"{name}\"";
            if (parts.Any(k => k.Name == name)) throw new InvalidDataException($"{where}: part \"{name}\" is listed twice.");
            string? parent = MetadataReader.OptionalString(p, "parent", at);
            // Without a joint the part's pivot lies on its parent's pivot.
            var joint = p.TryGetProperty("joint", out _) ? MetadataReader.Vector(p, "joint", at, "[x, y] (units from the parent's pivot)") : Vector2.Zero;
            float order = MetadataReader.Number(p, "order", at, 0f);
            // The number is read as a float, so a fraction is refused before the cast could cut it
            // off: 1.5 has floor 1 and throws, while -2 passes.
            if (order != MathF.Floor(order)) throw new InvalidDataException($"{at}: \"order\" must be a whole number.");
            parts.Add(new RigPart(name, parent, joint, (int)order));
        }
        if (parts.Count == 0) throw new InvalidDataException($"{where}: it has no parts.");
        return parts;
    }

    /// <summary>The parts with every parent before its children; an unknown parent or a loop is an error.</summary>
    static List<RigPart> OrderParts(List<RigPart> parts, string where)
    {
        var names = parts.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var p in parts)
            if (p.Parent is not null && !names.Contains(p.Parent))
                throw new InvalidDataException($"{where} part \"{p.Name}\": its parent \"{p.Parent}\" is not a part of this rig.");
        var ordered = new List<RigPart>(parts.Count);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        // Sweeps the list until all parts are placed. Listed as hand (under arm), arm (under
        // body), body, the first sweep places body, the second arm and the third hand. A parent
        // placed earlier in a sweep already counts for the children after it.
        while (ordered.Count < parts.Count)
        {
            int before = ordered.Count;
            foreach (var p in parts)
                if (!placed.Contains(p.Name) && (p.Parent is null || placed.Contains(p.Parent)))
                {
                    ordered.Add(p);
                    placed.Add(p.Name);
                }
            // A sweep that places nothing would repeat forever. What remains is a loop, including
            // a part that is its own parent, together with any parts hanging below it.
            if (ordered.Count == before)
                throw new InvalidDataException($"{where}: the parts {string.Join(", ", parts.Where(p => !placed.Contains(p.Name)).Select(p => "\"" + p.Name + "\""))} hang from each other in a loop.");
        }
        return ordered;
    }

    /// <summary>
    /// Reads one pose; the parts argument holds the rig's part names, against which the angle keys
    /// are checked.
    /// </summary>
    static RigPose ReadPose(JsonElement p, string name, string where, HashSet<string> parts)
    {
        // Three numbers are tried before two, so the length of the resulting array tells below
        // whether an angle was given.
        if (!p.TryGetProperty("root", out var r) || r.ValueKind != JsonValueKind.Array
            || !(MetadataReader.TryNumbers(r, 3, out var root) || MetadataReader.TryNumbers(r, 2, out root)))
            throw new InvalidDataException($"{where}: \"root\" must be 2 or 3 numbers [x, y, angle].");
        var angles = new Dictionary<string, float>(StringComparer.Ordinal);
        // Missing or null angles leave the map empty, and RigPose.Angle then answers 0 for every
        // part.
        if (p.TryGetProperty("angles", out var a) && a.ValueKind != JsonValueKind.Null)
        {
            if (a.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: \"angles\" must map part names to degrees.");
            foreach (var angle in a.EnumerateObject())
            {
                if (!parts.Contains(angle.Name)) throw new InvalidDataException($"{where}: \"{angle.Name}\" is not a part of this rig.");
                // The kind is tested first because TryGetSingle throws on a value that is not a
                // number. The finite test catches numbers too large for a float, such as 1e39,
                // which can come back as infinity.
                if (angle.Value.ValueKind != JsonValueKind.Number || !angle.Value.TryGetSingle(out float deg) || !float.IsFinite(deg))
                    throw new InvalidDataException($"{where}: the angle of \"{angle.Name}\" must be a number of degrees.");
                // If a part is named twice in the object, the later angle replaces the earlier
                // one.
                angles[angle.Name] = deg;
            }
        }
        // A root of [0, 1.5] gives the position (0, 1.5) and a root angle of 0.
        return new RigPose(name, new Vector2(root[0], root[1]), root.Length > 2 ? root[2] : 0f, angles);
    }
}
