using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Shows the demo figure's steps and strikes and, with the developer's text (F3), its animator state, every frame.</summary>
public sealed class DemoReadout : Behaviour
{
    public Animator? animator;
    public DemoWalker? walker;
    public Text? state;
    public Text? scale;

    // The readouts are written into these and handed to the texts as characters: no strings a frame.
    readonly TextLine stateLine = new(), scaleLine = new();

    protected override void LateUpdate()
    {
        if (state.Exists() && animator.Exists())
        {
            var line = stateLine.Clear().Add("Steps: ").Add(walker?.Steps ?? 0).Add("   Strikes landed: ").Add(walker?.Hits ?? 0);
            // The state machine's inner workings show with the developer's text (F3).
            if (DeveloperText.Shown)
            {
                var info = animator.GetCurrentStateInfo();
                line.Add("\nState: ").Add(info.Name);
                if (animator.IsInTransition()) line.Add(" → ").Add(animator.GetNextStateInfo().Name);
                line.Add("   tag: ").Add(info.Tag.Length > 0 ? info.Tag : "-")
                    .Add("\nNormalised time: ").Add(info.NormalizedTime, "0.00").Add("   speed ×").Add(info.EffectiveSpeed, "0.00");
            }
            state.SetContent(line.Chars);
        }
        if (scale.Exists()) scale.SetContent(scaleLine.Clear().Add("UI size ").Add(UiScale.Value * 100, "0").Add("%").Chars);
    }
}
