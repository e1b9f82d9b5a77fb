using Holdout.Engine;

namespace Holdout;

/// <summary>Hit sounds for one surface kind (the name of a physics material).</summary>
public sealed class SoundHitBullet
{
    public PhysicsMaterial2D? material;
    public List<AudioClip?> sounds = new();
}
