/*
 * Maps the centre through the caller's matrix and scales the radius separately, since a physics
 * circle can't become an ellipse; radius 0.5 under scale (2, 3) becomes 1.5. The bounds use the
 * same centre and radius as the physics shape.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Holdout.Engine;

/// <summary>A circle; under a stretched object its radius takes the larger stretch.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Designer] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in Matrix3x2 toFrame, float density, List<Shape> shapes)
        => ShapeMaker.Circle(Vector2.Transform(Offset, toFrame), radius * PoseMath.MaxScale(toFrame), density, shapes);

    internal override void AddBoundsPoints(in Matrix3x2 toWorld, ref BoundsAccumulator acc)
        => acc.Add(Vector2.Transform(Offset, toWorld), radius * PoseMath.MaxScale(toWorld));
}
