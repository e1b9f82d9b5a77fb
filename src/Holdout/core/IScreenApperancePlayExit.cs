namespace Holdout;

/// <summary>Told when a covering fade starts.</summary>
public interface IScreenApperancePlayExit
{
    /// <param name="nameObject">The object that asked for the covering fade.</param>
    void OnScreenPlayExit(string nameObject);
}
