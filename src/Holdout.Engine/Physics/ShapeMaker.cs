/*
 * Turns circles, outlines and segments into physics shapes and appends them to the caller's list.
 * Input that is non-finite or too small is skipped without an error, so a call may add nothing,
 * while a concave outline may add several shapes. Points must already be in the body's frame,
 * since nothing here transforms them.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Holdout.Engine;

/// <summary>Physics shapes from collider outlines already mapped into a body's frame.</summary>
internal static class ShapeMaker
{
    const float MinArea = 1e-7f;
    const float MinLength = 1e-4f;

    public static void Circle(Vector2 centre, float radius, float density, List<Shape> shapes)
    {
        // The negated comparison also rejects a NaN radius.
        if (!(radius > MinLength) || !float.IsFinite(radius) || !IsFinite(centre)) return;
        shapes.Add(new CircleShape(radius, density) { Position = PoseMath.ToA(centre) });
    }

    /// <summary>A convex outline (any winding); larger or concave outlines are split into convex parts.</summary>
    public static void Polygon(ReadOnlySpan<Vector2> points, float density, List<Shape> shapes)
    {
        if (points.Length < 3) return;
        var vertices = new Vertices(points.Length);
        foreach (var p in points)
        {
            // One bad point drops the whole outline, before anything has been added to the list.
            if (!IsFinite(p)) return;
            vertices.Add(PoseMath.ToA(p));
        }
        if (MathF.Abs(vertices.GetSignedArea()) < MinArea) return;
        if (!vertices.IsCounterClockWise()) vertices.Reverse();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            shapes.Add(new PolygonShape(vertices, density));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Earclip))
        {
            // Slivers left by the split are dropped one by one; the other parts are still added.
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= MinArea)
                shapes.Add(new PolygonShape(part, density));
        }
    }

    public static void Edge(Vector2 a, Vector2 b, List<Shape> shapes)
    {
        // Compares squares to avoid a root: 1e-4 * 1e-4 gives a limit of 1e-8.
        if (!IsFinite(a) || !IsFinite(b) || Vector2.DistanceSquared(a, b) < MinLength * MinLength) return;
        shapes.Add(new EdgeShape(PoseMath.ToA(a), PoseMath.ToA(b)));
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
