using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A list that scrolls its <see cref="Content"/> inside a <see cref="Viewport"/> (which clips
/// it, with a <see cref="RectMask"/>): by the mouse wheel, and by dragging the list — also when
/// the drag starts on one of its rows, whose press is then cancelled. The content is held
/// between its top at the viewport's top and its bottom at the viewport's bottom; a program
/// sets the content's height and may scroll to the top.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [field: Designer] public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    [field: Designer] public RectTransform? Viewport { get; set; }
    [field: Designer] public bool Horizontal { get; set; }
    [field: Designer] public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    [field: Designer] public float ScrollSensitivity { get; set; } = 40f;
    [field: Designer] public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the fling speed left after one second.</summary>
    [field: Designer] public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Shown at the right, sized and placed to match the visible part.</summary>
    [field: Designer] public RectTransform? VerticalHandle { get; set; }

    [field: Designer] public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    Vector2 velocity;
    bool dragging;
    Vector2 lastPosition = new(float.NaN, float.NaN);

    public Vector2 Velocity => velocity;

    RectTransform? ViewRect => Viewport.Alive() ?? GetComponent<RectTransform>();

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Measure(out var content, out var view)) return 1;
            float range = content.Height - view.Height;
            if (range <= 0) return 1;
            return 1 - MathX.Clamp01((content.YMax - view.YMax) / range);
        }
        set
        {
            if (!Measure(out var content, out var view)) return;
            float range = MathF.Max(0, content.Height - view.Height);
            float wantedTop = view.YMax + (1 - MathX.Clamp01(value)) * range;
            MoveContent(new Vector2(0, wantedTop - content.YMax));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Measure(out var content, out var view)) return 0;
            float range = content.Width - view.Width;
            if (range <= 0) return 0;
            return MathX.Clamp01((view.XMin - content.XMin) / range);
        }
        set
        {
            if (!Measure(out var content, out var view)) return;
            float range = MathF.Max(0, content.Width - view.Width);
            float wantedLeft = view.XMin - MathX.Clamp01(value) * range;
            MoveContent(new Vector2(wantedLeft - content.XMin, 0));
        }
    }

    /// <summary>Shows the first rows and stops any fling.</summary>
    public void ScrollToTop()
    {
        velocity = Vector2.Zero;
        Canvas.RootOf(Transform)?.UpdateLayout();
        VerticalNormalizedPosition = 1;
        if (Horizontal) HorizontalNormalizedPosition = 0;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>The content's and the viewport's rectangles in the viewport's space.</summary>
    bool Measure(out Rect content, out Rect view)
    {
        content = view = default;
        var c = Content.Alive();
        var v = ViewRect;
        if (c is null || v is null) return false;
        view = v.LocalRect;
        var m = c.Transform.LocalToWorld * v.Transform.WorldToLocal;
        var r = c.LocalRect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    /// <summary>Moves the content by a distance in viewport units, then holds it inside its limits.</summary>
    void MoveContent(Vector2 delta)
    {
        var c = Content.Alive();
        var v = ViewRect;
        if (c is null || v is null) return;
        if (delta != Vector2.Zero)
        {
            // Viewport units to the content parent's units.
            var parent = c.Transform.Parent;
            var inParent = parent is null ? delta : ToParent(delta, v.Transform, parent);
            c.AnchoredPosition += inParent;
        }
        Clamp();
    }

    static Vector2 ToParent(Vector2 delta, Transform from, Transform to)
    {
        var m = from.LocalToWorld * to.WorldToLocal;
        return Vector2.TransformNormal(delta, m);
    }

    /// <summary>Pulls the content back inside its limits.</summary>
    void Clamp()
    {
        if (!Measure(out var content, out var view)) return;
        float dy = 0, dx = 0;
        if (content.Height <= view.Height || content.YMax < view.YMax) dy = view.YMax - content.YMax;
        else if (content.YMin > view.YMin) dy = view.YMin - content.YMin;
        if (content.Width <= view.Width || content.XMin > view.XMin) dx = view.XMin - content.XMin;
        else if (content.XMax < view.XMax) dx = view.XMax - content.XMax;
        if (!Horizontal) dx = 0;
        if (!Vertical) dy = 0;
        if (dx != 0 || dy != 0)
        {
            var c = Content!;
            var parent = c.Transform.Parent;
            var d = new Vector2(dx, dy);
            c.AnchoredPosition += parent is null ? d : ToParent(d, ViewRect!.Transform, parent);
            if (dy != 0) velocity.Y = 0;
            if (dx != 0) velocity.X = 0;
        }
    }

    Vector2 ScreenToView(Vector2 screenDelta)
    {
        var v = ViewRect;
        if (v is null) return screenDelta;
        return Vector2.TransformNormal(screenDelta, v.Transform.WorldToLocal);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        var d = ScreenToView(eventData.Delta);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        MoveContent(d);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0) velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.ScrollDelta * ScrollSensitivity;
        // The wheel turned up shows earlier rows: the content moves down.
        var move = Vertical ? new Vector2(0, -d.Y) : new Vector2(-d.Y, 0);
        if (Horizontal && Vertical) move.X = d.X;
        velocity = Vector2.Zero;
        MoveContent(move);
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        if (!dragging && Inertia && velocity != Vector2.Zero && dt > 0)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.Length() < 1f) velocity = Vector2.Zero;
            MoveContent(velocity * dt);
        }
        else if (!Inertia && !dragging) velocity = Vector2.Zero;
        Clamp();
        UpdateHandle();

        var now = new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        if (now != lastPosition)
        {
            bool first = float.IsNaN(lastPosition.X);
            lastPosition = now;
            if (!first) OnValueChanged.Invoke(now);
        }
    }

    void UpdateHandle()
    {
        var h = VerticalHandle.Alive();
        if (h is null || !Measure(out var content, out var view)) return;
        float visible = content.Height > 0 ? MathX.Clamp01(view.Height / content.Height) : 1;
        float n = VerticalNormalizedPosition;
        float bottom = (1 - visible) * n;
        h.SetAnchors(new Vector2(0, bottom), new Vector2(1, bottom + visible));
        h.SizeDelta = Vector2.Zero;
        h.AnchoredPosition = Vector2.Zero;
        h.GameObject.SetActive(visible < 1);
    }
}
