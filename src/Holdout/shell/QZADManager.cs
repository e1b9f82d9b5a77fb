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
