using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A standing figure on the target range: it never dies, and passes each hit to its zones a
/// little inside the body, where the bullet went (a ray meets a part at its outline).
/// </summary>
public class RangeTarget : Entity
{
    /// <summary>How far behind the entry point the zones are tested, in world units.</summary>
    public float depth = 0.06f;

    [Runtime] public int hitsTaken;

    protected override void Start() => SetActiveTriggers(false);

    public override void OnHitBullet(HitBullet hitBullet)
    {
        hitsTaken++;
        var point = hitBullet.raycastHit.Point - hitBullet.raycastHit.Normal * depth;
        HitTestArea(point, hitBullet.damage);
    }
}
