using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The raw state of the input devices at one moment: which keys and mouse buttons are held, where
/// the mouse and fingers are (screen pixels, origin bottom-left), scroll and typed text since the
/// last frame. Backends fill one each frame; tests and replays fill <see cref="Input.Feed"/>.
/// </summary>
public sealed class InputSnapshot
{
    readonly bool[] keys = new bool[(int)KeyCode.Count];
    readonly bool[] mouseButtons = new bool[Input.MouseButtons];
    readonly Dictionary<int, Vector2> touches = new();
    // Presses and releases since the last poll, so a tap that goes down and up between two
    // frames is still seen as pressed and released in the next one.
    readonly bool[] keysPressed = new bool[(int)KeyCode.Count];
    readonly bool[] keysReleased = new bool[(int)KeyCode.Count];
    readonly bool[] mousePressed = new bool[Input.MouseButtons];
    readonly bool[] mouseReleased = new bool[Input.MouseButtons];
    readonly bool[] padButtons = new bool[(int)PadButton.Count];
    readonly float[] padAxes = new float[(int)PadAxis.Count];

    /// <summary>
    /// When set, <see cref="SetKey"/> and <see cref="SetMouseButton"/> note each change as a press
    /// or release (the input feed). Off for snapshots rebuilt from scratch every poll.
    /// </summary>
    internal bool RecordsEdges { get; init; }

    public Vector2 MousePosition { get; set; }

    /// <summary>False when the mouse is not over the window (its position is then stale).</summary>
    public bool MousePresent { get; set; } = true;

    public Vector2 ScrollDelta { get; set; }

    /// <summary>A gamepad is attached (the first one the window library knows).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The attached pad's name as the system reports it ("" when none).</summary>
    public string PadName { get; set; } = "";
    public string TypedText { get; set; } = "";

