namespace Holdout.Engine;

/// <summary>An animation event placed on a pose of a rig clip: <see cref="Frame"/> counts from 1 (the clip's first pose).</summary>
public readonly record struct RigClipEvent(string Function, float Frame, object? Argument = null);

/// <summary>
/// Turns the pose clips of the art's rigs into animator clips: one rotation curve per part
/// (the root parts also get their position), with a key at the start of every pose, so an
/// <see cref="Animator"/> plays what the rig clip shows and can cross-fade between them.
/// <para>
/// Paths follow the figure <see cref="Rig.Assemble"/> builds ("torso/upperarm_near/forearm_near");
/// <c>rootPath</c> puts the figure's root object in front when the animator sits above it.
/// Every part is keyed in every clip, so a state shows the whole pose and none of a previous
/// state's turns linger.
/// </para>
/// </summary>
public static class RigClips
{
    /// <summary>The path of a part below the figure's root object, '/'-separated.</summary>
    public static string PartPath(Rig rig, string part, string rootPath = "")
    {
        ArgumentNullException.ThrowIfNull(rig);
        var names = new List<string>();
        for (RigPart? p = rig.Part(part); p is not null; p = p.Parent is null ? null : rig.Part(p.Parent))
            names.Add(p.Name);
        names.Reverse();
        string path = string.Join('/', names);
        return rootPath.Length == 0 ? path : rootPath + "/" + path;
    }

    /// <summary>Seconds from the clip's start at which pose <paramref name="frame"/> (from 1) is shown.</summary>
    public static float FrameTime(RigClip clip, float frame)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return MathF.Max(0f, frame - 1f) / clip.Fps;
    }

    /// <summary>Bakes the rig clip named <paramref name="clipName"/>; an unknown name throws, naming rig and clip.</summary>
    public static AnimationClip Bake(Rig rig, string clipName, params RigClipEvent[] events)
        => Bake(rig, rig.Clip(clipName), "", CurveInterpolation.Linear, events);

    /// <summary>
    /// Bakes <paramref name="clip"/> of <paramref name="rig"/>. With <see cref="CurveInterpolation.Linear"/>
    /// the figure moves smoothly from pose to pose (turning the short way round; a looping clip
    /// returns to its first pose at its end); with <see cref="CurveInterpolation.Step"/> each
    /// pose is held for its frame, as the rig clip shows it. The baked clip lasts as long as the
    /// rig clip (poses ÷ fps) and carries <paramref name="events"/> at their poses' times.
    /// </summary>
    public static AnimationClip Bake(Rig rig, RigClip clip, string rootPath = "", CurveInterpolation interpolation = CurveInterpolation.Linear, params RigClipEvent[] events)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(rootPath);
        var baked = new AnimationClip(rig.Name + "." + clip.Name, clip.Duration);
        bool closeLoop = clip.Loop && interpolation == CurveInterpolation.Linear && clip.Poses.Count > 1;

        foreach (var part in rig.Parts)
        {
            string path = PartPath(rig, part.Name, rootPath);
            var rotation = new FloatCurve { path = path, property = ClipProperty.Rotation, interpolation = interpolation };
            FloatCurve? x = null, y = null;
            if (part.Parent is null)
            {
                x = new FloatCurve { path = path, property = ClipProperty.PositionX, interpolation = interpolation };
                y = new FloatCurve { path = path, property = ClipProperty.PositionY, interpolation = interpolation };
            }

            float previous = 0f;
            for (int i = 0; i <= clip.Poses.Count; i++)
            {
                if (i == clip.Poses.Count && !closeLoop) break;
                var pose = clip.Poses[i % clip.Poses.Count];
                float time = i / clip.Fps;
                float angle = pose.Angle(part.Name) + (part.Parent is null ? pose.RootAngle : 0f);
                // Interpolated keys turn the short way: each key is the previous one plus the signed difference.
                if (i > 0 && interpolation == CurveInterpolation.Linear) angle = previous + MathX.DeltaAngle(previous, angle);
                rotation.AddKey(time, angle);
                previous = angle;
                x?.AddKey(time, pose.Root.X);
                y?.AddKey(time, pose.Root.Y);
            }
            baked.curves.Add(rotation);
            if (x is not null) baked.curves.Add(x);
            if (y is not null) baked.curves.Add(y);
        }

        foreach (var e in events)
        {
            if (string.IsNullOrEmpty(e.Function)) throw new ArgumentException($"An event on rig clip \"{rig.Name}.{clip.Name}\" has no function name.", nameof(events));
            if (!(e.Frame >= 1f) || e.Frame >= clip.Poses.Count + 1)
                throw new ArgumentOutOfRangeException(nameof(events), $"Event \"{e.Function}\" on rig clip \"{rig.Name}.{clip.Name}\" is at frame {NumberText.Format(e.Frame)}; the clip has frames 1 to {clip.Poses.Count}.");
            baked.Event(FrameTime(clip, e.Frame), e.Function, e.Argument);
        }
        return baked;
    }

    /// <summary>Bakes every clip of the rig, by the rig clip's name.</summary>
    public static Dictionary<string, AnimationClip> BakeAll(Rig rig, string rootPath = "", CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in rig.Clips) clips[c.Name] = Bake(rig, c, rootPath, interpolation);
        return clips;
    }
}
