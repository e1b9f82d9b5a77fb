using Holdout.Engine;

namespace Holdout;

/// <summary>Shows one stored result in one text before its first tick; optionally frees it.</summary>
public class GameResultVariable : Behaviour
{
    public string nameVariable = "";
    /// <summary>Keep the text's caption in front of the value.</summary>
    public bool title;
    public Text? text;
    /// <summary>Free the stored result once shown.</summary>
    public bool reset;
    public UiEvent show = new();

    protected override void Start()
    {
        var p = GameResult.Find(nameVariable);
        if (p is null) return;
        if (text.Exists())
        {
            if (!title) text.Content = "";
            text.Append(p.value + p.unit);
        }
        show.Invoke();
        if (reset) GameResult.ResetParametr(nameVariable);
    }
}
