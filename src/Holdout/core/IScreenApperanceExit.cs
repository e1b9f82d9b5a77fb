namespace Holdout;

/// <summary>Told on every physics tick while the fade overlay covers the screen.</summary>
public interface IScreenApperanceExit
{
    /// <param name="nameObject">The object that asked for the covering fade; "" on later ticks.</param>
    void OnScreenExit(string nameObject);
}