    public bool IsHeld(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && keys[(int)key];
    public bool IsMouseHeld(int button) => (uint)button < Input.MouseButtons && mouseButtons[button];
    public IReadOnlyDictionary<int, Vector2> Touches => touches;
    public bool IsPadHeld(PadButton button) => (uint)button < (uint)PadButton.Count && padButtons[(int)button];
    public float PadAxisValue(PadAxis axis) => (uint)axis < (uint)PadAxis.Count ? padAxes[(int)axis] : 0f;

    public InputSnapshot SetPadButton(PadButton button, bool held)
    {
        if ((uint)button < (uint)PadButton.Count) padButtons[(int)button] = held;
        return this;
    }

    /// <summary>Sets an axis, held to its range (−1 to 1 for sticks, 0 to 1 for triggers); a value that is not a number reads as 0.</summary>
    public InputSnapshot SetPadAxis(PadAxis axis, float value)
    {
        if ((uint)axis >= (uint)PadAxis.Count) return this;
        if (!float.IsFinite(value)) value = 0f;
        float low = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0f : -1f;
        padAxes[(int)axis] = Math.Clamp(value, low, 1f);
        return this;
    }

    /// <summary>The touches as the table itself, so the input frame walks them without boxing an enumerator.</summary>
    internal Dictionary<int, Vector2> TouchTable => touches;

    public InputSnapshot SetKey(KeyCode key, bool held)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count) return this;
        int k = (int)key;
        if (RecordsEdges && keys[k] != held) (held ? keysPressed : keysReleased)[k] = true;
        keys[k] = held;
        return this;
    }

    /// <summary>The key went down since the last poll, even if it is up again (a backend's "pressed" report).</summary>
    public InputSnapshot MarkPressed(KeyCode key)
    {
        if (key > KeyCode.None && key < KeyCode.Count) keysPressed[(int)key] = true;
        return this;
    }

    /// <summary>The key went up since the last poll, even if it is down again.</summary>
    public InputSnapshot MarkReleased(KeyCode key)
    {
        if (key > KeyCode.None && key < KeyCode.Count) keysReleased[(int)key] = true;
        return this;
    }

    public InputSnapshot MarkMousePressed(int button)
    {
        if ((uint)button < Input.MouseButtons) mousePressed[button] = true;
        return this;
    }

    public InputSnapshot MarkMouseReleased(int button)
    {
        if ((uint)button < Input.MouseButtons) mouseReleased[button] = true;
        return this;
    }

    internal bool WasPressed(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && keysPressed[(int)key];
    internal bool WasReleased(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && keysReleased[(int)key];
    internal bool WasMousePressed(int button) => (uint)button < Input.MouseButtons && mousePressed[button];
    internal bool WasMouseReleased(int button) => (uint)button < Input.MouseButtons && mouseReleased[button];

    /// <summary>Forgets the presses and releases noted so far (after a poll has read them).</summary>
    internal void ClearEdges()
    {
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
    }

    public InputSnapshot Press(KeyCode key) => SetKey(key, true);
    public InputSnapshot Release(KeyCode key) => SetKey(key, false);

    public InputSnapshot SetMouseButton(int button, bool held)
    {
        if ((uint)button >= Input.MouseButtons) return this;
        if (RecordsEdges && mouseButtons[button] != held) (held ? mousePressed : mouseReleased)[button] = true;
        mouseButtons[button] = held;
        return this;
    }

    public InputSnapshot SetTouch(int fingerId, Vector2 position)
    {
        touches[fingerId] = position;
        return this;
    }

    public InputSnapshot RemoveTouch(int fingerId)
    {
        touches.Remove(fingerId);
        return this;
    }

    /// <summary>Releases everything and clears scroll and text.</summary>
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        ClearEdges();
        touches.Clear();
        Array.Clear(padButtons);
        Array.Clear(padAxes);
        PadConnected = false;
        PadName = "";
        ScrollDelta = Vector2.Zero;
        TypedText = "";
    }

    public void CopyFrom(InputSnapshot other)
    {
        other.keys.CopyTo(keys, 0);
        other.mouseButtons.CopyTo(mouseButtons, 0);
        other.keysPressed.CopyTo(keysPressed, 0);
        other.keysReleased.CopyTo(keysReleased, 0);
        other.mousePressed.CopyTo(mousePressed, 0);
        other.mouseReleased.CopyTo(mouseReleased, 0);
        other.padButtons.CopyTo(padButtons, 0);
        other.padAxes.CopyTo(padAxes, 0);
        PadConnected = other.PadConnected;
        PadName = other.PadName;
        touches.Clear();
        foreach (var kv in other.touches) touches[kv.Key] = kv.Value;
        MousePosition = other.MousePosition;
        MousePresent = other.MousePresent;
        ScrollDelta = other.ScrollDelta;
        TypedText = other.TypedText;
    }

    /// <summary>Adds what <paramref name="other"/> holds (keys, buttons, pad, touches, text) to this one; its mouse position wins when it is present.</summary>
    public void MergeFrom(InputSnapshot other)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] |= other.keys[i];
            keysPressed[i] |= other.keysPressed[i];
            keysReleased[i] |= other.keysReleased[i];
        }
        for (int i = 0; i < mouseButtons.Length; i++)
        {
            mouseButtons[i] |= other.mouseButtons[i];
            mousePressed[i] |= other.mousePressed[i];
            mouseReleased[i] |= other.mouseReleased[i];
        }
        for (int i = 0; i < padButtons.Length; i++) padButtons[i] |= other.padButtons[i];
        // Of two sources for one axis, the one pushed further wins.
        for (int i = 0; i < padAxes.Length; i++)
            if (MathF.Abs(other.padAxes[i]) > MathF.Abs(padAxes[i])) padAxes[i] = other.padAxes[i];
        if (other.PadConnected && !PadConnected) { PadConnected = true; PadName = other.PadName; }
        foreach (var kv in other.touches) touches[kv.Key] = kv.Value;
        ScrollDelta += other.ScrollDelta;
        TypedText += other.TypedText;
    }
}
