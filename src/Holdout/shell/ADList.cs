namespace Holdout;

/// <summary>The designer's lists of button names, one per <see cref="ADType"/> in value order (the resource "btnManager").</summary>
public sealed class ADList
{
    public const string ResourceName = "btnManager";

    public bool 关闭Log;
    public bool 打印按钮名字 = true;
    public bool 接口Log;
    public BtnList[] 按钮列表 = Enum.GetValues<ADType>().Select(t => new BtnList(t)).ToArray();

    public BtnList this[ADType type] => 按钮列表[(int)type];
}
