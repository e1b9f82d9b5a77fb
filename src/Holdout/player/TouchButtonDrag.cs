using Holdout.Engine;

namespace Holdout;

/// <summary>A drag-only area (the layout screen's): begin, drag and end as events; a drag under way ends when it is switched off.</summary>
public class TouchButtonDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Designer] readonly TouchDrag dragging = new();

    public TouchButtonEvent beginDrag => dragging.beginDrag;
    public TouchButtonEvent drag => dragging.drag;
    public TouchButtonEvent endDrag => dragging.endDrag;

    public void OnBeginDrag(PointerEventData eventData) => dragging.Begin(eventData);
    public void OnDrag(PointerEventData eventData) => dragging.Move(eventData);
    public void OnEndDrag(PointerEventData eventData) => dragging.End(eventData);

    protected override void OnDisable() => dragging.Cancel();
}
