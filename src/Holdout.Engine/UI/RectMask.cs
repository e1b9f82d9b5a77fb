namespace Holdout.Engine;

/// <summary>Clips the drawing of its descendants, and the pointer hits on them, to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Behaviour
{
}
