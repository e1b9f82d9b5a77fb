using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A set of panels of which one is the chosen one: only it is shown (or, with
/// <see cref="hideNotSelected"/> false, only it is hidden). Button i shows panel i.
/// </summary>
public class SwitchUI : Behaviour
{
    public RectTransform?[] list = Array.Empty<RectTransform?>();
    public Button?[] buttons = Array.Empty<Button?>();
    public int idDefault;
    public ShowUIDefault showDefault;
    public bool hideNotSelected = true;
    /// <summary>Move each shown panel to the end of its parent's children, so it draws on top.</summary>
    public bool slideToFront;

    /// <summary>Name of a panel to make the default of the next <see cref="SwitchUI"/> created; it serves one.</summary>
    public static string nameDefault = "";

    Action?[] clicks = Array.Empty<Action?>();

    static SwitchUI()
    {
        StaticState.Register(() => nameDefault = "");
    }

    protected override void Awake()
    {
        int n = Math.Min(buttons.Length, list.Length);
        clicks = new Action?[n];
        for (int i = 0; i < n; i++)
        {
            if (!buttons[i].Exists() || !list[i].Exists()) continue;
            int id = i;
            clicks[i] = () => Show(id);
            buttons[i]!.OnClick.AddListener(clicks[i]!);
        }
        if (!string.IsNullOrEmpty(nameDefault))
        {
            for (int i = list.Length - 1; i >= 0; i--)
            {
                if (list[i].Exists() && list[i]!.GameObject.Name == nameDefault)
                {
                    idDefault = i;
                    break;
                }
            }
        }
        if (showDefault == ShowUIDefault.AtCreation && Enabled) ShowDefault();
    }

    protected override void Start()
    {
        if (showDefault == ShowUIDefault.BeforeFirstTick) ShowDefault();
        nameDefault = "";
    }

    protected override void OnEnable()
    {
        if (showDefault == ShowUIDefault.OnActivation) ShowDefault();
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < clicks.Length; i++)
            if (clicks[i] is { } click && buttons[i].Exists()) buttons[i]!.OnClick.RemoveListener(click);
    }

    /// <summary>Shows the chosen panel (index −1: none is chosen).</summary>
    public void Show(int id)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var panel = list[i];
            if (!panel.Exists()) continue;
            bool shown = (i == id) == hideNotSelected;
            panel.GameObject.SetActive(shown);
            if (shown && slideToFront) panel.Transform.SetAsLastSibling();
        }
    }

    public void Show(RectTransform parent) => ShowFound(parent.Exists() ? IndexOf(p => p.GameObject == parent.GameObject) : -1, parent.Exists() ? parent.GameObject.Name : "null");

    public void Show(GameObject gameObject) => ShowFound(gameObject.Exists() ? IndexOf(p => p.GameObject == gameObject) : -1, gameObject.Exists() ? gameObject.Name : "null");

    public void Show(string name) => ShowFound(IndexOf(p => p.GameObject.Name == name), name);

    void ShowFound(int id, string what)
    {
        // A panel that is not in the list leaves the screen as it is rather than blank it.
        if (id < 0)
        {
            Log.Warning($"SwitchUI '{Name}': no panel '{what}' in the list.");
            return;
        }
        Show(id);
    }

    public void HideAll() => Show(-1);

    public void ShowDefault() => Show(idDefault);

    public void SetDefault(RectTransform continer)
    {
        if (!continer.Exists()) return;
        int i = IndexOf(p => p == continer);
        if (i >= 0) idDefault = i;
    }

    public void SetDefault(string name)
    {
        int i = IndexOf(p => p.GameObject.Name == name);
        if (i >= 0) idDefault = i;
    }

    /// <summary>Makes the panel of this name the default of the next <see cref="SwitchUI"/> created (in the next scene).</summary>
    public void SetDefaultScene(string name) => nameDefault = name;

    int IndexOf(Func<RectTransform, bool> match)
    {
        for (int i = 0; i < list.Length; i++)
            if (list[i].Exists() && match(list[i]!)) return i;
        return -1;
    }
}
