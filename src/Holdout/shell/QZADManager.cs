using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Asks the host application for its advertisements by method name. On the desktop the host is
/// <see cref="HostActivity"/>: a method it does not serve fails, and the failure is printed here
/// and changes nothing else.
/// </summary>
public static class QZADManager
{
    /// <summary>Calls the host method <paramref name="ADName"/> with up to three string arguments.</summary>
    public static void ShowAD(string ADName) => Call(ADName, "()没有实现");

    public static void ShowAD(string ADName, string GameObjectName)
        => Call(ADName, "(String GameObjectName)没有实现", GameObjectName);

    public static void ShowAD(string ADName, string GameObjectName, string Method)
        => Call(ADName, "(String GameObjectName,String Method)没有实现", GameObjectName, Method);

    public static void ShowAD(string ADName, string GameObjectName, string Method, string Value)
        => Call(ADName, "(String GameObjectName,String Method,String CallbackValue)没有实现", GameObjectName, Method, Value);

    public static void ShowTestNative() => ShowAD("ShowTestNative");
    /// <summary>The test interstitial: the host's "ShowTestChaPing".</summary>
    public static void ShowTestTable() => ShowAD("ShowTestChaPing");
    public static void ShowADOnPlay() => ShowAD("ShowADOnPlay");
    public static void ShowADOnAnyWhere() => ShowAD("ShowADOnAnyWhere");
    public static void ShowADOnStart() => ShowAD("ShowADOnStart");
    public static void ShowADOnSetting() => ShowAD("ShowADOnSetting");
    public static void ShowADOnFinish() => ShowAD("ShowADOnFinish");
    public static void ShowADOnPause() => ShowAD("ShowADOnPause");
    public static void ShowADOnBack() => ShowAD("ShowADOnBack");
    public static void VantorExit() => ShowAD("VantorExit");
    public static void ShowOPPO() => ShowAD("ShowOPPO");
    public static void ShowVIVO() => ShowAD("ShowVIVO");
    public static void Show233() => ShowAD("Show233");
    public static void ShowSanXing() => ShowAD("ShowSanXing");

    /// <summary>Both store interstitials.</summary>
    public static void ShowOV()
    {
        ShowOPPO();
        ShowVIVO();
    }

    /// <summary>Both store interstitials on every (<paramref name="clickNum"/> + 1)-th call; the count is kept in preferences under <paramref name="Key"/>.</summary>
    public static void ShowOV(string Key, int clickNum)
    {
        int count = Preferences.GetInt(Key, 0) + 1;
        if (count > clickNum)
        {
            Preferences.SetInt(Key, 0);
            ShowOPPO();
            ShowVIVO();
        }
        else Preferences.SetInt(Key, count);
    }

    /// <summary>A rewarded video whose completion the host reports to <paramref name="GameObjectName"/>.<paramref name="Method"/>.</summary>
    public static void ShowVideoAD(string GameObjectName, string Method, string Value)
        => ShowAD("ShowVideo", GameObjectName, Method, Value);

    /// <summary>
    /// Requests a rewarded video; <paramref name="value"/> is the reward, granted at most once when
    /// the host reports the video completed. A request replaces a reward still pending.
    /// </summary>
    public static Action? ShowVideo
    {
        set
        {
            QZRewardManager.rewardAction = value;
            var manager = QZRewardManager.instance.Alive() ?? QZRewardManager.Create();
            ShowVideoAD(manager.Name, nameof(QZRewardManager.RewardCallBack), "");
        }
    }

    static void Call(string method, string failure, params string[] arguments)
    {
        if (!HostActivity.Call(method, arguments)) Log.Info("接口：" + method + failure);
    }
}
