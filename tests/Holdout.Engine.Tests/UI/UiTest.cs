using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

using Input = Holdout.Engine.Input;

/// <summary>
/// A 1280 × 720 screen with one canvas whose units are pixels, and a mouse and fingers driven
/// through the input feed (screen pixels, origin bottom-left).
/// </summary>
public abstract class UiTest : EngineTest
{
    protected Canvas Canvas = null!;

    protected void Build(Action<Transform> content)
    {
        LoadScene(scene =>
        {
            Canvas = DefaultControls.CreateCanvas();
            content(Canvas.Transform);
        });
        Frames(1);
    }

    protected static RectTransform Box(Transform parent, string name, float x, float y, float w, float h, bool handler = true)
    {
        // Lower-left corner at (x, y) in canvas units, which are pixels here.
        var image = DefaultControls.CreateImage(parent, name, null, Color.White);
        image.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        if (handler) image.GameObject.AddComponent<PointerLog>();
        return image.RectTransform;
    }

    protected void MouseTo(float x, float y) => Input.Feed.MousePosition = new Vector2(x, y);

    protected void MouseDown(float x, float y) { MouseTo(x, y); Input.Feed.SetMouseButton(0, true); Frames(1); }

    protected void MouseMove(float x, float y) { MouseTo(x, y); Frames(1); }

    protected void MouseUp(float x, float y) { MouseTo(x, y); Input.Feed.SetMouseButton(0, false); Frames(1); }

    protected void Click(float x, float y) { MouseDown(x, y); MouseUp(x, y); }

    protected void Click(Component widget)
    {
        var c = widget.ScreenCentre;
        Click(c.X, c.Y);
    }

    /// <summary>The screen-pixel centre of a UI object.</summary>
    protected readonly record struct Component(RectTransform Rect)
    {
        public Vector2 ScreenCentre => Rect.ScreenRect.Center;
    }

    protected static Component At(Behaviour b) => new(b.GetComponent<RectTransform>()!);

    protected static PointerLog LogOf(RectTransform rt) => rt.GetComponent<PointerLog>()!;
}

/// <summary>Writes every pointer event it gets as "Kind pointerId" and keeps the last event's data.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> events = new();
    public PointerEventData? last;

    void Note(string kind, PointerEventData d)
    {
        events.Add($"{kind} {d.PointerId}");
        last = d.Clone();
    }

    public void OnPointerDown(PointerEventData d) => Note("Down", d);
    public void OnPointerUp(PointerEventData d) => Note("Up", d);
    public void OnPointerClick(PointerEventData d) => Note("Click", d);
    public void OnBeginDrag(PointerEventData d) => Note("BeginDrag", d);
    public void OnDrag(PointerEventData d) => Note("Drag", d);
    public void OnEndDrag(PointerEventData d) => Note("EndDrag", d);
}
