using Holdout.Engine;

namespace Holdout;

/// <summary>How far a bullet gets through bodies: how many hits, and how far behind the first one.</summary>
public sealed class HitsBullet
{
    public int numsMin;
    public int numsMax;
    /// <summary>Further hits must lie more than this behind the first.</summary>
    public float distanceMin;
    /// <summary>… and at most this far behind it.</summary>
    public float distanceMax;

    /// <summary>A whole number in [numsMin, numsMax], both ends possible.</summary>
    public int GetRandomNumHits() => GameRandom.Range(numsMin, numsMax + 1);
}
