using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Where a UI rectangle lands on the screen: the box it covers before turning (pixels, origin
/// bottom-left), the pivot it turns about, the turn, and the scale that sizes text and borders.
/// Graphics draw into the box axis-aligned; the turn is applied to what they drew.
/// </summary>
public readonly struct UiGeometry
{
    public Rect Box { get; init; }
    public Vector2 Pivot { get; init; }
    public float Rotation { get; init; }
    public float Scale { get; init; }

    public static UiGeometry Of(RectTransform rt)
    {
        var t = rt.Transform;
        var p = t.Position;
        var s = t.LossyScale;
        var r = rt.LocalRect;
        float x0 = p.X + r.XMin * s.X, x1 = p.X + r.XMax * s.X;
        float y0 = p.Y + r.YMin * s.Y, y1 = p.Y + r.YMax * s.Y;
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (y1 < y0) (y0, y1) = (y1, y0);
        float rotation = t.Rotation;
        if (rotation > 359.999f || rotation < 0.001f) rotation = 0;
        return new UiGeometry
        {
            Box = Rect.MinMax(x0, y0, x1, y1),
            Pivot = new Vector2(p.X, p.Y),
            Rotation = rotation,
            Scale = MathF.Abs(s.Y),
        };
    }

    /// <summary>Turns the quads added to <paramref name="list"/> since <paramref name="start"/> about the pivot.</summary>
    public void TurnSince(DrawList list, int start)
    {
        if (Rotation == 0) return;
        var m = Matrix3x2.CreateRotation(Rotation * MathX.Deg2Rad, Pivot);
        for (int i = start; i < list.Count; i++)
        {
            ref var c = ref list[i];
            c.P0 = Vector2.Transform(c.P0, m);
            c.P1 = Vector2.Transform(c.P1, m);
            c.P2 = Vector2.Transform(c.P2, m);
            c.P3 = Vector2.Transform(c.P3, m);
        }
    }
}
