using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Routes the pointers to the UI at the start of every frame, right after input is read.
/// <list type="bullet">
/// <item>The topmost raycast-target graphic under a pointer is hit — canvases by sort order,
/// hierarchy order within a canvas — and blocks everything beneath, handler or not.</item>
/// <item>An event goes to the nearest object, from the hit object up through its ancestors, that
/// has an enabled behaviour handling it.</item>
/// <item>Up and drag events go to the object that received the down or begin-drag, even when the
/// pointer has left it; a click follows when the release is over the pressed object.</item>
/// <item>Every pointer (each mouse button, each finger) has its own pressed object, so several
/// controls can be held at once.</item>
/// <item>A pressed left mouse button or a finger also chooses the selected object (keyboard focus).</item>
/// </list>
/// Created by the first canvas that is enabled.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<int> finished = new();
    readonly PointerEventData hover = new() { PointerId = -1 };
    readonly List<GameObject> hoverChain = new(), newChain = new();
    readonly List<Behaviour> scratch = new();
    Canvas[] ordered = Array.Empty<Canvas>();
    bool orderDirty = true;

    /// <summary>The event system of the running world, made on first use.</summary>
    public static EventSystem Current => World.GetOrAddSystem<EventSystem>();

    /// <summary>Before other frame-start systems, so they see this frame's UI presses.</summary>
    public int Order => -100;

    /// <summary>The object with keyboard focus (an input field being typed into), or null.</summary>
    public GameObject? Selected
    {
        get => selected.Alive();   // a destroyed object is none from its destroy call on
        private set => selected = value;
    }

    GameObject? selected;

    public void SetSelected(GameObject? go)
    {
        if (ReferenceEquals(selected, go)) return;
        selected = go;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        orderDirty = true;
    }

    internal void SortOrderChanged() => orderDirty = true;

    /// <summary>Canvases from the top (highest sort order, added last) down.</summary>
    Canvas[] TopDown()
    {
        if (orderDirty)
        {
            ordered = canvases.Select((c, i) => (c, i)).OrderByDescending(x => x.c.SortingOrder).ThenByDescending(x => x.i).Select(x => x.c).ToArray();
            orderDirty = false;
        }
        return ordered;
    }

    public void BeginFrame()
    {
        foreach (var c in TopDown()) c.UpdateLayout();
        if (selected is not null && !selected.ActiveInHierarchy) selected = null;

        UpdateHover();
        var all = Input.Pointers;
        for (int i = 0; i < all.Count; i++) Route(all[i]);
        foreach (var id in finished) pointers.Remove(id);
        finished.Clear();
        Scroll();
        if (!NavigationPaused && !KeysInPlay) navigation.Update(this, TopDown());
    }

    /// <summary>
    /// The UI used this frame's cancel press (Esc, the pad's right face button) itself: it closed an
    /// open drop-down or ended the typing in a field. A panel that closes on the back press leaves it then.
    /// </summary>
    public bool CancelUsed => cancelUsedFrame == Time.frameCount;

    public void UseCancel() => cancelUsedFrame = Time.frameCount;

    int cancelUsedFrame = -1;

    /// <summary>While set, the keys and the pad do not move the focus (a screen waiting for the key to bind).</summary>
    public bool NavigationPaused { get; set; }

    /// <summary>Set by a game while its keys walk and fire (play running): the arrows and Space then move nothing in the UI.</summary>
    public bool KeysInPlay { get; set; }

    readonly UiNavigation navigation = new();

    /// <summary>The widget the keyboard or the pad has focused, or null.</summary>
    public Selectable? NavigationFocus => navigation.Focused;

    public void Reset()
    {
        canvases.Clear();
        pointers.Clear();
        pressTargets.Clear();
        hoverChain.Clear();
        Selected = null;
        navigation.Forget();
        NavigationPaused = false;
        KeysInPlay = false;
        cancelUsedFrame = -1;
        orderDirty = true;
    }

    // ---- raycast ----

    /// <summary>The topmost raycast-target graphic's object at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        foreach (var c in TopDown())
        {
            var hit = c.Raycast(screen);
            if (hit is not null) return hit.GameObject;
        }
        return null;
    }

    /// <summary>Whether a screen point is over a graphic that catches pointer hits.</summary>
    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) is not null;

    /// <summary>Whether the pointer with this id is down over the UI (or the mouse hovers over it, for −1).</summary>
    public bool IsPointerOverUi(int pointerId = -1)
    {
        var p = Input.GetPointer(pointerId);
        if (p is not null) return IsPointerOverUi(p.Position);
        return pointerId == -1 && Input.mousePresent && IsPointerOverUi(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
    }

    /// <summary>The pressed object of a pointer that is down, or null.</summary>
    public GameObject? PressedObjectOf(int pointerId) => pointers.TryGetValue(pointerId, out var d) ? d.PressedObject.Alive() : null;

    /// <summary>
    /// Drops the presses and drags held by <paramref name="go"/> once it has no active handler
    /// for them any more: nothing more reaches it from those pointers, not even after it is shown
    /// again while the pointer is still down (the control releases itself when switched off).
    /// It counts as not hovered, so shown again under the mouse it hears the mouse enter.
    /// </summary>
    internal void HandlerDisabled(GameObject go)
    {
        if (!HasHandler<IPointerEnterHandler>(go)) hoverChain.Remove(go);
        foreach (var data in pointers.Values)
        {
            if (ReferenceEquals(data.PressedObject, go) && !HasHandler<IPointerDownHandler>(go)
                && !HasHandler<IPointerUpHandler>(go) && !HasHandler<IPointerClickHandler>(go))
            {
                data.PressedObject = null;
                data.EligibleForClick = false;
            }
            if (ReferenceEquals(data.DragObject, go) && !HasHandler<IDragHandler>(go))
            {
                data.DragObject = null;
                data.IsDragging = false;
            }
        }
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy) return false;
        var behaviours = go.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T && behaviours[i].IsActiveAndEnabled) return true;
        return false;
    }

    // ---- routing ----

    void Route(Pointer p)
    {
        if (!pointers.TryGetValue(p.Id, out var data))
        {
            if (!p.Down) return;   // a pointer that went down before anything listened
            data = new PointerEventData { PointerId = p.Id };
            pointers[p.Id] = data;
        }
        data.Button = p.Id switch { -2 => PointerButton.Right, -3 => PointerButton.Middle, _ => PointerButton.Left };
        data.Position = p.Position;
        data.Delta = p.Delta;
        data.HitObject = Raycast(p.Position);

        if (p.Down) Press(data, p);
        else if (p.Held) Move(data, p);
        if (p.Up)
        {
            if (!p.Down) Move(data, p);
            Release(data);
            finished.Add(p.Id);
        }
    }

    /// <summary>The object that took the latest press of the pointer (kept after the release, until its next press); null when the press met no UI.</summary>
    public GameObject? PressTarget(int pointerId) => pressTargets.TryGetValue(pointerId, out var go) ? go.Alive() : null;

    /// <summary>The pointer's latest press went to a widget (a button, a toggle, a slider, a drop-down, a field).</summary>
    public bool PressedWidget(int pointerId) => PressTarget(pointerId)?.GetComponent<Selectable>() is not null;

    readonly Dictionary<int, GameObject?> pressTargets = new();

    /// <summary>The pointer's press was taken for something else (a screen bound the button): its release clicks nothing.</summary>
    public void CancelClick(int pointerId)
    {
        if (pointers.TryGetValue(pointerId, out var data)) data.EligibleForClick = false;
    }

    void Press(PointerEventData data, Pointer p)
    {
        data.PressPosition = p.Position;
        data.IsDragging = false;
        data.UseDragThreshold = true;
        data.EligibleForClick = true;
        data.DragObject = null;
        var hit = data.HitObject;

        if (data.Button == PointerButton.Left)
            SetSelected(FindHandlerObject<Selectable>(hit));

        var downTarget = Execute<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        data.PressedObject = downTarget ?? FindHandlerObject<IPointerClickHandler>(hit);
        pressTargets[p.Id] = data.PressedObject ?? hit;
        if (data.PressedObject is { ActiveInHierarchy: false }) data.PressedObject = null;   // hidden by its own down handler
        data.DragObject = FindHandlerObject<IDragHandler>(hit);
        if (data.DragObject is not null)
            ExecuteOn<IInitializePotentialDragHandler>(data.DragObject, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    void Move(PointerEventData data, Pointer p)
    {
        if (data.DragObject is null) return;
        bool moved = p.Delta != Vector2.Zero;
        if (!data.IsDragging && (p.Dragging || (!data.UseDragThreshold && moved)))
        {
            data.IsDragging = true;
            ExecuteOn<IBeginDragHandler>(data.DragObject, data, static (h, d) => h.OnBeginDrag(d));
            // A drag of another object takes the press over: the pressed object is released, no click.
            if (data.PressedObject is not null && !ReferenceEquals(data.PressedObject, data.DragObject))
            {
                ExecuteOn<IPointerUpHandler>(data.PressedObject, data, static (h, d) => h.OnPointerUp(d));
                data.PressedObject = null;
                data.EligibleForClick = false;
            }
        }
        if (data.IsDragging && moved && data.DragObject is not null)
            ExecuteOn<IDragHandler>(data.DragObject, data, static (h, d) => h.OnDrag(d));
    }

    void Release(PointerEventData data)
    {
        var pressed = data.PressedObject;
        if (pressed is not null)
        {
            ExecuteOn<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = FindHandlerObject<IPointerClickHandler>(data.HitObject);
            if (data.EligibleForClick && ReferenceEquals(clickTarget, pressed))
                ExecuteOn<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.IsDragging && data.DragObject is not null)
            ExecuteOn<IEndDragHandler>(data.DragObject, data, static (h, d) => h.OnEndDrag(d));
        data.IsDragging = false;
        data.PressedObject = null;
        data.DragObject = null;
    }

    void UpdateHover()
    {
        newChain.Clear();
        if (Input.mousePresent)
        {
            var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            hover.Delta = pos - hover.Position;
            hover.Position = pos;
            hover.HitObject = Raycast(pos);
            for (var t = hover.HitObject?.Transform; t is not null; t = t.Parent) newChain.Add(t.GameObject);
        }
        else hover.HitObject = null;

        // Objects the pointer left hear it first (deepest first), then those it entered.
        foreach (var go in hoverChain)
            if (!newChain.Contains(go) && !go.IsDestroyed)
                ExecuteOn<IPointerExitHandler>(go, hover, static (h, d) => h.OnPointerExit(d));
        for (int i = newChain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(newChain[i]))
                ExecuteOn<IPointerEnterHandler>(newChain[i], hover, static (h, d) => h.OnPointerEnter(d));
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    /// <summary>Whether the mouse is over this object or one of its descendants.</summary>
    public bool IsHovered(GameObject go) => hoverChain.Contains(go);

    void Scroll()
    {
        var wheel = Input.mouseScrollDelta;
        if (wheel == Vector2.Zero || !Input.mousePresent) return;
        hover.ScrollDelta = wheel;
        Execute<IScrollHandler>(hover.HitObject, hover, static (h, d) => h.OnScroll(d));
        hover.ScrollDelta = Vector2.Zero;
    }

    // ---- handler lookup ----

    /// <summary>The nearest object from <paramref name="start"/> up that has an enabled behaviour of type T.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var behaviours = go.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is T && behaviours[i].IsActiveAndEnabled) return go;
        }
        return null;
    }

    /// <summary>Runs the handler on the nearest object that has one; returns that object.</summary>
    GameObject? Execute<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandlerObject<T>(start);
        if (target is not null) ExecuteOn(target, data, call);
        return target;
    }

    /// <summary>Runs the handler on every enabled behaviour of <paramref name="go"/> that has it, if the object is still active.</summary>
    void ExecuteOn<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        scratch.Clear();
        var behaviours = go.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T && behaviours[i].IsActiveAndEnabled) scratch.Add(behaviours[i]);
        int n = scratch.Count;
        if (n == 0) return;
        // A handler may add behaviours to the object: call those found first, from a pooled copy.
        var targets = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(n);
        scratch.CopyTo(targets);
        scratch.Clear();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = targets[i];
                if (!b.IsActiveAndEnabled) continue;   // an earlier handler may have switched it off
                using var scope = new Lifecycle.CallScope(b);
                try { call((b as T)!, data); }
                catch (Exception e) { Lifecycle.ReportException(e, b, typeof(T).Name); }
            }
        }
        finally
        {
            Array.Clear(targets, 0, n);
            System.Buffers.ArrayPool<Behaviour>.Shared.Return(targets);
        }
    }
}
