namespace Holdout;

/// <summary>
/// Work a loading screen spreads over frames (preparing damaged sprite copies, for one):
/// it asks for the number of steps once, then calls one step at a time.
/// </summary>
public interface IScreenLoadingGame
{
    int GetNumSteps();

    void OnStepLoad();
}
