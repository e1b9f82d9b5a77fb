namespace Holdout;

/// <summary>The lists of button names, one per kind of advertisement trigger; the names show in logs as they are.</summary>
public enum ADType
{
    OV都弹广告按钮 = 0,
    OPPO广告的按钮 = 1,
    VIVO广告的按钮 = 2,
    测试原生的按钮 = 3,
    测试插屏的按钮 = 4,
    游戏操作的按钮 = 5,
    激励广告的按钮 = 6,
    不接广告的按钮 = 7,
    更新列表的按钮 = 8,
}

/// <summary>Host methods a <see cref="ClickAD"/> may call; each name is sent as it is.</summary>
public enum ADClass
{
    ShowTestNative = 0,
    ShowTestTable = 1,
    ShowADOnPlay = 2,
    ShowADOnAnyWhere = 3,
    ShowOPPO = 4,
    ShowVIVO = 5,
    ShowOV = 6,
}
