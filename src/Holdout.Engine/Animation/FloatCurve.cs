namespace Holdout.Engine;

/// <summary>
/// A number curve of a clip: drives one property of the object at <see cref="path"/> (names
/// separated by '/', relative to the animated object; empty = the animated object itself).
/// Keys are kept in time order.
/// </summary>
public sealed class FloatCurve
{
    public string path = "";
    public ClipProperty property;
    public CurveInterpolation interpolation;
    public List<Keyframe> keys = new();

    public FloatCurve() { }

    public FloatCurve(string path, ClipProperty property, params Keyframe[] keys)
    {
        this.path = path;
        this.property = property;
        foreach (var k in keys) AddKey(k.Time, k.Value);
    }

    /// <summary>Flags are never blended or interpolated.</summary>
    public bool IsStepped => interpolation == CurveInterpolation.Step || property == ClipProperty.Active;

    /// <summary>Inserts a key in time order; a key at an existing time replaces it.</summary>
    public FloatCurve AddKey(float time, float value)
    {
        int i = 0;
        while (i < keys.Count && keys[i].Time < time) i++;
        if (i < keys.Count && keys[i].Time == time) keys[i] = new Keyframe(time, value);
        else keys.Insert(i, new Keyframe(time, value));
        return this;
    }

    public float LastKeyTime => keys.Count == 0 ? 0 : keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>: held before the first and after the last key.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        if (IsStepped) return a.Value;
        var b = keys[hi];
        float span = b.Time - a.Time;
        return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
    }
}
