using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Holdout.Engine;

/// <summary>An outline of local points (any winding). Concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Designer] Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f) };

    /// <summary>A copy of the outline; set a new array to change it.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set { points = (Vector2[])(value ?? throw new ArgumentNullException(nameof(value))).Clone(); ShapeChanged(); }
    }

    public int PointCount => points.Length;

    internal override void BuildShapes(in Matrix3x2 toFrame, float density, List<Shape> shapes)
    {
        var mapped = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) mapped[i] = Vector2.Transform(points[i] + Offset, toFrame);
        ShapeMaker.Polygon(mapped, density, shapes);
    }

    internal override void AddBoundsPoints(in Matrix3x2 toWorld, ref BoundsAccumulator acc)
    {
        foreach (var p in points) acc.Add(Vector2.Transform(p + Offset, toWorld));
    }
}
