/*
 * Models a jointed figure whose parts carry sprites, and works out where they land in a pose.
 * Solve chains joint offsets and rotations from parent to child into matrices; Draw and Render
 * place the sprites with them, and GroundLift uses them to find how far to raise a grounded
 * figure. WriteJson exports parts, poses and clips in world units with y up, whereas the matrices
 * use pixels with y down. The skin callback supplies the sprite for a part, or null to leave that
 * part out.
 */
using System.Text.Json;
using SkiaSharp;

namespace Holdout.AssetGen.Core;

/// <summary>A bone of a figure: its sprite hangs from Joint, given in the parent's pixels from the parent's pivot (y down).</summary>
public sealed record RigPart(string Name, string? Parent, SKPoint Joint, int Z);

/// <summary>Local angles in degrees, counter-clockwise positive (y up); the root also has a position in pixels (y up).</summary>
public sealed class Pose
{
    public required string Name { get; init; }
    public Dictionary<string, float> Angles { get; } = new(StringComparer.Ordinal);
    public float RootX { get; set; }
    public float RootY { get; set; }
    public float RootAngle { get; set; }
    /// <summary>Lift or drop the figure so its lowest pixel touches the floor line.</summary>
    public bool Grounded { get; init; } = true;

    /// <summary>
    /// A part without an entry reads as 0, so a pose needs to set only the parts that turn.
    /// </summary>
    public float this[string part]
    {
        get => Angles.TryGetValue(part, out var a) ? a : 0f;
        set => Angles[part] = value;
    }
}

public sealed class Rig
{
    public required string Name { get; init; }
    public required string Facing { get; init; }
    public required int Ppu { get; init; }
    public List<RigPart> Parts { get; } = [];
    public List<Pose> Poses { get; } = [];
    public List<string> Skins { get; } = [];
    public List<(string Name, int Fps, bool Loop, string[] Poses)> Clips { get; } = [];

    /// <summary>
    /// Throws if no part has this name; if several do, the first one is returned.
    /// </summary>
    public RigPart Part(string name) => Parts.First(p => p.Name == name);

    /// <summary>Canvas matrices (y down) of every part for a pose, with the figure origin at (0, 0).</summary>
    public Dictionary<string, SKMatrix> Solve(Pose pose)
    {
        var result = new Dictionary<string, SKMatrix>(StringComparer.Ordinal);
        // List order matters: the parent's matrix is looked up in result, so a part listed before
        // its parent makes the lookup throw.
        foreach (var part in Parts)
        {
            SKMatrix m;
            if (part.Parent is null)
            {
                // Signs are flipped because poses turn counter-clockwise with y up while the
                // canvas has y down. PreConcat makes the later matrix act on points first, so the
                // part turns about its pivot and is then moved. A RootAngle of 10 and an own angle
                // of 5 add up to -15 degrees on the canvas. Joint is not used for a root part.
                m = SKMatrix.CreateTranslation(pose.RootX, -pose.RootY)
                    .PreConcat(SKMatrix.CreateRotationDegrees(-pose.RootAngle))
                    .PreConcat(SKMatrix.CreateRotationDegrees(-pose[part.Name]));
            }
            else
            {
                // The joint is measured in the parent's frame, so turning the parent carries the
                // child along; the child's own angle is added on top.
                m = result[part.Parent]
                    .PreConcat(SKMatrix.CreateTranslation(part.Joint.X, part.Joint.Y))
                    .PreConcat(SKMatrix.CreateRotationDegrees(-pose[part.Name]));
            }
            result[part.Name] = m;
        }
        return result;
    }

