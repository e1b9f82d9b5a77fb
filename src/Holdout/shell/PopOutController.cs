using Holdout.Engine;

namespace Holdout;

/// <summary>A pop-out panel driven by its own button, whose text tells which way it goes.</summary>
public class PopOutController : PopOutPanel
{
    public Text? Btn_text;
    public string _openStr = ">", _closeStr = "<";
    public Image? _image;

    protected override void Start()
    {
        if (_rect.Exists()) initSize = _rect.SizeDelta.X;
        base.Start();
        if (Btn_text.Exists()) Btn_text.Content = _closeStr;
    }

    protected override void Opened(bool open)
    {
        if (Btn_text.Exists()) Btn_text.Content = open ? _openStr : _closeStr;
    }
}
