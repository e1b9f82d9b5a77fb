using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Sizes a picture to cover its parent's rectangle with its own proportions, centred: a window
/// of another shape crops the picture's edges instead of stretching it.
/// </summary>
public sealed class CoverParent : Behaviour
{
    /// <summary>Width over height of the picture.</summary>
    public float aspect = 16f / 9f;

    RectTransform? rect;

    /// <summary>The covering rectangle for a parent of <paramref name="parent"/> size, centred on the parent's centre.</summary>
    public static Rect Covering(Vector2 parent, float aspect)
    {
        float w = parent.X, h = parent.Y;
        if (aspect > 0 && h > 0 && w / h > aspect) h = w / aspect;
        else if (aspect > 0) w = h * aspect;
        return new Rect(-w / 2, -h / 2, w, h);
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect is null || rect.ParentRect is not { } parent) return;
        var size = Covering(parent.Size, aspect).Size;
        if (rect.AnchorMin != new Vector2(0.5f, 0.5f) || rect.AnchorMax != new Vector2(0.5f, 0.5f) || rect.SizeDelta != size || rect.AnchoredPosition != Vector2.Zero)
            rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
    }
}
