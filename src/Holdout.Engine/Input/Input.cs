using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The input the game reads, one consistent state per frame: keys held, pressed and released
/// this frame, the mouse, touches and pointers (screen pixels, origin bottom-left). The backend
/// advances it once per frame from the devices; tests and replays drive it through
/// <see cref="Feed"/>, which is merged into what the devices report.
/// </summary>
public static class Input
{
    static readonly InputSnapshot current = new();
    static readonly InputSnapshot previous = new();
    static readonly List<Pointer> pointers = new();
    static readonly Dictionary<int, Pointer> pointerById = new();
    static readonly List<Touch> touchList = new();
    static readonly List<int> gone = new();
    static Vector2 lastMouse;

    /// <summary>Input that tests and replays hold or type; read at every frame's input poll. Scroll and typed text are consumed by it.</summary>
    public static InputSnapshot Feed { get; } = new() { RecordsEdges = true };

    /// <summary>
    /// The feed's mouse position wins over the device's even while the mouse is over the window
    /// (a pilot or a replay steering the pointer in a window).
    /// </summary>
    public static bool FeedDrivesMouse { get; set; }

    /// <summary>The mouse buttons read: 0 left, 1 right, 2 middle, 3 and 4 the side buttons (back and forward).</summary>
    public const int MouseButtons = 5;

    /// <summary>The mouse buttons that are pointers for the UI as well (left, right, middle); the side buttons only act.</summary>
    public const int PointerButtons = 3;

    /// <summary>Pixels a pressed pointer must move before it counts as dragging.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Starts a new input frame from the devices' state (null: no devices, the feed only). Called
    /// by the backend's input poll.
    /// </summary>
    public static void Advance(InputSnapshot? devices)
    {
        previous.CopyFrom(current);
        if (devices is null) current.CopyFrom(Feed);
        else
        {
            current.CopyFrom(devices);
            current.MergeFrom(Feed);
            if (Feed.MousePresent && (!devices.MousePresent || FeedDrivesMouse)) current.MousePosition = Feed.MousePosition;
        }
        Feed.ScrollDelta = Vector2.Zero;
        Feed.TypedText = "";
        Feed.ClearEdges();
        UpdateTouches();
        UpdatePointers();
        UpdateLastDevice();
        lastMouse = current.MousePosition;
    }

    // ---- gamepad ----

    /// <summary>A stick or trigger pushed at least this far counts as the player using the pad.</summary>
    const float PadActivity = 0.5f;

    public static bool padConnected => current.PadConnected;
    public static string padName => current.PadName;
    public static bool GetPadButton(PadButton button) => current.IsPadHeld(button);
    public static bool GetPadButtonDown(PadButton button) => current.IsPadHeld(button) && !previous.IsPadHeld(button);
    public static bool GetPadButtonUp(PadButton button) => !current.IsPadHeld(button) && previous.IsPadHeld(button);
    public static float GetPadAxis(PadAxis axis) => current.PadAxisValue(axis);
    /// <summary>The axis as it was the frame before (for crossing a threshold).</summary>
    public static float GetPadAxisBefore(PadAxis axis) => previous.PadAxisValue(axis);

    /// <summary>The device the player used last: a key, a mouse button or a moved mouse, or the pad.</summary>
    public static InputDevice lastDevice { get; private set; }

    static void UpdateLastDevice()
    {
        for (var b = (PadButton)0; b < PadButton.Count; b++)
            if (GetPadButtonDown(b)) { lastDevice = InputDevice.Pad; return; }
        for (var a = (PadAxis)0; a < PadAxis.Count; a++)
            if (MathF.Abs(current.PadAxisValue(a)) >= PadActivity && MathF.Abs(previous.PadAxisValue(a)) < PadActivity) { lastDevice = InputDevice.Pad; return; }
        if (current.MousePresent && current.MousePosition != lastMouse && previous.MousePresent) { lastDevice = InputDevice.KeyboardMouse; return; }
        for (int b = 0; b < MouseButtons; b++)
            if (GetMouseButtonDown(b)) { lastDevice = InputDevice.KeyboardMouse; return; }
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            if (GetKeyDown(k)) { lastDevice = InputDevice.KeyboardMouse; return; }
    }

    // ---- keys ----

    public static bool GetKey(KeyCode key) => current.IsHeld(key);
    /// <summary>Pressed this frame; a tap that went down and up since the last frame counts as well.</summary>
    public static bool GetKeyDown(KeyCode key) => current.WasPressed(key) || (current.IsHeld(key) && !previous.IsHeld(key));

    /// <summary>Released this frame; a tap that went down and up since the last frame counts as well.</summary>
    public static bool GetKeyUp(KeyCode key) => current.WasReleased(key) || (!current.IsHeld(key) && previous.IsHeld(key));

