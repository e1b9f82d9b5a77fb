using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A notice button whose visibility the host decides: asked when shown ("-1" hides it), and
/// pressing it calls the host's method.
/// </summary>
public abstract class HostNotice : Behaviour
{
    public string TestValue = "1";
    /// <summary>No operation reads it.</summary>
    public bool FirstEnable;

    /// <summary>The host's method that answers whether to show the button.</summary>
    protected abstract string SetMethod { get; }
    /// <summary>The named message the host answers with.</summary>
    protected abstract string AnswerMethod { get; }
    /// <summary>The host's method a press calls.</summary>
    protected abstract string PressMethod { get; }

    Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Press);
    }

    protected override void OnEnable()
    {
        if (!HostActivity.Call(SetMethod, Name, AnswerMethod, TestValue))
            Log.Info("接口：" + SetMethod + "(String GameObjectName,String Method,String CallbackValue)没有实现");
    }

    public void Press()
    {
        if (!HostActivity.Call(PressMethod)) Log.Info("接口：" + PressMethod + "()没有实现");
    }

    /// <summary>The host's answer: "-1" hides the button, other values show it.</summary>
    protected void Answer(string value)
    {
        if (value == "-1")
        {
            Log.Info(Name + "隐藏");
            GameObject.SetActive(false);
        }
        else GameObject.SetActive(true);
    }
}
