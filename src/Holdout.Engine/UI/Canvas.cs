using System.Numerics;

namespace Holdout.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is stretched to the window, matching width or height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen-space UI surface drawn over the world. Its rectangle covers the window; its scale
/// factor turns canvas units into pixels — from the reference resolution when it scales with the
/// screen, times the player's <see cref="UiScale"/> setting. Canvases draw by
/// <see cref="SortingOrder"/> (higher on top); inside one, the hierarchy order is the drawing
/// order. A canvas below another canvas is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour, IScreenLayer
{
    [Designer] int sortingOrder;

    [field: Designer] public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    [field: Designer] public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 follows the width, 1 the height, between blends them.</summary>
    [field: Designer] public float MatchWidthOrHeight { get; set; } = 0.5f;

    [field: Designer] public float ConstantScale { get; set; } = 1f;

    /// <summary>Whether the keyboard and the pad move between its widgets (off for on-screen game controls, whose keys are moves).</summary>
    [field: Designer] public bool Navigable { get; set; } = true;

    /// <summary>Whether the player's UI size setting applies.</summary>
    [field: Designer] public bool FollowUiScale { get; set; } = true;

    readonly List<(Graphic Graphic, Rect? Clip, bool Blocks)> hits = new();
    RectTransform? rect;
    bool registered;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (registered) EventSystem.Current.SortOrderChanged();
        }
    }

    /// <summary>Pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => rect.Alive() ?? (rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>());

    /// <summary>The canvas's size in canvas units (the window divided by the scale factor).</summary>
    public Vector2 Size => RectTransform.Size;

    public bool IsRootCanvas => RootOf(Transform) == this;

    /// <summary>The outermost enabled canvas on <paramref name="t"/> or above it.</summary>
    public static Canvas? RootOf(Transform? t)
    {
        Canvas? found = null;
        for (; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled) found = c;
        }
        return found;
    }

    protected internal override void Awake()
    {
        RectTransform.drivenByCanvas = true;
        PlaceOnScreen();
    }

    protected internal override void OnEnable()
    {
        if (!IsRootCanvas) return;
        registered = true;
        Graphics.AddScreenLayer(this);
        EventSystem.Current.AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        if (!registered) return;
        registered = false;
        Graphics.RemoveScreenLayer(this);
        EventSystem.Current.RemoveCanvas(this);
    }

    /// <summary>Lays out every enabled canvas now (after moving things, before reading their screen rectangles).</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in World.FindObjectsOfType<Canvas>())
            if (c.IsRootCanvas) c.UpdateLayout();
    }

    float ComputeScale() => ScaleFor(Screen.width, Screen.height, FollowUiScale ? UiScale.Value : 1f);

    /// <summary>Pixels per canvas unit this canvas would have in a <paramref name="width"/>×<paramref name="height"/> window at the UI size <paramref name="uiScale"/>.</summary>
    public float ScaleFor(int width, int height, float uiScale)
    {
        float s;
        bool withScreen = ScaleMode == CanvasScaleMode.ScaleWithScreenSize && ReferenceResolution.X > 0 && ReferenceResolution.Y > 0;
        if (withScreen)
        {
            float logW = MathF.Log2(width / ReferenceResolution.X);
            float logH = MathF.Log2(height / ReferenceResolution.Y);
            s = MathF.Pow(2, logW + (logH - logW) * MathX.Clamp01(MatchWidthOrHeight));
        }
        else s = ConstantScale;
        // The player's UI size grows the canvas only as far as the whole reference layout
        // still fits the window: a larger step would push the panels off its edges.
        float grown = s * uiScale;
        if (uiScale > 1f && withScreen)
        {
            float fit = MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
            grown = MathF.Min(grown, MathF.Max(s, fit));
        }
        s = grown;
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    /// <summary>Places the canvas on the screen and every rectangle inside it, and gathers what pointers can hit.</summary>
    internal void UpdateLayout() => Walk(null);

    void PlaceOnScreen()
    {
        ScaleFactor = ComputeScale();
        var t = Transform;
        var centre = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        if (t.Position != centre) t.Position = centre;
        if (t.Rotation != 0) t.Rotation = 0;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(ScaleFactor / NonZero(parentScale.X), ScaleFactor / NonZero(parentScale.Y), 1);
        if (t.LocalScale != scale) t.LocalScale = scale;
        RectTransform.DriveAsCanvas(new Vector2(Screen.width, Screen.height) / ScaleFactor);
    }

    static float NonZero(float v) => v == 0 ? 1 : v;

    public void DrawScreen(DrawList screen) => Walk(screen);

    void Walk(DrawList? draw)
    {
        if (!IsActiveAndEnabled) return;
        PlaceOnScreen();
        hits.Clear();
        Visit(Transform, null, 1f, true, true, draw);
    }

    void Visit(Transform t, Rect? clip, float alpha, bool blocks, bool interactable, DrawList? draw)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveSelf) return;

        RectTransform? rt = null;
        bool masks = false;
        var behaviours = go.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            switch (b)
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    interactable &= g.Interactable;
                    break;
                case RectMask m when m.Enabled: masks = true; break;
            }
        }
        if (!ReferenceEquals(t, Transform)) rt?.Apply();

        for (int i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case LayoutGroup l when l.IsActiveAndEnabled: l.Arrange(); break;
                case Selectable s:
                    s.groupInteractable = interactable;
                    s.RefreshLook();
                    // An unusable widget is dimmed as a whole, its label too.
                    if (s.Enabled && !s.IsInteractable()) alpha *= Selectable.DimmedAlpha;
                    break;
            }
        }

        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            hits.Add((g, clip, blocks));
            if (draw is null) continue;
            if (clip is { } c)
            {
                if (c.Width <= 0 || c.Height <= 0) continue;
                draw.PushClip(c);
                DrawSafely(g, draw, alpha);
                draw.PopClip();
            }
            else DrawSafely(g, draw, alpha);
        }

        if (masks && rt is not null)
        {
            var r = rt.ScreenRect;
            clip = clip is { } outer
                ? Rect.MinMax(MathF.Max(r.XMin, outer.XMin), MathF.Max(r.YMin, outer.YMin), MathF.Min(r.XMax, outer.XMax), MathF.Min(r.YMax, outer.YMax))
                : r;
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], clip, alpha, blocks, interactable, draw);
    }

    // A graphic that fails to draw is left out this frame; the rest of the canvas is drawn.
    static void DrawSafely(Graphic g, DrawList draw, float alpha)
    {
        int start = draw.Count, depth = draw.ClipDepth;
        try { g.DrawInto(draw, alpha); }
        catch (Exception e)
        {
            draw.RemoveFrom(start, depth);
            Lifecycle.ReportException(e, g, "Draw");
        }
    }

    static bool HitSafely(Graphic g, Vector2 screen)
    {
        try { return g.HitTest(screen); }
        catch (Exception e)
        {
            Lifecycle.ReportException(e, g, nameof(Graphic.HitTest));
            return false;
        }
    }

    /// <summary>The topmost graphic that catches pointer hits at a screen point, as of the last layout.</summary>
    internal Graphic? Raycast(Vector2 screen)
    {
        if (!IsActiveAndEnabled) return null;   // destroyed since the last layout
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var (g, clip, blocks) = hits[i];
            if (!blocks || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (clip is { } c && !c.Contains(screen)) continue;
            if (HitSafely(g, screen)) return g;
        }
        return null;
    }
}
