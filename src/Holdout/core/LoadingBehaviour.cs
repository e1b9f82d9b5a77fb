using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A base for behaviours that do their loading on the loading screen: override the number of
/// steps and the work of one step.
/// </summary>
public class LoadingBehaviour : Behaviour, IScreenLoadingGame
{
    public virtual int GetSizeData() => 1;

    public virtual void OnLoad() { }

    int IScreenLoadingGame.GetNumSteps() => GetSizeData();

    void IScreenLoadingGame.OnStepLoad() => OnLoad();
}
