/*
 * Builds the settings panel in one call to Build, which reads the current values into the controls
 * and wires up what a change does. The game and music controls are handed to SettingsGame and
 * QZ_MusicSetting, whose objects stay inactive until the end of Build, while the desktop controls
 * write to DesktopSettings from their own listeners. Column places the rows and remembers how far
 * down it has got, so the order of calls is the order on screen. A language change outlives the
 * scene reload through a static flag, which TakeReopen hands over once.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The Settings screen: the game's own settings (ragdolls, damage on bodies, blood and hit
/// effects, sound, spent shells, music and its volume, language) on the left, the desktop's
/// (fullscreen, vsync, frame cap, volumes, UI size, pause on leaving the window, reset progress)
/// on the right. Game settings take effect on Apply; desktop ones at once, or at the next start
/// where the window must be made again.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Two columns of 430 with 30 between them take 890 of the panel's 920, which leaves 15 at each
    /// side. In a row, 240 for the label and 180 for the control leave a gap of 10.
    /// </summary>
    const float RowHeight = 44, ColumnWidth = 430, LabelWidth = 240, ControlWidth = 180;

    /// <summary>
    /// Picks the text at the moment of the call, and the result is stored in the control as a plain
    /// string. Text already built therefore keeps its old language until the scene is loaded again.
    /// </summary>
    static string T(string en, string ru) => SimpleLocalisation.Pick(en, ru);

    // Set when the language changed: the menu is built again and comes back on this screen.
    static bool reopen;

    static SettingsScreen()
    {
        // A static field outlives a scene load, so the flag needs a reset of its own. The static
        // constructor runs before the class is first used, so the reset is registered before
        // anything can set the flag.
        StaticState.Register(static () => reopen = false);
    }

    /// <summary>Whether the menu being built should open on Settings (once, after a language change).</summary>
    public static bool TakeReopen()
    {
        // Reading clears the flag, so a second call returns false and a later build of the menu
        // opens as usual.
        bool r = reopen;
        reopen = false;
        return r;
    }

    /// <summary>Builds the panel under <paramref name="canvas"/>; <paramref name="back"/> leaves it.</summary>
    public static Image Build(Transform canvas, Action back)
    {
        var panel = DefaultControls.CreateTitledPanel(canvas, T("Settings", "Настройки"), "Settings");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 580));
        var p = panel.Transform;
        var game = GameContent.GameSettings;

        // ---- the game's own ----
        var left = new Column(p, -ColumnWidth / 2 - 15);
        var settings = new GameObject("Game settings", p);
        // Inactive while the fields of its component are filled in, so that SettingsGame starts up
        // with its controls in place. It is switched on at the end of Build.
        settings.SetActive(false);
        var panelLogic = settings.AddComponent<SettingsGame>();
        var ragdolls = left.Dropdown(T("Ragdolls kept", "Тел на полу"), game.ragdollChoices.Select(NumberText.Format), "Ragdolls");
        // The stored choice is a position in ragdollChoices, not a number of bodies, so the
        // options must keep the order of that array.
        ragdolls.SetValueWithoutNotify(game.ragdollChoice);
        panelLogic.maxRagdollsDropdown = ragdolls;
        panelLogic.damageToggle = left.Toggle(T("Damage on bodies", "Раны на телах"), game.damageOnBodies, "Damage");
        panelLogic.effectsHitBulletToggle = left.Toggle(T("Blood and hit effects", "Кровь и попадания"), game.hitEffects, "Effects");
        panelLogic.playSound = left.Toggle(T("Sound", "Звук"), game.sound, "Sound");
        panelLogic.shellWeaponToggle = left.Toggle(T("Spent shells", "Гильзы"), game.shells, "Shells");

        var music = new GameObject("Music settings", p);
        // Held back for the same reason as the game settings: the toggle, slider and value text
        // must be assigned before the component starts.
        music.SetActive(false);
        var musicLogic = music.AddComponent<QZ_MusicSetting>();
        musicLogic.volumeCaption = "";   // the step alone, beside the slider
        musicLogic._BGMController = left.Toggle(T("Music", "Музыка"), true, "Music");
        var (musicSlider, musicValue) = left.Slider(T("Music volume", "Громкость музыки"), 0, 10, QZ_BgmManager.VolumeStep, whole: true, "Music volume");
        musicLogic._volumeSlider = musicSlider;
        musicLogic._volumeValue = musicValue;

        var languages = left.Dropdown(T("Language", "Язык"), ["English", "Русский"], "Language");
        // The position follows the order of the options above: 0 is English, 1 is Russian. It is
        // set without notifying and before the listener is added, because that listener reloads
        // the scene.
        languages.SetValueWithoutNotify(SimpleLocalisation.isRussia() ? 1 : 0);
        languages.OnValueChanged.AddListener(i =>
        {
            SimpleLocalisation.Language = i == 1 ? SimpleLocalisation.Russian : SimpleLocalisation.English;
            Preferences.Save();
            // Every text of the menu is written in the language when it is built.
            reopen = true;
            // Comes last, since the flag has to be set by the time the new menu asks TakeReopen
            // for it.
            SceneManager.ReloadActiveScene();
        });

        // ---- the desktop's ----
        var right = new Column(p, ColumnWidth / 2 + 15);
        var desktop = GameContent.Desktop;
        // Starts from the state the window is in, while a change goes through DesktopSettings.
        var full = right.Toggle(T("Fullscreen", "Во весь экран"), Screen.fullScreen, "Fullscreen");
        full.OnValueChanged.AddListener(on => DesktopSettings.Fullscreen = on);
        var vsync = right.Toggle(T("Vsync (from next start)", "Верт. синхр. (при запуске)"), DesktopSettings.VSync, "VSync");
        vsync.OnValueChanged.AddListener(on => DesktopSettings.VSync = on);
        // A cap of 0 stands for no limit and is shown in words; the other choices show their
        // number with the unit.
        var caps = desktop.frameCapChoices.Select(n => n == 0 ? T("no cap", "без предела") : NumberText.Format(n) + T(" fps", " к/с")).ToArray();
        var cap = right.Dropdown(T("Frame cap (next start)", "Предел кадров (при запуске)"), caps, "Frame cap");
        // IndexOf gives -1 when the stored cap is not among the choices, and Max turns that into
        // the first entry. Only the display falls back: the stored cap stays until the player
        // picks another.
        cap.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(desktop.frameCapChoices, DesktopSettings.FrameCap)));
        cap.OnValueChanged.AddListener(i => DesktopSettings.FrameCap = desktop.frameCapChoices[i]);
        // Volumes are stored as fractions and shown in whole steps of a tenth: 0.7 becomes step 7,
        // and moving the slider to 3 stores 0.3. Rounding keeps a product that falls just under a
        // whole number from losing a step.
        var (master, masterValue) = right.Slider(T("Master volume", "Общая громкость"), 0, 10, MathX.RoundToInt(DesktopSettings.MasterVolume * 10), whole: true, "Master volume");
        // The listener writes the figure only on a change, so the first one is written here.
        masterValue.Content = NumberText.Format(master.Value);
        master.OnValueChanged.AddListener(v => { DesktopSettings.MasterVolume = v / 10f; masterValue.Content = NumberText.Format(v); });
        var (effects, effectsValue) = right.Slider(T("Effects volume", "Громкость эффектов"), 0, 10, MathX.RoundToInt(DesktopSettings.EffectsVolume * 10), whole: true, "Effects volume");
        effectsValue.Content = NumberText.Format(effects.Value);
        effects.OnValueChanged.AddListener(v => { DesktopSettings.EffectsVolume = v / 10f; effectsValue.Content = NumberText.Format(v); });
        // Only the sizes that change something in this window: the larger ones stop where the
        // whole layout would no longer fit it.
        var steps = UiScale.StepsThatShow(canvas.GameObject.GetComponent<Canvas>()!, Screen.width, Screen.height);
        // Each entry of steps is an index into UiScale.Steps. Rounding to a tenth of a percent
        // keeps sizes such as 1.125 readable, as 112.5 %.
        var sizes = steps.Select(i => NumberText.Format(MathF.Round(UiScale.Steps[i] * 1000f) / 10f) + " %").ToArray();
        var uiSize = right.Dropdown(T("Interface size", "Размер интерфейса"), sizes, "UI size");
        // The list depends on the window's size, so a position in it is not the step number
        // itself. ShownAs gives the position for the stored step, and the listener goes the other
        // way: with steps 0 and 2 listed, picking the second entry stores 2.
        uiSize.SetValueWithoutNotify(UiScale.ShownAs(steps, DesktopSettings.UiScaleStep));
        uiSize.OnValueChanged.AddListener(i => DesktopSettings.UiScaleStep = steps[i]);
        var focus = right.Toggle(T("Pause outside the window", "Пауза вне окна"), DesktopSettings.PauseOnFocusLoss, "Pause on focus loss");
        focus.OnValueChanged.AddListener(on => DesktopSettings.PauseOnFocusLoss = on);
        ResetRow(right, canvas);
        var folder = right.Button(T("Open the data folder", "Открыть папку с данными"), "Open data folder");
        folder.OnClick.AddListener(() => Browser.OpenFolder(PersistentData.Folder));
        // Goes under the language row although the right column was built in between, because each
        // Column keeps its own height.
        var controls = left.Button(T("Layout of the on-screen buttons", "Кнопки на экране"), "Controls layout");
        controls.OnClick.AddListener(() => SceneManager.LoadScene(ControlsScene.Name));
        var keys = left.Button(T("Keys and gamepad", "Клавиши и геймпад"), "Key bindings");
        keys.OnClick.AddListener(() => BindingsScreen.Open(canvas));

        // ---- bottom ----
        var apply = DefaultControls.CreateButton(p, T("Apply", "Применить"), 200, 48, "Apply");
        apply.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-110, 16), new Vector2(200, 48));
        apply.OnClick.AddListener(Preferences.Save);
        panelLogic.buttonSave = apply;
        var leave = DefaultControls.CreateButton(p, T("Back", "Назад"), 200, 48, "Back");
        leave.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(110, 16), new Vector2(200, 48));
        leave.OnClick.AddListener(() => back());
        // The back press goes through the button, so both ways out run the same listener.
        PanelBack.Presses(panel.GameObject, leave);

        // Only now are the controls, and the Apply button among them, all assigned. A field filled
        // in after this point could be missed by the component's start.
        settings.SetActive(true);
        music.SetActive(true);
        return panel;
    }

    /// <summary>"Reset progress" asks once more before it empties the save file.</summary>
    static void ResetRow(Column column, Transform canvas)
    {
        var reset = column.Button(T("Reset progress", "Сбросить прогресс"), "Reset progress");
        // Over the settings, which dim beneath the question.
        var shade = DialogShade.Create(canvas, "Confirm reset shade");
        // A child of the shade, so switching the shade on or off shows or hides the question with
        // it.
        var confirm = DefaultControls.CreateTitledPanel(shade.Transform, T("Reset progress?", "Сбросить прогресс?"), "Confirm reset");
        confirm.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 230));
        var question = DefaultControls.CreateText(confirm.Transform, T("Every session, the money and the weapons bought are forgotten. Settings stay.",
            "Все сессии, деньги и купленное оружие будут забыты. Настройки останутся."), 20, TextAnchor.MiddleCenter, UiSkin.TextColor, "Question");
        question.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(460, 84));   // two lines between the title and the buttons
        var yes = DefaultControls.CreateButton(confirm.Transform, T("Reset", "Сбросить"), 200, 48, "Yes");
        yes.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-110, 36), new Vector2(200, 48));
        var no = DefaultControls.CreateButton(confirm.Transform, T("Keep", "Оставить"), 200, 48, "No");
        no.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(110, 36), new Vector2(200, 48));
        shade.GameObject.SetActive(false);
        // Moving the shade to the end of its siblings draws it over panels added to the canvas
        // after it.
        reset.OnClick.AddListener(() => { shade.GameObject.SetActive(true); shade.Transform.SetAsLastSibling(); });
        no.OnClick.AddListener(() => shade.GameObject.SetActive(false));
        // The back press counts as Keep, so progress is emptied only by pressing Reset.
        PanelBack.Presses(confirm.GameObject, no);
        yes.OnClick.AddListener(() => { DesktopSettings.ResetProgress(); shade.GameObject.SetActive(false); });
    }

    /// <summary>Rows of a label and a control, top down, in one column of the panel.</summary>
    sealed class Column(Transform panel, float centreX)
    {
        /// <summary>
        /// Top of the next free row, measured down from the panel's top edge; the first 60 are left
        /// for the title.
        /// </summary>
        float y = -60;

        /// <summary>
        /// Adds the label and an empty place for the control, then moves down one row. For the left
        /// column, centred at -230, the label spans -445 to -205 and the control -195 to -15. The
        /// suffixes on the names leave the plain name to the control itself.
        /// </summary>
        RectTransform Row(string label, string name)
        {
            var text = DefaultControls.CreateText(panel, label, 18, TextAnchor.MiddleLeft, UiSkin.TextColor, name + " label");
            text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(centreX - ColumnWidth / 2 + LabelWidth / 2, y), new Vector2(LabelWidth, RowHeight));
            var place = DefaultControls.CreateRect(panel, name + " row");
            place.Place(new Vector2(0.5f, 1f), new Vector2(centreX + ColumnWidth / 2 - ControlWidth / 2, y), new Vector2(ControlWidth, RowHeight));
            y -= RowHeight;
            return place;
        }

        public Toggle Toggle(string label, bool on, string name)
        {
            // The toggle's own caption stays empty because the row already has a label.
            var toggle = DefaultControls.CreateToggle(Row(label, name).Transform, "", on, 40, name);
            toggle.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40, 34));
            return toggle;
        }

        public Dropdown Dropdown(string label, IEnumerable<string> options, string name)
        {
            var dropdown = DefaultControls.CreateDropdown(Row(label, name).Transform, options, ControlWidth, name);
            dropdown.GetComponent<RectTransform>()!.Stretch(0, 3, 0, 3);
            return dropdown;
        }

        /// <summary>
        /// The 180 of the control's place holds a slider of 130 and a value text of 44 at the right
        /// end. The text starts empty, and whoever takes the pair has to fill it.
        /// </summary>
        public (Slider, Text) Slider(string label, float min, float max, float value, bool whole, string name)
        {
            var row = Row(label, name);
            var slider = DefaultControls.CreateSlider(row.Transform, min, max, value, whole, ControlWidth - 50, name);
            slider.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(ControlWidth - 50, 34));
            var shown = DefaultControls.CreateText(row.Transform, "", 18, TextAnchor.MiddleRight, UiSkin.TextColor, name + " value");
            shown.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(44, 34));
            return (slider, shown);
        }

        /// <summary>A button across the whole column.</summary>
        public Button Button(string label, string name)
        {
            var button = DefaultControls.CreateButton(panel, label, ColumnWidth, 40, name);
            // Does without Row, so it moves y itself. The 40 high button sits 2 below the top of
            // its 44 high row, which leaves 2 beneath it as well.
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(centreX, y - 2), new Vector2(ColumnWidth, 40));
            y -= RowHeight;
            return button;
        }
    }
}
