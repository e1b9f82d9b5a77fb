/*
 * Assembles widgets as small trees of game objects, made anew on each call. CreateRect makes a
 * bare rectangle, CreateImage and CreateText add a picture or a text to one, and the larger
 * builders nest these. They create the parts first, then add the widget's component and hand it
 * the parts. Children are made back to front, because the canvas draws in hierarchy order and
 * searches for pointer hits from the last graphic to the first. Dropdown.Show calls the same
 * builders at run time for its open list, so a change here shows there too.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Builds the standard controls in the built-in dark look (<see cref="UiSkin"/>): the objects,
/// their rectangles and the wiring between a widget and its pictures. Place the result with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class DefaultControls
{
    public const int FontSize = 20;
    /// <summary>
    /// Read anew on each use, so a builder takes its sprites from whatever UiSkin.Default returns
    /// at that moment.
    /// </summary>
    static UiSkin Skin => UiSkin.Default;

    /// <summary>A root canvas that scales a 1280 × 720 layout with the window.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Canvas.Awake places its rectangle on the screen and would add a RectTransform itself if
        // it found none.
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        // Setting 0 on a new canvas returns early; another value makes an already registered
        // canvas tell the event system that the order changed.
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty UI object.</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The sprite may be null, as for the sheet behind an open drop-down, which is only a colour.
    /// The size is left to the caller, and pointer hits stay at the Image default, so decoration
    /// has to turn RaycastTarget off itself.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Color color)
    {
        var rt = CreateRect(parent, name);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.BorderScale = Skin.BorderScale;
        return image;
    }

    /// <summary>The skin's picture for a state where it has one, else a tint.</summary>
    static void StateLook(Selectable s, Sprite? hover, Sprite? pressed = null, Sprite? disabled = null)
    {
        s.HighlightedSprite = hover;
        s.PressedSprite = pressed;
        s.DisabledSprite = disabled;
        // The hover sprite alone decides the tints. With one, SpritesOnly keeps the normal,
        // highlighted and pressed states white and greys only the disabled one, so a widget given
        // no pressed sprite gets no tint for that state either.
        s.Colors = hover is not null ? ColorBlock.SpritesOnly : ColorBlock.Default;
    }

    /// <summary>A worn metal panel that catches pointer hits (so nothing behind it reacts).</summary>
    public static Image CreatePanel(Transform parent, string name = "Panel")
        => CreateImage(parent, name, Skin.Panel, UiSkin.PanelColor);

    /// <summary>A panel with a rust-red title bar at its top.</summary>
    public static Image CreateTitledPanel(Transform parent, string title, string name = "Panel")
    {
        var panel = CreatePanel(parent, name);
        var bar = CreateImage(panel.Transform, "Title", Skin.Header, Color.White);
        // The anchors span the panel's top edge, so the width is the panel's plus SizeDelta.X: a
        // 300-unit panel gets a 284-unit bar with 8 free on either side. The pivot at the top and
        // the offset of -8 put the bar from 8 to 44 units below the panel's top.
        bar.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(-16, 36);
        bar.RectTransform.AnchoredPosition = new Vector2(0, -8);
        var text = CreateText(bar.Transform, title, 22, TextAnchor.MiddleLeft, UiSkin.TextColor);
        text.RectTransform.Stretch(12, 0, 12, 0);
        text.Shadow = true;
        return panel;
    }

    public static Text CreateText(Transform parent, string content, int fontSize = FontSize, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, string name = "Text")
    {
        var rt = CreateRect(parent, name);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        // The parameter is nullable because a default argument must be a compile-time constant,
        // which the skin's colour is not.
        text.Color = color ?? UiSkin.TextColor;
        // Texts lie in front of the widget they label, so a text that caught hits would take the
        // pointer from the background below it.
        text.RaycastTarget = false;
        // A starting size, one and a half times the font size high (20 gives 30); callers that
        // stretch or place the text replace it.
        rt.SizeDelta = new Vector2(160, fontSize * 1.5f);
        return text;
    }

    public static Button CreateButton(Transform parent, string label, float width = 220, float height = 52, string name = "Button")
    {
        // The background is the button's own object and the label its child, so the button sits on
        // the graphic that catches the pointer.
        var image = CreateImage(parent, name, Skin.Button, Color.White);
        image.RectTransform.SizeDelta = new Vector2(width, height);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        StateLook(button, Skin.ButtonHover, Skin.ButtonPressed, Skin.ButtonDisabled);
        var text = CreateText(image.Transform, label, FontSize, TextAnchor.MiddleCenter, UiSkin.TextColor);
        text.RectTransform.Stretch(8, 4, 8, 4);
        text.Shadow = true;
        return button;
    }

    /// <summary>A check box with a label to its right; the box is the target graphic, the tick the mark.</summary>
    public static Toggle CreateToggle(Transform parent, string label, bool isOn = false, float width = 260, string name = "Toggle")
    {
        var root = CreateRect(parent, name);
        root.SizeDelta = new Vector2(width, 34);
        var box = CreateImage(root.Transform, "Background", Skin.CheckBox, Color.White);
        box.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30));
        var mark = CreateImage(box.Transform, "Checkmark", Skin.CheckMark, Color.White);
        mark.RectTransform.Stretch(1, 1, 1, 1);
        mark.Type = ImageType.Simple;
        mark.RaycastTarget = false;
        var text = CreateText(root.Transform, label, FontSize, TextAnchor.MiddleLeft);
        // The left inset of 40 leaves room for the 30-unit box and a gap.
        text.RectTransform.Stretch(40, 0, 0, 0);
        // The whole row catches the pointer, not only the box.
        var hit = root.GameObject.AddComponent<Image>();
        // The canvas gathers an object's own graphics before those of its children, so this
        // invisible image stays behind the box and the tick although it is added after them.
        hit.Color = Color.Clear;
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        StateLook(toggle, Skin.CheckBoxHover);
        toggle.Graphic = mark;
        // Set after the mark is assigned, so the toggle already holds its tick when it gets the
        // starting state.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: sunken track, blood-red fill, metal handle.</summary>
    public static Slider CreateSlider(Transform parent, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false, float width = 260, string name = "Slider")
    {
        var root = CreateRect(parent, name);
        root.SizeDelta = new Vector2(width, 34);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var track = CreateImage(root.Transform, "Background", Skin.Track, Color.White);
        track.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        track.RectTransform.SizeDelta = new Vector2(-12, 14);
        var fillArea = CreateRect(root.Transform, "Fill Area");
        fillArea.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        // The same anchors and size as the track, so the fill lines up with it.
        fillArea.SizeDelta = new Vector2(-12, 14);
        var fill = CreateImage(fillArea.Transform, "Fill", Skin.Fill, Color.White);
        // With no extra size, the fill covers exactly the span between its anchors.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = CreateRect(root.Transform, "Handle Slide Area");
        // 11 is half of the narrower handle's 22 units, so such a handle centred on either end of
        // this area just reaches the slider's edge.
        handleArea.Stretch(11, 0, 11, 0);
        var handle = CreateImage(handleArea.Transform, "Handle", Skin.Handle, Color.White);
        handle.Type = ImageType.Simple;
        handle.PreserveAspect = true;
        // A sprite at least as wide as it is high gets 32 units, a taller one 22: 40 × 30 gives
        // 32, 30 × 40 gives 22.
        handle.RectTransform.SizeDelta = new Vector2(Skin.Handle.Rect.Width >= Skin.Handle.Rect.Height ? 32 : 22, 0);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // The range and the whole-number rule go in before the value, so the slider already has
        // the caller's limits when the value arrives.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A sunken field with the chosen option's text and an arrow; it opens a list of the options.</summary>
    public static Dropdown CreateDropdown(Transform parent, IEnumerable<string> options, float width = 260, string name = "Dropdown")
    {
        var bg = CreateImage(parent, name, Skin.Field, Color.White);
        bg.RectTransform.SizeDelta = new Vector2(width, 40);
        var caption = CreateText(bg.Transform, "", FontSize, TextAnchor.MiddleLeft, name: "Label");
        // The right inset of 36 keeps long captions clear of the arrow, which is 16 wide and set
        // 10 in from the edge.
        caption.RectTransform.Stretch(12, 2, 36, 2);
        var arrow = CreateImage(bg.Transform, "Arrow", Skin.Arrow, Color.White);
        arrow.Type = ImageType.Simple;
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(16, 16));
        var dropdown = bg.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = bg;
        StateLook(dropdown, Skin.FieldHover);
        dropdown.CaptionText = caption;
        // The caption is already assigned, so adding the options refreshes it and the first one
        // shows, since the value starts at 0. An empty sequence leaves the caption blank; null
        // throws here, after the objects were made.
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A sunken text field with a placeholder, its text clipped to the field.</summary>
    public static InputField CreateInputField(Transform parent, string placeholder = "", float width = 260, string name = "InputField")
    {
        var bg = CreateImage(parent, name, Skin.Field, Color.White);
        bg.RectTransform.SizeDelta = new Vector2(width, 40);
        var area = CreateRect(bg.Transform, "Text Area");
        area.Stretch(10, 4, 10, 4);
        // A mask clips only the children of its object, so it sits on this inner area and the
        // field's background is drawn whole.
        area.GameObject.AddComponent<RectMask>();
        var hint = CreateText(area.Transform, placeholder, FontSize, TextAnchor.MiddleLeft, UiSkin.DimTextColor, "Placeholder");
        hint.RectTransform.Stretch();
        // Unwrapped text stays on one line and runs past the area, where the mask cuts it off.
        hint.Wrap = false;
        var text = CreateText(area.Transform, "", FontSize, TextAnchor.MiddleLeft, name: "Text");
        text.RectTransform.Stretch();
        text.Wrap = false;
        var field = bg.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        StateLook(field, Skin.FieldHover);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A scrolling list: a sunken viewport that clips, a content rectangle anchored at its top
    /// (the program sets its height), and a thin handle at the right.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, float width = 360, float height = 240, string name = "Scroll View")
    {
        var bg = CreateImage(parent, name, Skin.Field, Color.White);
        bg.RectTransform.SizeDelta = new Vector2(width, height);
        var viewport = CreateRect(bg.Transform, "Viewport");
        // The right inset of 18 makes room for the bar: 12 wide and 4 from the edge, which leaves
        // a gap of 2.
        viewport.Stretch(4, 4, 18, 4);
        viewport.GameObject.AddComponent<RectMask>();
        var content = CreateRect(viewport.Transform, "Content");
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // With the pivot at the top, a greater height grows the content downwards and its first
        // rows stay in place. The drop-down relies on this when it sets the height to its option
        // count times the row height, such as 10 × 38 = 380.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, height);
        content.AnchoredPosition = Vector2.Zero;
        var bar = CreateRect(bg.Transform, "Scrollbar");
        bar.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        bar.Pivot = new Vector2(1, 0.5f);
        // The height is the view's minus 8, so a 240-unit view gets a 232-unit bar with 4 free
        // above and below.
        bar.SizeDelta = new Vector2(12, -8);
        bar.AnchoredPosition = new Vector2(-4, 0);
        var handle = CreateImage(bar.Transform, "Handle", Skin.ScrollHandle, Color.White);
        // Pointer hits on the handle fall through to the background, the object that carries the
        // ScrollRect.
        handle.RaycastTarget = false;
        handle.RectTransform.Stretch();
        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.VerticalHandle = handle.RectTransform;
        return scroll;
    }

    /// <summary>A row for lists: a faint band with a text, its height <paramref name="height"/>.</summary>
    public static Image CreateListRow(Transform parent, string content, float height = 36, string name = "Row")
    {
        var row = CreateImage(parent, name, Skin.Row, Color.White);
        // The width of 0 counts on anchors that span the parent, which the caller sets as
        // Dropdown.Show does; the row then fills the list's width.
        row.RectTransform.SizeDelta = new Vector2(0, height);
        var text = CreateText(row.Transform, content, FontSize, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(10, 0, 10, 0);
        return row;
    }
}
