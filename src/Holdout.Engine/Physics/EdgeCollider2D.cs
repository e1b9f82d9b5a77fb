using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Holdout.Engine;

/// <summary>
/// An open line of local points, for floors and walls. It has no inside: rays hit it, point
/// queries never find it.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    [Designer] Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };

    /// <summary>A copy of the line's points; set a new array to change it.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 2) throw new ArgumentException("An edge needs at least two points.", nameof(value));
            points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toFrame, float density, List<Shape> shapes)
    {
        for (int i = 0; i + 1 < points.Length; i++)
            ShapeMaker.Edge(Vector2.Transform(points[i] + Offset, toFrame), Vector2.Transform(points[i + 1] + Offset, toFrame), shapes);
    }

    internal override void AddBoundsPoints(in Matrix3x2 toWorld, ref BoundsAccumulator acc)
    {
        foreach (var p in points) acc.Add(Vector2.Transform(p + Offset, toWorld));
    }
}
