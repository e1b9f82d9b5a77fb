using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Keeps a UI picture (a title) on one spot of a backdrop that covers the same parent: the spot
/// is given in fractions of the backdrop picture, and the part of it the window shows — less a
/// margin — holds the picture at its own proportions, at most <see cref="maxWidth"/> wide.
/// </summary>
public sealed class PictureSpot : Behaviour
{
    /// <summary>Width over height of the backdrop picture.</summary>
    public float backdropAspect = 16f / 9f;

    /// <summary>The spot's corners in fractions of the backdrop (0..1, y up).</summary>
    public Vector2 spotMin, spotMax = Vector2.One;

    /// <summary>Width over height of the picture placed.</summary>
    public float aspect = 1f;

    /// <summary>Canvas units.</summary>
    public float maxWidth = 500f, margin = 16f;

    RectTransform? rect;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Where the picture goes in a parent of <paramref name="parent"/> size (centred coordinates).</summary>
    public Rect Place(Vector2 parent)
    {
        var cover = CoverParent.Covering(parent, backdropAspect);
        float x0 = MathF.Max(cover.X + spotMin.X * cover.Width, -parent.X / 2 + margin);
        float x1 = MathF.Min(cover.X + spotMax.X * cover.Width, parent.X / 2 - margin);
        float y0 = MathF.Max(cover.Y + spotMin.Y * cover.Height, -parent.Y / 2 + margin);
        float y1 = MathF.Min(cover.Y + spotMax.Y * cover.Height, parent.Y / 2 - margin);
        float w = MathF.Max(0, MathF.Min(maxWidth, x1 - x0)), h = MathF.Max(0, y1 - y0);
        if (aspect > 0) { if (w / aspect > h) w = h * aspect; h = w / aspect; }
        // Centred across the spot, high in it: a title hangs from the top.
        return new Rect((x0 + x1) / 2 - w / 2, y1 - h, w, h);
    }

    void Fit()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect is null || rect.ParentRect is not { } parent) return;
        var r = Place(parent.Size);
        var centre = r.Center;
        if (rect.AnchoredPosition != centre || rect.SizeDelta != r.Size || rect.Pivot != new Vector2(0.5f, 0.5f))
            rect.Place(new Vector2(0.5f, 0.5f), centre, r.Size);
    }
}
