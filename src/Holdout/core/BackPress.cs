using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The player's "back" press: the back action (Esc, the pad's Back button, or what the player
/// bound to it) or the UI's cancel (Esc, the pad's right face button). One press closes one
/// panel: the first to take it has it, and the pause that waits for the release leaves a press a
/// panel took. A press the UI used itself (closing a drop-down, ending the typing in a field) is
/// nobody's.
/// </summary>
public static class BackPress
{
    static int seenFrame = -1, downFrame = -2, takenFrame = -3;

    static BackPress()
    {
        StaticState.Register(static () => { seenFrame = -1; downFrame = -2; takenFrame = -3; });
    }

    /// <summary>Notes this frame's press; asked every frame by whoever may want it.</summary>
    static void See()
    {
        int frame = Time.frameCount;
        if (seenFrame == frame) return;
        seenFrame = frame;
        if (GameActions.Down(GameActions.Back) || Input.GetKeyDown(KeyCode.Escape) || Input.GetPadButtonDown(PadButton.East)) downFrame = frame;
    }

    /// <summary>Whether back went down this frame, nobody has it yet and the UI did not use it; if so, it is the caller's now.</summary>
    public static bool Take()
    {
        See();
        int frame = Time.frameCount;
        if (downFrame != frame || takenFrame == frame) return false;
        var events = EventSystem.Current;
        if (events.CancelUsed || events.Selected?.GetComponent<InputField>() is { IsFocused: true }) return false;
        takenFrame = frame;
        return true;
    }

    /// <summary>The last back press was taken (by a panel it closed); its release means nothing more.</summary>
    public static bool Taken
    {
        get
        {
            See();
            return takenFrame == downFrame || EventSystem.Current.CancelUsed;
        }
    }
}
