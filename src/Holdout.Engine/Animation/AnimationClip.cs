namespace Holdout.Engine;

/// <summary>
/// Designer data: curves that pose a figure's child objects over time, and events that call
/// methods by name at chosen times. A shared asset: every animator playing it reads the same
/// clip. Whether it loops is decided by the state that plays it.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public List<FloatCurve> curves = new();
    public List<SpriteCurve> spriteCurves = new();
    public List<AnimationEvent> events = new();

    /// <summary>Seconds; 0 means "up to the last key".</summary>
    public float length;

    public AnimationClip(string name = "", float length = 0)
    {
        Name = name;
        this.length = length;
    }

    /// <summary>The clip's length in seconds: the designer's, else the last key's time.</summary>
    public float Length
    {
        get
        {
            if (length > 0) return length;
            float last = 0;
            foreach (var c in curves) last = MathF.Max(last, c.LastKeyTime);
            foreach (var c in spriteCurves) last = MathF.Max(last, c.LastKeyTime);
            foreach (var e in events) last = MathF.Max(last, e.time);
            return last;
        }
    }

    /// <summary>Adds a number curve with its keys as (time, value) pairs.</summary>
    public AnimationClip Curve(string path, ClipProperty property, params (float Time, float Value)[] keys)
        => Curve(path, property, CurveInterpolation.Linear, keys);

    public AnimationClip Curve(string path, ClipProperty property, CurveInterpolation interpolation, params (float Time, float Value)[] keys)
    {
        var curve = new FloatCurve { path = path, property = property, interpolation = interpolation };
        foreach (var (t, v) in keys) curve.AddKey(t, v);
        curves.Add(curve);
        return this;
    }

    /// <summary>Adds a curve of shown sprites (each shown from its time on) for the object at <paramref name="path"/>.</summary>
    public AnimationClip Sprites(string path, params (float Time, Sprite? Sprite)[] keys)
    {
        var curve = new SpriteCurve { path = path };
        foreach (var (t, sprite) in keys) curve.AddKey(t, sprite);
        spriteCurves.Add(curve);
        return this;
    }

    /// <summary>Adds an event calling <paramref name="function"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip Event(float time, string function, object? argument = null)
    {
        events.Add(new AnimationEvent(time, function, argument));
        return this;
    }
}
