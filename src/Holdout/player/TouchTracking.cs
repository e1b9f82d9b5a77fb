using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A press and its release as events, shared by the touch areas: a repeated callback of the same
/// kind is ignored (two presses without a release raise one press).
/// </summary>
public sealed class TouchPress
{
    public readonly TouchButtonEvent pointerDown = new();
    public readonly TouchButtonEvent pointerUp = new();

    // What is held is the area's own state: a copy starts released.
    [Runtime] PointerEventData? press, release;

    /// <summary>A press is held.</summary>
    public bool IsPressed => press is not null;

    public void Down(PointerEventData eventData)
    {
        if (press is not null) return;
        press = eventData.Clone();
        pointerDown.Invoke(press);
        release = null;
    }

    public void Up(PointerEventData eventData)
    {
        if (release is not null) return;
        press = null;
        release = eventData.Clone();
        pointerUp.Invoke(release);
    }

    /// <summary>Releases a held press (its area is switched off).</summary>
    public void Release()
    {
        if (press is not null) Up(press);
    }
}

/// <summary>
/// A drag's begin, moves and end as events, shared by the touch areas: a repeated begin or end is
/// ignored, and a move without a begin starts the drag there.
/// </summary>
public sealed class TouchDrag
{
    public readonly TouchButtonEvent beginDrag = new();
    public readonly TouchButtonEvent drag = new();
    public readonly TouchButtonEvent endDrag = new();

    [Runtime] PointerEventData? beginning, dragging, ending;

    public void Begin(PointerEventData eventData)
    {
        if (beginning is not null) return;
        beginning = eventData.Clone();
        dragging = beginning;
        ending = null;
        beginDrag.Invoke(beginning);
    }

    public void Move(PointerEventData eventData)
    {
        if (dragging is null)
        {
            beginning = null;
            ending = null;
        }
        dragging = eventData.Clone();
        drag.Invoke(dragging);
    }

    public void End(PointerEventData eventData)
    {
        if (ending is not null) return;
        dragging = null;
        beginning = null;
        ending = eventData.Clone();
        endDrag.Invoke(ending);
    }

    /// <summary>Ends a drag under way (its area is switched off).</summary>
    public void Cancel()
    {
        if (dragging is not null) End(dragging);
    }
}