    /// <summary>Draws the figure with its origin (floor point under the hips) at (0, 0) of the canvas.</summary>
    public void Draw(SKCanvas c, Pose pose, Func<string, SpriteDef?> skin, Func<string, bool>? include = null)
    {
        var solved = Solve(pose);
        float lift = pose.Grounded ? GroundLift(solved, skin, include) : 0f;
        // Higher Z is drawn later and so lies on top. OrderBy is stable, so parts with equal Z
        // keep their list order.
        foreach (var part in Parts.OrderBy(p => p.Z))
        {
            if (include != null && !include(part.Name)) continue;
            var s = skin(part.Name);
            if (s == null) continue;
            using var bmp = s.Image.ToSkia();
            c.Save();
            // The lift is the outermost step, so it moves the part straight up on the canvas
            // however the part is turned.
            var m = SKMatrix.CreateTranslation(0, -lift).PreConcat(solved[part.Name]);
            c.Concat(in m);
            using var paint = new SKPaint { IsAntialias = true };
            using var img = SKImage.FromBitmap(bmp);
            // The offset puts the sprite's pivot on the part's local origin, the point it rotates
            // about.
            c.DrawImage(img, -s.PivotX, -s.PivotY, new SKSamplingOptions(SKFilterMode.Linear), paint);
            c.Restore();
        }
    }

    /// <summary>How far to raise the figure so its lowest opaque pixel sits on y = 0.</summary>
    public float GroundLift(Dictionary<string, SKMatrix> solved, Func<string, SpriteDef?> skin, Func<string, bool>? include)
    {
        // With y down, the lowest point has the largest Y. A result of 12 means the figure reaches
        // 12 pixels below the floor and is raised by that much; a negative result lowers it. If no
        // opaque pixel is found, the starting value survives and becomes 0.
        float lowest = float.MinValue;
        foreach (var part in Parts)
        {
            if (include != null && !include(part.Name)) continue;
            var s = skin(part.Name);
            if (s == null) continue;
            foreach (var p in OpaqueHull(s))
            {
                var w = solved[part.Name].MapPoint(p.X - s.PivotX, p.Y - s.PivotY);
                lowest = MathF.Max(lowest, w.Y);
            }
        }
        return lowest == float.MinValue ? 0 : lowest;
    }

    /// <summary>
    /// Shared by all rigs and keyed by object identity. A sprite's pixels must be final before its
    /// first use here, because the stored points are not worked out again.
    /// </summary>
    private static readonly Dictionary<SpriteDef, SKPoint[]> HullCache = [];

    /// <summary>The outermost opaque pixel of each row: enough to find the lowest point after any rotation.</summary>
    private static SKPoint[] OpaqueHull(SpriteDef s)
    {
        if (HullCache.TryGetValue(s, out var pts)) return pts;
        var list = new List<SKPoint>();
        for (int y = 0; y < s.H; y++)
        {
            int first = -1, last = -1;
            for (int x = 0; x < s.W; x++)
            {
                // Pixels with alpha of 96 or less are ignored, so faint edges do not hold the
                // figure off the floor.
                if (s.Image.A(x, y) > 96) { if (first < 0) first = x; last = x; }
            }
            // The points lie on the pixel's bottom edge and outer side, not its top-left corner: a
            // pixel in row 9 reaches down to y = 10.
            if (first >= 0) { list.Add(new SKPoint(first, y + 1)); list.Add(new SKPoint(last + 1, y + 1)); }
        }
        pts = list.ToArray();
        HullCache[s] = pts;
        return pts;
    }

