using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// One collider crossed by a ray: a plain value, so hit lists can be copied, reordered and
/// emptied freely. An empty hit (no collider) is <c>default</c>.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>True when the hit names a collider that still exists.</summary>
    public bool Exists => Collider.Exists();

    public Transform? Transform => Collider?.Transform;
    public GameObject? GameObject => Collider?.GameObject;

    /// <summary>The rigid body the collider is attached to, if any.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The same hit without a collider: what "emptied" means in a hit list.</summary>
    public RaycastHit2D Emptied() => this with { Collider = null };
}
