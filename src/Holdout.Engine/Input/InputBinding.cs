namespace Holdout.Engine;

public enum BindingKind { None, Key, Mouse, PadButton, PadAxisPositive, PadAxisNegative }

/// <summary>
/// One input an action listens to: a key, a mouse button, a pad button, or one direction of a pad
/// axis. Written as text in tables and preferences: <c>key:W</c>, <c>mouse:0</c> (0 left,
/// 1 right, 2 middle, 3 and 4 the side buttons), <c>pad:South</c>, <c>axis:RightTrigger+</c>, <c>axis:LeftX-</c>.
/// A mouse button whose press went to a widget (a button, a toggle, a slider) is the widget's:
/// it holds no action until it is pressed again elsewhere.
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding Key(KeyCode key) => new(BindingKind.Key, (int)key);
    public static InputBinding Mouse(int button) => new(BindingKind.Mouse, button);
    public static InputBinding Pad(PadButton button) => new(BindingKind.PadButton, (int)button);
    public static InputBinding Axis(PadAxis axis, bool positive) => new(positive ? BindingKind.PadAxisPositive : BindingKind.PadAxisNegative, (int)axis);

    public bool IsPad => Kind is BindingKind.PadButton or BindingKind.PadAxisPositive or BindingKind.PadAxisNegative;

    /// <summary>How far the input is pressed now: 0 or 1 for keys and buttons, the axis in its direction (0 to 1) for axes.</summary>
    public float Value() => Kind switch
    {
        BindingKind.Key => Input.GetKey((KeyCode)Code) ? 1f : 0f,
        BindingKind.Mouse => Input.GetMouseButton(Code) && !OnWidget(Code) ? 1f : 0f,
        BindingKind.PadButton => Input.GetPadButton((PadButton)Code) ? 1f : 0f,
        BindingKind.PadAxisPositive => MathF.Max(Input.GetPadAxis((PadAxis)Code), 0f),
        BindingKind.PadAxisNegative => MathF.Max(-Input.GetPadAxis((PadAxis)Code), 0f),
        _ => 0f,
    };

    float ValueBefore() => Kind switch
    {
        BindingKind.PadAxisPositive => MathF.Max(Input.GetPadAxisBefore((PadAxis)Code), 0f),
        BindingKind.PadAxisNegative => MathF.Max(-Input.GetPadAxisBefore((PadAxis)Code), 0f),
        _ => 0f,
    };

    /// <summary>Held now; an axis counts once it is past <paramref name="axisPress"/>.</summary>
    public bool Held(float axisPress) => Kind switch
    {
        BindingKind.PadAxisPositive or BindingKind.PadAxisNegative => Value() >= axisPress,
        _ => Value() > 0f,
    };

    public bool Down(float axisPress) => Kind switch
    {
        BindingKind.Key => Input.GetKeyDown((KeyCode)Code),
        BindingKind.Mouse => Input.GetMouseButtonDown(Code) && !OnWidget(Code),
        BindingKind.PadButton => Input.GetPadButtonDown((PadButton)Code),
        BindingKind.PadAxisPositive or BindingKind.PadAxisNegative => Value() >= axisPress && ValueBefore() < axisPress,
        _ => false,
    };

    public bool Up(float axisPress) => Kind switch
    {
        BindingKind.Key => Input.GetKeyUp((KeyCode)Code),
        BindingKind.Mouse => Input.GetMouseButtonUp(Code) && !OnWidget(Code),
        BindingKind.PadButton => Input.GetPadButtonUp((PadButton)Code),
        BindingKind.PadAxisPositive or BindingKind.PadAxisNegative => Value() < axisPress && ValueBefore() >= axisPress,
        _ => false,
    };

    public override string ToString() => Kind switch
    {
        BindingKind.Key => "key:" + (KeyCode)Code,
        BindingKind.Mouse => "mouse:" + NumberText.Format(Code),
        BindingKind.PadButton => "pad:" + (PadButton)Code,
        BindingKind.PadAxisPositive => "axis:" + (PadAxis)Code + "+",
        BindingKind.PadAxisNegative => "axis:" + (PadAxis)Code + "-",
        _ => "none",
    };

    /// <summary>What the player reads on a prompt or the rebinding screen.</summary>
    public string Label => Kind switch
    {
        BindingKind.Key => KeyLabel((KeyCode)Code),
        BindingKind.Mouse => Code switch { 0 => "Left mouse", 1 => "Right mouse", 2 => "Middle mouse", 3 => "Mouse back", 4 => "Mouse forward", _ => "Mouse" },
        BindingKind.PadButton => PadLabel((PadButton)Code),
        BindingKind.PadAxisPositive or BindingKind.PadAxisNegative => AxisLabel((PadAxis)Code, Kind == BindingKind.PadAxisPositive),
        _ => "",
    };

    static string KeyLabel(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (char)('0' + (key - KeyCode.Keypad0)),
        KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right", KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down",
        KeyCode.Return => "Enter", KeyCode.Escape => "Esc", KeyCode.Menu => "Menu key",
        _ => key.ToString(),
    };

    static string PadLabel(PadButton b) => b switch
    {
        PadButton.South => "(A)", PadButton.East => "(B)", PadButton.West => "(X)", PadButton.North => "(Y)",
        PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down", PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right",
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB", PadButton.LeftStick => "L3", PadButton.RightStick => "R3",
        PadButton.Start => "Start", PadButton.Select => "Back",
        _ => b.ToString(),
    };

    static string AxisLabel(PadAxis a, bool positive) => a switch
    {
        PadAxis.LeftTrigger => "LT", PadAxis.RightTrigger => "RT",
        PadAxis.LeftX => positive ? "Left stick right" : "Left stick left",
        PadAxis.LeftY => positive ? "Left stick up" : "Left stick down",
        PadAxis.RightX => positive ? "Right stick right" : "Right stick left",
        _ => positive ? "Right stick up" : "Right stick down",
    };

    /// <summary>Reads the text form; false (and <paramref name="binding"/> none) for anything else.</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = default;
        text = text.Trim();
        int colon = text.IndexOf(':');
        if (colon <= 0) return false;
        string kind = text[..colon], code = text[(colon + 1)..];
        switch (kind)
        {
            case "key":
                if (!Enum.TryParse<KeyCode>(code, false, out var key) || key <= KeyCode.None || key >= KeyCode.Count || !IsName(code)) return false;
                binding = Key(key);
                return true;
            case "mouse":
                if (code.Length != 1 || code[0] < '0' || code[0] >= '0' + Input.MouseButtons) return false;
                binding = Mouse(code[0] - '0');
                return true;
            case "pad":
                if (!Enum.TryParse<PadButton>(code, false, out var pad) || pad >= PadButton.Count || !IsName(code)) return false;
                binding = Pad(pad);
                return true;
            case "axis":
                if (code.Length < 2 || code[^1] is not ('+' or '-')) return false;
                var name = code[..^1];
                if (!Enum.TryParse<PadAxis>(name, false, out var axis) || axis >= PadAxis.Count || !IsName(name)) return false;
                binding = Axis(axis, code[^1] == '+');
                return true;
            default:
                return false;
        }
    }

    /// <summary>The button's last press went to a widget of the UI (its side buttons are no pointers and never do).</summary>
    static bool OnWidget(int button) => button < Input.PointerButtons && EventSystem.Current.PressedWidget(-1 - button);

    // Enum parsing takes numbers too ("key:5"); only names are bindings.
    static bool IsName(string code) => code.Length > 0 && char.IsLetter(code[0]);
}
