using Holdout.Engine;

namespace Holdout;

/// <summary>A frame of an <see cref="AnimatorSpriteEvents"/> and the event raised while it is shown.</summary>
public sealed class EventFrame
{
    public Sprite? frame;
    public UiEvent show = new();
}
