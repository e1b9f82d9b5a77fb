using Holdout.Engine;

namespace Holdout;

/// <summary>The exit of a corridor: using it advances the session to the next corridor, once per scene load.</summary>
public class ResultNextCorridor : Behaviour, IInteractionArea
{
    /// <summary>The scene this exit leads to, for the designer; the exit itself does not load it.</summary>
    public string nameLevel = "";

    public void OnActivationArea()
    {
        if (!Enabled) return;
        Door.ResetListBlocked();
        SettingsStartGame.NextCorridor();
        Enabled = false;
    }
}
