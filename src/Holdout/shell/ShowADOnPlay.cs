using Holdout.Engine;

namespace Holdout;

/// <summary>Every button and toggle of the loaded scenes also asks for the game-operation advertisement.</summary>
public class ShowADOnPlay : Behaviour
{
    protected override void Start() => ShowADOnAnyWhere.HookEvery(QZADManager.ShowADOnPlay);
}
