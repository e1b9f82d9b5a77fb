namespace Holdout;

/// <summary>
/// Told when the player uses an interaction area: every behaviour on the area's object that
/// implements it (a door, a room's result, the corridor exit) gets the call.
/// </summary>
public interface IInteractionArea
{
    void OnActivationArea();
}
