using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The layout screen of the on-screen buttons, opened from the menu's settings: the room's
/// buttons where the game shows them, over the hall; each can be dragged (snapping to a grid),
/// Save keeps the layout for every room, Reset goes back to the game's places, Back returns to
/// the menu.
/// </summary>
public static class ControlsScene
{
    public const string Name = "controls";

    static string T(string en, string ru) => SimpleLocalisation.Pick(en, ru);

    public static void Build(Scene scene)
    {
        var cam = SceneCamera.Create(8f);
        var picture = RoomArt.Picture("hall");
        var hall = new GameObject("Hall").AddComponent<SpriteRenderer>();
        hall.Sprite = picture;
        hall.Color = new Color(0.55f, 0.55f, 0.6f);   // dimmed: the buttons are what matters here
        hall.Transform.LocalPosition = new Vector3(0f, RoomArt.FloorLine(picture), 5f);

        var section = HouseScene.Table[PlayerHud.Section];
        var hud = PlayerHud.Layout(section);
        var ui = ContentArt.Sheet("ui");
        var canvas = DefaultControls.CreateCanvas("Layout Canvas");
        var screen = DefaultControls.CreateRect(canvas.Transform, "Layout");
        screen.Stretch();
        var buttons = PlayerHud.LayoutControls(screen.Transform, hud, ui);

        // The stored layout first (it also records the game's places for Reset), then the grab areas over it.
        var layout = canvas.GameObject.AddComponent<ButtonsControll>();
        TemplateTuning.BindBehaviours(section, canvas.GameObject, new ContentNames(ui));
        layout.buttons.AddRange(buttons.Values);

        var grab = DefaultControls.CreateImage(canvas.Transform, "Grab", ui["touch.grab"], new Color(1f, 1f, 1f, 0.35f));
        grab.GameObject.AddComponent<TouchButtonPointer>();
        grab.GameObject.SetActive(false);

        var title = DefaultControls.CreateText(canvas.Transform, T("Drag the buttons where your hands want them", "Перетащите кнопки, куда удобно"),
            26, TextAnchor.MiddleCenter, UiSkin.TextColor, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(900, 44));
        title.Shadow = true;
        title.RaycastTarget = false;

        float x = -230;
        Button Command(string label, string name)
        {
            var b = DefaultControls.CreateButton(canvas.Transform, label, 200, 50, name);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(x, -110), new Vector2(200, 50));
            x += 230;
            return b;
        }
        var save = Command(T("Save", "Сохранить"), "Save layout");
        var reset = Command(T("Reset", "Сбросить"), "Reset layout");
        var back = Command(T("Back", "Назад"), "Back");
        back.OnClick.AddListener(() => SceneManager.LoadScene(ScreensScene.Name));
        PanelBack.Presses(canvas.GameObject, back);

        var editor = screen.GameObject.AddComponent<EditorControlls>();
        editor.version = layout.version;
        editor.canvas = canvas;
        editor.areaButton = grab.GameObject.GetComponent<TouchButtonPointer>();
        editor.buttons.AddRange(buttons.Values);
        editor.save = save;
        editor.reset = reset;
    }
}
