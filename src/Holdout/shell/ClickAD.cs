using Holdout.Engine;

namespace Holdout;

/// <summary>On a UI element: every (n + 1)-th press calls one host method.</summary>
public class ClickAD : Behaviour, IPointerDownHandler
{
    public ADClass _adtype = ADClass.ShowADOnAnyWhere;
    /// <summary>Presses counted before an advertisement.</summary>
    public int 弹出广告的点击次数;
    [Runtime] public int ClickTime;

    public void OnPointerDown(PointerEventData eventData)
    {
        ClickTime++;
        if (ClickTime <= 弹出广告的点击次数) return;
        ClickTime = 0;
        HostActivity.Call(_adtype.ToString());   // a failure is of no interest here
    }
}

/// <summary>On a UI element: presses do nothing; its <see cref="ShowAD"/> calls a host method.</summary>
public class OV_ClickAD : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) { }

    public static void ShowAD(string ADName)
    {
        if (!HostActivity.Call(ADName)) Log.Info("接口：" + ADName + "没有实现。");
    }
}
