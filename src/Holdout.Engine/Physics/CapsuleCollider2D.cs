/*
 * Builds a capsule from two end circles and a rectangle joining them, all derived from size,
 * direction and offset by Ends. The physics shapes and the bounds both start from those local ends
 * and map them through the caller's matrix. Setters that change a value call ShapeChanged, which
 * has the base class rebuild the shapes later.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Holdout.Engine;

/// <summary>
/// A rectangle with round ends: <see cref="Size"/> is the whole extent, the ends are half
/// circles across the short side. A capsule no longer than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [Designer] Vector2 size = new(0.5f, 1f);
    [Designer] CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    public Vector2 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    public CapsuleDirection2D Direction
    {
        get => direction;
        set { if (direction == value) return; direction = value; ShapeChanged(); }
    }

    /// <summary>The two end-circle centres (local) and their radius.</summary>
    void Ends(out Vector2 a, out Vector2 b, out float radius)
    {
        // A negative size measures the same as a positive one, so the radius is never negative.
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        bool vertical = direction == CapsuleDirection2D.Vertical;
        radius = (vertical ? w : h) / 2f;
        // Vertical size (0.5, 1) gives radius 0.25 and centres 0.25 either side of the offset; (2,
        // 1) would give -0.5, which is held at 0.
        float half = MathF.Max((vertical ? h : w) / 2f - radius, 0f);
        var axis = vertical ? new Vector2(0, half) : new Vector2(half, 0);
        a = Offset - axis;
        b = Offset + axis;
    }

    internal override void BuildShapes(in Matrix3x2 toFrame, float density, List<Shape> shapes)
    {
        Ends(out var a, out var b, out float radius);
        float r = radius * PoseMath.MaxScale(toFrame);
        ShapeMaker.Circle(Vector2.Transform(a, toFrame), r, density, shapes);
        // When half is 0 both ends equal the offset exactly, so one circle is the whole shape and
        // a rectangle would have no length.
        if (a == b) return;
        ShapeMaker.Circle(Vector2.Transform(b, toFrame), r, density, shapes);
        var across = direction == CapsuleDirection2D.Vertical ? new Vector2(radius, 0) : new Vector2(0, radius);
        // The corners go round the rectangle, along one end and back along the other, so its sides
        // don't cross.
        Span<Vector2> box = stackalloc Vector2[4];
        box[0] = Vector2.Transform(a - across, toFrame);
        box[1] = Vector2.Transform(a + across, toFrame);
        box[2] = Vector2.Transform(b + across, toFrame);
        box[3] = Vector2.Transform(b - across, toFrame);
        ShapeMaker.Polygon(box, density, shapes);
    }

    internal override void AddBoundsPoints(in Matrix3x2 toWorld, ref BoundsAccumulator acc)
    {
        Ends(out var a, out var b, out float radius);
        float r = radius * PoseMath.MaxScale(toWorld);
        acc.Add(Vector2.Transform(a, toWorld), r);
        acc.Add(Vector2.Transform(b, toWorld), r);
    }
}
