/*
 * Sends a pressed button's name to the test panel through NativeTestManager, unless pressedBtnName
 * holds that name; calls without a name use UnknownObject.
 */
namespace Holdout;

/// <summary>A developer's aid: every press of a button that fires an advertisement shows its name in the test panel.</summary>
public static class ADTools
{
    public const string UnknownObject = "UnKnowObject";

    public static bool _isInited;
    public static List<string> pressedBtnName = new();

    static ADTools()
    {
        Holdout.Engine.StaticState.Register(static () =>
        {
            _isInited = false;
            pressedBtnName = new List<string>();
        });
    }

    public static void InitTools()
    {
        // PressButton comes through here each time, so the flag keeps later presses from replacing
        // the list.
        if (_isInited) return;
        _isInited = true;
        pressedBtnName = new List<string>();
    }

    public static void PressButton() => PressButton(UnknownObject);

    public static void PressButton(string _name)
    {
        InitTools();
        if (!pressedBtnName.Contains(_name)) NativeTestManager.ShowTestNative("触发弹窗的对象名称为：" + _name);
    }

    public static void PressButtonFinish() => PressButtonFinish(UnknownObject);

    /// <summary>
    /// Removing a name that is not in the list does nothing, so no earlier press is required.
    /// </summary>
    public static void PressButtonFinish(string _name) => pressedBtnName.Remove(_name);
}
