using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The developer's test panel that shows diagnostic texts. It is made from the resource
/// "QZTestCanvas" at first use, survives scene loads, and exists only where developer tools are
/// on: a player never sees it.
/// </summary>
public class NativeTestManager : PopOutPanel
{
    public const string ResourceName = "QZTestCanvas";

    public static NativeTestManager? instance;
    /// <summary>Developer tools are on (the app's --dev).</summary>
    public static bool developerTools;

    public Text? _infoText;
    [Runtime] public string _defaultInfo = "";

    static NativeTestManager()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            developerTools = false;
        });
    }

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
        _defaultInfo = _infoText.Exists() ? _infoText.Content : "";
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ShowTestNative() => ShowTestNative(null);

    public static void ShowTestNative(string? info)
    {
        if (!developerTools)
        {
            if (info is not null) Log.Info("测试面板：" + info);
            return;
        }
        if (!instance.Exists())
        {
            var template = Resources.Load<Template>(ResourceName);
            if (template is null)
            {
                Log.Warning("NativeTestManager: no resource " + ResourceName);
                return;
            }
            World.Instantiate(template).GetComponentInChildren<NativeTestManager>(includeInactive: true);
        }
        instance?.OpenPanel(info);
    }

    public void OpenPanel(string? info)
    {
        if (_infoText.Exists()) _infoText.Content = info ?? _defaultInfo;
        OpenPanel();
    }
}
