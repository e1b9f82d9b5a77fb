using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The layout screen of the on-screen buttons: each button gets a grab area that the pointer
/// drags (snapped to a 10-unit grid in canvas units); Save stores the layout, Reset goes back to
/// the places the game scenes first gave the buttons. Audio is paused while it is open.
/// <para>
/// A button's place is stored under its object's name, beside the session and settings keys of
/// the save file; so only names that start with <see cref="KeyPrefix"/> are stored or applied,
/// and no button can overwrite another key.
/// </para>
/// </summary>
public class EditorControlls : Behaviour
{
    public const string VersionKey = "versionEditorControlls";
    /// <summary>Every button whose place is stored is named with this prefix.</summary>
    public const string KeyPrefix = "Button.";
    public const int DefaultSlots = 10;
    const float Grid = 10f;

    /// <summary>Default places, recorded by the first scene that placed each button.</summary>
    public static readonly AnchoredPositionButton[] startDefaultPosition = NewSlots();

    public int version = 1;
    public Canvas? canvas;
    /// <summary>Template of the grab area put over each button.</summary>
    public TouchButtonPointer? areaButton;
    public List<Button?> buttons = new();
    public Button? reset, save;

    readonly List<RectTransform> areas = new();
    TouchButtonDrag? dragListener;
    int selected = -1;
    Vector2 grabOffset;
    bool audioWasPaused;

    static EditorControlls()
    {
        StaticState.Register(static () =>
        {
            foreach (var slot in startDefaultPosition)
            {
                slot.name = "";
                slot.anchoredPosition = Vector2.Zero;
            }
        });
    }

    static AnchoredPositionButton[] NewSlots()
    {
        var slots = new AnchoredPositionButton[DefaultSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = new AnchoredPositionButton();
        return slots;
    }

    /// <summary>Whether a button of that name may keep its place in the save file.</summary>
    public static bool IsLayoutKey(string name) => name.StartsWith(KeyPrefix, StringComparison.Ordinal) && name.Length > KeyPrefix.Length;

    /// <summary>The snapped coordinate: the nearest multiple of 10 (halves to even tens).</summary>
    public static float Snap(float v) => MathX.Round(v / Grid) * Grid;

    public static Vector2 Snap(Vector2 v) => new(Snap(v.X), Snap(v.Y));

    /// <summary>Records the button's default place and puts it where the stored layout of this version has it.</summary>
    public static void PositionButton(Button button, int version)
    {
        var rect = button.GetComponent<RectTransform>();
        if (!rect.Exists()) return;
        string name = button.GameObject.Name;
        if (!IsLayoutKey(name))
        {
            Log.Warning($"EditorControlls: the button '{name}' is not named \"{KeyPrefix}…\"; its place is not stored, so it cannot overwrite another key of the save file.");
            return;
        }
        var p = rect.AnchoredPosition;
        foreach (var slot in startDefaultPosition)
        {
            if (slot.name != name && slot.name.Length != 0) continue;
            slot.name = name;
            slot.anchoredPosition = p;
            break;
        }
        if (PlayerPrefsFile.GetInt(VersionKey, 0) == version)
        {
            var stored = PlayerPrefsFile.GetVector3(name, new Vector3(p, 0f));
            rect.AnchoredPosition = new Vector2(stored.X, stored.Y);
        }
    }

    protected override void OnEnable()
    {
        audioWasPaused = AudioListener.pause;
        AudioListener.pause = true;
    }

    protected override void OnDisable() => AudioListener.pause = audioWasPaused;

    protected override void Start()
    {
        if (reset.Exists()) reset.OnClick.AddListener(ResetPositions);
        if (save.Exists()) save.OnClick.AddListener(SavePositions);

        dragListener = GameObject.AddComponent<TouchButtonDrag>();
        dragListener.Enabled = false;
        dragListener.drag.AddListener(DragButton);
        dragListener.endDrag.baseEvent.AddListener(StopMoveButton);

        if (areaButton.Exists())
        {
            foreach (var button in buttons)
            {
                if (!button.Exists()) continue;
                var rect = button.GetComponent<RectTransform>();
                if (!rect.Exists()) continue;
                button.Enabled = false;
                foreach (var g in button.GameObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;

                var area = World.Instantiate(areaButton.GameObject, Transform);
                area.Name = button.GameObject.Name;
                area.SetActive(true);
                var areaRect = area.GetComponent<RectTransform>() ?? area.AddComponent<RectTransform>();
                areaRect.Pivot = rect.Pivot;
                areaRect.SetAnchors(rect.AnchorMin, rect.AnchorMax);
                areaRect.SizeDelta = rect.SizeDelta;
                areaRect.AnchoredPosition = rect.AnchoredPosition;
                area.Transform.LocalScale = Vector3.One;
                area.GetComponent<TouchButtonPointer>()!.pointerDown.AddListener(StartMoveButton);

                button.Transform.SetParent(area.Transform, false);
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
                rect.AnchoredPosition = Vector2.Zero;
                button.Transform.LocalPosition = Vector3.Zero;
                World.Destroy(button);
                areas.Add(areaRect);
            }
        }
        buttons.Clear();
    }

    float CanvasScale => canvas.Exists() && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;

    public void StartMoveButton(PointerEventData eventData)
    {
        selected = -1;
        // The pressed object is known only once the press has been handed out: until then the
        // object under the pointer (or the one of its parents that is a grab area) is the one.
        var pressed = eventData.SelectedObject ?? eventData.HitObject;
        for (int i = 0; i < areas.Count; i++)
        {
            if (pressed is null || !(pressed == areas[i].GameObject || pressed.Transform.IsChildOf(areas[i].Transform))) continue;
            var p = eventData.Position / CanvasScale;
            grabOffset = areas[i].AnchoredPosition - p;
            areas[i].Transform.SetAsLastSibling();
            selected = i;
            break;
        }
        if (dragListener.Exists()) dragListener.Enabled = true;
    }

    public void DragButton(PointerEventData eventData)
    {
        if (selected < 0 || selected >= areas.Count) return;
        areas[selected].AnchoredPosition = Snap(eventData.Position / CanvasScale + grabOffset);
    }

    public void StopMoveButton()
    {
        selected = -1;
        if (dragListener.Exists()) dragListener.Enabled = false;
    }

    /// <summary>Forgets the stored layout and puts every button back where the game first placed it; nothing is saved.</summary>
    public void ResetPositions()
    {
        foreach (var area in areas)
        {
            string name = area.GameObject.Name;
            PlayerPrefsFile.DeleteKey(VersionKey);
            if (IsLayoutKey(name)) PlayerPrefsFile.DeleteKey(name);
            foreach (var slot in startDefaultPosition)
                if (slot.name == name)
                {
                    area.AnchoredPosition = slot.anchoredPosition;
                    break;
                }
        }
    }

    /// <summary>Stores the layout (snapped to the grid) with this version and saves the file.</summary>
    public void SavePositions()
    {
        PlayerPrefsFile.SetInt(VersionKey, version);
        foreach (var area in areas)
        {
            string name = area.GameObject.Name;
            if (!IsLayoutKey(name)) continue;
            var p = Snap(area.AnchoredPosition);
            PlayerPrefsFile.SetVector3(name, new Vector3(p.X, p.Y, 0f));
        }
        PlayerPrefsFile.Save();
    }
}
