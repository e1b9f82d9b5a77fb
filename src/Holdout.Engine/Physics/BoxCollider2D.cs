/*
 * Turns size and offset into four corners mapped through the caller's matrix, and uses them both
 * for the physics polygon and for the bounds. A new size goes through ShapeChanged, so the base
 * class rebuilds the shape at a later sync.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Holdout.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Designer] Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    /// <summary>
    /// Corners follow the outline in order; size (2, 1) at offset (1, 0) gives (0, -0.5), (2,
    /// -0.5), (2, 0.5), (0, 0.5) before m.
    /// </summary>
    void Corners(in Matrix3x2 m, Span<Vector2> corners)
    {
        var h = size / 2f;
        var o = Offset;
        corners[0] = Vector2.Transform(o + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(o + new Vector2(h.X, -h.Y), m);
        corners[2] = Vector2.Transform(o + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(o + new Vector2(-h.X, h.Y), m);
    }

    internal override void BuildShapes(in Matrix3x2 toFrame, float density, List<Shape> shapes)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(toFrame, corners);
        ShapeMaker.Polygon(corners, density, shapes);
    }

    internal override void AddBoundsPoints(in Matrix3x2 toWorld, ref BoundsAccumulator acc)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(toWorld, corners);
        foreach (var c in corners) acc.Add(c);
    }
}
