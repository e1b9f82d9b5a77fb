using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Stacks the active children in sibling order, top to bottom (or left to right), with padding
/// and spacing; children keep their size along the stack and may be stretched across it. With
/// <see cref="FitContent"/> the group's own height (or width) follows the stack, so it can be
/// a scroll view's content.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    [field: Designer] public bool Vertical { get; set; } = true;
    [field: Designer] public float Spacing { get; set; } = 8f;

    /// <summary>Left, bottom, right, top padding in canvas units.</summary>
    [field: Designer] public Vector4 Padding { get; set; } = new(8, 8, 8, 8);

    /// <summary>Stretch the children across the stack (their width in a vertical stack).</summary>
    [field: Designer] public bool StretchAcross { get; set; } = true;
    [field: Designer] public bool FitContent { get; set; }

    readonly List<RectTransform> items = new();

    /// <summary>Places the children now (the canvas does it every layout).</summary>
    public void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return;
        items.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed || !child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt is not null) items.Add(rt);
        }

        float left = Padding.X, bottom = Padding.Y, right = Padding.Z, top = Padding.W;
        float along = Vertical ? top : left;
        foreach (var rt in items)
        {
            var size = rt.Size;
            if (Vertical)
            {
                if (StretchAcross)
                {
                    rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
                    rt.Pivot = new Vector2(0.5f, 1);
                    rt.SizeDelta = new Vector2(-(left + right), size.Y);
                    rt.AnchoredPosition = new Vector2((left - right) / 2, -along);
                }
                else
                {
                    rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                    rt.Pivot = new Vector2(0, 1);
                    rt.AnchoredPosition = new Vector2(left, -along);
                }
                along += size.Y + Spacing;
            }
            else
            {
                if (StretchAcross)
                {
                    rt.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
                    rt.Pivot = new Vector2(0, 0.5f);
                    rt.SizeDelta = new Vector2(size.X, -(top + bottom));
                    rt.AnchoredPosition = new Vector2(along, (bottom - top) / 2);
                }
                else
                {
                    rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                    rt.Pivot = new Vector2(0, 1);
                    rt.AnchoredPosition = new Vector2(along, -top);
                }
                along += size.X + Spacing;
            }
        }
        if (items.Count > 0) along -= Spacing;
        if (FitContent)
        {
            if (Vertical) own.Height = along + bottom;
            else own.Width = along + right;
        }
    }
}
