using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Moving through the widgets without the pointer: the arrows, Tab and Shift+Tab, the pad's d-pad
/// and left stick go from widget to widget, top to bottom and left to right as they stand on the
/// screen; Enter, Space or the pad's lower face button press a button, flip a toggle and open a
/// drop-down (and pick the focused row of an open one); left and right move a slider; Esc or the
/// pad's right face button closes an open drop-down. Only widgets the pointer could reach count:
/// a panel over others (an open drop-down's sheet included) keeps the focus on itself. The focused
/// widget shows highlighted inside a ring. Canvases with <see cref="Canvas.Navigable"/> off (a
/// game's on-screen controls, whose keys mean moves) are left out.
/// </summary>
internal sealed class UiNavigation
{
    /// <summary>Steps from end to end of a slider that is not in whole numbers.</summary>
    const int SliderSteps = 20;
    const float RingWidth = 3f;

    readonly List<Selectable> found = new();
    readonly List<Selectable> candidates = new();
    Selectable? focused;
    GameObject? ring;
    bool stickWasOut;

    public Selectable? Focused => focused.Alive() is { } f && f.IsInteractable() && f.GameObject.ActiveInHierarchy ? f : null;

    public void Update(EventSystem events, Canvas[] topDown)
    {
        // Typing into a field: the keys are the field's.
        if (events.Selected?.GetComponent<InputField>() is { IsFocused: true }) return;

        if (focused is not null && Focused is null) Clear();
        // A press of the pointer takes the focus back from the keys.
        var pointers = Input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Down && focused is not null) Clear();
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        float stickY = Input.GetPadAxis(PadAxis.LeftY);
        bool stickOut = MathF.Abs(stickY) >= InputActions.AxisPress;
        bool stickDown = stickOut && !stickWasOut && stickY < 0f, stickUp = stickOut && !stickWasOut && stickY > 0f;
        stickWasOut = stickOut;

        bool next = Input.GetKeyDown(KeyCode.DownArrow) || (Input.GetKeyDown(KeyCode.Tab) && !shift) || Input.GetPadButtonDown(PadButton.DpadDown) || stickDown;
        bool previous = Input.GetKeyDown(KeyCode.UpArrow) || (Input.GetKeyDown(KeyCode.Tab) && shift) || Input.GetPadButtonDown(PadButton.DpadUp) || stickUp;
        bool left = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetPadButtonDown(PadButton.DpadLeft);
        bool right = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetPadButtonDown(PadButton.DpadRight);
        bool submit = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space) || Input.GetPadButtonDown(PadButton.South);
        bool cancel = Input.GetKeyDown(KeyCode.Escape) || Input.GetPadButtonDown(PadButton.East);
        if (!(next || previous || left || right || submit || cancel)) return;

        Collect(events, topDown);
        if (candidates.Count == 0) { Clear(); return; }
        var current = Focused;
        if (current is not null && !candidates.Contains(current)) current = null;

        if (current is Slider slider && (left || right))
        {
            float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / SliderSteps;
            slider.Value += right ? step : -step;
            return;
        }
        if (next || right) { Focus(events, Step(current, 1)); return; }
        if (previous || left) { Focus(events, Step(current, -1)); return; }
        if (cancel)
        {
            // An open drop-down closes, whether the keys or the pointer opened it.
            var item = current as DropdownItem;
            if (item is null) foreach (var c in candidates) if (c is DropdownItem d) { item = d; break; }
            if (item is { owner: { } owner })
            {
                owner.Hide();
                Focus(events, owner);
                events.UseCancel();
            }
            return;
        }
        if (submit && current is not null) Activate(events, current);
    }

    Selectable Step(Selectable? current, int by)
    {
        if (current is null) return by > 0 ? candidates[0] : candidates[^1];
        int at = candidates.IndexOf(current);
        return candidates[(at + by + candidates.Count) % candidates.Count];
    }

    void Activate(EventSystem events, Selectable s)
    {
        switch (s)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
            case Dropdown d:
                if (d.IsExpanded) { d.Hide(); break; }
                d.Show();
                // The rows are there now: the chosen one takes the focus.
                Focus(events, d.Items().FirstOrDefault(i => i.index == d.Value) ?? d.Items().FirstOrDefault() ?? (Selectable)d);
                break;
            case DropdownItem { owner: { } owner } item:
                owner.Choose(item.index);
                Focus(events, owner);
                break;
            case InputField f: events.SetSelected(f.GameObject); break;
        }
    }

    void Collect(EventSystem events, Canvas[] topDown)
    {
        candidates.Clear();
        foreach (var canvas in topDown)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.Navigable || !canvas.IsRootCanvas) continue;
            found.Clear();
            canvas.GameObject.GetComponentsInChildren(found);
            foreach (var s in found)
            {
                if (!s.IsInteractable() || !s.GameObject.ActiveInHierarchy) continue;
                var rect = s.GetComponent<RectTransform>();
                if (rect is null) continue;
                // Only what the pointer could reach: a panel or sheet over it hides it.
                var hit = events.Raycast(rect.ScreenRect.Center);
                if (hit is null || !(ReferenceEquals(hit, s.GameObject) || hit.Transform.IsChildOf(s.Transform))) continue;
                candidates.Add(s);
            }
            if (candidates.Count > 0) break;
        }
        // Rows top to bottom (a widget counts as in the row of one whose middle is within half its height), then left to right.
        candidates.Sort(static (a, b) =>
        {
            Rect ra = a.GetComponent<RectTransform>()!.ScreenRect, rb = b.GetComponent<RectTransform>()!.ScreenRect;
            float dy = rb.Center.Y - ra.Center.Y;
            if (MathF.Abs(dy) > MathF.Min(ra.Height, rb.Height) / 2f) return dy > 0 ? 1 : -1;
            return ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    void Focus(EventSystem events, Selectable s)
    {
        if (focused.Alive() is { } old) { old.navigationFocus = false; old.RefreshLook(); }
        focused = s;
        s.navigationFocus = true;
        s.RefreshLook();
        events.SetSelected(s.GameObject);
        ShowRing(s);
    }

    void ShowRing(Selectable s)
    {
        if (ring.Exists()) World.Destroy(ring);
        var root = DefaultControls.CreateRect(s.Transform, "Focus ring");
        root.Stretch(-RingWidth * 2, -RingWidth * 2, -RingWidth * 2, -RingWidth * 2);
        ring = root.GameObject;
        // Four bars round the widget, letting the pointer through.
        Edge(root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, RingWidth));
        Edge(root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, RingWidth));
        Edge(root, new Vector2(0, 0), new Vector2(0, 1), new Vector2(RingWidth, 0));
        Edge(root, new Vector2(1, 0), new Vector2(1, 1), new Vector2(RingWidth, 0));
    }

    static void Edge(RectTransform root, Vector2 min, Vector2 max, Vector2 size)
    {
        var bar = DefaultControls.CreateImage(root.Transform, "Edge", null, UiSkin.AccentColor);
        bar.RaycastTarget = false;
        bar.RectTransform.SetAnchors(min, max);
        bar.RectTransform.Pivot = (min + max) / 2f;
        bar.RectTransform.SizeDelta = size;
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A new world: the old objects are gone with it.</summary>
    public void Forget()
    {
        focused = null;
        ring = null;
        stickWasOut = false;
    }

    /// <summary>The pointer took over (or the widget went): no keyboard focus shows.</summary>
    public void Clear()
    {
        if (focused.Alive() is { } old) { old.navigationFocus = false; old.RefreshLook(); }
        focused = null;
        if (ring.Exists()) World.Destroy(ring);
        ring = null;
    }
}
