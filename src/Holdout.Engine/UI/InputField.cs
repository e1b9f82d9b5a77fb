/*
 * Edits one line of text and keeps a caret index into it. Focus is not owned here: the event
 * system's selected object decides it, and Update compares that with wasFocused to notice when an
 * edit starts or ends. Typing, deleting and program changes meet in SetText, which applies the
 * limit, refreshes label, hint and scroll, then notifies. InputCaret, a child of the label, stores
 * no position and asks its field for one at each draw.
 */
using System.Numerics;
using System.Text;

namespace Holdout.Engine;

/// <summary>
/// One line of text the player types into. A press focuses it (the caret appears where the
/// pointer went down); typed characters — any script, Cyrillic included — go in at the caret;
/// Backspace, Delete, the arrows, Home and End edit and move; Return or Escape, or a press
/// elsewhere, end the edit (<see cref="OnEndEdit"/>). A read-only field refuses typing but a
/// program may still set its text. <see cref="OnValueChanged"/> is raised on every change.
/// </summary>
public sealed class InputField : Selectable
{
    [Designer] string text = "";
    [Designer] Text? textComponent;
    [Designer] Graphic? placeholder;

    /// <summary>Shows the text; given after creation, it shows it (and the caret) at once.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set { textComponent = value; if (awoken) Refresh(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set { placeholder = value; if (awoken) Refresh(); }
    }
    [field: Designer] public bool ReadOnly { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    [field: Designer] public int CharacterLimit { get; set; }
    [field: Designer] public Color CaretColor { get; set; } = UiSkin.AccentColor;
    /// <summary>
    /// Seconds for a whole blink, not blinks per second: at 0.85 the caret shows for 0.425 s and
    /// hides for 0.425 s. Zero or less keeps it steadily shown.
    /// </summary>
    [field: Designer] public float CaretBlinkRate { get; set; } = 0.85f;
    [field: Designer] public UiEvent<string> OnValueChanged { get; private set; } = new();
    [field: Designer] public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>
    /// Counts UTF-16 units, from 0 to text.Length inclusive.
    /// </summary>
    int caret;
    /// <summary>
    /// Focus as the last Update saw it; OnEndEdit is raised when this goes from true to false.
    /// </summary>
    bool wasFocused;
    double blinkStart;
    /// <summary>
    /// One slot shared by all repeating keys, so the latest one pressed takes the repeat over.
    /// </summary>
    KeyCode repeatKey;
    double nextRepeat;
    InputCaret? caretGraphic;
    Action? backspace, delete, left, right;

    /// <summary>
    /// Seconds: a held key acts at once, again after 0.45, then at most once every 0.035.
    /// </summary>
    const double RepeatDelay = 0.45, RepeatRate = 0.035;

    public string Text
    {
        get => text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Caret position as an index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public bool IsFocused => IsActiveAndEnabled && ReferenceEquals(EventSystem.Current.Selected, GameObject);

    internal override bool HasFocusLook => IsFocused && !ReadOnly;

    /// <summary>Gives the field the keyboard (as a press on it would).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.Current.SetSelected(GameObject);
    }

    public void DeactivateInputField()
    {
        if (IsFocused) EventSystem.Current.SetSelected(null);
    }

    /// <summary>
    /// The limit cuts the end off: with a limit of 5, "holdout" becomes "holdo". An unchanged
    /// result returns early, with no event. Refresh runs before the event, so listeners find the
    /// label already up to date.
    /// </summary>
    void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>
    /// Does the refresh that the TextComponent and Placeholder setters skip before waking.
    /// </summary>
    protected internal override void Awake() => Refresh();

    /// <summary>
    /// A copied field needs its own caret graphic, as each caret draws for one field. If the map
    /// gives back the source's caret, the reference is dropped and EnsureCaretGraphic makes a new
    /// one at the next refresh.
    /// </summary>
    protected internal override void CopyFrom(Behaviour source, CloneMap map)
    {
        var s = (InputField)source;
        caretGraphic = s.caretGraphic is null ? null : map.Map(s.caretGraphic);
        if (caretGraphic is not null && !ReferenceEquals(caretGraphic, s.caretGraphic)) caretGraphic.field = this;
        else caretGraphic = null;
    }

    protected internal override void OnDisable()
    {
        // Cleared before the event, so a later Update that finds the field unfocused does not
        // report the same edit again.
        if (wasFocused) { wasFocused = false; OnEndEdit.Invoke(text); }
        if (IsFocused) EventSystem.Current.SetSelected(null);
        base.OnDisable();
    }

    void Refresh()
    {
        var label = TextComponent.Alive();
        if (label is not null) label.Content = text;
        var hint = Placeholder.Alive();
        // Hides the hint through shownAlpha, leaving its Color as the program set it.
        if (hint is not null) hint.shownAlpha = text.Length == 0 ? 1 : 0;
        EnsureCaretGraphic();
        KeepCaretInView();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        EventSystem.Current.SetSelected(GameObject);
        // IndexAt reads the scroll the player saw when pressing, so it must run before
        // KeepCaretInView changes it.
        caret = IndexAt(eventData.Position);
        blinkStart = Time.realtimeSinceStartup;
        KeepCaretInView();
    }

    protected internal override void Update()
    {
        // A field that stops being interactable ends its edit here, even while it is still the
        // selected object.
        bool focused = IsFocused && IsInteractable();
        if (focused != wasFocused)
        {
            wasFocused = focused;
            if (focused) blinkStart = Time.realtimeSinceStartup;
            else OnEndEdit.Invoke(text);
        }
        if (!focused || ReadOnly) return;

        var typed = Input.inputString;
        if (typed.Length > 0) Type(typed);

        // Checked after typing, so characters arriving in the same frame as Return are kept. Only
        // the selection is cleared; OnEndEdit follows when the next Update sees the focus gone.
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
        {
            // Marks the cancel press as used for this frame, so a panel that checks CancelUsed
            // stays open.
            if (Input.GetKeyDown(KeyCode.Escape)) EventSystem.Current.UseCancel();
            EventSystem.Current.SetSelected(null);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Home)) MoveCaret(0);
        if (Input.GetKeyDown(KeyCode.End)) MoveCaret(text.Length);
        backspace ??= Backspace;
        delete ??= Delete;
        left ??= () => MoveCaret(Step(caret, -1));
        right ??= () => MoveCaret(Step(caret, +1));
        Repeating(KeyCode.Backspace, backspace);
        Repeating(KeyCode.Delete, delete);
        Repeating(KeyCode.LeftArrow, left);
        Repeating(KeyCode.RightArrow, right);
    }

    /// <summary>Puts typed characters in at the caret; control characters are left out.</summary>
    void Type(string typed)
    {
        var sb = new StringBuilder();
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            sb.Append(rune.ToString());
        }
        if (sb.Length == 0) return;
        string insert = sb.ToString();
        if (CharacterLimit > 0)
        {
            // Trims the insertion rather than leaving it to SetText, which would cut the tail of
            // the existing text. With limit 10 and 8 characters held, "abcd" goes in as "ab".
            int room = CharacterLimit - text.Length;
            if (room <= 0) return;
            if (insert.Length > room) insert = insert[..room];
        }
        int at = caret;
        // Moved before SetText, whose refresh scrolls to the caret and whose listeners may read
        // it. "abc" with caret 1 and "X" typed gives "aXbc" with caret 2.
        caret = at + insert.Length;
        SetText(text[..at] + insert + text[at..], notify: true);
        blinkStart = Time.realtimeSinceStartup;
    }

    void Backspace()
    {
        if (caret == 0) return;
        int from = Step(caret, -1);
        int to = caret;
        // Set first, since SetText only clamps: in "abc" with caret 2, leaving it would put it
        // after the "c" of "ac" instead of before.
        caret = from;
        SetText(text[..from] + text[to..], notify: true);
    }

    void Delete()
    {
        if (caret >= text.Length) return;
        int to = Step(caret, +1);
        SetText(text[..caret] + text[to..], notify: true);
    }

    /// <summary>One character left or right, keeping surrogate pairs together.</summary>
    int Step(int index, int direction)
    {
        int i = Math.Clamp(index + direction, 0, text.Length);
        // Landing inside a surrogate pair moves one further the same way. With a pair at 1 and 2,
        // stepping right from 1 gives 3, and left from 3 gives 1.
        if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i += direction;
        return Math.Clamp(i, 0, text.Length);
    }

    void MoveCaret(int index)
    {
        caret = Math.Clamp(index, 0, text.Length);
        blinkStart = Time.realtimeSinceStartup;
        KeepCaretInView();
    }

    /// <summary>Runs <paramref name="action"/> when the key goes down, then again while it is held.</summary>
    void Repeating(KeyCode key, Action action)
    {
        double now = Time.realtimeSinceStartup;
        if (Input.GetKeyDown(key))
        {
            repeatKey = key;
            nextRepeat = now + RepeatDelay;
            action();
        }
        else if (repeatKey == key && Input.GetKey(key) && now >= nextRepeat)
        {
            // Counted from now, so a slow frame causes one action and no burst to catch up.
            nextRepeat = now + RepeatRate;
            action();
        }
        else if (repeatKey == key && !Input.GetKey(key)) repeatKey = KeyCode.None;
    }

    // ---- caret placement ----

    Font? LabelFont => TextComponent.Alive()?.ActiveFont;

    /// <summary>
    /// Width of the first characters in canvas units, before scrolling; 0 without a label or font.
    /// </summary>
    float WidthOf(int length)
    {
        var label = TextComponent.Alive();
        var font = LabelFont;
        if (label is null || font is null || length <= 0) return 0;
        return font.MeasureLine(text[..Math.Min(length, text.Length)], label.FontSize);
    }

    /// <summary>The caret's x in the label's rectangle (canvas units), after scrolling.</summary>
    internal float CaretX
    {
        get
        {
            var label = TextComponent.Alive();
            if (label is null) return 0;
            return label.RectTransform.LocalRect.XMin + WidthOf(caret) - label.scrollX;
        }
    }

    internal bool CaretShown
    {
        get
        {
            if (!IsFocused || ReadOnly || !IsInteractable()) return false;
            if (CaretBlinkRate <= 0) return true;
            // Time since blinkStart in whole blinks; the first half of each is shown. Resetting
            // blinkStart therefore makes the caret visible at once after a press, typing or a
            // move.
            double phase = (Time.realtimeSinceStartup - blinkStart) / CaretBlinkRate;
            return phase - Math.Floor(phase) < 0.5;
        }
    }

    void KeepCaretInView()
    {
        var label = TextComponent.Alive();
        if (label is null) return;
        float width = label.RectTransform.Width;
        float x = WidthOf(caret);
        float scroll = label.scrollX;
        // Keeps 2 units free at the right for the caret. With width 100 and the caret at 130,
        // scroll becomes 32 and the caret sits at 98.
        if (x - scroll > width - 2) scroll = x - width + 2;
        if (x - scroll < 0) scroll = x;
        float full = WidthOf(text.Length);
        // Pulls the scroll back when text gets shorter; text that fits with the 2 units to spare
        // gives 0.
        scroll = MathX.Clamp(scroll, 0, MathF.Max(0, full - width + 2));
        label.scrollX = scroll;
    }

    /// <summary>The caret index nearest to a screen point.</summary>
    int IndexAt(Vector2 screen)
    {
        var label = TextComponent.Alive();
        if (label is null || !label.RectTransform.ScreenToLocal(screen, out var local)) return text.Length;
        float x = local.X - label.RectTransform.LocalRect.XMin + label.scrollX;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= text.Length; i = i == text.Length ? i + 1 : Step(i, +1))
        {
            float d = MathF.Abs(WidthOf(i) - x);
            // Strict comparison, so a tie goes to the left: with edges at 0, 10 and 20, x = 15
            // gives index 1.
            if (d < bestDistance) { bestDistance = d; best = i; }
            if (i == text.Length) break;
        }
        return best;
    }

    void EnsureCaretGraphic()
    {
        if (caretGraphic.Exists()) return;
        var label = TextComponent.Alive();
        if (label is null) return;
        var go = new GameObject("Caret", label.Transform);
        go.AddComponent<RectTransform>().Stretch();
        caretGraphic = go.AddComponent<InputCaret>();
        caretGraphic.field = this;
        // Lets pointer hits through to what lies beneath the stretched caret object.
        caretGraphic.RaycastTarget = false;
    }
}

/// <summary>The blinking caret of an input field, drawn over its text.</summary>
internal sealed class InputCaret : Graphic
{
    internal InputField? field;

    protected internal override void Draw(DrawList list, in UiGeometry geometry, Color color)
    {
        var f = field;
        if (!f.Exists() || !f.CaretShown) return;
        // CaretX is in canvas units, so it is scaled before being added to the pivot: 400 with
        // CaretX -10 at scale 2 gives 380.
        float x = geometry.Pivot.X + f.CaretX * geometry.Scale;
        float w = MathF.Max(1f, 2f * geometry.Scale);
        var box = geometry.Box;
        // Only the alpha of the passed colour is used, so the caret fades with its group but keeps
        // CaretColor.
        list.DrawRect(new Rect(MathF.Round(x), box.Y + box.Height * 0.15f, w, box.Height * 0.7f), f.CaretColor with { A = f.CaretColor.A * color.A });
    }
}
