namespace Holdout.Engine;

/// <summary>
/// A stepped curve of shown sprites for the object at <see cref="path"/>: it sets the sprite of
/// that object's sprite renderer, or of its UI image. Keys are kept in time order. Keep such
/// curves off renderers that a program also changes: the animator writes them every frame.
/// </summary>
public sealed class SpriteCurve
{
    public string path = "";
    public List<SpriteKey> keys = new();

    public SpriteCurve() { }

    public SpriteCurve(string path, params SpriteKey[] keys)
    {
        this.path = path;
        foreach (var k in keys) AddKey(k.Time, k.Sprite);
    }

    public SpriteCurve AddKey(float time, Sprite? sprite)
    {
        int i = 0;
        while (i < keys.Count && keys[i].Time < time) i++;
        if (i < keys.Count && keys[i].Time == time) keys[i] = new SpriteKey(time, sprite);
        else keys.Insert(i, new SpriteKey(time, sprite));
        return this;
    }

    public float LastKeyTime => keys.Count == 0 ? 0 : keys[^1].Time;

    /// <summary>The sprite of the last key at or before <paramref name="time"/> (the first key's before it).</summary>
    public Sprite? Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return null;
        if (time <= keys[0].Time) return keys[0].Sprite;
        int lo = 0, hi = n;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return keys[lo].Sprite;
    }
}
