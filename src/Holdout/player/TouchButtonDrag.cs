using Holdout.Engine;

namespace Holdout;

/// <summary>A drag-only area (the layout screen's): begin, drag and end as events; a drag under way ends when it is switched off.</summary>
public class TouchButtonDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public TouchButtonEvent beginDrag = new();
    public TouchButtonEvent drag = new();
    public TouchButtonEvent endDrag = new();

    PointerEventData? beginning, dragging, ending;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (beginning is not null) return;
        beginning = eventData.Clone();
        dragging = beginning;
        ending = null;
        beginDrag.Invoke(beginning);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (dragging is null)
        {
            beginning = null;
            ending = null;
        }
        dragging = eventData.Clone();
        drag.Invoke(dragging);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (ending is not null) return;
        dragging = null;
        beginning = null;
        ending = eventData.Clone();
        endDrag.Invoke(ending);
    }

    protected override void OnDisable()
    {
        if (dragging is not null) OnEndDrag(dragging);
    }
}
