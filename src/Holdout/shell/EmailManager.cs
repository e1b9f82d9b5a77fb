using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The customer-service notice: asks the host for the address when shown; "-1" hides it,
/// anything else is shown with the service's mail domain.
/// </summary>
public class EmailManager : Behaviour
{
    public const string ObjectName = "QZ_EmailManager";

    public Text? EmailNum;
    public string TestValue = "1234567890";
    /// <summary>The caption in front of the address.</summary>
    public string caption = "客服邮箱：";
    /// <summary>The customer-service mail domain of this deployment.</summary>
    public string mailDomain = "";

    protected override void OnEnable()
    {
        if (!HostActivity.Call("SetEmail", Name, nameof(setEmail), TestValue))
            Log.Info("接口：SetEmail()没有实现");
    }

    public void setEmail(string value)
    {
        if (value == "-1")
        {
            Log.Info(Name + "隐藏");
            GameObject.SetActive(false);
            return;
        }
        if (EmailNum.Exists()) EmailNum.Content = caption + value + mailDomain;
    }
}
