using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Shows the scaled game time, so a pause can be seen to stop it.</summary>
public sealed class ScreensClock : Behaviour
{
    public Text? text;
    float elapsed;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (text.Exists()) text.Content = "game time " + NumberText.Format(elapsed, "0.0") + " s";
    }
}
