using Holdout.Engine;

namespace Holdout;

/// <summary>The log-out button: asks the host to clear the account's data.</summary>
public class CleanPackageData : Behaviour
{
    public const string LogOutButton_Name = "QZ_LogOutButton";

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Press);

    public void Press()
    {
        if (!HostActivity.Call("CleanPackageData"))
            Log.Info("CleanPackageData\n如果游戏内有需要因此清理的游戏数据，请回调(\"QZ_LogOutButton\",\"CleanPackageCallBack\",\"\")");
    }

    /// <summary>The host's answer; nothing to do.</summary>
    public void CleanPackageCallBack(string value) { }
}
