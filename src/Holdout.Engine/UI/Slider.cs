using System.Numerics;

namespace Holdout.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers only when
/// asked), set by pressing or dragging along it. Setting the value clamps it, and
/// <see cref="OnValueChanged"/> is raised only when it really changes — so a listener may set
/// the value again without looping. Changing the limits clamps the value too.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    [Designer] float minValue;
    [Designer] float maxValue = 1f;
    [Designer] bool wholeNumbers;
    [Designer] float value;
    [Designer] RectTransform? fillRect;
    [Designer] RectTransform? handleRect;
    [Designer] SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the track to the value; given later, it shows the value at once.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value; its parent is the track it moves along.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }
    [field: Designer] public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction of the range (0 at the minimum).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : MathX.InverseLerp(minValue, maxValue, Value);
        set => Value = minValue + (maxValue - minValue) * MathX.Clamp01(value);
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = MathX.Clamp(v, lo, hi);
        return wholeNumbers ? MathX.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (value == v) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        value = Clamp(value);
        UpdateVisuals();
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        if (GameObject is null) return;
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        var fill = FillRect.Alive();
        if (fill is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fill.SetAnchors(min, max);
        }
        var handle = HandleRect.Alive();
        if (handle is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handle.SetAnchors(min, max);
        }

        static void Set(ref Vector2 v, int axis, float x)
        {
            if (axis == 0) v.X = x; else v.Y = x;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) SetFromPointer(eventData.Position);
    }

    /// <summary>The value under a screen point, measured along the handle's track (or the fill's, or the slider itself).</summary>
    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var track = HandleRect.Alive()?.ParentRect ?? FillRect.Alive()?.ParentRect ?? GetComponent<RectTransform>();
        if (track is null || !track.ScreenToLocal(screen, out var local)) return;
        var r = track.LocalRect;
        float n = Horizontal
            ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0)
            : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }
}
