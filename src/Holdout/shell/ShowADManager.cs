using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Hooks every button and toggle of the loaded scenes and sends each click, by the clicked
/// object's name and the designer's name lists, to the host's advertisement methods. One
/// instance, kept across scene loads; it hooks again whenever another scene becomes active.
/// </summary>
public class ShowADManager : Behaviour
{
    public static ShowADManager? _instance;
    public static ADList _ADList = new();
    /// <summary>The key pairs that edit the lists in memory: a developer's tool, off for players.</summary>
    public static bool developerKeys;

    [Runtime] public Scene? _thisScene;
    public readonly List<Button> _allButton = new();
    public readonly List<Toggle> _allToggle = new();

    // Objects that survive scene loads are found again at every hooking: each is hooked once.
    static readonly HashSet<EngineObject> hooked = new(ReferenceEqualityComparer.Instance);
    Action<Scene>? loaded;

    static ShowADManager()
    {
        StaticState.Register(static () =>
        {
            _instance = null;
            _ADList = new ADList();
            developerKeys = false;
            hooked.Clear();
        });
    }

    protected override void Awake()
    {
        if (_instance.Exists() && _instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        _instance = this;
        _ADList = Resources.Load<ADList>(ADList.ResourceName) ?? new ADList();
        World.DontDestroyOnLoad(GameObject);
        loaded = _ => isNewScene();
        SceneManager.SceneLoaded += loaded;
        isNewScene();
    }

    protected override void OnDestroy()
    {
        if (loaded is not null) SceneManager.SceneLoaded -= loaded;
        if (_instance == this) _instance = null;
    }

    public void isNewScene()
    {
        Log.Info("检测场景加载是否完成");
        var scene = SceneManager.ActiveScene;
        if (scene == _thisScene) return;
        if (scene.IsLoaded) CreateListener();
        else Invoke(nameof(isNewScene), 0.5f);
    }

    public void CreateListener()
    {
        _allButton.Clear();
        _allToggle.Clear();
        _thisScene = SceneManager.ActiveScene;
        Log.Info("新场景已加载，场景名字" + _thisScene.Name);
        HookAll();
    }

    void HookAll()
    {
        hooked.RemoveWhere(o => !o.Exists());
        foreach (var button in World.FindObjectsOfType<Button>(includeInactive: true))
        {
            _allButton.Add(button);
            if (!hooked.Add(button)) continue;
            var name = button.Name;
            button.OnClick.AddListener(() => ClickEvent(name));
        }
        foreach (var toggle in World.FindObjectsOfType<Toggle>(includeInactive: true))
        {
            _allToggle.Add(toggle);
            if (!hooked.Add(toggle)) continue;
            var name = toggle.Name;
            toggle.OnValueChanged.AddListener(_ => ClickEvent(name));
        }
    }

    public void RefreshBtnList()
    {
        Log.Info("更新列表");
        Invoke(nameof(RefreshBtnList_Con), 1f);
    }

    /// <summary>Hooks the buttons and toggles that came since the last hooking.</summary>
    public void RefreshBtnList_Con() => HookAll();

    /// <summary>Classifies one click by the clicked object's name and calls the host's methods for it.</summary>
    public static void ClickEvent(string btn_name)
    {
        var lists = _ADList;
        if (lists.打印按钮名字 && !lists.关闭Log) Log.Info("点击了按钮：" + btn_name);
        if (developerKeys) EditLists(btn_name);

        if (lists[ADType.OV都弹广告按钮].Contains(btn_name)) QZADManager.ShowOV();
        if (lists[ADType.OPPO广告的按钮].Contains(btn_name)) QZADManager.ShowOPPO();
        if (lists[ADType.VIVO广告的按钮].Contains(btn_name)) QZADManager.ShowVIVO();
        if (lists[ADType.测试原生的按钮].Contains(btn_name)) QZADManager.ShowTestNative();
        if (lists[ADType.测试插屏的按钮].Contains(btn_name)) QZADManager.ShowTestTable();
        if (lists[ADType.更新列表的按钮].Contains(btn_name)) _instance?.RefreshBtnList();

        if (lists[ADType.游戏操作的按钮].Contains(btn_name)) QZADManager.ShowADOnPlay();
        else if (lists[ADType.激励广告的按钮].Contains(btn_name) || lists[ADType.不接广告的按钮].Contains(btn_name)) return;
        else QZADManager.ShowADOnAnyWhere();
    }

    static readonly (KeyCode A, KeyCode B, ADType List)[] editKeys =
    [
        (KeyCode.A, KeyCode.N, ADType.OV都弹广告按钮), (KeyCode.A, KeyCode.O, ADType.OPPO广告的按钮), (KeyCode.A, KeyCode.V, ADType.VIVO广告的按钮),
        (KeyCode.T, KeyCode.N, ADType.测试原生的按钮), (KeyCode.T, KeyCode.I, ADType.测试插屏的按钮), (KeyCode.T, KeyCode.P, ADType.游戏操作的按钮),
        (KeyCode.T, KeyCode.V, ADType.激励广告的按钮), (KeyCode.H, KeyCode.D, ADType.不接广告的按钮), (KeyCode.T, KeyCode.C, ADType.更新列表的按钮),
    ];

    /// <summary>A key pair held during a click adds the name to a list (T+D takes it out of all).</summary>
    static void EditLists(string btn_name)
    {
        foreach (var (a, b, list) in editKeys)
            if (Input.GetKey(a) && Input.GetKey(b)) _ADList[list].Add(btn_name);
        if (Input.GetKey(KeyCode.T) && Input.GetKey(KeyCode.D))
            foreach (var list in _ADList.按钮列表) list.Remove(btn_name);
    }

    public void checkButton(ADType ad_type, string btn_name) => checkButton(ad_type, btn_name, null);

    public void checkButton(ADType ad_type, string btn_name, Action? ADMethpd)
    {
        if (_ADList[ad_type].Contains(btn_name)) ADMethpd?.Invoke();
    }

    public void AdAddBtn(KeyCode key_1, KeyCode key_2, ADType adType, string btn_name)
    {
        if (Input.GetKey(key_1) && Input.GetKey(key_2)) _ADList[adType].Add(btn_name);
    }

    public void AdRemoveBtn(KeyCode key_1, KeyCode key_2, string btn_name)
    {
        if (!Input.GetKey(key_1) || !Input.GetKey(key_2)) return;
        foreach (var list in _ADList.按钮列表) list.Remove(btn_name);
    }
}
