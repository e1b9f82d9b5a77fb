using System.Numerics;

namespace Holdout.Engine;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// What a pointer handler is told. Positions are screen pixels with the origin at the bottom
/// left (divide by the canvas's scale factor for canvas units). One instance per pointer is
/// reused from event to event: keep a <see cref="Clone"/> to remember one.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>−1, −2, −3 for the left, right and middle mouse buttons; the finger id for a touch.</summary>
    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press: the nearest one with a down (or click) handler under the pointer when it went down.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The same as <see cref="PressedObject"/>: the pressed grab area of a touch control.</summary>
    public GameObject? SelectedObject => PressedObject;

    /// <summary>The object receiving drag events (may differ from the pressed one: a list dragged by one of its rows).</summary>
    public GameObject? DragObject { get; internal set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public GameObject? HitObject { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>A drag handler may clear this when the press starts, to get drag events from the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Wheel movement for scroll handlers (notches; positive y scrolls up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>False once the press has been taken over by a drag of another object: no click follows then.</summary>
    public bool EligibleForClick { get; internal set; }

    public PointerEventData Clone() => (PointerEventData)MemberwiseClone();

    public override string ToString() => $"pointer {PointerId} at {Position} pressed {PressedObject?.Name ?? "-"} drag {DragObject?.Name ?? "-"}";
}
