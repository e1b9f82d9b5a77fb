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
    readonly bool[] mouseButtons = new bool[3];
    readonly Dictionary<int, Vector2> touches = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>False when the mouse is not over the window (its position is then stale).</summary>
    public bool MousePresent { get; set; } = true;

    public Vector2 ScrollDelta { get; set; }
    public string TypedText { get; set; } = "";

    public bool IsHeld(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && keys[(int)key];
    public bool IsMouseHeld(int button) => (uint)button < 3 && mouseButtons[button];
    public IReadOnlyDictionary<int, Vector2> Touches => touches;

    /// <summary>The touches as the table itself, so the input frame walks them without boxing an enumerator.</summary>
    internal Dictionary<int, Vector2> TouchTable => touches;

    public InputSnapshot SetKey(KeyCode key, bool held)
    {
        if (key > KeyCode.None && key < KeyCode.Count) keys[(int)key] = held;
        return this;
    }

    public InputSnapshot Press(KeyCode key) => SetKey(key, true);
    public InputSnapshot Release(KeyCode key) => SetKey(key, false);

    public InputSnapshot SetMouseButton(int button, bool held)
    {
        if ((uint)button < 3) mouseButtons[button] = held;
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
        touches.Clear();
        ScrollDelta = Vector2.Zero;
        TypedText = "";
    }

    public void CopyFrom(InputSnapshot other)
    {
        other.keys.CopyTo(keys, 0);
        other.mouseButtons.CopyTo(mouseButtons, 0);
        touches.Clear();
        foreach (var kv in other.touches) touches[kv.Key] = kv.Value;
        MousePosition = other.MousePosition;
        MousePresent = other.MousePresent;
        ScrollDelta = other.ScrollDelta;
        TypedText = other.TypedText;
    }

    /// <summary>Adds what <paramref name="other"/> holds (keys, buttons, touches, text) to this one; its mouse position wins when it is present.</summary>
    public void MergeFrom(InputSnapshot other)
    {
        for (int i = 0; i < keys.Length; i++) keys[i] |= other.keys[i];
        for (int i = 0; i < mouseButtons.Length; i++) mouseButtons[i] |= other.mouseButtons[i];
        foreach (var kv in other.touches) touches[kv.Key] = kv.Value;
        ScrollDelta += other.ScrollDelta;
        TypedText += other.TypedText;
    }
}
