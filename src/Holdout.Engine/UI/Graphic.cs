using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Base of everything a canvas draws (images, texts). Drawn in hierarchy order: a later sibling
/// is drawn over an earlier one. With <see cref="RaycastTarget"/> it catches pointer hits — and
/// blocks whatever lies beneath — even when fully transparent.
/// </summary>
public abstract class Graphic : Behaviour
{
    RectTransform? rect;

    [field: Designer] public Color Color { get; set; } = Color.White;

    /// <summary>Catches pointer hits; off lets them through to what lies beneath.</summary>
    [field: Designer] public bool RaycastTarget { get; set; } = true;

    /// <summary>The state look a selectable puts on its target graphic, over <see cref="Color"/>.</summary>
    internal Color tint = Color.White;

    /// <summary>
    /// Shown (1) or hidden (0) by a toggle for its mark, kept apart from <see cref="Color"/> so a
    /// program may colour the mark freely.
    /// </summary>
    internal float shownAlpha = 1f;

    public RectTransform RectTransform => rect.Alive() ?? (rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>());

    /// <summary>The canvas that draws this graphic (the outermost canvas above it).</summary>
    public Canvas? Canvas => Canvas.RootOf(Transform);

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Whether a screen point hits this graphic (its rectangle, turned and scaled as drawn).</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.Contains(screen);

    internal void DrawInto(DrawList list, float groupAlpha)
    {
        var c = Color * tint;
        c = c with { A = c.A * shownAlpha * groupAlpha };
        if (c.A <= 0.001f) return;
        var geo = UiGeometry.Of(RectTransform);
        if (geo.Box.Width <= 0 && geo.Box.Height <= 0) return;
        int start = list.Count;
        Draw(list, geo, c);
        geo.TurnSince(list, start);
    }

    /// <summary>Adds the graphic's quads, axis-aligned in <see cref="UiGeometry.Box"/>, in <paramref name="color"/>.</summary>
    protected internal abstract void Draw(DrawList list, in UiGeometry geometry, Color color);
}