    /// <summary>Renders a pose into a picture of its own; the pivot is the figure origin.</summary>
    public (Pixmap Image, float PivotX, float PivotY) Render(Pose pose, Func<string, SpriteDef?> skin, Func<string, bool>? include = null, int margin = 4, Action<SKCanvas>? under = null)
    {
        var solved = Solve(pose);
        // Needed here only for the bounds. Draw works out the same lift again, so it must get the
        // same pose, skin and include or the figure could leave the picture.
        float lift = pose.Grounded ? GroundLift(solved, skin, include) : 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var part in Parts)
        {
            if (include != null && !include(part.Name)) continue;
            var s = skin(part.Name);
            if (s == null) continue;
            // Uses the corners of the whole sprite, transparent border included, because these
            // enclose it after any rotation.
            foreach (var (x, y) in new[] { (0f, 0f), (s.W, 0f), (0f, s.H), (s.W, (float)s.H) })
            {
                var w = solved[part.Name].MapPoint(x - s.PivotX, y - s.PivotY);
                minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
                minY = MathF.Min(minY, w.Y - lift); maxY = MathF.Max(maxY, w.Y - lift);
            }
        }
        // Makes the picture reach at least 6 pixels below the origin whenever under draws
        // something.
        if (under != null) maxY = MathF.Max(maxY, 6);
        // Bounds are rounded outwards before the margin is added. With minX = -10.3 and margin 4,
        // x0 is -11 - 4 = -15, so the returned pivot X is 15.
        int x0 = (int)MathF.Floor(minX) - margin, y0 = (int)MathF.Floor(minY) - margin;
        int w1 = (int)MathF.Ceiling(maxX) + margin - x0, h1 = (int)MathF.Ceiling(maxY) + margin - y0;
        var img = Pixmap.Draw(w1, h1, c =>
        {
            c.Translate(-x0, -y0);
            under?.Invoke(c);
            Draw(c, pose, skin, include);
        });
        return (img, -x0, -y0);
    }

    public void WriteJson(Utf8JsonWriter j)
    {
        j.WriteStartObject();
        j.WriteString("name", Name);
        j.WriteString("facing", Facing);
        j.WriteNumber("pixelsPerUnit", Ppu);
        j.WriteStartArray("skins");
        foreach (var s in Skins) j.WriteStringValue(s);
        j.WriteEndArray();
        j.WriteStartArray("parts");
        foreach (var p in Parts)
        {
            j.WriteStartObject();
            j.WriteString("name", p.Name);
            if (p.Parent is null) j.WriteNull("parent"); else j.WriteString("parent", p.Parent);
            j.WriteStartArray("joint");
            // Dividing by Ppu gives world units, and Y changes sign for y up: with Ppu 100, a
            // joint at (0, 50) is written as 0 and -0.5.
            j.WriteNumberValue(Math.Round(p.Joint.X / Ppu, 4));
            j.WriteNumberValue(Math.Round(-p.Joint.Y / Ppu, 4));
            j.WriteEndArray();
            j.WriteNumber("order", p.Z);
            j.WriteEndObject();
        }
        j.WriteEndArray();
        j.WriteStartArray("poses");
        foreach (var pose in Poses)
        {
            var solved = Solve(pose);
            j.WriteStartObject();
            j.WriteString("name", pose.Name);
            j.WriteStartArray("root");
            j.WriteNumberValue(Math.Round(pose.RootX / Ppu, 4));
            // Grounding is built into the written height. RootY and the lift both count upwards,
            // so they are added.
            j.WriteNumberValue(Math.Round((pose.RootY + LiftFor(pose, solved)) / Ppu, 4));
            j.WriteNumberValue(Math.Round(pose.RootAngle, 2));
            j.WriteEndArray();
            j.WriteStartObject("angles");
            // Writes an angle for every part, with 0 for those the pose leaves unset.
            foreach (var part in Parts) j.WriteNumber(part.Name, Math.Round(pose[part.Name], 2));
            j.WriteEndObject();
            j.WriteEndObject();
        }
        j.WriteEndArray();
        j.WriteStartArray("clips");
        foreach (var (name, fps, loop, poses) in Clips)
        {
            j.WriteStartObject();
            j.WriteString("name", name);
            j.WriteNumber("fps", fps);
            j.WriteBoolean("loop", loop);
            j.WriteStartArray("poses");
            foreach (var p in poses) j.WriteStringValue(p);
            j.WriteEndArray();
            j.WriteEndObject();
        }
        j.WriteEndArray();
        j.WriteEndObject();
    }

    /// <summary>Set by the builder: the skin whose pixels decide how grounded poses are lifted.</summary>
    public Func<string, SpriteDef?>? ReferenceSkin { get; set; }

    /// <summary>
    /// Passes no include filter, so all parts with a sprite count. ReferenceSkin has to be set
    /// before WriteJson, or grounded poses are written without any lift.
    /// </summary>
    private float LiftFor(Pose pose, Dictionary<string, SKMatrix> solved) =>
        pose.Grounded && ReferenceSkin != null ? GroundLift(solved, ReferenceSkin, null) : 0f;
}
