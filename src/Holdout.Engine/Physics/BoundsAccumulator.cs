/*
 * Starts empty and widens a min/max box for each padded point; callers check IsEmpty before
 * ToRect, because an empty box has only zeroed limits to give.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>Grows an axis-aligned box around points and circles.</summary>
internal struct BoundsAccumulator
{
    float minX, minY, maxX, maxY;
    bool any;

    public readonly bool IsEmpty => !any;

    public void Add(Vector2 p, float radius = 0f)
    {
        // Without this branch the zeroed limits would pull the origin into the box.
        if (!any)
        {
            minX = p.X - radius; maxX = p.X + radius; minY = p.Y - radius; maxY = p.Y + radius;
            any = true;
            return;
        }
        minX = MathF.Min(minX, p.X - radius); maxX = MathF.Max(maxX, p.X + radius);
        minY = MathF.Min(minY, p.Y - radius); maxY = MathF.Max(maxY, p.Y + radius);
    }

    public readonly Rect ToRect() => Rect.MinMax(minX, minY, maxX, maxY);
}
