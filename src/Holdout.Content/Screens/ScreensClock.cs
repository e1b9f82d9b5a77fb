using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Shows the scaled game time, so a pause can be seen to stop it.</summary>
public sealed class ScreensClock : Behaviour
{
    public Text? text;
    float elapsed;
    readonly TextLine line = new();

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (text.Exists()) text.SetContent(line.Clear().Add("game time ").Add(elapsed, "0.0").Add(" s").Chars);
    }
}
