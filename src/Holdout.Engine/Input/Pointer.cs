using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A mouse button or a finger as the UI sees it: pressed, held and released this frame, where
/// (screen pixels, origin bottom-left), how far it moved this frame and since it was pressed.
/// Ids: the mouse buttons are −1 (left), −2 (right), −3 (middle); fingers use their finger id.
/// </summary>
public sealed class Pointer
{
    internal Pointer(int id, PointerKind kind) { Id = id; Kind = kind; }

    public int Id { get; }
    public PointerKind Kind { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Went down this frame.</summary>
    public bool Down { get; internal set; }

    /// <summary>Is down now (including the frame it went down).</summary>
    public bool Held { get; internal set; }

    /// <summary>Went up this frame.</summary>
    public bool Up { get; internal set; }

    /// <summary>Has moved further than <see cref="Input.DragThreshold"/> since it went down and is still down (or went up this frame).</summary>
    public bool Dragging { get; internal set; }

    public override string ToString() => $"pointer {Id} at {Position}{(Down ? " down" : "")}{(Held ? " held" : "")}{(Up ? " up" : "")}{(Dragging ? " dragging" : "")}";
}
