/*
 * Draws connected straight segments through a resizable array of points, blending width and colour
 * from the first point to the last. Setters only store values; Bounds and Emit read them again
 * through WorldPoint on each call. Graphics sorts this renderer among the others and calls Emit,
 * which sends one segment per neighbouring pair to the draw list. Z is stored but plays no part in
 * a segment's shape.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A polyline through its positions, in the object's local space unless
/// <see cref="UseWorldSpace"/> is set; width and colour run from the start to the end.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Designer] Vector3[] positions = [Vector3.Zero, new Vector3(0, 0, 1)];

    /// <summary>True: positions are world points; false: local to the object (the laser sight).</summary>
    [field: Designer] public bool UseWorldSpace { get; set; } = true;

    [field: Designer] public float StartWidth { get; set; } = 0.1f;
    [field: Designer] public float EndWidth { get; set; } = 0.1f;
    [field: Designer] public Color StartColor { get; set; } = Color.White;
    [field: Designer] public Color EndColor { get; set; } = Color.White;

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Sets both start and end width.</summary>
    public float Width { set { StartWidth = value; EndWidth = value; } }

    /// <summary>Sets both start and end colour.</summary>
    public Color Color { set { StartColor = value; EndColor = value; } }

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) value = 0;
            // Resizing keeps the leading points: 2 to 4 appends two at (0, 0, 0), 4 to 2 drops the
            // last two.
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)positions.Length)
        {
            Log.Error($"LineRenderer '{Name}': SetPosition index {index} is out of range (count {positions.Length}).");
            return;
        }
        positions[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // The array is reused when the count matches, and points are copied, so the caller may
        // reuse its buffer.
        if (points.Length != positions.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
    }

    protected override Material DefaultMaterial => Engine.Material.DefaultLine;

    protected override bool HasContent => positions.Length >= 2;

    Vector2 WorldPoint(int i)
    {
        var p = positions[i];
        return UseWorldSpace ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), Transform.LocalToWorld);
    }

    public override Rect Bounds
    {
        get
        {
            if (positions.Length == 0) { var p = Transform.Position; return new Rect(p.X, p.Y, 0, 0); }
            var min = WorldPoint(0);
            var max = min;
            for (int i = 1; i < positions.Length; i++) { var q = WorldPoint(i); min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
            // Half the wider end, because the width straddles the line.
            float pad = MathF.Max(StartWidth, EndWidth) * WidthMultiplier * 0.5f;
            return Rect.MinMax(min.X - pad, min.Y - pad, max.X + pad, max.Y + pad);
        }
    }

    protected internal override void Emit(DrawList list)
    {
        int n = positions.Length;
        if (n < 2) return;
        var material = DrawMaterial;
        // An undeclared, unset _Color reads as all zeros, which would blank the line, so white
        // stands in.
        var tint = material.HasProperty("_Color") ? material.Color : Color.White;
        for (int i = 0; i < n - 1; i++)
        {
            // Blending goes by point index, not distance: with 5 points, segment 1 runs from 0.25
            // to 0.5 however long it is.
            float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
            list.DrawLine(WorldPoint(i), WorldPoint(i + 1),
                MathX.Lerp(StartWidth, EndWidth, t0) * WidthMultiplier, MathX.Lerp(StartWidth, EndWidth, t1) * WidthMultiplier,
                Color.Lerp(StartColor, EndColor, t0) * tint, Color.Lerp(StartColor, EndColor, t1) * tint, material);
        }
    }
}
