using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The rebinding screen, over the settings: a row per action with its two keyboard or mouse
/// inputs and its pad input. A press on one waits for the next key, pad button or stick or
/// trigger push (Esc waits no more) and binds it there; an input another action had is taken from
/// that one, and the line at the bottom says so. Reset puts back every default; what is bound is
/// kept in the preferences at once.
/// </summary>
public static class BindingsScreen
{
    const float RowHeight = 25, LabelWidth = 220, SlotWidth = 190, TitleTop = -58, Margin = 30;
    const float Width = Margin * 2 + LabelWidth + SlotWidth * BindingsPanel.Slots;

    /// <summary>From the panel's left edge to a place on the panel's top-centre anchor.</summary>
    static Vector2 At(float fromLeft, float y) => new(fromLeft - Width / 2, y);
    static readonly Vector2 Top = new(0.5f, 1f);

    static string T(string en, string ru) => SimpleLocalisation.Pick(en, ru);

    /// <summary>The actions' names as the player reads them.</summary>
    public static string Title(string action) => action switch
    {
        GameActions.WalkLeft => T("Walk left", "Идти влево"),
        GameActions.WalkRight => T("Walk right", "Идти вправо"),
        GameActions.Kick => T("Kick", "Удар ногой"),
        GameActions.Use => T("Use", "Использовать"),
        GameActions.Reload => T("Reload", "Перезарядка"),
        GameActions.Fire => T("Fire", "Огонь"),
        GameActions.MainWeapon => T("Main weapon", "Основное оружие"),
        GameActions.BackupWeapon => T("Backup weapon", "Запасное оружие"),
        GameActions.Switch => T("Switch weapon", "Сменить оружие"),
        GameActions.AimLeft => T("Aim left", "Целиться влево"),
        GameActions.AimRight => T("Aim right", "Целиться вправо"),
        GameActions.AimUp => T("Aim up", "Целиться вверх"),
        GameActions.AimDown => T("Aim down", "Целиться вниз"),
        GameActions.Mine => T("Lay a mine", "Поставить мину"),
        GameActions.Pause => T("Pause", "Пауза"),
        GameActions.Back => T("Back", "Назад"),
        _ => action,
    };

    /// <summary>Opens the screen on top of the canvas's other panels.</summary>
    public static Image Open(Transform canvas)
    {
        GameActions.Declare();
        // Over the settings, which dim beneath it.
        var shade = DialogShade.Create(canvas, "Bindings shade");
        var panel = DefaultControls.CreateTitledPanel(shade.Transform, T("Keys and gamepad", "Клавиши и геймпад"), "Bindings");
        // Sixteen rows, the switch, the status line and the buttons: it fits the lowest canvas (624 units, 21:9).
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, 610));
        var p = panel.Transform;
        var screen = panel.GameObject.AddComponent<BindingsPanel>();
        screen.whole = shade.GameObject;

        Heading(p, T("Keyboard and mouse", "Клавиатура и мышь"), Margin + LabelWidth + SlotWidth);
        Heading(p, T("Gamepad", "Геймпад"), Margin + LabelWidth + SlotWidth * 2.5f);
        float y = TitleTop - RowHeight;
        foreach (var action in GameActions.All)
        {
            var label = DefaultControls.CreateText(p, Title(action), 17, TextAnchor.MiddleLeft, UiSkin.TextColor, action + " label");
            label.RectTransform.Place(Top, At(Margin + LabelWidth / 2, y), new Vector2(LabelWidth, RowHeight));
            for (int slot = 0; slot < BindingsPanel.Slots; slot++)
            {
                var b = DefaultControls.CreateButton(p, "", SlotWidth - 6, RowHeight - 3, $"{action} {slot}");
                b.GetComponent<RectTransform>()!.Place(Top, At(Margin + LabelWidth + SlotWidth * slot + SlotWidth / 2, y), new Vector2(SlotWidth - 6, RowHeight - 3));
                var text = b.GetComponentInChildren<Text>(includeInactive: true)!;   // built inside an inactive scene too
                text.FontSize = 16;
                screen.Add(action, slot, b, text);
            }
            y -= RowHeight;
        }

        var assist = DefaultControls.CreateToggle(p, T("Aim assist for the right stick", "Помощь в прицеливании стиком"), GameContent.Controls.AimAssistOn, 420, "Aim assist");
        assist.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y - 6), new Vector2(420, 30));
        assist.OnValueChanged.AddListener(on => { Preferences.SetInt(ControlsSettings.AimAssistKey, on ? 1 : 0); Preferences.Save(); });

        var status = DefaultControls.CreateText(p, "", 17, TextAnchor.MiddleCenter, UiSkin.AccentColor, "Status");
        status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 78), new Vector2(660, 28));
        screen.status = status;

        var reset = DefaultControls.CreateButton(p, T("Reset to defaults", "Как было"), 240, 44, "Reset bindings");
        reset.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-130, 14), new Vector2(240, 44));
        reset.OnClick.AddListener(screen.ResetAll);
        var back = DefaultControls.CreateButton(p, T("Back", "Назад"), 240, 44, "Close bindings");
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(130, 14), new Vector2(240, 44));
        back.OnClick.AddListener(() => World.Destroy(shade.GameObject));
        screen.Refresh();
        return panel;
    }

    static void Heading(Transform p, string text, float x)
    {
        var t = DefaultControls.CreateText(p, text, 16, TextAnchor.MiddleCenter, UiSkin.DimTextColor, text);
        t.RectTransform.Place(Top, At(x, TitleTop), new Vector2(SlotWidth * 2, RowHeight));
    }
}

