using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Shows the demo figure's state, taken from the animator every frame, in a text.</summary>
public sealed class DemoReadout : Behaviour
{
    public Animator? animator;
    public DemoWalker? walker;
    public Text? state;
    public Text? scale;

    protected override void LateUpdate()
    {
        if (state.Exists() && animator.Exists())
        {
            var info = animator.GetCurrentStateInfo();
            string next = animator.IsInTransition() ? " → " + animator.GetNextStateInfo().Name : "";
            state.Content =
                $"State: {info.Name}{next}   tag: {(info.Tag.Length > 0 ? info.Tag : "-")}\n" +
                $"Normalised time: {NumberText.Format(info.NormalizedTime, "0.00")}   speed ×{NumberText.Format(info.EffectiveSpeed, "0.00")}\n" +
                $"Steps: {walker?.Steps ?? 0}   Strikes landed: {walker?.Hits ?? 0}";
        }
        if (scale.Exists()) scale.Content = $"UI size {NumberText.Format(UiScale.Value * 100, "0")}%";
    }
}
