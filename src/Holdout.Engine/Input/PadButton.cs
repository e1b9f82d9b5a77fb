namespace Holdout.Engine;

/// <summary>
/// The buttons of a gamepad by where they sit, not by what is printed on them: South is the
/// lower face button (A on an Xbox pad, Cross on a PlayStation pad), East the right one and so on.
/// </summary>
public enum PadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder,
    LeftStick, RightStick,
    Start, Select,
    Count,
}

/// <summary>
/// The axes of a gamepad. Sticks run from −1 to 1 (x to the right, y up); triggers from 0
/// (let go) to 1 (pulled all the way).
/// </summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}

/// <summary>Which kind of device the player used last: the prompts show its buttons.</summary>
public enum InputDevice { KeyboardMouse, Pad }