/// <summary>The rebinding screen's rows and its wait for the input to bind.</summary>
public sealed class BindingsPanel : CloseOnBack
{
    /// <summary>What closing the screen removes: the panel and the shade under it.</summary>
    public GameObject? whole;

    /// <summary>Two keyboard or mouse inputs and one pad input per action.</summary>
    public const int Slots = 3;
    const float StickPush = 0.6f;

    public Text? status;

    readonly List<(string Action, int Slot, Button Button, Text Text)> rows = new();
    string? waitingAction;
    int waitingSlot;
    int waitFrom;

    static string T(string en, string ru) => SimpleLocalisation.Pick(en, ru);

    internal void Add(string action, int slot, Button button, Text text)
    {
        rows.Add((action, slot, button, text));
        button.OnClick.AddListener(() => Wait(action, slot));
    }

    /// <summary>Waits for the input to bind into the action's slot (0 and 1 keyboard or mouse, 2 pad).</summary>
    public void Wait(string action, int slot)
    {
        waitingAction = action;
        waitingSlot = slot;
        // The press that chose the slot (Enter, the pad's button) is not the one to bind.
        waitFrom = Time.frameCount + 1;
        EventSystem.Current.NavigationPaused = true;
        if (status.Exists()) status.Content = slot == 2
            ? T($"Press a pad button or push a stick for \"{BindingsScreen.Title(action)}\" (Esc: cancel)", $"Нажмите кнопку геймпада для «{BindingsScreen.Title(action)}» (Esc: отмена)")
            : T($"Press a key or a mouse button for \"{BindingsScreen.Title(action)}\" (Esc: cancel)", $"Нажмите клавишу для «{BindingsScreen.Title(action)}» (Esc: отмена)");
        Refresh();
    }

    public bool IsWaiting => waitingAction is not null;

    protected override void Update()
    {
        base.Update();
        if (waitingAction is null || Time.frameCount < waitFrom) return;
        if (Pressed(waitingSlot == 2) is { } binding) Bind(waitingAction, waitingSlot, binding);
    }

    /// <summary>The back press closes the screen as it closes any panel on top; while an input is awaited, Esc only stops the wait (the pad's buttons bind).</summary>
    protected override void OnBack()
    {
        if (waitingAction is null) World.Destroy(whole.Exists() ? whole : GameObject);
        else if (Input.GetKeyDown(KeyCode.Escape)) StopWaiting("");
    }

    static InputBinding? Pressed(bool pad)
    {
        if (pad)
        {
            for (var b = (PadButton)0; b < PadButton.Count; b++)
                if (Input.GetPadButtonDown(b)) return InputBinding.Pad(b);
            for (var a = (PadAxis)0; a < PadAxis.Count; a++)
            {
                float v = Input.GetPadAxis(a), before = Input.GetPadAxisBefore(a);
                if (v >= StickPush && before < StickPush) return InputBinding.Axis(a, true);
                if (v <= -StickPush && before > -StickPush) return InputBinding.Axis(a, false);
            }
            return null;
        }
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            if (k != KeyCode.Escape && Input.GetKeyDown(k)) return InputBinding.Key(k);
        for (int m = 0; m < Input.MouseButtons; m++)
        {
            if (!Input.GetMouseButtonDown(m)) continue;
            // The click that binds the button presses nothing under the pointer (Back, Reset, another slot).
            EventSystem.Current.CancelClick(-1 - m);
            return InputBinding.Mouse(m);
        }
        return null;
    }

    /// <summary>Binds into the slot; the line at the bottom names the action that lost the input, if one did.</summary>
    public void Bind(string action, int slot, InputBinding binding)
    {
        int at = IndexOfSlot(action, slot);
        string? lost = InputActions.Bind(action, at, binding);
        StopWaiting(lost is null ? ""
            : T($"{binding.Label} was taken from \"{BindingsScreen.Title(lost)}\"", $"{binding.Label} больше не «{BindingsScreen.Title(lost)}»"));
    }

    /// <summary>Where in the action's list the slot's binding sits (past the end: a new one).</summary>
    static int IndexOfSlot(string action, int slot)
    {
        var list = InputActions.BindingsOf(action);
        int seen = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsPad != (slot == 2)) continue;
            if (slot == 2 || seen == slot) return i;
            seen++;
        }
        return list.Count;
    }

    public void ResetAll()
    {
        InputActions.ResetToDefaults();
        StopWaiting(T("Every action is back on its default inputs", "Все действия снова на своих местах"));
    }

    void StopWaiting(string message)
    {
        waitingAction = null;
        EventSystem.Current.NavigationPaused = false;
        if (status.Exists()) status.Content = message;
        Refresh();
    }

    public void Refresh()
    {
        foreach (var (action, slot, _, text) in rows)
        {
            if (waitingAction == action && waitingSlot == slot) { text.Content = "…"; continue; }
            var list = InputActions.BindingsOf(action);
            int at = IndexOfSlot(action, slot);
            text.Content = at < list.Count ? list[at].Label : "—";
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (waitingAction is not null) EventSystem.Current.NavigationPaused = false;
    }
}
