using Holdout.Engine;

namespace Holdout;

/// <summary>A body part whose hits do <see cref="coefficient"/> times the damage to the zombie's health.</summary>
public sealed class PartBodyDamage
{
    public float coefficient = 1f;
    public Collider2D? partBody;
}
