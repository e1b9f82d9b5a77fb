/*
 * Tests a world circle against one physics shape by comparing the distance from its centre with
 * the sum of both radii. CircleTouches moves the centre into the shape's frame and picks the
 * distance by shape type; polygons in turn measure their sides with SegmentDistance. Exact contact
 * counts as touching.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Holdout.Engine;

/// <summary>Exact overlap tests that the queries need and the physics library does without allocating.</summary>
internal static class Geometry
{
    /// <summary>Whether a world circle touches a shape placed at <paramref name="pose"/>.</summary>
    public static bool CircleTouches(Shape shape, ATransform pose, Vector2 centre, float radius)
    {
        var world = PoseMath.ToA(centre);
        // Dividing undoes the pose's turn and shift; a pose has no scale, so the radius holds in
        // the local frame too.
        var local = PoseMath.ToN(ATransform.Divide(ref world, ref pose));
        switch (shape)
        {
            case CircleShape circle:
            {
                float reach = radius + circle.Radius;
                return Vector2.DistanceSquared(local, PoseMath.ToN(circle.Position)) <= reach * reach;
            }
            case PolygonShape polygon:
                return PolygonDistance(polygon, local) <= radius + polygon.Radius;
            case EdgeShape edge:
                return SegmentDistance(local, PoseMath.ToN(edge.Vertex1), PoseMath.ToN(edge.Vertex2)) <= radius + edge.Radius;
            default:
                return false;
        }
    }

    /// <summary>0 inside a convex polygon, otherwise the distance to its outline.</summary>
    static float PolygonDistance(PolygonShape polygon, Vector2 p)
    {
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        bool inside = true;
        for (int i = 0; i < vertices.Count; i++)
        {
            // Normals point outward, so a positive dot product puts p beyond this side, and one
            // such side is enough to be outside a convex shape.
            if (Vector2.Dot(PoseMath.ToN(normals[i]), p - PoseMath.ToN(vertices[i])) > 0) { inside = false; break; }
        }
        if (inside) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < vertices.Count; i++)
        {
            var a = PoseMath.ToN(vertices[i]);
            // The modulo joins the last vertex back to the first.
            var b = PoseMath.ToN(vertices[(i + 1) % vertices.Count]);
            best = MathF.Min(best, SegmentDistance(p, a, b));
        }
        return best;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for p (3, 1), a (0, 0), b (2, 0), t is
        // 6 / 4, held at 1, so b is nearest. A zero-length segment uses a, avoiding a division by
        // zero.
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
