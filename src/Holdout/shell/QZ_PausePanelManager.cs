using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The pause and health-reminder panel of the publisher layer: a tip panel with a text and a
/// button, and a pause panel that holds the game until its button. A tip may carry a callback
/// to a scene object, delivered when the pause panel closes. One instance, kept across scene
/// loads when <see cref="跨场景展示"/>.
/// </summary>
public class QZ_PausePanelManager : Behaviour
{
    public const string ObjectName = "QZ_PausePanelManager";
    /// <summary>Marks the name of the object that waits for a callback.</summary>
    public const string QZ_TYPE = "_RTQZ";

    public static QZ_PausePanelManager? instance;
    /// <summary>The object waiting for a callback, the name it had, and what to send it.</summary>
    public static GameObject? GameObjectName;
    public static string? preGameObjectName, MethodName, CallBackValue;

    public string 健康提示 = "健康游戏提醒：请合理安排游戏时间。";
    /// <summary>Pictures shown on the pause panel, one at random.</summary>
    public List<Sprite> 宣传图 = new();
    /// <summary>Show the health reminder periodically.</summary>
    public bool 定时提示;
    /// <summary>Seconds between two reminders.</summary>
    public int TipDelay = 30;
    public bool 跨场景展示 = true;
    public GameObject? TipPanel;
    public Text? TipPanelText;
    public GameObject? PausePanel;
    /// <summary>The pause panel's picture.</summary>
    public Image? pauseImage;

    [Runtime] public float m_TimeScale = 1f;

    static QZ_PausePanelManager()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            GameObjectName = null;
            preGameObjectName = MethodName = CallBackValue = null;
        });
    }

    static bool Waiting => GameObjectName.Exists();

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        if (跨场景展示) World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (!PausePanel.Exists()) PausePanel = Transform.Find(QZ_PausePanelController.PanelName)?.GameObject;
        var tipButton = TipPanel.Exists() ? TipPanel.GetComponentInChildren<Button>(includeInactive: true) : null;
        tipButton?.OnClick.AddListener(() =>
        {
            TipPanel!.SetActive(false);
            RandomImage();
            if (PausePanel.Exists()) PausePanel.SetActive(true);
            ShowOV();
        });
        var pauseButton = PausePanel.Exists() ? PausePanel.GetComponentInChildren<Button>(includeInactive: true) : null;
        pauseButton?.OnClick.AddListener(() =>
        {
            if (Waiting) Invoke(nameof(CallBack), 0.1f);
            PausePanel!.SetActive(false);
            Time.timeScale = m_TimeScale;
        });
        if (TipPanel.Exists()) TipPanel.SetActive(false);
        if (PausePanel.Exists()) PausePanel.SetActive(false);
        if (定时提示) Invoke(nameof(ShowTip), TipDelay * 1.5f);
    }

    /// <summary>The periodic health reminder; skipped while a callback waits, but always scheduled again.</summary>
    public void ShowTip()
    {
        m_TimeScale = Time.timeScale;
        if (!Waiting) Show(健康提示);
        Invoke(nameof(ShowTip), TipDelay);
    }

    public void ShowTip(string info)
    {
        m_TimeScale = Time.timeScale;
        Log.Info(preGameObjectName ?? "");
        if (!Waiting) Show(info);
    }

    /// <summary>A tip whose button is locked for <paramref name="Delay"/> real seconds.</summary>
    public void ShowTip(string info, int Delay)
    {
        m_TimeScale = Time.timeScale;
        var button = TipPanel.Exists() ? TipPanel.GetComponentInChildren<Button>(includeInactive: true) : null;
        if (button.Exists()) StartRoutine(LockButton(button, Delay));
        ShowTip(info);
    }

    /// <summary>A tip that sends <paramref name="method"/> with <paramref name="value"/> to <paramref name="gameobject"/> once the pause panel is closed.</summary>
    public void ShowTip(GameObject gameobject, string method, string value, string info)
    {
        string name = gameobject.Name;
        Log.Info(name + "(" + name + QZ_TYPE + ")的 " + method + " 方法调用了弹窗.\n值为：" + value + " ,提示信息为： " + info);
        GameObjectName = gameobject;
        preGameObjectName = name;
        gameobject.Name = name + QZ_TYPE;
        MethodName = method;
        CallBackValue = value;
        Show(info);
    }

    void Show(string info)
    {
        if (TipPanelText.Exists()) TipPanelText.Content = info;
        if (TipPanel.Exists()) { TipPanel.SetActive(true); TipPanel.Transform.SetAsLastSibling(); }
    }

    public void CallBack()
    {
        Time.timeScale = m_TimeScale;
        Log.Info("CallBack");
        if (!Waiting) return;
        var target = GameObject.Find(preGameObjectName + QZ_TYPE);
        if (target is null) return;   // the fields stay until a delivery succeeds
        target.SendMessage(MethodName!, CallBackValue, SendMessageOptions.DontRequireReceiver);
        target.Name = preGameObjectName!;
        GameObjectName = null;
        preGameObjectName = MethodName = CallBackValue = null;
        Log.Info("CallBack：");
    }

    /// <summary>Both store interstitials of the host.</summary>
    public void ShowOV()
    {
        QZADManager.ShowOPPO();
        QZADManager.ShowVIVO();
    }

    public void ShowAD(string ADName) => HostActivity.Call(ADName);

    /// <summary>A random picture of <see cref="宣传图"/> into the pause panel (none when the list is empty).</summary>
    public void RandomImage()
    {
        if (!pauseImage.Exists()) return;
        pauseImage.Sprite = 宣传图.Count == 0 ? null : 宣传图[GameRandom.Range(0, 宣传图.Count)];
    }

    static System.Collections.IEnumerator LockButton(Button button, int delay)
    {
        var label = button.GetComponentInChildren<Text>();
        string text = label?.Content ?? "";
        button.Interactable = false;
        for (int i = delay; i >= 1; i--)
        {
            if (label.Exists()) label.Content = text + "(" + NumberText.Format(i) + ")";
            yield return new WaitForRealSeconds(1f);
        }
        if (label.Exists()) label.Content = text;
        if (button.Exists()) button.Interactable = true;
    }
}
