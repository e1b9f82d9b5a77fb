using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The layout of a UI object inside its parent's rectangle: anchors (fractions of the parent
/// rectangle), a pivot (fraction of its own), the pivot's offset from the anchors
/// (<see cref="AnchoredPosition"/>) and the size beyond the anchors' span (<see cref="SizeDelta"/>).
/// <para>
/// It is a behaviour next to the object's <see cref="Transform"/>, which it drives: the
/// transform's local position is the pivot's place in the parent's rectangle, while the
/// transform's rotation and scale turn and scale the rectangle about its pivot. A program (or an
/// animation) that writes the local position directly is followed: the anchored position is
/// taken from it at the next layout. Units are canvas units; a canvas maps them to screen pixels.
/// </para>
/// </summary>
public sealed class RectTransform : Behaviour
{
    [Designer] Vector2 anchorMin = new(0.5f, 0.5f);
    [Designer] Vector2 anchorMax = new(0.5f, 0.5f);
    [Designer] Vector2 pivot = new(0.5f, 0.5f);
    [Designer] Vector2 anchoredPosition;
    [Designer] Vector2 sizeDelta = new(100, 100);

    // What the last layout wrote into the transform, to notice writes by others.
    Vector3 written;
    bool hasWritten;
    Transform? cachedParent;
    RectTransform? parentRect;

    /// <summary>Set on a canvas's own rectangle: the canvas places it on the screen.</summary>
    internal bool drivenByCanvas;

    protected internal override void Awake() => Apply();

    /// <summary>A canvas's own rectangle: centred on its pivot, as large as the canvas.</summary>
    internal void DriveAsCanvas(Vector2 size)
    {
        drivenByCanvas = true;
        anchorMin = anchorMax = pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = size;
    }

    protected internal override void CopyFrom(Behaviour source, CloneMap map)
    {
        var s = (RectTransform)source;
        written = s.written;
        hasWritten = s.hasWritten;
    }

    public Vector2 AnchorMin { get { Sync(); return anchorMin; } set { Sync(); anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get { Sync(); return anchorMax; } set { Sync(); anchorMax = value; Apply(); } }
    public Vector2 Pivot { get { Sync(); return pivot; } set { Sync(); pivot = value; Apply(); } }

    /// <summary>The pivot's offset from the point the anchors give it.</summary>
    public Vector2 AnchoredPosition { get { Sync(); return anchoredPosition; } set { Sync(); anchoredPosition = value; Apply(); } }

    /// <summary>The size minus the span between the anchors (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta { get { Sync(); return sizeDelta; } set { Sync(); sizeDelta = value; Apply(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        anchorMin = min;
        anchorMax = max;
        Apply();
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 on each axis), the pivot at <paramref name="position"/> from it, and a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        Sync();
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        Apply();
        return this;
    }

    /// <summary>Stretched over the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Apply();
        return this;
    }

    /// <summary>The parent's rectangle (zero-sized at the origin when the parent is not a UI object).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (!ReferenceEquals(p, cachedParent))
            {
                cachedParent = p;
                parentRect = p?.GameObject.GetComponent<RectTransform>();
            }
            return parentRect.Alive();
        }
    }

    Rect ParentLocalRect => ParentRect?.LocalRect ?? default;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentLocalRect;
            return (anchorMax - anchorMin) * parent.Size + sizeDelta;
        }
        set
        {
            Sync();
            sizeDelta = value - (anchorMax - anchorMin) * ParentLocalRect.Size;
            Apply();
        }
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The rectangle in the object's own space, the pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            Sync();
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Sync();
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Apply();
        }
    }

    /// <summary>Where the anchors put the pivot in the parent's space, before the anchored position.</summary>
    Vector2 AnchorReference
    {
        get
        {
            var parent = ParentLocalRect;
            var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
            return parent.Min + anchor * parent.Size;
        }
    }

    /// <summary>Takes the anchored position from the transform when someone else moved it.</summary>
    void Sync()
    {
        if (drivenByCanvas || !hasWritten || GameObject is null) return;
        var lp = Transform.LocalPosition;
        if (lp == written) return;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference;
        written = lp;
    }

    /// <summary>Places the transform where the layout says (following outside writes first).</summary>
    internal void Apply()
    {
        if (drivenByCanvas || GameObject is null) return;
        Sync();
        var reference = AnchorReference + anchoredPosition;
        var lp = Transform.LocalPosition;
        var target = new Vector3(reference.X, reference.Y, lp.Z);
        if (lp != target) Transform.LocalPosition = target;
        written = target;
        hasWritten = true;
    }

    /// <summary>The four corners in screen pixels (lower left, lower right, upper right, upper left).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
    }

    /// <summary>The screen-pixel rectangle around the corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>A screen point (pixels, origin bottom-left) in the rectangle's own space; false when the rectangle has collapsed.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var scale = Transform.LossyScale;
        if (scale.X == 0 || scale.Y == 0 || !Matrix3x2.Invert(Transform.LocalToWorld, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (turned and scaled as drawn).</summary>
    public bool Contains(Vector2 screen) => ScreenToLocal(screen, out var local) && LocalRect.Contains(local);

    public override string ToString()
        => $"{Name}: anchors {anchorMin}-{anchorMax}, pivot {pivot}, at {anchoredPosition}, size {Size}";
}
