using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A choice among texts. Clicking it opens a list of the options over everything else on its
/// canvas (a click outside closes it); picking one sets <see cref="Value"/>, the chosen index.
/// Setting the value clamps it to the options and raises <see cref="OnValueChanged"/> only on
/// a change.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Designer] int value;
    [Designer] List<DropdownOption> options = new();

    [Designer] Text? captionText;

    /// <summary>Shows the chosen option's text; given later, it shows it at once.</summary>
    public Text? CaptionText
    {
        get => captionText;
        set { captionText = value; RefreshShownValue(); }
    }
    [field: Designer] public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    [field: Designer] public float ItemHeight { get; set; } = 38f;

    /// <summary>More options than this scroll inside the open list.</summary>
    [field: Designer] public int MaxVisibleItems { get; set; } = 6;

    GameObject? list, blocker;

    public List<DropdownOption> Options => options;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>The chosen option's text ("" without options).</summary>
    public string ChosenText => value >= 0 && value < options.Count ? options[value].text : "";

    public bool IsExpanded => list.Exists();

    void Set(int index, bool notify)
    {
        index = Math.Clamp(index, 0, Math.Max(0, options.Count - 1));
        if (index == value) { RefreshShownValue(); return; }
        value = index;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value goes back to 0 without an event.</summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Puts the chosen option's text into the caption (after changing the options).</summary>
    public void RefreshShownValue()
    {
        var caption = CaptionText.Alive();
        if (caption is not null) caption.Content = ChosenText;
    }

    protected internal override void Awake() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options below the drop-down (above it when there is no room).</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var canvas = Canvas.RootOf(Transform);
        var own = GetComponent<RectTransform>();
        if (canvas is null || own is null) return;
        canvas.UpdateLayout();

        // A see-through sheet over the whole canvas: a click anywhere else closes the list.
        var sheet = DefaultControls.CreateImage(canvas.Transform, "Blocker", null, new Color(0, 0, 0, 0.25f));
        sheet.RectTransform.Stretch();
        sheet.GameObject.AddComponent<DropdownBlocker>().owner = this;
        blocker = sheet.GameObject;

        // The list's place, in canvas units.
        Span<Vector2> corners = stackalloc Vector2[4];
        own.GetWorldCorners(corners);
        canvas.RectTransform.ScreenToLocal(corners[0], out var lowerLeft);
        canvas.RectTransform.ScreenToLocal(corners[2], out var upperRight);
        float width = upperRight.X - lowerLeft.X;
        int shown = Math.Min(options.Count, Math.Max(1, MaxVisibleItems));
        float height = shown * ItemHeight + 12;
        var canvasRect = canvas.RectTransform.LocalRect;
        bool below = lowerLeft.Y - height >= canvasRect.YMin || upperRight.Y + height > canvasRect.YMax;
        float top = below ? lowerLeft.Y : upperRight.Y + height;

        var panel = DefaultControls.CreatePanel(canvas.Transform, "Dropdown List");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        panel.RectTransform.Pivot = new Vector2(0, 1);
        panel.RectTransform.AnchoredPosition = new Vector2(lowerLeft.X, top);
        list = panel.GameObject;

        Transform rows;
        if (options.Count > shown)
        {
            var scroll = DefaultControls.CreateScrollView(panel.Transform, width - 8, height - 8, "Scroll");
            scroll.GetComponent<RectTransform>()!.Stretch(4, 4, 4, 4);
            scroll.Content!.Height = options.Count * ItemHeight;
            rows = scroll.Content.Transform;
        }
        else
        {
            var area = DefaultControls.CreateRect(panel.Transform, "Items");
            area.Stretch(4, 6, 4, 6);
            rows = area.Transform;
        }

        for (int i = 0; i < options.Count; i++)
        {
            var row = DefaultControls.CreateListRow(rows, options[i].text, ItemHeight, $"Item {i}: {options[i].text}");
            row.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            row.RectTransform.Pivot = new Vector2(0.5f, 1);
            row.RectTransform.SizeDelta = new Vector2(0, ItemHeight);
            row.RectTransform.AnchoredPosition = new Vector2(0, -i * ItemHeight);
            var item = row.GameObject.AddComponent<DropdownItem>();
            item.owner = this;
            item.index = i;
            item.TargetGraphic = row;
            if (i == value)
            {
                var label = row.GetComponentInChildren<Text>();
                if (label is not null) label.Color = UiSkin.AccentColor;
                var mark = DefaultControls.CreateImage(row.Transform, "Chosen", UiSkin.Default.CheckMark, Color.White);
                mark.Type = ImageType.Simple;
                mark.RaycastTarget = false;
                mark.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(22, 22));
            }
        }
        canvas.UpdateLayout();
    }

    public void Hide()
    {
        if (list.Exists()) World.Destroy(list);
        if (blocker.Exists()) World.Destroy(blocker);
        list = blocker = null;
    }

    /// <summary>The rows of the open list (none while closed).</summary>
    internal IEnumerable<DropdownItem> Items() => list.Exists() ? list.GetComponentsInChildren<DropdownItem>() : [];

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }
}

/// <summary>A row of an open drop-down list.</summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler
{
    internal Dropdown? owner;
    internal int index;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && owner.Exists()) owner.Choose(index);
    }
}

/// <summary>The sheet behind an open drop-down list; a click on it closes the list.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    internal Dropdown? owner;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (owner.Exists()) owner.Hide();
    }
}
