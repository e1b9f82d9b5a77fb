using Holdout.Engine;

namespace Holdout;

/// <summary>Asks for the "finish" advertisement whenever its object is shown (a result screen).</summary>
public class ShowADOnFinish : Behaviour
{
    protected override void OnEnable() => QZADManager.ShowADOnFinish();
}
