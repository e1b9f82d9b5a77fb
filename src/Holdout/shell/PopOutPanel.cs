using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>Which side a pop-out panel grows along.</summary>
public enum PopOutDirection { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A panel that pops out from a small size to a large one along a curve, and back: the test
/// panel and the pop-out controller share it.
/// </summary>
public abstract class PopOutPanel : Behaviour
{
    public float initSize = 5f;
    public float popSize = 87.5f;
    public float PanelWidth = 300f, PanelHeight = 300f;
    public RectTransform? _rect;
    public PopOutDirection _popOutDirection;
    /// <summary>Eases from 0 to 1 over the animation; linear when none.</summary>
    public FloatCurve? OpenCurve;
    public float AnimaTime = 1f;

    [Runtime] public bool _openPanel;
    [Runtime] public bool PanelInOpenAnimal, PanelInCloseAnimal;
    Routine? opening, closing;

    protected override void Start() => SetSize(initSize);

    public void OpenPanel()
    {
        StopRoutine(closing);
        PanelInCloseAnimal = false;
        if (!_openPanel && !PanelInOpenAnimal) opening = StartRoutine(Animate(open: true));
    }

    public void ClosePanel()
    {
        StopRoutine(opening);
        PanelInOpenAnimal = false;
        if (_openPanel && !PanelInCloseAnimal) closing = StartRoutine(Animate(open: false));
    }

    public void ChangePanelState()
    {
        if (PanelInOpenAnimal || PanelInCloseAnimal) return;
        if (_openPanel) ClosePanel();
        else OpenPanel();
    }

    System.Collections.IEnumerator Animate(bool open)
    {
        if (open) PanelInOpenAnimal = true;
        else PanelInCloseAnimal = true;
        for (float t = 0f; t < AnimaTime; t += Time.unscaledDeltaTime)
        {
            float k = Ease(open ? t / AnimaTime : 1f - t / AnimaTime);
            SetSize(initSize + popSize * k);
            yield return WaitForEndOfFrame.Instance;
        }
        SetSize(open ? initSize + popSize : initSize);
        _openPanel = open;
        PanelInOpenAnimal = PanelInCloseAnimal = false;
        Opened(open);
    }

    float Ease(float t) => OpenCurve is null || OpenCurve.keys.Count == 0 ? MathX.Clamp01(t) : OpenCurve.Evaluate(t);

    /// <summary>Told when an animation ends.</summary>
    protected virtual void Opened(bool open) { }

    public void SetSize(float value)
    {
        if (!_rect.Exists()) return;
        _rect.SizeDelta = _popOutDirection == PopOutDirection.Horizontal ? new Vector2(value, PanelHeight) : new Vector2(PanelWidth, value);
    }

    public void SetWidth(float width) => PanelWidth = width;

    public void SetHeight(float height) => PanelHeight = height;
}
