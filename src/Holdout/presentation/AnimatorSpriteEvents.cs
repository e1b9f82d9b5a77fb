namespace Holdout;

/// <summary>
/// A sprite animator that raises a designer event while given frames are shown: on every frame
/// tick that shows the frame, not only the first.
/// </summary>
public class AnimatorSpriteEvents : AnimatorSprite
{
    public EventFrame[] events = Array.Empty<EventFrame>();

    public override void SetFrame(int frame)
    {
        base.SetFrame(frame);
        var sprite = currentAnimation.Frame(frame);
        if (sprite is null) return;
        for (int i = 0; i < events.Length; i++)
        {
            // An empty slot in the designer list is passed over.
            if (events[i] is not { } record || record.frame != sprite) continue;
            record.show?.Invoke();
            return;
        }
    }
}
