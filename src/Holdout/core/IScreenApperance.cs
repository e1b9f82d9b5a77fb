namespace Holdout;

/// <summary>Told when the fade overlay has faded away and the scene is revealed.</summary>
public interface IScreenApperance
{
    /// <param name="nameObject">The object that asked for the fade; "" when none did.</param>
    void OnScreenApperance(string nameObject);
}
