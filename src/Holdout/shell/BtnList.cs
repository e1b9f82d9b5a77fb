namespace Holdout;

/// <summary>One list of button names: the scene objects whose clicks fire one kind of trigger.</summary>
public sealed class BtnList
{
    public string name = "";
    public ADType m_adType;
    public List<string> 按钮列表 = new();

    public BtnList() { }

    public BtnList(ADType type)
    {
        m_adType = type;
        name = type.ToString();
    }

    public ADType adType => m_adType;

    public bool Contains(string btn_name) => 按钮列表.Contains(btn_name, StringComparer.Ordinal);

    public void Add(string btn_name)
    {
        if (!Contains(btn_name)) 按钮列表.Add(btn_name);
    }

    public void Remove(string btn_name) => 按钮列表.RemoveAll(n => n == btn_name);
}