    public static bool anyKey
    {
        get
        {
            for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) if (current.IsHeld(k)) return true;
            for (int b = 0; b < MouseButtons; b++) if (GetMouseButton(b)) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) if (GetKeyDown(k)) return true;
            for (int b = 0; b < MouseButtons; b++) if (GetMouseButtonDown(b)) return true;
            return false;
        }
    }

    /// <summary>Characters typed since the last frame.</summary>
    public static string inputString => current.TypedText;

    // ---- mouse ----

    /// <summary>The mouse position in screen pixels (origin bottom-left), z = 0.</summary>
    public static Vector3 mousePosition => new(current.MousePosition.X, current.MousePosition.Y, 0);

    public static bool mousePresent => current.MousePresent;

    public static Vector2 mouseScrollDelta => current.ScrollDelta;

    /// <summary>0 left, 1 right, 2 middle, 3 and 4 the side buttons.</summary>
    public static bool GetMouseButton(int button) => current.IsMouseHeld(button);
    public static bool GetMouseButtonDown(int button) => current.WasMousePressed(button) || (current.IsMouseHeld(button) && !previous.IsMouseHeld(button));
    public static bool GetMouseButtonUp(int button) => current.WasMouseReleased(button) || (!current.IsMouseHeld(button) && previous.IsMouseHeld(button));

    // ---- touches ----

    public static int touchCount => touchList.Count;
    public static Touch GetTouch(int index) => touchList[index];
    public static IReadOnlyList<Touch> touches => touchList;
    public static bool touchSupported { get; internal set; }

    static void UpdateTouches()
    {
        touchList.Clear();
        foreach (var (id, pos) in current.TouchTable)
        {
            if (previous.Touches.TryGetValue(id, out var old))
                touchList.Add(new Touch(id, pos, pos - old, pos == old ? TouchPhase.Stationary : TouchPhase.Moved));
            else touchList.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, pos) in previous.TouchTable)
            if (!current.Touches.ContainsKey(id)) touchList.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
    }

    // ---- pointers (mouse buttons and fingers alike) ----

    /// <summary>Pointers that are down now or went up this frame.</summary>
    public static IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>The pointer with this id if it is down or went up this frame.</summary>
    public static Pointer? GetPointer(int id) => pointerById.TryGetValue(id, out var p) && (p.Held || p.Up) ? p : null;

    static void UpdatePointers()
    {
        var mouse = current.MousePosition;
        for (int b = 0; b < PointerButtons; b++)
        {
            bool held = current.IsMouseHeld(b), wasHeld = previous.IsMouseHeld(b);
            // A click that went down and up between two polls: down and up in this one frame.
            bool tap = !held && !wasHeld && current.WasMousePressed(b);
            Step(-1 - b, PointerKind.Mouse, held, wasHeld, mouse, mouse - lastMouse, tap);
        }
        foreach (var t in touchList)
            Step(t.FingerId, PointerKind.Touch, t.Phase != TouchPhase.Ended, t.Phase != TouchPhase.Began, t.Position, t.DeltaPosition);

        // Pointers that ended last frame and did not come back leave the list.
        gone.Clear();
        foreach (var id in pointerById.Keys)
            if (id >= 0 && !current.Touches.ContainsKey(id) && !previous.Touches.ContainsKey(id)) gone.Add(id);
        foreach (var id in gone) pointerById.Remove(id);
        pointers.Clear();
        foreach (var p in pointerById.Values) if (p.Held || p.Up) pointers.Add(p);
        // Mouse buttons first (left, right, middle), then fingers by id.
        pointers.Sort(static (a, b) => SortKey(a.Id).CompareTo(SortKey(b.Id)));
    }

    static int SortKey(int id) => id < 0 ? -100 - id : id;

    static void Step(int id, PointerKind kind, bool held, bool wasHeld, Vector2 pos, Vector2 delta, bool tap = false)
    {
        if (!pointerById.TryGetValue(id, out var p))
        {
            if (!held && !wasHeld && !tap) return;
            pointerById[id] = p = new Pointer(id, kind);
        }
        p.Down = (held && !wasHeld) || tap;
        p.Up = (!held && wasHeld) || tap;
        p.Held = held;
        p.Delta = p.Down ? Vector2.Zero : delta;
        p.Position = pos;
        if (p.Down) { p.PressPosition = pos; p.Dragging = false; }
        if (held && !p.Dragging && Vector2.Distance(pos, p.PressPosition) > DragThreshold) p.Dragging = true;
        if (!held && !p.Up) p.Dragging = false;
    }

    static Input() => StaticState.Register(Reset);

    static void Reset()
    {
        current.Clear();
        previous.Clear();
        Feed.Clear();
        Feed.MousePosition = Vector2.Zero;
        current.MousePosition = previous.MousePosition = Vector2.Zero;
        pointers.Clear();
        pointerById.Clear();
        touchList.Clear();
        lastMouse = Vector2.Zero;
        lastDevice = InputDevice.KeyboardMouse;
        FeedDrivesMouse = false;
    }
}
